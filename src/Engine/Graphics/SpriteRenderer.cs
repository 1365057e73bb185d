using System.Numerics;

namespace Blushbox.Engine;

/// <summary>Draws a sprite in the world at its pivot, tinted, optionally flipped or stretched to a size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Drawn size in local units; null draws the sprite at its own size. A bordered sprite is nine-sliced.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The drawn rectangle in local units (pivot at the origin).</summary>
    public Rect LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = Size ?? Sprite.Size;
            return new Rect(-Sprite.Pivot.X * size.X, -Sprite.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels)
    {
        if (Sprite == null) return;
        mesh.Clear();
        var border = Size != null ? Sprite.Border / Sprite.PixelsPerUnit : Vector4.Zero;
        NineSlice.Build(mesh, Sprite, LocalBounds, border, Color.White);
        var local = To2D(Transform.WorldMatrix);
        if (FlipX || FlipY) local = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * local;
        batch.Draw(mesh, Sprite.Texture, local * worldToPixels, Color);
    }
}
