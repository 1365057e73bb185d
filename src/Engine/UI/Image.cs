/*
 * Turns a sprite or a plain rectangle into mesh geometry for the UI. PopulateMesh takes the local
 * rectangle, shrinks it if the aspect must be kept, then picks a path by Type: NineSlice for
 * simple and sliced images, BuildFilled for partial ones. BuildFilled emits one cropped quad for a
 * straight fill or hands over to BuildRadial, which fans triangles out from the centre. Vertices
 * on the filled paths get their texture coordinates from UvAt, measured against the whole
 * rectangle, so a partial fill crops the sprite instead of squeezing it. Mask only holds a
 * setting.
 */
using System.Numerics;

namespace Blushbox.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any side for radial.</summary>
public enum FillOrigin { Bottom, Right, Top, Left }

/// <summary>A sprite (or plain colour) in a rectangle: stretched, nine-sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;
    public bool FillClockwise { get; set; } = true;
    public bool PreserveAspect { get; set; }

    private float _fillAmount = 1f;
    public float FillAmount
    {
        get => _fillAmount;
        // Math.Clamp passes NaN through, so it is turned into 0 first; the stored value stays
        // within 0 to 1.
        set => _fillAmount = Math.Clamp(float.IsNaN(value) ? 0 : value, 0f, 1f);
    }

    internal override Texture? MainTexture => Sprite?.Texture;

    /// <summary>
    /// Falls back to 100 when no parent has a Canvas.
    /// </summary>
    private float ReferencePpu => GetComponentInParent<Canvas>()?.ReferencePixelsPerUnit ?? 100f;

    /// <summary>Sizes the rectangle to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var scale = ReferencePpu / Sprite.PixelsPerUnit;
        var rt = RectTransform;
        // With both anchors equal the parent's size drops out, so SizeDelta becomes the actual
        // size. A 64-wide sprite at 50 pixels per unit, with a reference of 100, gets a width of
        // 128.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * scale;
    }

    public override void PopulateMesh(MeshBuilder mesh)
    {
        var rect = RectTransform.Rect;
        if (PreserveAspect && Sprite != null) rect = FitAspect(rect, Sprite.Rect.Width / Sprite.Rect.Height);
        switch (Type)
        {
            // A sliced image without a sprite or border falls through to the default case and is
            // drawn with zero borders.
            case ImageType.Sliced when Sprite is { HasBorder: true }:
                NineSlice.Build(mesh, Sprite, rect, Sprite.Border * (ReferencePpu / Sprite.PixelsPerUnit), Color.White);
                break;
            case ImageType.Filled:
                BuildFilled(mesh, rect);
                break;
            default:
                NineSlice.Build(mesh, Sprite, rect, Vector4.Zero, Color.White);
                break;
        }
    }

    private static Rect FitAspect(Rect r, float aspect)
    {
        // The rectangle is too wide for the aspect, so the width shrinks and the rest is split
        // evenly: 200x100 at aspect 1 becomes 100x100, moved right by 50.
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void BuildFilled(MeshBuilder mesh, Rect rect)
    {
        if (_fillAmount <= 0f) return;
        var (uvMin, uvMax) = Sprite?.Uv ?? (Vector2.Zero, Vector2.One);
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = rect.Width * _fillAmount;
            // Any origin other than Right fills from the left; likewise, below, any other than Top
            // fills from the bottom.
            var fromRight = FillOrigin == FillOrigin.Right;
            var part = fromRight ? new Rect(rect.XMax - w, rect.Y, w, rect.Height) : rect with { Width = w };
            mesh.AddQuad(part.Min, part.Max, UvAt(rect, part.Min, uvMin, uvMax), UvAt(rect, part.Max, uvMin, uvMax), Color.White);
        }
        else if (FillMethod == FillMethod.Vertical)
        {
            var h = rect.Height * _fillAmount;
            var fromTop = FillOrigin == FillOrigin.Top;
            var part = fromTop ? new Rect(rect.X, rect.YMax - h, rect.Width, h) : rect with { Height = h };
            mesh.AddQuad(part.Min, part.Max, UvAt(rect, part.Min, uvMin, uvMax), UvAt(rect, part.Max, uvMin, uvMax), Color.White);
        }
        else BuildRadial(mesh, rect, uvMin, uvMax);
    }

    /// <summary>A fan from the centre: boundary points at the start, at every corner passed and at the end.</summary>
    private void BuildRadial(MeshBuilder mesh, Rect rect, Vector2 uvMin, Vector2 uvMax)
    {
        var start = FillOrigin switch
        {
            FillOrigin.Bottom => -90f, FillOrigin.Right => 0f, FillOrigin.Top => 90f, _ => 180f,
        };
        // Angles grow counter-clockwise with y up, so a clockwise fill has a negative sweep.
        var sweep = 360f * _fillAmount * (FillClockwise ? -1 : 1);
        var centre = rect.Center;
        var centreIndex = mesh.AddVertex(centre, UvAt(rect, centre, uvMin, uvMax), Color.White);

        var previous = AddBoundary(mesh, rect, start, uvMin, uvMax);
        // Corner angles of the rectangle seen from its centre.
        var a = MathF.Atan2(rect.Height / 2, rect.Width / 2) * 180f / MathF.PI;
        Span<float> corners = [a, 180 - a, 180 + a, 360 - a];
        var steps = 0;
        var dir = MathF.Sign(sweep);
        var travelled = 0f;
        // Each pass adds one triangle up to the next corner or the end of the sweep. For 200x100,
        // half filled clockwise from the bottom, the steps are about 63.4, 53.1 and 63.4 degrees.
        // A full turn from a side's middle takes five, so eight is ample.
        while (steps++ < 8)
        {
            // Next corner along the sweep direction, measured from the current angle.
            var current = start + travelled * dir;
            var next = float.MaxValue;
            foreach (var c in corners)
            {
                var d = dir > 0 ? Mod(c - current) : Mod(current - c);
                // Skips the corner just reached; otherwise the step would be zero and the fan
                // would stall there.
                if (d > 1e-4f && d < next) next = d;
            }
            var remaining = MathF.Abs(sweep) - travelled;
            var stepLength = Math.Min(next, remaining);
            travelled += stepLength;
            var idx = AddBoundary(mesh, rect, start + travelled * dir, uvMin, uvMax);
            mesh.AddTriangle(centreIndex, previous, idx);
            previous = idx;
            // The tolerance also ends the fan when the sweep stops right on a corner, which avoids
            // a sliver triangle.
            if (remaining <= next + 1e-4f) break;
        }

        // The % operator keeps the sign of its left operand, so 360 is added to bring -90 to 270.
        static float Mod(float x) => ((x % 360f) + 360f) % 360f;
    }

    private static int AddBoundary(MeshBuilder mesh, Rect rect, float degrees, Vector2 uvMin, Vector2 uvMax)
    {
        var r = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(r), MathF.Sin(r));
        var half = rect.Size / 2;
        // The ray leaves through whichever side it meets first, hence the smaller distance; an
        // axis it barely moves along is ruled out to avoid dividing by zero. At 45 degrees in
        // 200x100 the distances are 141.4 and 70.7, giving a point 50 right and 50 up from the
        // centre.
        var t = Math.Min(MathF.Abs(d.X) > 1e-6f ? half.X / MathF.Abs(d.X) : float.MaxValue,
                         MathF.Abs(d.Y) > 1e-6f ? half.Y / MathF.Abs(d.Y) : float.MaxValue);
        var p = rect.Center + d * t;
        return mesh.AddVertex(p, UvAt(rect, p, uvMin, uvMax), Color.White);
    }

    private static Vector2 UvAt(Rect rect, Vector2 p, Vector2 uvMin, Vector2 uvMax)
    {
        var f = (p - rect.Min) / rect.Size;
        return uvMin + (uvMax - uvMin) * f;
    }
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own graphic is drawn.</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}
