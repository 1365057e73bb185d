using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// Building blocks for screen builders: canvases laid out for the 1080 × 1920 reference, images from the
/// built UI art, labels and buttons in the game's palette, and the few pieces drawn in code for screens
/// that must show before any art is built (diagnostic windows, demos).
/// </summary>
public static class UiKit
{
    public static readonly Vector2 Reference = new(1080, 1920);

    private const int PanelRadius = 32, ShadowSoftness = 14;

    private static readonly Lazy<Sprite> PanelSprite = new(() =>
        Shapes.Sliced(Shapes.RoundedRect(128, 128, PanelRadius, Palette.Cream, Palette.Cream, 0, 1), PanelRadius + 4));
    private static readonly Lazy<Sprite> ShadowSprite = new(() =>
        Shapes.Sliced(Shapes.RoundedRect(160, 160, PanelRadius + ShadowSoftness, Palette.Rose.WithAlpha(0.45f), Palette.Rose.WithAlpha(0.45f), 0, ShadowSoftness * 2),
            PanelRadius + ShadowSoftness * 2));
    private static readonly Lazy<Sprite> CloseSprite = new(() => Blushbox.Engine.Sprite.Create(DrawnCloseButton(120), "Close"));
    private static readonly Lazy<Sprite> WhiteSprite = new(() => { var t = new Texture2D(4, 4); t.Fill(Color.White); return Blushbox.Engine.Sprite.Create(t, "White"); });

    private static readonly HashSet<string> ReportedMissing = new();

    static UiKit() => EngineRuntime.OnReset(() =>
    {
        ReportedMissing.Clear();
        foreach (var sprite in Drawn.Values) sprite.Texture.Dispose();
        Drawn.Clear();
    });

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

