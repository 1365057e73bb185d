/*
 * Plain records for a single ad of each format, holding its placement, its state and the callbacks
 * for loading and closing. Nothing here changes State or runs a callback; the code that holds the
 * object does both. For the three full-screen kinds, CanShow is true only in the Ready state, so
 * an ad that is showing or already shown no longer qualifies.
 */
namespace Corvane.AdsMediation;

public enum AdObjectState { None = 0, Loading = 1, Ready = 2, Showing = 3, Shown = 4, Closed = 5, LoadFailed = 6, ShowFailed = 7 }

public abstract class AdObject
{
    public AdObjectState State { get; set; }
    public AdPlacement.Type AdPlacementType { get; set; }
}

public sealed class InterstitialAdObject : AdObject
{
    public AdsManager.InterstitialDelegate? onAdLoaded, onAdClosed;
    public bool CanShow => State == AdObjectState.Ready;
    public InterstitialAdObject() { }
    public InterstitialAdObject(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onLoaded)
    {
        AdPlacementType = placement;
        onAdLoaded = onLoaded;
    }
}

public sealed class RewardAdObject : AdObject
{
    public RewardDelegate? onAdLoaded, onAdClosed;
    public bool CanShow => State == AdObjectState.Ready;
    public RewardAdObject() { }
    /// <summary>
    /// The delegate passed here is the close callback, unlike in the other constructors, which take
    /// the load callback; onAdLoaded stays null until assigned.
    /// </summary>
    public RewardAdObject(AdPlacement.Type placement, RewardDelegate? onClosed)
    {
        AdPlacementType = placement;
        onAdClosed = onClosed;
    }
}

public sealed class BannerAdObject : AdObject
{
    public AdsManager.InterstitialDelegate? onAdLoaded;
    public BannerAdObject() { }
    public BannerAdObject(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onLoaded)
    {
        AdPlacementType = placement;
        onAdLoaded = onLoaded;
    }
}

public sealed class AppOpenAdObject : AdObject
{
    /// <summary>
    /// Loading reports a full RewardResult, while closing reports only a success flag.
    /// </summary>
    public RewardDelegate? onAdLoaded;
    public AdsManager.InterstitialDelegate? onAdClosed;
    public bool CanShow => State == AdObjectState.Ready;
    public AppOpenAdObject() { }
    public AppOpenAdObject(AdPlacement.Type placement, RewardDelegate? onLoaded)
    {
        AdPlacementType = placement;
        onAdLoaded = onLoaded;
    }
}
