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
    public static readonly Color Cream = Color.Hex("#FFF6EC"), Blush = Color.Hex("#F7A8C4"), Rose = Color.Hex("#E46A92"),
        Lilac = Color.Hex("#C9A7EB"), Lavender = Color.Hex("#A58BD6"), Ink = Color.Hex("#3E2A35"), Outline = Color.Hex("#5A3A4A"),
        Butter = Color.Hex("#FFE59A");

    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>A screen-space canvas that the manager gives its UI camera.</summary>
    public static Canvas Canvas(Transform? parent, string name = "Canvas")
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = LayerMask.NameToLayer("UI");
        o.AddComponent<CanvasScaler>(s => { s.ReferenceResolution = ReferenceResolution; s.MatchWidthOrHeight = 0.5f; });
        return o.AddComponent<Canvas>(c => c.RenderMode = RenderMode.ScreenSpaceCamera);
    }

    /// <summary>An empty rectangle that fills its parent.</summary>
    public static RectTransform Stretched(Transform parent, string name)
    {
        var o = SceneObject.Create<RectTransform>(name, parent);
        o.Layer = parent.SceneObject.Layer;
        var rt = (RectTransform)o.Transform;
        rt.Stretch();
        return rt;
    }

    public static Image Panel(Transform parent, string name, Color fill, Vector2 size, Vector2 position, float radius = 48) =>
        Box(parent, name, Sliced(RoundedRect(160, 160, radius, fill, Outline, 6), radius + 8), size, position);

    /// <summary>A rounded pill with a white bold label; <paramref name="onClick"/> runs when it is tapped.</summary>
    public static Button Pill(Transform parent, string name, string text, Color fill, Vector2 position, Action onClick, float width = 620)
    {
        var image = Box(parent, name, Sliced(RoundedRect(160, 160, 70, fill, Outline, 6), 76), new Vector2(width, 150), position);
        Text(image.Transform, "Label", text, 60, Color.White);
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        return button;
    }

    public static Label Text(Transform parent, string name, string text, float size, Color colour, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var rt = Stretched(parent, name);
        return rt.SceneObject.AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Color = colour;
            l.Alignment = align;
            l.Bold = true;
        });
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

    private static Sprite Sliced(Texture2D texture, float border) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, new Vector4(border));

    /// <summary>A filled rounded rectangle with an outline, anti-aliased by coverage of a signed distance.</summary>
    private static Texture2D RoundedRect(int w, int h, float radius, Color fill, Color outline, float outlineWidth)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var px = MathF.Abs(x + 0.5f - w / 2f) - (w / 2f - radius);
                var py = MathF.Abs(y + 0.5f - h / 2f) - (h / 2f - radius);
                var outside = new Vector2(MathF.Max(px, 0), MathF.Max(py, 0)).Length();
                var d = outside + MathF.Min(MathF.Max(px, py), 0) - radius;
                var coverage = Math.Clamp(0.5f - d, 0, 1);
                var inner = Math.Clamp(0.5f - (d + outlineWidth), 0, 1);
                var c = Color.Lerp(outline, fill, inner);
                t.SetPixel(x, y, c with { A = c.A * coverage });
            }
        return t;
    }
}
