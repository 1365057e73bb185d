/*
 * Simulates an ad SDK with local creatives: public calls check and change state on the main
 * thread, and their results follow later through one schedule. Schedule queues a main action with
 * an optional callback; Tick runs the main actions that are due, then passes their callbacks as
 * one batch to the worker thread, where the events are raised. InitializeSdk has to finish,
 * consent form included, before loads are served; until then Refusal turns them into failure
 * events. A full-screen unit loads an ad, holds it as ready and gives it up when shown, while
 * banners reload themselves and use a generation number to drop outdated work.
 */
using System.Globalization;
using Blushbox.Engine;

namespace Blushbox.Platform.Ads;

/// <summary>
/// The local house-ad network. It serves the game's own promotions as overlays above every screen, answers like a
/// mediation SDK (loads take time and sometimes do not fill; every callback comes from its own thread), keeps the
/// player's consent answer and draws the consent form. All calls are made on the main thread.
/// </summary>
public sealed class HouseAdNetwork : IDisposable
{
    public const string NetworkName = "House";
    public const string RuntimeObjectName = "HouseAds";
    private const int MaxRecentEvents = 14;

    private readonly CallbackWorker _worker = new();
    private readonly Random _random;
    /// <summary>
    /// Work waiting for its due time. Order rises by one per entry and breaks ties, so entries due
    /// at the same moment run in the order they were scheduled.
    /// </summary>
    private readonly List<(double Due, long Order, Action Main, Action? Callback)> _scheduled = new();
    private readonly Dictionary<string, FullscreenUnit> _fullscreen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerUnit> _banners = new(StringComparer.Ordinal);
    private int _turn;
    /// <summary>
    /// Malformed unit ids that have been logged, so a game that keeps retrying one gets a failure
    /// event each time but a single log line.
    /// </summary>
    private readonly HashSet<string> _reportedUnits = new(StringComparer.Ordinal);
    private readonly LinkedList<string> _recent = new();
    private long _order;
    private string _sdkKey = "";
    private bool _initializing;
    private HouseAdsRunner? _runner;
    private IReadOnlyList<HouseAdCreative> _creatives = [];

    /// <summary>
    /// The _worker field starts the callback thread as soon as the network is constructed, so the
    /// owner has to call Dispose even if InitializeSdk was never called.
    /// </summary>
    public HouseAdNetwork(HouseAdsSettings settings, string dataFolder, string? region = null)
    {
        Settings = settings.Validated();
        // With a seed the draws repeat, but only for the same sequence of calls: a load that is
        // really started takes two numbers, and a show that passes its other checks takes one.
        _random = Settings.Seed is { } seed ? new Random(seed) : new Random();
        (Geography, CountryCode) = HouseAdsSettings.ResolveGeography(Settings.Geography, region);
        Consent = new ConsentStore(Path.Combine(dataFolder, Settings.ConsentFile));
    }

    public HouseAdsSettings Settings { get; }
    public ConsentStore Consent { get; }
    public ConsentFlowUserGeography Geography { get; }
    public string CountryCode { get; }

    public FullscreenAdEvents Interstitial { get; } = new();
    public FullscreenAdEvents Rewarded { get; } = new();
    public FullscreenAdEvents AppOpen { get; } = new();
    public BannerAdEvents Banner { get; } = new();

    /// <summary>Raised (on the callback thread) once initialisation, including the consent form, has finished.</summary>
    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    public bool IsInitialized { get; private set; }
    public bool VerboseLogging { get; private set; }
    /// <summary>
    /// Worked out on each read, so a key set after initialisation takes effect at the next load.
    /// </summary>
    public bool SdkKeyValid => HouseAdsSettings.IsValidSdkKey(_sdkKey);

    /// <summary>The managed id of the thread callbacks arrive on.</summary>
    public int CallbackThreadId => _worker.ThreadId;

    /// <summary>Called on the main thread with a creative's feature when the player clicked it, once its ad has closed.</summary>
    public Action<string>? OnCreativeClicked { get; set; }

