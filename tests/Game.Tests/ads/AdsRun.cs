/*
 * Builds the world the ad tests run in. AdsRun turns its arguments into one settings document,
 * registers the ad templates and, unless told otherwise, starts analytics; StartAds then brings up
 * the manager and wrapper, while Seconds and Until move the headless clock. ScriptedNetwork stands
 * in for a whole network, noting calls in a list and answering from its fields. Settings go into a
 * static property, so they must be in place before StartAds, and whoever holds the run disposes
 * it.
 */
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.Analytics;
using Blushbox.Platform;
using Blushbox.TestSupport;
using Corvane.AdsMediation.MAXWrapper;

namespace Blushbox.Game.Tests.Ads;

/// <summary>
/// The game on the headless host with analytics started and a seeded house-ad network: loads take
/// <see cref="Latency"/> seconds and fill as asked, the region is outside the consent rules unless told.
/// </summary>
internal sealed class AdsRun : IDisposable
{
    public const float Latency = 0.5f;

    /// <summary>
    /// Run has to exist before the settings are built, since its RemoteDocument path goes into
    /// them. With analytics false the caller can start analytics later, as the placement tests do
    /// once they have written the remote document.
    /// </summary>
    public AdsRun(float fillRate = 1, float latency = Latency, string geography = "other", float displayFailRate = 0,
        float rewardedSeconds = 3, object? extraAds = null, bool analytics = true)
    {
        Folder = new TempFolder();
        Run = new AnalyticsRun(Folder);
        var ads = new Dictionary<string, object?>
        {
            ["seed"] = 11, ["fillRate"] = fillRate, ["loadLatencySeconds"] = latency, ["loadLatencyJitterSeconds"] = 0,
            ["geography"] = geography, ["displayFailRate"] = displayFailRate, ["rewardedSeconds"] = rewardedSeconds,
            ["interstitialCloseDelaySeconds"] = 1, ["appOpenCloseDelaySeconds"] = 0.5,
        };
        // Later writes win: the shipped account goes in first and extraAds last, so passing
        // interstitialAdUnit replaces that one unit and leaves the other account values as
        // shipped.
        foreach (var (name, value) in ShippedAccount()) ads[name] = value;
        if (extraAds != null)
            foreach (var p in JsonSerializer.SerializeToElement(extraAds).EnumerateObject()) ads[p.Name] = p.Value;
        PlatformServices.Settings = ServiceSettings.FromJson(JsonSerializer.Serialize(new
        {
            analytics = new { dependenciesAvailable = true },
            remoteConfig = new { source = Run.RemoteDocument },
            ads,
        }));
        AdsTemplates.Register();
        if (analytics) Run.StartAnalytics();
    }

    /// <summary>The account values of the shipped settings file (the SDK key and the four ad units).</summary>
    public static Dictionary<string, object?> ShippedAccount()
    {
        var shipped = ServiceSettings.Load(AppContext.BaseDirectory, AppContext.BaseDirectory).Section<Blushbox.Platform.Ads.HouseAdsSettings>("ads");
        return new()
        {
            ["sdkKey"] = shipped.SdkKey, ["bannerAdUnit"] = shipped.BannerAdUnit, ["interstitialAdUnit"] = shipped.InterstitialAdUnit,
            ["appOpenAdUnit"] = shipped.AppOpenAdUnit, ["rewardedAdUnit"] = shipped.RewardedAdUnit,
        };
    }

    public TempFolder Folder { get; }
    public AnalyticsRun Run { get; }
    public HeadlessHost Host => Run.Host;
    public LogCapture Log => Run.Log;

    /// <summary>The ads manager from its template, initialised, with the mediation wrapper up.</summary>
    public AdsManager StartAds()
    {
        var manager = AdsManager.Instance!;
        manager.Initialize();
        // A wrapper that does not exist yet reads as null, which is not Successful, so the wait
        // simply goes on.
        Assert.True(Host.RunUntil(() => MAXAdsWrapper.instance?.initializeStatus == MAXAdsWrapper.InitializeStatus.Successful));
        return manager;
    }

    public void Seconds(float s) => Host.RunFor(s);
    /// <summary>
    /// Returns false when the condition is still unmet after the given seconds, so wrap it in
    /// Assert.True or a time-out passes unnoticed.
    /// </summary>
    public bool Until(Func<bool> condition, float seconds = 20) => Host.RunUntil(condition, seconds);

