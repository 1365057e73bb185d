using Microsoft.Xna.Framework.Input;

namespace Blushbox.Engine;

/// <summary>
/// Runs the frame loop without a window on a virtual clock: each step is exactly one frame of
/// 1 / <see cref="FramesPerSecond"/> seconds, so minutes of game time pass in milliseconds.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool _ownsDataFolder;
    private readonly HashSet<Keys> _held = new();
    private readonly HashSet<Keys> _tapped = new();
    private readonly HashSet<Keys> _frameKeys = new();
    private bool _disposed;

    public HeadlessHost(string? dataFolder = null, int framesPerSecond = 60)
    {
        if (framesPerSecond <= 0) throw new ArgumentOutOfRangeException(nameof(framesPerSecond));
        FramesPerSecond = framesPerSecond;
        if (dataFolder == null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "blushbox-headless-" + Guid.NewGuid().ToString("N")[..12]);
            _ownsDataFolder = true;
        }
        DataFolder = dataFolder;
        EngineRuntime.Start(dataFolder, headless: true);
        Current = this;
    }

    /// <summary>The host that runs now, if any.</summary>
    public static HeadlessHost? Current { get; private set; }

    public int FramesPerSecond { get; }
    public float FrameDuration => 1f / FramesPerSecond;
    public string DataFolder { get; }

    /// <summary>The simulated mouse (the first touch): <c>Pointer.Press(x, y)</c>, <c>Move</c>, <c>Release</c>, one frame each.</summary>
    public PointerDriver Pointer { get; } = new();

    /// <summary>Sets the simulated screen size in pixels (540 × 960 unless set).</summary>
    public void SetScreenSize(int width, int height, float dpi = 96f) => App.SetScreen(width, height, dpi);

    /// <summary>Runs before each frame; input simulators plug in here.</summary>
    public event Action? BeforeFrame;

    /// <summary>True once the game asked to quit.</summary>
    public bool QuitRequested => App.QuitRequested;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _frameKeys.Clear();
            _frameKeys.UnionWith(_held);
            _frameKeys.UnionWith(_tapped);
            _tapped.Clear();
            Input.SetKeys(_frameKeys);
            Pointer.Feed(FrameDuration);
            BeforeFrame?.Invoke();
            EngineLoop.Frame(FrameDuration);
        }
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> of unscaled time.</summary>
    public void RunFor(float seconds) => Step((int)Math.Ceiling(seconds * FramesPerSecond - 1e-6));

    /// <summary>Steps until the condition holds; false if it did not within the timeout (unscaled seconds).</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        var maxFrames = (int)Math.Ceiling(timeoutSeconds * FramesPerSecond);
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Pretends the window has this size (and dpi), for layouts that depend on the screen.</summary>
    public void SetScreen(int width, int height, float dpi = 96f) => App.SetScreen(width, height, dpi);

    /// <summary>The key is held for exactly the next frame (a press and release).</summary>
    public void TapKey(Keys key) => _tapped.Add(key);

    public void HoldKey(Keys key, bool held)
    {
        if (held) _held.Add(key);
        else _held.Remove(key);
    }

    public void Pause(bool paused) => EngineLoop.BroadcastPause(paused);
    public void Focus(bool focused) => EngineLoop.BroadcastFocus(focused);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EngineRuntime.Stop();
        if (Current == this) Current = null;
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
