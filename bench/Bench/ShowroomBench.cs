using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// The showroom of a player with ten dressed dolls, resting on the fifth page, stepped and drawn into a 540 × 960
/// frame-sized target read back, against a bare SpriteBatch replaying the very quads the engine sent. Only the three
/// puppet pages at the view (the one shown and its neighbours) pose and draw; with <see cref="Cull"/> false every
/// doll does, as before the showroom kept far pages still. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*ShowroomFrame*' --job short
/// </summary>
public class ShowroomFrameBench : SceneFrameBench
{
    [Params(true, false)]
    public bool Cull { get; set; } = true;

    [GlobalSetup]
    public void Setup()
    {
        Start(540, 960);
        GameScenes.RegisterAll();

        var look = CharacterLookBench.FullyDressed();
        for (var id = 1; id <= 10; id++)
            User.SaveCharacter(new CharacterData(id) { equipCategories = look.equipCategories });
        User.StageId = 10;
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, new ShowroomController.SceneData { characterId = 5 });
        if (!_host.RunUntil(() => Manager.TopController() is ShowroomController { IsReady: true }, 10))
            throw new InvalidOperationException("the showroom did not open");
        var showroom = (ShowroomController)Manager.TopController()!;
        showroom.cullFarPages = Cull;
        if (!Cull)
            foreach (var page in showroom.CharacterInPage.Values) page.CharacterCosmeticControl.SkeletonGraphic!.Enabled = true;
        _host.RunFor(2);
        _timer.Settle(() => _host.Step());
        _timer.RecordQuads();
        var posing = showroom.CharacterInPage.Values.Count(p => p.CharacterCosmeticControl.SkeletonGraphic!.Enabled);
        Console.WriteLine($"// ShowroomFrameBench(Cull={Cull}): {posing} puppet pages drawn, {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls a frame, filling the frame {_timer.RecordedFill:F1} times");
    }

    /// <summary>The frame's two halves, to see where its time goes.</summary>
    [Benchmark]
    public void StepOnly() => _host.Step();

    [Benchmark]
    public void DrawOnly() => _timer.DrawScene();
}
