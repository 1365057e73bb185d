/*
 * Defines the placement ids, the ad networks, the reward result and the interface that a network
 * wrapper implements. A placement is an int wrapped in a struct with implicit conversions both
 * ways, so ids can be written as plain numbers and still compare by value. CustomMediation groups
 * placements into families and caches the current network, read from the settings asset on first
 * use. The interface methods return nothing, so outcomes come back through the delegates passed
 * in.
 */
using System.Globalization;
using Blushbox.Engine;
using Corvane.AdsMediation;

/// <summary>Where in the game an ad is asked for. Every analytics name and failure text carries the decimal number.</summary>
public static class AdPlacement
{
    /// <summary>
    /// Nothing checks the number: any int converts, and the default value is placement 0.
    /// </summary>
    public readonly struct Type(int value) : IEquatable<Type>
    {
        public readonly int _Value = value;

        public static implicit operator int(Type t) => t._Value;
        public static implicit operator Type(int v) => new(v);
        public bool Equals(Type other) => _Value == other._Value;
        /// <summary>
        /// A boxed int is not a Type, so Equals((object)101) is false even for placement 101, while
        /// == 101 converts the number first and is true.
        /// </summary>
        public override bool Equals(object? obj) => obj is Type t && Equals(t);
        public override int GetHashCode() => _Value;
        public static bool operator ==(Type a, Type b) => a._Value == b._Value;
        public static bool operator !=(Type a, Type b) => a._Value != b._Value;
        /// <summary>
        /// The invariant culture keeps the text the same whatever the device's language settings.
        /// </summary>
        public override string ToString() => _Value.ToString(CultureInfo.InvariantCulture);
    }

    public static readonly Type Banner_Common = 101;
    public static readonly Type Reward_Common = 201;
    public static readonly Type Inter_Common = 301;
    public static readonly Type Inter_Bonus = 302;
    public static readonly Type OpenAdsSplash = 401;
    public static readonly Type OpenAdsResume = 402;
    public static readonly Type Banner = 1001;
    public static readonly Type Interstitial = 1002;
    public static readonly Type Reward = 1003;
    public static readonly Type App_Open_Ad = 1005;
}

/// <summary>The ad networks and the placement families.</summary>
public static class CustomMediation
{
    public enum AD_NETWORK
    {
        None = 0,
        /// <summary>A further network this game has no wrapper for.</summary>
        Partner = 1,
        FAN = 2,
        GoogleAdmob = 3,
        IronSource = 4,
        AppLovinMAX = 5,
    }

    private static AD_NETWORK? _current;

    public static AD_NETWORK CurrentAdNetwork
    {
        // A missing asset or an empty list gives None. The answer is cached, None included, until
        // the setter or an engine reset replaces it.
        get => _current ??= AdNetworkSetting.Instance?.AdNetworks.FirstOrDefault() ?? AD_NETWORK.None;
        set => _current = value;
    }

    /// <summary>
    /// Membership goes by the exact id: Banner (1001) is in this family, Banner_Common (101) is
    /// not. The list itself can still be added to.
    /// </summary>
    public static readonly List<AdPlacement.Type> BannerPlacements = [AdPlacement.Banner];
    public static readonly List<AdPlacement.Type> RewardedPlacements = [AdPlacement.Reward];
    public static readonly List<AdPlacement.Type> InterstitialPlacements = [AdPlacement.Interstitial];
    /// <summary>
    /// Empty, so IsRewardedInterstitialPlacement answers false until an id is added.
    /// </summary>
    public static readonly List<AdPlacement.Type> RewardedInterstitialPlacements = [];
    public static readonly List<AdPlacement.Type> AppOpenPlacements = [AdPlacement.App_Open_Ad];

    public static bool IsBannerPlacement(AdPlacement.Type p) => BannerPlacements.Contains(p);
    public static bool IsRewardedPlacement(AdPlacement.Type p) => RewardedPlacements.Contains(p);
    public static bool IsInterstitialPlacement(AdPlacement.Type p) => InterstitialPlacements.Contains(p);
    public static bool IsRewardedInterstitialPlacement(AdPlacement.Type p) => RewardedInterstitialPlacements.Contains(p);
    public static bool IsAppOpenPlacement(AdPlacement.Type p) => AppOpenPlacements.Contains(p);

