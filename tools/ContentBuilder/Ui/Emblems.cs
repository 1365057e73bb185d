/*
 * Draws small motifs and emoji faces as vector shapes on a canvas. Offsets are fractions of the
 * size s around the centre (x, y), with y growing downwards, so a motif scales as a whole. Methods
 * taking just canvas, centre and size fit the Action delegate through which AdArt passes an
 * emblem. The emoji call Face first and paint eyes and mouth over it, reusing Heart, Star and
 * Smile. Nothing is kept between calls, and later shapes cover earlier ones, so the order of
 * drawing matters.
 */
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Ui.UiDraw;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>Small motifs drawn around a centre at a size (about the half-width): patterns, badges, prizes.</summary>
public static class Emblems
{
    /// <summary>
    /// A separate overload, because a method with an optional colour parameter would not convert to
    /// the four-argument emblem delegate.
    /// </summary>
    public static void Heart(SKCanvas c, float x, float y, float s) => Heart(c, x, y, s, Palette.Rose);

    public static void Heart(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        // Geo's heart points up in doll space; flip it for the screen.
        using var p = Geo.Heart(0, 0, s * 2);
        // Negates y and moves the heart to its place in one step. With s = 100 at (540, 720), the
        // point (0, 50) lands on (540, 680).
        p.Transform(new SKMatrix(1, 0, x, 0, -1, y + s * 0.1f, 0, 0, 1));
        Shape(c, p, colour, s * 0.12f, Weight(s));
    }

    public static void Star(SKCanvas c, float x, float y, float s) => Star(c, x, y, s, Palette.Butter);

    public static void Star(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        using var p = Geo.Star(x, y + s * 0.08f, s, s * 0.48f, 5, -90);
        Shape(c, p, colour, s * 0.1f, Weight(s));
    }

    public static void Bow(SKCanvas c, float x, float y, float s)
    {
        foreach (var side in new[] { -1, 1 })
        {
            // A triangle with one corner at the centre, mirrored by side. The knot is drawn after
            // both loops to cover the point where they meet.
            using var loop = Geo.Rounded([new(x, y), new(x + side * s, y - s * 0.6f), new(x + side * s, y + s * 0.6f)], 0.3f);
            Shape(c, loop, Palette.Rose, s * 0.1f, Weight(s));
        }
        using var knot = Geo.Circle(x, y, s * 0.24f);
        Shape(c, knot, Palette.Shade(Palette.Rose), 0, Weight(s));
    }

    public static void Gift(SKCanvas c, float x, float y, float s)
    {
        using var box = Box(x - s * 0.8f, y - s * 0.3f, s * 1.6f, s * 1.1f, s * 0.14f);
        Shape(c, box, Palette.Lilac, s * 0.1f, Weight(s));
        using var lid = Box(x - s * 0.92f, y - s * 0.62f, s * 1.84f, s * 0.4f, s * 0.12f);
        Shape(c, lid, Palette.Lavender, 0, Weight(s));
        // Runs from the lid's top at -0.62 s to the box's bottom at 0.8 s, so it has to follow
        // both. Changing the height of either means changing the 1.42 here.
        using var ribbon = Box(x - s * 0.15f, y - s * 0.62f, s * 0.3f, s * 1.42f, 2);
        Shape(c, ribbon, Palette.Rose, 0, Weight(s) * 0.6f);
        foreach (var side in new[] { -1, 1 })
        {
            using var loop = Geo.Ellipse(x + side * s * 0.32f, y - s * 0.78f, s * 0.32f, s * 0.2f);
            Shape(c, loop, Palette.Rose, 0, Weight(s));
        }
    }

    public static void Tick(SKCanvas c, float x, float y, float s)
    {
        using var p = new SKPath();
        p.MoveTo(x - s * 0.7f, y);
        p.LineTo(x - s * 0.2f, y + s * 0.5f);
        p.LineTo(x + s * 0.75f, y - s * 0.5f);
        // The same path is stroked twice, wide and dark, then narrower and white, which leaves a
        // rim of 0.125 s on each side: 5 at s = 40. In the other order the white would be hidden.
        Stroke(c, p, Palette.Outline, s * 0.55f);
        Stroke(c, p, Palette.White, s * 0.3f);
    }

    public static void Dot(SKCanvas c, float x, float y, float s) => Dot(c, x, y, s, Palette.White);

    public static void Dot(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        using var p = Geo.Circle(x, y, s * 0.7f);
        Shape(c, p, colour, s * 0.12f, Weight(s));
    }

    public static void Strip(SKCanvas c, float x, float y, float s, SKColor colour)
    {
        using var p = Box(x - s, y - s * 0.4f, s * 2, s * 0.8f, s * 0.2f);
        // Turns about the strip's own centre, so it tilts in place with its right end raised.
        p.Transform(SKMatrix.CreateRotationDegrees(-25, x, y));
        Shape(c, p, colour, s * 0.12f, Weight(s));
    }

