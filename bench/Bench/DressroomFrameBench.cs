using BenchmarkDotNet.Attributes;
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using NV.View;

namespace Blushbox.Bench;

/// <summary>
/// A frame of the real makeover room at 540 × 960: the dressed doll on her background with her pet, the progress
/// bar, the buttons and a full row of item cells with thumbnails, stepped and drawn with the device's work in it,
/// against a bare SpriteBatch replaying the very quads the frame sent. Needs a display:
/// xvfb-run -a dotnet run -c Release --project bench/Bench -- --filter '*DressroomFrame*' --job short
/// </summary>
public class DressroomFrameBench : SceneFrameBench
{

    [GlobalSetup]
    public void Setup()
    {
        Start(540, 960);
        GameScenes.RegisterAll();

        // Character 1 under way at the bottoms, dressed, with a pet and a background of her own.
        var look = CharacterLookBench.FullyDressed();
        look.equipCategories["50"] = new EquipCategoryData("bg_03");
        look.equipCategories["51"] = new EquipCategoryData("pet_02");
        User.CharacterDatas["1"] = look;
        User.StageId = 1;
        User.CurrentStep = "trousers";
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
        if (!_host.RunUntil(() => Manager.TopController() is DressroomController { IsSetUp: true }, 10))
            throw new InvalidOperationException("the room did not open");
        _host.RunFor(1.5f);
        _timer.Settle(() => _host.Step());
        var room = (DressroomController)Manager.TopController()!;
        _timer.RecordQuads();
        Console.WriteLine($"// DressroomFrameBench: {_timer.RecordedQuads} quads in {_timer.Renderer.LastDrawCalls} draw calls, " +
                          $"{room._dressroomCategoriesTab!.CurrentItemDisplay.Count} cells in the tab");
    }

}
