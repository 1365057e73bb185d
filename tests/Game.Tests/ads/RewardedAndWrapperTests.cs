/*
 * Follows rewarded, interstitial, app-open and banner ads through the manager and the mediation
 * wrapper, over a network whose latency, fill and display failures are set per test. Most tests
 * start the ads, attach lists to callbacks and static events, let host time pass and compare what
 * was collected, often including its order. Calls to AdsManager exercise the whole flow with
 * overlay and flags; calls to MAXAdsWrapper.instance go beneath it to reach polling, time-outs and
 * ad states. Simulated latency against the configured time-out decides which of the two answers
 * first.
 */
using Blushbox.Engine;
using Blushbox.Platform;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;

namespace Blushbox.Game.Tests.Ads;

/// <summary>The rewarded flow and the mediation wrapper over the seeded house-ad network.</summary>
public class RewardedAndWrapperTests
{
    /// <summary>Records the rewarded flow's reports and the overlay in the order they happen.</summary>
    private static List<string> Trace()
    {
        // The overlay handler is assigned and so replaces whatever was set, while the other hooks
        // are added to. Sharing one list is what lets a test compare the order between the
        // overlay, the hooks and its own callback.
        var trace = new List<string>();
        AdsManager.onToggleLoading = on => trace.Add(on ? "overlay on" : "overlay off");
        AdsManager.OnRewardAdClosedEvent += (p, r) => trace.Add($"closed event {p} {r.type} {r.message}");
        AdsManager.onAdLoadFailed += (m, p) => trace.Add($"load failed hook {m} {p}");
        AdsManager.showErrorMessage += (r, p) => trace.Add($"show error hook {r.type} {p}");
        return trace;
    }

    private static void Close(AdsRun run) => PlatformServices.Ads.Overlay!.CloseFullscreen();

    [Fact]
    public void Offline_the_reward_fails_at_once_and_reports_in_order()
    {
        using var run = new AdsRun();
        // The ads are brought up while still online; reachability is cut afterwards, so the
        // failure belongs to the reward call and not to initialisation.
        run.StartAds();
        var trace = Trace();
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        AdsManager.Reward(AdPlacement.Reward_Common, r => trace.Add($"cb {r.type} {r.message}"));
        run.Seconds(0.1f);
        // The exact sequence matters: the caller hears first, then the closed event, and the
        // overlay is down before the two failure hooks run, so a message shown from a hook is not
        // covered by it.
        Assert.Equal([
            "overlay on", "overlay on",
            "cb LoadFailed No Internet connection",
            "closed event 201 LoadFailed No Internet connection",
            "overlay off",
            "load failed hook No Internet connection 201",
            "show error hook LoadFailed 201",
        ], trace);
        Assert.False(AdsManager.instance!.ShowingRewardAd);
    }