    /// <summary>Whether the player has already tried a feature; personalised ads promote what is still new to her.</summary>
    public Func<string, bool>? FeatureTried { get; set; }

    public HouseAdTheme Theme { get; set; } = HouseAdTheme.Default;

    /// <summary>While this answers true, F8 opens and closes the mediation debugger.</summary>
    public Func<bool>? DebuggerKeyEnabled { get; set; }

    public IReadOnlyList<HouseAdCreative> Creatives
    {
        get => _creatives;
        // The list is copied, so later changes to the caller's collection do not reach the
        // rotation. Null becomes an empty list, for which PickCreative serves Fallback.
        set => _creatives = value?.ToArray() ?? [];
    }

    /// <summary>Consent given (personalised), refused, or not asked yet.</summary>
    public bool? StoredConsent => Consent.Read();

    /// <summary>Personalised ads need consent where the law asks for it.</summary>
    public bool Personalised => Geography != ConsentFlowUserGeography.Gdpr || StoredConsent == true;

    /// <summary>What the network draws now (null before it has started).</summary>
    public HouseAdOverlay? Overlay => _runner.Exists() ? _runner!.Overlay : null;
    internal IEnumerable<string> RecentEvents => _recent;

    // ---- set-up -------------------------------------------------------------------------------------------

    public void SetSdkKey(string key) => _sdkKey = key ?? "";

    public void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    /// <summary>
    /// Success needs a valid key as well as finished initialisation: with a malformed key the
    /// network still initialises, but reports failure here.
    /// </summary>
    public SdkConfiguration GetSdkConfiguration() =>
        new(IsInitialized && SdkKeyValid, CountryCode, Geography, StoredConsent);

    /// <summary>Starts the network; the consent form comes first where it is needed and not yet answered.</summary>
    public void InitializeSdk()
    {
        // _initializing stays true while the consent form is open, so a repeated call can neither
        // open a second form nor raise the initialised event twice.
        if (IsInitialized || _initializing) return;
        _initializing = true;
        // Has to come before the form is shown, since Overlay is null until the runner exists.
        EnsureRunner();
        if (!SdkKeyValid)
            Log.Error($"House-ad SDK key is malformed (expected 86 letters and digits, got {_sdkKey.Length} characters); every ad load will fail");
        Record($"initialise: geography {Geography}, country {CountryCode}");
        // With a stored answer or a malformed key the form is skipped and initialisation ends
        // after a tenth of a second. Otherwise it ends only when the player answers.
        if (Geography == ConsentFlowUserGeography.Gdpr && StoredConsent == null && SdkKeyValid)
            Overlay!.ShowConsentForm(answer => { StoreConsent(answer); FinishInitialize(); });
        else Schedule(0.1, FinishInitialize, null);
    }

    private void FinishInitialize()
    {
        // Set before the configuration is built, because GetSdkConfiguration derives success from
        // it. The configuration is then captured, so subscribers get the state of this moment
        // whenever the callback thread reaches them.
        IsInitialized = true;
        _initializing = false;
        var config = GetSdkConfiguration();
        Record($"initialised (success {config.IsSuccessfullyInitialized})");
        Schedule(0, () => { }, () => OnSdkInitializedEvent?.Invoke(config));
    }

    private void StoreConsent(bool answer)
    {
        Consent.Write(answer);
        Record(answer ? "consent given" : "consent refused");
    }

    /// <summary>Reopens the consent form (the privacy-options button); the callback gets null or the error, on the callback thread.</summary>
    public void ShowConsentFlow(Action<ErrorInfo?> onCompleted)
    {
        ErrorInfo? error = null;
        if (!IsInitialized) error = new ErrorInfo(ErrorCode.NotInitialized, "The consent flow is available once the network has initialised");
        else if (Overlay is not { } overlay) error = new ErrorInfo(ErrorCode.Unspecified, "The network has no overlay to draw the form on");
        else if (overlay.ConsentFormOpen) error = new ErrorInfo(ErrorCode.Unspecified, "The consent form is already open");
        // Even an immediate refusal goes through the schedule, so onCompleted never runs inside
        // the caller's own call.
        if (error != null)
        {
            Schedule(0, () => { }, () => onCompleted(error));
            return;
        }
        Overlay!.ShowConsentForm(answer =>
        {
            // Stored before completion is scheduled, so a handler that reads StoredConsent finds
            // the new answer if the file could be written.
            StoreConsent(answer);
            Schedule(0, () => { }, () => onCompleted(null));
        });
    }

