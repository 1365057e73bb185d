using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>Something drawn in a canvas inside its rectangle; it can catch the pointer when it is a raycast target.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Multiplies <see cref="Color"/>; selectables use it for their pressed and disabled looks.</summary>
    public Color StateTint { get; set; } = Color.White;

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"'{Name}' needs a RectTransform to hold a {GetType().Name}");

    /// <summary>The texture the geometry samples; null for plain colour.</summary>
    internal virtual Texture? MainTexture => null;

    /// <summary>Builds the geometry in local units (the rectangle's space), colour white; the tint is applied later.</summary>
    public abstract void PopulateMesh(MeshBuilder mesh);

    internal virtual void Draw(DrawBatch batch, MeshBuilder mesh, in Matrix3x2 toPixels, float alpha)
    {
        mesh.Clear();
        PopulateMesh(mesh);
        var c = Color * StateTint;
        batch.Draw(mesh, MainTexture, toPixels, c with { A = c.A * alpha });
    }

    /// <summary>Whether a point in local units hits this graphic.</summary>
    public virtual bool HitTest(Vector2 local) => RectTransform.Rect.Contains(local);
}
