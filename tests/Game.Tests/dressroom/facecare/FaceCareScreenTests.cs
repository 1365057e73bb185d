/*
 * Plays the face-care sub-steps and the cheek brush in the opened room, and checks when they end,
 * what they leave visible and how the camera frames her. A test opens the room fresh or resumed at
 * a sub-step, fetches the sub-step, lets its tool slide in, then presses, moves and lifts the
 * finger while the clock is stepped. Where a wiped or painted share matters, OnProgress is called
 * with the finger still down, and the lift that follows decides the end. Waits run a little past
 * the slide, pop or zoom they cover.
 */
using System.Numerics;
using Blushbox.Engine;
using Microsoft.Xna.Framework.Input;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom.FaceCare;

/// <summary>
/// The face-care mini-games and the cheek brush in the real room, driven by the pointer on the virtual clock. Without a
/// graphics device the meters report nothing, so a report is handed to the sub-step where a threshold is the point.
/// </summary>
public sealed class FaceCareScreenTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so theory rows get a room of
    /// their own, and Dispose closes it afterwards.
    /// </summary>
    private readonly FaceCareRoom _room = new();

    public void Dispose() => _room.Dispose();

    /// <summary>
    /// The extra 0.1 seconds carries the clock past the last frame of the slide, so the tool is at
    /// rest and follows the finger.
    /// </summary>
    private void AfterSlideIn() => _room.Screens.RunFor(ToolSlide.Duration + 0.1f);

    /// <summary>
    /// The limit is exclusive: a report of exactly 0.9 leaves the face dirty after the lift, while
    /// 0.91 ends the step. Both rows run the same assertions, with the expected values turned round
    /// by the clean flag.
    /// </summary>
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
        // Both points are compared on the screen, which shows that the sponge sits under the
        // finger whatever its depth in the world.
        Assert.Equal(FaceCareRoom.Screen(_room.Face(1.5f, 4.5f)), FaceCareRoom.Screen(step._eraseMask.Transform.Position));
        // The report has to arrive before the release, because the step judges the last reported
        // share when the finger lifts.
        step.OnProgress(reported);
        _room.Release();

        Assert.Equal(clean, step.IsEndStep);
        Assert.Equal(clean, _room.Room.NextShown);
        // Below the limit the dirt and the sponge stay so that wiping can go on; above it both are
        // hidden.
        Assert.Equal(!clean, step._faceMask.SceneObject.ActiveSelf);
        Assert.Equal(!clean, step._eraseMask.SceneObject.ActiveSelf);
        var display = CharacterDisplay.Instance;
        // The lips and brows are put on by the finished cleaning, so the 0.9 row must not find
        // them. With nothing equipped the null-conditional access makes the comparison false
        // instead of throwing.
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
        // The finger goes down on the button and shifts by 10 and 5 pixels, which would drag the
        // sponge along if touches over the interface were not held back.
        _room.Screens.Host.Pointer.Press(back.X, back.Y);
        _room.Screens.Host.Pointer.Move(back.X + 10, back.Y + 5);
        _room.Screens.Step(4);
        Assert.Equal(rest, sponge.Transform.Position);

        // The finger was not lifted in between, so a touch that began on the button does move the
        // sponge once it is over her face.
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
        // Mask, tangled hair, dust and bar are all driven by the same progress, so at half time
        // each is checked at its own halfway value. The bar's width starts at FillMin, not at
        // zero, and grows by FillRange over the full time.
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

        // The press itself counts nothing, as above, so the single step after it supplies the
        // frame that takes the time past full; the lift then ends the step.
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

    /// <summary>
    /// Popping takes 1.5 seconds per pimple, and the next one within reach starts by itself while
    /// the finger rests. The waits of 1.4 and then 0.2 seconds bracket that moment: at 1.4 the
    /// second pimple is still waiting, at 1.6 it has been taken.
    /// </summary>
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
        // The others are lifted to height 6.2, well above the sweep at about 3.5 to 3.7, so the
        // needle meets none of them on its way.
        for (var i = 2; i < pimples.Count; i++) pimples[i].Transform.Position = _room.Face(-2.2f + 0.6f * i, 6.2f);
        _room.Press(_room.Face(1.5f, 3.7f));
        _room.MoveTo(between);
        Assert.Equal(PokingPimples.Step.Poking, poke.CurrentState);
        // A pimple leaves Remaining when its popping starts, not when it is over. Its ring goes
        // out at the same moment and the needle jumps from the finger onto it.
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

        // Remaining shrinks while the loop runs, so a copy is walked. Waiting 1.6 seconds before
        // each move lets the pop in progress finish, since the needle is busy until then; the 1.7
        // seconds after the loop do the same for the last one.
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

    /// <summary>
    /// Points are handed to pimples by index, so two points move the first two and leave the others
    /// alone. Unreadable JSON is logged and the positions stay as the previous layout set them.
    /// </summary>
    [Fact]
    public void A_layout_with_fewer_points_than_pimples_leaves_the_rest_where_they_were_and_a_broken_one_moves_none()
    {
        _room.Open(FaceCareScene.PimplesName);
        var poke = _room.Sub<PokingPimples>();
        var before = poke._pimples.Select(p => p.Transform.LocalPosition).ToList();
        // With a single entry in the list, Init has no other layout to use, so the expected
        // positions are certain.
        poke._pimplesPosition = [FaceCareRoom.Json(new Vector2(-1, 3), new Vector2(1, 3))];
        poke.Init();
        Assert.Equal(new Vector3(-1, 3, 0), poke._pimples[0].Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 3, 0), poke._pimples[1].Transform.LocalPosition);
        Assert.Equal(before.Skip(2), poke._pimples.Skip(2).Select(p => p.Transform.LocalPosition));

        // The text breaks off inside the first point, so parsing fails before any position could
        // be read. The log must hold the message exactly once.
        poke._pimplesPosition = ["[{\"x\":0,"];
        poke.Init();
        Assert.Equal(new Vector3(-1, 3, 0), poke._pimples[0].Transform.LocalPosition);
        Assert.Equal(1, _room.Screens.Log.Count("A pimple layout is not a JSON array of points"));
    }

    /// <summary>
    /// A layout may have fewer points than there are pimples, but a surplus point would have no
    /// pimple to place and an empty layout would place none. Every layout in the scene is therefore
    /// held between 1 and the number of pimples.
    /// </summary>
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
        // The list is copied so that the loop and the later checks cover the same points, whatever
        // happens to the step's own lists.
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
            // The tube is busy for ANIM_TIME, so the finger is lifted and put on the next point
            // only after the dab has grown to its full scale.
            _room.Screens.RunFor(ApplyFacialCleanser.ANIM_TIME + 0.05f);
            Assert.Equal(CreamPoint.DabScale, point._cream!.LocalScale.X, 3);
            _room.Release();
        }
        _room.Screens.Step(2);
        Assert.Empty(cleanser.Remaining);
        Assert.True(_room.Room.NextShown);
        Assert.False(cleanser._cleanser!.SceneObject.ActiveSelf);

        // Entering the finished step again brings it back to MoveFreely after the slide, and the
        // dabs already made keep their full scale.
        cleanser.Init();
        AfterSlideIn();
        Assert.Equal(ApplyFacialCleanser.Step.MoveFreely, cleanser.CurrentState);
        Assert.All(points, p => Assert.Equal(CreamPoint.DabScale, p._cream!.LocalScale.X, 3));

        // The face care done, the mask the massage left and the dabs are rinsed off before the make-up.
        var mask = _room.Sub<MatmassageFace>()._facialMask!;
        // The room was opened at the cleanser, so no massage was played; the mask is switched on
        // and made opaque by hand to give the rinse something to remove.
        mask.SceneObject.SetActive(true);
        mask.Color = Color.White;
        _room.Room.NextBtnClick();
        Assert.True(_room.Room._confettiCompleteStep!.IsShown);
        _room.Screens.RunFor(FaceCareScene.RinseSeconds + 0.1f);
        Assert.False(mask.SceneObject.ActiveSelf);
        Assert.All(points, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Empty(_room.Screens.Errors);
    }

    [Fact]
    public void The_cheek_brush_starts_over_for_its_own_category_not_for_another_and_ends_its_tutorial_on_a_lift()
    {
        _room.Open("cheeksDeco");
        var brushStep = _room.Sub<BrushCheekDecor>();
        var brush = brushStep._brushGo!;
        // Half the camera's width is the x of the right edge when the view is centred on 0. The
        // brush starts EdgeMargin outside that edge and rests EdgeMargin inside it, so the slide
        // covers twice the margin.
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
        // Queued strokes stand as proof of painting here, since the meters report nothing without
        // a graphics device.
        Assert.True(brushStep._cheekMask.QueuedCount > 0);
        _room.Release();
        Assert.NotEqual(brushStep.BeginPos, brush.Transform.Position);

        // Its own category's item starts the painting over.
        var tab = _room.Room._dressroomCategoriesTab!;
        var cheek = tab.CurrentItemDisplay.First(c => c.ItemState == State.Own);
        Blushbox.Game.Tests.TestKit.UiDriver.Tap(_room.Screens.Host, cheek);
        Assert.Equal(State.Equip, cheek.ItemState);
        // Starting over puts the brush back at its resting place and drops the queued strokes, and
        // the tutorial stays open.
        Assert.Equal(brushStep.BeginPos, brush.Transform.Position);
        Assert.Equal(0, brushStep._cheekMask.QueuedCount);
        Assert.False(brushStep.EndTutorial);

        // Another category's item changes nothing.
        _room.Press(_room.Face(-2, 3.7f));
        _room.MoveTo(_room.Face(-1, 3.7f));
        _room.Release();
        var painted = brush.Transform.Position;
        // The tab is switched to get a lips item, which is then given straight to the brush step.
        // The brush staying where the last stroke left it shows that the step compares the item's
        // category before resetting.
        tab.SetupTabView(CosmeticCategories.lips);
        brushStep.OnClickItem(tab.CurrentItemDisplay.First());
        Assert.Equal(painted, brush.Transform.Position);
        tab.SetupTabView(CosmeticCategories.cheeksDeco);
        Assert.False(_room.Room.NextShown);

        _room.Press(_room.Face(1, 3.7f));
        _room.MoveTo(_room.Face(2, 3.7f));
        // As with the sponge, the limit is exclusive: 0.9 does not allow the end, 0.91 does, and
        // the lift then carries it out.
        brushStep.OnProgress(0.9f);
        Assert.False(brushStep.CanEndTutorial);
        brushStep.OnProgress(0.91f);
        _room.Release();
        Assert.True(brushStep.EndTutorial);
        Assert.True(_room.Room.NextShown);
        Assert.False(brush.SceneObject.ActiveSelf);
        // What she painted stays on her cheeks.
        Assert.True(brushStep._cheekMask.SceneObject.ActiveSelf);
        Assert.True(brushStep._cheekMask.IsInitialized);
        Assert.False(brushStep._cheekMask.EraseProgress.EnableProgress);

        // Ended for this visit: a tap on its own category no longer restarts anything.
        brushStep.OnClickItem(cheek);
        Assert.False(brush.SceneObject.ActiveSelf);
        Assert.Empty(_room.Screens.Errors);
    }

    private static Blushbox.Engine.Camera Camera => CameraControl.Instance.Camera!;

    /// <summary>
    /// Zooming changes both the size and the height of the camera, so both must match within 0.001;
    /// a zoom still under way fails here with its current values in the message.
    /// </summary>
    private static void AssertFramed(bool face, string where)
    {
        var (size, y) = face ? (CameraControl.ZoomInSize, CameraControl.ZoomInHeight) : (CameraControl.ZoomOutSize, CameraControl.ZoomOutHeight);
        Assert.True(Math.Abs(Camera.OrthographicSize - size) < 1e-3f && Math.Abs(Camera.Transform.Position.Y - y) < 1e-3f,
            $"{where}: the camera is at size {Camera.OrthographicSize}, height {Camera.Transform.Position.Y}; expected {size}, {y}");
    }

    /// <summary>
    /// A null sub-step opens a fresh room, which begins with the face cleaning. The framing is
    /// checked without waiting for a zoom, so the room has to open already framed for the sub-step
    /// it resumes at.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(FaceCareScene.MassageName, true)]
    [InlineData("cheeksDeco", true)]
    [InlineData("hair_f", true)]
    [InlineData("dress", false)]
    [InlineData("background", false)]
    public void The_room_opens_framed_on_her_face_for_face_care_and_make_up_and_on_her_whole_otherwise(string? resumeAt, bool face)
    {
        _room.Open(resumeAt);
        AssertFramed(face, _room.Current);
    }

    [Fact]
    public void The_camera_goes_out_for_the_confetti_and_the_dress_up_and_back_to_her_face_for_the_make_up()
    {
        _room.Open(FaceCareScene.CleanserName);
        // Calling the button's handler directly moves on without playing the cleanser.
        _room.Room.NextBtnClick();
        _room.Screens.RunFor(CameraControl.ZoomDuration + 0.1f);
        Assert.True(_room.Room._confettiCompleteStep!.IsShown);
        AssertFramed(face: false, "the confetti");

        _room.Screens.Tap("ConfettiCatcher");
        Assert.Equal("cheeksDeco", _room.Current);
        // The brush comes to rest inside the view the camera is zooming to, not the one it leaves.
        var brush = _room.Sub<BrushCheekDecor>();
        // The orthographic size is half the view's height, so half its width is that size times
        // 540/960, or 0.5625. Working from ZoomInSize rather than the live camera gives the edge
        // the view will have once the zoom is over.
        var half = CameraControl.ZoomInSize * 540f / 960f;
        Assert.Equal(half - BrushCheekDecor.EdgeMargin, brush.BeginPos.X, 3);
        _room.Screens.RunFor(CameraControl.ZoomDuration + 0.1f);
        AssertFramed(face: true, "the cheek brush");
        Assert.Equal(brush.BeginPos, brush._brushGo!.Transform.Position);

        // Only the number of rounds matters, not the order: one press leaves the cheek brush and
        // one leaves each make-up choice, and the last of them brings up the confetti.
        foreach (var _ in DressroomScene.MakeupChoices.Append(CosmeticCategories.cheeksDeco))
        {
            _room.Room.NextBtnClick();
            _room.Screens.RunFor(CameraControl.ZoomDuration + 0.1f);
        }
        _room.Screens.RunFor(CameraControl.ZoomDuration);
        AssertFramed(face: false, "the confetti after the make-up");
        _room.Screens.Tap("ConfettiCatcher");
        _room.Screens.RunFor(CameraControl.ZoomDuration + 0.1f);
        Assert.Equal(DressroomController.DressUpStep, _room.Room.CurrentStep!.StepName);
        AssertFramed(face: false, _room.Current);

        // Going back from the dress-up lands on the last make-up choice, so the camera has to zoom
        // in again.
        _room.Room.PreBtnClick();
        Assert.Equal("hair_f", _room.Current);
        _room.Screens.RunFor(CameraControl.ZoomDuration + 0.1f);
        AssertFramed(face: true, "back in the make-up");
        Assert.Empty(_room.Screens.Errors);
    }

    [Fact]
    public void Back_from_the_make_up_the_brush_touches_up_the_kept_blush_and_there_is_no_way_back_into_the_face_care()
    {
        _room.Open("cheeksDeco");
        var brushStep = _room.Sub<BrushCheekDecor>();
        var ends = 0;
        // Counting the event shows that the step ends once, even though the painting limit is
        // passed again after coming back.
        brushStep.onEndStep.AddListener(_ => ends++);
        AfterSlideIn();
        var card = brushStep._cheekMask!;
        card.EraseProgress!.EnableProgress = false;
        _room.Press(_room.Face(-2, 3.7f));
        _room.MoveTo(_room.Face(-1, 3.7f));
        brushStep.OnProgress(0.95f);
        _room.Release();
        Assert.Equal(1, ends);
        // The texture is kept by reference, so the later check can tell the same surface from a
        // newly made one.
        var paint = card.RenderTexture;

        _room.Room.NextBtnClick();
        _room.Screens.RunFor(0.5f);
        Assert.Equal("brows", _room.Current);
        Assert.True(card.SceneObject.ActiveSelf);
        Assert.True(_room.Room.PreviousShown);

        _room.Room.PreBtnClick();
        _room.Screens.RunFor(1.2f);     // the tab's change, then the brush's slide
        Assert.Equal("cheeksDeco", _room.Current);
        Assert.Same(paint, card.RenderTexture);          // the same paint, not a cleared one
        Assert.True(brushStep._brushGo!.SceneObject.ActiveSelf);
        Assert.True(_room.Room.NextShown);
        Assert.False(_room.Room.PreviousShown);
        _room.Screens.Step();
        // With the back button hidden, the left key must not lead into the face care either.
        _room.Screens.Host.TapKey(Keys.Left);
        _room.Screens.Step(2);
        Assert.Equal("cheeksDeco", _room.Current);

        // Touching up paints and ends nothing more.
        _room.Press(_room.Face(1, 3.7f));
        _room.MoveTo(_room.Face(2, 3.7f));
        Assert.True(card.QueuedCount > 0);
        brushStep.OnProgress(0.99f);
        _room.Release();
        Assert.Equal(1, ends);

        // Leaving takes the brush away and leaves the blush.
        _room.Room.NextBtnClick();
        _room.Screens.RunFor(0.5f);
        Assert.Equal("brows", _room.Current);
        Assert.False(brushStep._brushGo.SceneObject.ActiveSelf);
        Assert.True(card.SceneObject.ActiveSelf);
        _room.Press(_room.Face(1, 3.7f));
        _room.MoveTo(_room.Face(-1, 3.7f));
        // The strokes are looked for while the finger is still down, after a sweep across both
        // cheeks, so an empty queue means that the brush no longer listens once its step is left.
        Assert.Equal(0, card.QueuedCount);
        _room.Release();
        Assert.Empty(_room.Screens.Errors);
    }
}
