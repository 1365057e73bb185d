using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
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
    /// <summary>Save the window as PNG after this much game time, then quit.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAfter { get; init; } = 1f;
    /// <summary>Runs once the engine has started, before the first frame: register scenes, load the first one.</summary>
    public Action? OnStarted { get; init; }
}

/// <summary>The windowed host: a MonoGame window in real time, Escape as the back key, F11 for full screen.</summary>
public sealed class DesktopHost : Game
{
    private readonly DesktopHostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private bool _f11Held;
    private bool _stopped;
    private int _windowedWidth, _windowedHeight;

    public DesktopHost(DesktopHostOptions options)
    {
        _options = options;
        ClearColor = options.ClearColor;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        _windowedWidth = options.Width;
        _windowedHeight = options.Height;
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
            EngineLoop.BroadcastFocus(false);
        };
    }

    /// <summary>What draws each frame; without one the window is cleared to <see cref="ClearColor"/>.</summary>
    public static IFrameRenderer? Renderer { get; set; } = new SceneRenderer();

    public static Color ClearColor { get; set; } = Color.Black;

    /// <summary>The graphics device of the running window, for engine parts that upload textures.</summary>
    public static GraphicsDevice? Device { get; private set; }

    public Exception? ScreenshotError { get; private set; }

    // Window to first frame and the longest frame since, for the start-up figures in bench/.
    private readonly System.Diagnostics.Stopwatch _sinceWindow = new();
    private long _lastFrameEnd = -1, _longestFrame;

    protected override void Initialize()
    {
        _sinceWindow.Start();
        EngineRuntime.Start(_options.DataFolder, headless: false);
        Device = GraphicsDevice;
        UpdateScreenSize();
        Window.ClientSizeChanged += (_, _) => UpdateScreenSize();
        Renderer?.Initialize(GraphicsDevice);
        _options.OnStarted?.Invoke();
        base.Initialize();
    }

    private void UpdateScreenSize()
    {
        var pp = GraphicsDevice.PresentationParameters;
        App.SetScreen(pp.BackBufferWidth, pp.BackBufferHeight, 96f);
    }

    protected override void Update(GameTime gameTime)
    {
        if (Time.TargetFrameRate > 0)
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Time.TargetFrameRate);

        var keyboard = Keyboard.GetState();
        var keys = keyboard.GetPressedKeys();
        var f11 = keyboard.IsKeyDown(Keys.F11);
        if (f11 && !_f11Held) ToggleFullScreen();
        _f11Held = f11;

        Input.SetKeys(keys);
        FeedPointers((float)gameTime.ElapsedGameTime.TotalSeconds);
        EngineLoop.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
        if (App.QuitRequested) Exit();
        base.Update(gameTime);
    }

    private readonly List<Input.Contact> _contacts = new();
    private int _lastScroll;

    /// <summary>Real touches when the OS gives them, else the left mouse button as the first touch. Window y grows down; the engine's grows up.</summary>
    private void FeedPointers(float deltaTime)
    {
        var height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        var mouse = Mouse.GetState();
        var active = IsActive;
        var scroll = mouse.ScrollWheelValue - _lastScroll;
        _lastScroll = mouse.ScrollWheelValue;
        var position = new System.Numerics.Vector2(mouse.X, height - mouse.Y);
        Input.SetMouse(position, active && mouse.LeftButton == ButtonState.Pressed, active && mouse.RightButton == ButtonState.Pressed,
            active && mouse.MiddleButton == ButtonState.Pressed, scroll / 120f);

        _contacts.Clear();
        try
        {
            Input.TouchSupported = Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetCapabilities().IsConnected;
            foreach (var t in Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState())
                if (t.State is Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Pressed or Microsoft.Xna.Framework.Input.Touch.TouchLocationState.Moved)
                    _contacts.Add(new Input.Contact(t.Id, new System.Numerics.Vector2(t.Position.X, height - t.Position.Y)));
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or NotImplementedException)
        {
            Input.TouchSupported = false;
        }
        if (_contacts.Count == 0 && Input.GetMouseButton(0)) _contacts.Add(new Input.Contact(0, position));
        Input.UpdateTouches(_contacts, deltaTime);
    }

    private void ToggleFullScreen()
    {
        if (_graphics.IsFullScreen)
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        else
        {
            _windowedWidth = GraphicsDevice.PresentationParameters.BackBufferWidth;
            _windowedHeight = GraphicsDevice.PresentationParameters.BackBufferHeight;
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        _graphics.ApplyChanges();
        UpdateScreenSize();
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (Renderer != null) DrawFrame();
        else
        {
            var (r, g, b, a) = ClearColor.ToBytes();
            GraphicsDevice.Clear(new XnaColor(r, g, b, a));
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
        if (!_drawGuard.Run(this, static host =>
            {
                var pp = host.GraphicsDevice.PresentationParameters;
                Renderer!.Draw(host.GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight);
            }))
            GraphicsDevice.SetRenderTarget(null);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        var now = _sinceWindow.ElapsedTicks;
        if (_lastFrameEnd < 0)
            Log.Info($"First frame shown {_sinceWindow.Elapsed.TotalMilliseconds:0} ms after the window opened");
        else _longestFrame = Math.Max(_longestFrame, now - _lastFrameEnd);
        _lastFrameEnd = now;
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
            Log.Info($"Longest frame after the first: {_longestFrame * 1000.0 / System.Diagnostics.Stopwatch.Frequency:0.0} ms");
        }
        catch (Exception e)
        {
            ScreenshotError = e;
            Log.Error($"Screenshot could not be saved to '{path}': {e.Message}");
        }
    }

    private void StopEngine()
    {
        if (_stopped) return;
        _stopped = true;
        EngineRuntime.Stop();
        Device = null;
    }

    protected override void Dispose(bool disposing)
    {
        StopEngine();
        base.Dispose(disposing);
    }
}
