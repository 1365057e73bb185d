/*
 * Plays the dressroom from opening to finale and checks the live room, the doll, User, the stored
 * record and the event file. A test usually calls SaveLook to set the character's look, step and
 * stage, then Open, which loads the scene and fills _room; the other helpers read _room and so
 * work after that. SaveLook has to come first because the room takes its resume point and look
 * from User as it opens. Time passes through the host's own stepping calls, so a tap that starts a
 * transition is followed by RunFor before its outcome is read.
 */
using System.Globalization;
using Blushbox.Engine;
using Blushbox.Game.Tests.Ads;
using Blushbox.Game.Tests.TestKit;
using Microsoft.Xna.Framework.Input;
using NV.View;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>The real room on the screen host, driven by taps and keys on the virtual clock.</summary>
public sealed class DressroomScreenTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    /// <summary>
    /// Null until Open has run; the tests that load the scene by hand assign it themselves before
    /// they use the helpers.
    /// </summary>
    private DressroomController _room = null!;

    public void Dispose() => _screens.Dispose();

    /// <summary>Opens the room as the showroom does (no fade), with a character number or none, and waits for its set-up.</summary>
    private DressroomController Open(int? character = null)
    {
        _screens.Host.SetScreenSize(540, 960);
        Manager.SceneFadeDuration = 0;
        if (character is { } id) Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, id);
        else Manager.Load(DressroomController.DRESSROOM_SCENE_NAME);
        // The condition covers both the right screen being on top and its set-up being finished,
        // since Top can be the room before it is ready to be read.
        Assert.True(_screens.RunUntil(() => _screens.Top is DressroomController { IsSetUp: true }), "the room did not open");
        _screens.Settle();
        _room = (DressroomController)_screens.Top!;
        return _room;
    }

    private DressroomCategoriesTab Tab => _room._dressroomCategoriesTab!;
    private string Current => _room.CurrentSubStep?.StepName ?? "";
    /// <summary>
    /// Searches the item row and the background row together, so an id has to be unique across
    /// both; Single throws when it is absent.
    /// </summary>
    private DressroomCosmeticItem Cell(string id) => Tab.CurrentItemDisplay.Concat(Tab.CurrentBackgroundDisplay).Single(c => c.ItemData!.item_id == id);
    private DressroomCosmeticItem FirstCell(State state) => Tab.CurrentItemDisplay.First(c => c.ItemState == state);

    /// <summary>Rolls the mouse wheel until the cell is in sight, as a player would, then taps it.</summary>
    private void TapCell(DressroomCosmeticItem cell)
    {
        // The screen is 540 wide, so the loops bring the cell's centre between 60 and 480: beyond
        // 480 the row rolls on, below 60 it rolls back. The limit of 40 notches ends a loop when
        // the row cannot bring the cell any closer.
        for (var i = 0; i < 40 && UiDriver.ScreenCentre(cell).X > 540 - 60; i++) Tab.ScrollBy(-1);
        for (var i = 0; i < 40 && UiDriver.ScreenCentre(cell).X < 60; i++) Tab.ScrollBy(1);
        _screens.Step();
        UiDriver.Tap(_screens.Host, cell);
    }

    private void Next()
    {
        // Checked before the tap, so that a choice left incomplete fails here with the name of its
        // sub-step and not later on a wrong position.
        Assert.True(_room.NextShown, $"'next' is not shown on {Current}");
        _screens.Tap("Next");
        _screens.RunFor(0.4f);
    }

    private void Previous()
    {
        Assert.True(_room.PreviousShown, $"'previous' is not shown on {Current}");
        _screens.Tap("Previous");
        _screens.RunFor(0.4f);
    }

    /// <summary>Picks an owned item of the current sub-step and goes on.</summary>
    private void PickAndNext()
    {
        // Putting on an owned item completes the choice, and that is what brings up "next"; the
        // current list must therefore hold an item that is owned and not worn.
        TapCell(FirstCell(State.Own));
        Next();
    }

    private void DismissConfetti()
    {
        Assert.True(_room._confettiCompleteStep!.IsShown, "no confetti");
        _screens.Tap("ConfettiCatcher");
        _screens.RunFor(0.4f);
    }

    private static void SaveLook(int character, string step, int stage, params (string Key, string Item)[] look)
    {
        // The look is keyed by the category number as text: in these tests "200" holds hair, "23"
        // a dress, "50" the background and "51" the pet. The record itself is stored under the
        // character number as text.
        var record = new CharacterData(character);
        foreach (var (key, item) in look) record.equipCategories[key] = new EquipCategoryData(item);
        User.CharacterDatas[character.ToString(CultureInfo.InvariantCulture)] = record;
        User.CurrentStep = step;
        User.StageId = stage;
        User.Save();
    }

    /// <summary>
    /// What has been written to the preferences, as opposed to the values User holds in memory;
    /// comparing the two shows when a save took place.
    /// </summary>
    private string StoredRecord => Prefs.GetString(User.USER_DATA);

    /// <summary>
    /// Reads the whole file again on each call, one event per line, and gives an empty list when no
    /// file has been written yet.
    /// </summary>
    private List<string> Events() => File.Exists(Path.Combine(_screens.DataFolder, "analytics_events.jsonl"))
        ? File.ReadAllLines(Path.Combine(_screens.DataFolder, "analytics_events.jsonl")).ToList()
        : [];

    [Fact]
    public void Opened_without_data_the_room_makes_over_the_default_character_from_the_first_step()
    {
        Open();
        Assert.Equal(1, _room.CharacterId);
        Assert.Equal(1, User.StageId);
        Assert.Equal("CleanFace", Current);
        Assert.Equal("CleanFace", _room.SubStep2Save);
        Assert.False(_room.NextShown);
        Assert.False(_room.PreviousShown);
        Assert.Equal("hair_01", CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.hairGroup)?.item_id);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_tap_on_the_worn_cell_changes_nothing_on_her_but_completes_the_choice()
    {
        SaveLook(1, "hair_f", 1, ("200", "hair_01"));
        Open(1);
        var worn = FirstCell(State.Equip);
        // A copy of the item ids, because the record's own dictionary is live and would equal
        // itself after a change.
        var look = CharacterDisplay.Instance.CharacterData.equipCategories.ToDictionary(e => e.Key, e => e.Value.itemId);
        TapCell(worn);
        Assert.Equal(look, CharacterDisplay.Instance.CharacterData.equipCategories.ToDictionary(e => e.Key, e => e.Value.itemId));
        Assert.True(_room.NextShown);
        Assert.True(_room.CurrentSubStep!.IsEndStep);
    }

    [Fact]
    public void A_tap_on_an_advert_item_asks_for_the_advert_and_completes_the_choice_before_it_answers()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        // Picked by how it is obtained as well as by its state, because items won at the lucky
        // spin are in state Lock too and answer a tap differently.
        var locked = Tab.CurrentItemDisplay.First(c => c.ItemState == State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.AdReward);
        TapCell(locked);
        Assert.Contains(AdPlacement.Reward_Common, DressroomAds.Requests);
        Assert.True(_room.NextShown);
        // No advert finished, so nothing was given or put on.
        Assert.Equal(State.Lock, locked.ItemState);
        Assert.False(User.IsOwnCosmeticItem(locked.ItemData!));
    }

    [Fact]
    public void An_owned_cell_is_put_on_and_becomes_the_one_worn_cell()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        // Kept in a local because its state changes with the tap: asking for the first owned cell
        // again would find another one.
        var pick = FirstCell(State.Own);
        TapCell(pick);
        Assert.Equal(State.Equip, pick.ItemState);
        Assert.Single(Tab.CurrentItemDisplay, c => c.ItemState == State.Equip);
        // An item from this list may be worn under face_deco or under its own category, so the
        // second is looked up when nothing is worn under the first.
        Assert.Equal(pick.ItemData!.item_id, CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.face_deco)?.item_id
            ?? CharacterDisplay.Instance.GetEquipItem(pick.ItemData.Category)?.item_id);
    }

    [Fact]
    public void A_locked_item_of_the_lucky_spin_says_where_it_is_won_but_not_in_the_rooms_first_second()
    {
        SaveLook(1, "cheeksDeco", 1, ("200", "hair_01"));
        _screens.Host.SetScreenSize(540, 960);
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
        // Loaded by hand and without Settle to keep count of the time: at most 0.5 s here and 0.3
        // s below come to 0.8 s, which leaves the first tap inside the room's first second.
        Assert.True(_screens.RunUntil(() => _screens.Top is DressroomController { IsSetUp: true }, 0.5f));
        _room = (DressroomController)_screens.Top!;
        _screens.RunFor(0.3f);       // the tab has slid in; the room is not a second old
        var spin = Tab.CurrentItemDisplay.First(c => c.ItemState == State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.WishGacha);
        TapCell(spin);
        Assert.Empty(_room._toast!.Showing);

        // Takes the room past its first second, so the same tap on the same cell now gets its
        // message.
        _screens.RunFor(1f);
        TapCell(spin);
        Assert.Equal(["Unlock at gacha"], _room._toast.Showing.Select(t => t.Text));
        TapCell(spin);                // within a second of the last: dropped
        Assert.Single(_room._toast.Showing);
    }

    [Fact]
    public void Forward_through_the_make_up_the_step_ends_with_confetti_and_the_next_starts_only_when_it_goes()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        PickAndNext();
        Assert.Equal("eyes", Current);
        Assert.True(_room.PreviousShown);               // above order 101
        Assert.False(_room.NextShown);                  // not done yet
        // The call above went from brows to eyes; the names here are the sub-steps arrived at, so
        // eyes leads to lips and lips to hair_f, the last choice of the make-up.
        foreach (var expected in new[] { "lips", "hair_f" })
        {
            PickAndNext();
            Assert.Equal(expected, Current);
            Assert.Equal(expected, _room.SubStep2Save);
        }
        TapCell(FirstCell(State.Own));
        Next();

        Assert.True(_room._confettiCompleteStep!.IsShown);
        TapKey(Keys.Left);                                      // nothing moves while it shows
        Assert.True(_room._confettiCompleteStep.IsShown);
        Assert.Contains(AdPlacement.Inter_Common, DressroomAds.Requests);
        Assert.Equal("dress", _room.SubStep2Save);            // the sub-step that runs next
        // The room has already moved its current step on to DressUp at this point, but that step
        // is not initialised until the confetti is tapped away.
        Assert.False(_room.CurrentStep!.Initialize);           // DressUp waits for the confetti
        // The second step in the chain is the make-up just finished, so its node on the progress
        // bar must carry the tick.
        var node = _room.Steps.First!.Next!.Value.ProgressNode!;
        Assert.Same(node.GetComponentInParent<DressroomProgressBar>()!._tickDone, node.Thumbnail!.Sprite);

        DismissConfetti();
        Assert.Equal("DressUp", _room.CurrentStep!.StepName);
        Assert.Equal("dress", Current);
        Assert.True(_room.CurrentStep.Initialize);
        Assert.Contains("Dressroom_1_Step_hair_f_Done", string.Join("\n", Events()));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Going_back_from_the_first_dress_up_choice_re_enters_the_make_up_at_hair_and_saves_that()
    {
        SaveLook(1, "dress", 1, ("200", "hair_03"));
        Open(1);
        Assert.Equal("dress", Current);
        Assert.True(_room.PreviousShown);

        // dress is the first choice of its step, so going back crosses into the step before and
        // lands on that step's last choice, not its first.
        Previous();
        Assert.Equal("Makeup", _room.CurrentStep!.StepName);
        Assert.Equal("hair_f", Current);
        Assert.Equal("hair_f", _room.SubStep2Save);
        Assert.True(_room.NextShown);          // left through "back": the way on stays open
        Assert.False(_room._confettiCompleteStep!.IsShown);

        // SaveLook stored "dress", so finding "hair_f" in the record shows that the pause wrote
        // the new position.
        _screens.Host.Pause(true);
        Assert.Contains("\"currentStep\":\"hair_f\"", StoredRecord);
    }

    [Fact]
    public void The_stage_character_resumes_at_her_saved_choice_in_her_saved_look_with_earlier_steps_ticked()
    {
        SaveLook(1, "trousers", 1, ("200", "hair_05"), ("23", "dress_02"));
        Open(1);
        Assert.Equal("DressUp", _room.CurrentStep!.StepName);
        Assert.Equal("trousers", Current);
        // The doll works on the very object User holds, so what is put on her in the room is
        // already part of the record that gets saved.
        Assert.Same(User.CharacterDatas["1"], CharacterDisplay.Instance.CharacterData);
        Assert.Equal("hair_05", CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.hairGroup)?.item_id);
        // Nodes in step order: 0 is the face care, 1 the make-up and 2 the dress-up, which is
        // running because trousers belongs to it.
        var nodes = _room.Steps.Select(s => s.ProgressNode!).ToList();
        var tick = nodes[0].GetComponentInParent<DressroomProgressBar>()!._tickDone;
        Assert.Same(tick, nodes[0].Thumbnail!.Sprite);      // the face care and the make-up were passed over
        Assert.Same(tick, nodes[1].Thumbnail!.Sprite);
        Assert.NotSame(tick, nodes[2].Thumbnail!.Sprite);   // the running step shows its sub-step
        Assert.Same(_room.CurrentSubStep!.Thumbnail, nodes[2].Thumbnail!.Sprite);
        Assert.True(_room.PreviousShown);
    }

    [Fact]
    public void A_character_below_the_stage_starts_fresh_in_her_default_look_whatever_is_stored()
    {
        SaveLook(2, "eyes", 3, ("200", "hair_07"));
        Open(2);
        Assert.Equal(3, User.StageId);
        Assert.Equal("CleanFace", Current);
        // Character 2 is below stage 3, so the doll gets a record of its own: the stored hair_07
        // is not worn and she opens in hair_01.
        Assert.NotSame(User.CharacterDatas["2"], CharacterDisplay.Instance.CharacterData);
        Assert.Equal("hair_01", CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.hairGroup)?.item_id);

        // Her progress is not the stage's: saving writes the record but moves no resume point.
        _screens.Host.Pause(true);
        // She stands at CleanFace, yet the resume point is still the "eyes" stored for the stage.
        Assert.Equal("eyes", User.CurrentStep);
    }

    [Theory]
    [InlineData("no_such_step")]
    [InlineData("Makeup")]              // a step's name is not a position
    public void A_saved_step_that_names_no_sub_step_opens_at_the_first_step_and_says_so(string saved)
    {
        SaveLook(1, saved, 1, ("200", "hair_02"));
        Open(1);
        Assert.Equal("CleanFace", Current);
        // The fallback concerns the position alone: the stored look is kept, so hair_02 is worn
        // and not the default hair_01.
        Assert.Equal("hair_02", CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.hairGroup)?.item_id);
        Assert.Equal(1, _screens.Log.Count($"The saved step '{saved}' names no sub-step"));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_look_naming_unknown_and_hidden_items_still_opens_and_plays()
    {
        SaveLook(1, "trousers", 1, ("201", "pants_22"), ("23", "no_such_dress"), ("200", "hair_04"));
        Open(1);
        Assert.Equal("trousers", Current);
        // The look names pants_22 as worn, and even so the hidden item gets no cell.
        Assert.DoesNotContain(Tab.CurrentItemDisplay, c => c.ItemData!.item_id == "pants_22");
        PickAndNext();
        Assert.Equal("tshirt", Current);
    }

    [Fact]
    public void A_dress_up_category_without_items_gets_no_choice()
    {
        // Character 55 borrows character 1's lists with socks emptied: the key is present with no
        // items in it, which is a different case from a missing key.
        var one = CharacterItemsSetting.Instance.GetCharacterItemsData(1);
        CharacterItemsSetting.Instance.Datas.Add(new CharacterItemsData
        {
            characterId = 55,
            allItems = one.allItems!.ToDictionary(e => e.Key, e => e.Key == CosmeticCategories.socks ? [] : e.Value),
            defaultItemColor = one.defaultItemColor,
        });
        Open(55);
        var dressUp = _room.Steps.Single(s => s.StepName == DressroomController.DressUpStep);
        // socks is gone and the remaining choices keep their order; they also share one step
        // order, so a gap does not shift the others.
        Assert.Equal(["dress", "trousers", "tshirt", "shoes"], dressUp.SubStepLink.Select(s => s.StepName));
        Assert.All(dressUp.SubStepLink, s => Assert.Equal(DressroomController.DressUpOrder, s.OrderStep));
        Assert.All(dressUp.SubStepLink, s => Assert.NotNull(s.Thumbnail));
    }

    [Fact]
    public void A_character_without_settings_opens_and_plays_her_make_up()
    {
        Open(999);
        Assert.Equal("CleanFace", Current);
        // Without settings there are no categories to dress her from, so the whole step is left
        // out and not merely emptied.
        Assert.DoesNotContain(_room.Steps, s => s.StepName == DressroomController.DressUpStep);
        Assert.Empty(Tab.CurrentItemDisplay);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Finishing_the_last_choice_runs_the_finale_and_its_button_leaves_for_the_showroom_with_the_next_doll_unlocked()
    {
        SaveLook(1, "background", 1, ("200", "hair_01"));
        Open(1);
        Assert.Equal("background", Current);
        Assert.NotEmpty(Tab.CurrentBackgroundDisplay);
        // The choice is made in the background row, which is why Cell searches that row too; the
        // worn thumbnail is then lifted by 19.
        TapCell(Cell("bg_02"));
        Assert.Equal(new System.Numerics.Vector2(0, 19), Cell("bg_02").RectThumbnail!.AnchoredPosition);
        Next();

        // The finale: the top bar gone, the doll framed, then the capture button.
        Assert.True(_room.IsFinished);
        Assert.Same(_room, _screens.Top);
        Assert.False(_screens.Find("Window").Transform.Children.First(c => c.SceneObject.Name == "TopUi").SceneObject.ActiveSelf);
        // Together with the 0.4 s that Next ran, this gives the camera a full second to reach its
        // framing size.
        _screens.RunFor(0.6f);
        Assert.Equal(8.4f, _room.Camera!.OrthographicSize, 3);
        _screens.Tap("Capture");
        // One capture leaves one key for character 1; the same key names the picture file and
        // appears in the stored record without a pause.
        var keys = User.CharacterPhotosInfo["1"];
        Assert.True(File.Exists(User.GetCharacterPhotoPath(1, Assert.Single(keys))));
        Assert.Contains($"\"characterPhotosInfo\":{{\"1\":[{keys[0]}]}}", StoredRecord);
        // Waits until just after the moment set by BreathAt before the finale's button is tapped.
        _screens.RunFor(DressroomFinale.BreathAt + 0.1f);
        Assert.Equal(0, _screens.Log.Count("no \"Showroom\" screen yet"));

        _screens.Tap("EndScene/Next");
        // Finishing clears the resume point and raises the stage from 1 to 2, and the checks below
        // find both already stored.
        Assert.Equal("", User.CurrentStep);
        Assert.Equal(2, User.StageId);
        Assert.Contains("\"currentStep\":\"\"", StoredRecord);
        Assert.Contains("\"stageId\":2", StoredRecord);
        // Back in the showroom, the next doll is unlocked in front of the player.
        Assert.True(_screens.RunUntil(() => _screens.Top is ShowroomController { IsReady: true }, 10), "the showroom did not come back");
        var showroom = (ShowroomController)_screens.Top!;
        Assert.Equal(1, showroom.HorizontalScroll!.CurrentPage);
        // With the stage at 2, entry 2 has lost its silhouette while entry 3 still has one.
        Assert.False(showroom.CharacterInPage[2].IsSilhouette);
        Assert.True(showroom.CharacterInPage[3].IsSilhouette);
        var events = string.Join("\n", Events());
        Assert.Contains("Dressroom_ScreenView", events);
        Assert.Contains("EquippedItem_Category200", events);
        Assert.Contains("Dressroom_1_Step_background_Done", events);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Pausing_stores_the_resume_point_at_once()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        PickAndNext();
        // Going on moves the position in memory but does not store it; the pause does, and no
        // frame is run between the pause and the check.
        Assert.DoesNotContain("\"currentStep\":\"eyes\"", StoredRecord);
        _screens.Host.Pause(true);
        Assert.Contains("\"currentStep\":\"eyes\"", StoredRecord);
        Assert.Contains("\"1\":{\"id\":1", StoredRecord);
    }

    [Fact]
    public void Keys_press_next_and_previous_when_they_are_shown_and_escape_asks_before_leaving()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        TapKey(Keys.Right);
        Assert.Equal("brows", Current);       // "next" is not shown yet
        // Completing the choice makes "next" available to the keys: Right did nothing before this,
        // and Enter moves on after it.
        TapCell(FirstCell(State.Own));
        TapKey(Keys.Enter);
        _screens.RunFor(0.4f);
        Assert.Equal("eyes", Current);
        TapKey(Keys.Left);
        _screens.RunFor(0.4f);
        Assert.Equal("brows", Current);

        _screens.PressBack();
        Assert.True(_room.BackPopupShown);
        TapKey(Keys.Right);                           // the popup is up: no move behind it
        Assert.Equal("brows", Current);
        // The first back press opened the popup and this one closes it; the wait lets it go before
        // it is checked, and the room stays on top.
        _screens.PressBack();
        _screens.RunFor(0.5f);
        Assert.False(_room.BackPopupShown);
        Assert.Same(_room, _screens.Top);
    }

    private void TapKey(Keys key)
    {
        // A frame before the key and two after it let the room deal with it before the caller
        // reads the result; tests that expect a move then wait a further 0.4 s.
        _screens.Step();
        _screens.Host.TapKey(key);
        _screens.Step(2);
    }

    [Fact]
    public void Hair_offers_its_colours_and_a_dress_hides_them()
    {
        SaveLook(1, "hair_f", 1, ("200", "hair_01"));
        Open(1);
        var picker = _room._colorPicker!;
        // Opening on the hair choice is not enough to show the colours, even with hair worn;
        // tapping a hair cell brings them up.
        Assert.False(picker.Container!.ActiveSelf);
        var hair = Tab.CurrentItemDisplay.First(c => c.ItemState == State.Own && c.ItemData!.item_id != "hair_01");
        TapCell(hair);
        Assert.True(picker.Container.ActiveSelf);
        Assert.Equal(hair.ItemData!.Colors2Pick.Count, picker._pickerNodes.Count(n => n.SceneObject.ActiveSelf));
        // Needs a hair with at least three colours, since swatch 2 carries the third; the tap must
        // reach the worn record and not just the picker.
        UiDriver.Tap(_screens.Host, picker._pickerNodes[2]);
        Assert.Equal(Vector4Int.ColorToVector4Int(hair.ItemData.Colors2Pick[2]),
            CharacterDisplay.Instance.CharacterData.equipCategories["200"].color32);

        Next();
        DismissConfetti();
        Assert.False(picker.Container.ActiveSelf);
    }

    [Fact]
    public void With_advertising_up_a_finished_rewarded_advert_gives_and_puts_on_the_item_and_steps_end_with_an_interstitial()
    {
        // Registered before the manager is initialised, so that the helper it hands back is the
        // scripted one; the cast below would fail otherwise.
        ScriptedNetwork.RegisterAs(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath);
        var ads = AdsManager.Instance!;
        ads.Initialize();
        var network = (ScriptedNetwork)ads.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.AppLovinMAX)!;
        SaveLook(1, "hair_f", 1, ("200", "hair_01"));
        Open(1);

        var locked = Tab.CurrentItemDisplay.First(c => c.ItemState == State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.AdReward);
        var item = locked.ItemData!;
        TapCell(locked);
        // Gives the scripted advert time to finish; the gift and the equipping follow from its
        // completion and not from the tap.
        _screens.RunFor(0.5f);
        Assert.Contains($"reward {AdPlacement.Reward_Common}", network.Calls);
        Assert.True(User.IsOwnCosmeticItem(item));
        // Found in the stored record without a pause, so the gift is saved as soon as it is given.
        Assert.Contains($"\"{item.item_id}\":1", StoredRecord);
        Assert.Equal(State.Equip, locked.ItemState);
        Assert.Equal(item.item_id, CharacterDisplay.Instance.GetEquipItem(CosmeticCategories.hairGroup)?.item_id);
        Assert.Same(item, _room._colorPicker!.Item);

        // hair_f is the last choice of the make-up, so this ends the step, and the end of a step
        // is what requests the interstitial.
        Next();
        Assert.Contains($"request {AdPlacement.Inter_Common}", network.Calls);
        var events = string.Join("\n", Events());
        Assert.Contains("DressRoom_RewardClick", events);
        Assert.Contains("DressRoom_RewardComplete", events);
    }

    [Fact]
    public void Her_pet_and_background_are_kept_in_her_look_and_come_back_with_her()
    {
        SaveLook(1, "pet", 1, ("200", "hair_01"), ("50", "bg_03"), ("51", "pet_02"));
        Open(1);
        // The room shows these two through sprites of its own, so both the sprite and the look are
        // checked here and after the change.
        Assert.Equal("bg_03", _room._bg!.Sprite!.Name);
        Assert.Equal("pet_02", _room._pet!.Sprite!.Name);
        Assert.Equal(State.Equip, Cell("pet_02").ItemState);

        TapCell(Cell("pet_04"));
        Assert.Equal("pet_04", _room._pet.Sprite!.Name);
        Assert.Equal("pet_04", CharacterDisplay.Instance.CharacterData.equipCategories["51"].itemId);
        _screens.RunFor(1f);
        Assert.Equal(1f, _room._pet.Color.A);              // the blink ends opaque
    }

    [Fact]
    public void In_debug_mode_an_advert_item_is_given_at_once()
    {
        Corvane.Utils.DebugManager.DebugModeActive = true;
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        var locked = Tab.CurrentItemDisplay.First(c => c.ItemState == State.Lock && c.ItemData!.acquire_method == (int)AcquireMethod.AdReward);
        TapCell(locked);
        // The same tap on the same kind of item as with adverts, but the item is owned and worn at
        // once and no request is recorded.
        Assert.Equal(State.Equip, locked.ItemState);
        Assert.True(User.IsOwnCosmeticItem(locked.ItemData!));
        Assert.DoesNotContain(AdPlacement.Reward_Common, DressroomAds.Requests);
    }

    [Fact]
    public void The_settings_open_over_the_room_and_the_keys_wait_until_they_close()
    {
        SaveLook(1, "brows", 1, ("200", "hair_01"));
        Open(1);
        // Makes "next" available first, so that the key ignored below is held back by the settings
        // and not by an unfinished choice.
        TapCell(FirstCell(State.Own));
        _screens.Tap("Settings");
        Assert.True(_screens.RunUntil(() => _screens.Top is SettingController));
        _screens.Settle();
        TapKey(Keys.Right);
        _screens.RunFor(0.4f);
        Assert.Equal("brows", Current);
        Assert.Contains("Dressroom_Btn_Setting_Tap", string.Join("\n", Events()));

        _screens.PressBack();
        Assert.True(_screens.RunUntil(() => _screens.Top == _room));
        _screens.Settle();
        TapKey(Keys.Right);
        _screens.RunFor(0.4f);
        Assert.Equal("eyes", Current);
    }

    [Fact]
    public void A_step_named_Extra_Step_ends_without_an_interstitial()
    {
        // The room's scene with its make-up step renamed, before the room installs its hooks.
        Scenes.Register("ExtraStepRoom", _ =>
        {
            DressroomScene.Build();
            // The steps are built after the room's first frame, as its last part so far: renamed right after them.
            var room = Scenes.FindObjectOfType<DressroomController>()!;
            // BuildLater puts the renaming after the steps have been built; done directly here,
            // Single would find no "Makeup" step yet.
            room.BuildLater(() => room._dressroomSteps.Single(s => s.StepName == "Makeup")._stepName = DressroomController.ExtraStep);
        });
        SaveLook(1, "hair_f", 1, ("200", "hair_01"));
        _screens.Host.SetScreenSize(540, 960);
        Manager.SceneFadeDuration = 0;
        Manager.Load("ExtraStepRoom", 1);
        // Opened by hand because Open loads the room under its usual scene name, and this case
        // needs the renamed scene.
        Assert.True(_screens.RunUntil(() => _screens.Top is DressroomController { IsSetUp: true }));
        _screens.Settle();
        _room = (DressroomController)_screens.Top!;

        PickAndNext();
        Assert.True(_room._confettiCompleteStep!.IsShown);
        // The confetti still comes and DressUp still follows; the step's name alone makes the
        // difference to the same ending of the make-up elsewhere, which does request one.
        Assert.DoesNotContain(AdPlacement.Inter_Common, DressroomAds.Requests);
        DismissConfetti();
        Assert.Equal("dress", Current);
    }
}
