using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Corvane.Utils;

/// <summary>
/// The look of the small diagnostic windows (toast, error dialog), drawn in code so they work before any UI art is
/// built: cream rounded panels with a soft rose shadow, ink text and a rose round close button with a white cross.
/// </summary>
public static class DebugUiArt
{
    public static readonly Color Cream = UiKit.Cream, Rose = UiKit.Rose, Ink = UiKit.Ink, Outline = UiKit.Outline;

    private const int PanelRadius = 32, ShadowSoftness = 14;

    private static readonly Lazy<Sprite> PanelSprite = new(() => Shapes.Sliced(Shapes.RoundedRect(128, 128, PanelRadius, Cream, Cream, 0, 1), PanelRadius + 4));
    private static readonly Lazy<Sprite> ShadowSprite = new(() =>
        Shapes.Sliced(Shapes.RoundedRect(160, 160, PanelRadius + ShadowSoftness, Rose.WithAlpha(0.45f), Rose.WithAlpha(0.45f), 0, ShadowSoftness * 2), PanelRadius + ShadowSoftness * 2));
    private static readonly Lazy<Sprite> CloseSprite = new(() => Sprite.Create(CloseButton(120), "Close"));
    private static readonly Lazy<Sprite> WhiteSprite = new(() => { var t = new Texture2D(4, 4); t.Fill(Color.White); return Sprite.Create(t, "White"); });

    /// <summary>A cream panel with its shadow under it, anchored at <paramref name="anchor"/>; returns the panel.</summary>
    public static RectTransform Panel(Transform parent, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var shadow = Rect("Shadow", parent, anchor, size + new Vector2(ShadowSoftness * 2), position + new Vector2(0, -10));
        shadow.SceneObject.AddComponent<Image>(i => { i.Sprite = ShadowSprite.Value; i.Type = ImageType.Sliced; i.RaycastTarget = false; });
        var panel = Rect("Panel", parent, anchor, size, position);
        panel.SceneObject.AddComponent<Image>(i => { i.Sprite = PanelSprite.Value; i.Type = ImageType.Sliced; });
        return panel;
    }

    /// <summary>Ink text filling <paramref name="parent"/> less the margins.</summary>
    public static Label Text(Transform parent, float size, TextAnchor alignment, float left, float bottom, float right, float top)
    {
        var o = UiKit.Stretched(parent, "Text", left, bottom, right, top).SceneObject;
        return o.AddComponent<Label>(l => { l.FontSize = size; l.Color = Ink; l.Alignment = alignment; l.Bold = true; });
    }

    /// <summary>A 120 px round close button pinned by its own <paramref name="anchor"/> point to the panel's.</summary>
    public static Button CloseButtonIn(RectTransform panel, Vector2 anchor, Vector2 position)
    {
        var rt = Rect("CloseButton", panel, anchor, new Vector2(120, 120), position);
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

    /// <summary>An overlay canvas scaled from the 1080 × 1920 reference, drawn above the game's screens.</summary>
    public static SceneObject Canvas(string name, int sortingOrder) => UiKit.Canvas(name, sortingOrder);

    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        UiKit.Rect(parent, name, anchor, size, position);

    /// <summary>Rose disc with the outline colour and a white cross outlined the same way.</summary>
    private static Texture2D CloseButton(int size)
    {
        var t = Shapes.RoundedRect(size, size, size / 2f, Rose, Outline, 5, 1);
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
                var ink = Color.Lerp(Outline, Color.White, inner);
                t.SetPixel(x, y, Color.Lerp(under, ink, cover) with { A = under.A });
            }
        return t;
    }
}
