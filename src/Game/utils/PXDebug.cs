using System.Numerics;
using Blushbox.Engine;

namespace Pellix.Utilities;

/// <summary>
/// Debug drawing in the world. Lines are thin sprites drawn over the scene, in debug builds only (where a
/// developer looks for them), and removed after their time.
/// </summary>
public static class PXDebug
{
    private const float LinePixels = 2f;
    private static readonly Lazy<Sprite> Pixel = new(() =>
    {
        var t = new Texture2D(1, 1);
        t.Fill(Color.White);
        return new Sprite(t, new Rect(0, 0, 1, 1), new Vector2(0f, 0.5f), 1f, default, "DebugLine");
    });

    /// <summary>
    /// A circle of <paramref name="segments"/> straight lines around <paramref name="position"/> in its z plane,
    /// shown for <paramref name="duration"/> seconds, or one frame when that is not positive.
    /// </summary>
    public static void DrawCircle(Vector3 position, float radius, Color color, int segments, float duration = 0f)
    {
        if (radius <= 0 || segments <= 0 || !App.IsDebugBuild) return;
        var points = CirclePoints(position, radius, segments);
        var root = new SceneObject("PXDebug.Circle");
        var thickness = LinePixels / (Camera.Main?.PixelsPerUnit ?? 100f);
        for (var i = 0; i < segments; i++) AddLine(root, points[i], points[(i + 1) % segments], color, thickness);
        if (duration > 0) SceneObject.Destroy(root, duration);
        else root.AddComponent<OneFrame>();
    }

    /// <summary>Points at 0, 360/segments, ... degrees around the centre.</summary>
    internal static Vector3[] CirclePoints(Vector3 centre, float radius, int segments)
    {
        var points = new Vector3[segments];
        for (var i = 0; i < segments; i++)
        {
            var angle = 2 * MathF.PI * i / segments;
            points[i] = centre + new Vector3(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius, 0);
        }
        return points;
    }

    private static void AddLine(SceneObject root, Vector3 from, Vector3 to, Color color, float thickness)
    {
        var line = new SceneObject("Line", root.Transform);
        line.Transform.Position = from;
        line.Transform.LocalRotation = MathF.Atan2(to.Y - from.Y, to.X - from.X) * 180f / MathF.PI;
        line.AddComponent<SpriteRenderer>(r =>
        {
            r.Sprite = Pixel.Value;
            r.Color = color;
            r.Size = new Vector2(Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)), thickness);
            r.SortingOrder = short.MaxValue;
        });
    }

    /// <summary>Keeps the lines for the frame they were drawn in and removes them in the next.</summary>
    private sealed class OneFrame : Component
    {
        private readonly int _frame = Time.FrameCount;

        protected override void OnLateFrame()
        {
            if (Time.FrameCount > _frame) SceneObject.Destroy(SceneObject);
        }
    }
}
