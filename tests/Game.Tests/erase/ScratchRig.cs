using System.Numerics;
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Erase;

/// <summary>
/// A scene with a scratch manager whose stamp is a solid 10 × 10 white square, so a stamp of size factor 1 marks
/// exactly 10 × 10 image pixels, and surfaces of 100 × 80 pixels at 100 pixels per unit centred on the origin.
/// Image positions are pixels from the texture's lower-left corner.
/// </summary>
internal sealed class ScratchRig : IDisposable
{
    public const int Width = 100, Height = 80, StampPixels = 10;
    public static readonly Color Sky = Color.Hex("#9CCCF5"), Rose = Color.Hex("#E46A92");

    private readonly GpuDevice? _gpu;

    public ScratchRig(GpuDevice? gpu = null, bool withManager = true, Action<ScratchCardManager>? manager = null)
    {
        Host = new HeadlessHost();
        _gpu = gpu;
        if (gpu != null) Gpu.Device = gpu.Device;
        if (!withManager) return;
        Manager = new SceneObject("ScratchCardManager").AddComponent<ScratchCardManager>(m =>
        {
            m._brushTexture = Solid(Color.White, StampPixels, StampPixels);
            m.UseBuiltInDefaults();
            m._dotSize = m._liningSize = m._paintingMaxSize = 1f;
            m._paintingMinSize = 0.5f;
            manager?.Invoke(m);
        });
    }

    public HeadlessHost Host { get; }
    public ScratchCardManager? Manager { get; }

    public static Texture2D Solid(Color c, int w, int h)
    {
        var t = new Texture2D(w, h);
        t.Fill(c);
        return t;
    }

    /// <summary>A rose surface; with <paramref name="leftHalfOnly"/> its right half is transparent.</summary>
    public static Texture2D SurfaceTexture(bool leftHalfOnly = false, int width = Width, int height = Height)
    {
        var t = Solid(Rose, width, height);
        if (leftHalfOnly)
            for (var y = 0; y < height; y++)
                for (var x = width / 2; x < width; x++)
                    t.SetPixel(x, y, Color.Clear);
        t.Apply();
        return t;
    }

    public ScratchCard Card(BrushMode mode = BrushMode.Erase, BrushStep step = BrushStep.Lining, Texture2D? texture = null,
        bool withMeter = false, Action<ScratchCard>? configure = null, string name = "Surface")
    {
        var surface = new SceneObject(name);
        var renderer = surface.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(texture ?? SurfaceTexture()));
        var meter = withMeter ? surface.AddComponent<EraseProgress>() : null;
        return surface.AddComponent<ScratchCard>(c =>
        {
            c._mode = mode;
            c._step = step;
            c._maskTexture = renderer;
            c._eraseProgress = meter;
            configure?.Invoke(c);
        });
    }

    /// <summary>The world position over an image position of a surface at the origin, unscaled.</summary>
    public static Vector3 World(float imageX, float imageY) => new((imageX - Width / 2f) / 100f, (imageY - Height / 2f) / 100f, 0);

    public static Vector3[] World(params (float X, float Y)[] image) => image.Select(p => World(p.X, p.Y)).ToArray();

    /// <summary>Alpha of every mask pixel (0..255), indexed [x, y from the bottom].</summary>
    public static byte[,] Mask(ScratchCard card)
    {
        var t = card.GetScratchTexture()!;
        var a = new byte[t.Width, t.Height];
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                a[x, t.Height - 1 - y] = t.Pixels[(y * t.Width + x) * 4 + 3];
        return a;
    }

    /// <summary>The smallest pixel box (inclusive, y from the bottom) holding every marked pixel; null when none is.</summary>
    public static (int X0, int Y0, int X1, int Y1)? MarkedBox(ScratchCard card)
    {
        var a = Mask(card);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < a.GetLength(1); y++)
            for (var x = 0; x < a.GetLength(0); x++)
            {
                if (a[x, y] <= 127) continue;
                x0 = Math.Min(x0, x);
                y0 = Math.Min(y0, y);
                x1 = Math.Max(x1, x);
                y1 = Math.Max(y1, y);
            }
        return x1 < 0 ? null : (x0, y0, x1, y1);
    }

    public static bool Marked(ScratchCard card, int x, int yFromBottom) => Mask(card)[x, yFromBottom] > 127;

    public void Dispose()
    {
        Host.Dispose();
        if (_gpu != null) Gpu.Device = null;
    }
}
