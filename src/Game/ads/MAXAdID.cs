/*
 * Supplies the wrapper with the SDK key and the ad unit of a placement, along with a banner
 * position that can ask for adaptive size.
 */
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Ads;

namespace Corvane.AdsMediation.MAXWrapper;

public sealed class MaxBannerTransform(AdPosition position, bool adaptive) : BannerTransform(position)
{
    public bool Adaptive = adaptive;
}

/// <summary>The account values of the ad network, from the service settings.</summary>
public static class MAXAdID
{
    private static HouseAdsSettings Settings => PlatformServices.Ads.Settings;

    public static string SdkKey => Settings.SdkKey;

    /// <summary>
    /// Matches on the placement's number: 301 and 302 share the interstitial unit, and a number
    /// without a case, such as 102, gives an empty id.
    /// </summary>
    public static string GetAdID(AdPlacement.Type placement) => placement._Value switch
    {
        101 => Settings.BannerAdUnit,
        301 or 302 => Settings.InterstitialAdUnit,
        401 or 402 => Settings.AppOpenAdUnit,
        201 => Settings.RewardedAdUnit,
        _ => "",
    };
}

public sealed class DebugMAXButton : Component
{
    public void ShowMediationDebugger() => MAXAdsWrapper.ShowMediationDebugger();
}
