/*
 * Checks what ad activity leaves behind in analytics, and when regaining focus puts an app-open ad
 * on screen. The message tests start the ads, hook up HandleMAXMessage, drive one ad through load,
 * show and close, and then read the recorded events and the stored counters. The resume tests
 * preload an app-open ad, send focus changes to the host and look at the overlay, the component's
 * state and the banner. Waits are chosen around the delays that AdsRun puts into the settings, so
 * changing those delays means revisiting the seconds here.
 */
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;

namespace Blushbox.Game.Tests.Ads;

public class MaxMessageTests
{
    /// <summary>
    /// HandleMAXMessage is initialised after the ads are up and before any ad is requested, so the
    /// load, open and close of the test's own ad all fall under it.
    /// </summary>
    private static AdsManager Start(AdsRun run)
    {
        var manager = run.StartAds();
        HandleMAXMessage.Initialize();
        return manager;
    }

    /// <summary>
    /// Takes one interstitial from request to close. The closed flag is set by the second callback
    /// of the request option, so returning from here means the manager has reported the close and
    /// the counters can be read.
    /// </summary>
    private static void ShowInterstitial(AdsRun run, AdsManager manager)
    {
        var closed = false;
        manager.RequestAndShowInterstitial(AdPlacement.Inter_Common, new AdRequestOption(null, _ => closed = true, false));
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        // The settings give interstitials a close delay of 1 second, so 1.1 seconds is just past
        // it when the overlay is closed.
        run.Seconds(1.1f);
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        Assert.True(run.Until(() => closed));
    }

    /// <summary>
    /// The stored total goes up by one per close and the new total decides: 4 becomes 5 and logs
    /// Camp_InterClose_5, while 24 becomes 25, also a multiple of five but above twenty, and logs
    /// no campaign event. The 0 to 1 row covers a total that is not a multiple.
    /// </summary>
    [Theory]
    [InlineData(4, 5, true)]
    [InlineData(9, 10, true)]
    [InlineData(14, 15, true)]
    [InlineData(19, 20, true)]
    [InlineData(24, 25, false)]
    [InlineData(0, 1, false)]
    public void Every_fifth_interstitial_close_up_to_twenty_logs_a_campaign_event(int before, int count, bool campaign)
    {
        using var run = new AdsRun();
        var manager = Start(run);
        // Seeding the stored total spares the test from showing up to 24 real ads first.
        Prefs.SetInt(HandleMAXMessage.InterAdClosedTotal, before);
        ShowInterstitial(run, manager);

        Assert.Equal(count, Prefs.GetInt(HandleMAXMessage.InterAdClosedTotal));
        var events = run.Run.Events();
        Assert.Equal(campaign, events.Any(e => e.Name == $"Camp_InterClose_{count}"));
        // Single also proves that one close is logged once; the count travels as text, hence the
        // string comparison.
        var close = Assert.Single(events, e => e.Name == "InterClose");
        Assert.Equal(count.ToString(), close.Parameters.GetProperty("count").GetString());
        // The names differ in form: open and loaded have an underscore before the placement
        // number, closed has none. Reports that match on these names depend on that spelling.
        Assert.Contains(events, e => e.Name == "MaxOpen_301");
        Assert.Contains(events, e => e.Name == "MaxClosed301");
        Assert.Contains(events, e => e.Name == "MaxLoaded_301");
    }

