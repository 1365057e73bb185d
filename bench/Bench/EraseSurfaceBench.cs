using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Blushbox.Engine.Color;
using EngineTexture2D = Blushbox.Engine.Texture2D;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Blushbox.Bench;

/// <summary>
/// An erase surface the size of the face layers (640 × 720) with the game's 512-pixel soft stamp at the lining size
/// (128-pixel stamps) and a meter, stepped frame by frame on the headless host while a stroke zig-zags across it.
/// Every operation ends by reading one mask pixel back, so the device's work is included. The baseline is a bare
/// SpriteBatch drawing the same stamps into a target of the mask's size.
/// </summary>
public abstract class EraseSurfaceRig
{
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private GraphicsDevice _device = null!;
    private SpriteBatch _batch = null!;
    private RenderTarget2D _bareTarget = null!;
    private XnaTexture2D _bareStamp = null!;
    private readonly uint[] _probe = new uint[1];
    private float _x = -2.5f, _direction = 1;

    protected ScratchCard Card { get; private set; } = null!;
    protected EraseProgress Meter { get; private set; } = null!;

    protected abstract ScratchQuality SurfaceQuality { get; }

    /// <summary>Image pixels the stroke moves each frame: a segment of d pixels gets ⌊d⌋ stamps.</summary>
    protected abstract float PixelsPerFrame { get; }

    /// <summary>Stamp side in image pixels; the game's lining stamp is a quarter of the 512-pixel stamp image.</summary>
    protected virtual float StampSide => 128;

