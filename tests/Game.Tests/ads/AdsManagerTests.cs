/*
 * Checks how AdsManager answers callers and which calls reach the ad networks, using scripted
 * networks and simulated time. Most tests get a running manager from Scripted, make requests,
 * advance time with run.Seconds, then compare the recorded answers and network calls. Tests about
 * the state before initialisation, several networks or the loading hook build their own AdsRun
 * instead. The manager's hooks, events and pacing value are static, so each test works inside an
 * AdsRun that it disposes.
 */
using Blushbox.Engine;
using Corvane.AdsMediation;

namespace Blushbox.Game.Tests.Ads;

public class AdsManagerTests
{
    /// <summary>
    /// Registers the scripted network before Initialize, because the manager looks up its wrappers
    /// there. The caller owns the returned run and must dispose it.
    /// </summary>
    private static (AdsRun Run, AdsManager Manager, ScriptedNetwork Network) Scripted(Action<ScriptedNetwork>? configure = null)
    {
        var run = new AdsRun(analytics: false);
        ScriptedNetwork.RegisterAs(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath, configure);
        var manager = AdsManager.Instance!;
        manager.Initialize();
        var network = (ScriptedNetwork)manager.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.AppLovinMAX)!;
        // An empty hook takes the place of the warning that ToggleLoading logs when none is
        // assigned.
        AdsManager.onToggleLoading = _ => { };
        return (run, manager, network);
    }

    [Fact]
    public void Initialisation_finds_only_the_mediation_wrapper_and_logs_the_missing_ones()
    {
        var (run, manager, _) = Scripted();
        // A variable from a deconstruction can't be declared with using, so this second name is
        // what disposes the run when the test ends.
        using var _r = run;
        Assert.Equal([CustomMediation.AD_NETWORK.AppLovinMAX], manager.defaultAdsNetworkPriority);
        Assert.Same(manager.defaultAdsNetworkHelpers, manager.adsNetworkHelpers);
        foreach (var path in new[] { "AdmobManager", "FacebookAudienceNetworkHelper", "PartnerAdsHelper", "IronSourceHelper" })
            Assert.Contains($"{path} not found in Resources", run.Log.Of(LogType.Debug));
        // FAN has no registered wrapper, so the lookup gives null and also logs an error, unlike
        // the debug messages for wrappers missing at start-up.
        Assert.Null(manager.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.FAN));
        Assert.Contains(run.Log.Errors, m => m.StartsWith("Reference to ads Helper of FAN is null."));
    }

    /// <summary>
    /// Scripted would initialise the manager, so the run is built directly. Four calls are made but
    /// three errors are expected: the three requests each answer false, while HideBanner has no
    /// callback to answer.
    /// </summary>
    [Fact]
    public void Before_initialisation_every_request_is_suppressed_with_an_error()
    {
        using var run = new AdsRun(analytics: false);
        var manager = AdsManager.Instance!;
        var answers = new List<bool>();
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, false);
        manager.ShowBanner(AdPlacement.Banner_Common, b => answers.Add(b));
        manager.RequestAppOpenAd(AdPlacement.OpenAdsSplash, answers.Add, false);
        manager.HideBanner();
        Assert.Equal([false, false, false], answers);
        Assert.Equal(3, run.Log.Count("AdsManager has not been initialized."));
    }

    /// <summary>
    /// An own gap replaces the global one only when positive: after 10 s a gap of 5 lets the ad
    /// through, while 0 and -3 fall back to the global gap and are refused. It can also lengthen
    /// the wait, as 40 does after 30 s.
    /// </summary>
    public static TheoryData<float, float?, bool> PacingCases => new()
    {
        // seconds since the last interstitial, the placement's own gap, whether an ad is requested
        { 10, null, false },
        { 10, 5, true },
        { 18.5f, null, true },
        { 10, 0, false },
        { 10, -3, false },
        { 30, 40, false },
    };

    [Theory]
    [MemberData(nameof(PacingCases))]
    public void Interstitials_are_paced_by_the_global_gap_or_the_placements_own(float since, float? ownGap, bool requested)
    {
        var (run, manager, network) = Scripted();
        using var _r = run;
        // The placement configuration sits in the manager's template.
        var placements = RemoteConfigAdsPlacement.instance!;
        // With a null gap the placement configuration is left alone, so the global gap decides.
        // The key 301 is the id of Inter_Common, as seen in the expected network call.
        if (ownGap is { } gap)
            placements.configData = new() { ["301"] = new RemoteConfigAdsPlacementData { placementID = 301, show = true, priority = [5], timeBetweenShow = gap } };
        // Pacing needs an earlier interstitial to measure from, so one is loaded and shown first.
        // Its calls are then cleared so that they can't pass for the request under test.
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, null, false);
        run.Seconds(0.1f);
        manager.ShowInterstitial(AdPlacement.Inter_Common, null);
        Assert.InRange(manager.timeLastShowInterstitial, 0, 0.2f);
        network.Calls.Clear();
        run.Seconds(since);

        var answers = new List<string>();
        manager.RequestAndShowInterstitial(AdPlacement.Inter_Common,
            new AdRequestOption(ok => answers.Add($"loaded {ok}"), ok => answers.Add($"closed {ok}"), false));
        run.Seconds(0.2f);

        Assert.Equal(requested, network.Calls.Contains("request 301"));
        // A paced-out request still answers both callbacks, load before close, so a caller waiting
        // on either one is not left hanging.
        Assert.Equal(requested ? ["loaded True", "closed True"] : ["loaded False", "closed False"], answers);
    }

    [Fact]
    public void The_first_interstitial_is_never_held_back_and_a_shown_one_preloads_the_next()
    {
        var (run, manager, network) = Scripted();
        using var _r = run;
        // With a gap this long, an interstitial paced from start-up would be refused, so success
        // shows that the first one is exempt. The second "request 301" is the preload.
        AdsManager.TIME_BETWEEN_ADS = 1000;
        var closed = new List<bool>();
        manager.RequestAndShowInterstitial(AdPlacement.Inter_Common, new AdRequestOption(null, closed.Add, false));
        run.Seconds(0.2f);
        Assert.Equal([true], closed);
        Assert.Equal(["request 301", "show 301", "request 301"], network.Calls);
    }

    /// <summary>
    /// No time is advanced, so the answers must arrive during the calls themselves. There are six
    /// from five calls because RequestAndShowInterstitial answers both its load and its close
    /// callback.
    /// </summary>
    [Fact]
    public void Offline_every_interstitial_banner_and_app_open_request_answers_false_at_once()
    {
        var (run, manager, network) = Scripted();
        using var _r = run;
        App.ReachabilityOverride = NetworkReachability.NotReachable;
        var answers = new List<bool>();
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, answers.Add, true);
        manager.RequestAndShowInterstitial(AdPlacement.Inter_Bonus, new AdRequestOption(answers.Add, answers.Add, true));
        manager.ShowBanner(AdPlacement.Banner_Common, b => answers.Add(b));
        manager.RequestAppOpenAd(AdPlacement.OpenAdsSplash, answers.Add, true);
        manager.ShowAppOpenAd(AdPlacement.OpenAdsResume, answers.Add);
        Assert.Equal([false, false, false, false, false, false], answers);
        Assert.Empty(network.Calls);
        Assert.False(AdsManager.loadingActive);
    }

    [Fact]
    public void A_second_interstitial_request_while_one_walks_answers_false_and_the_first_goes_on()
    {
        // Ten frames keep the first request in flight while the second is made.
        var (run, manager, _) = Scripted(n => n.Frames = 10);
        using var _r = run;
        var failures = new List<string>();
        AdsManager.OnInterAdLoadFailedEvent += (p, m) => failures.Add($"{p} {m}");
        var first = new List<bool>();
        var second = new List<bool>();
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Common, first.Add, false);
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Bonus, second.Add, false);
        Assert.Equal([false], second);
        // The failure carries 302, the id of Inter_Bonus, so it is reported against the refused
        // request and not the one still loading.
        Assert.Equal(["302 Previous interstitial request is still loading"], failures);
        Assert.Contains("Previous interstitial request is still loading", run.Log.Of(LogType.Warning));
        run.Seconds(0.5f);
        Assert.Equal([true], first);
        Assert.False(manager.isLoadingInterstitial);
    }

    [Fact]
    public void An_app_open_ad_is_refused_under_the_loading_overlay_and_within_five_seconds_of_the_last()
    {
        var (run, manager, network) = Scripted();
        using var _r = run;
        var closes = new List<string>();
        AdsManager.OnAppOpenAdClosed += p => closes.Add($"event {p}");
        manager.RequestAppOpenAd(AdPlacement.OpenAdsSplash, null, false);
        run.Seconds(0.1f);

        AdsManager.ToggleLoading(true);
        manager.ShowAppOpenAd(AdPlacement.OpenAdsSplash, ok => closes.Add($"closed {ok}"));
        AdsManager.ToggleLoading(false);
        // A refusal raises the closed event as well as the callback, at once. The loaded ad is not
        // used up: the next call shows it without a new request.
        Assert.Equal(["closed False", "event 401"], closes);

        closes.Clear();
        manager.ShowAppOpenAd(AdPlacement.OpenAdsSplash, ok => closes.Add($"closed {ok}"));
        run.Seconds(0.1f);
        Assert.Equal(["closed True", "event 401"], closes);

        closes.Clear();
        // The 0.1 s already run makes 4.1 s since the last ad, still under five. The further 1.1 s
        // below brings it to 5.2 s, and the same call succeeds.
        run.Seconds(4);
        manager.ShowAppOpenAd(AdPlacement.OpenAdsResume, ok => closes.Add($"closed {ok}"));
        Assert.Equal(["closed False", "event 402"], closes);
        run.Seconds(1.1f);
        closes.Clear();
        manager.ShowAppOpenAd(AdPlacement.OpenAdsResume, ok => closes.Add($"closed {ok}"));
        run.Seconds(0.1f);
        Assert.Equal(["closed True", "event 402"], closes);
        // Four shows were asked for, but only the two accepted ones reached the network.
        Assert.Equal(2, network.Calls.Count(c => c.StartsWith("show app-open")));
    }

    [Fact]
    public void A_banner_walk_over_two_networks_hears_the_failure_then_the_success()
    {
        using var run = new AdsRun(analytics: false);
        ScriptedNetwork.RegisterAs(AdsManager.AdWrapperFinder.MAXAdHelperResourcesPath, n => n.BannerAnswer = true);
        // Admob comes first in the priority although it is registered second. It fails after three
        // frames, which sends the walk on to the other network.
        ScriptedNetwork.RegisterAs(AdsManager.admobManagerResourcesPath, n => { n.BannerAnswer = false; n.Frames = 3; });
        var manager = AdsManager.Instance!;
        manager.Initialize();
        Assert.Equal([CustomMediation.AD_NETWORK.GoogleAdmob, CustomMediation.AD_NETWORK.AppLovinMAX], manager.defaultAdsNetworkPriority);

        var answers = new List<bool>();
        manager.ShowBanner(AdPlacement.Banner_Common, answers.Add);
        run.Seconds(1);
        // The callback fires once per network tried, so a false here is not the final answer.
        Assert.Equal([false, true], answers);
        Assert.Equal(AdPlacement.Banner_Common, manager.CurrentShowingBanner);

        manager.ShowBanner(AdPlacement.Banner_Common, answers.Add);
        Assert.Contains("AdsManager: A banner is already being shown", run.Log.Of(LogType.Debug));
        manager.HideBanner();
        Assert.False(manager.IsShowingBanner);
        manager.ShowBanner(AdPlacement.Banner_Common, answers.Add);
        run.Seconds(1);
        // Four answers from three calls: the call made while a banner was showing added none, and
        // the one after HideBanner walked both networks again from the start.
        Assert.Equal([false, true, false, true], answers);
    }

    /// <summary>
    /// This needs the hook unset on entry, so it avoids Scripted, which assigns one. Without a hook
    /// the flag is still set, and only the display is replaced by a warning.
    /// </summary>
    [Fact]
    public void The_loading_overlay_is_toggled_through_its_hook_or_a_warning()
    {
        using var run = new AdsRun(analytics: false);
        AdsManager.ToggleLoading(true);
        Assert.True(AdsManager.loadingActive);
        Assert.Contains("Loading overlay should be toggled True. Assign a function to this Action or use NV library", run.Log.Of(LogType.Warning));
        var seen = new List<bool>();
        AdsManager.onToggleLoading = seen.Add;
        AdsManager.ToggleLoading(false);
        Assert.Equal([false], seen);
    }
}