    [Fact]
    public void A_rewarded_ad_logs_loaded_paid_closed_and_complete_but_never_open()
    {
        using var run = new AdsRun(rewardedSeconds: 1);
        Start(run);
        var done = false;
        AdsManager.Reward(AdPlacement.Reward_Common, _ => done = true);
        Assert.True(run.Until(() => PlatformServices.Ads.Overlay!.FullscreenOpen));
        // The ad runs for 1 second here, so closing after 1.5 counts as watched to the end.
        run.Seconds(1.5f);
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        Assert.True(run.Until(() => done));
        // A little extra time lets anything logged after the reward callback arrive before the
        // events are read.
        run.Seconds(0.1f);

        var events = run.Run.Events();
        var names = events.Select(e => e.Name).ToList();
        Assert.Contains("MaxLoaded_201", names);
        Assert.Contains("MaxClosed201", names);
        Assert.Contains("RewardedComplete", names);
        Assert.DoesNotContain("MaxOpen_201", names);
        var paid = Assert.Single(events, e => e.Name == "MaxPaid_201").Parameters;
        // Comparing the lists fixes the order of the parameters as well as their names.
        Assert.Equal(["currency_code", "precision", "number_value"], paid.EnumerateObject().Select(p => p.Name));
        Assert.Equal("US", paid.GetProperty("currency_code").GetString());
        Assert.Equal("exact", paid.GetProperty("precision").GetString());
        Assert.Equal(12000, paid.GetProperty("number_value").GetDouble(), 6);
        Assert.Equal(1, Prefs.GetInt(HandleMAXMessage.RewardAdClosedTotal));
    }

    [Fact]
    public void A_negative_revenue_is_logged_as_an_error_and_not_sent()
    {
        // Revenue is called directly with a made-up ad, so neither the manager nor the message
        // handler has to be started.
        using var run = new AdsRun();
        HandleMAXMessage.Revenue(AdPlacement.Inter_Common, new AdInfo("x", AdFormat.Interstitial, "c", "House", -1, "exact"));
        Assert.Contains("MAX Ad revenue for placement 301 returned -1 due to an error.", run.Log.Errors);
        Assert.DoesNotContain(run.Run.Events(), e => e.Name.StartsWith("MaxPaid"));
    }

    [Fact]
    public void A_load_failure_reports_the_ads_error_and_the_max_event_with_the_message()
    {
        // A fill rate of 0 makes the load fail. That single failure must give two events, the
        // general AdsError_302 and the MaxFailLoad_302, both carrying the network's text.
        using var run = new AdsRun(fillRate: 0);
        var manager = Start(run);
        var answered = false;
        manager.RequestInterstitialNoShow(AdPlacement.Inter_Bonus, _ => answered = true, false);
        Assert.True(run.Until(() => answered));
        var events = run.Run.Events();
        Assert.Equal("No fill", Assert.Single(events, e => e.Name == "AdsError_302").Parameters.GetProperty("message").GetString());
        Assert.Equal("No fill", Assert.Single(events, e => e.Name == "MaxFailLoad_302").Parameters.GetProperty("message").GetString());
    }

    [Fact]
    public void An_app_open_ad_on_resume_logs_open_and_closed_with_its_placement()
    {
        using var run = new AdsRun();
        var manager = Start(run);
        manager.RequestAppOpenAd(AdPlacement.OpenAdsResume, null, false);
        // The helper becoming non-null is the sign that the load has been answered; showing before
        // that would have no ad to work with.
        Assert.True(run.Until(() => manager.currentAppOpenAdsHelper != null));
        var closed = false;
        manager.ShowAppOpenAd(AdPlacement.OpenAdsResume, _ => closed = true);
        // App-open ads have a close delay of 0.5 seconds in the settings, so 0.7 is past it.
        run.Seconds(0.7f);
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        Assert.True(run.Until(() => closed));
        var names = run.EventNames();
        Assert.Contains("MaxOpen_402", names);
        Assert.Contains("MaxClosed402", names);
        Assert.DoesNotContain("MaxLoaded_402", names);
    }
}

public class ShowAdOnAppResumeTests
{
    /// <summary>
    /// Returns with an app-open ad already loaded, so a focus change can show one without waiting
    /// for a load. The caller takes over the run and must dispose it, which is what the _r variable
    /// in the tests is for.
    /// </summary>
    private static (AdsRun, AdsManager, ShowAdOnAppResume) Start()
    {
        var run = new AdsRun(analytics: false);
        var manager = run.StartAds();
        AdsManager.onToggleLoading = _ => { };
        var resume = manager.SceneObject.GetComponentInChildren<ShowAdOnAppResume>()!;
        manager.RequestAppOpenAd(AdPlacement.OpenAdsResume, null, false);
        Assert.True(run.Until(() => manager.currentAppOpenAdsHelper != null));
        return (run, manager, resume);
    }

