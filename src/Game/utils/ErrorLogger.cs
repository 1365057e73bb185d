using System.Globalization;
using Blushbox.Engine;

namespace Corvane.Utils;

/// <summary>Appends chosen log messages to a file per day in the data folder and can show them as toasts.</summary>
public static class ErrorLogger
{
    public const string LogFileFormat = "{0}/log_{1:yyyyMMdd}.txt";
    public const float ToastSeconds = 5f;

    public class LogSetting
    {
        public List<LogType> logTypesIncluded = [LogType.Error, LogType.Exception];
        public DebugModeFlag logFlag = DebugModeFlag.Always;
        public DebugModeFlag showToastFlag = DebugModeFlag.DevBuild;
    }

    private static LogSetting logSetting = new();
    private static bool _writing;
    private static bool _toasting;
    private static SceneObject? _quitWatcher;

    /// <summary>The local clock; tests replace it.</summary>
    internal static Func<DateTime> Now = () => DateTime.Now;

    static ErrorLogger() => EngineRuntime.OnReset(() =>
    {
        Unsubscribe();
        logSetting = new LogSetting();
        Now = () => DateTime.Now;
    });

    public static List<LogType> LogTypesIncluded
    {
        get => logSetting.logTypesIncluded;
        set => logSetting.logTypesIncluded = value;
    }

    /// <summary>Subscribes to the engine log as the setting's flags allow, until the application quits.</summary>
    public static void Initialize(LogSetting? p_LogSetting = null)
    {
        Unsubscribe();
        logSetting = p_LogSetting ?? new LogSetting();
        if (DebugManager.CheckDebugFlag(logSetting.logFlag)) Log.MessageLogged += HandleLog;
        if (DebugManager.CheckDebugFlag(logSetting.showToastFlag)) Log.MessageLogged += ShowToast;
        _quitWatcher = new SceneObject("ErrorLogger");
        SceneObject.DontDestroyOnLoad(_quitWatcher);
        _quitWatcher.AddComponent<QuitWatcher>();
    }

    /// <summary>Initialises with the default setting; the arguments are not used.</summary>
    public static void Initialize(List<LogType> logTypesToInclude, bool onlyLogInDebugBuild) => Initialize();

    private static void Unsubscribe()
    {
        Log.MessageLogged -= HandleLog;
        Log.MessageLogged -= ShowToast;
        if (_quitWatcher.Exists()) SceneObject.Destroy(_quitWatcher);
        _quitWatcher = null;
    }

    public static void HandleLog(string logString, string stackTrace, LogType type)
    {
        if (_writing || !logSetting.logTypesIncluded.Contains(type)) return;
        LogToTextFile(CombineLogString(logString, stackTrace, type));
    }

    public static string CombineLogString(string logString, string stackTrace, LogType type) =>
        string.Format(CultureInfo.InvariantCulture, "{0:u}: {1}\nLog type: {2}.\nStack trace:\n{3}\n",
            Now(), logString, type, stackTrace);

    /// <summary>
    /// Appends one record to the day's file. A failure loses that record only; the logger ignores its own messages
    /// so a failure is never written back or retried.
    /// </summary>
    public static void LogToTextFile(string msg)
    {
        var path = string.Format(CultureInfo.InvariantCulture, LogFileFormat, App.PersistentDataPath, Now());
        _writing = true;
        try
        {
            using (var writer = new StreamWriter(path, append: true)) writer.WriteLine(msg);
            Log.Debug("Message logged to " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Log record could not be written to {path}: {e.Message}");
        }
        finally
        {
            _writing = false;
        }
    }

    public static void ShowToast(string logString, string stackTrace, LogType type)
    {
        // A missing toast template logs an error of its own; it must not ask for another toast.
        if (_toasting || !logSetting.logTypesIncluded.Contains(type)) return;
        _toasting = true;
        try { ToastMessage.ShowMessage(logString, ToastSeconds); }
        finally { _toasting = false; }
    }

    private sealed class QuitWatcher : Component
    {
        protected override void OnAppQuit() => Unsubscribe();
    }
}
