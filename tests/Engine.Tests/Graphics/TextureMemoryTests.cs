using System.Numerics;
using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>Pictures that give their CPU pixels up after upload still draw, capture, read and measure.</summary>
[Collection(GpuCollection.Name)]
public class TextureMemoryTests
{
    private readonly GpuDevice _gpu;

    public TextureMemoryTests(GpuDevice gpu) => _gpu = gpu;

    private static readonly Color Sky = Color.Hex("#9CCCF5");

    // Left half opaque rose, right half half-transparent mint (premultiplying on upload loses nothing read from the file).
    private static byte[] TwoHalves(int w, int h)
    {
        var pixels = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = x < w / 2 ? ((byte)228, (byte)106, (byte)146, (byte)255) : ((byte)159, (byte)227, (byte)201, (byte)128);
            }
        return pixels;
    }

    private static T WithResources<T>(TempFolder folder, Func<T> body)
    {
        var root = Resources.Root;
        Resources.Root = folder.Path;
        try { return body(); }
        finally { Resources.Root = root; }
    }

    /// <summary>A camera looking at the sprite, 1 unit = 50 px, captured at 100 × 100.</summary>
    private Texture2D Capture(HeadlessHost host, Sprite sprite)
    {
        var cam = new SceneObject("Cam");
        cam.Transform.Position = new Vector3(0, 0, -10);
        var camera = cam.AddComponent<Camera>(c => { c.OrthographicSize = 1f; c.BackgroundColor = Sky; });
        var o = new SceneObject("Shown");
        o.AddComponent<SpriteRenderer>(r => r.Sprite = sprite);
        host.Step();
        var picture = SceneRenderer.Capture(camera, 100, 100)!;
        SceneObject.Destroy(o);
        SceneObject.Destroy(cam);
        host.Step();
        return picture;
    }

    private static (byte, byte, byte, byte) At(Texture2D t, int x, int yFromTop)
    {
        var i = (yFromTop * t.Width + x) * 4;
        return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
    }

    [DisplayFact]
    public void A_loaded_picture_is_read_when_first_drawn_gives_its_pixels_up_and_still_draws_captures_and_reads()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        try
        {
            Png.Save(folder.File("Card.png"), TwoHalves(100, 100), 100, 100);
            var texture = WithResources(folder, () => Resources.Load<Texture2D>("Card"))!;
            Assert.Equal((100, 100), (texture.Width, texture.Height));
            Assert.False(texture.HasCpuPixels);        // only the header was read
            Assert.False(texture.Readable);

            var sprite = new Sprite(texture, new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 50f);
            var first = Capture(host, sprite);
            Assert.False(texture.HasCpuPixels);        // uploaded, then given up
            Assert.Equal(((byte)228, (byte)106, (byte)146, (byte)255), At(first, 25, 50));
            var over = At(first, 75, 50);              // half mint over sky
            Assert.InRange(over.Item1, 155, 160);
            Assert.InRange(over.Item2, 213, 218);

            // Asked for, the pixels come back exactly as the file has them, and the texture keeps them.
            Assert.Equal(Color.FromBytes(159, 227, 201, 128), texture.GetPixel(90, 10));
            Assert.True(texture.HasCpuPixels);
            Assert.True(Png.TryReadSize(texture.EncodeToPng(), out var w, out var h));
            Assert.Equal((100, 100), (w, h));

            // Changed and applied, it draws the change.
            texture.SetPixel(10, 50, Color.Black);
            texture.Fill(Color.Hex("#FFE59A"));
            texture.Apply();
            Assert.Equal(((byte)255, (byte)229, (byte)154, (byte)255), At(Capture(host, sprite), 25, 50));
        }
        finally { Gpu.Device = null; }
    }

    [DisplayFact]
    public void A_loaded_picture_goes_to_the_device_band_by_band_and_lets_its_copy_go_when_not_drawn_for_a_while()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        var idle = Texture2D.IdleFramesBeforeRelease;
        try
        {
            // Taller than one band of the upload: the top and bottom rows come from different bands.
            var pixels = TwoHalves(300, 400);
            for (var i = 300 * 4 * 300; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (40, 60, 200, 255);
            Png.Save(folder.File("Tall.png"), pixels, 300, 400);
            var texture = WithResources(folder, () => Resources.Load<Texture2D>("Tall"))!;
            var sprite = new Sprite(texture, new Rect(0, 0, 300, 400), new Vector2(0.5f, 0.5f), 200f);
            var first = Capture(host, sprite);
            Assert.True(texture.IsOnDevice);
            Assert.False(texture.HasCpuPixels);
            Assert.Equal(((byte)228, (byte)106, (byte)146, (byte)255), At(first, 40, 20));   // top band
            Assert.Equal(((byte)40, (byte)60, (byte)200, (byte)255), At(first, 40, 85));     // bottom band

            Texture2D.IdleFramesBeforeRelease = 40;
            var onDevice = Texture2D.DeviceBytes;
            host.Step(20);
            Texture2D.ReleaseIdle();
            Assert.True(texture.IsOnDevice);                      // not idle long enough
            host.Step(40);
            Texture2D.ReleaseIdle();
            Assert.False(texture.IsOnDevice);
            Assert.False(texture.HasCpuPixels);
            Assert.Equal(onDevice - 300 * 400 * 4, Texture2D.DeviceBytes);

            // Drawn again, it is read again and draws the same; drawn more often than the idle time, it stays.
            Assert.Equal(first.Pixels, Capture(host, sprite).Pixels);
            for (var i = 0; i < 4; i++)
            {
                host.Step(25);
                Capture(host, sprite);
                Texture2D.ReleaseIdle();
                Assert.True(texture.IsOnDevice);
            }
        }
        finally
        {
            Texture2D.IdleFramesBeforeRelease = idle;
            Gpu.Device = null;
        }
    }

    [DisplayFact]
    public void A_made_texture_keeps_its_pixels_unless_told_and_is_then_read_back_from_the_device()
    {
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        try
        {
            var kept = Texture2D.FromPixels(TwoHalves(64, 64), 64, 64);
            var sprite = new Sprite(kept, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32f);
            Capture(host, sprite);
            Assert.True(kept.HasCpuPixels);

            var freed = Texture2D.FromPixels(TwoHalves(64, 64), 64, 64);
            freed.Readable = false;
            var picture = Capture(host, new Sprite(freed, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 32f));
            Assert.False(freed.HasCpuPixels);
            Assert.Equal(((byte)228, (byte)106, (byte)146, (byte)255), At(picture, 25, 50));
            // Read back from the premultiplied device copy: within rounding of the original.
            var c = freed.GetPixel(60, 10).ToBytes();
            Assert.Equal(128, c.A);
            Assert.InRange(c.R, 157, 161);
            Assert.InRange(c.G, 225, 229);
        }
        finally { Gpu.Device = null; }
    }

    [DisplayFact]
    public void A_mask_measures_within_a_loaded_picture_that_gave_its_pixels_up()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        Gpu.Device = _gpu.Device;
        try
        {
            // The shape: the left half of the picture is opaque.
            var shape = new byte[32 * 32 * 4];
            for (var i = 0; i < shape.Length; i += 4) shape[i + 3] = (byte)(i / 4 % 32 < 16 ? 255 : 0);
            Png.Save(folder.File("Shape.png"), shape, 32, 32);
            var within = WithResources(folder, () => Resources.Load<Texture2D>("Shape"))!;
            Capture(host, new Sprite(within, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), 16f));
            Assert.False(within.HasCpuPixels);

            var mask = new RenderTexture(64, 64);
            mask.Clear(Color.Clear);
            var buffer = new CommandBuffer("Mark");
            buffer.SetRenderTarget(mask);
            buffer.ClearRenderTarget(Color.White);
            Blushbox.Engine.Graphics.ExecuteCommandBuffer(buffer);
            Assert.Equal(1f, mask.MarkedFraction(0.5f, within), 3);
            Assert.Equal(1f, mask.MarkedFraction());

            // Measuring does not make the picture keep its pixels or its device copy for good: the measurements keep
            // the file's pixels while they go on and let them go when they stop.
            Assert.False(within.Readable);
            Assert.False(within.HasCpuPixels);
            Assert.True(MaskMeasure.Keeps(within));
            host.Step(MaskMeasure.SourceIdleFrames / 2);
            Assert.Equal(1f, mask.MarkedFraction(0.5f, within), 3);
            host.Step(MaskMeasure.SourceIdleFrames - 2);
            Assert.True(MaskMeasure.Keeps(within));
            host.Step(2);
            Assert.False(MaskMeasure.Keeps(within));
            Assert.Equal(1f, mask.MarkedFraction(0.5f, within), 3);
            Assert.False(within.Readable);
        }
        finally { Gpu.Device = null; }
    }
}