    [Fact]
    public void A_hidden_placement_reads_disabled_even_online()
    {
        using var run = new AdsRun();
        var manager = run.StartAds();
        // The record and the hide check are put in place by hand instead of through a fetched
        // document. Records are keyed by the placement number as text, so the key must agree with
        // placementID.
        RemoteConfigAdsPlacement.instance!.configData = new() { ["201"] = new RemoteConfigAdsPlacementData { placementID = 201, show = false, priority = [5] } };
        manager.configPlacementHideAds += RemoteConfigAdsPlacement.instance.CheckHideAds;
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Reward_Common, results.Add);
        run.Seconds(0.1f);
        Assert.Equal("Disabled", Assert.Single(results).message);
    }

    /// <summary>
    /// The ad lasts 3 seconds: waiting 3.5 before the close yields Finished, waiting 1 yields
    /// Canceled.
    /// </summary>
    [Theory]
    [InlineData(true, "Finished")]
    [InlineData(false, "Canceled")]
    public void Watching_to_the_end_finishes_and_closing_early_cancels_without_failure_hooks(bool watch, string expected)
    {
        using var run = new AdsRun(rewardedSeconds: 3);
        run.StartAds();
        var trace = Trace();
        var asBool = new List<bool>();
        AdsManager.Reward(AdPlacement.Reward_Common, r => trace.Add($"cb {r.type}"));
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        Assert.True(AdsManager.instance!.ShowingRewardAd);
        Assert.True(AdsManager.loadingActive);
        run.Seconds(watch ? 3.5f : 1);
        Close(run);
        Assert.True(run.Until(() => trace.Any(t => t.StartsWith("cb"))));
        // The callback comes before the closed event and the overlay going off, so a few more
        // frames are needed before the trace is complete.
        run.Seconds(0.1f);
        // The full list also proves that no failure hook ran, even for the cancelled case. The
        // space at the end of the closed entry is there because the message is empty.
        Assert.Equal(["overlay on", "overlay on", $"cb {expected}", $"closed event 201 {expected} ", "overlay off"], trace);
        Assert.False(AdsManager.instance.ShowingRewardAd);

        // Repeats the flow through the overload that takes a bool, where Finished becomes true and
        // Canceled false. It also shows that a second reward can start once the first has ended.
        AdsManager.Reward(asBool.Add, AdPlacement.Reward_Common);
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        run.Seconds(watch ? 3.5f : 1);
        Close(run);
        Assert.True(run.Until(() => asBool.Count == 1));
        Assert.Equal([watch], asBool);
    }

    [Fact]
    public void A_load_without_fill_fails_with_the_networks_text_and_both_hooks()
    {
        using var run = new AdsRun(fillRate: 0);
        run.StartAds();
        var trace = Trace();
        AdsManager.Reward(AdPlacement.Reward_Common, r => trace.Add($"cb {r.type} {r.message}"));
        // Waits for the entry expected last, so the whole sequence is there when it is compared.
        Assert.True(run.Until(() => trace.Contains("show error hook LoadFailed 201")));
        Assert.Equal(["overlay on", "overlay on", "cb LoadFailed No fill", "closed event 201 LoadFailed No fill", "overlay off",
            "load failed hook No fill 201", "show error hook LoadFailed 201"], trace);
    }

    [Fact]
    public void A_second_reward_while_the_first_loads_reports_loading_to_the_player_message_only()
    {
        // A load of 2 seconds keeps the first reward pending throughout: the second is asked for
        // at 0.5 seconds and judged at about 1.
        using var run = new AdsRun(latency: 2);
        run.StartAds();
        var trace = Trace();
        AdsManager.Reward(AdPlacement.Reward_Common, r => trace.Add($"first {r.type}"));
        run.Seconds(0.5f);
        AdsManager.Reward(AdPlacement.Reward_Common, r => trace.Add($"second {r.type}"));
        run.Seconds(0.5f);
        Assert.Contains("second Loading", trace);
        Assert.Contains("show error hook Loading 201", trace);
        // Loading is no load failure, so the player gets a message through the show error hook
        // while the load failed hook stays quiet.
        Assert.DoesNotContain(trace, t => t.StartsWith("load failed hook"));
        Assert.Contains("Reward ad 201 is still loading.", run.Log.Of(LogType.Debug));
    }

    /// <summary>
    /// Online, a poll takes 0.4 seconds and a part counts as a whole: 5 / 0.4 = 12.5 gives 13
    /// polls, and 2 / 0.4 gives exactly 5. Offline, the same 5 seconds are expected to take 8
    /// polls.
    /// </summary>
    [Theory]
    [InlineData(false, 5f, 13)]
    [InlineData(true, 5f, 8)]
    [InlineData(false, 2f, 5)]
    public void A_rewarded_load_that_never_answers_times_out_after_its_poll_count(bool offline, float timeout, int polls)
    {
        // With 60 seconds of latency the network cannot answer within the 10 seconds waited, so
        // the result must come from the wrapper's own time-out.
        using var run = new AdsRun(latency: 60);
        run.StartAds();
        MAXAdsWrapper.TIMEOUT_LOADREWARDAD = timeout;
        if (offline) App.ReachabilityOverride = NetworkReachability.NotReachable;
        var results = new List<RewardResult>();
        // Asks the wrapper directly, because LastRewardPolls describes its polling and the
        // manager's overlay and hooks play no part.
        MAXAdsWrapper.instance!.RequestRewardAd(AdPlacement.Reward_Common, results.Add);
        Assert.True(run.Until(() => results.Count > 0, 10));
        Assert.Equal(new RewardResult(RewardResult.Type.LoadFailed, "Self timeout"), results.Single());
        Assert.Equal(polls, MAXAdsWrapper.instance.LastRewardPolls);
    }

    [Fact]
    public void An_interstitial_that_never_loads_times_out_only_when_the_overlay_is_asked_for()
    {
        using var run = new AdsRun(latency: 60);
        run.StartAds();
        MAXAdsWrapper.TIMEOUT_LOADINTERAD_SEC = 5;
        var timeouts = new List<string>();
        MAXAdsWrapper.onInterAdSelfTimeoutEvent += (p, t) => timeouts.Add($"{p} {t}");
        var answers = new List<bool>();
        var wrapper = MAXAdsWrapper.instance!;
        // The last argument asks for the overlay and with it the time-out of 5 seconds: nothing
        // has come by 4.9, and false by 5.1.
        wrapper.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, true);
        run.Seconds(4.9f);
        Assert.Empty(answers);
        run.Seconds(0.2f);
        Assert.Equal([false], answers);
        Assert.Equal(["301 Self Timeout"], timeouts);

        // The same request without the overlay has no time limit, so ten more seconds, still well
        // short of the latency of 60, add no second answer.
        wrapper.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, false);
        run.Seconds(10);
        Assert.Single(answers);
    }

    [Fact]
    public void A_network_failure_stops_the_interstitial_time_out()
    {
        using var run = new AdsRun(fillRate: 0, latency: 1);
        run.StartAds();
        MAXAdsWrapper.TIMEOUT_LOADINTERAD_SEC = 5;
        var timeouts = 0;
        MAXAdsWrapper.onInterAdSelfTimeoutEvent += (_, _) => timeouts++;
        var answers = new List<bool>();
        MAXAdsWrapper.instance!.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, true);
        // The load fails at about 1 second. Running to 7 passes the 5 second limit, where a
        // time-out left running would add a second false and raise the event.
        run.Seconds(7);
        Assert.Equal([false], answers);
        Assert.Equal(0, timeouts);
    }

    [Fact]
    public void An_interstitial_already_ready_answers_at_once_without_loading_again()
    {
        using var run = new AdsRun();
        run.StartAds();
        var requested = 0;
        MAXAdsWrapper.onInterAdRequestedEvent += _ => requested++;
        var answers = new List<bool>();
        var wrapper = MAXAdsWrapper.instance!;
        wrapper.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, false);
        Assert.True(run.Until(() => answers.Count == 1));
        // No frame runs between this request and the check, so the answer must come inside the
        // call. The loaded ad serves Inter_Bonus although it was requested for Inter_Common, and
        // the request count stays at 1.
        wrapper.RequestInterstitialNoShow(AdPlacement.Inter_Bonus, answers.Add, false);
        Assert.Equal([true, true], answers);
        Assert.Equal(1, requested);
    }

    [Fact]
    public void Network_callbacks_come_from_its_thread_and_every_manager_callback_runs_on_the_main_thread()
    {
        using var run = new AdsRun(rewardedSeconds: 1);
        var manager = run.StartAds();
        var onMain = new List<(string, bool)>();
        var sdkThreads = new List<bool>();
        // Subscribes to the network itself, beneath the wrapper, to see the thread its callbacks
        // arrive on. The list is locked because that thread adds to it while the test runs on
        // another.
        PlatformServices.Ads.Interstitial.OnAdLoadedEvent += (_, _) => { lock (sdkThreads) sdkThreads.Add(MainThread.IsMainThread); };
        PlatformServices.Ads.Rewarded.OnAdHiddenEvent += (_, _) => { lock (sdkThreads) sdkThreads.Add(MainThread.IsMainThread); };
        var bannerThreads = new List<bool>();
        // Banner revenue is the exception among the wrapper events observed here: it is expected
        // off the main thread, so a handler for it must not assume it may touch scene objects.
        MAXAdsWrapper.onBannerAdRevenuePaidEvent += (_, _) => { lock (bannerThreads) bannerThreads.Add(MainThread.IsMainThread); };
        MAXAdsWrapper.onInterAdLoadedEvent += (_, _) => onMain.Add(("wrapper loaded event", MainThread.IsMainThread));

        manager.RequestAndShowInterstitial(AdPlacement.Inter_Common, new AdRequestOption(
            ok => onMain.Add(($"inter loaded {ok}", MainThread.IsMainThread)),
            ok => onMain.Add(($"inter closed {ok}", MainThread.IsMainThread)), true));
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        run.Seconds(1.2f);
        Close(run);
        Assert.True(run.Until(() => onMain.Any(o => o.Item1.StartsWith("inter closed"))));
        AdsManager.Reward(AdPlacement.Reward_Common, r => onMain.Add(($"reward {r.type}", MainThread.IsMainThread)));
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        run.Seconds(1.5f);
        Close(run);
        manager.ShowBanner(AdPlacement.Banner_Common, ok => onMain.Add(($"banner {ok}", MainThread.IsMainThread)));
        // Waiting for a revenue entry too ensures that the check on bannerThreads below has
        // something to look at.
        Assert.True(run.Until(() => onMain.Any(o => o.Item1.StartsWith("reward")) && bannerThreads.Count > 0));

        Assert.Contains(("inter loaded True", true), onMain);
        Assert.Contains(("inter closed True", true), onMain);
        Assert.Contains(("reward Finished", true), onMain);
        Assert.Contains(("banner True", true), onMain);
        // The second argument names the callback, so a failure says which one ran on the wrong
        // thread.
        Assert.All(onMain, o => Assert.True(o.Item2, o.Item1));
        // Assert.All passes on an empty list, so without this check the next line could succeed
        // having seen nothing.
        Assert.NotEmpty(sdkThreads);
        Assert.All(sdkThreads, Assert.False);
        Assert.All(bannerThreads, Assert.False);
    }

    // ---- the mended faults ---------------------------------------------------------------------------------

    [Fact]
    public void A_display_failure_ends_the_interstitial_show_with_false_and_clears_the_flags()
    {
        // A display fail rate of 1 lets the load succeed and makes the show fail, so no close from
        // the network can be relied on to end the flow.
        using var run = new AdsRun(displayFailRate: 1);
        var manager = run.StartAds();
        var overlay = new List<bool>();
        AdsManager.onToggleLoading = overlay.Add;
        var closed = new List<bool>();
        manager.RequestAndShowInterstitial(AdPlacement.Inter_Common, new AdRequestOption(null, closed.Add, true));
        Assert.True(run.Until(() => closed.Count == 1, 5));
        Assert.Equal([false], closed);
        Assert.False(manager.ShowingInterstitial);
        // One on and one off: the overlay raised for the load must come down although no ad
        // appeared, or the player would be left behind it.
        Assert.Equal([true, false], overlay);
    }

    [Fact]
    public void A_display_failure_ends_the_rewarded_show_with_a_failure_and_the_overlay_off()
    {
        using var run = new AdsRun(displayFailRate: 1);
        var manager = run.StartAds();
        var results = new List<RewardResult>();
        AdsManager.Reward(AdPlacement.Reward_Common, results.Add);
        Assert.True(run.Until(() => results.Count == 1, 5));
        // A failed display is reported to the caller as LoadFailed, the same type as a load
        // without fill.
        Assert.Equal(RewardResult.Type.LoadFailed, results[0].type);
        Assert.False(manager.ShowingRewardAd);
        Assert.False(AdsManager.loadingActive);
    }

    [Fact]
    public void A_display_failure_closes_the_app_open_show_with_false()
    {
        using var run = new AdsRun(displayFailRate: 1);
        var manager = run.StartAds();
        manager.RequestAppOpenAd(AdPlacement.OpenAdsSplash, null, false);
        // The load has to succeed first, so that the false below is due to the display and not to
        // a missing ad.
        Assert.True(run.Until(() => manager.currentAppOpenAdsHelper != null));
        var closed = new List<bool>();
        manager.ShowAppOpenAd(AdPlacement.OpenAdsSplash, closed.Add);
        Assert.True(run.Until(() => closed.Count == 1, 5));
        Assert.Equal([false], closed);
        Assert.False(manager.ShowingAppOpenAd);
    }

    [Fact]
    public void The_interstitial_on_screen_keeps_its_close_callback_when_another_is_requested_meanwhile()
    {
        using var run = new AdsRun();
        var manager = run.StartAds();
        var closed = new List<string>();
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, null, false);
        Assert.True(run.Until(() => manager.currentInterAdsHelper != null));
        manager.ShowInterstitial(AdPlacement.Inter_Common, ok => closed.Add($"first {ok}"));
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        var second = new List<bool>();
        // Requested while the first ad is on screen. Its load takes 0.5 seconds and so ends within
        // the 1.2 seconds before the close, which is when a mixed-up callback would show.
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Bonus, second.Add, false);
        run.Seconds(1.2f);
        Close(run);
        Assert.True(run.Until(() => closed.Count == 1));
        // The close reaches the first show's callback once, and the second request's callback gets
        // its own load result.
        Assert.Equal(["first True"], closed);
        Assert.False(manager.ShowingInterstitial);
        Assert.Equal([true], second);
        // The wrapper's current ad is by now the second one, loaded and waiting; closing the first
        // must not mark it as closed.
        Assert.Equal(AdObjectState.Ready, MAXAdsWrapper.instance!.currentInterstitialAd!.State);
    }

    [Fact]
    public void Banner_states_answer_at_once_hidden_banners_come_back_and_a_loading_one_reports_false()
    {
        using var run = new AdsRun(latency: 1);
        run.StartAds();
        var wrapper = MAXAdsWrapper.instance!;
        var requested = 0;
        MAXAdsWrapper.onBannerAdRequestedEvent += _ => requested++;
        var answers = new List<string>();
        wrapper.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, ok => answers.Add($"first {ok}"));
        // Asked before any frame has run, so the first banner is still loading. The second call is
        // refused on the spot, which is why its answer comes ahead of the first.
        wrapper.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, ok => answers.Add($"while loading {ok}"));
        Assert.Equal(["while loading False"], answers);
        Assert.True(run.Until(() => answers.Contains("first True")));
        Assert.Equal(AdObjectState.Showing, wrapper.currentBannerAd!.State);
        Assert.Null(PlatformServices.Ads.GetBannerExtraParameter(MAXAdID.GetAdID(AdPlacement.Banner_Common), "adaptive_banner"));

        wrapper.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, ok => answers.Add($"while shown {ok}"));
        wrapper.HideBanner();
        Assert.False(PlatformServices.Ads.IsBannerVisible(MAXAdID.GetAdID(AdPlacement.Banner_Common)));
        // A hidden banner is shown again without a new load, so the answer is immediate and the
        // request count below stays at 1 for all four calls.
        wrapper.ShowBanner(AdPlacement.Banner_Common, BannerTransform.defaultValue, ok => answers.Add($"after hide {ok}"));
        Assert.True(PlatformServices.Ads.IsBannerVisible(MAXAdID.GetAdID(AdPlacement.Banner_Common)));
        Assert.Equal(AdObjectState.Closed, wrapper.currentBannerAd.State);
        Assert.Equal(["while loading False", "first True", "while shown True", "after hide True"], answers);
        Assert.Equal(1, requested);

        // The adaptive flag reaches the network through the wrapper's own transform.
        wrapper.DestroyBanner();
        // Destroying drops the loaded banner, so this call requests a new one. The parameter is
        // read with no frame in between and must therefore be set while requesting, not once the
        // ad is loaded.
        wrapper.ShowBanner(AdPlacement.Banner_Common, null);
        Assert.Equal("true", PlatformServices.Ads.GetBannerExtraParameter(MAXAdID.GetAdID(AdPlacement.Banner_Common), "adaptive_banner"));
    }

    [Fact]
    public void Ad_units_come_from_the_settings_and_unknown_placements_have_none()
    {
        // The override stands in for the shipped interstitial unit, and Inter_Bonus picks it up,
        // which shows that the units are read from the settings.
        using var run = new AdsRun(extraAds: new { interstitialAdUnit = "00000000000000aa" });
        Assert.Equal("00000000000000aa", MAXAdID.GetAdID(AdPlacement.Inter_Bonus));
        // The two app-open placements share one unit, so they can be told apart by placement
        // number but not by unit.
        Assert.Equal(MAXAdID.GetAdID(AdPlacement.OpenAdsSplash), MAXAdID.GetAdID(AdPlacement.OpenAdsResume));
        Assert.Equal("", MAXAdID.GetAdID(AdPlacement.Banner));
        Assert.Equal(86, MAXAdID.SdkKey.Length);
    }

    [Fact]
    public void A_malformed_sdk_key_turns_ads_off_with_a_log_and_the_game_goes_on()
    {
        // Starting must still succeed with this key. What changes is that later requests fail, and
        // they do answer, so callers waiting on a callback are not left hanging.
        using var run = new AdsRun(extraAds: new { sdkKey = "tooshort" });
        var manager = run.StartAds();
        var results = new List<RewardResult>();
        var loaded = new List<bool>();
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, loaded.Add, true);
        AdsManager.Reward(AdPlacement.Reward_Common, results.Add);
        Assert.True(run.Until(() => loaded.Count == 1 && results.Count == 1));
        Assert.Equal([false], loaded);
        Assert.Equal(RewardResult.Type.LoadFailed, results[0].type);
        Assert.Contains(run.Log.Errors, m => m.Contains("SDK key is malformed"));
    }
}

/// <summary>
/// Pins the case where the network's ready flag and the wrapper's last poll fall together. Latency
/// and time-out are both 0.8 seconds, two polls of 0.4, so the ad is ready when polling runs out
/// although its loaded callback is still on the way; the request must then answer Loaded and not a
/// time-out.
/// </summary>
public class RewardReadinessRaceTests
{
    [Fact]
    public void A_load_the_network_reports_ready_on_the_last_poll_before_its_callback_arrives_counts_as_loaded()
    {
        // Ready flips on the frame the second 0.4 s poll ends, one frame before the loaded callback reaches the game.
        using var run = new AdsRun(latency: 0.8f);
        run.StartAds();
        MAXAdsWrapper.TIMEOUT_LOADREWARDAD = 0.8f;
        var results = new List<RewardResult>();
        MAXAdsWrapper.instance!.RequestRewardAd(AdPlacement.Reward_Common, results.Add);
        // Running on to 2 seconds gives the late callback time to arrive, so the single-entry list
        // below also proves that it does not answer a second time.
        run.Seconds(2);
        Assert.Equal(2, MAXAdsWrapper.instance.LastRewardPolls);
        Assert.Equal([new RewardResult(RewardResult.Type.Loaded, "")], results);
    }
}
