using System.Collections;
using Blushbox.Engine;

/// <summary>
/// What the start-up, the transition cover and the remote values need of advertising and consent, in one place: the
/// ads manager, the placement configuration, the mediation wrapper's timeouts, the app-open-on-resume switch and the
/// consent routine. <see cref="StartupAds.Current"/> is the game's (<see cref="AdsStartup"/>); tests put a scripted one
/// in its place to drive every answer on the virtual clock.
/// </summary>
public interface IStartupAds
{
    /// <summary>The app-open-on-resume master switch.</summary>
    void SetResumeAds(bool on);
    /// <summary>Runs <paramref name="setup"/> once the placement configuration has been set up, or at once when it has.</summary>
    void WhenPlacementsReady(Action setup);
    void SetInterstitialGap(float seconds);
    void SetLoadTimeouts(float interstitialSeconds, float rewardedSeconds);
    /// <summary>Lets the ads manager show and hide the loading overlay.</summary>
    void AddLoadingToggle(Action<bool> toggle);
    /// <summary>Whether the consent form must still be shown.</summary>
    bool ConsentFormRequired();
    /// <summary>The consent routine of the start-up, which the start waits on.</summary>
    IEnumerator ConsentRoutine();
    void Initialize();
    /// <summary>Loads the opening ad (an interstitial or an app-open ad) without showing it; <paramref name="loaded"/> hears the outcome.</summary>
    void PreloadOpeningAd(bool interstitial, Action<bool> loaded);
    /// <summary>Shows the opening ad; <paramref name="closed"/> runs when it has closed or could not show.</summary>
    void ShowOpeningAd(bool interstitial, Action<bool> closed);
    /// <summary>Preloads the interstitial and the app-open ad of play, without callbacks and without the overlay.</summary>
    void PreloadForPlay();
    void ShowBanner();
    void HideBanner();
}

public static class StartupAds
{
    private static IStartupAds? _current;

    static StartupAds() => EngineRuntime.OnReset(() => _current = null);

    public static IStartupAds Current
    {
        get => _current ??= new AdsStartup();
        set => _current = value;
    }
}
