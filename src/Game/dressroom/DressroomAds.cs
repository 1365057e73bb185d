using Blushbox.Engine;
using Corvane.AdsMediation;

/// <summary>
/// The room's one door to advertising. Every request answers: until the start-up has started advertising (a room
/// opened on its own, a build without ads) the interstitial reports "not loaded" and "closed" at once and a rewarded
/// advert "not earned", so the room always goes on.
/// </summary>
public static class DressroomAds
{
    /// <summary>Placements asked for during this run, oldest first, for people and tests following the room.</summary>
    public static readonly List<AdPlacement.Type> Requests = new();

    static DressroomAds() => EngineRuntime.OnReset(Requests.Clear);

    public static void RequestAndShowInterstitial(AdPlacement.Type placement, Action<bool>? onAdLoaded, Action<bool>? onAdClosed)
    {
        Requests.Add(placement);
        if (Manager() is not { } ads)
        {
            onAdLoaded?.Invoke(false);
            onAdClosed?.Invoke(false);
            return;
        }
        ads.RequestAndShowInterstitial(placement, new AdRequestOption(
            onAdLoaded == null ? null : loaded => onAdLoaded(loaded),
            onAdClosed == null ? null : shown => onAdClosed(shown),
            false));
    }

    /// <summary>Calls <paramref name="onFinish"/> once with the advert's result.</summary>
    public static void Reward(AdPlacement.Type placement, RewardDelegate onFinish)
    {
        Requests.Add(placement);
        if (Manager() == null) onFinish(new RewardResult(RewardResult.Type.LoadFailed, AdsManager.NotInitializedError));
        else AdsManager.Reward(placement, onFinish);
    }

    public static bool DoNotShowAds(AdPlacement.Type placement) => Manager()?.DoNotShowAds(placement) ?? true;

    private static AdsManager? Manager() => AdsManager.Initialized ? AdsManager.Instance : null;
}
