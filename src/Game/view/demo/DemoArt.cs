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
        Box(parent, name, Shapes.Sliced(Shapes.RoundedRect(160, 160, radius, fill, Outline, 6), radius + 8), size, position);

    /// <summary>A rounded pill with a white bold label; <paramref name="onClick"/> runs when it is tapped.</summary>
    public static Button Pill(Transform parent, string name, string text, Color fill, Vector2 position, Action onClick, float width = 620)
    {
        var image = Box(parent, name, Shapes.Sliced(Shapes.RoundedRect(160, 160, 70, fill, Outline, 6), 76), new Vector2(width, 150), position);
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
