/*
 * Builds the small UI trees that the tests work on, giving each object a RectTransform from the
 * start. Image goes through Rect, so both place and size an object the same way under the parent
 * passed in. Callers make their HeadlessHost first.
 */
using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine.Tests.UI;

/// <summary>Helpers for UI tests: an overlay canvas the size of the screen and rectangles in it.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0f)
    {
        var o = SceneObject.Create<RectTransform>(name);
        o.AddComponent<CanvasScaler>(s => s.MatchWidthOrHeight = match);
        return o.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 size, Vector2? position = null)
    {
        var rt = (RectTransform)SceneObject.Create<RectTransform>(name, parent).Transform;
        rt.SizeDelta = size;
        // Without a position, the pivot sits exactly on the anchor point.
        rt.AnchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 size, Vector2? position = null) =>
        Rect(name, parent, size, position).SceneObject.AddComponent<Image>();
}
