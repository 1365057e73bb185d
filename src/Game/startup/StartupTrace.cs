using System.Diagnostics;
using System.Globalization;
using Blushbox.Engine;

/// <summary>
/// For measuring the start: with BLUSHBOX_STARTUP_TRACE=1 the game reports, once a frame of the screen after the
/// start-up has been drawn, how long it took since the process started and the process's peak resident memory, and
/// quits. When that screen is not part of the build, the frame after it was asked for is reported instead.
/// </summary>
public sealed class StartupTrace : Component
{
    public const string Variable = "BLUSHBOX_STARTUP_TRACE";
    public const string Prefix = "startup-trace:";

    private string? _scene;
    private int _framesLeft = -1;
    private bool _requested;

    public static bool Asked => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Places the tracer when the variable asks for it.</summary>
    public static void InstallIfAsked()
    {
        if (!Asked || Scenes.FindObjectOfType<StartupTrace>() != null) return;
        var o = new SceneObject(nameof(StartupTrace));
        SceneObject.DontDestroyOnLoad(o);
        o.AddComponent<StartupTrace>();
    }

    private double _firstFrame;

    private static double SinceStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    protected override void OnCreate() => Scenes.SceneLoaded += OnSceneLoaded;

    protected override void OnFirstFrame() => _firstFrame = SinceStart();

    protected override void OnDestroyed() => Scenes.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadMode mode)
    {
        if (mode != LoadMode.Single || scene.Name == MainController.MAIN_SCENE_NAME || _scene != null) return;
        _scene = scene.Name;
        // This frame builds it; the next one is the first drawn with it.
        _framesLeft = 2;
    }

    protected override void OnFrame()
    {
        if (_scene == null && !_requested && Scenes.FindObjectOfType<MainController>() is { EnteredGameplay: true } main)
        {
            _requested = true;
            var next = string.IsNullOrEmpty(User.CurrentStep) ? main._showroomScene : main._dressroomScene;
            if (!Scenes.IsRegistered(next))
            {
                _scene = next + " (not built; the frame after it was asked for)";
                _framesLeft = 1;
            }
        }
        if (_framesLeft < 0 || --_framesLeft > 0) return;
        _framesLeft = -1;
        using var process = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        var peakMb = process.PeakWorkingSet64 / (1024.0 * 1024.0);
        var managedMb = GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Prefix} screen={_scene} seconds={seconds:0.000} first_frame={_firstFrame:0.000} game_time={Time.GameTime:0.000} peak_rss_mb={peakMb:0.0} managed_mb={managedMb:0.0}"));
        App.Quit();
    }
}
