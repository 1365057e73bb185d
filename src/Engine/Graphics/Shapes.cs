using System.Numerics;

namespace Blushbox.Engine;

/// <summary>Soft outlined shapes drawn into textures, anti-aliased by coverage: placeholders and demo art.</summary>
public static class Shapes
{
    public static Texture2D Circle(int size, Color fill, Color outline, float outlineWidth) =>
        RoundedRect(size, size, size / 2f, fill, outline, outlineWidth);

    /// <summary>
    /// A rounded rectangle with an outline; <paramref name="edge"/> pixels of fade at the rim
    /// (1 for a crisp edge, more for a soft shadow).
    /// </summary>
    public static Texture2D RoundedRect(int w, int h, float radius, Color fill, Color outline, float outlineWidth, float edge = 1f)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var d = RoundedRectDistance(x + 0.5f - w / 2f, y + 0.5f - h / 2f, w / 2f, h / 2f, radius);
                var coverage = Math.Clamp(0.5f - d / edge, 0, 1);
                var inner = Math.Clamp(0.5f - (d + outlineWidth), 0, 1);
                var c = Color.Lerp(outline, fill, inner);
                t.SetPixel(x, y, c with { A = c.A * coverage });
            }
        return t;
    }

    /// <summary>Signed distance to a rounded rectangle of half-size (hw, hh) centred at the origin; negative inside.</summary>
    public static float RoundedRectDistance(float px, float py, float hw, float hh, float radius)
    {
        var qx = MathF.Abs(px) - (hw - radius);
        var qy = MathF.Abs(py) - (hh - radius);
        var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>A sliced sprite of a rounded rectangle whose corners stay round at any size.</summary>
    public static Sprite RoundedPanel(int size, float radius, Color fill, Color outline, float outlineWidth) =>
        Sliced(RoundedRect(size, size, radius, fill, outline, outlineWidth), MathF.Ceiling(radius + outlineWidth));

    /// <summary>The whole texture as a nine-slice sprite with the same border on every side.</summary>
    public static Sprite Sliced(Texture2D texture, float border) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100, new Vector4(border), texture.Name);
}
