using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Microsoft.Xna.Framework.Graphics;
using NV.View;
using Game = Microsoft.Xna.Framework.Game;
using GraphicsDeviceManager = Microsoft.Xna.Framework.GraphicsDeviceManager;
using IGraphicsDeviceManager = Microsoft.Xna.Framework.IGraphicsDeviceManager;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Blushbox.Bench;

/// <summary>
/// The lucky spin popup over its backdrop with the wheel turning, or the daily calendar, stepped and drawn into a
/// 1080 × 1920 frame, against a bare SpriteBatch drawing one quad per image (nine for a sliced one) and per
/// character of text, at the same sizes; both wait for the device. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*MetaScreens*'
/// </summary>
[MemoryDiagnoser]
public class MetaScreensBench
{
    private HeadlessHost _host = null!;
    private Game _game = null!;
    private GraphicsDevice _device = null!;
    private SceneRenderer _renderer = null!;
    private SpriteBatch _batch = null!;
    private readonly uint[] _probe = new uint[1];
    private readonly List<(XnaTexture Texture, XnaRectangle Target)> _bare = new();

    [Params(GachaController.Gacha_SCENE_NAME, DailyRewardController.DAILYREWARD_SCENE_NAME)]
    public string Screen { get; set; } = GachaController.Gacha_SCENE_NAME;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _game = new Game();
        var manager = new GraphicsDeviceManager(_game) { PreferredBackBufferWidth = 1080, PreferredBackBufferHeight = 1920 };
        ((IGraphicsDeviceManager)manager).CreateDevice();
        _device = _game.GraphicsDevice;
        Gpu.Device = _device;
        _host = new HeadlessHost();
        _host.SetScreenSize(1080, 1920);
        _renderer = new SceneRenderer();
        _renderer.Initialize(_device);
        _batch = new SpriteBatch(_device);

        GameScenes.RegisterAll();
        ScenePreview.Open(Screen);
        _host.RunFor(2);
        if (Manager.TopController() is GachaController gacha)
        {
            // A spin long enough that every measured frame turns the wheel.
            var wheel = gacha._spineLucky!;
            wheel.StartRoutine(wheel.SpinTheWheel(0, 100_000, 5));
        }

        var page = new XnaTexture(_device, 256, 256);
        var fill = new XnaColor[256 * 256];
        Array.Fill(fill, XnaColor.Pink);
        page.SetData(fill);
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var scene in Scenes.LoadedScenes)
            foreach (var root in scene.RootObjects)
                foreach (var graphic in root.GetComponentsInChildren<Graphic>())
                {
                    graphic.RectTransform.GetWorldCorners(corners);
                    var camera = graphic.GetComponentInParent<Canvas>()?.EventCamera;
                    var a = RectTransformUtility.WorldToScreenPoint(camera, corners[0]);
                    var b = RectTransformUtility.WorldToScreenPoint(camera, corners[2]);
                    var target = new XnaRectangle((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y),
                        (int)MathF.Abs(b.X - a.X), (int)MathF.Abs(b.Y - a.Y));
                    var quads = graphic switch
                    {
                        Image { Type: ImageType.Sliced } => 9,
                        Label l => l.Text.Length,
                        _ => 1,
                    };
                    for (var i = 0; i < quads; i++) _bare.Add((page, target));
                }
        Console.WriteLine($"// {Screen}: {_bare.Count} quads a frame");
        ScreenFrame();
        BareFrame();
    }

    private void Finish() => _device.GetBackBufferData(new XnaRectangle(0, 0, 1, 1), _probe, 0, 1);

    [GlobalCleanup]
    public void Cleanup()
    {
        _batch.Dispose();
        _host.Dispose();
        Gpu.Device = null;
        _game.Dispose();
    }

    [Benchmark]
    public void ScreenFrame()
    {
        _host.Step();
        _renderer.Draw(_device, 1080, 1920);
        Finish();
    }

    /// <summary>The frame's two halves, to see where its time goes.</summary>
    [Benchmark]
    public void ScreenStepOnly() => _host.Step();

    [Benchmark]
    public void ScreenDrawOnly()
    {
        _renderer.Draw(_device, 1080, 1920);
        Finish();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        _device.Clear(XnaColor.White);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        foreach (var (texture, target) in _bare) _batch.Draw(texture, target, XnaColor.White);
        _batch.End();
        Finish();
    }
}
