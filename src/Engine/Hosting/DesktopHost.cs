using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Blushbox.Engine;

/// <summary>Draws a frame into the window's back buffer.</summary>
public interface IFrameRenderer
{
    void Initialize(GraphicsDevice device);
    void Draw(GraphicsDevice device, int width, int height);
}

public sealed class DesktopHostOptions
{
    public string DataFolder { get; init; } = App.DefaultDataFolder(AppDomain.CurrentDomain.FriendlyName);
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = AppDomain.CurrentDomain.FriendlyName;
    /// <summary>What the window shows before the first frame and wherever no camera clears.</summary>
    public Color ClearColor { get; init; } = Color.Black;
    /// <summary>
    /// The shapes of screen the game is laid out for, as width / height (null: no limit that way). In a window
    /// outside the range the game's screen is fitted inside it and centred, with bars of <see cref="BarColor"/>.
    /// </summary>
    public float? WidestAspect { get; init; }
    public float? TallestAspect { get; init; }
    public Color BarColor { get; init; } = Color.Black;
    /// <summary>The screen size the game's art is made for; drawn at about half of it or less, pictures are kept on the device at half size.</summary>
    public int DesignWidth { get; init; } = 1080;
    public int DesignHeight { get; init; } = 1920;
    /// <summary>Keep the window's size and place in the data folder and open it there the next time.</summary>
    public bool RememberWindow { get; init; } = true;
    /// <summary>Save the window as PNG after this much game time, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;
    /// <summary>Runs once the engine has started, before the first frame: register scenes, load the first one.</summary>
    public Action? OnStarted { get; init; }
    /// <summary>When set, the pointer comes from this driver instead of the mouse and touches (the game playing itself).</summary>
    public PointerDriver? Pointer { get; init; }
    /// <summary>
    /// With <see cref="Pointer"/>: its gestures move the system's pointer through this output instead, and the game
    /// reads the real mouse, as a player's hand would drive it.
    /// </summary>
    public ISystemPointer? SystemPointer { get; init; }
    /// <summary>
    /// Runs when the screens shown have stayed the same for about a second (their first frames drawn), and again every
    /// ten seconds while they stay.
    /// </summary>
    public Action? OnScreenSettled { get; init; }
}

/// <summary>The system's mouse pointer, moved and pressed as a hand would, in window pixels (origin top-left).</summary>
public interface ISystemPointer
{
    void Send(bool down, int windowX, int windowY);
}

/// <summary>
/// The windowed host: a MonoGame window in real time, Escape as the back key, F11 for full screen. The game's
/// screen keeps the shapes it allows: in a window of another shape it is fitted and centred between bars, and the
/// pointer is mapped through the same fit.
/// </summary>
public sealed class DesktopHost : Game
{
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly KeyBuffer _keys = new();
    private readonly WindowPlacement? _saved;
    private bool _stopped;
    private int _framesRun;
    private bool _placed;
    private int _windowedWidth, _windowedHeight;
    private Point? _windowedPosition;
    private ScreenFit _fit;
    private RenderTarget2D? _frame;
    private SpriteBatch? _compose;