    public void ShowMediationDebugger()
    {
        // Lets the debugger open before InitializeSdk, when there is no overlay yet.
        EnsureRunner();
        Overlay!.ShowDebugger();
    }

    /// <summary>The debugger's text: the network's state, its ad units and the latest events.</summary>
    public string DebuggerText()
    {
        var lines = new List<string>
        {
            $"SDK: {(IsInitialized ? "initialised" : _initializing ? "initialising" : "not initialised")}, key {(SdkKeyValid ? "valid" : "MALFORMED")}",
            $"Geography: {Geography} ({CountryCode}), consent: {StoredConsent switch { true => "given", false => "refused", _ => "not asked" }}",
            $"Fill {Settings.FillRate:0.##}, latency {Settings.LoadLatencySeconds:0.##}+{Settings.LoadLatencyJitterSeconds:0.##} s, seed {(Settings.Seed?.ToString(CultureInfo.InvariantCulture) ?? "random")}",
            "",
            "Ad units:",
        };
        // Lists the configured units whether or not they have been used; those without state read
        // as "idle" or "not created".
        foreach (var (name, unit, format) in Units())
            lines.Add($"  {name} {unit} {(HouseAdsSettings.IsValidAdUnit(unit) ? "" : "(MALFORMED) ")}- {UnitState(unit, format)}");
        lines.Add("");
        lines.Add("Last events:");
        lines.AddRange(_recent.Select(e => "  " + e));
        return string.Join("\n", lines);
    }

    private IEnumerable<(string, string, AdFormat)> Units()
    {
        yield return ("banner", Settings.BannerAdUnit, AdFormat.Banner);
        yield return ("interstitial", Settings.InterstitialAdUnit, AdFormat.Interstitial);
        yield return ("app-open", Settings.AppOpenAdUnit, AdFormat.AppOpen);
        yield return ("rewarded", Settings.RewardedAdUnit, AdFormat.Rewarded);
    }

    private string UnitState(string unit, AdFormat format)
    {
        // Loading takes precedence over the current ad, so a banner that is refreshing reads
        // "loading, shown" while its previous ad is still on screen. The second word is the
        // requested visibility: "no ad, shown" is possible too.
        if (format == AdFormat.Banner)
            return _banners.TryGetValue(unit, out var b)
                ? $"{(b.Loading ? "loading" : b.Current != null ? "loaded" : "no ad")}, {(b.Visible ? "shown" : "hidden")}"
                : "not created";
        if (!_fullscreen.TryGetValue(unit, out var u)) return "idle";
        // A unit can load or hold its next ad while one is on screen; "showing" then wins.
        return u.Showing ? "showing" : u.Loading ? "loading" : u.Ready != null ? "ready" : "idle";
    }

    // ---- full-screen formats ----------------------------------------------------------------------------

    public void LoadInterstitial(string adUnitId) => Load(adUnitId, AdFormat.Interstitial);
    public bool IsInterstitialReady(string adUnitId) => IsReady(adUnitId);
    public void ShowInterstitial(string adUnitId) => Show(adUnitId, AdFormat.Interstitial);

    public void LoadRewardedAd(string adUnitId) => Load(adUnitId, AdFormat.Rewarded);
    public bool IsRewardedAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowRewardedAd(string adUnitId) => Show(adUnitId, AdFormat.Rewarded);

    public void LoadAppOpenAd(string adUnitId) => Load(adUnitId, AdFormat.AppOpen);
    public bool IsAppOpenAdReady(string adUnitId) => IsReady(adUnitId);
    public void ShowAppOpenAd(string adUnitId) => Show(adUnitId, AdFormat.AppOpen);

