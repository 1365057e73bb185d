/*
 * Builds tweens for interface and rendering components by handing Tweens.To a getter and a setter
 * for one property. The returned tween is already registered to run, so options are chained on it
 * in the same frame. The getter is read once, when the tween begins after any delay, unless From
 * set the start; the setter runs at each step until the tween ends or its owner is destroyed.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tweening;

/// <summary>Tweens of interface and graphics properties; each stops by itself when its component is destroyed.</summary>
public static class GraphicsTweens
{
    public static Tween<Vector2> TweenAnchoredPosition(this RectTransform r, Vector2 end, float duration) =>
        Tweens.To(() => r.AnchoredPosition, v => r.AnchoredPosition = v, end, duration).SetOwner(r.SceneObject);

    /// <summary>
    /// Each step reads the current position and replaces only X, so an X and a Y tween can run
    /// together with different eases.
    /// </summary>
    public static Tween<float> TweenAnchoredPositionX(this RectTransform r, float end, float duration) =>
        Tweens.To(() => r.AnchoredPosition.X, x => r.AnchoredPosition = r.AnchoredPosition with { X = x }, end, duration).SetOwner(r.SceneObject);

    public static Tween<float> TweenAnchoredPositionY(this RectTransform r, float end, float duration) =>
        Tweens.To(() => r.AnchoredPosition.Y, y => r.AnchoredPosition = r.AnchoredPosition with { Y = y }, end, duration).SetOwner(r.SceneObject);

    public static Tween<float> TweenAlpha(this CanvasGroup g, float end, float duration) =>
        Tweens.To(() => g.Alpha, a => g.Alpha = a, end, duration).SetOwner(g);

    /// <summary>
    /// The interpolation does not clamp: from 0 to 1 with OutBack, the setter is handed values up
    /// to about 1.1.
    /// </summary>
    public static Tween<float> TweenFillAmount(this Image i, float end, float duration) =>
        Tweens.To(() => i.FillAmount, f => i.FillAmount = f, end, duration).SetOwner(i);

    /// <summary>Colour of an image, a label or any other graphic (a canvas puppet's tint).</summary>
    public static Tween<Color> TweenColor(this Graphic g, Color end, float duration) =>
        Tweens.To(() => g.Color, c => g.Color = c, end, duration).SetOwner(g);

    /// <summary>
    /// Starts from the current colour at each step, so a colour set meanwhile is not put back.
    /// </summary>
    public static Tween<float> TweenAlpha(this Graphic g, float end, float duration) =>
        Tweens.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), end, duration).SetOwner(g);

    public static Tween<Color> TweenColor(this SpriteRenderer s, Color end, float duration) =>
        Tweens.To(() => s.Color, c => s.Color = c, end, duration).SetOwner(s);

    public static Tween<float> TweenAlpha(this SpriteRenderer s, float end, float duration) =>
        Tweens.To(() => s.Color.A, a => s.Color = s.Color.WithAlpha(a), end, duration).SetOwner(s);

    public static Tween<float> TweenOrthographicSize(this Camera c, float end, float duration) =>
        Tweens.To(() => c.OrthographicSize, s => c.OrthographicSize = s, end, duration).SetOwner(c);
}
