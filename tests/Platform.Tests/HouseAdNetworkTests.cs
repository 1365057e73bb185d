/*
 * Tests the house-ad network from its settings to what the player sees and what the game is told.
 * AdRun bundles a temporary folder, a headless host, a log capture and one network, and advances
 * time by running host frames. A typical test subscribes to events, initialises the SDK, loads an
 * ad, waits for the event, then shows the ad and reads the overlay. Network events arrive on a
 * separate thread, so tests poll for their effects instead of expecting them right after a call.
 * The settings tests need no host and check validation and parsing directly.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.Platform.Ads;
using Blushbox.TestSupport;

namespace Blushbox.Platform.Tests;

/// <summary>A headless run with one house-ad network of its own, seeded so fills and latencies repeat.</summary>
internal sealed class AdRun : IDisposable
{
    public AdRun(HouseAdsSettings? settings = null, string region = "US")
    {
        // Folder is set by its property initialiser, which runs before this body, so its path is
        // ready for both the host and the network.
        Host = new HeadlessHost(Folder.Path);
        Log = new LogCapture();
        settings ??= new HouseAdsSettings { Seed = 7, FillRate = 1 };
        // The account has to be complete before the network is built, because the key is handed
        // over right after.
        WithShippedAccount(settings);
        Network = new HouseAdNetwork(settings, Folder.Path, region);
        Network.SetSdkKey(settings.SdkKey);
    }

    /// <summary>The account values of the shipped settings file, for every one the test left empty.</summary>
    public static HouseAdsSettings WithShippedAccount(HouseAdsSettings s)
    {
        var shipped = ServiceSettings.Load(AppContext.BaseDirectory, AppContext.BaseDirectory).Section<HouseAdsSettings>("ads");
        if (s.SdkKey == "") s.SdkKey = shipped.SdkKey;
        if (s.BannerAdUnit == "") s.BannerAdUnit = shipped.BannerAdUnit;
        if (s.InterstitialAdUnit == "") s.InterstitialAdUnit = shipped.InterstitialAdUnit;
        if (s.AppOpenAdUnit == "") s.AppOpenAdUnit = shipped.AppOpenAdUnit;
        if (s.RewardedAdUnit == "") s.RewardedAdUnit = shipped.RewardedAdUnit;
        return s;
    }

    public TempFolder Folder { get; } = new();
    public HeadlessHost Host { get; }
    public LogCapture Log { get; }
    public HouseAdNetwork Network { get; }
    /// <summary>
    /// The tests read this only after InitializeSdk has been called; a missing overlay would
    /// surface as a null reference at the point of use.
    /// </summary>
    internal HouseAdOverlay Overlay => Network.Overlay!;

    public void Seconds(float s) => Host.RunFor(s);

    /// <summary>
    /// Returns false when the time limit passes first, so callers wrap it in Assert.True; a bare
    /// call would hide a timeout.
    /// </summary>
    public bool Until(Func<bool> condition, float seconds = 10) => Host.RunUntil(condition, seconds);

    /// <summary>
    /// Searches the children for the first button of that name and invokes its click handler
    /// directly, without simulating pointer input. A missing view or button fails the test with a
    /// message instead of a null reference.
    /// </summary>
    public static void Press(SceneObject? root, string name)
    {
        Assert.NotNull(root);
        var button = root!.GetComponentsInChildren<Button>().FirstOrDefault(b => b.Name == name);
        Assert.True(button != null, $"no button '{name}' on {root.Name}");
        button!.OnClick.Invoke();
    }

    /// <summary>
    /// The network goes first and the folder last, since both the network and the host were given
    /// the folder's path.
    /// </summary>
    public void Dispose()
    {
        Network.Dispose();
        Log.Dispose();
        Host.Dispose();
        Folder.Dispose();
    }
}

public class HouseAdsSettingsTests
{
    [Fact]
    public void Out_of_range_values_fall_back_to_their_defaults_with_a_warning()
    {
        using var log = new LogCapture();
        // The seven bad entries are the fill rate, latency, rewarded time, geography, banner
        // price, unknown "popup" format and a consent path that leaves its folder. The
        // interstitial price and the seed are valid and must survive.
        var settings = ServiceSettings.FromJson("""
            { "ads": { "fillRate": 1.5, "loadLatencySeconds": -2, "rewardedSeconds": 0, "geography": "mars",
                       "ecpm": { "banner": -1, "interstitial": 9, "popup": 3 }, "consentFile": "../consent.json", "seed": 3 } }
            """).Section<HouseAdsSettings>("ads").Validated();
        var defaults = new HouseAdsSettings();

        Assert.Equal(defaults.FillRate, settings.FillRate);
        Assert.Equal(defaults.LoadLatencySeconds, settings.LoadLatencySeconds);
        Assert.Equal(defaults.RewardedSeconds, settings.RewardedSeconds);
        Assert.Equal("auto", settings.Geography);
        Assert.Equal(0.4, settings.Ecpm["banner"]);
        Assert.Equal(9, settings.Ecpm["interstitial"]);
        Assert.False(settings.Ecpm.ContainsKey("popup"));
        Assert.Equal(defaults.ConsentFile, settings.ConsentFile);
        Assert.Equal(3, settings.Seed);
        // One warning for each bad entry; a new bad value in the JSON above raises this count.
        Assert.Equal(7, log.Of(LogType.Warning).Count());
    }

    [Fact]
    public void The_shipped_settings_carry_a_well_formed_account_and_without_them_every_load_fails()
    {
        var shipped = AdRun.WithShippedAccount(new HouseAdsSettings());
        Assert.True(HouseAdsSettings.IsValidSdkKey(shipped.SdkKey));
        // Each unit is also passed as the failure message, so a report names the malformed one.
        Assert.All(new[] { shipped.BannerAdUnit, shipped.InterstitialAdUnit, shipped.AppOpenAdUnit, shipped.RewardedAdUnit },
            u => Assert.True(HouseAdsSettings.IsValidAdUnit(u), u));
        var empty = new HouseAdsSettings();
        Assert.Equal("", empty.SdkKey);
        Assert.False(HouseAdsSettings.IsValidAdUnit(empty.InterstitialAdUnit));
    }

    /// <summary>
    /// The second key holds only letters and digits, so its length alone can reject it; the third
    /// contains a "!".
    /// </summary>
    [Theory]
    [InlineData("Kz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz", true)]
    [InlineData("Kz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aK", false)]
    [InlineData("Kz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aKz0aK!", false)]
    [InlineData("", false)]
    public void The_sdk_key_is_86_letters_and_digits(string key, bool valid) => Assert.Equal(valid, HouseAdsSettings.IsValidSdkKey(key));

    /// <summary>
    /// Both letter cases are accepted. The third id has 15 digits, and the last has the right
    /// length but ends in "g", which is not hexadecimal.
    /// </summary>
    [Theory]
    [InlineData("0ae6684549c96457", true)]
    [InlineData("0AE6684549C96457", true)]
    [InlineData("0ae6684549c9645", false)]
    [InlineData("0ae6684549c9645g", false)]
    public void Ad_units_are_16_hexadecimal_digits(string id, bool valid) => Assert.Equal(valid, HouseAdsSettings.IsValidAdUnit(id));

    /// <summary>
    /// Only "auto" looks at the region. A forced setting overrides the geography, yet the country
    /// returned is still the region: "gdpr" with "US" gives Gdpr and "US".
    /// </summary>
    [Theory]
    [InlineData("auto", "DE", ConsentFlowUserGeography.Gdpr)]
    [InlineData("auto", "GB", ConsentFlowUserGeography.Gdpr)]
    [InlineData("auto", "US", ConsentFlowUserGeography.Other)]
    [InlineData("gdpr", "US", ConsentFlowUserGeography.Gdpr)]
    [InlineData("other", "FR", ConsentFlowUserGeography.Other)]
    public void The_geography_comes_from_the_region_unless_forced(string setting, string region, ConsentFlowUserGeography expected)
    {
        var (geography, country) = HouseAdsSettings.ResolveGeography(setting, region);
        Assert.Equal(expected, geography);
        Assert.Equal(region, country);
    }

    /// <summary>
    /// The region is the two-letter part after "_" or "-", in upper case, without encoding or
    /// modifier: "fr_FR.UTF-8@euro" gives FR. A numeric area such as "419" gives null, as does a
    /// locale with no region part.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("fr_FR.UTF-8@euro", "FR")]
    [InlineData("en_gb", "GB")]
    [InlineData("pt-BR", "BR")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("de", null)]
    [InlineData("es_419", null)]
    [InlineData("", null)]
    public void A_session_locale_names_its_region_or_none(string locale, string? region) =>
        Assert.Equal(region, HouseAdsSettings.RegionOfLocale(locale));
}

public class HouseAdNetworkTests
{
    private static string Unit(HouseAdNetwork n, AdFormat f) => f switch
    {
        AdFormat.Interstitial => n.Settings.InterstitialAdUnit,
        AdFormat.Rewarded => n.Settings.RewardedAdUnit,
        AdFormat.AppOpen => n.Settings.AppOpenAdUnit,
        _ => n.Settings.BannerAdUnit,
    };

    /// <summary>
    /// Subscribes before starting, so the event cannot be missed, then runs frames until it
    /// arrives. Where consent is required and no answer is stored, the network waits on its form
    /// and this would time out.
    /// </summary>
    private static void Initialize(AdRun run)
    {
        var done = false;
        run.Network.OnSdkInitializedEvent += _ => done = true;
        run.Network.InitializeSdk();
        Assert.True(run.Until(() => done));
    }

    [Fact]
    public void Every_callback_arrives_on_the_networks_own_thread()
    {
        using var run = new AdRun();
        var main = Environment.CurrentManagedThreadId;
        // The handlers run on another thread than the test, so additions to the list are made
        // under a lock.
        var threads = new List<int>();
        run.Network.OnSdkInitializedEvent += _ => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        run.Network.Interstitial.OnAdLoadedEvent += (_, _) => { lock (threads) threads.Add(Environment.CurrentManagedThreadId); };
        run.Network.InitializeSdk();
        // Gives initialisation time to finish before the load is requested.
        run.Seconds(0.5f);
        run.Network.LoadInterstitial(run.Network.Settings.InterstitialAdUnit);
        Assert.True(run.Until(() => threads.Count == 2));

        // Two checks are needed: the callbacks must avoid the test's thread, and they must share
        // the one thread the network reports.
        Assert.All(threads, t => Assert.NotEqual(main, t));
        Assert.All(threads, t => Assert.Equal(run.Network.CallbackThreadId, t));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills_and_latencies()
    {
        // Plays eight load attempts on a fresh network and records each outcome with its frame
        // number. Tuples compare by value, so two runs are equal only if fills, failures and
        // timing match frame for frame.
        static List<(string, int)> Outcomes()
        {
            // A fill rate of one half and a jitter of one second leave room for runs to differ if
            // the seed were ignored.
            using var run = new AdRun(new HouseAdsSettings { Seed = 42, FillRate = 0.5f, LoadLatencySeconds = 0.2f, LoadLatencyJitterSeconds = 1 });
            Initialize(run);
            var outcomes = new List<(string, int)>();
            var frame = 0;
            run.Host.BeforeFrame += () => frame++;
            run.Network.Interstitial.OnAdLoadedEvent += (_, _) => outcomes.Add(("fill", frame));
            run.Network.Interstitial.OnAdLoadFailedEvent += (_, e) => outcomes.Add((e.Message, frame));
            run.Network.Interstitial.OnAdHiddenEvent += (_, _) => outcomes.Add(("hidden", frame));
            for (var i = 0; i < 8; i++)
            {
                // Taken before the load, so the wait ends on the outcome of this attempt and not
                // on an earlier one.
                var before = outcomes.Count;
                run.Network.LoadInterstitial(run.Network.Settings.InterstitialAdUnit);
                Assert.True(run.Until(() => outcomes.Count > before));
                // A failed load leaves nothing to show, so the loop moves to the next attempt.
                if (outcomes[^1].Item1 != "fill") continue;
                run.Network.ShowInterstitial(run.Network.Settings.InterstitialAdUnit);
                run.Overlay.CloseFullscreen();
                // Waits until the ad is reported hidden before loading again, so attempts do not
                // overlap.
                Assert.True(run.Until(() => outcomes[^1].Item1 == "hidden"));
            }
            return outcomes;
        }

        var first = Outcomes();
        Assert.Equal(first, Outcomes());
        // Equal runs would prove little if each load ended the same way, so both outcomes must
        // occur.
        Assert.Contains(first, o => o.Item1 == "No fill");
        Assert.Contains(first, o => o.Item1 == "fill");
    }

    [Fact]
    public void A_malformed_key_or_ad_unit_is_logged_and_fails_loads_without_crashing()
    {
        // Both the key and the interstitial unit are bad here. The rewarded unit is filled in from
        // the shipped settings, so its failure can be put down to the key.
        using var run = new AdRun(new HouseAdsSettings { Seed = 1, SdkKey = "short", InterstitialAdUnit = "not-hex" });
        Initialize(run);
        var failures = new List<ErrorInfo>();
        run.Network.Interstitial.OnAdLoadFailedEvent += (_, e) => failures.Add(e);
        run.Network.Rewarded.OnAdLoadFailedEvent += (_, e) => failures.Add(e);
        run.Network.LoadInterstitial("not-hex");
        run.Network.LoadRewardedAd(run.Network.Settings.RewardedAdUnit);
        Assert.True(run.Until(() => failures.Count == 2));

        Assert.All(failures, e => Assert.Equal(ErrorCode.InvalidConfiguration, e.Code));
        Assert.Contains(run.Log.Errors, m => m.Contains("SDK key is malformed"));
        // The initialised event still fires with a bad key, as Initialize above has shown; this
        // flag is what reports the failure.
        Assert.False(run.Network.GetSdkConfiguration().IsSuccessfullyInitialized);

        // With the shipped key in place, the ad unit is the only malformed value left.
        using var good = new AdRun(new HouseAdsSettings { Seed = 1, InterstitialAdUnit = "not-hex" });
        Initialize(good);
        var error = (ErrorInfo?)null;
        good.Network.Interstitial.OnAdLoadFailedEvent += (_, e) => error = e;
        good.Network.LoadInterstitial("not-hex");
        Assert.True(good.Until(() => error != null));
        Assert.Contains(good.Log.Errors, m => m.Contains("'not-hex' is malformed"));
    }

    [Fact]
    public void A_rewarded_ad_counts_down_rewards_at_the_end_and_hides_on_close()
    {
        using var run = new AdRun(new HouseAdsSettings { Seed = 3, FillRate = 1, RewardedSeconds = 4 });
        Initialize(run);
        var events = new List<string>();
        var r = run.Network.Rewarded;
        r.OnAdLoadedEvent += (_, _) => events.Add("loaded");
        r.OnAdDisplayedEvent += (_, _) => events.Add("displayed");
        r.OnAdRevenuePaidEvent += (_, i) => events.Add($"paid {i.Revenue}");
        r.OnAdReceivedRewardEvent += (_, _, _) => events.Add("reward");
        r.OnAdHiddenEvent += (_, _) => events.Add("hidden");
        var unit = run.Network.Settings.RewardedAdUnit;

        run.Network.LoadRewardedAd(unit);
        Assert.True(run.Until(() => events.Contains("loaded")));
        run.Network.ShowRewardedAd(unit);
        run.Seconds(2);
        // Two of the four seconds have passed; the margin of 0.1 allows for whole frames.
        Assert.InRange(run.Overlay.RewardSecondsLeft, 1.9f, 2.1f);
        // Unlike an interstitial with a close delay, a rewarded ad can be closed before the
        // countdown ends, at the cost of the reward.
        Assert.True(run.Overlay.CloseButtonVisible);
        Assert.DoesNotContain("reward", events);
        // Brings the total to 4.5 seconds, past the 4 second countdown.
        run.Seconds(2.5f);
        Assert.Contains("reward", events);
        // Earning the reward does not close the ad; the hidden event comes only once it is closed.
        Assert.True(run.Overlay.FullscreenOpen);
        run.Overlay.CloseFullscreen();
        // The hidden event is delivered on the network's thread, so it needs a few frames to
        // arrive.
        run.Seconds(0.1f);

        Assert.Equal(["loaded", "displayed", "paid 0.012", "reward", "hidden"], events);

        // Closed early: hidden, no reward.
        events.Clear();
        run.Network.LoadRewardedAd(unit);
        Assert.True(run.Until(() => events.Contains("loaded")));
        run.Network.ShowRewardedAd(unit);
        run.Seconds(1);
        AdRun.Press(run.Overlay.FullscreenView, "Close");
        run.Seconds(0.1f);
        Assert.Equal(["loaded", "displayed", "paid 0.012", "hidden"], events);
    }

    [Fact]
    public void An_interstitial_shows_its_close_button_after_the_delay_and_a_show_without_an_ad_fails()
    {
        using var run = new AdRun(new HouseAdsSettings { Seed = 3, FillRate = 1, InterstitialCloseDelaySeconds = 2 });
        Initialize(run);
        var unit = run.Network.Settings.InterstitialAdUnit;
        var failed = new List<ErrorCode>();
        run.Network.Interstitial.OnAdDisplayFailedEvent += (_, e, _) => failed.Add(e.Code);
        // Nothing has been loaded yet, so this show must report AdNotReady through the event
        // instead of throwing.
        run.Network.ShowInterstitial(unit);
        run.Seconds(0.1f);
        Assert.Equal([ErrorCode.AdNotReady], failed);

        run.Network.LoadInterstitial(unit);
        Assert.True(run.Until(() => run.Network.IsInterstitialReady(unit)));
        run.Network.ShowInterstitial(unit);
        // Showing uses up the loaded ad at once, so another show would need a new load.
        Assert.False(run.Network.IsInterstitialReady(unit));
        run.Seconds(1);
        Assert.False(run.Overlay.CloseButtonVisible);
        // 1 + 1.1 = 2.1 seconds, just past the close delay of 2.
        run.Seconds(1.1f);
        Assert.True(run.Overlay.CloseButtonVisible);
    }

    [Fact]
    public void A_clicked_creative_opens_its_feature_through_the_games_callback_once_the_ad_has_closed()
    {
        using var run = new AdRun();
        // A single creative leaves no choice to the picker, so the feature opened is known in
        // advance.
        run.Network.Creatives = [new HouseAdCreative("spin", "lucky_spin", "Spin", "Spin it", "SPIN", null, new Color(1, 1, 1), new Color(1, 0, 0))];
        var opened = new List<(string, bool)>();
        // This callback must reach the game on the main thread, whereas the ad events arrive on
        // the network's own thread.
        run.Network.OnCreativeClicked = f => opened.Add((f, MainThread.IsMainThread));
        Initialize(run);
        var unit = run.Network.Settings.InterstitialAdUnit;
        run.Network.LoadInterstitial(unit);
        Assert.True(run.Until(() => run.Network.IsInterstitialReady(unit)));
        run.Network.ShowInterstitial(unit);
        AdRun.Press(run.Overlay.FullscreenView, "Action");
        // The press closes the ad within the same call; the feature is checked only after more
        // frames have run.
        Assert.False(run.Overlay.FullscreenOpen);
        run.Seconds(0.1f);
        Assert.Equal([("lucky_spin", true)], opened);
    }

    [Fact]
    public void A_banner_appears_where_asked_once_shown_rotates_creatives_and_hides()
    {
        using var run = new AdRun(new HouseAdsSettings { Seed = 5, FillRate = 1, BannerRefreshSeconds = 3 });
        run.Network.Creatives =
        [
            new HouseAdCreative("a", "dolls", "A", "a", "GO", null, new Color(1, 1, 1), new Color(1, 0, 0)),
            new HouseAdCreative("b", "gallery", "B", "b", "GO", null, new Color(1, 1, 1), new Color(1, 0, 0)),
        ];
        Initialize(run);
        var loads = new List<string>();
        var paid = 0;
        run.Network.Banner.OnAdLoadedEvent += (_, i) => loads.Add(i.CreativeIdentifier);
        // Counted with Interlocked because the event is raised on another thread than the one
        // reading the total.
        run.Network.Banner.OnAdRevenuePaidEvent += (_, _) => Interlocked.Increment(ref paid);
        var unit = run.Network.Settings.BannerAdUnit;

        run.Network.CreateBanner(unit, BannerPosition.TopCenter);
        Assert.True(run.Until(() => loads.Count == 1));
        // Creating a banner loads it but leaves it hidden until ShowBanner is called.
        Assert.False(run.Overlay.BannerShown(unit));
        run.Network.ShowBanner(unit);
        Assert.True(run.Overlay.BannerShown(unit));
        var strip = (RectTransform)run.Overlay.BannerView(unit)!.Transform;
        // An anchor of 0.5 across and 1 up is the middle of the top edge, which is what TopCenter
        // asked for.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1), strip.AnchorMin);
        // The refresh interval is 3 seconds, so a limit of 6 leaves room for load latency.
        Assert.True(run.Until(() => loads.Count == 2, 6));
        Assert.Equal(["a", "b"], loads);
        run.Seconds(0.1f);
        // Revenue is reported once for each of the two creatives shown.
        Assert.Equal(2, paid);

        run.Network.HideBanner(unit);
        Assert.False(run.Overlay.BannerShown(unit));
        run.Network.DestroyBanner(unit);
        // Longer than two refresh intervals, so a banner that kept refreshing after its
        // destruction would show up as a third load.
        run.Seconds(8);
        Assert.Equal(2, loads.Count);
    }

    [Theory]
    [InlineData(true, new[] { "gallery", "gallery", "gallery" })]
    [InlineData(false, new[] { "dolls", "gallery", "spin" })]
    public void Personalised_ads_promote_what_the_player_has_not_tried_and_others_rotate(bool consent, string[] expected)
    {
        using var run = new AdRun(new HouseAdsSettings { Seed = 1, Geography = "gdpr" });
        run.Network.Consent.Write(consent);
        run.Network.Creatives = Creatives();
        // Marks "gallery" as the only feature not yet tried. With consent it is picked three times
        // running; without consent this answer is ignored and the picks follow list order.
        run.Network.FeatureTried = f => f != "gallery";
        var picks = Enumerable.Range(0, 3).Select(_ => run.Network.PickCreative(AdFormat.Interstitial).Feature).ToArray();
        Assert.Equal(expected, picks);

        static HouseAdCreative[] Creatives() =>
        [
            new("d", "dolls", "", "", "", null, default, default),
            new("g", "gallery", "", "", "", null, default, default),
            new("s", "spin", "", "", "", null, default, default),
        ];
    }

    [Fact]
    public void Where_consent_is_asked_the_network_waits_for_the_answer_and_stores_it_atomically()
    {
        string stored;
        using (var run = new AdRun(new HouseAdsSettings { Seed = 1, Geography = "gdpr" }))
        {
            var initialized = false;
            run.Network.OnSdkInitializedEvent += _ => initialized = true;
            run.Network.InitializeSdk();
            // Time enough to initialise if the network did not wait; the form must be open
            // instead.
            run.Seconds(2);
            Assert.False(initialized);
            Assert.True(run.Overlay.ConsentFormOpen);

            AdRun.Press(run.Overlay.ConsentView, "DoNotConsent");
            Assert.True(run.Until(() => initialized));
            Assert.False(run.Network.StoredConsent);
            Assert.False(run.Network.Personalised);
            var file = run.Network.Consent.File;
            // A leftover temporary file would mean that writing the answer had not been completed.
            Assert.False(File.Exists(file + ".tmp"));

            // The privacy options reopen it; the answer changes.
            var completed = false;
            // Starts as an error, so the null check below passes only if the callback really
            // delivered null.
            ErrorInfo? error = new(ErrorCode.Unspecified, "not called");
            run.Network.ShowConsentFlow(e => { error = e; completed = true; });
            AdRun.Press(run.Overlay.ConsentView, "Consent");
            Assert.True(run.Until(() => completed));
            Assert.Null(error);
            Assert.True(run.Network.StoredConsent);
            // Read before the run is disposed, because its temporary folder goes with it.
            stored = File.ReadAllText(file);
        }

        using var again = new AdRun(new HouseAdsSettings { Seed = 1, Geography = "gdpr" });
        // The network already exists when the file is written, so the answer must be read during
        // initialisation or later, not in the constructor.
        File.WriteAllText(again.Network.Consent.File, stored);
        Initialize(again);
        Assert.False(again.Overlay.ConsentFormOpen);
        Assert.True(again.Network.GetSdkConfiguration().HasUserConsent);
    }

    [Fact]
    public void An_unreadable_consent_answer_is_logged_and_asked_again()
    {
        using var run = new AdRun(new HouseAdsSettings { Seed = 1, Geography = "gdpr" });
        // Invalid JSON must count as no answer: a warning is logged and the form opens, and no
        // consent value is assumed.
        File.WriteAllText(run.Network.Consent.File, "{ not json");
        run.Network.InitializeSdk();
        run.Seconds(0.5f);
        Assert.True(run.Overlay.ConsentFormOpen);
        Assert.Contains(run.Log.Of(LogType.Warning), m => m.Contains("unreadable"));
    }

    [Fact]
    public void The_debugger_lists_the_state_the_units_and_the_latest_events()
    {
        // "xyz" is not replaced by the shipped unit, so the listing has one malformed entry to
        // report.
        using var run = new AdRun(new HouseAdsSettings { Seed = 1, RewardedAdUnit = "xyz" });
        Initialize(run);
        run.Network.LoadInterstitial(run.Network.Settings.InterstitialAdUnit);
        // Lets the load finish, since the listing must show the unit as ready.
        run.Seconds(2);
        run.Network.ShowMediationDebugger();
        Assert.True(run.Overlay.DebuggerOpen);
        var text = run.Network.DebuggerText();
        Assert.Contains("SDK: initialised, key valid", text);
        Assert.Contains("rewarded xyz (MALFORMED)", text);
        // The unit id comes from the shipped settings, so changing it there means changing it
        // here. The fill rate is left at its default, so seed 1 has to fill the first load.
        Assert.Contains("interstitial 1736c3a00d2bd71b - ready", text);
        Assert.Contains("Interstitial loaded", text);
    }
}
