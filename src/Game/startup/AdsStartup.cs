using System.Collections;
using Blushbox.Engine;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;
using Corvane.Ump;

/// <summary>
/// The start-up's ads and consent as the game has them: the ads manager, the placement configuration, the mediation
/// wrapper's load timeouts, the app-open-on-resume switch, the consent manager and the start-up consent routine.
/// </summary>
public sealed class AdsStartup : IStartupAds
{
    // Only the start-up makes the manager (when it initialises it); a cover or a banner call never does.
    private static AdsManager? Live => AdsManager.instance.Exists() ? AdsManager.instance : null;

    public void SetResumeAds(bool on) => ShowAdOnAppResume.overrideShowAdOnResume = on;

    public void WhenPlacementsReady(Action setup) => RemoteConfigAdsPlacement.CheckAndHandleFetchConfig(_ => setup());

    public void SetInterstitialGap(float seconds) => AdsManager.TIME_BETWEEN_ADS = seconds;

    public void SetLoadTimeouts(float interstitialSeconds, float rewardedSeconds)
    {
        MAXAdsWrapper.TIMEOUT_LOADINTERAD_SEC = interstitialSeconds;
        MAXAdsWrapper.TIMEOUT_LOADREWARDAD = rewardedSeconds;
    }

    public void AddLoadingToggle(Action<bool> toggle) => AdsManager.onToggleLoading += toggle;

    public bool ConsentFormRequired() => UMPManager.RequiredToShowForm();

    public IEnumerator ConsentRoutine() => UmpHandler.CoInitUmp();

    public void Initialize()
    {
        // Before the first request, so that no ad event goes unreported.
        HandleMAXMessage.Initialize();
        AdsManager.Instance?.Initialize();
    }

    public void PreloadOpeningAd(bool interstitial, Action<bool> loaded)
    {
        if (Live is not { } ads)
        {
            loaded(false);
            return;
        }
        void Request()
        {
            if (interstitial) ads.RequestInterstitialNoShow(AdPlacement.Inter_Common, ok => loaded(ok), false);
            else ads.RequestAppOpenAd(AdPlacement.OpenAdsSplash, ok => loaded(ok), false);
        }
        // The network refuses loads until it has initialised, and the start asks right after starting it: the
        // request waits for that (the start's own 5 s bound the wait).
        if (ads.GetAdsNetworkHelper(CustomMediation.AD_NETWORK.AppLovinMAX) is MAXAdsWrapper wrapper)
            wrapper.CheckInitialized(_ =>
            {
                if (ads.Exists()) Request();
                else loaded(false);
            });
        else Request();
    }

    public void ShowOpeningAd(bool interstitial, Action<bool> closed)
    {
        if (Live is not { } ads)
        {
            closed(false);
            return;
        }
        if (interstitial) ads.RequestAndShowInterstitial(AdPlacement.Inter_Common, new AdRequestOption(null, ok => closed(ok), false));
        else ads.ShowAppOpenAd(AdPlacement.OpenAdsSplash, ok => closed(ok));
    }

    public void PreloadForPlay()
    {
        if (Live is not { } ads) return;
        ads.RequestInterstitialNoShow(AdPlacement.Inter_Common, null, false);
        ads.RequestAppOpenAd(AdPlacement.OpenAdsResume, null, false);
    }

    public void ShowBanner() => Live?.ShowBanner(AdPlacement.Banner_Common, null);

    public void HideBanner() => Live?.HideBanner();
}
