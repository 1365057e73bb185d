/*
 * Tests how FirebaseRemoteConfigHelper answers reads from fetched values, the cache in Prefs, the
 * defaults asset and the caller's own default, and how it reports a fetch. A test prepares the
 * remote document, the cache or the asset first, then starts the helper, waits for the fetch to be
 * logged and reads through the static getters. The order matters, because the fetch begins once
 * analytics is ready. With no remote document written, the run behaves as offline.
 */
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.TestSupport;
using Corvane.FirebaseManagerNS;

namespace Blushbox.Game.Tests.Analytics;

public class RemoteConfigHelperTests
{
    /// <summary>
    /// Must match the text the helper logs when a fetch ends well; WaitForFetch and the fetch count
    /// both search for it.
    /// </summary>
    private const string FetchDone = "Fetch async done";

    /// <summary>
    /// Creates the helper before analytics starts, with the cache setting filled in by the setup
    /// callback. On return readiness is known but the fetch need not have finished, so callers
    /// follow with WaitForFetch.
    /// </summary>
    private static FirebaseRemoteConfigHelper StartHelper(AnalyticsRun run, CacheSetting cache)
    {
        var helper = new SceneObject("FirebaseRemoteConfigHelper").AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = cache);
        run.StartAnalytics();
        return helper;
    }

    /// <summary>
    /// Ends on success or failure alike, so the caller has to check which it was. It looks at the
    /// whole log of the run: once one fetch has been logged it returns at once, and if no fetch
    /// starts it fails after the ten seconds of Pump.
    /// </summary>
    private static void WaitForFetch(AnalyticsRun run) =>
        run.Pump(() => run.Log.Count(FetchDone) + run.Log.Count("Fetch async failed") > 0);

    /// <summary>
    /// Writes the asset under the run's resource folder, so it has to be called before anything
    /// reads the defaults. The tuple names become the JSON names, for example
    /// {"configValues":[{"Key":"open_ad_type","Data":"2"}]}.
    /// </summary>
    private static void WriteDefaultsAsset(AnalyticsRun run, params (string Key, string Data)[] values) =>
        File.WriteAllText(Path.Combine(run.ResourceFolder, "DefaultConfigValue.json"),
            JsonSerializer.Serialize(new { configValues = values.Select(v => new { v.Key, v.Data }) }));

    [Fact]
    public void First_offline_run_reads_the_seeded_defaults_asset_and_reports_the_fetch_failure()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        WriteDefaultsAsset(run, ("time_between_inter_sec", "30"), ("is_require_internet", "false"));
        var outcomes = new List<bool>();
        // Registered before a helper exists, to show that an early listener is still told the
        // outcome.
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => outcomes.Add(ok));

        StartHelper(run, CacheSetting.Yes);
        WaitForFetch(run);

        // The list comparison checks two things: the outcome is false, and it is told once.
        Assert.Equal([false], outcomes);
        Assert.False(FirebaseRemoteConfigHelper.HasInitialized(false));
        // The asset's 30 wins over the caller's 20, and its "false" over the caller's true. The
        // asset has no timeout_load_inter, so that read falls through to the caller's 5.
        Assert.Equal(30, FirebaseRemoteConfigHelper.GetInt("time_between_inter_sec", 20));
        Assert.False(FirebaseRemoteConfigHelper.GetBool("is_require_internet", true));
        Assert.Equal(5, FirebaseRemoteConfigHelper.GetInt("timeout_load_inter", 5));
        Assert.Contains("Firebase Remote has not initialized successfully.", run.Log.Of(LogType.Debug));
        // Offline is the expected failure: an analytics event, no crash report.
        var failure = Assert.Single(run.Events(), e => e.Name == "FirebaseRCH_Fetch_ErrorCode_1");
        Assert.Contains("remote.json", failure.Parameters.GetProperty("message").GetString());
        Assert.Contains(run.Log.Of(LogType.Warning), m => m.StartsWith("Firebase Error: code 1, "));
        Assert.Empty(run.CrashReports());
        // Seeded values reach the store only with a successful fetch.
        Assert.False(Prefs.HasKey(CacheRemoteConfig.PREF_KEY));
    }

    [Fact]
    public void A_failed_fetch_is_logged_in_single_lines_that_name_files_relative_to_the_data_folder()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        // Replaces the settings made by the run's constructor, so it has to come after the
        // constructor and before the helper starts. The missing document now lies inside the data
        // folder, which gives the message a path to shorten. The analytics section is left out,
        // and events are still written.
        PlatformServices.Settings = ServiceSettings.FromJson(JsonSerializer.Serialize(new
        {
            remoteConfig = new { source = Path.Combine(run.DataFolder, "config", "remote.json") },
        }));

        StartHelper(run, CacheSetting.No);
        WaitForFetch(run);

        var failure = Assert.Single(run.Events(), e => e.Name == "FirebaseRCH_Fetch_ErrorCode_1");
        // Only the part below the data folder remains in the message: config and remote.json,
        // joined by the platform's separator.
        Assert.Equal($"'{Path.Combine("config", "remote.json")}' does not exist", failure.Parameters.GetProperty("message").GetString());
        // Searches the raw file, so the full path may not turn up in another event or field
        // either.
        Assert.DoesNotContain(run.DataFolder, File.ReadAllText(run.EventsFile));
        Assert.All(run.Log.Of(LogType.Warning), m => Assert.DoesNotContain('\n', m));
        Assert.Empty(run.CrashReports());
    }

    [Fact]
    public void Without_the_defaults_asset_readers_get_their_own_defaults()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        StartHelper(run, CacheSetting.Yes);
        WaitForFetch(run);

        Assert.Equal(20, FirebaseRemoteConfigHelper.GetInt("time_between_inter_sec", 20));
        Assert.Equal("none", FirebaseRemoteConfigHelper.GetString("ads_placement_config_2", "none"));
        // Nothing was seeded and nothing was fetched, so the cache stays empty; returning a
        // caller's default does not store it.
        Assert.Empty(CacheRemoteConfig.data.configData);
    }

    [Fact]
    public void A_successful_fetch_replaces_the_whole_cache_with_the_active_values()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        // The old cache holds one key that the document lacks and one with another value, which
        // tells replacing from merging: "gone" must vanish and open_ad_type must turn from 1 to 2.
        Prefs.SetString(CacheRemoteConfig.PREF_KEY,
            """{"configData":{"gone":{"Key":"gone","Data":"1"},"open_ad_type":{"Key":"open_ad_type","Data":"1"}}}""");
        File.WriteAllText(run.RemoteDocument, """{"open_ad_type": 2, "show_policy": true, "ratio": 0.5, "name": "pink"}""");

        StartHelper(run, CacheSetting.Yes);
        // Has to stay ahead of WaitForFetch. The default 0 differs from the cached 1, so the
        // answer can only come from the cache.
        Assert.Equal(1, FirebaseRemoteConfigHelper.GetInt("open_ad_type", 0)); // the cache, before the fetch
        WaitForFetch(run);

        Assert.True(FirebaseRemoteConfigHelper.HasInitialized(false));
        Assert.Equal(2, FirebaseRemoteConfigHelper.GetInt("open_ad_type", 1));
        Assert.True(FirebaseRemoteConfigHelper.GetBool("show_policy", false));
        Assert.Equal(0.5f, FirebaseRemoteConfigHelper.GetFloat("ratio", 0));
        Assert.Equal("pink", FirebaseRemoteConfigHelper.GetString("name", ""));
        // The stored text is compared exactly. Values are kept as strings whatever their JSON type
        // (2 becomes "2", true becomes "true"), and the keys follow the order of the document.
        Assert.Equal(
            """{"configData":{"open_ad_type":{"Key":"open_ad_type","Data":"2"},"show_policy":{"Key":"show_policy","Data":"true"},"ratio":{"Key":"ratio","Data":"0.5"},"name":{"Key":"name","Data":"pink"}}}""",
            Prefs.GetString(CacheRemoteConfig.PREF_KEY));

        // The outcome is already known, so the listener is called within the registering call and
        // no frame is needed.
        bool? late = null;
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => late = ok);
        Assert.True(late);
    }

    [Fact]
    public void The_cache_of_one_run_serves_the_next_offline_run()
    {
        using var folder = new TempFolder();
        // The block disposes the first run before the second is built on the same folder, so that
        // only what is on disk carries over.
        using (var online = new AnalyticsRun(folder))
        {
            File.WriteAllText(online.RemoteDocument, """{"timeout_load_reward": 9}""");
            StartHelper(online, CacheSetting.Yes);
            WaitForFetch(online);
            // Leaves the second run with nothing to fetch.
            File.Delete(online.RemoteDocument);
        }
        // Fresh data for the remote client, so only the preference cache can answer.
        File.Delete(Path.Combine(folder.File("data"), "remote_config_state.json"));

        using var offline = new AnalyticsRun(folder);
        StartHelper(offline, CacheSetting.Yes);
        WaitForFetch(offline);
        // The answer 9 comes from the first run's cache; without it the caller's 5 would be
        // returned.
        Assert.Equal(9, FirebaseRemoteConfigHelper.GetInt("timeout_load_reward", 5));
    }

    [Fact]
    public void With_caching_off_an_offline_run_reads_only_defaults()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        // The cached 12 is there to be ignored: the read below must give the caller's 5.
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, """{"configData":{"timeout_load_inter":{"Key":"timeout_load_inter","Data":"12"}}}""");
        StartHelper(run, CacheSetting.No);
        WaitForFetch(run);

        Assert.Equal(5, FirebaseRemoteConfigHelper.GetInt("timeout_load_inter", 5));
        // Turning caching off stops reading and writing but does not erase what an earlier setting
        // stored.
        Assert.Contains("12", Prefs.GetString(CacheRemoteConfig.PREF_KEY)); // left alone
    }

    [Fact]
    public void A_document_that_is_not_json_is_reported_to_crash_reporting_and_keeps_the_cache()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        const string cached = """{"configData":{"open_ad_type":{"Key":"open_ad_type","Data":"2"}}}""";
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, cached);
        // The document exists but cannot be parsed. This is error code 2, which goes to crash
        // reporting, whereas a missing document is code 1 and becomes an analytics event.
        File.WriteAllText(run.RemoteDocument, "<html>not json</html>");
        var outcomes = new List<bool>();
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => outcomes.Add(ok));

        StartHelper(run, CacheSetting.Yes);
        WaitForFetch(run);

        Assert.Equal([false], outcomes);
        Assert.Contains(run.Log.Of(LogType.Warning), m => m.StartsWith("Firebase Error: code 2, "));
        Assert.Contains(run.CrashReports(), r => r.Contains("Firebase Error: code 2, ") && r.Contains("RemoteConfigException"));
        Assert.DoesNotContain(run.Events(), e => e.Name == "FirebaseRCH_Fetch_ErrorCode_1");
        // The stored text is unchanged character for character, and the read after it still gets 2
        // from it instead of the default 1.
        Assert.Equal(cached, Prefs.GetString(CacheRemoteConfig.PREF_KEY));
        Assert.Equal(2, FirebaseRemoteConfigHelper.GetInt("open_ad_type", 1));
    }

    [Fact]
    public void Released_builds_reuse_a_fetch_for_twelve_hours_debug_builds_always_fetch()
    {
        using var folder = new TempFolder();
        // One complete run per call, all on the same folder, so the remote client's saved state
        // passes from one to the next. The result is read before the run is disposed. Caching in
        // Prefs is off, so the number comes from the remote client or is the default 0.
        int ReadAfterFetch(bool debug, string document)
        {
            using var run = new AnalyticsRun(folder, debugBuild: debug);
            File.WriteAllText(run.RemoteDocument, document);
            StartHelper(run, CacheSetting.No);
            WaitForFetch(run);
            // A reused fetch is logged as done as well, so this count cannot tell a fresh fetch
            // from a reused one; the returned number does.
            Assert.Equal(1, run.Log.Count(FetchDone));
            return FirebaseRemoteConfigHelper.GetInt("time_between_inter_sec", 0);
        }

        Assert.Equal(10, ReadAfterFetch(debug: false, """{"time_between_inter_sec": 10}"""));
        // The document now says 40, but the release run before it fetched moments ago, well within
        // twelve hours, so the answer is still 10. The debug run that follows ignores that age and
        // gets 40.
        Assert.Equal(10, ReadAfterFetch(debug: false, """{"time_between_inter_sec": 40}"""));
        Assert.Equal(40, ReadAfterFetch(debug: true, """{"time_between_inter_sec": 40}"""));
    }

    [Fact]
    public void Failed_analytics_means_no_fetch_and_waiting_parts_hear_false()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, dependenciesAvailable: false);
        // A readable document is supplied so that a fetch, if one were made, would succeed and
        // show up as 2 in the last check.
        File.WriteAllText(run.RemoteDocument, """{"open_ad_type": 2}""");
        var outcomes = new List<bool>();
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => outcomes.Add(ok));

        StartHelper(run, CacheSetting.Yes);
        // WaitForFetch would time out here because no fetch is logged, so the test waits for the
        // listener instead.
        run.Pump(() => outcomes.Count > 0);
        // Five more frames give an unwanted fetch or a second call of the listener the chance to
        // appear.
        run.Host.Step(5);

        Assert.Equal([false], outcomes);
        Assert.Equal(0, run.Log.Count("Fetching data..."));
        Assert.Equal(1, FirebaseRemoteConfigHelper.GetInt("open_ad_type", 1));
    }

    [Fact]
    public void A_throwing_listener_does_not_stop_the_others_or_turn_success_into_failure()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        // An empty object is a valid document: the fetch succeeds and brings no values.
        File.WriteAllText(run.RemoteDocument, "{}");
        var outcomes = new List<bool>();
        // Registered first, so that its exception comes before the second listener's turn.
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, _) => throw new InvalidOperationException("listener bug"));
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig((_, ok) => outcomes.Add(ok));

        StartHelper(run, CacheSetting.No);
        WaitForFetch(run);
        // The done message may be logged before the listeners are called, so a few more frames let
        // them finish.
        run.Host.Step(3);

        // A single true shows that the exception neither skipped this listener nor led to a second
        // call with false.
        Assert.Equal([true], outcomes);
        Assert.Contains("InvalidOperationException: listener bug", run.Log.Of(LogType.Exception));
    }

    [Fact]
    public void Debug_builds_can_show_the_installation_token_on_the_clipboard()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, debugBuild: true);
        File.WriteAllText(run.RemoteDocument, "{}");
        // Built by hand because StartHelper sets only the cache setting, and
        // showFirebaseInstanceId has to be set before the helper starts.
        var helper = new SceneObject("FirebaseRemoteConfigHelper").AddComponent<FirebaseRemoteConfigHelper>(h => h.showFirebaseInstanceId = true);
        run.StartAnalytics();
        WaitForFetch(run);

        var token = helper.GetFirebaseInstallationId();
        Assert.False(string.IsNullOrEmpty(token));
        Assert.Equal(token, App.Clipboard);
        var shown = Assert.Single(run.Log.Of(LogType.Debug), m => m.StartsWith("Firebase Installation ID: "));
        // The log line announces the id without giving the token in full; the complete token is
        // found on the clipboard.
        Assert.DoesNotContain(token, shown);
    }

    [Fact]
    public void Without_a_helper_in_the_scene_a_temporary_one_without_cache_is_made()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);

        // Reading the property is what makes the helper. The second read below returns the same
        // object, and the single log message confirms that it was made once.
        var helper = FirebaseRemoteConfigHelper.instance;

        Assert.Equal("FirebaseRemoteConfigHelper Temp", helper.Name);
        Assert.Equal(CacheSetting.No, helper._cacheConfig);
        Assert.Same(helper, FirebaseRemoteConfigHelper.instance);
        Assert.Equal(1, run.Log.Count("No FirebaseRemoteConfigHelper instance found, new instance will be created."));
    }

    /// <summary>
    /// Columns are the stored text, the name of the reader method and the expected result. The
    /// result column is object because the readers return different types.
    /// </summary>
    public static TheoryData<string, string, object> CachedReads => new()
    {
        { "42", nameof(CacheConfigValue.LongValue), 42L },
        { "-7", nameof(CacheConfigValue.LongValue), -7L },
        { "1.25", nameof(CacheConfigValue.DoubleValue), 1.25 },
        { "true", nameof(CacheConfigValue.BooleanValue), true },
        { "false", nameof(CacheConfigValue.BooleanValue), false },
        { "any text", nameof(CacheConfigValue.StringValue), "any text" },
    };

    [Theory]
    [MemberData(nameof(CachedReads))]
    public void Cached_values_read_by_type(string data, string reader, object expected)
    {
        var value = new CacheConfigValue("k", data);
        // The reader is found by name and called without arguments, so it has to stay a public
        // method with no parameters. Using nameof in the cases makes a rename a compile-time
        // matter.
        Assert.Equal(expected, typeof(CacheConfigValue).GetMethod(reader)!.Invoke(value, null));
    }

    /// <summary>
    /// Only the exact lower-case words count: a capital letter, a number or an empty text throws.
    /// The readers of CacheConfigValue throw, and the static getters of the helper turn that into
    /// the caller's default.
    /// </summary>
    [Theory]
    [InlineData("True")]
    [InlineData("1")]
    [InlineData("")]
    public void Cached_booleans_are_exactly_true_or_false(string data)
    {
        var error = Assert.Throws<FormatException>(() => new CacheConfigValue("k", data).BooleanValue());
        Assert.Equal($"ConfigValue '{data}' is not a boolean value", error.Message);
    }

    [Fact]
    public void A_cached_value_that_does_not_parse_falls_back_to_the_default_and_is_logged()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        Prefs.SetString(CacheRemoteConfig.PREF_KEY,
            """{"configData":{"flag":{"Key":"flag","Data":"yes"},"count":{"Key":"count","Data":"many"}}}""");
        new SceneObject("helper").AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = CacheSetting.Yes);

        // The default is true, so the result shows that "yes" was not quietly read as false.
        Assert.True(FirebaseRemoteConfigHelper.GetBool("flag", true));
        Assert.Equal(3, FirebaseRemoteConfigHelper.GetInt("count", 3));
        Assert.Contains(run.Log.Errors, m => m.Contains("ConfigValue 'yes' is not a boolean value"));
        // One logged error for each of the two failed reads, the boolean and the number.
        Assert.Equal(2, run.Log.Errors.Count(m => m.StartsWith("Cached remote value")));
    }

    [Fact]
    public void An_unreadable_cache_starts_empty_instead_of_failing()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        WriteDefaultsAsset(run, ("open_ad_type", "2"));
        // Stored before the first use of CacheRemoteConfig in this run, so that loading meets the
        // broken text.
        Prefs.SetString(CacheRemoteConfig.PREF_KEY, "{broken");

        // The broken text is dropped and logged, and the defaults asset then fills the empty
        // cache, which is why "2" is found.
        Assert.Equal("2", CacheRemoteConfig.GetConfig("open_ad_type")?.Data);
        Assert.Contains(run.Log.Errors, m => m.Contains("remote configuration cache is unreadable"));
    }
}
