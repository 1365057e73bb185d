/*
 * Checks pictures taken from cameras and render textures, and the sprites built from textures.
 * Tests that draw install a real device through the Device helper and are marked DisplayFact,
 * while the others run without one. SmallScene places two coloured squares at known world
 * positions, so single pixels tell whether a capture has the right scale, side and direction.
 * Pixel rows count from the bottom.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;
using Blushbox.Game.Tests.TestKit;

namespace Blushbox.Game.Tests.Utils;

using Camera = Blushbox.Engine.Camera;

/// <summary>
/// The collection shares one GpuDevice among its tests, and xUnit does not run tests of the same
/// collection in parallel. That matters because Gpu.Device is static.
/// </summary>
[Collection(GpuCollection.Name)]
public class UtilitiesCaptureTests
{
    private static readonly Color Sky = Color.Hex("#9CCCF5"), Rose = Color.Hex("#E46A92"), Mint = Color.Hex("#9FE3C9");

    private readonly GpuDevice _gpu;

    public UtilitiesCaptureTests(GpuDevice gpu) => _gpu = gpu;

    /// <summary>
    /// A 40 × 20 view of 10 px per unit centred on world (2, 0): a rose unit square at world (0, 0.5), a mint one
    /// at world (4, -0.5), sky elsewhere.
    /// </summary>
    private static Camera SmallScene()
    {
        // An orthographic size of 1 is half the view height, so the view is 2 units high and, at
        // 40 by 20, 4 units wide: x 0 to 4 around the camera's x of 2. Both squares are centred on
        // an edge, so half of each is cut off.
        var camObject = new SceneObject("Cam");
        camObject.Transform.Position = new Vector3(2, 0, -10);
        var cam = camObject.AddComponent<Camera>(c => { c.OrthographicSize = 1f; c.BackgroundColor = Sky; });
        Square("Rose", Rose, new Vector3(0, 0.5f, 0));
        Square("Mint", Mint, new Vector3(4, -0.5f, 0));
        return cam;
    }

    private static void Square(string name, Color colour, Vector3 position)
    {
        // 100 pixels at 100 pixels per unit make a square with a side of one world unit.
        var t = new Texture2D(100, 100);
        t.Fill(colour);
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(t));
    }

    /// <summary>
    /// Installs the shared device for one test. Disposal sets the static back to null, which the
    /// test that runs without a device relies on.
    /// </summary>
    private sealed class Device : IDisposable
    {
        public Device(GpuDevice gpu) => Gpu.Device = gpu.Device;
        public void Dispose() => Gpu.Device = null;
    }

    [DisplayFact]
    public void Capture_holds_the_cameras_picture_upright_and_leaves_the_camera_as_it_was()
    {
        using var host = new HeadlessHost();
        using var device = new Device(_gpu);
        var cam = SmallScene();
        using var own = new RenderTexture(8, 8);
        // The camera gets a target of its own, with a size unlike the capture's, so the last check
        // can tell that the same target was put back.
        cam.TargetTexture = own;
        host.Step();

        var picture = Utilities.CaptureCamera(cam, 40, 20);

        Assert.Equal((40, 20), (picture.Width, picture.Height));
        // The view spans world x 0..4: the rose square shows its right half, x 0..4 and rows 10..19 counted from
        // the bottom; the mint one its left half, x 35..39 and rows 0..9.
        Assert.Equal(Rose, picture.GetPixel(2, 15));
        Assert.Equal(Sky, picture.GetPixel(7, 15));
        // This is the mirror row of the rose pixel. A picture stored upside down would show rose
        // here.
        Assert.Equal(Sky, picture.GetPixel(2, 5));
        Assert.Equal(Mint, picture.GetPixel(37, 5));
        Assert.Equal(Sky, picture.GetPixel(37, 15));
        Assert.Equal(Sky, picture.GetPixel(20, 10));
        Assert.Same(own, cam.TargetTexture);
    }

    [DisplayFact]
    public void Capture_without_a_size_uses_the_screen()
    {
        using var host = new HeadlessHost();
        using var device = new Device(_gpu);
        host.SetScreen(80, 40);
        var cam = SmallScene();
        host.Step();

        var picture = Utilities.CaptureCamera(cam);

        // 20 px per unit now: the rose square's visible half spans x 0..9 and rows 20..39.
        Assert.Equal((80, 40), (picture.Width, picture.Height));
        Assert.Equal(Rose, picture.GetPixel(5, 30));
        // Column 15 would still be rose if the square were drawn twice too wide. Row 10 below lies
        // under the square, whose lowest row is 20.
        Assert.Equal(Sky, picture.GetPixel(15, 30));
        Assert.Equal(Sky, picture.GetPixel(5, 10));
    }

    [DisplayFact]
    public void A_sprite_from_a_render_texture_keeps_the_content_of_the_moment()
    {
        using var host = new HeadlessHost();
        using var device = new Device(_gpu);
        using var rt = new RenderTexture(30, 20);
        rt.Clear(Mint);

        var sprite = Utilities.CreateSpriteFromRenderTexture(rt);
        // Clearing to another colour after the sprite was made shows that the sprite holds a copy
        // and not the live render texture.
        rt.Clear(Rose);

        var copy = Assert.IsType<Texture2D>(sprite.Texture);
        Assert.Equal(Mint, copy.GetPixel(0, 0));
        Assert.Equal(Mint, copy.GetPixel(29, 19));
        Assert.Equal(new Rect(0, 0, 30, 20), sprite.Rect);
    }

    [Fact]
    public void Without_a_device_a_capture_is_a_transparent_picture_of_the_size()
    {
        using var host = new HeadlessHost();
        var cam = SmallScene();
        host.Step();

        // No Device is installed, so nothing can be drawn, but the caller still gets a picture of
        // the requested size with each byte 0.
        var picture = Utilities.CaptureCamera(cam, 12, 7);

        Assert.Equal((12, 7), (picture.Width, picture.Height));
        Assert.All(picture.Pixels, b => Assert.Equal(0, b));
        Assert.Null(cam.TargetTexture);
        // A width of 0 is refused with an exception even without a device.
        Assert.Throws<ArgumentOutOfRangeException>(() => Utilities.CaptureCamera(cam, 0, 7));
    }

    [Fact]
    public void Sprites_cover_the_whole_texture_with_a_centred_pivot_at_100_pixels_per_unit()
    {
        var texture = new Texture2D(64, 32);
        var onTexture = Utilities.CreateSprite(texture);
        var blank = Utilities.CreateSprite(50, 20);

        Assert.Same(texture, onTexture.Texture);
        Assert.Equal(new Rect(0, 0, 64, 32), onTexture.Rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), onTexture.Pivot);
        Assert.Equal(100f, onTexture.PixelsPerUnit);
        // 50 by 20 pixels at 100 per unit give 0.5 by 0.2 world units.
        Assert.Equal(new Vector2(0.5f, 0.2f), blank.Size);
        Assert.All(((Texture2D)blank.Texture).Pixels, b => Assert.Equal(0, b));
    }
}
