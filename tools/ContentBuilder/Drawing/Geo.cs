/*
 * Builds SkiaSharp paths for drawing with y pointing up, so "bottom" is the smaller y and goes
 * into the rectangle's Top. The curved shapes run through Smooth, which turns a point list into
 * cubics, and Star passes its corners to Rounded. Union, Minus and Intersect combine finished
 * paths. The builders return a new path and leave their inputs unchanged, so the caller disposes
 * of both.
 */
using SkiaSharp;

namespace Blushbox.ContentBuilder.Drawing;

/// <summary>Path builders for soft, rounded shapes.</summary>
public static class Geo
{
    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    /// <summary>
    /// Passing bottom as SKRect.Top keeps the rectangle sorted, because bottom is the lower number
    /// when y points up.
    /// </summary>
    public static SKPath RoundRect(float left, float bottom, float right, float top, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(left, bottom, right, top), radius, radius);
        return p;
    }

    /// <summary>A tube from a to b whose radius goes from ra to rb, with round ends.</summary>
    public static SKPath Capsule(SKPoint a, SKPoint b, float ra, float rb)
    {
        var d = b - a;
        // The floor on the length stops a division by zero when a and b coincide; n is then (0, 0)
        // instead of NaN.
        var len = MathF.Max(0.001f, d.Length);
        var n = new SKPoint(-d.Y / len, d.X / len);
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var p = new SKPath();
        p.MoveTo(a + Mul(n, ra));
        p.LineTo(b + Mul(n, rb));
        // Both arcs sweep -180 degrees so that they bulge away from the tube. For a tube pointing
        // along +x the angle is 0: this one runs from 90 through 0 to -90 around b, and the one
        // around a runs from -90 through -180 back to the start.
        p.ArcTo(new SKRect(b.X - rb, b.Y - rb, b.X + rb, b.Y + rb), angle + 90, -180, false);
        p.LineTo(a - Mul(n, ra));
        p.ArcTo(new SKRect(a.X - ra, a.Y - ra, a.X + ra, a.Y + ra), angle - 90, -180, false);
        p.Close();
        return p;
    }

    /// <summary>A smooth closed curve through the points (Catmull-Rom turned into cubics).</summary>
    public static SKPath Blob(params SKPoint[] pts) => Smooth(pts, closed: true);

    /// <summary>A smooth open curve through the points.</summary>
    public static SKPath Curve(params SKPoint[] pts) => Smooth(pts, closed: false);

    /// <summary>A closed blob symmetric about x = cx, from points of its right half listed top to bottom.</summary>
    public static SKPath Mirrored(float cx, params SKPoint[] rightHalf)
    {
        var all = new List<SKPoint>(rightHalf);
        // Walking the right half backwards continues the loop from the bottom up the left side. A
        // point within 0.25 of the axis is not mirrored, as its twin would nearly coincide with
        // it: five points whose first and last lie on the axis give eight.
        for (var i = rightHalf.Length - 1; i >= 0; i--)
        {
            var q = new SKPoint(2 * cx - rightHalf[i].X, rightHalf[i].Y);
            if (MathF.Abs(q.X - rightHalf[i].X) > 0.5f) all.Add(q);
        }
        return Blob([.. all]);
    }

    /// <summary>A closed polygon with straight edges (used with rounded joins for soft corners).</summary>
    public static SKPath Polygon(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, close: true);
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 90)
    {
        var pts = new SKPoint[points * 2];
        // Corners alternate between outer and inner radius, 180 / points degrees apart, so five
        // points give ten corners at 36 degree steps. The default rotation of 90 turns the first
        // tip upwards. Rounded then cuts the tips, so they end a little short of outer.
        for (var i = 0; i < pts.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotation + i * 180f / points) * MathF.PI / 180;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Rounded(pts, 0.25f);
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        // With s as half the size, the lower tip lies at cy - s and the notch at cy + 0.55 s: a
        // size of 140 puts them 70 below and 38.5 above cy.
        var s = size / 2;
        var p = new SKPath();
        p.MoveTo(cx, cy - s);
        p.CubicTo(cx - s * 1.6f, cy + s * 0.1f, cx - s * 0.9f, cy + s * 1.3f, cx, cy + s * 0.55f);
        p.CubicTo(cx + s * 0.9f, cy + s * 1.3f, cx + s * 1.6f, cy + s * 0.1f, cx, cy - s);
        p.Close();
        return p;
    }

    /// <summary>A polygon whose corners are cut by quadratic curves (t = share of each edge kept round).</summary>
    public static SKPath Rounded(SKPoint[] pts, float t)
    {
        var p = new SKPath();
        var n = pts.Length;
        for (var i = 0; i < n; i++)
        {
            var prev = pts[(i + n - 1) % n];
            var cur = pts[i];
            var next = pts[(i + 1) % n];
            // Each edge loses the share t at both ends, so t = 0.2 leaves the middle 60% straight.
            // At 0.5 nothing straight is left, and above that neighbouring curves would overlap.
            var a = Lerp(cur, prev, t);
            var b = Lerp(cur, next, t);
            if (i == 0) p.MoveTo(a); else p.LineTo(a);
            p.QuadTo(cur, b);
        }
        p.Close();
        return p;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        // Starting from a copy lets the loop dispose of its intermediate results without touching
        // the caller's first path. At least one path is required. If an operation returns null,
        // that path is left out and the result so far is kept.
        var acc = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            var next = acc.Op(paths[i], SKPathOp.Union) ?? acc;
            if (!ReferenceEquals(next, acc)) acc.Dispose();
            acc = next;
        }
        return acc;
    }

    /// <summary>
    /// When the operation fails, the result is an uncut copy of a.
    /// </summary>
    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath MirrorX(SKPath path, float cx = 0)
    {
        var p = new SKPath(path);
        p.Transform(new SKMatrix(-1, 0, 2 * cx, 0, 1, 0, 0, 0, 1));
        return p;
    }

    public static SKPath Moved(SKPath path, float dx, float dy)
    {
        var p = new SKPath(path);
        p.Transform(SKMatrix.CreateTranslation(dx, dy));
        return p;
    }

    public static SKPoint P(float x, float y) => new(x, y);

    private static SKPoint Mul(SKPoint p, float f) => new(p.X * f, p.Y * f);

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>
    /// Each segment from p1 to p2 takes its direction from the neighbours p0 and p3; a sixth of the
    /// neighbour distance places the control points. A closed curve wraps its indices, while an
    /// open one repeats its end points. Fewer than two points give an empty path.
    /// </summary>
    private static SKPath Smooth(SKPoint[] pts, bool closed)
    {
        var p = new SKPath();
        var n = pts.Length;
        if (n < 2) return p;
        p.MoveTo(pts[0]);
        var segments = closed ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var p0 = pts[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            var p1 = pts[i];
            var p2 = pts[(i + 1) % n];
            var p3 = pts[closed ? (i + 2) % n : Math.Min(i + 2, n - 1)];
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6, p1.Y + (p2.Y - p0.Y) / 6);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6, p2.Y - (p3.Y - p1.Y) / 6);
            p.CubicTo(c1, c2, p2);
        }
        if (closed) p.Close();
        return p;
    }
}
