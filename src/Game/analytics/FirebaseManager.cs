using System.Text.RegularExpressions;
using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.Analytics;

/// <summary>
/// The game's one door to analytics and crash reporting. Checks once per run that the services can run, keeps the
/// readiness (unset, true, false) and lets other parts wait for it; drops everything until the services are ready.
/// In debug builds event and parameter names are checked against the service's naming rules.
/// </summary>
public sealed partial class FirebaseManager : Component
{
    public const string DebugPrefix = "Debug_";
    public const string TemplatePath = "FirebaseManager";

    private const string NotReady = "Firebase not ready";

    /// <summary>Echo to the console inside an editor. The desktop has no editor, so only the player flag below acts.</summary>
    public bool logConsoleEditor = true;

    /// <summary>Echo every event to the console in debug builds.</summary>
    public bool logConsolePlayerDebug;

    private static FirebaseManager? _instance;
    // Written once by the dependency check's continuation, which may run on a worker thread.
    private static volatile int _readiness; // 0 unset, 1 ready, 2 failed
    internal static bool hasReportedReadyError;
    internal static readonly List<EventHandler<bool>> handleOnReady = new();
    internal static bool isDebugBuild;

    static FirebaseManager() => EngineRuntime.OnReset(ResetShared);

    /// <summary>The readiness: null until the dependency check has finished.</summary>
    internal static bool? firebaseReady => _readiness switch { 1 => true, 2 => false, _ => null };

    public static bool FirebaseReady => firebaseReady == true;

    public static FirebaseManager? instance
    {
        get
        {
            if (_instance.Exists()) return _instance;
            var template = Resources.Load<Template>(TemplatePath);
            if (template == null)
            {
                Log.Warning("FirebaseManager not found in Resources. Please import Firebase Manager's extra files.");
                return null;
            }
            template.Instantiate();
            return _instance;
        }
    }

    protected override void OnCreate()
    {
        isDebugBuild = App.IsDebugBuild;
        if (!PersistentInstance.Claim(ref _instance, this)) return;
        CheckDependenciesAsync();
    }

    public static void CheckGooglePlayService() => CheckDependenciesAsync();

