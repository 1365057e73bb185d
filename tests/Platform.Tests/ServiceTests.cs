using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Platform.Analytics;
using Blushbox.Platform.Installations;
using Blushbox.TestSupport;

namespace Blushbox.Platform.Tests;

public class ServiceSettingsTests
{
    [Fact]
    public void The_data_folders_file_overrides_single_members_of_the_programs()
    {
        using var program = new TempFolder();
        using var data = new TempFolder();
        File.WriteAllText(program.File(ServiceSettings.FileName), """
            { // comments are allowed
              "analytics": { "eventsFile": "shipped.jsonl", "crashLogLines": 5 },
              "remoteConfig": { "source": "https://config.example/doc.json" }
            }
            """);
        File.WriteAllText(data.File(ServiceSettings.FileName), """{ "analytics": { "dependenciesAvailable": false } }""");

        var settings = ServiceSettings.Load(program.Path, data.Path);
        var analytics = settings.Section<AnalyticsSettings>("analytics");

        Assert.False(analytics.DependenciesAvailable);
        Assert.Equal("shipped.jsonl", analytics.EventsFile);
        Assert.Equal(5, analytics.CrashLogLines);
        Assert.Equal("https://config.example/doc.json", settings.Section<RemoteConfig.RemoteConfigSettings>("remoteConfig").Source);
    }

    [Theory]
    [InlineData("{}", 9)]
    [InlineData("""{ "ads": { "fillRate": 0.5 } }""", 9)]
    [InlineData("""{ "ads": { "seed": 3 } }""", 3)]
    [InlineData("""{ "ads": { "Seed": 3 } }""", 3)]
    [InlineData("""{ "ads": { "seed": null } }""", 9)]
    public void A_default_member_is_set_only_where_the_settings_leave_it_out(string json, int seed)
    {
        var original = ServiceSettings.FromJson(json);
        var settings = original.WithDefault("ads", "seed", 9);
        Assert.Equal(seed, settings.Section<Ads.HouseAdsSettings>("ads").Seed);
        Assert.Equal(json.Contains("0.5") ? 0.5f : new Ads.HouseAdsSettings().FillRate, settings.Section<Ads.HouseAdsSettings>("ads").FillRate);
        // The settings it was made from are left as they were.
        Assert.Equal(json.Contains(": 3") ? 3 : null, original.Section<Ads.HouseAdsSettings>("ads").Seed);
    }

    [Fact]
    public void Broken_files_and_sections_leave_the_defaults()
    {
        using var program = new TempFolder();
        using var data = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(program.File(ServiceSettings.FileName), """{ "analytics": { "crashLogLines": "many" } }""");
        File.WriteAllText(data.File(ServiceSettings.FileName), "{ broken");

        var analytics = ServiceSettings.Load(program.Path, data.Path).Section<AnalyticsSettings>("analytics");

        Assert.Equal(new AnalyticsSettings().CrashLogLines, analytics.CrashLogLines);
        Assert.Equal(2, log.Of(LogType.Warning).Count());
    }

    [Theory]
    [InlineData("{ \"analytics\": { \"eventsFile\": \"a.jsonl\" }, \"analytics\": { \"eventsFile\": \"b.jsonl\" } }")]
    [InlineData("{ \"analytics\": { \"eventsFile\": \"a.jsonl\", \"eventsFile\": \"b.jsonl\" } }")]
    [InlineData("{ \"\\ud800\": {}, \"analytics\": { \"eventsFile\": \"a.jsonl\" } }")]
    [InlineData("{ \"analytics\": { \"eventsFile\": \"a\\udc00.jsonl\" } }")]
    [InlineData("{ \"analytics\": { \"eventsFile\": \"caf\u00E9.jsonl\" } }", true)]
    public void An_unreadable_file_is_logged_once_and_left_in_place_with_the_defaults_used(string content, bool latin1 = false)
    {
        using var program = new TempFolder();
        using var data = new TempFolder();
        using var log = new LogCapture();
        var bytes = latin1 ? System.Text.Encoding.Latin1.GetBytes(content) : System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(data.File(ServiceSettings.FileName), bytes);

        var settings = ServiceSettings.Load(program.Path, data.Path);

        Assert.Equal(new AnalyticsSettings().EventsFile, settings.Section<AnalyticsSettings>("analytics").EventsFile);
        Assert.Equal(new RemoteConfig.RemoteConfigSettings().Source, settings.Section<RemoteConfig.RemoteConfigSettings>("remoteConfig").Source);
        Assert.Single(log.Of(LogType.Warning), m => m.Contains("could not be read"));
        Assert.Equal(bytes, File.ReadAllBytes(data.File(ServiceSettings.FileName)));
    }