    public DesktopHost(DesktopHostOptions options)
    {
        StepTrace.Mark("window host made");
        _options = options;
        ClearColor = options.ClearColor;
        _saved = options.RememberWindow ? WindowPlacement.Load(options.DataFolder) : null;
        _windowedWidth = _saved?.Width ?? options.Width;
        _windowedHeight = _saved?.Height ?? options.Height;
        if (_saved != null) _windowedPosition = new Point(_saved.X, _saved.Y);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _windowedWidth,
            PreferredBackBufferHeight = _windowedHeight,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Full screen covers the desktop at its own resolution instead of switching the display's mode.
            HardwareModeSwitch = false,
        };
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = options.Title;
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
        Exiting += (_, _) => StopEngine();
        Activated += (_, _) => EngineLoop.BroadcastFocus(true);
        Deactivated += (_, _) =>
        {
            Input.CancelTouches();
            _keys.ReleaseAll();
            EngineLoop.BroadcastFocus(false);
        };
        Window.KeyDown += (_, e) => _keys.KeyDown(e.Key);
        Window.KeyUp += (_, e) => _keys.KeyUp(e.Key);
    }

    /// <summary>What draws each frame; without one the window is cleared to <see cref="ClearColor"/>.</summary>
    public static IFrameRenderer? Renderer { get; set; } = new SceneRenderer();

    public static Color ClearColor { get; set; } = Color.Black;

    /// <summary>
    /// Where the window's cameras draw: null for the window itself, or the off-screen picture of the game's screen
    /// while the window shows bars.
    /// </summary>
    public static RenderTarget2D? WindowTarget { get; private set; }

    /// <summary>The graphics device of the running window, for engine parts that upload textures.</summary>
    public static GraphicsDevice? Device { get; private set; }

    public Exception? ScreenshotError { get; private set; }

    /// <summary>Where the game's screen sits in the window now.</summary>
    public ScreenFit Fit => _fit;

    // Window to first frame and the longest frame since, for the start-up figures in bench/.
    private readonly System.Diagnostics.Stopwatch _sinceWindow = new();
    private static System.Diagnostics.Stopwatch? _windowClock;

    /// <summary>Milliseconds since the running window opened; null without one (for start-up figures).</summary>
    internal static double? MillisecondsSinceWindow => _windowClock?.Elapsed.TotalMilliseconds;
    private long _lastFrameEnd = -1, _longestFrame;
    // The first frames are where a screen's set-up shows; later ones are the frame benchmarks' business.
    private const int TracedFrames = 12;
    private int _tracedFrames, _framesShownTraced;
    // What the last frame's updates and draw took, for the trace's long frames.
    private long _updateTicks, _drawStart;
    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    protected override void Initialize()
    {
        _sinceWindow.Start();
        _windowClock = _sinceWindow;
        StepTrace.Mark("window and device ready");
        EngineRuntime.Start(_options.DataFolder, headless: false);
        Device = GraphicsDevice;
        UpdateScreenSize();
        Window.ClientSizeChanged += (_, _) => UpdateScreenSize();
        using (StepTrace.Time("renderer set up")) Renderer?.Initialize(GraphicsDevice);
        using (StepTrace.Time("game booted")) _options.OnStarted?.Invoke();
        base.Initialize();
    }

    /// <summary>
    /// A few frames in, once the window manager has framed the window: placed before that, the window lands off by the
    /// size of its title bar, and drifts by that much every run.
    /// </summary>
    private const int PlaceAfterFrames = 3;

    /// <summary>Puts the window where it was last time, when a display still shows that place.</summary>
    private void RestorePlace()
    {
        _placed = true;
        if (_saved == null) return;
        if (Displays.ShowsWindow(Displays.Bounds(), _saved.X, _saved.Y, _saved.Width, _saved.Height))
            Window.Position = new Point(_saved.X, _saved.Y);
        else
        {
            Log.Info("The window's last place is on no display now; it stays where it opened");
            _windowedPosition = null;
        }
        if (_saved.FullScreen) ToggleFullScreen();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _fit = ScreenFit.Into(pp.BackBufferWidth, pp.BackBufferHeight, _options.WidestAspect, _options.TallestAspect);
        App.SetScreen(_fit.Width, _fit.Height, 96f);
        var divisor = DeviceScale.Choose(_fit.Width, _fit.Height, _options.DesignWidth, _options.DesignHeight);
        if (divisor != DeviceScale.Divisor)
        {
            DeviceScale.Divisor = divisor;
            Log.Debug(divisor == 2
                ? $"The screen is drawn at {_fit.Width} x {_fit.Height}: pictures are kept on the device at half size"
                : $"The screen is drawn at {_fit.Width} x {_fit.Height}: pictures are kept on the device at full size");
        }
        if (!_graphics.IsFullScreen && pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0)
            (_windowedWidth, _windowedHeight) = (pp.BackBufferWidth, pp.BackBufferHeight);
    }

    protected override void Update(GameTime gameTime)
    {
        if (Time.TargetFrameRate > 0)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Time.TargetFrameRate);

        var pp = GraphicsDevice.PresentationParameters;
        if (pp.BackBufferWidth != _fit.WindowWidth || pp.BackBufferHeight != _fit.WindowHeight) UpdateScreenSize();
        if (!_placed && ++_framesRun > PlaceAfterFrames) RestorePlace();
        else if (_placed && !_graphics.IsFullScreen) _windowedPosition = Window.Position;

        _keys.Feed(Keyboard.GetState().GetPressedKeys());
        if (Input.GetKeyDown(Keys.F11)) ToggleFullScreen();

        if (_options.Pointer is { } driven && _options.SystemPointer is { } hand)
        {
            DriveSystemPointer(driven, hand);
            FeedPointers((float)gameTime.ElapsedGameTime.TotalSeconds);
        }
        else if (_options.Pointer is { } fed) fed.Feed((float)gameTime.ElapsedGameTime.TotalSeconds);
        else FeedPointers((float)gameTime.ElapsedGameTime.TotalSeconds);
        var updateStart = System.Diagnostics.Stopwatch.GetTimestamp();
        using (StepTrace.On && _tracedFrames < TracedFrames ? StepTrace.Time($"update {_tracedFrames}") : default)
            EngineLoop.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        _updateTicks += System.Diagnostics.Stopwatch.GetTimestamp() - updateStart;
        // No catching up after a frame that asked to be shown first: the draw comes next, then frames go on in step.
        if (Time.TakeCatchUpSkipped()) ResetElapsedTime();
        if (App.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private bool _handDown;
    private int _handWaits;

    /// <summary>
    /// One queued pointer state a frame, sent to the system's pointer. A press or release is waited for until the
    /// mouse shows it (a few frames at most): a press and release landing between two reads would be one lost tap.
    /// </summary>
    private void DriveSystemPointer(PointerDriver driven, ISystemPointer hand)
    {
        var down = Mouse.GetState().LeftButton == ButtonState.Pressed;
        if (down != _handDown && ++_handWaits < 30) return;
        _handWaits = 0;
        if (!driven.Advance()) return;
        var at = _fit.ToWindow(driven.Position);
        hand.Send(driven.IsDown, (int)MathF.Round(at.X), (int)MathF.Round(at.Y));
        _handDown = driven.IsDown;
    }

    private string? _screenshotRequested;

    /// <summary>Saves the window as PNG after the next frame is drawn.</summary>
    public void RequestScreenshot(string path) => _screenshotRequested = path;

    private readonly List<Input.Contact> _contacts = new();
    private readonly WindowPointer _pointer = new();
    private int _lastScroll;

    /// <summary>Real touches when the OS gives them, else the left mouse button as the first touch, both on the game's screen.</summary>
    private void FeedPointers(float deltaTime)
    {
        var mouse = Mouse.GetState();
        var active = IsActive;
        var scroll = mouse.ScrollWheelValue - _lastScroll;
        _lastScroll = mouse.ScrollWheelValue;
        var m = _pointer.Mouse(_fit, mouse.X, mouse.Y, active && mouse.LeftButton == ButtonState.Pressed,
            active && mouse.RightButton == ButtonState.Pressed, active && mouse.MiddleButton == ButtonState.Pressed, scroll / 120f);
        Input.SetMouse(m.Position, m.Left, m.Right, m.Middle, m.Scroll);

        _contacts.Clear();
        try
        {
            Input.TouchSupported = TouchPanel.GetCapabilities().IsConnected;
            _pointer.BeginTouches();
            foreach (var t in TouchPanel.GetState())
                if (t.State is TouchLocationState.Pressed or TouchLocationState.Moved &&
                    _pointer.Touch(_fit, t.Id, t.Position.X, t.Position.Y, t.State == TouchLocationState.Pressed, out var at))
                    _contacts.Add(new Input.Contact(t.Id, at));
            _pointer.EndTouches();
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            Input.TouchSupported = false;
        }
        if (_contacts.Count == 0 && Input.GetMouseButton(0)) _contacts.Add(new Input.Contact(0, m.Position));
        Input.UpdateTouches(_contacts, deltaTime);
    }

    private bool _fullScreenRefused;

    private void ToggleFullScreen()
    {
        try
        {
            if (_graphics.IsFullScreen)
            {
                _graphics.IsFullScreen = false;
                _graphics.PreferredBackBufferWidth = _windowedWidth;
                _graphics.PreferredBackBufferHeight = _windowedHeight;
                _graphics.ApplyChanges();
                if (_windowedPosition is { } place) Window.Position = place;
            }
            else
            {
                var pp = GraphicsDevice.PresentationParameters;
                (_windowedWidth, _windowedHeight) = (pp.BackBufferWidth, pp.BackBufferHeight);
                _windowedPosition = Window.Position;
                var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                _graphics.PreferredBackBufferWidth = mode.Width;
                _graphics.PreferredBackBufferHeight = mode.Height;
                _graphics.IsFullScreen = true;
                _graphics.ApplyChanges();
            }
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // A display that refuses the change leaves the window as it was; the game goes on.
            if (!_fullScreenRefused) Log.Warning($"Full screen could not be switched here ({e.Message}); the window stays as it is");
            _fullScreenRefused = true;
            if (_graphics.IsFullScreen != (GraphicsDevice.PresentationParameters.IsFullScreen)) _graphics.IsFullScreen = !_graphics.IsFullScreen;
        }
        UpdateScreenSize();
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        _drawStart = System.Diagnostics.Stopwatch.GetTimestamp();
        using (StepTrace.On && _tracedFrames < TracedFrames ? StepTrace.Time($"draw {_tracedFrames++}") : default)
            if (Renderer != null) DrawFrame();
        else
        {
            var (r, g, b, a) = ClearColor.ToBytes();
            GraphicsDevice.Clear(new XnaColor(r, g, b, a));
        }

        if (_screenshotRequested is { } requested)
        {
            _screenshotRequested = null;
            SaveScreenshot(requested, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        if (_options.ScreenshotPath != null && Time.UnscaledTime >= _options.ScreenshotAfter)
        {
            SaveScreenshot(_options.ScreenshotPath, pp.BackBufferWidth, pp.BackBufferHeight);
            Exit();
        }
        base.Draw(gameTime);
    }

    private readonly FaultGuard _drawGuard = new();

    /// <summary>A fault while drawing costs that frame, not the game.</summary>
    private void DrawFrame()
    {
        WindowTarget = _fit.FillsWindow ? null : ScreenTarget();
        GraphicsDevice.SetRenderTarget(WindowTarget);
        if (!_drawGuard.Run(this, static host => Renderer!.Draw(host.GraphicsDevice, host._fit.Width, host._fit.Height)))
            GraphicsDevice.SetRenderTarget(WindowTarget);
        if (WindowTarget != null) ComposeWithBars(WindowTarget);
    }

    /// <summary>The off-screen picture of the game's screen, remade when the fit changes size.</summary>
    private RenderTarget2D ScreenTarget()
    {
        if (_frame == null || _frame.IsDisposed || _frame.Width != _fit.Width || _frame.Height != _fit.Height)
        {
            _frame?.Dispose();
            var pp = GraphicsDevice.PresentationParameters;
            // Kept between binds: a camera rendered into a texture in the middle of the frame binds it again.
            _frame = new RenderTarget2D(GraphicsDevice, _fit.Width, _fit.Height, false, pp.BackBufferFormat,
                pp.DepthStencilFormat, 0, RenderTargetUsage.PreserveContents);
        }
        return _frame;
    }

    /// <summary>The game's screen, pixel for pixel, in the middle of the window; bars on the rest.</summary>
    private void ComposeWithBars(RenderTarget2D frame)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(Gpu.ToXna(_options.BarColor));
        _compose ??= new SpriteBatch(GraphicsDevice);
        _compose.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _compose.Draw(frame, new Vector2(_fit.X, _fit.Y), XnaColor.White);
        _compose.End();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = _sinceWindow.ElapsedTicks;
        if (StepTrace.On && _tracedFrames > _framesShownTraced) StepTrace.Mark($"frame {_framesShownTraced++} shown");
        else if (StepTrace.On && _lastFrameEnd >= 0 && now - _lastFrameEnd > System.Diagnostics.Stopwatch.Frequency / 20)
            StepTrace.Mark($"long frame: {Ms(now - _lastFrameEnd):0.0} ms (updates {Ms(_updateTicks):0.0} ms, draw {Ms(System.Diagnostics.Stopwatch.GetTimestamp() - _drawStart):0.0} ms), scene '{Scenes.ActiveScene.Name}'");
        _updateTicks = 0;
        if (_lastFrameEnd < 0)
            Log.Debug($"First frame shown {_sinceWindow.Elapsed.TotalMilliseconds:0} ms after the window opened");
        else _longestFrame = Math.Max(_longestFrame, now - _lastFrameEnd);
        _lastFrameEnd = now;
        Texture2D.ReleaseIdle();
        MemoryTrace.Frame();
        NoteSettling();
    }

    private const int SettledAfterFrames = 60, SettledAgainEvery = 600;
    private Scene? _settlingScene;
    private int _settlingSceneCount, _framesSettled;

    private void NoteSettling()
    {
        if (_options.OnScreenSettled == null) return;
        var scenes = Scenes.LoadedScenes;
        var active = Scenes.ActiveScene;
        if (!ReferenceEquals(active, _settlingScene) || scenes.Count != _settlingSceneCount)
        {
            (_settlingScene, _settlingSceneCount, _framesSettled) = (active, scenes.Count, 0);
            return;
        }
        if (++_framesSettled == SettledAfterFrames + SettledAgainEvery) _framesSettled = SettledAfterFrames;
        if (_framesSettled == SettledAfterFrames) _options.OnScreenSettled();
    }

    private void SaveScreenshot(string path, int width, int height)
    {
        try
        {
            var pixels = new byte[width * height * 4];
            GraphicsDevice.GetBackBufferData(pixels);
            // The back buffer carries no meaningful alpha; a screenshot is opaque.
            for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
            Png.Save(path, pixels, width, height);
            Log.Info($"Screenshot saved to {Path.GetFullPath(path)} ({width} x {height})");
            Log.Debug($"Longest frame after the first: {_longestFrame * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.0} ms");
        }
        catch (Exception e)
        {
            ScreenshotError = e;
            Log.Error($"Screenshot could not be saved to '{path}': {e.Message}");
        }
    }

    /// <summary>The window as it should open next time: its windowed size and place, and whether it is full screen.</summary>
    private WindowPlacement CurrentPlacement()
    {
        var place = _windowedPosition ?? Window.Position;
        return new WindowPlacement
        {
            X = place.X, Y = place.Y, Width = _windowedWidth, Height = _windowedHeight, FullScreen = _graphics.IsFullScreen,
        };
    }

    private void StopEngine()
    {
        if (_stopped) return;
        _stopped = true;
        if (_options.RememberWindow && Device != null)
        {
            var placement = CurrentPlacement();
            if (placement.Problem() == null) placement.Save(_options.DataFolder);
        }
        EngineRuntime.Stop();
        Device = null;
        WindowTarget = null;
        // What runs next in this process without a window keeps its pictures whole.
        DeviceScale.Divisor = 1;
    }

    protected override void Dispose(bool disposing)
    {
        StopEngine();
        if (disposing)
        {
            _frame?.Dispose();
            _compose?.Dispose();
        }
        base.Dispose(disposing);
    }
}
