using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// A rectangle of a texture with a pivot, a scale in pixels per world unit and optional nine-slice borders.
/// <see cref="Rect"/> is in pixels from the texture's top-left corner; <see cref="Pivot"/> is a fraction of the
/// size from the lower-left corner.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        if (rect.Width <= 0 || rect.Height <= 0) throw new ArgumentException("a sprite needs a positive size", nameof(rect));
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
        Name = name;
    }

    /// <summary>A sprite showing the whole texture, pivot at the centre, 100 pixels per unit.</summary>
    public static Sprite Create(Texture texture, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, default, name);

    public string Name { get; set; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Texture coordinates (0..1, v from the top) of the lower-left and upper-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Uv
    {
        get
        {
            float w = Texture.Width, h = Texture.Height;
            return (new Vector2(Rect.X / w, (Rect.Y + Rect.Height) / h), new Vector2((Rect.X + Rect.Width) / w, Rect.Y / h));
        }
    }

    public override string ToString() => Name;
}
