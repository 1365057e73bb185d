using Blushbox.TestSupport;

namespace Blushbox.Engine.Tests.Graphics;

/// <summary>
/// Tests of pictures read from files on the shared hidden device: a resource folder of their own, a headless host,
/// and pictures of noise saved into it.
/// </summary>
public abstract class PictureFileTests : IDisposable
{
    protected readonly GpuDevice Shared;
    protected readonly TempFolder Folder = new();
    protected readonly HeadlessHost Host = new();
    private readonly string _root = Resources.Root;

    protected PictureFileTests(GpuDevice gpu)
    {
        Shared = gpu;
        Gpu.Device = gpu.Device;
        Resources.Root = Folder.Path;
    }

    public void Dispose()
    {
        DeviceScale.Divisor = 1;
        Resources.Root = _root;
        Gpu.Device = null;
        Host.Dispose();
        Folder.Dispose();
    }

    // Transparent texels with colours of their own: averaging before premultiplying, or not premultiplying at all,
    // tints the edges beside them.
    protected static byte[] Noise(int w, int h, int seed)
    {
        var random = new Random(seed);
        var pixels = new byte[w * h * 4];
        random.NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = (byte)(pixels[i] < 80 ? 0 : pixels[i] < 160 ? pixels[i] : 255);
        return pixels;
    }

    /// <summary>A picture of noise saved in the resource folder as "<paramref name="name"/>.png"; its file's path.</summary>
    protected string SaveNoise(string name, int w, int h, int seed)
    {
        var file = Folder.File(name + ".png");
        Png.Save(file, Noise(w, h, seed), w, h);
        return file;
    }
}