    protected void SetUp()
    {
        Log.EchoToConsole = false;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        _device = _game.GraphicsDevice;
        Gpu.Device = _device;
        _host = new HeadlessHost();
        _host.SetScreenSize(540, 960);

        var stamp = SoftDot(512);
        new SceneObject("ScratchCardManager").AddComponent<ScratchCardManager>(m =>
        {
            m._brushTexture = stamp;
            m._quality = SurfaceQuality;
            m._liningSize = StampSide / 512f;
            m.UseBuiltInDefaults();
        });
        var surface = new SceneObject("Dirt");
        var renderer = surface.AddComponent<SpriteRenderer>(r => r.Sprite = Sprite.Create(Oval(640, 720)));
        Meter = surface.AddComponent<EraseProgress>();
        Card = surface.AddComponent<ScratchCard>(c =>
        {
            c._mode = BrushMode.Erase;
            c._step = BrushStep.Lining;
            c._maskTexture = renderer;
            c._eraseProgress = Meter;
        });
        Card.Init("Bench");
        // Measuring has its own benchmark; frames measure nothing.
        Meter.EnableProgress = false;

        var mask = Card.RenderTexture!;
        _batch = new SpriteBatch(_device);
        _bareTarget = new RenderTarget2D(_device, mask.Width, mask.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _bareStamp = new XnaTexture2D(_device, stamp.Width, stamp.Height);
        _bareStamp.SetData(stamp.Pixels);

        // Warm up: lists, mesh and device buffers reach their working size.
        for (var i = 0; i < 120; i++) RunStrokeFrame();
        for (var i = 0; i < 10; i++) RunBareFrame();
        Card.ClearRenderTexture();
    }

    protected void TearDown()
    {
        _batch.Dispose();
        _bareTarget.Dispose();
        _bareStamp.Dispose();
        _host.Dispose();
        Gpu.Device = null;
        _game.Dispose();
    }

    private Vector3 NextPosition()
    {
        // Back and forth across the middle of the face, so every frame's segment is exactly as long.
        _x += _direction * PixelsPerFrame / 100f;
        if (_x > 2.5f || _x < -2.5f) _direction = -_direction;
        return new Vector3(_x, 0, 0);
    }

    protected void RunStrokeFrame()
    {
        Card.AddLineData(NextPosition());
        _host.Step();
        WaitForMask();
    }

    /// <summary>The surface's own frame, without the host's: its stamps recorded, submitted and, if asked, waited for.</summary>
    protected void RunSurfaceFrame(bool withPosition, bool wait)
    {
        if (withPosition) Card.AddLineData(NextPosition());
        ((Component)Card).OnFrame();
        if (wait) WaitForMask();
    }

    /// <summary>The surface's frame with the device taken away: what placing the stamps and building the mesh costs.</summary>
    protected void RunSurfaceFrameWithoutDevice()
    {
        Gpu.Device = null;
        try { RunSurfaceFrame(true, false); }
        finally { Gpu.Device = _device; }
    }

    protected float RunMeasure() => Meter.Measure() ?? -1;

    /// <summary>The stamps a stroke frame draws, put down by a SpriteBatch adding them into a plain target.</summary>
    protected void RunBareFrame()
    {
        var mask = Card.RenderTexture!;
        var scale = mask.Width / 640f;
        var side = StampSide * scale;
        var stamps = (int)PixelsPerFrame;
        var from = new Vector2((_x + 3.2f) * 100 * scale, 360 * scale);
        _x += _direction * PixelsPerFrame / 100f;
        if (_x > 2.5f || _x < -2.5f) _direction = -_direction;
        var step = PixelsPerFrame * scale / Math.Max(1, stamps - 1) * _direction;
        _device.SetRenderTarget(_bareTarget);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Additive, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (var i = 0; i < stamps; i++)
        {
            var c = from + new Vector2(step * i, 0);
            _batch.Draw(_bareStamp, new XnaRectangle((int)(c.X - side / 2), (int)(c.Y - side / 2), (int)side, (int)side), XnaColor.White);
        }
        _batch.End();
        _device.SetRenderTarget(null);
        WaitFor(_bareTarget);
    }

    private void WaitForMask() => WaitFor(Card.RenderTexture!.GetTarget()!);

    /// <summary>
    /// Reads one pixel of the target itself while it is bound, which waits for everything drawn into it. (The
    /// hidden window's drawable stays 800 × 480 whatever the back buffer says, so a read from the back buffer can
    /// land outside it and return at once; a render target's own GetData copies the whole texture first.) The
    /// read's row is counted from the back buffer's bottom, so the last back-buffer row is the target's row 0.
    /// </summary>
    private void WaitFor(RenderTarget2D target)
    {
        _device.SetRenderTarget(target);
        _device.GetBackBufferData(new XnaRectangle(0, _device.PresentationParameters.BackBufferHeight - 1, 1, 1), _probe, 0, 1);
        _device.SetRenderTarget(null);
    }

    private static EngineTexture2D SoftDot(int size)
    {
        var t = new EngineTexture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                t.SetPixel(x, y, EngineColor.White.WithAlpha(Math.Clamp(1 - d * d, 0, 1)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A face-shaped opaque oval on transparency, like the dirt layer.</summary>
    private static EngineTexture2D Oval(int width, int height)
    {
        var t = new EngineTexture2D(width, height);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var dx = (x + 0.5f - width / 2f) / (width * 0.45f);
                var dy = (y + 0.5f - height / 2f) / (height * 0.45f);
                t.SetPixel(x, y, dx * dx + dy * dy <= 1 ? EngineColor.Hex("#B08A74") : EngineColor.Clear);
            }
        t.Apply();
        return t;
    }
}

/// <summary>
/// One frame of a full-speed finger stroke at High quality: a 60 Hz mouse drag across the 640-pixel face in about
/// 0.35 s moves some 30 image pixels a frame, so 30 stamps; with the game's 128-pixel lining stamp and with tiny
/// 8-pixel stamps, which leave only the work that is not filling pixels. Also a surface frame with no new positions
/// and one measurement. "Frame" runs the host's whole frame; "Stamping" only the surface's; "NoWait" does not wait
/// for the device, so its allocation column is the surface's own; "WithoutDevice" leaves the device out altogether,
/// leaving what placing the stamps and building the mesh costs.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*EraseStroke*' --job short
/// </summary>
[MemoryDiagnoser]
public class EraseStrokeBench : EraseSurfaceRig
{
    [Params(128, 8)]
    public int Side { get; set; }

    protected override ScratchQuality SurfaceQuality => ScratchQuality.High;
    protected override float PixelsPerFrame => 30.5f;
    protected override float StampSide => Side;

    [GlobalSetup]
    public void Setup() => SetUp();

    [GlobalCleanup]
    public void Cleanup() => TearDown();

    [Benchmark(Baseline = true)]
    public void BareSpriteBatchStamps() => RunBareFrame();

    [Benchmark]
    public void FingerStrokeFrame() => RunStrokeFrame();

    [Benchmark]
    public void FingerStrokeStamping() => RunSurfaceFrame(true, true);

    [Benchmark]
    public void FingerStrokeStampingNoWait() => RunSurfaceFrame(true, false);

    [Benchmark]
    public void FingerStrokeStampingWithoutDevice() => RunSurfaceFrameWithoutDevice();

    [Benchmark]
    public void SurfaceFrameWithoutPositions() => RunSurfaceFrame(false, false);

    [Benchmark]
    public float OneMeasurement() => RunMeasure();
}

/// <summary>
/// How a stroke frame's cost grows with the stamps it draws and the mask's quality.
/// Needs a display: DISPLAY=:N dotnet run -c Release --project bench/Bench -- --filter '*EraseScaling*' --job short
/// </summary>
[MemoryDiagnoser]
public class EraseScalingBench : EraseSurfaceRig
{
    [Params(1, 10, 100)]
    public int Stamps { get; set; }

    [Params(ScratchQuality.High, ScratchQuality.Medium, ScratchQuality.Low)]
    public ScratchQuality Quality { get; set; }

    protected override ScratchQuality SurfaceQuality => Quality;
    protected override float PixelsPerFrame => Stamps + 0.5f;

    [GlobalSetup]
    public void Setup() => SetUp();

    [GlobalCleanup]
    public void Cleanup() => TearDown();

    [Benchmark(Baseline = true)]
    public void BareSpriteBatchStamps() => RunBareFrame();

    [Benchmark]
    public void Stamping() => RunSurfaceFrame(true, true);

    [Benchmark]
    public float Measurement() => RunMeasure();
}

