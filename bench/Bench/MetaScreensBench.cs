using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// The lucky spin popup over its backdrop with the wheel turning, or the daily calendar, stepped and drawn into a
/// 1080 × 1920 frame, against the same quads replayed through a bare SpriteBatch; both wait for the device.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*MetaScreens*' --job short
/// </summary>
[MemoryDiagnoser]
public class MetaScreensBench
{
    private HeadlessHost _host = null!;
    private FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;

    [Params(GachaController.Gacha_SCENE_NAME, DailyRewardController.DAILYREWARD_SCENE_NAME)]
    public string Screen { get; set; } = GachaController.Gacha_SCENE_NAME;

    [GlobalSetup]
    public void Setup()
    {
        _timer = new FrameTimer(1080, 1920);
        _host = new HeadlessHost();
        _host.SetScreenSize(1080, 1920);
        GameScenes.RegisterAll();
        ScenePreview.Open(Screen);
        _host.RunFor(2);
        if (Manager.TopController() is GachaController gacha)
        {
            // A spin long enough that every measured frame turns the wheel.
            var wheel = gacha._spineLucky!;
            wheel.StartRoutine(wheel.SpinTheWheel(0, 100_000, 5));
            _host.Step();
        }
        _timer.RecordQuads();
        Console.WriteLine($"// {Screen}: {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _timer.Dispose();
    }

    [Benchmark]
    public void ScreenFrame()
    {
        _host.Step();
        _timer.DrawScene();
    }

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => _timer.DrawRecordedWithSpriteBatch();
}
