using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;

namespace Blushbox.Bench;

/// <summary>
/// What every whole-scene frame benchmark shares: a headless host and a frame timer of the frame's size, the
/// batching switch, and the two timed methods (the engine's frame and a bare SpriteBatch replaying its quads).
/// A subclass builds its scene in <c>Setup</c> after calling <see cref="Start"/>.
/// </summary>
[MemoryDiagnoser]
public abstract class SceneFrameBench
{
    protected HeadlessHost _host = null!;
    protected FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;

    /// <summary>Off: dolls drawn from their atlas pages and a call at every texture change, as before; on: as now.</summary>
    [Params(false, true)]
    public bool Batched { get; set; } = true;

    protected void Start(int width, int height)
    {
        PuppetRig.ComposeSprites = DrawBatch.JoinRuns = Batched;
        _timer = new FrameTimer(width, height);
        _host = new HeadlessHost();
        _host.SetScreenSize(width, height);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        PuppetRig.ComposeSprites = DrawBatch.JoinRuns = true;
        _host.Dispose();
        _timer.Dispose();
    }

    /// <summary>The same quads through a bare SpriteBatch: the floor the engine's frame is compared with.</summary>
    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => _timer.DrawRecordedWithSpriteBatch();

    [Benchmark]
    public void StepAndDrawFrame()
    {
        _host.Step();
        _timer.DrawScene();
    }
}