    /// <summary>
    /// Registered once, when the class is first used, so a network picked in one engine run does
    /// not carry over into the next.
    /// </summary>
    static CustomMediation() => EngineRuntime.OnReset(() => _current = null);
}

/// <summary>The data asset listing the ad networks the build uses, first one current.</summary>
public sealed class AdNetworkSetting
{
    public const string ResourceName = "AdNetworkSetting";
    public List<CustomMediation.AD_NETWORK> AdNetworks = [];

    /// <summary>
    /// Goes to Resources on each read and can be null, so callers need a null check.
    /// </summary>
    public static AdNetworkSetting? Instance => Resources.LoadDataAsset<AdNetworkSetting>(ResourceName);
}

/// <summary>The outcome of a rewarded or app-open request.</summary>
public struct RewardResult(RewardResult.Type type, string? message = "")
{
    public enum Type { LoadFailed = 0, Finished = 1, Canceled = 2, Loading = 3, Loaded = 4 }

    /// <summary>
    /// In a default RewardResult this is LoadFailed, because that member is 0, and the message is
    /// null rather than empty.
    /// </summary>
    public Type type = type;
    public string? message = message;

    public readonly bool IsFinished => type == Type.Finished;
    public override readonly string ToString() => $"{type} {message}";
}

public delegate void RewardDelegate(RewardResult result);

/// <summary>One ad network as the ads manager sees it.</summary>
public interface IAdsNetworkHelper
{
    void ShowBanner(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdLoaded);
    void ShowBanner(AdPlacement.Type placement, BannerTransform bannerTransform, AdsManager.InterstitialDelegate? onAdLoaded);
    void HideBanner();
    void DestroyBanner();
    void ShowInterstitial(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdClosed);
    /// <summary>
    /// AdsManager tries the next network only after this callback, so a wrapper must call it on
    /// failure as well as on success. Only the first call counts for the walk.
    /// </summary>
    void RequestInterstitialNoShow(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdLoaded, bool showLoading);
    void RequestInterstitialRewardedNoShow(AdPlacement.Type placement, RewardDelegate? onAdLoaded);
    void ShowInterstitialRewarded(AdPlacement.Type placement, RewardDelegate? onAdClosed);
    void Reward(AdPlacement.Type placement, RewardDelegate? onFinish);
    void RequestRewardAd(AdPlacement.Type placement, RewardDelegate? onFinish);
    /// <summary>Success is reported as <c>Finished</c>.</summary>
    void RequestAppOpenAd(AdPlacement.Type placement, RewardDelegate? onAdLoaded);
    void ShowAppOpenAd(AdPlacement.Type placement, AdsManager.InterstitialDelegate? onAdClosed);
}

namespace Corvane.AdsMediation
{
    public enum AdPosition { Unset = -1, Top = 0, Bottom = 1, TopLeft = 2, TopRight = 3, BottomLeft = 4, BottomRight = 5, Center = 6 }

    public class BannerTransform
    {
        /// <summary>
        /// One shared object with writable fields: changing it changes every banner shown with the
        /// default, so make a new instance for other settings.
        /// </summary>
        public static readonly BannerTransform defaultValue = new();

        public AdPosition adPosition = AdPosition.Bottom;
        /// <summary>Opaque to the manager; for wrappers.</summary>
        public object? adSizeData;
        public bool Collapsible;

        public BannerTransform() { }
        public BannerTransform(AdPosition position) => adPosition = position;
    }

    /// <summary>
    /// Either callback may be null. RequestAndShowInterstitial runs both with false when the ad
    /// comes too soon or fails to load, onAdLoaded first.
    /// </summary>
    public struct AdRequestOption(AdsManager.InterstitialDelegate? onAdLoaded, AdsManager.InterstitialDelegate? onAdClosed, bool showLoading)
    {
        public AdsManager.InterstitialDelegate? onAdLoaded = onAdLoaded;
        public AdsManager.InterstitialDelegate? onAdClosed = onAdClosed;
        public bool showLoading = showLoading;
    }
}
