/*
 * Times one host step while 250 position tweens and 250 value tweens run, all started in Setup and
 * looping without end so the load stays constant.
 */
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

namespace Blushbox.Bench;

/// <summary>One frame with 500 tweens running: endless yoyo loops on objects' positions and on plain values.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost _host = null!;
    private float _sink;

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        for (var i = 0; i < 250; i++)
        {
            var o = new SceneObject($"Item{i}");
            // Durations cycle through seven lengths, 1.0 to 1.6, so the tweens don't all turn
            // round together: item 9 gets 1.2.
            o.Transform.TweenPositionY(5f, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            Tweens.Value(0, 1, 0.5f + i % 5 * 0.1f, v => _sink = v).SetLoops(-1, LoopType.Restart).SetEase(Ease.OutBounce);
        }
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public float OneFrame()
    {
        _host.Step();
        return _sink;
    }
}
