using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

/// <summary>
/// The example screens' look, drawn in code so they need no built art: cream panels and rose or lilac pills
/// with the warm outline, ink text, laid out on the 1080 × 1920 reference canvas.
/// </summary>
internal static class DemoArt
{
    public static readonly Color Cream = UiKit.Cream, Blush = UiKit.Blush, Rose = UiKit.Rose, Lilac = UiKit.Lilac,
        Lavender = UiKit.Lavender, Ink = UiKit.Ink, Outline = UiKit.Outline, Butter = UiKit.Butter;

    /// <summary>A screen-space canvas that the manager gives its UI camera.</summary>
    public static Canvas Canvas(Transform? parent, string name = "Canvas") =>
        UiKit.Canvas(name, 0, RenderMode.ScreenSpaceCamera, parent).GetComponent<Canvas>()!;

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name) => UiKit.Stretched(parent, name);

    public static Image Panel(Transform parent, string name, Color fill, Vector2 size, Vector2 position, float radius = 48) =>
        Box(parent, name, Rounded(fill, radius, radius + 8), size, position);

    // One drawn texture per look, shared by every screen that shows it: the screens come and go, their art stays.
    private static readonly Dictionary<(Color Fill, float Radius, float Border), Sprite> Drawn = new();

    static DemoArt() => EngineRuntime.OnReset(() =>
    {
        foreach (var sprite in Drawn.Values) sprite.Texture.Dispose();
        Drawn.Clear();
    });

    private static Sprite Rounded(Color fill, float radius, float border)
    {
        if (!Drawn.TryGetValue((fill, radius, border), out var sprite))
            Drawn[(fill, radius, border)] = sprite = Shapes.Sliced(Shapes.RoundedRect(160, 160, radius, fill, Outline, 6), border);
        return sprite;
    }

    /// <summary>A rounded pill with a white bold label; <paramref name="onClick"/> runs when it is tapped.</summary>
    public static Button Pill(Transform parent, string name, string text, Color fill, Vector2 position, Action onClick, float width = 620)
    {
        var image = Box(parent, name, Rounded(fill, 70, 76), new Vector2(width, 150), position);
        Text(image.Transform, "Label", text, 60, Color.White);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAnchor align = TextAnchor.MiddleCenter) =>
        UiKit.Text(parent, name, text, size, colour, align);

    private static Image Box(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o.AddComponent<Image>(i => { i.Sprite = sprite; i.Type = ImageType.Sliced; });
    }
}
