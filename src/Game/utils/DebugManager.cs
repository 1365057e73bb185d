using System.Globalization;
using Blushbox.Engine;

namespace Corvane.Utils;

/// <summary>Bits naming in which builds, or in debug mode, something applies.</summary>
[Flags]
public enum DebugModeFlag
{
    NotSet = 0,
    Release = 1,
    DevBuild = 2,
    Always = Release | DevBuild,
    DebugMode = 4,
    DebugMode_DevBuild = DebugMode | DevBuild,
}

/// <summary>
/// The run-time debug mode of development builds. One instance persists across scene loads; the mode itself is
/// process-wide, starts off in every run and is never stored.
/// </summary>
public class DebugManager : Component
{
    private static bool debugModeActive;

    public static DebugManager? instance { get; private set; }

    /// <summary>Called with the new value whenever the debug mode is written.</summary>
    public static event Action<bool>? onDebugModeChange;

    public static string CurrentStageName = "";
    public static int currentSeed;

    public bool showErrorMessageInRelease;
    public bool existDebugDialog;
    public ErrorDialog? debugDialog;

    static DebugManager() => EngineRuntime.OnReset(() =>
    {
        debugModeActive = false;
        onDebugModeChange = null;
        instance = null;
        CurrentStageName = "";
        currentSeed = 0;
    });

    public static bool DebugModeActive
    {
        get => debugModeActive;
        set
        {
            debugModeActive = value;
            onDebugModeChange?.Invoke(value);
        }
    }

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        CommonFunctions.SetRootThenDontDestroy(SceneObject);
    }

    public static bool IsDebugMode() => App.IsDebugBuild && debugModeActive;

    public static bool CheckDebugFlag(DebugModeFlag flag)
    {
        if (flag == DebugModeFlag.DebugMode_DevBuild) return App.IsDebugBuild && debugModeActive;
        var result = false;
        if (flag.HasFlag(DebugModeFlag.Release)) result |= !App.IsDebugBuild;
        if (flag.HasFlag(DebugModeFlag.DevBuild)) result |= App.IsDebugBuild;
        if (flag.HasFlag(DebugModeFlag.DebugMode)) result |= debugModeActive;
        return result;
    }

    public static string LogCurrentGameDetail() =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}", CurrentStageName, currentSeed);

    // The manager's own log handler records nothing; the error logger does the recording. These stay so screens
    // can hook and unhook it without knowing that.
    public void AddLogMessageListener() => Log.MessageLogged += HandleLog;
    public void RemoveMessageListener() => Log.MessageLogged -= HandleLog;
    public void HandleLog(string logString, string stackTrace, LogType type) { }

    // Error windows are the error logger's toasts now; these stay for screens written against them.
    public void ShowErrorMessage(string message) { }
    public void ShowErrorMessage(string logString, string stackTrace, LogType type) { }
}

/// <summary>Shows its object only in development builds, or only while debug mode is on.</summary>
public class DebugSwitchActive : Component
{
    public enum Modes
    {
        ShowOnlyInDebugMode = 0,
        ShowInDebugBuild = 2,
    }

    public Modes mode;
    public bool listenToDebugModeChange;

    protected override void OnCreate()
    {
        if (!Enum.IsDefined(mode))
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Field [mode] of {0} has invalid value [{1}]", Name, (int)mode));
        if (listenToDebugModeChange) DebugManager.onDebugModeChange += OnDebugModeChange;
        CheckCanShow();
    }

    protected override void OnDestroyed()
    {
        DebugManager.onDebugModeChange -= OnDebugModeChange;
    }

    private void OnDebugModeChange(bool active) => CheckCanShow();

    /// <summary>Shows or hides the object by the mode; returns whether it is shown.</summary>
    public bool CheckCanShow()
    {
        var show = mode switch
        {
            Modes.ShowInDebugBuild => App.IsDebugBuild,
            Modes.ShowOnlyInDebugMode => DebugManager.IsDebugMode(),
            _ => false,
        };
        SceneObject.SetActive(show);
        return show;
    }
}

/// <summary>Platforms the game can run on.</summary>
public enum RuntimePlatform
{
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Hides its object on the listed platforms.</summary>
public class PlatformCheckSwitchActive : Component
{
    public List<RuntimePlatform> deactivePlatforms = new();
    public bool active = true;

    /// <summary>The platform this process runs on.</summary>
    public static RuntimePlatform CurrentPlatform { get; set; } = Detect();

    static PlatformCheckSwitchActive() => EngineRuntime.OnReset(() => CurrentPlatform = Detect());

    private static RuntimePlatform Detect() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    protected override void OnFirstFrame()
    {
        if (!deactivePlatforms.Contains(CurrentPlatform)) return;
        active = false;
        SceneObject.SetActive(false);
    }
}