    public List<string> EventNames() => Run.Events().Select(e => e.Name).ToList();

    public void Dispose()
    {
        // Run was built on the folder, so it is shut down before the folder goes.
        Run.Dispose();
        Folder.Dispose();
    }
}

/// <summary>A network wrapper that answers as the test says, after a number of frames (0: at once).</summary>
internal sealed class ScriptedNetwork : Component, IAdsNetworkHelper
{
    /// <summary>
    /// Left unset, BannerAnswer is false, so banners are refused until a test says otherwise, while
    /// interstitial requests succeed.
    /// </summary>
    public bool BannerAnswer, InterAnswer = true;
    public RewardResult RewardAnswer = new(RewardResult.Type.Finished, ""), AppOpenAnswer = new(RewardResult.Type.Finished, "");
    public int Frames;
    public readonly List<string> Calls = new();

    /// <summary>
    /// With Frames 0 the answer arrives inside the request call, before that call returns; with
    /// Frames 3 it follows three yields of a routine. The lambdas read the answer fields when they
    /// run, so a test can still change an answer that is pending.
    /// </summary>
    private void Later(Action a)
    {
        if (Frames == 0) { a(); return; }
        StartRoutine(Delay(a, Frames));
    }

    private static System.Collections.IEnumerator Delay(Action a, int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
        a();
    }

    public void ShowBanner(AdPlacement.Type p, AdsManager.InterstitialDelegate? cb) => ShowBanner(p, Corvane.AdsMediation.BannerTransform.defaultValue, cb);
    public void ShowBanner(AdPlacement.Type p, Corvane.AdsMediation.BannerTransform t, AdsManager.InterstitialDelegate? cb)
    {
        Calls.Add($"banner {p}");
        Later(() => cb?.Invoke(BannerAnswer));
    }
    public void HideBanner() => Calls.Add("hide");
    public void DestroyBanner() => Calls.Add("destroy");
    /// <summary>
    /// Answers true whatever InterAnswer holds, because that field governs the request and not the
    /// show. Frames 0 becomes a wait of 1 frame and Frames 3 stays 3.
    /// </summary>
    public void ShowInterstitial(AdPlacement.Type p, AdsManager.InterstitialDelegate? cb)
    {
        Calls.Add($"show {p}");
        // An ad on screen closes in a later frame, never inside the show call.
        StartRoutine(Delay(() => cb?.Invoke(true), Math.Max(1, Frames)));
    }
    public void RequestInterstitialNoShow(AdPlacement.Type p, AdsManager.InterstitialDelegate? cb, bool showLoading)
    {
        Calls.Add($"request {p}");
        Later(() => cb?.Invoke(InterAnswer));
    }
    /// <summary>
    /// Both interstitial-rewarded calls fail at once, ignoring Frames and leaving no entry in
    /// Calls.
    /// </summary>
    public void RequestInterstitialRewardedNoShow(AdPlacement.Type p, RewardDelegate? cb) => cb?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, ""));
    public void ShowInterstitialRewarded(AdPlacement.Type p, RewardDelegate? cb) => cb?.Invoke(new RewardResult(RewardResult.Type.LoadFailed, ""));
    public void Reward(AdPlacement.Type p, RewardDelegate? cb)
    {
        Calls.Add($"reward {p}");
        Later(() => cb?.Invoke(RewardAnswer));
    }
    public void RequestRewardAd(AdPlacement.Type p, RewardDelegate? cb) => Later(() => cb?.Invoke(RewardAnswer));
    public void RequestAppOpenAd(AdPlacement.Type p, RewardDelegate? cb)
    {
        Calls.Add($"app-open {p}");
        Later(() => cb?.Invoke(AppOpenAnswer));
    }
    public void ShowAppOpenAd(AdPlacement.Type p, AdsManager.InterstitialDelegate? cb)
    {
        Calls.Add($"show app-open {p}");
        StartRoutine(Delay(() => cb?.Invoke(true), Math.Max(1, Frames)));
    }

    /// <summary>Registers a template for a network's wrapper path that makes one of these.</summary>
    public static void RegisterAs(string path, Action<ScriptedNetwork>? configure = null) =>
        Templates.Register(path, () =>
        {
            var o = new SceneObject(path);
            o.AddComponent<ScriptedNetwork>(n => configure?.Invoke(n));
            return o;
        });
}
