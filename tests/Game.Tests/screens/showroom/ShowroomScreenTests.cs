/*
 * Drives the showroom, where characters stand one to a page and the one after the current stage is
 * a black silhouette. Tests prepare the save, the clock, the transition cover and any stub screens
 * first, because the showroom is built from them, then call Open and act through taps, keys, drags
 * and the wheel. Pages, dolls, badge, analytics and the Manager stack are checked afterwards.
 * ShowroomAloneTests repeats the essentials on a bare host where the neighbouring screens are not
 * registered.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using Blushbox.TestSupport;
using Corvane.FirebaseManagerNS;
using Microsoft.Xna.Framework.Input;
using NV.View;
using Pellix.GameUI;

namespace Blushbox.Game.Tests.Screens.Showroom;

public class ShowroomScreenTests : IDisposable
{
    /// <summary>
    /// The tint of a locked doll. White is the opposite case, in which the doll shows its own
    /// colours.
    /// </summary>
    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    private readonly ScreenHost _screens = new();
    public void Dispose() => _screens.Dispose();

    /// <summary>Opens the showroom as the game does, through the navigation manager, and waits until it has settled.</summary>
    private ShowroomController Open(ShowroomController.SceneData? data = null)
    {
        // A plain open goes through the test host. Scene data has to be handed to Manager.Load, as
        // another screen of the game would do.
        if (data == null) _screens.Open(ShowroomController.SHOWROOM_SCENE_NAME);
        else Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME, data);
        Assert.True(_screens.RunUntil(() => _screens.Top is ShowroomController { IsReady: true }, 10), "the showroom did not open");
        _screens.RunFor(0.5f);
        return (ShowroomController)_screens.Top!;
    }

    /// <summary>Saved looks for characters 1…n, each with her own hair colour, as the makeover room stores them.</summary>
    private static void SaveCharacters(int count, int stage)
    {
        for (var id = 1; id <= count; id++)
        {
            var record = new CharacterData(id);
            record.equipCategories["1"] = new EquipCategoryData("skin_01") { color32 = new Vector4Int(255, 255, 255, 255) };
            // The hair runs through hair_01 to hair_06: id 1 gets hair_02 and id 6 gets hair_01.
            // The red part, 20 times the id, fits a byte up to id 12.
            record.equipCategories["200"] = new EquipCategoryData("hair_0" + (id % 6 + 1)) { color32 = new Vector4Int((byte)(20 * id), 40, 200, 255) };
            User.SaveCharacter(record);
        }
        // The stage is separate from the number of saved looks. Three looks with stage 4 mean that
        // character 4 is unlocked but not yet started.
        User.StageId = stage;
    }

    private bool PlayShown => _screens.Find("Window").Transform.Find("Play")!.SceneObject.ActiveSelf;

    /// <summary>
    /// Counts from zero, while characters count from one: page 2 holds character 3.
    /// </summary>
    private static int CurrentPage(ShowroomController showroom) => showroom.HorizontalScroll!.CurrentPage;

    /// <summary>
    /// Waits a second after the key so that the scroll has come to rest before the next step.
    /// </summary>
    private void PageBy(Keys key)
    {
        _screens.Host.TapKey(key);
        _screens.RunFor(1f);
    }

    [Fact]
    public void A_new_player_sees_character_one_in_her_default_colours_and_character_two_as_a_locked_silhouette()
    {
        var showroom = Open();
        // Without a save the first character is open, and one locked page follows her.
        Assert.Equal([1, 2], showroom.CharacterInPage.Keys.Order());
        Assert.Equal(2, showroom.HorizontalScroll!.PageCount);

        var first = showroom.CharacterInPage[1];
        Assert.False(first.IsSilhouette);
        Assert.Equal(Color.White, first.CharacterCosmeticControl.SkeletonGraphic!.Color);
        // Character 1's own hair colour from the settings asset; items without one in opaque white.
        var own = CharacterItemsSetting.Instance.GetCharacterItemsData(1).defaultItemColor[CosmeticCategories.hairGroup];
        Assert.Equal(Vector4Int.ColorToVector4Int(own), first.CharacterData.equipCategories["200"].color32);
        Assert.Equal(new Vector4Int(255, 255, 255, 255), first.CharacterData.equipCategories["20"].color32);
        // A character without a saved look gets one entry for every default item.
        Assert.Equal(CharacterItemsSetting.Instance.DefaultItems.Count, first.CharacterData.equipCategories.Count);
        Assert.NotNull(first.CharacterCosmeticControl.skeleton!.FindSlot("base_body")!.Attachment);
        Assert.Equal("idle", first.CharacterAnimControl.CurrentAnimLoop);
        Assert.Equal(ShowroomController.inSideScale, first._dollDisplay!.LocalScale.X, 3);
        Assert.True(PlayShown);

        var second = showroom.CharacterInPage[2];
        Assert.True(second.IsSilhouette);
        Assert.Equal(2, second.CharacterId);
        Assert.Equal(Black, second.CharacterCosmeticControl.SkeletonGraphic!.Color);
        Assert.Equal(ShowroomController.outSideScale, second._dollDisplay!.LocalScale.X, 3);

        // Past the idle's one-second lead-in, which would start the loop again after the page has stepped back.
        _screens.RunFor(1f);
        // Dragging 300 pixels to the left brings in the next page.
        _screens.Drag("Pages", new Vector2(-300, 0));
        _screens.RunFor(1f);
        Assert.Equal(1, CurrentPage(showroom));
        Assert.False(PlayShown);
        Assert.Equal(ShowroomController.inSideScale, second._dollDisplay.LocalScale.X, 3);
        Assert.Equal(ShowroomController.outSideScale, first._dollDisplay.LocalScale.X, 3);
        // The doll that leaves the middle shrinks and also stops her idle loop, which shows as an
        // empty name.
        Assert.Equal("", first.CharacterAnimControl.CurrentAnimLoop);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Three_started_characters_show_their_saved_looks_and_the_fourth_as_a_silhouette()
    {
        SaveCharacters(3, stage: 3);
        var showroom = Open();
        Assert.Equal([1, 2, 3, 4], showroom.CharacterInPage.Keys.Order());
        for (var id = 1; id <= 3; id++)
        {
            // The page shows the save's own record, so what it shows is what the makeover room will change.
            Assert.Same(User.CharacterDatas[id.ToString(CultureInfo.InvariantCulture)], showroom.CharacterInPage[id].CharacterData);
            Assert.False(showroom.CharacterInPage[id].IsSilhouette);
        }
        Assert.True(showroom.CharacterInPage[4].IsSilhouette);

        // Collects the Play button's state page by page. The loop presses Right four times on four
        // pages, so the last press runs against the end.
        var shown = new List<bool>();
        for (var page = 0; page < 4; page++)
        {
            Assert.Equal(page, CurrentPage(showroom));
            shown.Add(PlayShown);
            PageBy(Keys.Right);
        }
        Assert.Equal([true, true, true, false], shown);
        // Past the last page the scroll stays where it is.
        Assert.Equal(3, CurrentPage(showroom));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Back_from_finishing_character_three_the_cover_is_waited_for_then_page_four_is_revealed_and_page_five_stays_locked()
    {
        SaveCharacters(3, stage: 4);
        // The cover is already up and not done, as after a change from the makeover room. That
        // holds the reveal back until the test sets IsDone.
        var cover = new FakeCover { HasLoadingScene = true };
        ShowroomCover.Current = cover;
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME,
            new ShowroomController.SceneData { sceneFrom = "Dressroom", characterId = 3, doneCreateDoll = true });
        // Waits for the controller itself and not for IsReady, as Open would, so the state under
        // the cover can be examined.
        Assert.True(_screens.RunUntil(() => _screens.Top is ShowroomController));
        var showroom = (ShowroomController)_screens.Top!;
        _screens.RunFor(1f);

        // Under the cover the pages stand, on character 3, and nothing has moved yet.
        Assert.Equal([1, 2, 3, 4, 5], showroom.CharacterInPage.Keys.Order());
        // Page 2 is character 3, the one just finished. The scroll to character 4 belongs to the
        // reveal.
        Assert.Equal(2, CurrentPage(showroom));
        var finished = showroom.CharacterInPage[3];
        var unlocked = showroom.CharacterInPage[4];
        Assert.True(unlocked.IsSilhouette);
        Assert.False(finished._dollAppearAnim!.IsPlaying);
        Assert.Equal(0, cover.Hidden);

        // From here the sequence runs in order: hide the cover, play the finished doll's appear
        // clip, show the sparkles, scroll on, then fade the next doll from black to white. The
        // waits below follow the controller's own constants.
        cover.IsDone = true;
        _screens.Step(2);
        Assert.Equal(1, cover.Hidden);
        Assert.True(finished._dollAppearAnim.IsPlayingClip("Appear"));
        var sparkles = _screens.Find("Showroom").Transform.Find("AppearEffect")!.SceneObject;
        Assert.False(sparkles.ActiveSelf);
        // The extra 0.05 seconds put the check safely past the wait, and the later checks carry
        // that offset along.
        _screens.RunFor(ShowroomController.AppearWait + 0.05f);
        Assert.True(sparkles.ActiveSelf);
        Assert.Equal(2, CurrentPage(showroom));

        _screens.RunFor(ShowroomController.ScrollWait);
        Assert.Equal(3, CurrentPage(showroom));
        Assert.Equal(Black, unlocked.CharacterCosmeticControl.SkeletonGraphic!.Color);
        // While she is still black there is nothing to play.
        Assert.False(PlayShown);

        // Lands near the middle of the fade. The accepted range is wide because of the offset and
        // the frame steps.
        _screens.RunFor(ShowroomController.RevealWait + ShowroomController.RevealTime / 2);
        var halfway = unlocked.CharacterCosmeticControl.SkeletonGraphic.Color;
        Assert.InRange(halfway.R, 0.1f, 0.9f);
        // A whole RevealTime more, about half of which is left over once the fade has ended.
        _screens.RunFor(ShowroomController.RevealTime);
        Assert.Equal(Color.White, unlocked.CharacterCosmeticControl.SkeletonGraphic.Color);
        Assert.False(unlocked.IsSilhouette);
        Assert.True(showroom.IsReady);
        Assert.True(PlayShown);
        // Her own colours, not the white of a locked page.
        var own = CharacterItemsSetting.Instance.GetCharacterItemsData(4).defaultItemColor[CosmeticCategories.hairGroup];
        Assert.Equal(Vector4Int.ColorToVector4Int(own), unlocked.CharacterData.equipCategories["200"].color32);

        // The reveal unlocks one character. The page after her was built from the start and stays
        // black.
        var next = showroom.CharacterInPage[5];
        Assert.True(next.IsSilhouette);
        Assert.Equal(Black, next.CharacterCosmeticControl.SkeletonGraphic!.Color);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void At_stage_ten_there_is_no_eleventh_page()
    {
        // Nine looks with stage 10: character 10 is open but not started. One locked page after
        // the stage would make eleven, but the pages end at ten.
        SaveCharacters(9, stage: 10);
        var showroom = Open(new ShowroomController.SceneData { sceneFrom = "Main", characterId = 10 });
        Assert.Equal(Enumerable.Range(1, 10), showroom.CharacterInPage.Keys.Order());
        Assert.Equal(10, showroom.HorizontalScroll!.PageCount);
        // The requested character 10 stands on page index 9.
        Assert.Equal(9, CurrentPage(showroom));
        Assert.False(showroom.CharacterInPage[10].IsSilhouette);
        Assert.True(PlayShown);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void Finishing_the_tenth_doll_plays_her_appear_effect_without_scrolling_or_revealing()
    {
        // Stage 11 lies beyond the last character, so there is neither a locked page nor anyone to
        // reveal.
        SaveCharacters(10, stage: 11);
        var showroom = Open(new ShowroomController.SceneData { sceneFrom = "Dressroom", characterId = 10, doneCreateDoll = true });
        Assert.Equal(Enumerable.Range(1, 10), showroom.CharacterInPage.Keys.Order());
        Assert.Equal(9, CurrentPage(showroom));
        // The effect for the finished doll still plays, although nothing follows it.
        Assert.True(_screens.Find("AppearEffect").ActiveSelf);
        Assert.All(showroom.CharacterInPage.Values, p => Assert.False(p.IsSilhouette));
        Assert.True(PlayShown);
        Assert.Empty(_screens.Errors);
    }

    /// <summary>
    /// One minute is 1/1440 of a day, so the first two rows lie at 23 hours 59 minutes and 24 hours
    /// 1 minute. The last two keep three days and move the claims across the limit of seven.
    /// </summary>
    public static TheoryData<double, int, bool> BadgeCases() => new()
    {
        { 1 - 1 / 1440.0, 0, false }, // a minute short of a day
        { 1 + 1 / 1440.0, 0, true },  // a minute over
        { 3, 6, true },
        { 3, 7, false },              // every day of the calendar claimed
    };

    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void The_daily_badge_shows_after_more_than_a_day_while_fewer_than_seven_rewards_are_claimed(double daysAgo, int claimed, bool shown)
    {
        // A fixed clock, since with the real one the rows a minute from the limit could shift
        // while the test runs.
        var now = new DateTime(2026, 12, 24, 10, 0, 0);
        User.Now = () => now;
        User.LastTimeLogin = now.AddDays(-daysAgo);
        // Claimed days are counted as the amount of the daily reward item.
        User.AddItem(ShowroomController.DailyRewardItem, claimed);
        Open();
        Assert.Equal(shown, _screens.Find("DailyReward").Transform.Find("Badge")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_daily_reward_and_the_lucky_spin_open_over_the_showroom_and_a_claim_takes_the_badge_away()
    {
        var now = new DateTime(2026, 12, 24, 10, 0, 0);
        User.Now = () => now;
        // Stubs take the place of both popups, so the test decides itself what is claimed and
        // when.
        StubPopup.Register(ShowroomController.DailyRewardSceneName);
        StubPopup.Register(ShowroomController.GachaSceneName);
        var showroom = Open();
        var badge = _screens.Find("DailyReward").Transform.Find("Badge")!.SceneObject;
        // No login time has been set here, and the badge shows.
        Assert.True(badge.ActiveSelf);

        _screens.Tap("DailyReward");
        Assert.True(_screens.RunUntil(() => _screens.Top is StubPopup { Scene: ShowroomController.DailyRewardSceneName }));
        _screens.Settle();
        // The day's reward is claimed while the popup is open.
        User.AddItem(ShowroomController.DailyRewardItem, 1);
        // The last login now equals the clock, so the badge's condition of more than a day no
        // longer holds when the showroom comes back on top.
        User.LastTimeLogin = now;
        Manager.Close();
        Assert.True(_screens.RunUntil(() => _screens.Top == showroom));
        Assert.False(badge.ActiveSelf);

        _screens.Settle();
        _screens.Tap("Gacha");
        Assert.True(_screens.RunUntil(() => _screens.Top is StubPopup { Scene: ShowroomController.GachaSceneName }));
        Assert.Equal(2, Manager.stackCount);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_real_claim_in_the_daily_reward_takes_the_badge_away_and_the_lucky_spin_opens()
    {
        var showroom = Open();
        var badge = _screens.Find("DailyReward").Transform.Find("Badge")!.SceneObject;
        Assert.True(badge.ActiveSelf);
        _screens.Tap("DailyReward");
        Assert.True(_screens.RunUntil(() => _screens.Top is DailyRewardController));
        _screens.Settle();
        _screens.Tap("Day1");
        // The claim shows what it gave; every popup is closed again until the showroom is on top.
        for (var i = 0; i < 5 && _screens.Top != showroom; i++)
        {
            _screens.Settle();
            // Checked again after settling, because the popup may have closed by itself, and Close
            // would then hit the showroom.
            if (_screens.Top != showroom) Manager.Close();
            _screens.RunFor(1f);
        }
        Assert.Same(showroom, _screens.Top);
        // The real claim raises the same item count that the badge reads.
        Assert.Equal(1, User.GetAmountItem(ShowroomController.DailyRewardItem));
        Assert.False(badge.ActiveSelf);

        _screens.Settle();
        _screens.Tap("Gacha");
        Assert.True(_screens.RunUntil(() => _screens.Top is GachaController));
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void The_back_key_is_ignored()
    {
        var showroom = Open();
        _screens.PressBack();
        _screens.RunFor(1f);
        Assert.Same(showroom, _screens.Top);
        Assert.False(showroom.IsDestroyed);
        // The showroom is the bottom screen, so the back key leaves the stack at one.
        Assert.Equal(1, Manager.stackCount);
    }

    [Fact]
    public void Play_logs_the_tap_and_takes_the_character_into_the_makeover_room_under_the_cover_and_leaving_logs_the_visit()
    {
        StubDressroom.Register();
        SaveCharacters(2, stage: 2);
        var cover = new FakeCover();
        ShowroomCover.Current = cover;
        // Analytics is running before the showroom opens, so its Showroom_Show event is among
        // those read at the end.
        StartAnalytics();
        var showroom = Open();
        // The cover hides the change of scene, so the manager's own fade is set to zero.
        Assert.Equal(0f, Manager.SceneFadeDuration);
        // Taken after Open has already waited, so the showroom's own visit began a little earlier.
        var opened = Time.GameTimeExact;

        PageBy(Keys.Right);
        _screens.RunFor(2f);
        _screens.Host.TapKey(Keys.Enter);
        Assert.True(_screens.RunUntil(() => _screens.Top is StubDressroom));
        // Page index 1 was played, and the room receives the character number 2, not the index.
        Assert.Equal(2, ((StubDressroom)_screens.Top!).Received);
        Assert.Equal(1, cover.Shown);
        Assert.True(showroom.IsDestroyed);
        var stayed = Time.GameTimeExact - opened;

        var events = Events();
        Assert.Contains(events, e => e.Name == "Showroom_Show");
        var tap = Assert.Single(events, e => e.Name == "Showroom_Btn_Play_Tap");
        Assert.Equal(2, tap.Parameters.GetProperty("character_id").GetInt64());
        var view = Assert.Single(events, e => e.Name == "Showroom_ScreenView");
        // The logged time may exceed the measured one by up to a second, for the part of the visit
        // that passed inside Open.
        Assert.InRange(view.Parameters.GetProperty("time_sec").GetDouble(), stayed, stayed + 1);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_new_player_taps_play_and_the_makeover_room_opens_for_character_one()
    {
        // No stub is registered here, so the tap leads into the game's own makeover room.
        Open();
        _screens.Tap("Play");
        // The game's transition cover hides the change, and the room takes it down once it has filled.
        Assert.True(LoadingSceneManager.HasInstance && LoadingSceneManager.Instance.HasLoadingScene);
        Assert.True(_screens.RunUntil(() => _screens.Top is DressroomController, 10));
        // The showroom is replaced, not covered: the stack below stays at one.
        Assert.Equal(1, ((DressroomController)_screens.Top!).CharacterId);
        Assert.Equal(1, Manager.stackCount);
        Assert.True(_screens.RunUntil(() => !LoadingSceneManager.Instance.HasLoadingScene, 10), "the cover stayed up");
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_locked_page_is_never_played_by_the_button_or_by_enter()
    {
        StubDressroom.Register();
        var showroom = Open();
        PageBy(Keys.Right);
        Assert.Equal(1, CurrentPage(showroom));
        _screens.Host.TapKey(Keys.Enter);
        _screens.RunFor(0.5f);
        // Calls Play directly, since the button is hidden on a locked page. The method has to
        // refuse by itself.
        showroom.Play();
        _screens.RunFor(0.5f);
        Assert.Same(showroom, _screens.Top);
        // CanPlay takes the page index, so 1 means character 2.
        Assert.False(showroom.CanPlay(1));
    }

    [Fact]
    public void Only_the_dolls_in_view_and_beside_it_pose_and_draw()
    {
        // Stage 6 gives seven pages, enough for dolls that are out of range on both sides.
        SaveCharacters(5, stage: 6);
        var showroom = Open();
        // The enabled flags of the dolls in character order, so an array position equals the page
        // index.
        bool[] Posing() => showroom.CharacterInPage.OrderBy(p => p.Key).Select(p => p.Value.CharacterCosmeticControl.SkeletonGraphic!.Enabled).ToArray();
        // Page 0 has no left neighbour, so two dolls are active.
        Assert.Equal([true, true, false, false, false, false, false], Posing());

        for (var i = 0; i < 3; i++) PageBy(Keys.Right);
        // Three pages on, indices 2, 3 and 4 are active: the one in view and one on either side.
        Assert.Equal([false, false, true, true, true, false, false], Posing());
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void The_backdrop_glides_with_a_drag_on_the_showroom_but_not_under_a_popup()
    {
        Open();
        var pattern = (RectTransform)_screens.Find("Pattern").Transform;
        _screens.Drag("Pages", new Vector2(-60, 0));
        // It glides on after the release, slowing down.
        _screens.RunFor(8f);
        var moved = pattern.AnchoredPosition.X;
        Assert.True(moved < -20, $"the backdrop moved to {moved}");

        _screens.Tap("Setting");
        Assert.True(_screens.RunUntil(() => _screens.Top is SettingController));
        _screens.Settle();
        // The same kind of drag in plain screen coordinates, now with the settings popup on top.
        _screens.Host.Pointer.Drag(new Vector2(270, 200), new Vector2(150, 200), 10);
        _screens.RunFor(1f);
        // Compared with no decimals, so a last trace of the glide does not count as movement.
        Assert.Equal(moved, pattern.AnchoredPosition.X, 0);
    }

    [Fact]
    public void The_mouse_wheel_and_the_arrow_buttons_page()
    {
        SaveCharacters(3, stage: 3);
        var showroom = Open();
        // The first page has nothing before it, so the Previous button is hidden.
        Assert.False(_screens.Find("Window").Transform.Find("Previous")!.SceneObject.ActiveSelf);
        _screens.Host.Pointer.Scroll(-1);
        _screens.RunFor(1f);
        Assert.Equal(1, CurrentPage(showroom));
        // A touchpad's small steps add up to one page.
        for (var i = 0; i < 4; i++)
        {
            // Four steps of -0.3 make -1.2, which must turn one page and not two.
            _screens.Host.Pointer.Scroll(-0.3f);
            _screens.Step();
        }
        _screens.RunFor(1f);
        Assert.Equal(2, CurrentPage(showroom));
        _screens.Host.Pointer.Scroll(1);
        _screens.RunFor(1f);
        Assert.Equal(1, CurrentPage(showroom));

        // From page index 1, two taps reach index 3. With stage 3 there are four pages, so that is
        // the last one and Next disappears.
        _screens.Tap("Next");
        _screens.RunFor(1f);
        _screens.Tap("Next");
        _screens.RunFor(1f);
        Assert.Equal(3, CurrentPage(showroom));
        Assert.False(_screens.Find("Window").Transform.Find("Next")!.SceneObject.ActiveSelf);
        _screens.Tap("Previous");
        _screens.RunFor(1f);
        Assert.Equal(2, CurrentPage(showroom));
    }

    [Fact]
    public void The_settings_and_the_gallery_open_over_the_showroom()
    {
        var showroom = Open();
        _screens.Tap("Setting");
        Assert.True(_screens.RunUntil(() => _screens.Top is SettingController));
        _screens.Settle();
        Assert.Equal(2, Manager.stackCount);
        _screens.PressBack();
        Assert.True(_screens.RunUntil(() => _screens.Top == showroom));
        _screens.Settle();

        _screens.Tap("Gallery");
        Assert.True(_screens.RunUntil(() => _screens.Top is GalleryController));
        Assert.Equal(2, Manager.stackCount);

        // Once the gallery's panel is up it hides the dolls, which stop posing and drawing; they are back as it closes.
        var doll = showroom.CharacterInPage[1].CharacterCosmeticControl.SkeletonGraphic!;
        // The gallery is already the top screen, but its panel is still opening and the dolls can
        // be seen behind it.
        Assert.True(doll.Enabled);
        _screens.Settle();
        Assert.False(doll.Enabled);
        Manager.Close();
        _screens.Step(SceneAnimation.WAIT_ANIM_FRAME - 1); // before the panel starts to shrink
        Assert.True(doll.Enabled);
        Assert.True(_screens.RunUntil(() => _screens.Top == showroom));
        Assert.True(doll.Enabled);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void The_debug_tools_show_in_debug_mode_and_move_the_login_back_show_the_stored_texts_and_clean_the_data()
    {
        var now = new DateTime(2026, 12, 24, 10, 0, 0);
        User.Now = () => now;
        // A login at the present moment keeps the badge hidden at the start.
        User.LastTimeLogin = now;
        var showroom = Open();
        Assert.False(_screens.Find("DailyReward").Transform.Find("Badge")!.SceneObject.ActiveSelf);
        Assert.False(_screens.Find("Window").Transform.Find("DebugPanel")!.SceneObject.ActiveSelf);
        _screens.Tap("DebugMode");
        Assert.True(_screens.Find("DebugPanel").ActiveSelf);

        _screens.Tap("Back1Day");
        Assert.Equal(now.AddDays(-1), User.LastTimeLogin);
        // The tap must also rewrite the stored text, which holds the time with the month first.
        Assert.Contains("\"lastTimeLogin\":\"12/23/2026 10:00:00\"", Prefs.GetString(User.USER_DATA));

        // Deliberately incomplete JSON: the debug view has to show the stored text as it is, not a
        // version filled up with defaults.
        Prefs.SetString(UserSetting.Setting, "{\"Music\":true}");
        _screens.Tap("ShowUserData");
        Assert.Equal("User data :\n" + Prefs.GetString(User.USER_DATA) + "\n------------------------\nUser setting :\n{\"Music\":true}",
            _screens.Find<Blushbox.Engine.UI.Label>("UserData/Text").Text);

        _screens.Tap("CleanData");
        Assert.False(Prefs.HasKey(User.USER_DATA));
        Assert.False(Prefs.HasKey(UserSetting.Setting));
        Assert.True(_screens.Host.QuitRequested);
        // Clearing must reach the file as well, because the game has been asked to quit.
        using (var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(_screens.DataFolder, "prefs.json"))))
            Assert.Empty(stored.RootElement.GetProperty("entries").EnumerateObject());

        // A first claim's time is the smallest date-time: a day back stays there.
        User.LastTimeLogin = DateTime.MinValue;
        // Taking a day from the smallest date-time would throw in .NET, so the tool has to leave
        // it alone.
        showroom.DebugBack1Day();
        Assert.Equal(DateTime.MinValue, User.LastTimeLogin);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_save_with_a_gap_or_without_a_stage_still_keeps_every_page_on_its_number()
    {
        SaveCharacters(3, stage: 3);
        // Now there are two records but the highest is 3. Numbering pages by the count of records
        // would put character 3 on page 2.
        User.CharacterDatas.Remove("2");
        var showroom = Open();
        // Two records (1 and 3): character 2 is shown in her default look on page 2, character 3 on page 3.
        Assert.Equal([1, 2, 3, 4], showroom.CharacterInPage.Keys.Order());
        Assert.Equal(2, showroom.CharacterInPage[2].CharacterId);
        Assert.Equal(3, showroom.CharacterInPage[3].CharacterId);
        Assert.Same(User.CharacterDatas["3"], showroom.CharacterInPage[3].CharacterData);
        Assert.True(showroom.CharacterInPage[4].IsSilhouette);
        Assert.Equal(4, showroom.HorizontalScroll!.PageCount);
        Assert.Empty(_screens.Errors);
    }

    [Fact]
    public void A_save_without_a_stage_offers_the_first_character()
    {
        // Stage 0 is treated like stage 1: the first character can be played and the second is
        // locked.
        User.StageId = 0;
        var showroom = Open();
        Assert.Equal([1, 2], showroom.CharacterInPage.Keys.Order());
        Assert.True(showroom.CanPlay(0));
        Assert.True(PlayShown);
        Assert.Empty(_screens.Errors);
    }

    /// <summary>
    /// Touches the FirebaseManager instance, then steps frames until it is ready. The limit is ten
    /// seconds of real time, and the short sleep leaves room for work outside the frame loop.
    /// </summary>
    private void StartAnalytics()
    {
        Assert.NotNull(FirebaseManager.instance);
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!FirebaseManager.FirebaseReady)
        {
            Assert.True(DateTime.UtcNow < until, "analytics did not get ready");
            _screens.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Reads the events back from the files in the host's data folder.
    /// </summary>
    private List<(string Name, JsonElement Parameters)> Events() => AnalyticsEvents.Read(_screens.DataFolder);

    /// <summary>
    /// Counts how often the cover is shown and hidden. IsDone changes when a test sets it, so the
    /// test controls when the showroom may go on.
    /// </summary>
    private sealed class FakeCover : ITransitionCover
    {
        public bool HasLoadingScene { get; set; }
        public bool IsDone { get; set; }
        public int Shown, Hidden;
        public void Show() { Shown++; HasLoadingScene = true; }
        public void Hide() { Hidden++; HasLoadingScene = false; }
    }

    /// <summary>Stands in for a popup of another part of the game.</summary>
    private sealed class StubPopup : Controller
    {
        /// <summary>
        /// Set while the scene is built, so one class can stand for several scenes and a test can
        /// tell them apart by name.
        /// </summary>
        public string Scene = "";
        public override string SceneName() => Scene;

        public static void Register(string scene) => Scenes.Register(scene, _ =>
            UiKit.Canvas(scene).AddComponent<StubPopup>(p => p.Scene = scene));
    }

    /// <summary>Stands in for the makeover room: takes the character number it is opened with.</summary>
    private sealed class StubDressroom : Controller
    {
        public int? Received;
        public override string SceneName() => ShowroomController.DressroomSceneName;
        /// <summary>
        /// Data that is not an int becomes null, so a wrong payload fails the comparison in the
        /// test and does not throw here.
        /// </summary>
        public override void OnActive(object? data) => Received = data as int?;

        public static void Register() => Scenes.Register(ShowroomController.DressroomSceneName, _ =>
            UiKit.Canvas("Dressroom").AddComponent<StubDressroom>());
    }
}

/// <summary>The showroom in a build that has none of the screens it opens.</summary>
public class ShowroomAloneTests : IDisposable
{
    private readonly TempFolder _data = new("blushbox-showroom-alone");
    /// <summary>
    /// Field initialisers run before the constructor body, so messages from the host's start are
    /// captured too.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host;

    public ShowroomAloneTests()
    {
        // What follows is everything this build knows: shared objects and the showroom scene. The
        // four screens behind its doors are left out.
        _host = new HeadlessHost(_data.Path);
        CharacterTemplates.Register();
        ManagerObjectTemplate.Register();
        AudioManagerTemplate.Register();
        FirebaseManagerTemplate.Register();
        Scenes.Register(ShowroomController.SHOWROOM_SCENE_NAME, _ => ShowroomScene.Build());
    }

    public void Dispose()
    {
        // The host goes first, since it works in the data folder and may still log while closing.
        // The folder is deleted last.
        _host.Dispose();
        _log.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void Doors_and_play_towards_screens_missing_from_the_build_are_reported_and_leave_the_showroom_usable()
    {
        Manager.Load(ShowroomController.SHOWROOM_SCENE_NAME);
        Assert.True(_host.RunUntil(() => Manager.TopController() is ShowroomController { IsReady: true }));
        var showroom = (ShowroomController)Manager.TopController()!;
        _host.RunFor(0.5f);
        var window = showroom.Transform.Find("Window")!;
        foreach (var door in new[] { "TopBar/Gallery", "TopBar/DailyReward", "TopBar/Gacha", "Play" })
        {
            UiDriver.Tap(_host, window.Find(door)!.SceneObject);
            _host.RunFor(0.5f);
            // A door without a screen must leave the showroom on top, so the next door in the list
            // can be tried from the same place.
            Assert.Same(showroom, Manager.TopController());
            Assert.False(Manager.IsActiveShield(), $"the shield stayed up after {door}");
        }
        // Play leads to "Dressroom", the others to scenes named like their buttons.
        foreach (var scene in new[] { "Gallery", "DailyReward", "Gacha", "Dressroom" })
            Assert.Contains($"The screen '{scene}' is not available yet", _log.Of(LogType.Warning));
        // Still usable: the pages turn.
        _host.TapKey(Microsoft.Xna.Framework.Input.Keys.Right);
        _host.RunFor(1f);
        Assert.Equal(1, showroom.HorizontalScroll!.CurrentPage);
        // A missing screen is reported as a warning, so the error list stays empty.
        Assert.Empty(_log.Errors);
    }
}

