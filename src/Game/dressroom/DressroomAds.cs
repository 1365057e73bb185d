using Blushbox.Engine;

/// <summary>
/// The room's one door to advertising: an interstitial that always answers both callbacks (at once when none can
/// be shown), a rewarded advert that answers once, and whether a placement is suppressed.
/// </summary>
public static class DressroomAds
{
    public const string InterCommon = "Inter_Common";
    public const string InterBonus = "Inter_Bonus";
    public const string RewardCommon = "Reward_Common";
    public const string BannerCommon = "Banner_Common";

    /// <summary>Placements asked for during this run, oldest first, for people and tests following the room.</summary>
    public static readonly List<string> Requests = new();

    static DressroomAds() => EngineRuntime.OnReset(Requests.Clear);

    public static void RequestAndShowInterstitial(string placement, Action<bool>? onAdLoaded, Action<bool>? onAdClosed)
    {
        Requests.Add(placement);
        onAdLoaded?.Invoke(false);
        onAdClosed?.Invoke(false);
    }

    /// <summary>Calls <paramref name="onFinish"/> once with whether the reward was earned.</summary>
    public static void Reward(string placement, Action<bool> onFinish)
    {
        Requests.Add(placement);
        onFinish(false);
    }

    public static bool DoNotShowAds(string placement) => true;
}
