using Blushbox.Game.Tests.Content;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>The room's places, as built: each must fill her whole view, or the window's colour shows at an edge.</summary>
public sealed class DressroomBackgroundTests
{
    [Fact]
    public void Every_background_is_opaque_to_its_edges_and_covers_the_rooms_whole_view_centred()
    {
        var folder = Path.Combine(BuiltContent.Resources, "CosmeticsRes", "background");
        var files = Directory.GetFiles(folder, "*.png");
        Assert.NotEmpty(files);
        // Her whole view on the room's upright window.
        const float ViewWidth = 2 * 10.8f * 540 / 960, ViewHeight = 2 * 10.8f, Ppu = 50;
        foreach (var file in files)
        {
            var png = PngImage.Decode(File.ReadAllBytes(file));
            var name = Path.GetFileName(file);
            Assert.True(png.Width / Ppu >= ViewWidth && png.Height / Ppu >= ViewHeight, $"{name} is {png.Width} × {png.Height}");
            // The view is centred on the picture: its edges fall this far in from the picture's.
            var inX = (int)((png.Width - ViewWidth * Ppu) / 2);
            var inY = (int)((png.Height - ViewHeight * Ppu) / 2);
            for (var y = inY; y < png.Height - inY; y += 7)
            {
                Assert.True(png[inX, y].A == 255, $"{name}: the view's left edge is see-through at row {y}");
                Assert.True(png[png.Width - 1 - inX, y].A == 255, $"{name}: the view's right edge is see-through at row {y}");
            }
            for (var x = inX; x < png.Width - inX; x += 7)
            {
                Assert.True(png[x, inY].A == 255, $"{name}: the view's top edge is see-through at column {x}");
                Assert.True(png[x, png.Height - 1 - inY].A == 255, $"{name}: the view's bottom edge is see-through at column {x}");
            }
        }
    }
}