    /// <summary>
    /// A popup's root: a canvas named <paramref name="name"/> that carries the screen's controller, and under it the
    /// stretched "Window" that shows and hides with <paramref name="animation"/> (<paramref name="tune"/> sets its easing
    /// or timing before it starts). Build the popup's content in the window.
    /// </summary>
    public static (T Controller, RectTransform Window) PopupRoot<T>(string name, SceneDefaultAnimation.AnimationType animation,
        Action<SceneDefaultAnimation>? tune = null)
        where T : Controller, new()
    {
        var root = Canvas(name);
        var controller = root.AddComponent<T>();
        var window = Stretched(root.Transform, "Window");
        // A fade animation fades the window through its group.
        window.SceneObject.AddComponent<CanvasGroup>();
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = animation;
            tune?.Invoke(a);
        });
        return (controller, window);
    }

    /// <summary>A screen-space canvas below <paramref name="parent"/>, drawn by the navigation manager's UI camera.</summary>
    public static Canvas CameraCanvas(Transform? parent, string name = "Canvas") =>
        Canvas(name, 0, RenderMode.ScreenSpaceCamera, parent).GetComponent<Canvas>()!;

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
        return Shapes.RoundedPanel(96, 40, fallback, Palette.Outline, 6);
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

    /// <summary>The round rose close button with the white cross, pinned to the top-right corner of <paramref name="parent"/>.</summary>
    public static Button RoundCloseButton(Transform parent, Vector2 position, Action onClick)
    {
        var close = Image(parent, "Close", Sprite(UiArt.RoundRoseButton, Palette.Rose),
            new Vector2(1f, 1f), new Vector2(150, 160), position);
        Image(close.Transform, "Icon", Sprite(UiArt.CloseIcon, Color.White), new Vector2(0.5f, 0.55f),
            new Vector2(84, 84), Vector2.Zero).RaycastTarget = false;
        return Button(close, onClick);
    }

    /// <summary>The rose ribbon with a popup's white title on it; it lets presses through.</summary>
    public static Image Header(Transform parent, string title, Vector2 anchor, Vector2 position)
    {
        var header = Image(parent, "Header", Sprite(UiArt.Header, Palette.Rose), anchor, new Vector2(700, 150), position);
        header.RaycastTarget = false;
        Text(header.Transform, "Title", title, 72, Color.White);
        return header;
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

    /// <summary>A plain rounded panel drawn in code with the warm outline, centred on its parent.</summary>
    public static Image OutlinedPanel(Transform parent, string name, Color fill, Vector2 size, Vector2 position, float radius = 48) =>
        Box(parent, name, Outlined(fill, radius, radius + 8), size, position);

    // One drawn texture per look, shared by every screen that shows it: screens come and go, their art stays.
    private static readonly Dictionary<(Color Fill, float Radius, float Border), Sprite> Drawn = new();

    private static Sprite Outlined(Color fill, float radius, float border)
    {
        if (!Drawn.TryGetValue((fill, radius, border), out var sprite))
            Drawn[(fill, radius, border)] = sprite = Shapes.Sliced(Shapes.RoundedRect(160, 160, radius, fill, Palette.Outline, 6), border);
        return sprite;
    }

    /// <summary>A rounded pill drawn in code with a white bold label; <paramref name="onClick"/> runs when it is tapped.</summary>
    public static Button Pill(Transform parent, string name, string text, Color fill, Vector2 position, Action onClick, float width = 620)
    {
        var image = Box(parent, name, Outlined(fill, 70, 76), new Vector2(width, 150), position);
        Text(image.Transform, "Label", text, 60, Color.White);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static Image Box(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });
    }

    /// <summary>
    /// A cream panel drawn in code with a soft rose shadow under it, anchored at <paramref name="anchor"/>; returns the
    /// panel. The diagnostic windows use it, so they show before any UI art is built.
    /// </summary>
    public static RectTransform ShadowPanel(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var shadow = Rect(parent, "Shadow", anchor, size + new Vector2(ShadowSoftness * 2), position + new Vector2(0, -10));
        shadow.SceneObject.AddComponent<Image>(i => { i.Sprite = ShadowSprite.Value; i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        var panel = Rect(parent, "Panel", anchor, size, position);
        panel.SceneObject.AddComponent<Image>(i => { i.Sprite = PanelSprite.Value; i.Type = ImageType.Sliced; });
        return panel;
    }

    /// <summary>Ink text named "Text" filling <paramref name="parent"/> less the margins.</summary>
    public static Label InkText(Transform parent, float size, TextAnchor alignment, float left, float bottom, float right, float top)
    {
        var o = Stretched(parent, "Text", left, bottom, right, top).SceneObject;
        return o.AddComponent<Label>(l => { l.FontSize = size; l.Color = Palette.Ink; l.Alignment = alignment; l.Bold = true; });
    }

    /// <summary>A 120 px round rose close button drawn in code, pinned by its own <paramref name="anchor"/> point to the panel's.</summary>
    public static Button CloseButtonIn(RectTransform panel, Vector2 anchor, Vector2 position)
    {
        var rt = Rect(panel, "CloseButton", anchor, new Vector2(120, 120), position);
        rt.Pivot = anchor;
        rt.SceneObject.AddComponent<Image>(i => i.Sprite = CloseSprite.Value);
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>A screen-covering tint that also catches presses meant for what lies under it.</summary>
    public static Image Backdrop(Transform parent, Color color)
    {
        var o = SceneObject.Create<RectTransform>("Backdrop", parent);
        ((RectTransform)o.Transform).Stretch();
        return o.AddComponent<Image>(i => { i.Sprite = WhiteSprite.Value; i.Color = color; });
    }

    /// <summary>Rose disc with the outline colour and a white cross outlined the same way.</summary>
    private static Texture2D DrawnCloseButton(int size)
    {
        var t = Shapes.RoundedRect(size, size, size / 2f, Palette.Rose, Palette.Outline, 5, 1);
        var arm = size * 0.26f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // The cross: two bars along the diagonals, measured in coordinates turned by 45°.
                float px = x + 0.5f - size / 2f, py = y + 0.5f - size / 2f;
                float u = (px + py) * 0.70710677f, v = (px - py) * 0.70710677f;
                var d = MathF.Min(Shapes.RoundedRectDistance(u, v, arm, 7, 7), Shapes.RoundedRectDistance(u, v, 7, arm, 7));
                var cover = Math.Clamp(0.5f - (d - 3), 0, 1);         // the cross with its outline
                if (cover <= 0) continue;
                var inner = Math.Clamp(0.5f - d, 0, 1);
                var under = t.GetPixel(x, y);
                var ink = Color.Lerp(Palette.Outline, Color.White, inner);
                t.SetPixel(x, y, Color.Lerp(under, ink, cover) with { A = under.A });
            }
        return t;
    }
}
