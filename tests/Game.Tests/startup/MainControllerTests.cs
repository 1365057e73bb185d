/*
 * Drives the game's start-up on a virtual clock and checks its order, waits and choices. A test
 * builds a StartupHost with the remote values it needs, seeds saved preferences or user state,
 * calls Start, and then steps the screens until a condition holds. Results are read back from the
 * recorded ad calls with their times, the opened screens, the log and the preferences. Seeding
 * falls between building the host and Start, because the start-up reads those values as it runs.
 * Preferences, user state and the list of opened stub screens are reached through static members,
 * so they are shared state rather than locals of a test.
 */
using System.Text.Json;
using Blushbox.Engine;
using NV.View;

namespace Blushbox.Game.Tests.Startup;

/// <summary>The start-up's order, waits and choices, on the virtual clock.</summary>
public class MainControllerTests
{
    /// <summary>
    /// Ad type 1 leads to the app-open kind, which is why tests using these values look for calls
    /// marked (app-open).
    /// </summary>
    private static readonly object NoPolicy = new { show_policy = false, open_ad_type = 1 };

    /// <summary>
    /// Reads event names in the order they were written, one JSON object per line. A missing file
    /// gives an empty array, so a test expecting an event fails on its assertion rather than on a
    /// file error; a line without a name throws.
    /// </summary>
    private static string[] Events(StartupHost run)
    {
        var file = Path.Combine(run.Screens.DataFolder, "analytics_events.jsonl");
        return !File.Exists(file) ? [] : File.ReadAllLines(file)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("name").GetString()!).ToArray();
    }

    [Fact]
    public void The_first_launch_shows_no_opening_ad_counts_one_launch_and_enters_the_showroom_after_the_bar()
    {
        using var run = new StartupHost(NoPolicy);
        User.StageId = 3;
        run.Start();
        Assert.False(run.Ads.ResumeAds);

        var entered = run.RunUntilEntered();

        // The bar needs three seconds to reach six tenths and one more to reach nine tenths, so
        // play cannot open before 4.0; the extra 0.4 leaves room for frames and short waits.
        Assert.InRange(entered, 4.0f, 4.4f);
        Assert.Equal(1, Prefs.GetInt(Const.PREF_OPEN_COUNT));
        Assert.False(run.Main!.showOpenAds);
        Assert.DoesNotContain(run.Ads.Calls, c => c.Contains("OpeningAd"));
        // Services in their order, play set up last.
        var order = new[] { "WhenPlacementsReady", "AddLoadingToggle", "Initialize", "ConsentRoutine", "PreloadForPlay", "SetResumeAds(True)", "ShowBanner" }
            .Select(run.Ads.IndexOf).ToArray();
        // Must come with the sort check below: a missing first call would give -1, and -1, 2, 3 is
        // still in ascending order.
        Assert.DoesNotContain(-1, order);
        Assert.Equal(order.OrderBy(i => i), order);
        Assert.Equal(1f, run.Main._sliderImg!.FillAmount);
        // The showroom's play button needs the transition cover: the start-up has placed it by now.
        Assert.True(LoadingSceneManager.HasInstance);

        // Entering play only starts the change of screen, so the clock has to run on before the
        // opened screen is recorded.
        run.Screens.RunUntil(() => StubScreen.Opened.Count > 0);
        var (scene, data) = Assert.Single(StubScreen.Opened);
        Assert.Equal("Showroom", scene);
        var request = Assert.IsType<ShowroomController.SceneData>(data);
        Assert.Equal(3, request.characterId);
        Assert.Equal("Main", request.sceneFrom);
        Assert.Equal(LoadingController.LOADING_SCENE_NAME, Manager.LoadingSceneName);
        Assert.Equal(0.7f, Manager.ShieldColor.A, 3);
        Assert.Contains("Main_Show", Events(run));
        Assert.Contains("screen_view", Events(run));
        Assert.Equal(1, Blushbox.Platform.PlatformServices.Social.Activations);
        Assert.Equal("Background", AudioManager.Instance.m_BgmSource.Clip?.Name);
        Assert.Empty(run.Screens.Errors);
    }

    [Fact]
    public void The_splash_shows_the_first_doll_in_her_default_look_idling()
    {
        using var run = new StartupHost(NoPolicy);
        run.Start();
        run.Screens.Step(3);
        var look = Scenes.FindObjectOfType<SplashDoll>()!.Look!;
        var defaults = CharacterItemsSetting.Instance.DefaultItems.Values.ToHashSet();
        Assert.Equal(1, look.CharacterData.id);
        // Comparing sets ignores the order of the categories and looks only at which items are
        // worn.
        Assert.Equal(defaults, look.CharacterData.equipCategories.Values.Select(e => e.itemId).ToHashSet());
        Assert.Equal("idle", look.GetComponent<CharacterAnimControl>()!.CurrentAnimLoop);
        Assert.Empty(run.Screens.Errors);
    }

    [Fact]
    public void The_bar_fills_to_six_tenths_in_three_seconds_and_nine_tenths_a_second_later()
    {
        using var run = new StartupHost(NoPolicy);
        var main = run.Start();
        run.Screens.RunFor(1.5f);
        // An even fill would stand at 0.3 here. The wide range accepts an eased curve but rejects
        // a bar that jumps or has not moved.
        Assert.InRange(main._sliderImg!.FillAmount, 0.1f, 0.55f);
        // RunUntil returns false when the condition is not met in time, so the assertion turns a
        // stalled bar into a failure.
        Assert.True(run.Screens.RunUntil(() => main._sliderImg.FillAmount >= 0.6f));
        Assert.InRange(run.Elapsed, 2.95f, 3.1f);
        Assert.False(main.EnteredGameplay);
        Assert.True(run.Screens.RunUntil(() => main._sliderImg.FillAmount >= 0.9f));
        Assert.InRange(run.Elapsed, 3.95f, 4.1f);
        Assert.True(main._canEnterGame);
        // Play opens in the frame the bar is done, not a polling step later.
        Assert.True(main.EnteredGameplay);
    }

    /// <summary>
    /// Type 2 selects the interstitial and 1 the app-open ad; 7 shows that an unlisted number falls
    /// back to app-open.
    /// </summary>
    [Theory]
    [InlineData(2, "interstitial")]
    [InlineData(1, "app-open")]
    [InlineData(7, "app-open")]
    public void A_later_launch_preloads_the_opening_ad_and_shows_it_before_play(int openAdType, string kind)
    {
        using var run = new StartupHost(new { show_policy = false, open_ad_type = openAdType });
        // Four earlier launches make this the fifth, so the first-launch exemption from the
        // opening ad does not apply.
        Prefs.SetInt(Const.PREF_OPEN_COUNT, 4);
        run.Ads.OpeningAdShowsFor = 2f;
        run.Start();

        var entered = run.RunUntilEntered();

        Assert.Equal(5, Prefs.GetInt(Const.PREF_OPEN_COUNT));
        Assert.Equal(1, run.Ads.Count($"PreloadOpeningAd({kind})"));
        Assert.Equal(1, run.Ads.Count($"ShowOpeningAd({kind})"));
        Assert.True(run.Ads.IndexOf($"PreloadOpeningAd({kind})") < run.Ads.IndexOf($"ShowOpeningAd({kind})"));
        Assert.True(run.Ads.IndexOf("OpeningAdClosed") < run.Ads.IndexOf("PreloadForPlay"));
        // The ad is shown once the bar is through, and play follows its close.
        Assert.InRange(run.Ads.TimeOf($"ShowOpeningAd({kind})"), 4.0f, 4.4f);
        // The ad opens at about 4.0 and stays up for 2 seconds, so play follows from 6.0 on.
        Assert.InRange(entered, 6.0f, 6.5f);
        Assert.Equal(1, run.Ads.Count("PreloadForPlay"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void With_the_games_own_ads_a_later_launch_shows_the_opening_ad_and_play_follows_its_close(int openAdType)
    {
        // With realAds the game's own ads manager runs, so this test watches the overlay on screen
        // instead of the recorded calls. The placements let the opening ad be served.
        using var run = new StartupHost(new { show_policy = false, open_ad_type = openAdType, ads_placement_config_2 = Placements }, realAds: true);
        Prefs.SetInt(Const.PREF_OPEN_COUNT, 1);
        run.Start();
        // Looked up afresh on each call because the overlay may not exist yet while the start-up
        // is still running.
        static Blushbox.Platform.Ads.HouseAdOverlay? Overlay() => Blushbox.Platform.PlatformServices.Ads.Overlay;

        // Entering play also ends the wait, so a skipped ad fails at the next assertion at once
        // instead of using up the 20 seconds.
        run.Pump(() => Overlay()?.FullscreenOpen == true || run.Main!.EnteredGameplay, 20);
        var overlay = Overlay()!;
        Assert.True(overlay.FullscreenOpen, "the opening ad is on screen");
        Assert.InRange(run.Elapsed, 4.0f, 4.6f);
        Assert.False(run.Main!.EnteredGameplay);

        // The close button appears only after a while; the test waits for it as a player would,
        // and play must stay shut until the ad is closed.
        run.Pump(() => overlay.CloseButtonVisible, 10);
        overlay.CloseFullscreen();
        run.Pump(() => run.Main.EnteredGameplay, 10);
        run.Pump(() => AdsManager.instance!.IsShowingBanner, 10);
        Assert.True(Corvane.AdsMediation.ShowAdOnAppResume.overrideShowAdOnResume);
        Assert.DoesNotContain(run.Screens.Errors, e => e.Contains("Show Open Ad failed"));
    }

    /// <summary>Every placement shown, on the one network.</summary>
    private static readonly object Placements = new
    {
        placements = new[] { 101, 201, 301, 302, 401, 402 }.Select(id => new { placementID = id, show = true, priority = new[] { 5 }, timeBetweenShow = 0 }),
    };

    [Fact]
    public void An_opening_ad_that_does_not_load_within_five_seconds_is_left_out()
    {
        using var run = new StartupHost(NoPolicy);
        Prefs.SetInt(Const.PREF_OPEN_COUNT, 1);
        // Null means the ad never finishes loading, so only the time limit can let the start-up go
        // on.
        run.Ads.OpeningAdLoadsAfter = null;
        run.Start();

        var entered = run.RunUntilEntered();

        // 0.1 s, about 2 s for analytics, then the 5 s for the ad.
        Assert.InRange(entered, 7.0f, 7.6f);
        Assert.DoesNotContain(run.Ads.Calls, c => c.StartsWith("ShowOpeningAd"));
        // Runs well past the entry to show that nothing left over from the abandoned ad enters
        // play a second time.
        run.Screens.RunFor(10f);
        Assert.Equal(1, run.Ads.Count("PreloadForPlay"));
        Assert.Single(StubScreen.Opened);
    }

    [Theory]
    [InlineData(true, 2.0f, 2.35f)]
    [InlineData(false, 3.0f, 3.35f)]
    public void Analytics_is_waited_for_at_least_about_two_and_at_most_about_three_seconds(bool analytics, float from, float to)
    {
        using var run = new StartupHost(analytics ? NoPolicy : null, analytics);
        // The case without analytics also has no remote values. A stored acceptance keeps the
        // policy gate out of the run whatever show_policy then resolves to.
        Prefs.SetInt(PolicyController.ACCEPT_POLICY, 1);
        run.Start();
        run.RunUntilEntered();

        // Measured between two recorded calls rather than from Start, so the short delay before
        // the services begin does not count towards the wait.
        Assert.InRange(run.Ads.TimeOf("ConsentRoutine") - (run.Ads.TimeOf("WhenPlacementsReady")), from, to);
        Assert.Equal(analytics, run.Main!.firebaseCallbackSuccess);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ads_manager_starts_before_consent_unless_the_form_must_be_shown(bool formRequired)
    {
        using var run = new StartupHost(NoPolicy);
        Prefs.SetInt(Const.PREF_OPEN_COUNT, 2);
        run.Ads.FormRequired = formRequired;
        run.Ads.ConsentSeconds = 1.5f;
        var main = run.Start();
        run.RunUntilEntered();

        var initialize = run.Ads.IndexOf("Initialize");
        // One comparison covers both cases: with a required form Initialize must come after
        // ConsentDone, otherwise before it. The 1.5 seconds of consent keep the two moments well
        // apart.
        Assert.Equal(formRequired, initialize > run.Ads.IndexOf("ConsentDone"));
        Assert.Equal(1, run.Ads.Count("Initialize"));
        Assert.True(run.Ads.IndexOf("PreloadOpeningAd(app-open)") > initialize);

        // A repeated call must change nothing; a second Initialize or preload would raise the
        // counts to 2.
        main.PostInitialize();
        Assert.Equal(1, run.Ads.Count("Initialize"));
        Assert.Equal(1, run.Ads.Count("PreloadOpeningAd(app-open)"));
    }

    [Fact]
    public void The_policy_gate_holds_the_start_until_accepted_and_is_not_shown_again()
    {
        using (var run = new StartupHost(new { show_policy = true }))
        {
            run.Start();
            Assert.True(run.Screens.RunUntil(() => run.PolicyOnTop, 4f));
            Assert.InRange(run.Elapsed, 3.0f, 3.3f);
            run.Screens.Settle();
            // Neither 20 seconds of waiting nor the back button may dismiss the gate; only the
            // Accept tap lets the bar continue.
            run.Screens.RunFor(20f);
            run.Screens.PressBack();
            Assert.True(run.PolicyOnTop);
            Assert.False(run.Main!.EnteredGameplay);

            run.Screens.Tap("Accept");
            var accepted = run.Elapsed;
            var entered = run.RunUntilEntered();

            // The gate stops the bar at six tenths, so the last stretch of about one second is
            // still to run after the tap.
            Assert.InRange(entered - accepted, 0.9f, 1.3f);
            // Looks in the saved file itself, because an acceptance held only in memory would be
            // lost by the next launch.
            Assert.Contains("\"ACCEPT_POLICY\"", File.ReadAllText(Prefs.FilePath!));
            Assert.Contains("Policy_Btn_Accept_Tap", Events(run));
            Assert.Empty(run.Screens.Errors);
        }
    }

    [Fact]
    public void Offline_at_the_start_the_policy_waits_for_the_connection_so_its_return_cannot_close_it_unanswered()
    {
        using var run = new StartupHost(new { show_policy = true, is_require_internet = true });
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        try
        {
            // The loss is noticed before the bar reaches the gate.
            new SceneObject(nameof(CheckNoInternet)).AddComponent<CheckNoInternet>(w => w.timer = 2.5f);
            run.Start();
            Assert.True(run.Screens.RunUntil(() => run.Screens.Top is CheckNoInternetController, 2));
            // Six seconds is past the moment when the gate would normally open, at about three. A
            // stack count of 1 shows that the policy was not laid over or under the connection
            // screen.
            run.Screens.RunFor(6f);
            Assert.IsType<CheckNoInternetController>(run.Screens.Top);
            Assert.Equal(1, Manager.stackCount);

            App.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
            Assert.True(run.Screens.RunUntil(() => run.PolicyOnTop, 5));
            run.Screens.Settle();
            Assert.Equal(1, Manager.stackCount);
            Assert.DoesNotContain(Scenes.LoadedScenes, s => s.Name == CheckNoInternetController.CHECKNOINTERNET_SCENE_NAME);
            run.Screens.Tap("Accept");
            run.RunUntilEntered();
        }
        finally { App.ReachabilityOverride = null; }
    }

    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, false)]
    [InlineData(true, 0, true)]
    public void The_policy_gate_is_shown_only_when_asked_for_and_not_yet_accepted(bool showPolicy, int accepted, bool shown)
    {
        using var run = new StartupHost(new { show_policy = showPolicy });
        // Zero leaves the key unwritten, which is the state of a player who has never been asked.
        if (accepted != 0) Prefs.SetInt(PolicyController.ACCEPT_POLICY, accepted);
        run.Start();
        var sawPolicy = false;
        // The flag keeps the sighting once made and ends the run. Nobody taps Accept, so a shown
        // gate also means that play was not entered, while without a gate six seconds are enough
        // to enter.
        run.Screens.RunUntil(() => (sawPolicy |= run.PolicyOnTop) || run.Main!.EnteredGameplay, 6f);
        Assert.Equal(shown, sawPolicy);
        Assert.Equal(!shown, run.Main!.EnteredGameplay);
    }

    [Theory]
    [InlineData(null, "Showroom")]
    [InlineData("", "Showroom")]
    [InlineData("2_3", "Dressroom")]
    public void The_save_chooses_the_makeover_room_or_the_showroom(string? currentStep, string expected)
    {
        using var run = new StartupHost(NoPolicy);
        User.StageId = 4;
        User.CurrentStep = currentStep;
        run.Start();
        run.RunUntilEntered();
        run.Screens.RunUntil(() => StubScreen.Opened.Count > 0);

        var (scene, data) = Assert.Single(StubScreen.Opened);
        Assert.Equal(expected, scene);
        // The two rooms take different data: the makeover room gets the bare stage number, the
        // showroom a request object carrying it as characterId.
        if (expected == "Dressroom") Assert.Equal(4, data);
        else Assert.Equal(4, Assert.IsType<ShowroomController.SceneData>(data).characterId);
    }

    [Fact]
    public void A_next_screen_the_build_does_not_have_leaves_the_splash_up_with_a_word_instead_of_a_black_curtain()
    {
        using var run = new StartupHost(NoPolicy);
        var main = run.Start();
        // Replaced after Start but before the bar is through, which works because the scene name
        // is only used when play is entered.
        main._showroomScene = "NotBuilt";
        run.RunUntilEntered();
        run.Screens.RunFor(2f);

        Assert.Contains(run.Screens.Errors, e => e.Contains("cannot open 'NotBuilt'"));
        Assert.True(main.Exists());
        Assert.Equal("This build has nothing to play yet", main._caption!.Text);
        // A manager left in the loading state would keep the curtain over the splash, so the
        // failed opening has to end that state too.
        Assert.NotEqual(ManagerObject.State.SCENE_LOADING, Manager.Object!.GetState());
    }

    [Fact]
    public void A_makeover_in_progress_resumes_in_the_games_own_makeover_room()
    {
        using var run = new StartupHost(NoPolicy, stubs: false);
        User.StageId = 2;
        // Any non-empty step chooses the makeover room. This one cannot be read as a step, and the
        // room must still open without logging errors.
        User.CurrentStep = "not a step";
        run.Start();
        run.RunUntilEntered();

        Assert.True(run.Screens.RunUntil(() => run.Screens.Top is DressroomController, 5));
        run.Screens.Settle();
        Assert.Empty(run.Screens.Errors);
    }

    [Fact]
    public void Play_is_entered_once_whichever_path_asks()
    {
        using var run = new StartupHost(NoPolicy);
        var main = run.Start();
        run.RunUntilEntered();
        // Asks again directly after the normal path has already entered; the second request must
        // neither preload nor open anything.
        main.PreloadAdsAndEnterGameplay();
        run.Screens.RunFor(2f);
        Assert.Equal(1, run.Ads.Count("PreloadForPlay"));
        Assert.Single(StubScreen.Opened);
    }

    [Fact]
    public void Remote_values_reach_the_ads_the_watcher_and_the_wrapper_once_the_placements_are_set_up()
    {
        using var run = new StartupHost(new { show_policy = false, time_between_inter_sec = 40, is_require_internet = false, timeout_load_inter = 7, timeout_load_reward = 9 });
        run.Start();
        run.Screens.Step(12);
        // These are the values before the remote ones arrive. They must hold until the placements
        // callback runs, which the test invokes by hand below.
        Assert.Equal(15f, run.Ads.InterstitialGap);
        Assert.True(CheckNoInternet.rmcfRequireInternet);

        run.Ads.PlacementsReady!();

        Assert.Equal(40f, run.Ads.InterstitialGap);
        Assert.False(CheckNoInternet.rmcfRequireInternet);
        Assert.Equal((7f, 9f), run.Ads.Timeouts);
    }

    [Fact]
    public void Wrong_types_for_the_start_up_keys_are_logged_and_their_defaults_stand()
    {
        using var run = new StartupHost(new
        {
            show_policy = "yes", open_ad_type = "two", time_between_inter_sec = "soon", is_require_internet = 5,
            timeout_load_inter = -3, timeout_load_reward = new { seconds = 5 },
        });
        Prefs.SetInt(Const.PREF_OPEN_COUNT, 3);
        run.Start();
        run.Ads.PlacementsReady!();
        run.RunUntilEntered();

        // The fallback of 20 differs from the 15 seen before the callback, so this also proves
        // that the callback ran and applied a default. The timeout of -3 is a number but is
        // refused for its range.
        Assert.Equal(20f, run.Ads.InterstitialGap);
        Assert.True(CheckNoInternet.rmcfRequireInternet);
        Assert.Equal((5f, 5f), run.Ads.Timeouts);
        Assert.Equal(1, run.Ads.Count("ShowOpeningAd(app-open)"));
        var warnings = run.Screens.Log.Of(LogType.Warning).ToList();
        // Exactly one warning per key: a silent fallback and a repeated complaint both fail.
        foreach (var key in new[] { "show_policy", "open_ad_type", "time_between_inter_sec", "is_require_internet", "timeout_load_inter", "timeout_load_reward" })
            Assert.Single(warnings, w => w.StartsWith($"Remote value '{key}'"));
        Assert.Empty(run.Screens.Errors);
    }

    [Theory]
    [InlineData("string")]
    [InlineData("float")]
    [InlineData("negative")]
    public void A_corrupt_launch_count_is_logged_and_counted_from_zero(string kind)
    {
        using var run = new StartupHost(NoPolicy);
        if (kind == "string") Prefs.SetString(Const.PREF_OPEN_COUNT, "lots");
        else if (kind == "float") Prefs.SetFloat(Const.PREF_OPEN_COUNT, 2.5f);
        else Prefs.SetInt(Const.PREF_OPEN_COUNT, -4);
        run.Start();
        run.RunUntilEntered();

        // Each bad value counts as zero and this launch makes it 1. Carrying -4 on would give -3,
        // and rounding 2.5 down would give 3. Counted as a first launch, it shows no opening ad.
        Assert.Equal(1, Prefs.GetInt(Const.PREF_OPEN_COUNT));
        Assert.False(run.Main!.showOpenAds);
        Assert.Contains(run.Screens.Log.Of(LogType.Warning), w => w.Contains("'OPEN_COUNT'"));
    }

    [Fact]
    public void A_corrupt_acceptance_is_logged_and_the_policy_asked_again()
    {
        using var run = new StartupHost(new { show_policy = true });
        // Text where a number is expected must not pass for consent, so the gate opens as if
        // nothing had been stored.
        Prefs.SetString(PolicyController.ACCEPT_POLICY, "yes");
        run.Start();
        Assert.True(run.Screens.RunUntil(() => run.PolicyOnTop, 5f));
        Assert.Contains(run.Screens.Log.Of(LogType.Warning), w => w.Contains("'ACCEPT_POLICY'"));
    }
}
