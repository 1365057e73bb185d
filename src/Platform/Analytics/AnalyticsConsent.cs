namespace Blushbox.Platform.Analytics;

/// <summary>Whether the player lets the game collect analytics and crash reports. Asked before every write.</summary>
public interface IAnalyticsConsent
{
    bool CollectionAllowed { get; }
}

/// <summary>A fixed answer, for running before any consent has been asked for, and for tests.</summary>
public sealed class FixedAnalyticsConsent(bool allowed) : IAnalyticsConsent
{
    public static readonly FixedAnalyticsConsent Granted = new(true);
    public static readonly FixedAnalyticsConsent Denied = new(false);

    public bool CollectionAllowed => allowed;
}
