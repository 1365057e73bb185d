/*
 * Checks the static FirebaseManager calls and the two small logging components against what lands
 * on disk and in the captured log. A test makes a TempFolder and an AnalyticsRun, usually calls
 * StartAnalytics so that readiness is known, makes its calls, then reads back events, crash
 * reports or log messages. Manager, settings and build flavour are process-wide state, so a run
 * has to be disposed before another begins. The using declarations dispose in reverse order, which
 * restores that state before the temporary folder goes.
 */
using Blushbox.Engine;
using Blushbox.Platform.Analytics;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Analytics;

public class FirebaseManagerTests
{
    /// <summary>
    /// Lengths sit on both sides of the limits: 1 + 39 = 40 characters passes and 1 + 40 = 41 is
    /// reported. The capital E and the letters after it satisfy the character rule, so length is
    /// the one thing these names can break.
    /// </summary>
    private static readonly string Name40 = "E" + new string('x', 39);
    private static readonly string Name41 = "E" + new string('x', 40);
    /// <summary>
    /// Parameter values have their own limit: 100 characters pass and 101 are reported.
    /// </summary>
    private static readonly string Value100 = new('v', 100);
    private static readonly string Value101 = new('v', 101);

    /// <summary>
    /// Columns are event name, parameter name, parameter value and the expected report, where null
    /// means the call is valid and logs nothing. A null parameter name appears in the messages as
    /// ''. The pair "a" and "a1" pins the shortest accepted name: one letter fails and two
    /// characters pass, while "1abc" fails because it begins with a digit.
    /// </summary>
    public static TheoryData<string, string?, string?, string?> NameRuleCases => new()
    {
        { Name40, null, null, null },
        { Name41, null, null, $"Event '{Name41}', '' name exceeds 40 characters" },
        { "Ok_Event", Name40, null, null },
        { "Ok_Event", Name41, null, $"Event 'Ok_Event', '{Name41}' name exceeds 40 characters" },
        { "Ok_Event", "pv", Value100, null },
        { "Ok_Event", "pv", Value101, $"Event 'Ok_Event', 'pv', param value '{Value101}' exceeds 100 characters" },
        { "a", null, null, "Event 'a' with param '' contains invalid characters" },
        { "a1", null, null, null },
        { "1abc", null, null, "Event '1abc' with param '' contains invalid characters" },
        { "Show-room", null, null, "Event 'Show-room' with param '' contains invalid characters" },
        { "Ok_Event", "bad param", null, "Event 'Ok_Event' with param 'bad param' contains invalid characters" },
        // A trailing line break must not slip through the end-of-text anchor.
        { "Ok_Event\n", null, null, "Event 'Ok_Event\n' with param '' contains invalid characters" },
    };