    /// <summary>
    /// A missing overlay counts as no ad on screen.
    /// </summary>
    private static bool AdOnScreen => PlatformServices.Ads.Overlay?.FullscreenOpen == true;

    [Fact]
    public void Focus_regained_during_start_up_or_a_rewarded_ad_shows_nothing()
    {
        var (run, manager, resume) = Start();
        using var _r = run;
        // The test opens one gate at a time: the static override first, then the rewarded-ad flag,
        // then a loss of focus. An ad appears when focus returns with all of them clear.
        ShowAdOnAppResume.overrideShowAdOnResume = false;
        run.Host.Focus(true);
        run.Seconds(0.2f);
        Assert.False(AdOnScreen);

        ShowAdOnAppResume.overrideShowAdOnResume = true;
        manager.ShowingRewardAd = true;
        run.Host.Focus(true);
        run.Seconds(0.2f);
        Assert.False(AdOnScreen);
        // Still Ready: a resume that was turned away must not start the cooldown, or the last step
        // below would show nothing.
        Assert.Equal(ShowAdOnAppResume.State.Ready, resume.state);

        manager.ShowingRewardAd = false;
        run.Host.Focus(false);
        run.Seconds(0.2f);
        Assert.False(AdOnScreen);
        run.Host.Focus(true);
        run.Seconds(0.2f);
        Assert.True(AdOnScreen);
    }

    [Fact]
    public void After_skipping_one_resume_the_next_shows_an_ad_and_a_second_inside_the_cooldown_is_ignored()
    {
        var (run, manager, resume) = Start();
        using var _r = run;
        // The skip is used up by one resume, so the second focus below shows the ad.
        ShowAdOnAppResume.SetNotShowAdOnNextResume();
        run.Host.Focus(true);
        run.Seconds(0.2f);
        Assert.False(AdOnScreen);
        Assert.Equal(0, ShowAdOnAppResume.resumeCountWithoutAd);

        run.Host.Focus(true);
        run.Seconds(0.2f);
        Assert.True(AdOnScreen);
        Assert.Equal(ShowAdOnAppResume.State.OnCooldown, resume.state);
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        run.Seconds(0.8f);
        // The time of the last show serves as the witness: had the second focus shown another ad,
        // it would have moved.
        var shown = manager.timeLastShowAppOpenAd;
        run.Host.Focus(true);
        run.Seconds(0.1f);
        Assert.Equal(shown, manager.timeLastShowAppOpenAd);
        run.Seconds(3);
        Assert.Equal(ShowAdOnAppResume.State.Ready, resume.state);
    }

    [Fact]
    public void A_bottom_banner_is_taken_down_for_the_ad_and_put_back_with_a_new_app_open_request()
    {
        var (run, manager, _) = Start();
        using var _r = run;
        manager.ShowBanner(AdPlacement.Banner_Common, new BannerTransform(AdPosition.Bottom), null);
        Assert.True(run.Until(() => manager.IsShowingBanner));
        var requests = 0;
        // Subscribed after Start has made its own request, so the count of 1 below is the reload
        // that follows the close.
        MAXAdsWrapper.onAOAdRequestedEvent += _ => requests++;

        run.Host.Focus(true);
        // Checked before any frame runs, so the banner has to go inside the focus call itself,
        // ahead of the ad.
        Assert.False(manager.IsShowingBanner);
        Assert.True(run.Until(() => AdOnScreen));
        PlatformServices.Ads.Overlay!.CloseFullscreen();
        Assert.True(run.Until(() => manager.IsShowingBanner));
        Assert.Equal(AdPosition.Bottom, manager.CurrentShowingBannerTransform!.adPosition);
        Assert.Equal(1, requests);

        // A refusal (inside the manager's own gap) puts the banner back as well.
        run.Seconds(3.5f);
        run.Host.Focus(true);
        Assert.False(AdOnScreen);
        Assert.True(run.Until(() => manager.IsShowingBanner));
    }
}