    public static void Cupcake(SKCanvas c, float x, float y, float s)
    {
        using var cup = Geo.Polygon(new(x - s * 0.7f, y), new(x + s * 0.7f, y), new(x + s * 0.5f, y + s * 0.9f), new(x - s * 0.5f, y + s * 0.9f));
        Shape(c, cup, Palette.Peach, s * 0.1f, Weight(s));
        // The circles are merged into one path so that a single outline runs round the frosting
        // instead of crossing it. They reach 0.3 s below the cup's top edge and hide it.
        using var frosting = Geo.Union(Geo.Circle(x - s * 0.45f, y - s * 0.1f, s * 0.4f), Geo.Circle(x + s * 0.45f, y - s * 0.1f, s * 0.4f),
            Geo.Circle(x, y - s * 0.4f, s * 0.52f));
        Shape(c, frosting, Palette.BlushPink, s * 0.1f, Weight(s));
        // Its top reaches 1.15 s above the centre, so the motif needs more room there than s.
        using var cherry = Geo.Circle(x, y - s * 0.95f, s * 0.2f);
        Shape(c, cherry, Palette.Rose, 0, Weight(s));
    }

    public static void Paw(SKCanvas c, float x, float y, float s)
    {
        using var pad = Geo.Ellipse(x, y + s * 0.3f, s * 0.55f, s * 0.45f);
        Shape(c, pad, Palette.Cocoa, s * 0.1f, Weight(s));
        // Toe offsets as fractions of s, mirrored left and right, with the outer pair lower than
        // the inner.
        foreach (var (dx, dy) in new[] { (-0.62f, -0.3f), (-0.22f, -0.68f), (0.22f, -0.68f), (0.62f, -0.3f) })
        {
            using var toe = Geo.Ellipse(x + dx * s, y + dy * s, s * 0.2f, s * 0.25f);
            Shape(c, toe, Palette.Cocoa, 0, Weight(s));
        }
    }

    /// <summary>A round butter face with pink cheeks; the eyes and mouth are drawn on it by each emoji.</summary>
    private static void Face(SKCanvas c, float x, float y, float s)
    {
        using var head = Geo.Circle(x, y, s);
        Shape(c, head, Palette.Butter, s * 0.1f, Weight(s));
        foreach (var side in new[] { -1, 1 })
        {
            using var cheek = Geo.Ellipse(x + side * s * 0.58f, y + s * 0.22f, s * 0.18f, s * 0.11f);
            Flat(c, cheek, Palette.BlushPink);
        }
    }

    /// <summary>
    /// The curve passes halfway between its ends and the control point, so the lowest point is at
    /// 0.54 s, not 0.78 s. An open mouth is closed by a straight upper edge and filled; otherwise
    /// only the curve is stroked.
    /// </summary>
    private static void Smile(SKCanvas c, float x, float y, float s, bool open)
    {
        using var mouth = new SKPath();
        mouth.MoveTo(x - s * 0.34f, y + s * 0.3f);
        mouth.QuadTo(x, y + s * 0.78f, x + s * 0.34f, y + s * 0.3f);
        if (open)
        {
            mouth.Close();
            Shape(c, mouth, Palette.Rose, 0, Weight(s) * 0.8f);
        }
        else Stroke(c, mouth, Palette.Outline, Weight(s));
    }

    public static void HeartEyes(SKCanvas c, float x, float y, float s)
    {
        Face(c, x, y, s);
        // Each eye takes its outline from its own size: at s = 100 the heart is 26, and Weight
        // gives 26 / 8 = 3.25 before its upper limit.
        foreach (var side in new[] { -1, 1 }) Heart(c, x + side * s * 0.36f, y - s * 0.16f, s * 0.26f, Palette.Rose);
        Smile(c, x, y, s, open: true);
    }

    public static void StarEyes(SKCanvas c, float x, float y, float s)
    {
        Face(c, x, y, s);
        foreach (var side in new[] { -1, 1 }) Star(c, x + side * s * 0.36f, y - s * 0.16f, s * 0.3f, Palette.Rose);
        Smile(c, x, y, s, open: true);
    }

    public static void Beaming(SKCanvas c, float x, float y, float s)
    {
        Face(c, x, y, s);
        foreach (var side in new[] { -1, 1 })
        {
            using var eye = new SKPath();
            var ex = x + side * s * 0.36f;
            eye.MoveTo(ex - s * 0.16f, y - s * 0.08f);
            // The control point lies above the ends, so the eye arches upwards, with its top at
            // 0.24 s above the centre.
            eye.QuadTo(ex, y - s * 0.4f, ex + s * 0.16f, y - s * 0.08f);
            Stroke(c, eye, Palette.Outline, Weight(s));
        }
        Smile(c, x, y, s, open: false);
    }

    public static void Kiss(SKCanvas c, float x, float y, float s)
    {
        Face(c, x, y, s);
        using var eye = Geo.Ellipse(x - s * 0.36f, y - s * 0.16f, s * 0.1f, s * 0.15f);
        Flat(c, eye, Palette.Ink);
        using var wink = new SKPath();
        // Spans 0.2 s to 0.52 s, so its middle at 0.36 s mirrors the open eye on the left.
        wink.MoveTo(x + s * 0.2f, y - s * 0.16f);
        wink.QuadTo(x + s * 0.36f, y - s * 0.3f, x + s * 0.52f, y - s * 0.16f);
        Stroke(c, wink, Palette.Outline, Weight(s));
        using var lips = Geo.Ellipse(x, y + s * 0.42f, s * 0.12f, s * 0.1f);
        Shape(c, lips, Palette.Rose, 0, Weight(s) * 0.8f);
        // Drawn last, over the edge of the face, and reaching to about 1.08 s on the right.
        Heart(c, x + s * 0.78f, y + s * 0.5f, s * 0.3f, Palette.Rose);
    }

    /// <summary>Outline width for a motif of size s: full at reference size, thinner when small.</summary>
    private static float Weight(float s) => Math.Clamp(s / 8, 3, Outline);
}