    /// <summary>Asks the service whether it can run; the outcome is kept and the waiting handlers hear of it on the main thread.</summary>
    public static void CheckDependenciesAsync()
    {
        var owner = _instance;
        PlatformServices.Dependencies.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            // A check left over from an earlier run of the engine must not decide this one.
            if (_instance != owner) return;
            var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableDisabled;
            if (status == DependencyStatus.Available) _readiness = 1;
            else
            {
                Log.Error($"Could not resolve all Firebase dependencies: {status}");
                _readiness = 2;
            }
            MainThread.Enqueue(() =>
            {
                if (_instance != owner) return;
                foreach (var handler in handleOnReady.ToArray()) Notify(handler, FirebaseReady);
            });
        }, TaskScheduler.Default);
    }

    /// <summary>
    /// True when the services are ready; the first call before the readiness is known logs an error. False once the
    /// engine has stopped: a callback of a run that has ended (an ad network's, a fetch's) has no run to report to,
    /// and its data folder may be gone.
    /// </summary>
    public static bool CheckInit()
    {
        if (!App.IsPlaying) return false;
        if (firebaseReady == null && !hasReportedReadyError)
        {
            hasReportedReadyError = true;
            Log.Error("Firebase ready hasn't been set. Check if a firebase instance existed.");
        }
        return FirebaseReady;
    }

    /// <summary><see cref="CheckInit"/>, saying in the developers' log when an event is not sent for want of readiness.</summary>
    private static bool Sending()
    {
        if (CheckInit()) return true;
        if (App.IsPlaying) Log.Debug(NotReady);
        return false;
    }

    /// <summary>Calls back at once when the readiness is known, otherwise when it becomes known.</summary>
    public static void CheckWaitForReady(EventHandler<bool> callback)
    {
        if (firebaseReady != null) callback(null, FirebaseReady);
        else handleOnReady.Add(callback);
    }

    public static void LogEvent(string name)
    {
        CheckEventNameValid(name, null, null);
        LogConsole(name, "", null);
        if (Sending()) PlatformServices.Analytics.LogEvent(name);
    }

    public static void LogEvent(string name, string paramName, string value)
    {
        CheckEventNameValid(name, paramName, value);
        LogConsole(name, paramName, value);
        if (Sending()) PlatformServices.Analytics.LogEvent(name, new Parameter(paramName, value));
    }

    public static void LogEvent(string name, string paramName, long value)
    {
        CheckEventNameValid(name, paramName, null);
        LogConsole(name, paramName, value);
        if (CheckInit()) PlatformServices.Analytics.LogEvent(name, new Parameter(paramName, value));
    }

    public static void LogEvent(string name, string paramName, int value) => LogEvent(name, paramName, (long)value);

    public static void LogEvent(string name, string paramName, double value)
    {
        CheckEventNameValid(name, paramName, null);
        LogConsole(name, paramName, value);
        if (CheckInit()) PlatformServices.Analytics.LogEvent(name, new Parameter(paramName, value));
    }

    public static void LogEvent(string name, params Parameter[] parameters)
    {
        CheckEventNameValid(name, null, null);
        if (Sending()) PlatformServices.Analytics.LogEvent(name, parameters);
    }

    public static void LogGameEvent(string paramName, string value) => LogEvent("game_event_release", paramName, value);

    public static void LogScreenView(string screenName, string screenClass)
    {
        if (!Sending()) return;
        PlatformServices.Analytics.LogEvent(AnalyticsClient.EventScreenView,
            new Parameter(AnalyticsClient.ParameterScreenName, screenName),
            new Parameter(AnalyticsClient.ParameterScreenClass, screenClass));
        LogConsole(AnalyticsClient.EventScreenView, AnalyticsClient.ParameterScreenName, screenName);
    }

    public static void SetUserProperties(string name, string property)
    {
        if (CheckInit()) PlatformServices.Analytics.SetUserProperty(name, property);
    }

    public static void SetCustomKey(string key, string value)
    {
        if (CheckInit()) PlatformServices.CrashReporter.SetCustomKey(key, value);
    }

    public static void LogCrashlytics(string message)
    {
        if (CheckInit()) PlatformServices.CrashReporter.Log(message);
    }

    public static void LogException(Exception exception, bool logToConsole)
    {
        if (CheckInit()) PlatformServices.CrashReporter.RecordException(exception);
        if (logToConsole) Log.Exception(exception);
    }

    public static void LogConsole(string name, string paramName, object? value)
    {
        if (isDebugBuild && _instance.Exists() && _instance!.logConsolePlayerDebug)
            Log.Debug($"<color=yellow>firebase log:</color> {name}, {paramName}, {value}");
    }

    [GeneratedRegex(@"^[a-zA-Z][a-zA-Z0-9_]+\z")]
    private static partial Regex NamePattern();

    /// <summary>
    /// The service's naming rules, checked in debug builds only: names of at most 40 characters made of a letter and
    /// then one or more letters, digits or underscores; text values of at most 100 characters. Breaches are reported
    /// to crash reporting and the console; the result says whether every rule passed.
    /// </summary>
    public static bool CheckEventNameValid(string eventName, string? paramName, string? value)
    {
        if (!isDebugBuild) return true;
        eventName ??= "";
        paramName ??= "";
        var valid = true;
        if (eventName.Length > 40 || paramName.Length > 40)
        {
            Report($"Event '{eventName}', '{paramName}' name exceeds 40 characters");
            valid = false;
        }
        if (!string.IsNullOrEmpty(value) && value.Length > 100)
        {
            Report($"Event '{eventName}', '{paramName}', param value '{value}' exceeds 100 characters");
            valid = false;
        }
        if (!NamePattern().IsMatch(eventName) || (paramName.Length > 0 && !NamePattern().IsMatch(paramName)))
        {
            Report($"Event '{eventName}' with param '{paramName}' contains invalid characters");
            return false;
        }
        return valid;

        static void Report(string message) => LogException(new ArgumentException(message), true);
    }

    internal static void Notify(EventHandler<bool> handler, bool value)
    {
        // One failing listener must not keep the others from hearing the news.
        try { handler(null, value); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void ResetShared()
    {
        _instance = null;
        _readiness = 0;
        hasReportedReadyError = false;
        handleOnReady.Clear();
        isDebugBuild = false;
    }
}