    [Theory]
    [InlineData("events.jsonl", true)]
    [InlineData("../events.jsonl", false)]
    [InlineData("logs/events.jsonl", false)]
    [InlineData("/tmp/events.jsonl", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    public void Only_plain_file_names_are_used_inside_the_data_folder(string name, bool plain)
    {
        Assert.Equal(plain, ServiceSettings.IsPlainName(name));
    }
}

public class AnalyticsServiceTests
{
    private sealed class SwitchableConsent : IAnalyticsConsent
    {
        public bool CollectionAllowed { get; set; } = true;
    }

    [Fact]
    public void Events_and_user_properties_are_json_lines_with_typed_parameters()
    {
        using var data = new TempFolder();
        var time = new DateTime(2026, 5, 4, 3, 2, 1, 500, DateTimeKind.Utc);
        var client = new AnalyticsClient(new AnalyticsSettings(), data.Path, () => FixedAnalyticsConsent.Granted, () => time);

        client.LogEvent("Spin_Done", new Parameter("count", 3L), new Parameter("ratio", 0.5),
            new Parameter("odd", double.PositiveInfinity), new Parameter("who", "Zoë \"the\" <doll>"));
        client.SetUserProperty("favourite", "pink");

        var lines = File.ReadAllLines(data.File("analytics_events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(2, lines.Length);
        Assert.Equal("2026-05-04T03:02:01.500Z", lines[0].GetProperty("time").GetString());
        Assert.Equal("Spin_Done", lines[0].GetProperty("name").GetString());
        var p = lines[0].GetProperty("parameters");
        Assert.Equal(JsonValueKind.Number, p.GetProperty("count").ValueKind);
        Assert.Equal(0.5, p.GetProperty("ratio").GetDouble());
        Assert.Equal("Infinity", p.GetProperty("odd").GetString());
        Assert.Equal("Zoë \"the\" <doll>", p.GetProperty("who").GetString());
        Assert.Equal(("user_property", "favourite", "pink"),
            (lines[1].GetProperty("type").GetString(), lines[1].GetProperty("name").GetString(), lines[1].GetProperty("value").GetString()));
    }

    [Theory]
    [InlineData("th-TH")] // Buddhist calendar: the year would read 2569
    [InlineData("ar-SA")] // Hijri calendar and Arabic-Indic digits
    [InlineData("fa-IR")]
    public void Times_are_written_in_the_invariant_format_whatever_the_locale(string culture)
    {
        using var data = new TempFolder();
        var time = new DateTime(2026, 5, 4, 3, 2, 1, 500, DateTimeKind.Utc);
        var client = new AnalyticsClient(new AnalyticsSettings(), data.Path, () => FixedAnalyticsConsent.Granted, () => time);
        var crashes = new CrashReporter(new AnalyticsSettings(), data.Path, () => FixedAnalyticsConsent.Granted, () => time);
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
            client.LogEvent("Spin_Done");
            crashes.Log("a line");
            var report = File.ReadAllText(crashes.RecordException(new InvalidOperationException("x"))!);

            var line = JsonDocument.Parse(File.ReadAllLines(client.EventsFilePath).Single()).RootElement;
            Assert.Equal("2026-05-04T03:02:01.500Z", line.GetProperty("time").GetString());
            Assert.Contains("Time: 2026-05-04T03:02:01.500Z", report);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Nothing_is_collected_while_consent_is_withheld()
    {
        using var data = new TempFolder();
        var consent = new SwitchableConsent { CollectionAllowed = false };
        var settings = new AnalyticsSettings();
        var analytics = new AnalyticsClient(settings, data.Path, () => consent);
        var crashes = new CrashReporter(settings, data.Path, () => consent);

        analytics.LogEvent("Hidden");
        crashes.Log("hidden line");
        crashes.SetCustomKey("hidden", "1");
        Assert.Null(crashes.RecordException(new InvalidOperationException("hidden")));

        consent.CollectionAllowed = true;
        analytics.LogEvent("Shown");
        var report = File.ReadAllText(crashes.RecordException(new InvalidOperationException("shown"))!);

        Assert.DoesNotContain("Hidden", File.ReadAllText(analytics.EventsFilePath));
        Assert.DoesNotContain("hidden", report);
        Assert.Single(Directory.GetFiles(crashes.ReportsFolder));
    }

    [Fact]
    public void A_report_holds_the_exception_the_keys_and_only_the_latest_log_lines()
    {
        using var data = new TempFolder();
        var crashes = new CrashReporter(new AnalyticsSettings { CrashLogLines = 2 }, data.Path, () => FixedAnalyticsConsent.Granted);
        crashes.Log("line one");
        crashes.Log("line two");
        crashes.Log("line three");
        crashes.SetCustomKey("stage", "4");
        crashes.SetCustomKey("stage", "5");

        Exception thrown;
        try { throw new InvalidOperationException("no picture"); }
        catch (Exception e) { thrown = e; }
        var first = crashes.RecordException(thrown)!;
        var second = crashes.RecordException(new ArgumentException("second"))!;

        var report = File.ReadAllText(first);
        Assert.NotEqual(first, second);
        Assert.Contains("Type: System.InvalidOperationException", report);
        Assert.Contains("Message: no picture", report);
        Assert.Contains(nameof(A_report_holds_the_exception_the_keys_and_only_the_latest_log_lines), report);
        Assert.Contains("stage = 5", report);
        Assert.DoesNotContain("stage = 4", report);
        Assert.DoesNotContain("line one", report);
        Assert.Contains("line three", report);
    }

    [Fact]
    public void A_write_failure_is_logged_once_and_never_thrown()
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        Directory.CreateDirectory(data.File("analytics_events.jsonl")); // a folder where the file should be
        var client = new AnalyticsClient(new AnalyticsSettings(), data.Path, () => FixedAnalyticsConsent.Granted);

        client.LogEvent("One");
        client.LogEvent("Two");

        Assert.Single(log.Of(LogType.Warning), m => m.Contains("could not be written"));
    }

    [Fact]
    public async Task The_dependency_check_follows_its_setting()
    {
        Assert.Equal(DependencyStatus.Available, await new DependencyChecker(new AnalyticsSettings()).CheckAndFixDependenciesAsync());
        Assert.Equal(DependencyStatus.UnavailableDisabled,
            await new DependencyChecker(new AnalyticsSettings { DependenciesAvailable = false }).CheckAndFixDependenciesAsync());
    }
}

public class InstallationsTests
{
    [Fact]
    public async Task The_id_is_made_once_and_kept_while_the_token_stays_in_memory()
    {
        using var data = new TempFolder();
        var settings = new InstallationsSettings();
        var first = new InstallationsClient(settings, data.Path);
        var id = await first.GetIdAsync();
        var token = await first.GetTokenAsync(forceRefresh: false);

        Assert.True(InstallationsClient.IsValidId(id));
        Assert.Equal(token, await first.GetTokenAsync(forceRefresh: false));
        Assert.NotEqual(token, await first.GetTokenAsync(forceRefresh: true));
        Assert.Equal(id, await new InstallationsClient(settings, data.Path).GetIdAsync());
        var onDisk = string.Concat(Directory.GetFiles(data.Path).Select(File.ReadAllText));
        Assert.Equal(id, onDisk);
    }

    [Fact]
    public async Task A_token_is_renewed_when_it_expires()
    {
        using var data = new TempFolder();
        var now = DateTime.UtcNow;
        var client = new InstallationsClient(new InstallationsSettings { TokenLifetimeHours = 1 }, data.Path, () => now);
        var token = await client.GetTokenAsync(false);
        now = now.AddMinutes(59);
        Assert.Equal(token, await client.GetTokenAsync(false));
        now = now.AddMinutes(2);
        Assert.NotEqual(token, await client.GetTokenAsync(false));
    }

    [Theory]
    [InlineData(1e30, InstallationsClient.MaxTokenLifetimeHours)]
    [InlineData(double.PositiveInfinity, InstallationsClient.MaxTokenLifetimeHours)]
    [InlineData(double.MaxValue, InstallationsClient.MaxTokenLifetimeHours)]
    [InlineData(double.NaN, 24 * 7)]
    [InlineData(-5, 0.01)]
    public async Task An_unusable_token_lifetime_is_clamped_and_tokens_are_still_given(double configured, double used)
    {
        using var data = new TempFolder();
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var client = new InstallationsClient(new InstallationsSettings { TokenLifetimeHours = configured }, data.Path, () => now);

        var token = await client.GetTokenAsync(false);
        now = now.AddHours(used * 0.99);
        Assert.Equal(token, await client.GetTokenAsync(false));
        now = now.AddHours(used * 0.02);
        Assert.NotEqual(token, await client.GetTokenAsync(false));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("has spaces in it and more")]
    public async Task A_damaged_id_file_is_replaced(string content)
    {
        using var data = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(data.File("installation_id"), content);

        var id = await new InstallationsClient(new InstallationsSettings(), data.Path).GetIdAsync();

        Assert.True(InstallationsClient.IsValidId(id));
        Assert.Equal(id, File.ReadAllText(data.File("installation_id")));
    }
}

public class MainThreadTasksTests
{
    [Fact]
    public void Awaiting_a_worker_task_resumes_on_the_main_thread_in_a_later_frame()
    {
        using var host = new HeadlessHost();
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var result = 0;

        async Task Run()
        {
            result = await Task.Run(() => 41 + 1).OnMainThread();
            resumedOn = Environment.CurrentManagedThreadId;
        }

        var running = Run();
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!running.IsCompleted && DateTime.UtcNow < until)
        {
            Assert.Equal(-1, resumedOn); // nothing resumes between frames
            host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal((42, mainThread), (result, resumedOn));
    }
}
