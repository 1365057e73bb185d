using System.Numerics;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>Draws a sprite in the world at its pivot, tinted, optionally flipped or stretched to a size.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Material? _material;
    private MaskComposite? _composite;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Drawn size in local units; null draws the sprite at its own size. A bordered sprite is nine-sliced.</summary>
    public Vector2? Size { get; set; }

    /// <summary>
    /// Null draws the sprite the usual way. A material whose shader masks sprites draws the sprite's texture through
    /// its "_MaskTex" (spanning the whole texture, sampled where the sprite is); "_Color" tints as well.
    /// </summary>
    public Material? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (value?.Shader.MasksSprite != true) ReleaseComposite();
        }
    }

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

    /// <summary>Brings the masked picture up to date; runs before the cameras draw, as it needs its own target.</summary>
    internal void PrepareMaterial(GraphicsDevice device)
    {
        if (Sprite == null || _material is not { Shader.MasksSprite: true } m) return;
        _composite ??= new MaskComposite();
        _composite.Update(device, Sprite.Texture, m.GetTexture(ShaderProperty.MaskTex), m.Shader.Kind == ShaderKind.SpriteRevealedByMask);
    }

    internal override void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 worldToPixels)
    {
        if (Sprite == null) return;
        Texture? texture = Sprite.Texture;
        var tint = Color;
        if (_material != null)
        {
            tint *= _material.Color;
            if (_material.Shader.MasksSprite)
            {
                texture = _composite?.Result;
                if (texture == null) return;
            }
        }
        mesh.Clear();
        var border = Size != null ? Sprite.Border / Sprite.PixelsPerUnit : Vector4.Zero;
        NineSlice.Build(mesh, Sprite, LocalBounds, border, Color.White);
        var local = To2D(Transform.WorldMatrix);
        if (FlipX || FlipY) local = Matrix3x2.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1) * local;
        batch.Draw(mesh, texture, local * worldToPixels, tint);
    }

    protected internal override void OnDestroyed() => ReleaseComposite();

    private void ReleaseComposite()
    {
        _composite?.Dispose();
        _composite = null;
    }
}