    /// <summary>
    /// Checks the return value and the logged exception together, so a rule that returns false
    /// silently, or reports while returning true, fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(NameRuleCases))]
    public void Name_rules_in_a_debug_build(string eventName, string? paramName, string? value, string? report)
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, debugBuild: true);
        run.StartAnalytics();

        // Only the check is called here and no event is sent, so the log holds nothing but the
        // rule's own report.
        var valid = FirebaseManager.CheckEventNameValid(eventName, paramName, value);

        Assert.Equal(report == null, valid);
        var reports = run.Log.Of(LogType.Exception).ToList();
        // The whole list is compared, so a second report for the same name would fail as well. The
        // log capture gives the exception as its type name, a colon and the message.
        if (report == null) Assert.Empty(reports);
        else Assert.Equal(["ArgumentException: " + report], reports);
    }

    [Fact]
    public void A_callback_of_a_run_that_has_stopped_reports_nothing_and_writes_nothing()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();
        // Both paths are taken now because reading run.DataFolder, directly or through
        // run.EventsFile, creates the folder. Reading either after the deletion below would bring
        // the folder back and make the final check fail.
        var (data, events) = (run.DataFolder, run.EventsFile);
        FirebaseManager.LogEvent("Before_Stop");
        // Proves that the run was really writing before it stopped; otherwise the missing folder
        // at the end would prove nothing.
        Assert.True(File.Exists(events));
        // Ends the host while the rest of the run lives on, so the log capture can still hear the
        // late calls. The run's own Dispose disposes the host a second time when the test ends.
        run.Host.Dispose();
        // An ad network's or a fetch's callback arriving after the run, its data folder already gone.
        Directory.Delete(data, recursive: true);

        FirebaseManager.LogEvent("After_Stop", "reason", "late");
        FirebaseManager.LogScreenView("Late", "Late");

        // A late write would have to recreate the folder, so its absence shows that neither call
        // touched the disk.
        Assert.False(Directory.Exists(data));
        Assert.DoesNotContain(run.Log.Messages, m => m.Type is LogType.Warning or LogType.Error);
    }

    [Fact]
    public void Both_length_rules_are_reported_and_a_breaking_event_is_still_sent()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, debugBuild: true);
        run.StartAnalytics();

        // Breaks two rules in one call: a 41-character name and a 101-character value. Both names
        // keep to the allowed characters, so exactly two reports are expected.
        FirebaseManager.LogEvent(Name41, "pv", Value101);

        Assert.Equal(2, run.Log.Of(LogType.Exception).Count());
        // The rules only report. The event goes out under its full 41-character name, neither
        // dropped nor shortened.
        Assert.Equal(Name41, Assert.Single(run.Events()).Name);
        // The breaches reach crash reporting too.
        var reports = run.CrashReports();
        // Two breaches give two separate crash reports. The order in which the files are listed is
        // not relied on, hence the search through both below.
        Assert.Equal(2, reports.Length);
        Assert.Contains(reports, r => r.Contains("name exceeds 40 characters") && r.Contains("System.ArgumentException"));
    }

    [Fact]
    public void Release_builds_skip_the_name_rules()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, debugBuild: false);
        run.StartAnalytics();

        // The name starts with a digit and holds a hyphen and a space, and both lengths are over
        // their limits, yet the answer is true because a release build does not apply the rules.
        Assert.True(FirebaseManager.CheckEventNameValid("1-bad name", Name41, Value101));
        Assert.Empty(run.Log.Of(LogType.Exception));
    }

    [Fact]
    public void Before_readiness_is_known_events_are_dropped_and_the_error_comes_once()
    {
        using var folder = new TempFolder();
        // StartAnalytics is left out on purpose: readiness must still be unknown when the calls
        // below are made.
        using var run = new AnalyticsRun(folder);

        FirebaseManager.LogEvent("First_Event");
        FirebaseManager.LogEvent("Second_Event", "level", 3);
        FirebaseManager.LogScreenView("Main", "Main");

        // Three calls share one error. The exact list comparison fails if the message is repeated
        // or another error joins it.
        Assert.Equal(["Firebase ready hasn't been set. Check if a firebase instance existed."], run.Log.Errors);
        Assert.Equal(2, run.Log.Count("Firebase not ready"));
        // Dropped means not kept for later either: nothing has been written for the three calls.
        Assert.False(File.Exists(run.EventsFile));
    }

    [Fact]
    public void Waiting_handlers_hear_the_outcome_on_the_main_thread_and_late_ones_at_once()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        // The test thread is the one that steps the host, so it counts as the main thread. A
        // handler run straight from a worker thread would record another id.
        var mainThread = Environment.CurrentManagedThreadId;
        var heard = new List<(bool Ready, int Thread)>();

        // Registered before the outcome exists, so the handler has to be held back; the empty list
        // on the next line proves it was not called at once.
        FirebaseManager.CheckWaitForReady((_, ready) => heard.Add((ready, Environment.CurrentManagedThreadId)));
        Assert.Empty(heard);
        run.StartAnalytics();
        // StartAnalytics returns as soon as readiness is set, which can be before waiting handlers
        // are told. One more frame lets them run.
        run.Host.Step();
        Assert.Equal([(true, mainThread)], heard);

        // Starts as null so that "not called" differs from "called with false". No frame is
        // stepped before the check, so the handler must run inside the registering call.
        var late = (bool?)null;
        FirebaseManager.CheckWaitForReady((_, ready) => late = ready);
        Assert.True(late);
        Assert.Single(heard); // handlers are told once
    }

    [Fact]
    public void A_failed_dependency_check_silences_analytics()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, dependenciesAvailable: false);
        bool? heard = null;
        FirebaseManager.CheckWaitForReady((_, ready) => heard = ready);

        // A failed check is still a known outcome: firebaseReady turns from null to false, so this
        // returns instead of timing out.
        run.StartAnalytics();
        // Waits for the handler separately, because it may be told in a later frame than the one
        // that sets readiness.
        run.Pump(() => heard != null);

        Assert.False(heard);
        Assert.False(FirebaseManager.FirebaseReady);
        Assert.Contains("Could not resolve all Firebase dependencies: UnavailableDisabled", run.Log.Errors);
        // Covers an event with a parameter, a plain event and an exception. Together they may log
        // the not-ready message once, and must leave neither an events file nor a crash report.
        FirebaseManager.LogEvent("Some_Event", "pv", 1);
        FirebaseManager.LogEvent("Some_Event");
        FirebaseManager.LogException(new InvalidOperationException("boom"), false);
        Assert.Equal(1, run.Log.Count("Firebase not ready"));
        Assert.False(File.Exists(run.EventsFile));
        Assert.Empty(run.CrashReports());
    }

    [Fact]
    public void Logged_events_reach_the_events_file_with_typed_parameters()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();

        // One call per overload or helper, in the order the events are expected in the file. The
        // index used in the checks below is the position of the call here.
        FirebaseManager.LogEvent("Plain");
        FirebaseManager.LogEvent("With_Text", "who", "Mia");
        FirebaseManager.LogEvent("With_Int", "level", 7);
        FirebaseManager.LogEvent("With_Double", "ratio", 0.25);
        FirebaseManager.LogEvent("With_List", new Parameter("a", 1L), new Parameter("b", "two"));
        FirebaseManager.LogGameEvent("step", "done");
        FirebaseManager.LogScreenView("Showroom", "Main");
        FirebaseManager.SetUserProperties("favourite", "pink");

        var events = run.Events();
        // Seven names for eight calls: the user property is not returned as an event, so it is
        // looked up in the raw file text at the end. LogGameEvent writes its pair under the fixed
        // name game_event_release, and LogScreenView under screen_view.
        Assert.Equal(["Plain", "With_Text", "With_Int", "With_Double", "With_List", "game_event_release", "screen_view"],
            events.Select(e => e.Name));
        Assert.Equal("Mia", events[1].Parameters.GetProperty("who").GetString());
        // Reading with GetInt64 and GetDouble fails on a JSON string, so these lines also prove
        // that numbers are written as numbers.
        Assert.Equal(7, events[2].Parameters.GetProperty("level").GetInt64());
        Assert.Equal(0.25, events[3].Parameters.GetProperty("ratio").GetDouble());
        Assert.Equal("two", events[4].Parameters.GetProperty("b").GetString());
        Assert.Equal("done", events[5].Parameters.GetProperty("step").GetString());
        Assert.Equal("Showroom", events[6].Parameters.GetProperty("screen_name").GetString());
        Assert.Equal("Main", events[6].Parameters.GetProperty("screen_class").GetString());
        Assert.Contains("\"type\":\"user_property\",\"name\":\"favourite\",\"value\":\"pink\"", File.ReadAllText(run.EventsFile));
    }

    [Fact]
    public void Crash_reporting_carries_log_lines_and_custom_keys_into_exception_reports()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();

        // The log line and the key have to come before the exception, since a report can carry
        // only what was gathered by the time it is written.
        FirebaseManager.LogCrashlytics("opened the gallery");
        FirebaseManager.SetCustomKey("stage", "3");
        FirebaseManager.LogException(new InvalidOperationException("picture missing"), logToConsole: true);

        var report = Assert.Single(run.CrashReports());
        Assert.Contains("picture missing", report);
        Assert.Contains("stage = 3", report);
        Assert.Contains("opened the gallery", report);
        // Asking for logToConsole puts the exception in the log as well as in the crash report.
        Assert.Contains("InvalidOperationException: picture missing", run.Log.Of(LogType.Exception));
    }

    [Fact]
    public void Console_echo_only_in_debug_builds_with_the_player_switch()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder, debugBuild: true);
        run.StartAnalytics();

        FirebaseManager.LogEvent("Quiet", "pv", 1);
        // The switch belongs to the manager instance and is off until set here. "Quiet" is sent
        // before it and "Loud" after it, so only the second may be echoed.
        FirebaseManager.instance!.logConsolePlayerDebug = true;
        FirebaseManager.LogEvent("Loud", "level", 2);

        // Other debug messages are filtered out first; the echo joins event name, parameter name
        // and value with commas.
        Assert.Equal(["<color=yellow>firebase log:</color> Loud, level, 2"], run.Log.Of(LogType.Debug).Where(m => m.Contains("firebase log")));
    }

    [Fact]
    public void One_manager_per_run_made_from_its_template()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);

        // The first read makes the manager from the template that the run's constructor
        // registered.
        var first = FirebaseManager.instance;
        Assert.NotNull(first);
        Assert.True(first.SceneObject.IsPersistent);
        // Adding the component by hand imitates a scene that brings its own manager. After one
        // frame the newcomer's whole scene object is destroyed, and the first manager stays the
        // instance.
        var second = new SceneObject("Another").AddComponent<FirebaseManager>();
        run.Host.Step();

        Assert.Same(first, FirebaseManager.instance);
        Assert.True(second.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Without_its_template_the_manager_is_missing_and_says_so()
    {
        using var folder = new TempFolder();
        // With no template registered there is nothing to build from, so the getter gives null and
        // a warning instead of throwing.
        using var run = new AnalyticsRun(folder, withTemplate: false);

        Assert.Null(FirebaseManager.instance);
        Assert.Contains("FirebaseManager not found in Resources. Please import Firebase Manager's extra files.", run.Log.Of(LogType.Warning));
    }

    [Fact]
    public void Start_component_logs_an_event_or_a_screen_view()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();

        // The setup callback fills in the fields, and the event follows in the next host step.
        // With the default type, eventName is the name of the event itself.
        new SceneObject("a").AddComponent<LogFirebaseOnStart>(c => c.eventName = "Gallery_Open");
        new SceneObject("b").AddComponent<LogFirebaseOnStart>(c =>
        {
            c.eventName = "Gallery";
            // With ScreenName the event is called screen_view, so eventName no longer serves as
            // the event's name.
            c.m_Type = LogFirebaseOnStart.Type.ScreenName;
        });
        run.Host.Step();

        var events = run.Events();
        Assert.Equal(["Gallery_Open", "screen_view"], events.Select(e => e.Name));
        Assert.Equal("Main", events[1].Parameters.GetProperty("screen_class").GetString());
    }

    [Fact]
    public void Click_logger_picks_the_event_by_the_toggle_state()
    {
        using var folder = new TempFolder();
        using var run = new AnalyticsRun(folder);
        run.StartAnalytics();
        // No toggle control is attached and no frame is run; LogClick is called directly, which
        // tests the choice of name apart from the wiring.
        var logger = new SceneObject("toggle").AddComponent<LogFirebaseEventOnClick>(c =>
        {
            c.eventName = "Music_On";
            c.eventName_ToggleOff = "Music_Off";
            c.uiType = LogFirebaseEventOnClick.UIType.Toggle;
        });

        logger.LogClick(false);
        logger.LogClick(true);
        // Without an argument the click counts as on, so Music_On is logged a second time.
        logger.LogClick();

        Assert.Equal(["Music_Off", "Music_On", "Music_On"], run.Events().Select(e => e.Name));
    }
}
