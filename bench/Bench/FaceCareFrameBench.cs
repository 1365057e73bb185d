using System.Numerics;
using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// A frame of the real makeover room at 540 × 960 while the face is being wiped: the finger held and moving over the
/// dirt every frame, so the sponge follows, the dirt surface stamps a line into its mask and the masked dirt is drawn
/// again; with the device's work in it, against a bare SpriteBatch replaying the very quads the frame sent: the stamps
/// into a target of the mask's size, the masked picture made again from it where it changed, then the frame's quads.
/// Needs a display: xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*FaceCareFrame*' --job short
/// </summary>
[MemoryDiagnoser]
public class FaceCareFrameBench
{
    private HeadlessHost _host = null!;
    private FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;
    private Vector2[] _path = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _timer = new FrameTimer(540, 960);
        _host = new HeadlessHost();
        _host.SetScreenSize(540, 960);
        GameScenes.RegisterAll();
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
        if (!_host.RunUntil(() => Manager.TopController() is DressroomController { IsSetUp: true }, 10))
            throw new InvalidOperationException("the room did not open");
        _host.RunFor(1.5f);
        var room = (DressroomController)Manager.TopController()!;
        if (room.CurrentSubStep is not CleanFace) throw new InvalidOperationException("the room did not open on the face cleaning");

        // A loop over her face, 120 frames round, in screen pixels.
        var camera = CameraControl.Instance.Camera!;
        var doll = room.Display.Transform;
        _path = Enumerable.Range(0, 120).Select(i =>
        {
            var a = i / 120f * MathF.Tau;
            var s = camera.WorldToScreenPoint(doll.TransformPoint(new Vector3(2.2f * MathF.Cos(a), 5.2f + 2.2f * MathF.Sin(2 * a), 0)));
            return new Vector2(s.X, s.Y);
        }).ToArray();
        _host.Pointer.Press(_path[0].X, _path[0].Y);
        for (var i = 0; i < 30; i++) Feed();
        _host.Step(30);
        // Until the doll's picture of her sprites is in she is not drawn; time the frame she is in.
        _timer.Settle(() =>
        {
            Feed();
            _host.Step();
        });
        _timer.RecordFrame(() =>
        {
            Feed();
            _host.Step();
        });
        Console.WriteLine($"// FaceCareFrameBench: {_timer.RecordedOffscreenQuads} quads into the mask and the masked picture, then {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls while wiping");
    }

    private void Feed()
    {
        var p = _path[_frame++ % _path.Length];
        _host.Pointer.Move(p.X, p.Y);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _timer.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => _timer.DrawRecordedWithSpriteBatch();

    [Benchmark]
    public void WipeStepAndDrawFrame()
    {
        Feed();
        _host.Step();
        _timer.DrawScene();
    }
}
