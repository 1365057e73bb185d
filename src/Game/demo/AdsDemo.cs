/*
 * Builds a scene with a status label and a column of buttons, each wired to a method of
 * AdsDemoController. Those methods pass the request to the ads, consent or mediation code, and the
 * answers that come back are written to the label through Say. On its first frame the controller
 * sets up the managers; once the ads wrapper calls back, it requests an interstitial and an
 * app-open ad ahead of time and starts the routine that may press one button by itself.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Platform;
using Corvane.AdsMediation;
using Corvane.AdsMediation.MAXWrapper;
using Corvane.Ump;

/// <summary>
/// "AdsDemo": one button per placement (interstitial, rewarded with its result, app-open, banner show and hide), the
/// consent form and the mediation debugger, over the local house-ad network. BLUSHBOX_ADS_DEMO=interstitial,
/// rewarded, app_open, banner, consent or debugger presses that button once the network is up (for screenshots).
/// </summary>
public static class AdsDemo
{
    public const string SceneName = "AdsDemo";
    public const string AutoVariable = "BLUSHBOX_ADS_DEMO";

    public static void Build()
    {
        UiKit.Camera("Main Camera", Palette.Cream);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiKit.Canvas("Canvas");
        var demo = canvas.AddComponent<AdsDemoController>();
        var c = canvas.Transform;

        UiKit.Text(UiKit.Rect(c, "Title", new Vector2(0.5f, 1), new Vector2(1000, 140), new Vector2(0, -130)), "Text",
            "House ads", 90, Palette.Rose);
        demo.Status = UiKit.Text(UiKit.Rect(c, "Status", new Vector2(0.5f, 1), new Vector2(980, 200), new Vector2(0, -300)), "Text",
            "Starting the network...", 44, Palette.Ink, bold: false);

        var y = 420f;
        // Each call places a button at the current y and then moves y down by 175, so the order of
        // the calls is the order on screen: the seven rows run from 420 down to -630.
        void Row(string name, string label, Color colour, Action onClick)
        {
            UiKit.Pill(c, name, label, colour, new Vector2(0, y), onClick, 700);
            y -= 175;
        }
        Row("Interstitial", "Interstitial", Palette.Rose, demo.Interstitial);
        Row("Rewarded", "Rewarded", Palette.Lavender, demo.Rewarded);
        Row("AppOpen", "App-open", Palette.Rose, demo.AppOpen);
        Row("BannerShow", "Show banner", Palette.Lavender, demo.ShowBanner);
        Row("BannerHide", "Hide banner", Palette.Rose, demo.HideBanner);
        Row("Consent", "Consent form", Palette.Lavender, demo.Consent);
        Row("Debugger", "Debugger", Palette.Rose, demo.Debugger);
    }
}

/// <summary>Starts the ads manager for the demo and reports what each button's request answered.</summary>
public sealed class AdsDemoController : Component
{
    public Label? Status;
    private string _auto = "";

    protected override void OnFirstFrame()
    {
        _ = FirebaseManager.instance;
        // The placement table comes with the remote configuration, as in the game.
        new SceneObject("FirebaseRemoteConfigHelper").AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = Corvane.FirebaseManagerNS.CacheSetting.Yes);
        AdsManager.onToggleLoading = loading => Say(loading ? "Loading..." : null);
        AdsManager.TIME_BETWEEN_ADS = 5;
        SceneObject.AddComponent<HandleAdsManagerMessage>();
        HandleMAXMessage.Initialize();
        AdsManager.Instance?.Initialize();
        // Trimmed and lower-cased so that " Banner " still matches the "banner" case in Auto; an
        // unset variable matches no case and nothing is pressed. It is set before the callback
        // that starts Auto is handed over.
        _auto = (Environment.GetEnvironmentVariable(AdsDemo.AutoVariable) ?? "").Trim().ToLowerInvariant();
        // Without a wrapper none of the callback's work happens: no network message, no early
        // requests and no automatic press.
        if (MAXAdsWrapper.instance is { } wrapper)
            wrapper.CheckInitialized(config =>
            {
                Say($"Network up: {config?.ConsentFlowUserGeography.ToString() ?? "no configuration"}, country {config?.CountryCode}");
                AdsManager.Instance?.RequestInterstitialNoShow(AdPlacement.Inter_Common, null, false);
                // AppOpen asks only to show, and requests again once that show has answered, so
                // the first request for its placement has to be made here.
                AdsManager.Instance?.RequestAppOpenAd(AdPlacement.OpenAdsSplash, null, false);
                StartRoutine(Auto());
            });
    }

    private System.Collections.IEnumerator Auto()
    {
        yield return Wait.RealSeconds(1.2f);
        switch (_auto)
        {
            case "interstitial": Interstitial(); break;
            case "rewarded": Rewarded(); break;
            case "app_open": AppOpen(); break;
            case "banner": ShowBanner(); break;
            case "consent": Consent(); break;
            case "debugger": Debugger(); break;
        }
    }

    private string _last = "";

    /// <summary>
    /// A null text shows the last non-null one again. The text is remembered even while Status is
    /// unset.
    /// </summary>
    private void Say(string? text)
    {
        if (text != null) _last = text;
        if (Status != null) Status.Text = text ?? _last;
    }

    /// <summary>
    /// Two answers can reach the label: the first callback reports whether the ad loaded, the
    /// second how it closed.
    /// </summary>
    public void Interstitial() => AdsManager.Instance?.RequestAndShowInterstitial(AdPlacement.Inter_Common,
        new AdRequestOption(ok => Say(ok ? "Interstitial loaded" : "Interstitial held back or not filled"),
            ok => Say($"Interstitial closed: {ok}"), true));

    /// <summary>
    /// Finished and Canceled have fixed texts; other result types fall to the last arm, which
    /// prints the type with its message so the reason can be read on screen.
    /// </summary>
    public void Rewarded() => AdsManager.Reward(AdPlacement.Reward_Common, r =>
        Say(r.type switch
        {
            RewardResult.Type.Finished => "Rewarded: Finished (reward granted)",
            RewardResult.Type.Canceled => "Rewarded: Canceled (closed early)",
            _ => $"Rewarded: {r.type} {r.message}",
        }));

    public void AppOpen()
    {
        var manager = AdsManager.Instance;
        // The callback can use manager without a null check, because with a null manager this call
        // is skipped and the callback is never passed on. It requests the next ad whether ok is
        // true or false.
        manager?.ShowAppOpenAd(AdPlacement.OpenAdsSplash, ok =>
        {
            Say($"App-open closed: {ok}");
            manager.RequestAppOpenAd(AdPlacement.OpenAdsSplash, null, false);
        });
    }

    public void ShowBanner() => AdsManager.Instance?.ShowBanner(AdPlacement.Banner_Common, ok => Say($"Banner shown: {ok}"));

    public void HideBanner()
    {
        AdsManager.Instance?.HideBanner();
        Say("Banner hidden");
    }

    /// <summary>
    /// Personalised is read inside the callback, so the label shows its value after the form has
    /// answered, not when the button was pressed.
    /// </summary>
    public void Consent() => UMPManager.ShowConsentForm(data =>
        Say(data.HasError() ? $"Consent form: {data.Message}" : $"Consent answered: personalised {PlatformServices.Ads.Personalised}"));

    public void Debugger() => MAXAdsWrapper.ShowMediationDebugger();
}
