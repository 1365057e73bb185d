/*
 * Times the engine's frame update alone: setup registers and loads a scene of spinning children
 * under one root, then each measured call advances the headless host one frame over it.
 */
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;

namespace Blushbox.Bench;

/// <summary>One frame of a scene of 1,000 objects, each with a component that works every frame.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    private HeadlessHost _host = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnFrame()
        {
            // Scaling by the frame's length keeps the speed at 90 a second; a 1/60 s frame adds
            // 1.5.
            Angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = Angle;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.EchoToConsole = false;
        _host = new HeadlessHost();
        Scenes.Register("Bench", _ =>
        {
            var root = new SceneObject("Root");
            for (var i = 0; i < 1000; i++)
                new SceneObject($"Item{i}", root.Transform).AddComponent<Spinner>();
        });
        Scenes.Load("Bench");
        // Steps taken here keep first-frame work out of the timings.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OneFrame() => _host.Step();
}
