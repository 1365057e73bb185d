using Blushbox.Engine;

/// <summary>
/// The rewarded ad the wheel offers a player without tickets. The call reports once whether the ad was watched
/// to the end.
/// </summary>
public static class GachaRewardAd
{
    private static readonly Action<Action<bool>> NotAvailable = onFinish =>
    {
        Log.Warning("Rewarded ads are not available; no ticket given");
        onFinish(false);
    };

    public static Action<Action<bool>> Show = NotAvailable;

    static GachaRewardAd() => EngineRuntime.OnReset(() => Show = NotAvailable);
}
