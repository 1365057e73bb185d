using System.Numerics;

namespace Blushbox.Engine;

/// <summary>Soft outlined shapes drawn into textures, anti-aliased by coverage: placeholders and demo art.</summary>
public static class Shapes
{
    public static Texture2D Circle(int size, Color fill, Color outline, float outlineWidth) =>
        RoundedRect(size, size, size / 2f, fill, outline, outlineWidth);

    public static Texture2D RoundedRect(int w, int h, float radius, Color fill, Color outline, float outlineWidth)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Signed distance to the rounded rectangle (negative inside).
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

    /// <summary>A sliced sprite of a rounded rectangle whose corners stay round at any size.</summary>
    public static Sprite RoundedPanel(int size, float radius, Color fill, Color outline, float outlineWidth)
    {
        var texture = RoundedRect(size, size, radius, fill, outline, outlineWidth);
        var border = MathF.Ceiling(radius + outlineWidth);
        return new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100, new Vector4(border));
    }
}
