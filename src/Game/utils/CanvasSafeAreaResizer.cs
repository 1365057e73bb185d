using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;

public enum ScreenOrientation { Portrait, LandscapeLeft }

/// <summary>
/// Keeps one child rectangle of a canvas inside the screen's safe area, fitted when created and again whenever the
/// safe area changes. The first live instance watches the screen for all of them and announces changes of
/// resolution and orientation.
/// </summary>
public sealed class CanvasSafeAreaResizer : Component
{
    private static readonly List<CanvasSafeAreaResizer> helpers = new();

    /// <summary>Raised when the resolution, or on a phone the orientation, changes.</summary>
    public static event Action? OnResolutionOrOrientationChanged;

    private static bool screenChangeVarsInitialized;
    private static ScreenOrientation lastOrientation = ScreenOrientation.LandscapeLeft;
    private static (int Width, int Height) lastResolution;
    private static Rect lastSafeArea;

    public Canvas? canvas;
    public RectTransform? rectTransform;
    /// <summary>The rectangle that is fitted; nothing is fitted without it.</summary>
    public RectTransform? safeAreaTransform;

    static CanvasSafeAreaResizer() => EngineRuntime.OnReset(() =>
    {
        helpers.Clear();
        OnResolutionOrOrientationChanged = null;
        screenChangeVarsInitialized = false;
        lastOrientation = ScreenOrientation.LandscapeLeft;
        lastResolution = default;
        lastSafeArea = default;
    });

    /// <summary>Live instances in the order they were created; the first one does the checks.</summary>
    public static IReadOnlyList<CanvasSafeAreaResizer> Helpers => helpers;

    /// <summary>What the screen's shape says; only phones act on it.</summary>
    public static ScreenOrientation CurrentOrientation =>
        App.ScreenHeight >= App.ScreenWidth ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;

    private static bool IsMobilePlatform =>
        PlatformCheckSwitchActive.CurrentPlatform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    protected override void OnCreate()
    {
        if (!helpers.Contains(this)) helpers.Add(this);
        canvas = GetComponent<Canvas>();
        rectTransform = Transform as RectTransform;
        if (!screenChangeVarsInitialized)
        {
            lastOrientation = CurrentOrientation;
            lastResolution = (App.ScreenWidth, App.ScreenHeight);
            lastSafeArea = App.SafeArea;
            screenChangeVarsInitialized = true;
        }
        ApplySafeArea();
    }

    protected override void OnDestroyed() => helpers.Remove(this);

    protected override void OnFrame()
    {
        if (helpers.Count == 0 || helpers[0] != this) return;

        if (IsMobilePlatform && CurrentOrientation != lastOrientation)
        {
            lastOrientation = CurrentOrientation;
            lastResolution = (App.ScreenWidth, App.ScreenHeight);
            OnResolutionOrOrientationChanged?.Invoke();
        }
        if (App.SafeArea != lastSafeArea)
        {
            lastSafeArea = App.SafeArea;
            // A copy: a listener of a refit may add or remove canvases.
            foreach (var helper in helpers.ToArray()) helper.ApplySafeArea();
        }
        if ((App.ScreenWidth, App.ScreenHeight) != lastResolution)
        {
            lastResolution = (App.ScreenWidth, App.ScreenHeight);
            OnResolutionOrOrientationChanged?.Invoke();
        }
    }

    /// <summary>Sets the anchors of <see cref="safeAreaTransform"/> to the safe area's share of the canvas; its offsets stay.</summary>
    public void ApplySafeArea()
    {
        if (safeAreaTransform == null) return;
        var area = App.SafeArea;
        var (w, h) = CanvasPixelSize();
        safeAreaTransform.AnchorMin = new Vector2(area.X / w, area.Y / h);
        safeAreaTransform.AnchorMax = new Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }

    /// <summary>The pixel size the canvas covers: its camera's target, else the screen.</summary>
    private (float Width, float Height) CanvasPixelSize()
    {
        var cam = canvas.Exists() && canvas!.EffectiveMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
        return cam != null ? (cam.PixelWidth, cam.PixelHeight) : (App.ScreenWidth, App.ScreenHeight);
    }
}
