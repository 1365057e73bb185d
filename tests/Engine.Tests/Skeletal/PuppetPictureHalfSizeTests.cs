using System.Numerics;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.Tests.Graphics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Skeletal;

/// <summary>
/// In a window that draws at half size the puppets' shared picture is kept at half size, and each sprite in it still
/// samples what it sampled on its page, never its neighbours in the picture.
/// </summary>
[Collection(GpuCollection.Name)]
public sealed class PuppetPictureHalfSizeTests : IDisposable
{
    private readonly GpuDevice _gpu;
    private readonly LogCapture _log = new();
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly string _root = Resources.Root;
    private readonly Camera _camera;

    public PuppetPictureHalfSizeTests(GpuDevice gpu)
    {
        _gpu = gpu;
        Gpu.Device = gpu.Device;
        Resources.Root = _folder.Path;
        WriteContent();
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        // 160 pixels over 3.2 units: half a pixel a texel.
        _camera = cam.AddComponent<Camera>(c => { c.OrthographicSize = 1.6f; c.BackgroundColor = Color.Black; });
    }

    public void Dispose()
    {
        DeviceScale.Divisor = 1;
        PuppetRig.ComposeSprites = true;
        _host.Dispose();
        Resources.Root = _root;
        Gpu.Device = null;
        _folder.Dispose();
        _log.Dispose();
    }

    // Opaque noise in one channel only, chosen by column: a texel copied from the wrong place shows in the drawing,
    // and one from another sprite shows as a second channel.
    private static byte[] Noise(int w, int h, int seed, Func<int, int> channelAt)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            pixels[i * 4 + channelAt(i % w)] = (byte)random.Next(40, 256);
            pixels[i * 4 + 3] = 255;
        }
        return pixels;
    }

    // A red sprite of odd width touching a blue one on its page; she wears the red one and a green one from another
    // page, which her picture then holds side by side.
    private void WriteContent()
    {
        Png.Save(_folder.File("Two/red_blue.png"), Noise(64, 32, 1, x => x < 31 ? 0 : 2), 64, 32);
        Png.Save(_folder.File("Two/green.png"), Noise(40, 32, 2, _ => 1), 40, 32);
        File.WriteAllText(_folder.File("Two/two.atlas.json"), """
        { "pages": [ { "file": "red_blue.png", "width": 64, "height": 32 }, { "file": "green.png", "width": 40, "height": 32 } ],
          "sprites": [
            { "name": "red", "page": 0, "x": 0, "y": 0, "w": 31, "h": 32 },
            { "name": "blue", "page": 0, "x": 31, "y": 0, "w": 33, "h": 32 },
            { "name": "green", "page": 1, "x": 0, "y": 0, "w": 40, "h": 32 } ] }
        """);
        File.WriteAllText(_folder.File("Two/two.skeleton.json"), """
        { "name": "two", "pixelsPerUnit": 100, "atlases": [ "Two/two" ],
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "left", "bone": "root", "attachment": "red" }, { "name": "right", "bone": "root", "attachment": "green" } ],
          "skins": [ { "name": "basic", "attachments": {
            "left": { "red": { "region": "red", "x": -46.5 } },
            "right": { "green": { "region": "green", "x": 50 } } } } ] }
        """);
    }

    // On the pixel grid both drawings sample the same texel pairs; off it, the filters differ and only the colours tell.
    private WorldPuppet Make(bool onGrid = true)
    {
        var o = new SceneObject("Two");
        if (!onGrid) o.Transform.Position = new Vector3(0.013f, -0.021f, 0);
        var puppet = o.AddComponent<WorldPuppet>(p => p.Rig.SkeletonPath = "Two/two");
        _host.Step();
        Assert.NotNull(puppet.Skeleton);
        return puppet;
    }

    private byte[] Shot()
    {
        using var picture = SceneRenderer.Capture(_camera, 160, 160)!;
        return picture.Pixels.ToArray();
    }

    /// <summary>Pixels where green is mixed with red or blue: a sprite that sampled its neighbour in the picture.</summary>
    private static int Mixed(byte[] pixels)
    {
        var mixed = 0;
        for (var i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 1] > 8 && (pixels[i] > 8 || pixels[i + 2] > 8)) mixed++;
        return mixed;
    }

    private static int LargestDifference(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        var largest = 0;
        for (var i = 0; i < a.Length; i++) largest = Math.Max(largest, Math.Abs(a[i] - b[i]));
        return largest;
    }

    private (int W, int H) DeviceSize(Texture2D picture)
    {
        var device = picture.GetGpuTexture(_gpu.Device)!;
        return (device.Width, device.Height);
    }

    [DisplayFact]
    public void Her_picture_follows_the_window_and_the_zoom_and_at_half_size_each_sprite_samples_only_what_its_page_shows()
    {
        PuppetRig.ComposeSprites = false;
        var paged = Make();
        var fromPages = Shot();
        SceneObject.Destroy(paged.SceneObject);
        _host.Step();
        PuppetRig.ComposeSprites = true;

        // Half size: every sprite with a ring of one device texel, on whole device texels.
        DeviceScale.Divisor = 2;
        var puppet = Make();
        var before = Texture2D.DeviceBytes;
        var half = Shot();
        var textures = puppet.Rig.Textures!;
        var picture = Assert.Single(textures.Pictures);
        Assert.Equal((picture.Width / 2, picture.Height / 2), DeviceSize(picture));
        Assert.Equal(before + picture.Width / 2 * (picture.Height / 2) * 4, Texture2D.DeviceBytes);
        Assert.True(puppet.Rig.Atlas!.TryGetRegion("red", out var red));
        Assert.True(textures.TryMap(red, out var redCopy));
        Assert.Equal((31f, 32f), (redCopy.Rect.Width, redCopy.Rect.Height));
        // The same texels as on the pages, averaged; and off the grid, the red one's edges blend with nothing green.
        Assert.InRange(LargestDifference(fromPages, half), 0, 3);
        var offGrid = Make(onGrid: false);
        var shifted = Shot();
        Assert.Single(textures.Pictures);
        Assert.Equal(0, Mixed(shifted));
        SceneObject.Destroy(offGrid.SceneObject);
        _host.Step();

        // A window that draws larger: made again whole, and she draws as from her pages.
        DeviceScale.Divisor = 1;
        var whole = Shot();
        picture = Assert.Single(textures.Pictures);
        Assert.Equal((picture.Width, picture.Height), DeviceSize(picture));
        Assert.InRange(LargestDifference(fromPages, whole), 0, 1);

        // Back at half size, then zoomed in on: whole again while drawn larger than half a pixel a texel.
        DeviceScale.Divisor = 2;
        Shot();
        picture = Assert.Single(textures.Pictures);
        Assert.Equal((picture.Width / 2, picture.Height / 2), DeviceSize(picture));
        _camera.OrthographicSize = 0.8f;
        Shot();
        picture = Assert.Single(textures.Pictures);
        Assert.Equal((picture.Width, picture.Height), DeviceSize(picture));

        SceneObject.Destroy(puppet.SceneObject);
        _host.Step();
        Assert.Empty(_log.Errors);
    }
}
