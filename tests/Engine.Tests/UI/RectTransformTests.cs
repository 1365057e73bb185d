/*
 * Checks how a RectTransform turns anchors, pivot, anchored position and size delta into a
 * rectangle, and how it goes back from a local position or a wanted size to those values. Most
 * tests hang a child under a root of known size, change one or two properties and read the result
 * at once, with no frame in between. Resizing the parent afterwards shows which values are stored
 * and which follow from it. The last test checks the canvas scaler, which does need a frame after
 * the screen size is set.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// The root has no parent to stretch over, so its size delta is its size. Its pivot is in the
    /// centre: a 400 x 200 parent runs from (-200, -100) to (200, 100).
    /// </summary>
    private static RectTransform Parent(Vector2 size)
    {
        var root = (RectTransform)SceneObject.Create<RectTransform>("Root").Transform;
        root.SizeDelta = size;
        return root;
    }

    /// <summary>
    /// In the fourth row the anchor is the parent's top left corner, (-200, 100). Adding (60, -30)
    /// puts the pivot at (-140, 70), and taking off half of 100 x 50 gives the corner (-190, 45).
    /// Where the anchors are apart, the size delta is added to the span between them: 400 + 4 =
    /// 404.
    /// </summary>
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h) in the parent's space (parent 400 x 200, pivot centre)
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], [-50, -25, 100, 50] },
        { [0, 0], [0, 0], [0, 0], [10, 20], [100, 50], [-190, -80, 100, 50] },
        { [1, 1], [1, 1], [1, 1], [-5, -5], [100, 50], [95, 45, 100, 50] },
        { [0, 1], [0, 1], [0.5f, 0.5f], [60, -30], [100, 50], [-190, 45, 100, 50] },
        // stretched over the parent with the shield's −2/+2 offsets set as size delta 4 and centred
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [4, 4], [-202, -102, 404, 204] },
        // stretched horizontally only, 30 high at the bottom
        { [0, 0], [1, 0], [0.5f, 0], [0, 0], [0, 30], [-200, -100, 400, 30] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangle_follows_anchors_pivot_position_and_size(float[] aMin, float[] aMax, float[] pivot, float[] pos, float[] size, float[] expected)
    {
        using var host = new HeadlessHost();
        var parent = Parent(new Vector2(400, 200));
        var rt = Ui.Rect("Child", parent, Vector2.Zero);
        rt.AnchorMin = new Vector2(aMin[0], aMin[1]);
        rt.AnchorMax = new Vector2(aMax[0], aMax[1]);
        rt.Pivot = new Vector2(pivot[0], pivot[1]);
        rt.AnchoredPosition = new Vector2(pos[0], pos[1]);
        rt.SizeDelta = new Vector2(size[0], size[1]);

        var r = rt.Rect;
        // Rect is measured from the pivot, so the local position is added to get the corner in the
        // parent's space.
        var min = rt.LocalPosition + new Vector3(r.XMin, r.YMin, 0);
        Assert.Equal(expected, new[] { min.X, min.Y, r.Width, r.Height });
    }

    [Fact]
    public void Offsets_stretch_a_shield_two_units_past_every_edge_and_follow_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new Vector2(1080, 1920));
        // The size and position given here are deliberately off; setting both offsets has to
        // replace them.
        var shield = Ui.Rect("Shield", parent, new Vector2(100, 100), new Vector2(33, 44));
        shield.AnchorMin = Vector2.Zero;
        shield.AnchorMax = Vector2.One;
        shield.Pivot = new Vector2(0.5f, 0.5f);
        shield.OffsetMin = new Vector2(-2, -2);
        shield.OffsetMax = new Vector2(2, 2);

        Assert.Equal(new Vector2(1084, 1924), shield.Rect.Size);
        // Equal offsets on opposite sides leave the pivot in the middle, so the anchored position
        // is zero.
        Assert.Equal(Vector2.Zero, shield.AnchoredPosition);
        Assert.Equal(new Vector2(-2, -2), shield.OffsetMin);
        Assert.Equal(new Vector2(2, 2), shield.OffsetMax);

        // Only the parent changes: the shield keeps its offsets, and its size becomes 500 + 4 by
        // 300 + 4.
        parent.SizeDelta = new Vector2(500, 300);
        Assert.Equal(new Vector2(504, 304), shield.Rect.Size);
        Span<Vector3> corners = stackalloc Vector3[4];
        shield.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right: half of 500 plus 2 is 252. The
        // root sits at the origin, so world and parent space agree.
        Assert.Equal(new Vector3(-252, -152, 0), corners[0]);
        Assert.Equal(new Vector3(252, 152, 0), corners[2]);
    }

    [Fact]
    public void Setting_the_local_position_moves_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new Vector2(400, 200));
        var rt = Ui.Rect("Child", parent, new Vector2(10, 10));
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(new Vector3(-195, -95, 0), rt.LocalPosition);

        // The anchor is the parent's lower left corner, (-200, -100), so the parent's centre is
        // (200, 100) away from it.
        rt.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(200, 100), rt.AnchoredPosition);

        // The anchored position is what survives a resize. The corner moves to (-100, -50), so the
        // local position becomes (100, 50).
        parent.SizeDelta = new Vector2(200, 100);
        Assert.Equal(new Vector2(200, 100), rt.AnchoredPosition);
        Assert.Equal(new Vector3(100, 50, 0), rt.LocalPosition);
    }

    [Fact]
    public void Native_size_and_size_along_an_axis_keep_the_anchors()
    {
        using var host = new HeadlessHost();
        var parent = Parent(new Vector2(400, 200));
        var rt = Ui.Rect("Bar", parent, Vector2.Zero);
        rt.AnchorMin = new Vector2(0, 0.5f);
        rt.AnchorMax = new Vector2(1, 0.5f);
        rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 150);
        Assert.Equal(150, rt.Rect.Width);
        // The anchors span the parent's 400 units, so a width of 150 needs a size delta of 150 -
        // 400 = -250.
        Assert.Equal(-250, rt.SizeDelta.X);

        var image = rt.SceneObject.AddComponent<Image>();
        // With 50 pixels per unit, the 64 x 32 sprite gets a native size of twice its pixels.
        image.Sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 50);
        image.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), rt.Rect.Size);
    }

    /// <summary>
    /// A match of 0 follows the width alone (540 / 1080 = 0.5) and 1 the height alone (2400 / 1920
    /// = 1.25). At 0.5 the result is the geometric mean of the two ratios, not their average.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1536, 2048, 0.5f, 1.2316806f)] // sqrt(1536/1080 · 2048/1920)
    public void Canvas_scaler_blends_width_and_height_in_log_space(int w, int h, float match, float expected)
    {
        using var host = new HeadlessHost();
        host.SetScreenSize(w, h);
        var canvas = Ui.Canvas(match: match);
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in scaled units: 540 pixels at a scale of 0.5 are 1080 units.
        Assert.Equal(w / expected, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(h / expected, canvas.RectTransform.Rect.Height, 2);
        // The canvas's own position is the centre of the screen, in pixels.
        Assert.Equal(new Vector3(w / 2f, h / 2f, 0), canvas.Transform.Position);
    }
}
