using System.Numerics;
using Blushbox.Engine;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom.FaceCare;

/// <summary>
/// The face-care mini-games and the cheek brush in the real room, driven by the pointer on the virtual clock. Without a
/// graphics device the meters report nothing, so a report is handed to the sub-step where a threshold is the point.
/// </summary>
public sealed class FaceCareScreenTests : IDisposable
{
    private readonly FaceCareRoom _room = new();

    public void Dispose() => _room.Dispose();

    private void AfterSlideIn() => _room.Screens.RunFor(ToolSlide.Duration + 0.1f);

    [Theory]
    [InlineData(0.9f, false)]
    [InlineData(0.91f, true)]
    public void The_face_is_clean_when_the_finger_lifts_after_a_report_above_nine_tenths(float reported, bool clean)
    {
        _room.Open();
        var step = _room.Sub<CleanFace>();
        Assert.Equal("CleanFace", _room.Current);
        Assert.True(step._faceMask!.SceneObject.ActiveSelf);
        Assert.False(_room.Room.NextShown);
        AfterSlideIn();
        Assert.Equal(ToolSlide.ToX, step._eraseMask!.Transform.Position.X, 3);
        Assert.True(step._faceMask.IsInitialized);
        step._faceMask.EraseProgress!.EnableProgress = false;   // only the report below counts

        _room.Press(_room.Face(-1.5f, 5.5f));
        _room.MoveTo(_room.Face(1.5f, 4.5f));
        Assert.Equal(FaceCareRoom.Screen(_room.Face(1.5f, 4.5f)), FaceCareRoom.Screen(step._eraseMask.Transform.Position));
        step.OnProgress(reported);
        _room.Release();

        Assert.Equal(clean, step.IsEndStep);
        Assert.Equal(clean, _room.Room.NextShown);
        Assert.Equal(!clean, step._faceMask.SceneObject.ActiveSelf);
        Assert.Equal(!clean, step._eraseMask.SceneObject.ActiveSelf);
        var display = CharacterDisplay.Instance;
        Assert.Equal(clean, display.GetEquipItem(CosmeticCategories.lips)?.item_id == CleanFace.LipsItem);
        Assert.Equal(clean, display.GetEquipItem(CosmeticCategories.brows)?.item_id == CleanFace.BrowsItem);
        if (clean) Assert.Equal(new Vector4Int(255, 255, 255, 255), display.CharacterData.equipCategories[CosmeticCategoryData.Category2KeyDic(CosmeticCategories.lips)].color32);
        Assert.Empty(_room.Screens.Errors);
    }

    [Fact]
    public void A_touch_over_a_button_does_not_move_the_tool_and_one_on_her_face_does()
    {
        _room.Open();
        var sponge = _room.Sub<CleanFace>()._eraseMask!;
        AfterSlideIn();
        var rest = sponge.Transform.Position;
        var back = Blushbox.Game.Tests.TestKit.UiDriver.ScreenCentre(_room.Screens.Find("Back"));
        _room.Screens.Host.Pointer.Press(back.X, back.Y);
        _room.Screens.Host.Pointer.Move(back.X + 10, back.Y + 5);
        _room.Screens.Step(4);
        Assert.Equal(rest, sponge.Transform.Position);

        _room.MoveTo(_room.Face(0, 4.5f));
        Assert.Equal(_room.Face(0, 4.5f).X, sponge.Transform.Position.X, 2);
        Assert.Equal(_room.Face(0, 4.5f).Y, sponge.Transform.Position.Y, 2);
    }

