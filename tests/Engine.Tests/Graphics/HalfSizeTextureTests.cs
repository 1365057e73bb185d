using System.Numerics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>
/// In a window that draws the design at half size, single pictures from files are kept on the device at half size
/// and still draw what the whole picture draws there; nothing that may be read back, or is drawn larger, is halved.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class HalfSizeTextureTests(GpuDevice gpu) : PictureFileTests(gpu)
{
    private Texture2D Picture(string name, int w, int h, int seed = 1)
    {
        SaveNoise(name, w, h, seed);
        return Resources.Load<Texture2D>(name)!;
    }

    /// <summary>
    /// The sprite alone, centred, drawn at <paramref name="pixelsPerTexel"/> into a square target of
    /// <paramref name="size"/> pixels over a dark background.
    /// </summary>
    private byte[] Draw(Sprite sprite, int size, float pixelsPerTexel)
    {
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        // One unit is 100 texels of the sprite; the target is size / 2 pixels a unit.
        var camera = cam.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = 1f;
            c.BackgroundColor = Color.Hex("#203040");
        });
        var o = new SceneObject("Shown");
        o.Transform.LocalScale = new Vector3(pixelsPerTexel * 200f / size, pixelsPerTexel * 200f / size, 1);
        o.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        Host.Step();
        using var picture = SceneRenderer.Capture(camera, size, size)!;
        var pixels = picture.Pixels.ToArray();
        SceneObject.Destroy(o);
        SceneObject.Destroy(cam);
        Host.Step();
        return pixels;
    }

    private static int LargestDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var largest = 0;
        for (var i = 0; i < a.Length; i++) largest = Math.Max(largest, Math.Abs(a[i] - b[i]));
        return largest;
    }

    private int DeviceWidth(Texture2D t) => t.GetGpuTexture(Shared.Device)!.Width;

    [DisplayFact]
    public void A_picture_kept_at_half_size_draws_at_half_size_what_the_whole_picture_draws_and_is_whole_again_in_a_larger_window()
    {
        var whole = Picture("Whole", 320, 256);
        var wholeDrawn = Draw(Sprite.Create(whole), 160, 0.5f);
        Assert.Equal(320, DeviceWidth(whole));

        DeviceScale.Divisor = 2;
        var half = Picture("Half", 320, 256);
        var sprite = Sprite.Create(half);
        var before = Texture2D.DeviceBytes;
        var halfDrawn = Draw(sprite, 160, 0.5f);
        var device = half.GetGpuTexture(Shared.Device)!;
        Assert.Equal((160, 128), (device.Width, device.Height));
        Assert.Equal((320, 256), (half.Width, half.Height));            // callers see the picture's own size
        Assert.Equal(before + 160 * 128 * 4, Texture2D.DeviceBytes);     // the memory trace counts what the device holds
        Assert.Equal(160L * 128 * 4, half.GpuBytes);
        Assert.Equal(new Rect(0, 0, 320, 256), sprite.Rect);
        // Filtered once premultiplied: the same picture within the device's rounding.
        Assert.InRange(LargestDifference(wholeDrawn, halfDrawn), 0, 3);

        // A window that draws the design larger gets the whole picture back, read again from its file.
        DeviceScale.Divisor = 1;
        var again = Draw(sprite, 160, 0.5f);
        Assert.Equal(320, DeviceWidth(half));
        Assert.Equal(wholeDrawn, again);
        Assert.False(half.HasCpuPixels);
    }

    [DisplayFact]
    public void A_picture_kept_at_half_size_gives_its_files_pixels_when_read_and_is_whole_on_the_device_from_then_on()
    {
        DeviceScale.Divisor = 2;
        var texture = Picture("Read", 256, 256, seed: 3);
        Draw(Sprite.Create(texture), 128, 0.5f);
        Assert.Equal(2, texture.DeviceDivisor);

        // Every texel as in the file, not the device's averaged copy blown up.
        Assert.Equal(Noise(256, 256, 3), texture.Pixels);
        var drawn = Draw(Sprite.Create(texture), 128, 0.5f);
        Assert.Equal(1, texture.DeviceDivisor);
        Assert.Equal(256, DeviceWidth(texture));
        DeviceScale.Divisor = 1;
        Assert.Equal(Draw(Sprite.Create(Picture("ReadWhole", 256, 256, seed: 3)), 128, 0.5f), drawn);
    }

    public static TheoryData<string> KeptWhole => new() { "made in code", "atlas page", "drawn enlarged", "small", "odd size" };

    [DisplayTheory]
    [MemberData(nameof(KeptWhole))]
    public void Pictures_that_may_be_read_back_hold_many_sprites_or_are_drawn_larger_are_never_halved(string kind)
    {
        DeviceScale.Divisor = 2;
        Texture2D texture;
        Sprite sprite;
        var scale = 0.5f;
        switch (kind)
        {
            case "made in code":
                texture = Texture2D.FromPixels(Noise(256, 256, 4), 256, 256);
                texture.Readable = false;
                sprite = Sprite.Create(texture);
                break;
            case "atlas page":
                SaveNoise("Page", 256, 256, 5);
                File.WriteAllText(Folder.File("Page.atlas.json"), """
                { "pages": [ { "file": "Page.png", "width": 256, "height": 256 } ],
                  "sprites": [ { "name": "left", "page": 0, "x": 0, "y": 0, "w": 127, "h": 256 },
                               { "name": "right", "page": 0, "x": 127, "y": 0, "w": 129, "h": 256 } ] }
                """);
                sprite = Resources.Load<SpriteAtlas>("Page")!.GetSprite("left")!;
                texture = (Texture2D)sprite.Texture;
                break;
            case "drawn enlarged":
                texture = Picture("Zoomed", 256, 256);
                sprite = Sprite.Create(texture);
                scale = 0.8f;
                break;
            case "small":
                texture = Picture("Icon", 96, 96);
                sprite = Sprite.Create(texture);
                break;
            default:
                texture = Picture("Odd", 301, 257);
                sprite = Sprite.Create(texture);
                break;
        }
        Draw(sprite, 256, scale);
        Assert.Equal(1, texture.DeviceDivisor);
        Assert.Equal(texture.Width, DeviceWidth(texture));
    }
}

public sealed class DeviceScaleChoiceTests
{
    [Theory]
    [InlineData(540, 960, 2)]     // the default window
    [InlineData(560, 996, 2)]     // a little over half, as a framed window may be
    [InlineData(607, 1080, 1)]    // full screen on a 1080p display
    [InlineData(1080, 1920, 1)]
    [InlineData(0, 0, 1)]         // a window not shown yet
    public void The_window_keeps_pictures_at_half_size_only_when_it_draws_the_design_at_about_half_or_less(int width, int height, int divisor) =>
        Assert.Equal(divisor, DeviceScale.Choose(width, height, 1080, 1920));
}
