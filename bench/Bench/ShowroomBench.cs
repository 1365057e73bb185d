using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// The showroom of a player with ten dressed dolls, resting on the fifth page, stepped and drawn into a 1080 × 1920
/// frame-sized target read back, against a bare SpriteBatch replaying the very quads the engine sent. With
/// <see cref="Cull"/> false every doll poses and draws, as before the showroom kept far pages still. Needs a
/// display: xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*ShowroomFrame*'
/// </summary>
[MemoryDiagnoser]
public class ShowroomFrameBench
{
    private HeadlessHost _host = null!;
    private FrameTimer _timer = null!;
    internal FrameTimer Timer => _timer;

    [Params(true, false)]
    public bool Cull { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        _timer = new FrameTimer(1080, 1920);
        _host = new HeadlessHost(Directory.CreateTempSubdirectory("blushbox-bench").FullName);
        _host.SetScreenSize(1080, 1920);
        GameScenes.RegisterAll();

        var look = CharacterLookBench.FullyDressed();
        for (var id = 1; id <= 10; id++)
            User.SaveCharacter(new CharacterData(id) { equipCategories = look.equipCategories });
        User.StageId = 10;
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, new ShowroomController.SceneData { characterId = 5 });
        for (var i = 0; i < 600 && Manager.TopController() is not ShowroomController { IsReady: true }; i++) _host.Step();
        var showroom = (ShowroomController)Manager.TopController()!;
        showroom.cullFarPages = Cull;
        if (!Cull)
            foreach (var page in showroom.CharacterInPage.Values) page.CharacterCosmeticControl.SkeletonGraphic!.Enabled = true;
        _host.Step(120);
        _timer.RecordQuads();
        Console.WriteLine($"// showroom, far pages {(Cull ? "still" : "drawn")}: {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls a frame");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _timer.Dispose();
    }

    [Benchmark]
    public void ShowroomFrame()
    {
        _host.Step();
        _timer.DrawScene();
    }

    /// <summary>The frame's two halves, to see where its time goes.</summary>
    [Benchmark]
    public void ShowroomStepOnly() => _host.Step();

    [Benchmark]
    public void ShowroomDrawOnly() => _timer.DrawScene();

    [Benchmark(Baseline = true)]
    public void BareFrame() => _timer.DrawRecordedWithSpriteBatch();
}