    [Fact]
    public void The_massage_counts_a_resting_finger_and_ends_only_when_lifted_past_a_full_bar()
    {
        _room.Open(FaceCareScene.MassageName);
        var massage = _room.Sub<MatmassageFace>();
        Assert.True(massage._progressBar!.ActiveSelf);
        // Four frames of holding make exactly a full bar.
        massage._swipeTimeRequire = 4 * _room.Screens.Host.FrameDuration;

        _room.Press(_room.Face(0, 4));        // down: the hands move, nothing counted yet
        Assert.Equal(0f, massage.Progress);
        Assert.All(massage._handWasteFace!.States, s => Assert.Equal(1f, s.Speed));
        _room.Screens.Step(2);                // resting, not moving
        Assert.Equal(0.5f, massage.Progress);
        Assert.Equal(0.5f, massage._facialMask!.Color.A, 3);
        Assert.Equal(0.5f, massage._hairTangled!.Color.A, 3);
        Assert.Equal(FaceCareScene.DustAlpha * 0.5f, massage._dust!.Color.A, 3);   // from its own faintness, not from full
        Assert.Equal(MatmassageFace.FillMin + MatmassageFace.FillRange * 0.5f, massage._progressDisplay!.Size!.Value.X, 3);
        _room.Screens.Step(2);
        Assert.Equal(1f, massage.Progress);
        _room.Release();
        Assert.False(massage.IsEndStep);      // exactly full is not enough
        Assert.All(massage._handWasteFace.States, s => Assert.Equal(0f, s.Speed));
        Assert.False(_room.Room.NextShown);

        _room.Press(_room.Face(0.5f, 4));
        _room.Screens.Step();
        _room.Release();
        Assert.True(massage.IsEndStep);
        Assert.True(_room.Room.NextShown);
        Assert.False(massage._progressBar.ActiveSelf);
        Assert.All(massage._creams, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.True(massage._facialMask.SceneObject.ActiveSelf);   // the mask keeps its last look
        Assert.Equal(1f, massage._facialMask.Color.A, 3);
    }

    [Fact]
    public void Two_pimples_within_reach_pop_in_list_order_one_and_a_half_seconds_apart_and_all_popped_shows_the_way_on()
    {
        _room.Open(FaceCareScene.PimplesName);
        var poke = _room.Sub<PokingPimples>();
        var pimples = poke._pimples.ToList();
        Assert.All(pimples, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.False(poke._pokiPoint!.SceneObject.ActiveSelf);     // it waits half a second before it comes
        _room.Screens.RunFor(PokingPimples.SlideDelay + ToolSlide.Duration + 0.1f);
        Assert.Equal(PokingPimples.Step.MoveFreely, poke.CurrentState);

        // The second and first pimple side by side, both within the needle's reach of the point between them.
        var between = _room.Face(-1.2f, 3.5f);
        pimples[1].Transform.Position = between + new Vector3(-0.1f, 0, 0);
        pimples[0].Transform.Position = between + new Vector3(0.1f, 0, 0);
        for (var i = 2; i < pimples.Count; i++) pimples[i].Transform.Position = _room.Face(-2.2f + 0.6f * i, 6.2f);
        _room.Press(_room.Face(1.5f, 3.7f));
        _room.MoveTo(between);
        Assert.Equal(PokingPimples.Step.Poking, poke.CurrentState);
        Assert.DoesNotContain(pimples[0], poke.Remaining);
        Assert.Contains(pimples[1], poke.Remaining);
        Assert.False(pimples[0]._cirlceAnimation!.ActiveSelf);
        Assert.Equal(pimples[0].Transform.Position, poke._pokiPoint.Transform.Position);

        _room.Screens.RunFor(1.4f);
        Assert.Contains(pimples[1], poke.Remaining);
        Assert.Equal(Pimples.BurstHeight, pimples[0]._smokeEffect!.Size!.Value.Y, 3);
        _room.Screens.RunFor(0.2f);
        Assert.DoesNotContain(pimples[1], poke.Remaining);
        Assert.False(pimples[0].SceneObject.ActiveSelf);

        foreach (var pimple in poke.Remaining.ToList())
        {
            _room.Screens.RunFor(1.6f);
            _room.MoveTo(pimple.Transform.Position);
        }
        _room.Screens.RunFor(1.7f);
        _room.Release();
        Assert.Empty(poke.Remaining);
        Assert.True(_room.Room.NextShown);
        Assert.False(poke._pokiPoint.SceneObject.ActiveSelf);

        // Entered again, nothing comes back and nothing breaks: the clear face is done at once.
        poke.Init();
        _room.Screens.Step(2);
        Assert.All(pimples, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.False(poke._pokiPoint.SceneObject.ActiveSelf);
        Assert.Empty(_room.Screens.Errors);
    }

    [Fact]
    public void A_layout_with_fewer_points_than_pimples_leaves_the_rest_where_they_were_and_a_broken_one_moves_none()
    {
        _room.Open(FaceCareScene.PimplesName);
        var poke = _room.Sub<PokingPimples>();
        var before = poke._pimples.Select(p => p.Transform.LocalPosition).ToList();
        poke._pimplesPosition = [FaceCareRoom.Json(new Vector2(-1, 3), new Vector2(1, 3))];
        poke.Init();
        Assert.Equal(new Vector3(-1, 3, 0), poke._pimples[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 3, 0), poke._pimples[1].Transform.LocalPosition);
        Assert.Equal(before.Skip(2), poke._pimples.Skip(2).Select(p => p.Transform.LocalPosition));

        poke._pimplesPosition = ["[{\"x\":0,"];
        poke.Init();
        Assert.Equal(new Vector3(-1, 3, 0), poke._pimples[0].Transform.LocalPosition);
        Assert.Equal(1, _room.Screens.Log.Count("A pimple layout is not a JSON array of points"));
    }

    [Fact]
    public void The_scene_layouts_place_every_point_on_a_pimple()
    {
        _room.Open(FaceCareScene.PimplesName);
        var poke = _room.Sub<PokingPimples>();
        Assert.True(poke._pimplesPosition.Count >= 2);
        foreach (var layout in poke._pimplesPosition)
        {
            var points = System.Text.Json.JsonSerializer.Deserialize<System.Text.Json.JsonElement[]>(layout)!;
            Assert.InRange(points.Length, 1, poke._pimples.Count);
        }
    }

    [Fact]
    public void Every_cleanser_point_gets_a_dab_in_turn_and_entering_again_shows_none()
    {
        _room.Open(FaceCareScene.CleanserName);
        var cleanser = _room.Sub<ApplyFacialCleanser>();
        var points = cleanser._cleanPoint.ToList();
        Assert.All(points, p => Assert.Equal(Vector3.Zero, p._cream!.LocalScale));
        AfterSlideIn();
        Assert.Equal(ApplyFacialCleanser.Step.MoveFreely, cleanser.CurrentState);
        Assert.True(_room.Screens.Find("HintHand").ActiveSelf);

        foreach (var point in points)
        {
            // Lifted and put down on the point: the tube jumps there without passing over another.
            _room.Press(point.Transform.Position);
            _room.Screens.Step(2);
            Assert.Equal(ApplyFacialCleanser.Step.Cleaning, cleanser.CurrentState);
            Assert.False(point._circleAnim!.ActiveSelf);
            Assert.True(cleanser._cleanserAnim!.IsPlaying);
            _room.Screens.RunFor(ApplyFacialCleanser.ANIM_TIME + 0.05f);
            Assert.Equal(CreamPoint.DabScale, point._cream!.LocalScale.X, 3);
            _room.Release();
        }
        _room.Screens.Step(2);
        Assert.Empty(cleanser.Remaining);
        Assert.True(_room.Room.NextShown);
        Assert.False(cleanser._cleanser!.SceneObject.ActiveSelf);

        cleanser.Init();
        AfterSlideIn();
        Assert.Equal(ApplyFacialCleanser.Step.MoveFreely, cleanser.CurrentState);
        Assert.All(points, p => Assert.Equal(CreamPoint.DabScale, p._cream!.LocalScale.X, 3));
        Assert.Empty(_room.Screens.Errors);
    }

    [Fact]
    public void The_cheek_brush_starts_over_for_its_own_category_not_for_another_and_ends_its_tutorial_on_a_lift()
    {
        _room.Open("cheeksDeco");
        var brushStep = _room.Sub<BrushCheekDecor>();
        var brush = brushStep._brushGo!;
        var w = CameraControl.Instance.GetWidthCamera() / 2;
        brushStep.Init();      // entered again before the tutorial ended: it slides in again
        Assert.Equal(w + BrushCheekDecor.EdgeMargin, brush.Transform.Position.X, 3);   // from beyond the right edge
        _room.Screens.RunFor(BrushCheekDecor.SlideSeconds + 0.1f);
        Assert.Equal(new Vector3(w - BrushCheekDecor.EdgeMargin, brush.Transform.Position.Y, 0), brushStep.BeginPos);
        Assert.Equal(brushStep.BeginPos, brush.Transform.Position);
        Assert.True(brushStep._cheekMask!.IsInitialized);
        brushStep._cheekMask.EraseProgress!.EnableProgress = false;

        _room.Press(_room.Face(-2, 3.7f));
        _room.MoveTo(_room.Face(-1, 3.7f));
        Assert.True(brushStep._cheekMask.QueuedCount > 0);
        _room.Release();
        Assert.NotEqual(brushStep.BeginPos, brush.Transform.Position);

        // Its own category's item starts the painting over.
        var tab = _room.Room._dressroomCategoriesTab!;
        var cheek = tab.CurrentItemDisplay.First(c => c.ItemState == State.Own);
        Blushbox.Game.Tests.TestKit.UiDriver.Tap(_room.Screens.Host, cheek);
        Assert.Equal(State.Equip, cheek.ItemState);
        Assert.Equal(brushStep.BeginPos, brush.Transform.Position);
        Assert.Equal(0, brushStep._cheekMask.QueuedCount);
        Assert.False(brushStep.EndTutorial);

        // Another category's item changes nothing.
        _room.Press(_room.Face(-2, 3.7f));
        _room.MoveTo(_room.Face(-1, 3.7f));
        _room.Release();
        var painted = brush.Transform.Position;
        tab.SetupTabView(CosmeticCategories.lips);
        brushStep.OnClickItem(tab.CurrentItemDisplay.First());
        Assert.Equal(painted, brush.Transform.Position);
        tab.SetupTabView(CosmeticCategories.cheeksDeco);
        Assert.False(_room.Room.NextShown);

        _room.Press(_room.Face(1, 3.7f));
        _room.MoveTo(_room.Face(2, 3.7f));
        brushStep.OnProgress(0.9f);
        Assert.False(brushStep.CanEndTutorial);
        brushStep.OnProgress(0.91f);
        _room.Release();
        Assert.True(brushStep.EndTutorial);
        Assert.True(_room.Room.NextShown);
        Assert.False(brushStep._cheekMask.SceneObject.ActiveSelf);
        Assert.False(brush.SceneObject.ActiveSelf);
        Assert.False(brushStep._cheekMask.IsInitialized);

        // Ended for this visit: a tap on its own category no longer restarts anything.
        brushStep.OnClickItem(cheek);
        Assert.False(brush.SceneObject.ActiveSelf);
        Assert.Empty(_room.Screens.Errors);
    }
}
