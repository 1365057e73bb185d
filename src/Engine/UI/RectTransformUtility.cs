using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>Conversions between screen points (origin lower-left) and rectangles in a canvas.</summary>
public static class RectTransformUtility
{
    /// <summary>The world point on the rectangle's plane under a screen point; <paramref name="camera"/> null for overlay canvases.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector3 world)
    {
        world = camera == null
            ? new Vector3(screen, rect.Position.Z)
            : camera.ScreenToWorldPoint(new Vector3(screen, rect.Position.Z - camera.Transform.Position.Z));
        return true;
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, Camera? camera, out Vector2 local)
    {
        ScreenPointToWorldPointInRectangle(rect, screen, camera, out var world);
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screen, camera, out var local) && rect.Rect.Contains(local);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world) =>
        camera == null ? new Vector2(world.X, world.Y) : new Vector2(camera.WorldToScreenPoint(world).X, camera.WorldToScreenPoint(world).Y);
}
