using System.Numerics;

namespace Blushbox.Engine;

/// <summary>Geometry shared by sprites and images: a plain stretched quad or a nine-slice of a bordered sprite.</summary>
internal static class NineSlice
{
    /// <summary>
    /// Fills <paramref name="rect"/> with the sprite. <paramref name="border"/> is the sprite's border in the rect's
    /// units; corners keep that size and shrink evenly when the rect is too small for them.
    /// </summary>
    public static void Build(MeshBuilder mesh, Sprite? sprite, Rect rect, Vector4 border, Color color)
    {
        var (uvMin, uvMax) = sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        if (sprite == null || border == Vector4.Zero)
        {
            mesh.AddQuad(rect.Min, rect.Max, uvMin, uvMax, color);
            return;
        }

        // Borders: X left, Y bottom, Z right, W top.
        float sx = Shrink(border.X + border.Z, rect.Width), sy = Shrink(border.Y + border.W, rect.Height);
        Span<float> xs = [rect.XMin, rect.XMin + border.X * sx, rect.XMax - border.Z * sx, rect.XMax];
        Span<float> ys = [rect.YMin, rect.YMin + border.Y * sy, rect.YMax - border.W * sy, rect.YMax];

        var b = sprite.Border;
        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> us = [uvMin.X, uvMin.X + b.X / tw, uvMax.X - b.Z / tw, uvMax.X];
        // v grows downwards in the texture: the bottom edge has the larger v.
        Span<float> vs = [uvMin.Y, uvMin.Y - b.Y / th, uvMax.Y + b.W / th, uvMax.Y];

        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
            {
                if (xs[x + 1] <= xs[x] || ys[y + 1] <= ys[y]) continue;
                mesh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]),
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]), color);
            }
    }

    private static float Shrink(float borders, float size) => borders > size && borders > 0 ? size / borders : 1f;
}
