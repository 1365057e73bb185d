/*
 * Draws small scenes on a real graphics device and checks single pixels of the result. Put places
 * coloured squares in the world, a camera renders them to a PNG or a render texture, and At reads
 * a pixel counted from the top left. Each sample point is chosen so that one kind of mistake, such
 * as a flipped picture or a wrong draw order, would change its colour. Gpu.Device is static, so
 * each test sets it and clears it again in a finally block.
 */
using System.Numerics;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>
/// Tests of one xUnit collection do not run at the same time as each other, which matters because
/// they share the static device.
/// </summary>
[Collection(GpuCollection.Name)]
public class CaptureTests
{
    private readonly GpuDevice _gpu;

    public CaptureTests(GpuDevice gpu) => _gpu = gpu;

    private static readonly Color Sky = Color.Hex("#9CCCF5"), Rose = Color.Hex("#E46A92"), Mint = Color.Hex("#9FE3C9");

    /// <summary>
    /// A side of 100 pixels is one world unit, so a size of 1000 gives a square ten units wide.
    /// </summary>
    private static Sprite Square(Color c, int size = 100)
    {
        var t = new Texture2D(size, size);
        t.Fill(c);
        return Sprite.Create(t);
    }

    private static SpriteRenderer Put(string name, Sprite sprite, Vector3 position, int order = 0, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<SpriteRenderer>(r => { r.Sprite = sprite; r.SortingOrder = order; });
    }

    private static (byte R, byte G, byte B, byte A) At(Texture2D t, int x, int yFromTop)
    {
        // Pixels are stored row by row from the top, four bytes each. At a width of 504, for
        // example, (152, 170) starts at byte (170 × 504 + 152) × 4 = 343328.
        var i = (yFromTop * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [DisplayFact]
    public void Capturing_a_camera_gives_a_504_by_540_png_of_what_it_sees()
    {
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        try
        {
            var camObject = new SceneObject("Cam") { Tag = "MainCamera" };
            // Moved one unit off the origin on purpose: a capture that ignored the camera's
            // position would miss the sample points.
            camObject.Transform.Position = new Vector3(1, 0, -10);
            // 540 px tall over 10.8 units: 50 px per unit; the view's centre is world (1, 0).
            var cam = camObject.AddComponent<Camera>(c => { c.OrthographicSize = 5.4f; c.BackgroundColor = Sky; c.CullingMask = ~(1 << 3); });
            Put("Left", Square(Rose), new Vector3(-1, 2, 0));                 // 1 unit: 50 px, centred at (152, 170) from the top
            Put("Under", Square(Rose), new Vector3(3, -2, 0), order: 1);
            Put("Over", Square(Mint), new Vector3(3.5f, -2, 0), order: 2);     // overlaps the right half of "Under"
            Put("Hidden", Square(Color.Black), new Vector3(1, 0, 0), layer: 3);
            host.Step();

            // The camera has no target texture of its own, so the size of the picture comes from
            // these arguments.
            var png = SceneRenderer.CapturePng(cam, 504, 540);
            Assert.NotNull(png);
            Assert.True(Png.TryReadSize(png, out var w, out var h));
            Assert.Equal((504, 540), (w, h));

            var picture = Texture2D.Decode(png)!;
            Assert.Equal(Rose.ToBytes(), At(picture, 152, 170));       // upright: y up in the world is up in the picture
            // The mirror image of the point above about the centre row. In an upside-down picture
            // the two colours would swap.
            Assert.Equal(Sky.ToBytes(), At(picture, 152, 370));
            Assert.Equal(Sky.ToBytes(), At(picture, 252, 270));        // the culled layer leaves the centre clear
            // "Under" spans x 327 to 377 and "Over" 352 to 402, so 345 lies in the first only, 365
            // in both and 395 in the second only.
            Assert.Equal(Rose.ToBytes(), At(picture, 345, 370));       // left part of "Under"
            Assert.Equal(Mint.ToBytes(), At(picture, 365, 370));       // the higher order draws on top
            Assert.Equal(Mint.ToBytes(), At(picture, 395, 370));
            // An empty corner must be opaque as well, not left transparent.
            Assert.Equal(255, At(picture, 10, 10).A);
            // Capturing must not leave a target texture behind on the camera, or later frames
            // would go there.
            Assert.Null(cam.TargetTexture);
        }
        finally { Gpu.Device = null; }
    }

    [DisplayFact]
    public void Camera_canvas_draws_over_the_world_and_masks_clip_it()
    {
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        try
        {
            var camObject = new SceneObject("Cam");
            camObject.Transform.Position = new Vector3(0, 0, -10);
            var cam = camObject.AddComponent<Camera>(c => { c.OrthographicSize = 5f; c.BackgroundColor = Sky; });
            cam.TargetTexture = new RenderTexture(200, 200);
            // Matches the render texture, so one canvas unit is one pixel and the points below can
            // be worked out from the sizes.
            host.SetScreenSize(200, 200);
            // The view is 2 × 5 = 10 units high and, being square, 10 wide, the size of this
            // sprite.
            Put("World", Square(Rose, 1000), Vector3.Zero);                   // covers the whole view

            var canvasObject = SceneObject.Create<RectTransform>("Canvas");
            canvasObject.AddComponent<Canvas>(c => { c.RenderMode = RenderMode.ScreenSpaceCamera; c.WorldCamera = cam; });
            // Centred in the canvas, the mask covers 50 to 150 on both axes. "Wide" reaches from
            // 10 to 190 across and from 80 to 120 down, so it sticks out on the left and right.
            var view = Tests.UI.Ui.Image("View", canvasObject.Transform, new Vector2(100, 100));
            view.SceneObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
            var wide = Tests.UI.Ui.Image("Wide", view.Transform, new Vector2(180, 40));
            wide.Color = Mint;
            host.Step();

            cam.Render();
            var picture = cam.TargetTexture.ToTexture2D();
            Assert.Equal(Mint.ToBytes(), At(picture, 100, 100));
            // Just inside the mask's left edge at 50, so the mask does not cut too much.
            Assert.Equal(Mint.ToBytes(), At(picture, 55, 100));
            Assert.Equal(Rose.ToBytes(), At(picture, 30, 100));       // outside the mask
            // Inside the mask but above "Wide", so the world must show through here.
            Assert.Equal(Rose.ToBytes(), At(picture, 100, 70));       // mask graphic itself not drawn
            cam.TargetTexture.Dispose();
        }
        finally { Gpu.Device = null; }
    }
}
