/*
 * Builds image meshes without drawing a frame and checks which points they cover, where their
 * vertices lie and what their texture coordinates are. The fill tests go through Fill, which hands
 * back a fresh mesh for one setup; the sliced test calls PopulateMesh itself, because it fills the
 * same mesh twice. Each test makes a HeadlessHost before it creates UI objects and keeps it until
 * the end. Points are in the image's own space, with the origin at its centre.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// The setup runs after the type is set to Filled and before the mesh is built, so whatever it
    /// leaves alone keeps the image's default.
    /// </summary>
    private static MeshBuilder Fill(Action<Image> setup)
    {
        var canvas = Ui.Canvas();
        var image = Ui.Image("Fill", canvas.Transform, new Vector2(100, 100));
        image.Type = ImageType.Filled;
        setup(image);
        var mesh = new MeshBuilder();
        image.PopulateMesh(mesh);
        return mesh;
    }

    /// <summary>
    /// The points lie close to the cut on purpose. An amount of 0.6 clockwise from the top sweeps
    /// 216°, which is 36° past 6 o'clock: (-10, -40) is about 14° past and covered, (-30, -30) is
    /// 45° past and not.
    /// </summary>
    [Theory]
    // origin, clockwise, amount, a point that must be covered, a point that must not (rect −50..50)
    [InlineData(FillOrigin.Top, true, 0.25f, 20, 30, -20, 30)]      // first quarter clockwise from 12 o'clock: upper right
    [InlineData(FillOrigin.Top, false, 0.25f, -20, 30, 20, 30)]
    [InlineData(FillOrigin.Bottom, true, 0.5f, -30, 0, 30, 0)]      // half from 6 o'clock clockwise: the left half
    [InlineData(FillOrigin.Top, true, 0.6f, -10, -40, -30, -30)]     // ends at about 7 o'clock
    [InlineData(FillOrigin.Right, true, 0.9f, 0, -40, 40, 5)]
    public void Radial_fill_covers_the_swept_part(FillOrigin origin, bool clockwise, float amount, float inX, float inY, float outX, float outY)
    {
        using var host = new HeadlessHost();
        var mesh = Fill(i => { i.FillMethod = FillMethod.Radial360; i.FillOrigin = origin; i.FillClockwise = clockwise; i.FillAmount = amount; });
        Assert.True(mesh.Covers(new Vector2(inX, inY)));
        Assert.False(mesh.Covers(new Vector2(outX, outY)));
    }

    [Fact]
    public void Full_and_empty_radial_and_linear_fills()
    {
        using var host = new HeadlessHost();
        var full = Fill(i => i.FillAmount = 1f);
        foreach (var p in new[] { new Vector2(49, 49), new Vector2(-49, -49), new Vector2(49, -49), new Vector2(-49, 49) })
            Assert.True(full.Covers(p));
        Assert.Equal(0, Fill(i => i.FillAmount = 0f).IndexCount);

        // 30 % of 100 units from the right covers x from 20 to 50, so 40 is inside and 10 is
        // outside.
        var horizontal = Fill(i => { i.FillMethod = FillMethod.Horizontal; i.FillOrigin = FillOrigin.Right; i.FillAmount = 0.3f; });
        Assert.True(horizontal.Covers(new Vector2(40, 0)));
        Assert.False(horizontal.Covers(new Vector2(10, 0)));
        // The texture is cut, not squeezed: the right edge keeps u = 1 and the cut edge is at u = 0.7.
        Assert.Contains(horizontal.Vertices.ToArray(), v => Math.Abs(v.Uv.X - 0.7f) < 1e-5f && Math.Abs(v.Position.X - 20) < 1e-4f);

        // No origin is set here, so this also pins the default: a vertical fill grows from the
        // bottom.
        var vertical = Fill(i => { i.FillMethod = FillMethod.Vertical; i.FillAmount = 0.5f; });
        Assert.True(vertical.Covers(new Vector2(0, -20)));
        Assert.False(vertical.Covers(new Vector2(0, 20)));
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_and_shrinks_them_when_too_small()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var image = Ui.Image("Panel", canvas.Transform, new Vector2(300, 100));
        image.Sprite = new Sprite(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 100, new Vector4(20));
        image.Type = ImageType.Sliced;
        var mesh = new MeshBuilder();
        image.PopulateMesh(mesh);
        // Nine patches with four vertices of their own each; none are shared between neighbours.
        Assert.Equal(9 * 4, mesh.VertexCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        Assert.Equal([-150f, -130f, 130f, 150f], xs);

        image.RectTransform.SizeDelta = new Vector2(20, 100); // narrower than both borders
        // Emptied first, so that no x value of the wide panel can turn up in the second list.
        mesh.Clear();
        image.PopulateMesh(mesh);
        xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().Order().ToArray();
        // Two borders of 20 do not fit in 20 units, so each shrinks to 10 and the inner edges meet
        // at 0.
        Assert.Equal([-10f, 0f, 10f], xs);
    }
}
