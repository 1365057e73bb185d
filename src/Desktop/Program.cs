using System.Reflection;
using System.Runtime.InteropServices;
using Blushbox.Engine;

namespace Blushbox.Desktop;

public static class Program
{
    /// <summary>The window's title and the name of the per-user data folder.</summary>
    private const string ProductName = "Blushbox";

    /// <summary>The bars beside (or above and below) the game's screen: a deep, muted lavender that frames the pinks and peaches softly.</summary>
    public static readonly Color BarColor = Color.Lerp(Palette.Lavender, Palette.Ink, 0.55f);

    /// <summary>
    /// The one shape of the game's screen: its screens are laid out for a 1080 x 1920 portrait screen, and some
    /// cameras are fitted once, when their scene opens. A window of any other shape shows them whole, between bars.
    /// </summary>
    public const float ScreenAspect = 1080f / 1920f;

    private static int _quitSignals;

    public static int Main(string[] args)
    {
        var cmd = CommandLine.Parse(args, out var error);
        if (cmd == null)
        {
            Console.Error.WriteLine($"Blushbox: {error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        var version = Assembly.GetExecutingAssembly().GetName().Version?.ToString(3) ?? "0.0.0";
        if (cmd.Version)
        {
            Console.WriteLine($"Blushbox {version}");
            return 0;
        }

        if (cmd.Verbose) Log.ConsoleLevel = LogType.Debug;
        if (!NativeHeap.Configure()) Log.Debug("The C heap keeps its own settings");
        Scenes.CollectBetweenScreens = true;
        // A terminal's Ctrl+C, a logout or a service manager stopping the game: the same way out as closing the window,
        // so everything is saved. A second signal is not held back, in case the game is stuck.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, QuitOnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, QuitOnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, QuitOnSignal);

        var dataDir = cmd.DataDir ?? App.DefaultDataFolder(ProductName);
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Blushbox: cannot use data folder '{dataDir}': {e.Message}");
            return 2;
        }

        return cmd.Headless ? RunHeadless(cmd, dataDir, version) : RunWindow(cmd, dataDir, version);
    }

    private static void QuitOnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _quitSignals) > 1) return;
        context.Cancel = true;
        App.Quit();
    }

    /// <summary>Registers the scenes and opens the first one (and starts the autoplay on <paramref name="pointer"/>); false when the named scene does not exist.</summary>
    private static bool Boot(CommandLine cmd, string version, PointerDriver pointer, Action<string>? snapshot = null, bool showFinger = false)
    {
        App.Version = version;
        // Reachability then says "not reachable": the connectivity watcher, the ads' offline rules and the
        // no-internet screen can be seen without pulling a cable.
        if (cmd.Offline) App.ReachabilityOverride = NetworkReachability.NotReachable;
        SafeAreaInsetSetting.ApplyFromEnvironment();
        GameScenes.RegisterAll();
        var first = cmd.Scene ?? GameScenes.FirstScene;
        if (!Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"Blushbox: no scene named '{first}'. Scenes:{Environment.NewLine}{GameScenes.Describe()}");
            return false;
        }
        if (cmd.Scene != null) ScenePreview.Open(first);
        else Scenes.Load(first);
        if (cmd.Autoplay) _autoplay = Autoplay.Start(new AutoplayOptions { Visits = cmd.Visits ?? 1, Seed = cmd.Seed, Snapshot = snapshot, ShowFinger = showFinger }, pointer);
        return true;
    }

    private static Autoplay? _autoplay;

    /// <summary>1 when the autoplay stopped before its last visit; the reason is in the log.</summary>
    private static int AutoplayExitCode()
    {
        if (_autoplay == null) return 0;
        if (_autoplay.Failure != null) return 1;
        if (!_autoplay.Done)
        {
            Log.Error($"{Autoplay.LogPrefix}the run ended in visit {_autoplay.Visit}, before its last visit was played");
            return 1;
        }
        return 0;
    }

    private static int RunHeadless(CommandLine cmd, string dataDir, string version)
    {
        // The face care's surfaces measure what was wiped and painted on the graphics device: a headless autoplay
        // borrows a hidden device when a display is there, and plays on the virtual clock all the same.
        using var device = cmd.Autoplay && !NoDisplay() ? HiddenDevice.TryCreate() : null;
        using var host = new HeadlessHost(dataDir);
        if (device != null) Gpu.Device = device.Device;
        else if (cmd.Autoplay)
            Log.Warning("No display for a graphics device: the face care's surfaces cannot be measured headless, " +
                        "so the autoplay cannot finish it (run it under a display or xvfb-run)");
        if (!Boot(cmd, version, host.Pointer)) return 2;
        var frames = 0;
        var total = cmd.After is { } seconds ? (int)Math.Ceiling(seconds * host.FramesPerSecond - 1e-6) : int.MaxValue;
        for (; frames < total && !host.QuitRequested; frames++)
        {
            host.Step();
            if (frames % host.FramesPerSecond == 0) device?.ReleaseDisposed();
        }
        Log.Info($"Headless run ended after {frames} frames ({Time.GameTime:0.##} s of game time)");
        return AutoplayExitCode();
    }

    /// <summary>
    /// Without a display SDL falls back to an invisible surface and the game would run unseen; say so instead.
    /// Setting SDL_VIDEODRIVER keeps that fallback for whoever wants it.
    /// </summary>
    private static bool NoDisplay() =>
        OperatingSystem.IsLinux() &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) &&
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEODRIVER"));

    private static int RunWindow(CommandLine cmd, string dataDir, string version)
    {
        if (NoDisplay())
        {
            Console.Error.WriteLine("Blushbox: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset). " +
                                    "Run it inside a desktop session or under Xvfb, or use --headless.");
            return 3;
        }
        AlsaQuiet.Install();
        // Read while the window and its device are made.
        Blushbox.Engine.UI.Fonts.SearchAhead();
        Blushbox.Platform.ServiceSettings.WarmUp();
        CharacterTemplates.Preload();
        if (cmd.Scene == DressroomController.DRESSROOM_SCENE_NAME) DressroomWarmUp.DecodeOpeningAhead();
        // The start-up screen's backdrop, the largest picture of its first frame.
        else if (cmd.Scene == null) SpriteLoaders.DecodeAhead(UiArt.ScreensBackground);
        var booted = true;
        var pointer = cmd.Autoplay ? new PointerDriver() : null;
        XTestPointer? hand = null;
        if (cmd.SystemMouse && (hand = XTestPointer.TryOpen(ProductName, out var why)) == null)
            Log.Warning($"The autoplay cannot move the system mouse ({why}); it plays with its own pointer");
        else if (hand != null) Log.Info($"{Autoplay.LogPrefix}the system mouse is moved through the X server");
        using var _ = hand;
        DesktopHost? host = null;
        Action<string>? snapshot = null;
        if (cmd.Shots is { } shots)
        {
            Directory.CreateDirectory(shots);
            snapshot = name => host?.RequestScreenshot(Path.Combine(shots, name + ".png"));
        }
        using var game = host = new DesktopHost(new DesktopHostOptions
        {
            DataFolder = dataDir,
            Title = ProductName,
            // Cream: what shows before the first screen draws and wherever no camera clears.
            ClearColor = Palette.Cream,
            WidestAspect = ScreenAspect,
            TallestAspect = ScreenAspect,
            BarColor = BarColor,
            ScreenshotPath = cmd.Screenshot,
            ScreenshotAfter = cmd.After ?? 1f,
            Pointer = pointer,
            SystemPointer = hand,
            OnScreenSettled = IdleCodePages.DropSoon,
            OnStarted = () =>
            {
                // The system's own pointer shows where a moved mouse is; the autoplay's own finger needs a marker.
                booted = Boot(cmd, version, pointer ?? new PointerDriver(), snapshot, showFinger: hand == null);
                if (!booted) App.Quit();
            },
        });
        try
        {
            game.Run();
        }
        catch (Exception e) when (e.GetType().Name.Contains("NoSuitableGraphicsDevice") || e is DllNotFoundException)
        {
            Console.Error.WriteLine($"Blushbox: no window could be opened ({e.Message}). Is a display available? Try --headless.");
            return 3;
        }
        if (!booted) return 2;
        if (cmd.Screenshot != null && game.ScreenshotError != null) return 1;
        return cmd.Screenshot != null ? 0 : AutoplayExitCode();
    }
}
