using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// Building blocks for screen builders: canvases laid out for the 1080 × 1920 reference, images from the
/// built UI art, labels and buttons in the game's palette.
/// </summary>
public static class UiKit
{
    public static readonly Color Cream = Color.Hex("#FFF6EC"), Blush = Color.Hex("#F7A8C4"), Rose = Color.Hex("#E46A92"),
        Lilac = Color.Hex("#C9A7EB"), Lavender = Color.Hex("#A58BD6"), Mint = Color.Hex("#9FE3C9"), Sky = Color.Hex("#9CCCF5"),
        Butter = Color.Hex("#FFE59A"), Peach = Color.Hex("#FFC3A0"), Cocoa = Color.Hex("#8A5A44"), Ink = Color.Hex("#3E2A35"),
        Outline = Color.Hex("#5A3A4A");

    public static readonly Vector2 Reference = new(1080, 1920);

    private static readonly HashSet<string> ReportedMissing = new();

    static UiKit() => EngineRuntime.OnReset(ReportedMissing.Clear);

    /// <summary>A canvas object on the UI layer, scaled from the reference resolution.</summary>
    public static SceneObject Canvas(string name, int sortingOrder = 0, RenderMode mode = RenderMode.ScreenSpaceOverlay, Transform? parent = null)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = LayerMask.NameToLayer("UI");
        o.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = Reference; s.MatchWidthOrHeight = 0.5f; });
        o.AddComponent<Canvas>(c =>
        {
            c.SortingOrder = sortingOrder;
            c.RenderMode = mode;
        });
        return o;
    }

    /// <summary>A rectangle pinned at one anchor point of its parent, on the parent's layer.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rt = NewRect(parent, name);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rectangle filling its parent less the margins, on the parent's layer.</summary>
    public static RectTransform Stretched(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = NewRect(parent, name);
        rt.Stretch(left, bottom, right, top);
        return rt;
    }

    private static RectTransform NewRect(Transform parent, string name)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        return (RectTransform)o.Transform;
    }

    /// <summary>
    /// A sprite of the built UI art. A missing one is reported once and replaced by a plain rounded shape in
    /// <paramref name="fallback"/>, so a broken install still shows a usable screen.
    /// </summary>
    public static Sprite Sprite(string path, Color fallback)
    {
        var sprite = Resources.Load<Sprite>(path);
        if (sprite != null) return sprite;
        if (ReportedMissing.Add(path)) Log.Warning($"UI sprite '{path}' is missing; drawing a placeholder");
        return Shapes.RoundedPanel(96, 40, fallback, Outline, 6);
    }

    public static Image Image(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 size, Vector2 position, Color? tint = null)
    {
        var rt = Rect(parent, name, anchor, size, position);
        return rt.SceneObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = sprite.HasBorder ? ImageType.Sliced : ImageType.Simple;
            i.PreserveAspect = !sprite.HasBorder;
            if (tint is { } c) i.Color = c;
        });
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var rt = Stretched(parent, name);
        return rt.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = colour;
            l.Alignment = align;
            l.Bold = bold;
        });
    }

    /// <summary>A button on an image; its clicks play the tap sound.</summary>
    public static Button Button(Image image, Action? onClick = null)
    {
        var button = image.SceneObject.AddComponent<Button>(b => b.TargetGraphic = image);
        image.SceneObject.AddComponent<ButtonAudio>();
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A camera that clears to a colour, for screens that bring their own backdrop.</summary>
    public static Camera Camera(string name, Color background, float orthographicSize = 9.6f, float depth = 0)
    {
        var o = new SceneObject(name) { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>(c =>
        {
            c.OrthographicSize = orthographicSize;
            c.BackgroundColor = background;
            c.Depth = depth;
        });
    }
}