    /// <summary>
    /// The default arm stands for app-open. Load and Show pass only the three full-screen formats,
    /// so banners do not end up there.
    /// </summary>
    private FullscreenAdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };

    private string UnitOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Settings.BannerAdUnit,
        AdFormat.Interstitial => Settings.InterstitialAdUnit,
        AdFormat.Rewarded => Settings.RewardedAdUnit,
        _ => Settings.AppOpenAdUnit,
    };

    /// <summary>Why a unit cannot be served, or null when it can.</summary>
    private ErrorInfo? Refusal(string adUnitId, AdFormat format)
    {
        // The first failing check names the reason: a malformed id used before initialisation is
        // reported as NotInitialized, not as InvalidConfiguration.
        if (!IsInitialized) return new ErrorInfo(ErrorCode.NotInitialized, "The network has not been initialised");
        if (!SdkKeyValid) return new ErrorInfo(ErrorCode.InvalidConfiguration, "The SDK key is malformed");
        if (!HouseAdsSettings.IsValidAdUnit(adUnitId))
        {
            if (_reportedUnits.Add(adUnitId ?? ""))
                Log.Error($"House-ad unit id '{adUnitId}' is malformed (expected 16 hexadecimal digits); its loads fail");
            return new ErrorInfo(ErrorCode.InvalidConfiguration, $"Ad unit id '{adUnitId}' is malformed");
        }
        // Letter case is ignored here, but _fullscreen and _banners compare ids exactly, so
        // callers need one spelling for loading, checking and showing a unit.
        if (!string.Equals(adUnitId, UnitOf(format), StringComparison.OrdinalIgnoreCase))
            return new ErrorInfo(ErrorCode.InvalidConfiguration, $"Ad unit '{adUnitId}' is not a {format} unit of this app");
        return null;
    }

    private FullscreenUnit UnitFor(string adUnitId, AdFormat format)
    {
        if (!_fullscreen.TryGetValue(adUnitId, out var unit)) _fullscreen[adUnitId] = unit = new FullscreenUnit(adUnitId, format);
        return unit;
    }

    private void Load(string adUnitId, AdFormat format)
    {
        adUnitId ??= "";
        var events = EventsOf(format);
        Record($"{format} load {adUnitId}");
        if (Refusal(adUnitId, format) is { } refusal)
        {
            Schedule(0, () => Record($"{format} load failed: {refusal.Message}"), () => events.LoadFailed(adUnitId, refusal));
            return;
        }
        var unit = UnitFor(adUnitId, format);
        // A second request during a load raises nothing of its own; the running load's event
        // answers both.
        if (unit.Loading) return;
        if (unit.Ready is { } ready)
        {
            // A ready ad is announced again as it is, without new draws or a turn of the rotation.
            Schedule(0, () => { }, () => events.Loaded(adUnitId, ready));
            return;
        }
        unit.Loading = true;
        // The outcome is drawn now but applied only after the latency, so until then the unit
        // counts as loading and IsReady does not reveal the result.
        var (latency, filled) = Draw();
        // Picked even when the load will not fill, so an unfilled load also moves the rotation on.
        var creative = PickCreative(format);
        var info = Info(adUnitId, format, creative);
        Schedule(latency, () =>
        {
            // Runs on the main thread ahead of the callback below, so the unit is already ready,
            // or free to load again, when the handlers hear of it.
            unit.Loading = false;
            if (filled) unit.Ready = info;
            Record(filled ? $"{format} loaded {creative.Id}" : $"{format} no fill");
        }, () =>
        {
            if (filled) events.Loaded(adUnitId, info);
            else events.LoadFailed(adUnitId, new ErrorInfo(ErrorCode.NoFill, "No fill"));
        });
    }

    /// <summary>
    /// Turns false as soon as the ad is shown or fails to draw, and true again only after another
    /// filled load.
    /// </summary>
    private bool IsReady(string adUnitId) => adUnitId != null && _fullscreen.TryGetValue(adUnitId, out var u) && u.Ready != null;

    private void Show(string adUnitId, AdFormat format)
    {
        adUnitId ??= "";
        var events = EventsOf(format);
        // Refusal is not consulted here: an unknown or malformed id has no unit and ends as
        // AdNotReady.
        var unit = _fullscreen.GetValueOrDefault(adUnitId);
        var info = unit?.Ready;
        ErrorInfo? error = null;
        // The random failure comes last in this chain, so a number is drawn only for an ad that
        // could be shown. NextDouble lies in 0 up to but not including 1: a rate of 0 never fails
        // and a rate of 1 always does.
        if (info == null) error = new ErrorInfo(ErrorCode.AdNotReady, "No ad is ready for this unit");
        else if (Overlay is not { } overlay) error = new ErrorInfo(ErrorCode.DisplayFailed, "The network has no overlay to draw on");
        else if (overlay.FullscreenOpen) error = new ErrorInfo(ErrorCode.FullscreenAlreadyShowing, "Another full-screen ad is on screen");
        else if (_random.NextDouble() < Settings.DisplayFailRate)
        {
            // This failure uses up the ad, so a new load is needed. A missing overlay or another
            // open ad leaves it ready for a later attempt.
            unit!.Ready = null;
            error = new ErrorInfo(ErrorCode.DisplayFailed, "The creative could not be drawn");
        }
        if (error != null)
        {
            Record($"{format} display failed: {error.Message}");
            Schedule(0, () => { }, () => events.DisplayFailed(adUnitId, error, info));
            return;
        }

        // Given up at the start of the display, not at its end, so the game can load the next ad
        // while this one is on screen.
        unit!.Ready = null;
        unit.Showing = true;
        // The callbacks below hold on to this ad, so they report the right one even if the unit
        // has since loaded another.
        var shown = info!;
        // Looked up again by id. If Creatives was replaced after the load and the id is gone,
        // Fallback is drawn while the events still carry the loaded id.
        var creative = CreativeById(shown.CreativeIdentifier);
        Record($"{format} displayed {creative.Id}");
        // Both events share one callback, which keeps Displayed ahead of RevenuePaid.
        Schedule(0, () => { }, () =>
        {
            events.Displayed(adUnitId, shown);
            events.RevenuePaid(adUnitId, shown);
        });

        // Rewarded ads get no close delay here; their length goes to the overlay separately as
        // RewardedSeconds, which is 0 for the other formats.
        var delay = format switch
        {
            AdFormat.Interstitial => Settings.InterstitialCloseDelaySeconds,
            AdFormat.AppOpen => Settings.AppOpenCloseDelaySeconds,
            _ => 0f,
        };
        // Shared by onClick and onClosed: a click is only remembered, and the feature opens on
        // closing.
        var clicked = false;
        Overlay!.ShowFullscreen(format, creative, delay, format == AdFormat.Rewarded ? Settings.RewardedSeconds : 0,
            onRewarded: () =>
            {
                Record($"{format} reward earned");
                Schedule(0, () => { }, () => events.ReceivedReward(adUnitId, new AdReward("reward", 1), shown));
            },
            onClick: () =>
            {
                clicked = true;
                Record($"{format} clicked {creative.Id}");
                Schedule(0, () => { }, () => events.Clicked(adUnitId, shown));
            },
            onClosed: () =>
            {
                unit.Showing = false;
                Record($"{format} hidden");
                Schedule(0, () => { }, () => events.Hidden(adUnitId, shown));
                // When both entries come due in the same Tick, the feature opens before the Hidden
                // handlers run, since main actions precede the whole callback batch.
                if (clicked) Schedule(0, () => OpenFeature(creative), null);
            });
    }

    private void OpenFeature(HouseAdCreative creative)
    {
        if (OnCreativeClicked is not { } open) return;
        try { open(creative.Feature); }
        catch (Exception e) { Log.Exception(e); }
    }

    // ---- banners ----------------------------------------------------------------------------------------

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        adUnitId ??= "";
        EnsureRunner();
        Record($"banner create {adUnitId} at {position}");
        if (Refusal(adUnitId, AdFormat.Banner) is { } refusal)
        {
            Schedule(0, () => { }, () => Banner.LoadFailed(adUnitId, refusal));
            return;
        }
        // The new banner uses the same id, so a lookup by id cannot tell the two apart. Setting
        // the old one's generation to -1 makes its pending load and refresh fail their comparison
        // and stop. The replacement starts hidden, with a black background and no extra
        // parameters.
        if (_banners.Remove(adUnitId, out var old)) old.Generation = -1;
        var banner = new BannerUnit(adUnitId, position);
        _banners[adUnitId] = banner;
        LoadBanner(banner);
    }

    private void LoadBanner(BannerUnit banner)
    {
        // Each load takes the next number and its closures remember it: the first load is 1, the
        // first refresh 2. Work whose number no longer matches belongs to a replaced or destroyed
        // banner.
        var generation = ++banner.Generation;
        banner.Loading = true;
        var (latency, filled) = Draw();
        var creative = PickCreative(AdFormat.Banner);
        Schedule(latency, () =>
        {
            // Returning here also leaves the next refresh unscheduled, which ends the reload chain
            // of a banner that is gone.
            if (banner.Generation != generation || !_banners.ContainsKey(banner.Id)) return;
            banner.Loading = false;
            Record(filled ? $"banner loaded {creative.Id}" : "banner no fill");
            // An unfilled refresh leaves Current alone, so the previous ad stays on screen.
            if (filled)
            {
                banner.Current = Info(banner.Id, AdFormat.Banner, creative);
                RefreshBannerView(banner);
            }
            // Banners reload by themselves, as they do on a real network.
            Schedule(Settings.BannerRefreshSeconds, () =>
            {
                // The wait starts when a load ends, filled or not, and hidden banners reload too.
                // With a refresh time of 30 s and a latency of 1 s, loads start about 31 s apart.
                if (banner.Generation == generation && _banners.ContainsKey(banner.Id)) LoadBanner(banner);
            }, null);
        }, () =>
        {
            // Checked again because another main action in the same Tick may have destroyed or
            // replaced the banner after this load was applied.
            if (banner.Generation != generation) return;
            if (filled)
            {
                // Not null here: with the generation unchanged, the main action has run and set
                // Current for a filled load.
                var info = banner.Current!;
                Banner.Loaded(banner.Id, info);
                // A hidden banner earns nothing on loading; ShowBanner reports the revenue once it
                // becomes visible.
                if (banner.Visible) Banner.RevenuePaid(banner.Id, info);
            }
            else Banner.LoadFailed(banner.Id, new ErrorInfo(ErrorCode.NoFill, "No fill"));
        });
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // Needs an existing banner: a value set before CreateBanner is dropped without notice, and
        // creating the banner again clears earlier values.
        if (_banners.TryGetValue(adUnitId ?? "", out var b)) b.Extras[key] = value;
    }

    public string? GetBannerExtraParameter(string adUnitId, string key) =>
        _banners.TryGetValue(adUnitId ?? "", out var b) ? b.Extras.GetValueOrDefault(key) : null;

    public void SetBannerBackgroundColor(string adUnitId, Color colour)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        b.Background = colour;
        RefreshBannerView(b);
    }

    public void ShowBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        var wasVisible = b.Visible;
        b.Visible = true;
        Record("banner show");
        RefreshBannerView(b);
        // Only the change from hidden to visible counts, so repeated calls do not report revenue
        // twice. Without an ad nothing is reported yet; the next filled load does it.
        if (!wasVisible && b.Current is { } info) Schedule(0, () => { }, () => Banner.RevenuePaid(b.Id, info));
    }

    public void HideBanner(string adUnitId)
    {
        if (!_banners.TryGetValue(adUnitId ?? "", out var b)) return;
        // The banner keeps its ad and goes on reloading, so showing it again needs no new load.
        // DestroyBanner is what stops the reloads.
        b.Visible = false;
        Record("banner hide");
        RefreshBannerView(b);
    }

    public void DestroyBanner(string adUnitId)
    {
        if (!_banners.Remove(adUnitId ?? "", out var b)) return;
        // Removal alone would not be enough if a banner with this id were created again before the
        // pending work came due.
        b.Generation = -1;
        Record("banner destroy");
        Overlay?.RemoveBanner(b.Id);
    }

    public bool IsBannerVisible(string adUnitId) =>
        _banners.TryGetValue(adUnitId ?? "", out var b) && b.Visible && b.Current != null;

    /// <summary>
    /// Brings the overlay in line with the banner's state, so it has to follow each change of
    /// visibility, ad or background. A banner is drawn only when it is both wanted and has an ad.
    /// </summary>
    private void RefreshBannerView(BannerUnit b)
    {
        if (Overlay is not { } overlay) return;
        if (!b.Visible || b.Current == null) overlay.RemoveBanner(b.Id);
        else overlay.ShowBanner(b.Id, b.Position, b.Background, CreativeById(b.Current.CreativeIdentifier), () =>
        {
            Record($"banner clicked {b.Current.CreativeIdentifier}");
            // Captured at the click, since a refresh could replace Current before the scheduled
            // work runs. Unlike a full-screen ad, a banner opens its feature without waiting for a
            // close.
            var info = b.Current;
            Schedule(0, () => OpenFeature(CreativeById(info.CreativeIdentifier)), () => Banner.Clicked(b.Id, info));
        });
    }

    // ---- creatives, revenue, randomness --------------------------------------------------------------------

    private static readonly HouseAdCreative Fallback = new("house", "", "Thanks for playing", "More fun is on its way", "OK",
        null, new Color(0.95f, 0.9f, 0.95f), new Color(0.9f, 0.45f, 0.6f));

    /// <summary>
    /// Answers Fallback for an unknown id, so callers need no null check.
    /// </summary>
    private HouseAdCreative CreativeById(string id) => _creatives.FirstOrDefault(c => c.Id == id) ?? Fallback;

    /// <summary>Personalised: the next creative for a feature the player has not tried; otherwise plain rotation.</summary>
    internal HouseAdCreative PickCreative(AdFormat format)
    {
        if (_creatives.Count == 0) return Fallback;
        IReadOnlyList<HouseAdCreative> pool = _creatives;
        if (Personalised && FeatureTried is { } tried)
        {
            // Creatives for untried features form the pool, and if none are left the whole list is
            // used. The turn counter is then reduced to the pool's size: with five creatives, two
            // of them tried, turn 4 gives 4 % 3 = 1, the second untried one.
            var fresh = _creatives.Where(c => !SafeTried(tried, c.Feature)).ToArray();
            if (fresh.Length > 0) pool = fresh;
        }
        // One turn for all formats, so a banner and the next full-screen ad promote different things.
        return pool[_turn++ % pool.Count];
    }

    private static bool SafeTried(Func<string, bool> tried, string feature)
    {
        // A failing check counts as "not tried", which keeps the creative in the pool and lets the
        // load go on.
        try { return tried(feature); }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private AdInfo Info(string unit, AdFormat format, HouseAdCreative creative)
    {
        // These names are the keys of Settings.Ecpm, so renaming one here means renaming it in the
        // settings too.
        var key = format switch
        {
            AdFormat.Banner => "banner",
            AdFormat.Interstitial => "interstitial",
            AdFormat.Rewarded => "rewarded",
            _ => "app_open",
        };
        // eCPM is the revenue per thousand impressions, so dividing by 1000 gives that of one: an
        // eCPM of 5 becomes 0.005.
        return new AdInfo(unit, format, creative.Id, NetworkName, Settings.Ecpm[key] / 1000.0, "exact");
    }

    private (double Latency, bool Filled) Draw()
    {
        // Spreads latency evenly from the base to the base plus jitter: base 0.5, jitter 1 and a
        // draw of 0.4 give 0.9 s. Swapping these two draws would change the outcome of seeded
        // runs.
        var latency = Settings.LoadLatencySeconds + _random.NextDouble() * Settings.LoadLatencyJitterSeconds;
        var filled = _random.NextDouble() < Settings.FillRate;
        return (latency, filled);
    }

    // ---- the frame pump ----------------------------------------------------------------------------------

    private void EnsureRunner()
    {
        // Also covers a runner that has been destroyed: a new one is made on the next use.
        // DontDestroyOnLoad keeps it through scene changes, so pending work is not stranded.
        if (_runner.Exists()) return;
        var o = SceneObject.Create<RectTransform>(RuntimeObjectName);
        SceneObject.DontDestroyOnLoad(o);
        _runner = o.AddComponent<HouseAdsRunner>(r => r.Network = this);
    }

    /// <summary>
    /// Runs <paramref name="main"/> on the main thread once <paramref name="delay"/> real seconds have passed, then
    /// hands <paramref name="callback"/> to the callback thread.
    /// </summary>
    private void Schedule(double delay, Action main, Action? callback)
    {
        EnsureRunner();
        // A negative delay counts as zero. Even then the work waits for a Tick and does not run
        // inside this call.
        _scheduled.Add((Time.RealTimeExact + Math.Max(0, delay), _order++, main, callback));
    }

    /// <summary>One frame: what has come due changes the state here, then its callbacks run on the callback thread.</summary>
    internal void Tick()
    {
        // Handled before the early returns, so the key works while nothing is scheduled.
        if (DebuggerKeyEnabled?.Invoke() == true && Input.GetKeyDown(Microsoft.Xna.Framework.Input.Keys.F8)) Overlay?.ToggleDebugger();
        if (_scheduled.Count == 0) return;
        // The microsecond of tolerance keeps rounding from pushing work that is due now into the
        // next frame.
        var now = Time.RealTimeExact + 1e-6;
        var due = _scheduled.Where(s => s.Due <= now).OrderBy(s => s.Due).ThenBy(s => s.Order).ToList();
        if (due.Count == 0) return;
        // Due work is copied and removed before it runs, because main actions may call Schedule
        // and so change the list. What they add waits for the next Tick, even with no delay. Using
        // the same now in both filters removes exactly what was copied.
        _scheduled.RemoveAll(s => s.Due <= now);
        var batch = new List<Action>();
        foreach (var item in due)
        {
            // An exception is logged and the rest of the frame's work goes on; the failed item's
            // callback is still sent.
            try { item.Main(); }
            catch (Exception e) { Log.Exception(e); }
            if (item.Callback != null) batch.Add(item.Callback);
        }
        // Blocks the main thread until the batch is done or the worker's time limit passes, so
        // slow event handlers hold up the frame.
        _worker.RunBatch(batch);
    }

    private void Record(string text)
    {
        _recent.AddLast($"{Time.RealTimeExact,7:0.00}s {text}");
        while (_recent.Count > MaxRecentEvents) _recent.RemoveFirst();
        if (VerboseLogging) Log.Info($"[HouseAds] {text}");
        // Comes after the new entry is added, so an open debugger can include it.
        Overlay?.RefreshDebugger();
    }

    /// <summary>
    /// Stops the callback thread only. A batch handed over afterwards is dropped, while a Tick
    /// would still run main actions.
    /// </summary>
    public void Dispose() => _worker.Dispose();

    private sealed class FullscreenUnit(string id, AdFormat format)
    {
        public string Id { get; } = id;
        public AdFormat Format { get; } = format;
        /// <summary>
        /// Loading, Showing and Ready are independent of each other: one ad can be on screen while
        /// the next is loading or already held.
        /// </summary>
        public bool Loading;
        public bool Showing;
        public AdInfo? Ready;
    }

    private sealed class BannerUnit(string id, BannerPosition position)
    {
        public string Id { get; } = id;
        public BannerPosition Position { get; } = position;
        public Color Background = new(0, 0, 0);
        public readonly Dictionary<string, string> Extras = new(StringComparer.Ordinal);
        /// <summary>
        /// Raised by each load and set to -1 once the banner is replaced or destroyed; running
        /// loads compare it with the number they started with.
        /// </summary>
        public int Generation;
        public bool Loading;
        /// <summary>
        /// What the game asked for, not what is on screen: it can be true before any ad has loaded.
        /// </summary>
        public bool Visible;
        public AdInfo? Current;
    }
}
