using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.Tweening;

namespace Blushbox.Game.Tests.Startup;

/// <summary>
/// Advertising and consent as a test scripts them, on the virtual clock: how long the consent routine takes, whether
/// the form is required, when (or whether) the opening ad loads and how long it stays up. Every call is recorded with
/// its game time, in order.
/// </summary>
internal sealed class ScriptedAds : IStartupAds
{
    public bool FormRequired;
    public float ConsentSeconds;
    /// <summary>Seconds until the opening ad reports its load; null: it never does.</summary>
    public float? OpeningAdLoadsAfter = 0.5f;
    public float OpeningAdShowsFor = 2f;
    public bool ResumeAds = true;
    public float? InterstitialGap;
    public (float Inter, float Reward)? Timeouts;
    public Action? PlacementsReady;

    public List<(string Call, float Time)> Log { get; } = new();
    public IEnumerable<string> Calls => Log.Select(c => c.Call);

    private void Record(string call) => Log.Add((call, Time.GameTime));

    public float TimeOf(string call) => Log.First(c => c.Call == call).Time;
    public int IndexOf(string call) => Log.FindIndex(c => c.Call == call);
    public int Count(string call) => Log.Count(c => c.Call == call);

    public void SetResumeAds(bool on)
    {
        ResumeAds = on;
        Record($"SetResumeAds({on})");
    }

    public void WhenPlacementsReady(Action setup)
    {
        PlacementsReady = setup;
        Record("WhenPlacementsReady");
    }

    public void SetInterstitialGap(float seconds) => InterstitialGap = seconds;
    public void SetLoadTimeouts(float interstitialSeconds, float rewardedSeconds) => Timeouts = (interstitialSeconds, rewardedSeconds);
    public void AddLoadingToggle(Action<bool> toggle) => Record("AddLoadingToggle");
    public bool ConsentFormRequired() => FormRequired;

    public IEnumerator ConsentRoutine()
    {
        Record("ConsentRoutine");
        if (ConsentSeconds > 0) yield return Wait.Seconds(ConsentSeconds);
        Record("ConsentDone");
    }

    public void Initialize() => Record("Initialize");

    public void PreloadOpeningAd(bool interstitial, Action<bool> loaded)
    {
        Record($"PreloadOpeningAd({Kind(interstitial)})");
        if (OpeningAdLoadsAfter is { } seconds) Tweens.Delay(seconds).OnComplete(() => loaded(true));
    }

    public void ShowOpeningAd(bool interstitial, Action<bool> closed)
    {
        Record($"ShowOpeningAd({Kind(interstitial)})");
        Tweens.Delay(OpeningAdShowsFor).OnComplete(() =>
        {
            Record("OpeningAdClosed");
            closed(true);
        });
    }

    public void PreloadForPlay() => Record("PreloadForPlay");
    public void ShowBanner() => Record("ShowBanner");
    public void HideBanner() => Record("HideBanner");

    private static string Kind(bool interstitial) => interstitial ? "interstitial" : "app-open";
}
