/*
 * Recurses from the canvas's transform, each parent before its children and children in index
 * order, once to draw and once to hit-test. Both passes skip an inactive object with its whole
 * subtree, and both need the same worldToPixels for hits to match what was drawn. Drawing passes
 * alpha and clip down as arguments, but the clip set on the batch is shared, so each node puts it
 * back before returning.
 */
using System.Numerics;
using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Blushbox.Engine.UI;

/// <summary>Walks a canvas tree in drawing order, for drawing and for finding what the pointer hits.</summary>
internal static class CanvasWalker
{
    public static void Draw(Canvas canvas, DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels)
    {
        batch.SetClip(null);
        DrawNode(canvas.Transform, batch, mesh, worldToPixels, 1f, null);
        batch.SetClip(null);
    }

    private static void DrawNode(Transform t, DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels, float alpha, XnaRect? clip)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        Mask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            // Alpha 0.5 under a parent's 0.5 gives 0.25; with IgnoreParentGroups it stays 0.5.
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true } g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            else if (comps[i] is Mask { IsActiveAndEnabled: true } m) mask = m;
        }
        // Ends the whole subtree, so a descendant group that ignores its parents is not drawn
        // either.
        if (alpha <= 0f) return;

        // Vectors are rows here, so the left matrix applies first: local to world, then world to
        // pixels.
        var toPixels = Renderer.To2D(t.WorldMatrix) * worldToPixels;
        if (mask == null || mask.ShowMaskGraphic)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { IsActiveAndEnabled: true } graphic) graphic.Draw(batch, mesh, toPixels, alpha);

        var inner = clip;
        if (mask != null && t is RectTransform rt)
        {
            var bounds = PixelBounds(rt.Rect, toPixels);
            // A nested mask can only narrow the clip it inherits.
            inner = clip is { } c ? XnaRect.Intersect(c, bounds) : bounds;
            batch.SetClip(inner);
        }
        for (var i = 0; i < t.ChildCount; i++) DrawNode(t.GetChild(i), batch, mesh, worldToPixels, alpha, inner);
        // Siblings drawn next must not inherit this mask's clip.
        if (inner != clip) batch.SetClip(clip);
    }

    /// <summary>
    /// The last raycast target in drawing order under a point of target pixels (y down), or null. Hidden parts of
    /// masks and subtrees whose canvas group does not block raycasts are skipped.
    /// </summary>
    public static Graphic? Raycast(Canvas canvas, in Matrix3x2 worldToPixels, Vector2 pixel)
    {
        Graphic? top = null;
        RaycastNode(canvas.Transform, worldToPixels, pixel, ref top);
        return top;
    }

    private static void RaycastNode(Transform t, in Matrix3x2 worldToPixels, Vector2 pixel, ref Graphic? top)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf) return;
        var comps = o.Components;
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
        {
            // Leaves before the children are visited, so a nested group that blocks raycasts
            // cannot bring them back.
            if (comps[i] is CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }) return;
            if (comps[i] is Mask { IsActiveAndEnabled: true }) masked = true;
        }

        var toPixels = Renderer.To2D(t.WorldMatrix) * worldToPixels;
        // A zero scale has no inverse; nothing below it can be hit.
        if (!Matrix3x2.Invert(toPixels, out var inverse)) return;
        var local = Vector2.Transform(pixel, inverse);
        if (masked && t is RectTransform rt && !rt.Rect.Contains(local)) return;

        // Later hits overwrite earlier ones, so children win over their parent.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && g.HitTest(local)) top = g;
        for (var i = 0; i < t.ChildCount; i++) RaycastNode(t.GetChild(i), worldToPixels, pixel, ref top);
    }

    /// <summary>
    /// Takes all four corners because a y flip or rotation changes which of them is the minimum; a
    /// rotated rectangle yields its enclosing upright box.
    /// </summary>
    internal static XnaRect PixelBounds(Rect r, in Matrix3x2 toPixels)
    {
        var a = Vector2.Transform(r.Min, toPixels);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), toPixels);
        var c = Vector2.Transform(r.Max, toPixels);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), toPixels);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        // Rounds the edges, not the size, so rectangles sharing an edge meet without a gap: 10.4
        // to 20.6 becomes x 10, width 11.
        var x0 = (int)MathF.Round(min.X);
        var y0 = (int)MathF.Round(min.Y);
        return new XnaRect(x0, y0, Math.Max(0, (int)MathF.Round(max.X) - x0), Math.Max(0, (int)MathF.Round(max.Y) - y0));
    }
}
