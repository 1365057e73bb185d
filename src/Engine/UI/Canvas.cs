using System.Numerics;

namespace Blushbox.Engine.UI;

public enum RenderMode { ScreenSpaceOverlay, ScreenSpaceCamera, WorldSpace }

/// <summary>
/// The root of a UI tree. In overlay mode its world units are screen pixels; in screen-space-camera mode it is
/// placed in front of its camera and scaled to fill the camera's view (without a camera it behaves as overlay);
/// in world space it stays where it is. Its rectangle is the target size divided by the scaler's factor.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> EnabledList = new();
    private static long _sequence;

    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? WorldCamera { get; set; }
    public int SortingOrder { get; set; }
    public float PlaneDistance { get; set; } = 100f;
    /// <summary>Sprite pixels per canvas unit at a sprite's own pixels-per-unit: native sizes use it.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>Canvas units to screen pixels, set from the canvas scaler.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal long Sequence { get; private set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Canvas '{Name}' needs a RectTransform: create it with SceneObject.Create<RectTransform>");

    /// <summary>True when no canvas lies above this one.</summary>
    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The mode in effect: screen-space-camera without a camera draws as overlay.</summary>
    public RenderMode EffectiveMode =>
        RenderMode == RenderMode.ScreenSpaceCamera && !WorldCamera.Exists() ? RenderMode.ScreenSpaceOverlay : RenderMode;

    /// <summary>The camera that screen points are converted with; null in overlay mode.</summary>
    public Camera? EventCamera => EffectiveMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => WorldCamera,
        _ => WorldCamera.Exists() ? WorldCamera : Camera.Main,
    };

    internal static IReadOnlyList<Canvas> EnabledCanvases => EnabledList;

    /// <summary>Sizes and places a root canvas for the screen (or its camera's target).</summary>
    internal void UpdateRoot()
    {
        var mode = EffectiveMode;
        if (mode == RenderMode.WorldSpace || !IsRootCanvas) return;
        var rt = RectTransform;
        var cam = mode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        var w = cam?.PixelWidth ?? App.ScreenWidth;
        var h = cam?.PixelHeight ?? App.ScreenHeight;
        var scaler = GetComponent<CanvasScaler>();
        ScaleFactor = scaler is { IsActiveAndEnabled: true } ? scaler.ComputeScaleFactor(w, h) : 1f;

        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(w / ScaleFactor, h / ScaleFactor);
        rt.LocalRotation = 0;
        if (cam != null)
        {
            var unitsPerPixel = 2f * cam.OrthographicSize / h;
            var s = ScaleFactor * unitsPerPixel;
            rt.LocalScale = new Vector3(s, s, s);
            rt.Position = cam.Transform.Position + new Vector3(0, 0, PlaneDistance);
        }
        else
        {
            rt.LocalScale = new Vector3(ScaleFactor, ScaleFactor, ScaleFactor);
            rt.Position = new Vector3(w / 2f, h / 2f, 0);
        }
    }

    /// <summary>World units to screen pixels (y down) for a target of the given size.</summary>
    internal Matrix3x2 WorldToPixels(int width, int height) =>
        EventCamera is { } cam ? cam.WorldToPixels(width, height) : new Matrix3x2(1, 0, 0, -1, 0, height);

    protected internal override void OnEnable()
    {
        Sequence = ++_sequence;
        EnabledList.Add(this);
    }

    protected internal override void OnDisable() => EnabledList.Remove(this);

    internal static void ResetAll() => EnabledList.Clear();
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>Scales a canvas for the screen: with a reference resolution it blends the width and height ratios in log space.</summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode Mode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 follows the width, 1 the height, values between blend them.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The factor in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (Mode == ScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            return ScaleFactor > 0 ? ScaleFactor : 1f;
        var logW = MathF.Log2(screenWidth / ReferenceResolution.X);
        var logH = MathF.Log2(screenHeight / ReferenceResolution.Y);
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}

/// <summary>Fades a subtree and switches its interaction; nested groups multiply their alpha.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Groups above this one are not taken into account.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether everything from <paramref name="from"/> up allows interaction (the object's own groups included).</summary>
    public static bool AllowsInteraction(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        }
        return true;
    }
}
