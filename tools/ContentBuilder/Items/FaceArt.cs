/*
 * Paints the face parts of a doll: brows, eyes, lips, cheeks and small decorations. The methods
 * that take a canvas read their options from the art parameters, with a default for a missing one,
 * and then paint on the painters the canvas returns for named slots. Coordinates have x = 0 on the
 * centre line of the face and y growing upwards. Later calls paint over earlier ones, so fills
 * come before details. Deco passes stickers on to Sticker, which uses DrawBow for its bow. An
 * unknown brow, eye, lip or cheek style falls back to a default look, while an unknown decoration
 * kind or sticker shape throws FormatException.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Brows, eyes, lips, blush and the small face decorations.</summary>
public static class FaceArt
{
    /// <summary>
    /// Multiplying an x offset by the side mirrors it: a positive offset points away from the nose
    /// on both halves, a negative one towards it. An offset left unmultiplied keeps the same
    /// direction on both halves.
    /// </summary>
    private static readonly int[] Sides = [-1, 1];

    /// <summary>
    /// Brows in distinct shapes: arch (default), straight, round (short soft ovals), peak (angled),
    /// worried (raised inner ends), thin (a fine high line), soft (the light natural brow).
    /// </summary>
    public static void Brows(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "cocoa");
        // For the tapered shapes this is the width at the inner end before Tapered applies its
        // swell. The round shape uses it as a vertical radius instead, so the default 14 gives an
        // oval 28 high.
        var thick = art.F("thick", 14);
        var arch = art.F("arch", 14);
        // A positive tilt lowers the inner end of the brow. The default branch also raises the
        // outer end by the same amount, the straight shape moves only its inner end, and the
        // round, peak and worried shapes ignore it.
        var tilt = art.F("tilt", 0);
        var style = art.Str("shape", "arch");
        foreach (var side in Sides)
        {
            SKPath shape;
            switch (style)
            {
                case "round":
                    shape = Ellipse(side * 98, Body.BrowY + 4, 34, thick);
                    break;
                case "straight":
                    // The four corners run bottom inner, top inner, top outer, bottom outer. The
                    // outer end is 2 units thinner than the inner one: with thick = 14 it spans
                    // BrowY - 3 to BrowY + 9, which is 12.
                    shape = Rounded([P(side * 44, Body.BrowY - thick / 2 - tilt), P(side * 44, Body.BrowY + thick / 2 - tilt),
                        P(side * 150, Body.BrowY + thick / 2 + 2), P(side * 160, Body.BrowY - thick / 2 + 4)], 0.3f);
                    break;
                case "peak":
                    // The sharp middle keeps a real corner at x = 118. The curve used for the
                    // other tapered brows would round it off.
                    shape = Tapered([P(side * 44, Body.BrowY - 4), P(side * 118, Body.BrowY + arch), P(side * 162, Body.BrowY - 10)], thick, thick * 0.5f, sharpMiddle: true);
                    break;
                case "worried":
                    shape = Tapered([P(side * 44, Body.BrowY + arch), P(side * 100, Body.BrowY + arch * 0.4f), P(side * 160, Body.BrowY - 8)], thick, thick * 0.6f);
                    break;
                default:
                    // Thin and soft differ from arch here only in keeping more width at the outer
                    // end, 0.7 of thick against 0.55. A line that is thin overall needs a small
                    // "thick" value as well.
                    shape = Tapered([P(side * 42, Body.BrowY - tilt), P(side * 100, Body.BrowY + arch), P(side * 160, Body.BrowY + tilt - 6)], thick, style is "thin" or "soft" ? thick * 0.7f : thick * 0.55f);
                    break;
            }
            // The soft brow drops the regular outline and gets a 2 unit edge in a scaled version
            // of its own colour, so no hard contour surrounds it. The edge must follow the fill,
            // or the fill would cover its inner half.
            var outline = style == "soft" ? 0 : Painter.DetailWidth;
            c["brows"].Shape(shape, color, outline, shade: false);
            if (style == "soft") c["brows"].Stroke(shape, Palette.Scale(color, 0.8f), 2);
        }
    }

    /// <summary>A stroke along the points, full width at the inner end and thinner at the outer end.</summary>
    private static SKPath Tapered(SKPoint[] pts, float inner, float outer, bool sharpMiddle = false)
    {
        var result = new SKPath();
        const int steps = 12;
        var spine = new List<SKPoint>();
        for (var seg = 0; seg < pts.Length - 1; seg++)
            for (var k = 0; k < steps; k++)
            {
                // t stops short of 1, so the joint between two segments is added once, as the
                // start of the next one. The final point is added after the loop. Three points
                // therefore give 2 * 12 + 1 = 25 samples.
                var t = k / (float)steps;
                spine.Add(sharpMiddle ? P(pts[seg].X + (pts[seg + 1].X - pts[seg].X) * t, pts[seg].Y + (pts[seg + 1].Y - pts[seg].Y) * t)
                    : Quad(pts, (seg + t) / (pts.Length - 1)));
            }
        spine.Add(pts[^1]);
        var top = new List<SKPoint>();
        var bottom = new List<SKPoint>();
        for (var i = 0; i < spine.Count; i++)
        {
            // The direction at a sample comes from its two neighbours. At the ends the index is
            // clamped, so the sample itself stands in for the missing neighbour.
            var a = spine[Math.Max(0, i - 1)];
            var b = spine[Math.Min(spine.Count - 1, i + 1)];
            var d = b - a;
            // The lower limit avoids a division by zero when the neighbouring samples coincide.
            var len = MathF.Max(0.001f, d.Length);
            var n = P(-d.Y / len, d.X / len);
            // The normal is turned to point upwards. On the negative side the brow runs the other
            // way, which would otherwise swap the top and bottom edges, and a flip partway along
            // would make the outline cross itself.
            if (n.Y < 0) n = P(-n.X, -n.Y);
            var u = i / (float)(spine.Count - 1);
            // The width runs linearly from inner to outer and is then scaled by a swell of 0.75 at
            // both ends and 1 near u = 0.36. With inner 14 and outer 7.7 the brow is 10.5 wide at
            // the inner end, about 11.8 at the swell and about 5.8 at the outer end.
            var half = (inner + (outer - inner) * u) / 2 * (0.75f + 0.25f * MathF.Sin(MathF.PI * MathF.Min(1, u * 1.4f)));
            top.Add(P(spine[i].X + n.X * half, spine[i].Y + n.Y * half));
            bottom.Add(P(spine[i].X - n.X * half, spine[i].Y - n.Y * half));
        }
        // The outline goes out along the top edge and must come back along the bottom one. Without
        // the reversal the closing lines would cross the brow.
        bottom.Reverse();
        return Rounded([.. top, .. bottom], 0.4f);
    }

    private static SKPoint Quad(SKPoint[] p, float t)
    {
        // A quadratic through the three points (the middle one is passed through at t = 0.5).
        var c = P(2 * p[1].X - (p[0].X + p[2].X) / 2, 2 * p[1].Y - (p[0].Y + p[2].Y) / 2);
        // For heights 0, 14 and -6 the control height is 28 + 3 = 31, and t = 0.5 gives 0 + 15.5 -
        // 1.5 = 14, the middle point again.
        var u = 1 - t;
        return P(u * u * p[0].X + 2 * u * t * c.X + t * t * p[2].X, u * u * p[0].Y + 2 * u * t * c.Y + t * t * p[2].Y);
    }

    /// <summary>
    /// Paints each eye from back to front: white, then iris, pupil and highlights clipped to the
    /// white, then the lash line and flicks outside the clip so that they can reach past the eye.
    /// </summary>
    public static void Eyes(ItemCanvas c, ArtParams art)
    {
        var iris = art.C("iris", "cocoa");
        // The size is the vertical radius, and the other eye measures scale from it. The default
        // 66 gives a horizontal radius of about 54, or about 63 for almond.
        var ry = art.F("size", 66);
        var shape = art.Str("shape", "round");
        var pupil = art.Str("pupil", "dot");
        // The cast drops any fraction. Zero or a negative number leaves only the lash line,
        // because the flick loop does not run.
        var lashes = (int)art.F("lashes", 1);
        var p = c["eyes"];
        foreach (var side in Sides)
        {
            var cx = side * Body.EyeX;
            var cy = Body.EyeY;
            var rx = ry * (shape == "almond" ? 0.95f : 0.82f);
            using var white = shape == "cat"
                ? Blob(P(cx - side * rx, cy - 10), P(cx, cy + ry), P(cx + side * rx * 1.1f, cy + ry * 0.5f), P(cx, cy - ry * 0.8f))
                : Ellipse(cx, cy, rx, ry);
            p.Shape(white, SKColors.White, 5, shade: false);
            // The clip lets the iris, pupil and lid be drawn as simple oversized shapes, because
            // whatever passes the edge of the white is cut off.
            p.Clipped(white, () =>
            {
                using var irisPath = Ellipse(cx + side * 4, cy - ry * 0.08f, rx * 0.78f, ry * 0.82f);
                p.Shape(irisPath, iris, 0);
                switch (pupil)
                {
                    case "star": p.Flat(Star(cx + side * 4, cy - 6, ry * 0.4f, ry * 0.18f), Palette.Ink); break;
                    case "heart": p.Flat(Heart(cx + side * 4, cy - 8, ry * 0.7f), Palette.Ink); break;
                    default: p.Flat(Ellipse(cx + side * 4, cy - 8, rx * 0.38f, ry * 0.42f), Palette.Ink); break;
                }
                // These highlights are not multiplied by side, so both eyes catch the light at the
                // same place instead of mirroring each other.
                p.Flat(Circle(cx - rx * 0.32f, cy + ry * 0.3f, ry * 0.2f), SKColors.White);
                p.Flat(Circle(cx + rx * 0.3f, cy - ry * 0.3f, ry * 0.1f), SKColors.White);
                // The lid is painted last inside the clip, so it hides the upper part of the iris
                // and pupil. Its box is 8 units larger than the eye at the sides and top, leaving
                // no gap at the edge.
                if (shape == "sleepy") p.Flat(RoundRect(cx - rx - 8, cy + ry * 0.25f, cx + rx + 8, cy + ry + 8, 10), Palette.Outline);
            });
            // Upper lash line with optional flicks at the outer corner.
            var lidY = shape == "sleepy" ? cy + ry * 0.25f : cy + ry * 0.72f;
            p.Stroke(Curve(P(cx - side * rx * 0.95f, lidY - ry * 0.35f), P(cx, lidY + 10), P(cx + side * rx * 1.05f, lidY - ry * 0.3f)), Palette.Outline, 10);
            for (var i = 0; i < lashes; i++)
            {
                // The first flick starts near the outer corner, and each further one starts 18
                // units closer to the nose and 10 higher. At the default size three flicks start
                // about 49, 31 and 13 units from the eye centre.
                var bx = cx + side * (rx * 0.9f - i * 18);
                var by = lidY - ry * 0.3f + i * 10;
                p.Stroke(Curve(P(bx, by), P(bx + side * 22, by + 18), P(bx + side * 34, by + 20)), Palette.Outline, 6);
            }
        }
    }

    /// <summary>
    /// Draws one mouth around Body.MouthY. Most shapes list only the half with positive x, from the
    /// top centre to the bottom centre, and Mirrored supplies the other half, so the first and last
    /// points must stay at x = 0. An unknown shape gives the default smile.
    /// </summary>
    public static void Lips(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var style = art.Str("shape", "smile");
        var p = c["lips"];
        const float y = Body.MouthY;
        switch (style)
        {
            case "pout":
                p.Shape(Mirrored(0, P(0, y + 12), P(22, y + 26), P(46, y + 14), P(54, y), P(36, y - 20), P(0, y - 28)), color, 4);
                p.Line(Curve(P(-40, y + 2), P(0, y - 4), P(40, y + 2)));
                break;
            case "heart":
                p.Shape(Heart(0, y, 70), color, 4);
                break;
            case "open":
                // Here the art colour does not fill the mouth. The outline gets a fixed dark
                // colour, and "color" goes to the small ellipse low inside it.
                p.Shape(Mirrored(0, P(0, y + 16), P(50, y + 18), P(44, y - 10), P(20, y - 30), P(0, y - 34)), Palette.Get("8C3D55"), 5, shade: false);
                p.Flat(Ellipse(0, y - 18, 24, 12), color);
                break;
            case "small":
                // A little rounded pucker: a full bow of colour, not a dot.
                p.Shape(Mirrored(0, P(0, y + 12), P(20, y + 22), P(34, y + 8), P(28, y - 12), P(0, y - 22)), color, 4);
                p.Line(Curve(P(-24, y + 2), P(0, y - 2), P(24, y + 2)));
                break;
            case "cat":
                // The ":3" smile filled with colour under the two bumps.
                using (var mouth = Mirrored(0, P(0, y + 6), P(22, y + 2), P(46, y + 14), P(40, y - 12), P(18, y - 26), P(0, y - 22)))
                    p.Shape(mouth, color, 5);
                // The two strokes share the point (0, y + 6), which is also the top centre of the
                // filled shape. Moving one of the three means moving the others.
                p.Stroke(Curve(P(-44, y + 12), P(-22, y - 6), P(0, y + 6)), Palette.Outline, 5);
                p.Stroke(Curve(P(0, y + 6), P(22, y - 6), P(44, y + 12)), Palette.Outline, 5);
                break;
            case "grin":
                p.Shape(Mirrored(0, P(0, y + 8), P(56, y + 14), P(40, y - 14), P(0, y - 26)), SKColors.White, 5, shade: false);
                p.Line(Curve(P(-44, y + 2), P(0, y - 4), P(44, y + 2)));
                // Repeats the outline of the white shape at the same width of 5, so the art colour
                // replaces the rim. The points must match those of the fill two lines up.
                p.Stroke(Mirrored(0, P(0, y + 8), P(56, y + 14), P(40, y - 14), P(0, y - 26)), color, 5);
                break;
            case "dry":
                p.Shape(Mirrored(0, P(0, y + 10), P(24, y + 16), P(46, y + 6), P(30, y - 14), P(0, y - 18)), color, 4, shade: false);
                foreach (var x in new[] { -24f, -6f, 14f, 30f }) p.Line(Curve(P(x, y + 8), P(x + 3, y - 8)), 2);
                break;
            default:
                p.Shape(Mirrored(0, P(0, y + 6), P(26, y + 14), P(50, y + 8), P(30, y - 16), P(0, y - 22)), color, 4);
                p.Line(Curve(P(-44, y + 6), P(0, y - 2), P(44, y + 6)));
                break;
        }
        // Only the presence of "gloss" counts here, not its value. It is painted after the switch,
        // so the highlight lies on top of whichever shape was chosen.
        if (art.Has("gloss")) p.Flat(Ellipse(-14, y - 6, 10, 4), SKColors.White.WithAlpha(220));
    }

    /// <summary>Blush: a soft halo with a flat core, so it shows on the doll and in its cell.</summary>
    public static void Cheeks(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "pink");
        var style = art.Str("style", "round");
        var p = c["deco_cheeks"];
        // Used only by the oval style, whose flat core is mixed towards rose and so stands out
        // from its own halo.
        var deep = Palette.Mix(color, Palette.Rose, 0.45f);
        foreach (var side in Sides)
        {
            var cx = side * Body.CheekX;
            const float cy = Body.CheekY;
            switch (style)
            {
                case "lines":
                    p.Blush(P(cx, cy), 64, 40, color.WithAlpha(200));
                    p.Flat(Ellipse(cx, cy, 44, 26), color.WithAlpha(200));
                    // The three strokes sit at -22, 0 and 22 from the cheek centre. Their slant is
                    // not mirrored, so they lean the same way on both cheeks.
                    for (var i = -1; i <= 1; i++) p.Stroke(Curve(P(cx + i * 22 - 9, cy - 14), P(cx + i * 22 + 9, cy + 14)), Palette.Rose, 6);
                    break;
                case "hearts":
                    p.Blush(P(cx, cy), 62, 42, color.WithAlpha(190));
                    p.Shape(Heart(cx, cy, 46), Palette.Rose, Painter.DetailWidth, shade: false);
                    break;
                case "sparkle":
                    p.Blush(P(cx, cy), 66, 42, color.WithAlpha(210));
                    p.Flat(Ellipse(cx, cy, 42, 26), color.WithAlpha(190));
                    p.Shape(Star(cx + side * 36, cy + 26, 22, 9, 4), Palette.Butter, Painter.DetailWidth, shade: false);
                    p.Flat(Circle(cx - side * 14, cy - 14, 6), SKColors.White);
                    break;
                case "oval":
                    p.Blush(P(cx, cy - 6), 84, 40, color.WithAlpha(220));
                    p.Flat(Ellipse(cx, cy - 6, 60, 22), deep.WithAlpha(170));
                    break;
                case "freckled":
                    p.Blush(P(cx, cy), 62, 44, color.WithAlpha(210));
                    p.Flat(Ellipse(cx, cy, 40, 26), color.WithAlpha(190));
                    foreach (var (dx, dy) in new[] { (-24f, 8f), (0f, -8f), (22f, 10f), (10f, 24f), (-12f, -20f), (26f, -14f) })
                        p.Flat(Circle(cx + side * dx, cy + dy, 7), Palette.Cocoa);
                    break;
                default:
                    p.Blush(P(cx, cy), 62, 50, color.WithAlpha(220));
                    p.Flat(Ellipse(cx, cy, 42, 32), color.WithAlpha(200));
                    p.Flat(Circle(cx - side * 16, cy + 12, 7), SKColors.White.WithAlpha(220));
                    break;
            }
        }
    }

    /// <summary>
    /// Face decorations. Most are stickers ("shape" at "at" = x,y in "size", optionally mirrored with
    /// pair=yes) on the slot of their category; make-up kinds (shadow, lashes, liner, gloss) follow the
    /// eyes and lips.
    /// </summary>
    public static void Deco(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        // The empty default matches no case, so a missing kind ends in the exception at the bottom
        // just like an unknown one.
        var kind = art.Str("kind", "");
        switch (kind)
        {
            case "sticker":
            {
                var p = c[art.Str("slot", "deco_face")];
                // The invariant culture makes "12.5,330" parse alike on machines that use a
                // decimal comma. Two numbers are needed: with only one, reading at[1] throws,
                // while extra ones are ignored.
                var at = art.Str("at", "150,330").Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                var size = art.F("size", 50);
                var shape = art.Str("shape", "heart");
                Sticker(p, shape, at[0], at[1], size, color);
                // The companion is half as large and sits up and to the right. A sticker of size
                // 50 at 150,330 gets one of size 25 at 195,370.
                if (art.Has("second")) Sticker(p, shape, at[0] + size * 0.9f, at[1] + size * 0.8f, size * 0.5f, art.C("second", "pink"));
                // Only the position of the main sticker is mirrored. The shape is not flipped, so
                // a moon faces the same way on both sides, and the companion is not repeated.
                if (art.Str("pair", "") == "yes") Sticker(p, shape, -at[0], at[1], size, color);
                break;
            }
            case "rainbow":
                for (var i = 0; i < 3; i++)
                {
                    var col = new[] { Palette.Rose, Palette.Butter, Palette.Sky }[i];
                    // Each band is a 17 wide outline stroke under an 11 wide colour stroke, which
                    // leaves a rim of 3 on both sides. Bands go from the outermost inwards in
                    // steps of 11, and the two ellipses come last to cover the feet.
                    c["deco_face"].Stroke(Curve(P(-170 + i * 11, 290), P(-110, 350 - i * 11), P(-50 - i * 11, 290)), Palette.Outline, 17);
                    c["deco_face"].Stroke(Curve(P(-170 + i * 11, 290), P(-110, 350 - i * 11), P(-50 - i * 11, 290)), col, 11);
                }
                c["deco_face"].Shape(Ellipse(-170, 288, 20, 13), Palette.White, Painter.DetailWidth, shade: false);
                c["deco_face"].Shape(Ellipse(-50, 288, 20, 13), Palette.White, Painter.DetailWidth, shade: false);
                break;
            case "glitter":
                foreach (var side in Sides)
                    for (var i = 0; i < 5; i++)
                        c["deco_eyes"].Shape(Star(side * (66 + i * 22), 374 - (i % 2) * 14, 12 + i % 2 * 4, 5, 4), color, 3, shade: false);
                break;
            case "liner":
                foreach (var side in Sides)
                {
                    var x = side * Body.EyeX;
                    // The x values follow Body.EyeX but the heights are plain numbers, as in the
                    // shadow and lashes cases. If the eyes move vertically or change size, these
                    // must be adjusted by hand.
                    using var wing = Rounded([P(x - side * 56, 500), P(x + side * 8, 516), P(x + side * 70, 500), P(x + side * 104, 532), P(x + side * 58, 478), P(x - side * 50, 486)], 0.3f);
                    c["deco_eyes"].Shape(wing, Palette.Ink, 0, shade: false);
                }
                break;
            case "shadow":
                foreach (var side in Sides)
                {
                    var x = side * Body.EyeX;
                    using var lid = Blob(P(x - side * 62, 492), P(x - side * 40, 530), P(x + side * 20, 550), P(x + side * 72, 534), P(x + side * 76, 500), P(x, 506));
                    c["deco_eyes"].Flat(lid, color.WithAlpha(215));
                    c["deco_eyes"].Flat(Ellipse(x - side * 10, 532, 22, 7), Palette.Highlight(color).WithAlpha(220));
                    // Painted after the translucent lid colour, along its lower edge, so that the
                    // lash line stays dark.
                    c["deco_eyes"].Stroke(Curve(P(x - side * 62, 494), P(x, 506), P(x + side * 76, 500)), Palette.Outline, 9);
                }
                break;
            case "lashes":
            {
                var bottom = art.Str("bottom", "") == "yes";
                foreach (var side in Sides)
                {
                    var x = side * Body.EyeX;
                    c["deco_eyes"].Stroke(Curve(P(x - side * 56, 488), P(x, 506), P(x + side * 60, 490)), color, 11);
                    for (var i = 0; i < 5; i++)
                    {
                        var bx = x + side * (-30 + i * 22);
                        // The roots follow the bend of the lash line: 494, 498, 498, 494 and 490
                        // from the inner to the outer flick. The flicks also lengthen outwards,
                        // with tips reaching 18 to 42 units sideways.
                        var by = 500 - MathF.Abs(i - 1.5f) * 4;
                        c["deco_eyes"].Stroke(Curve(P(bx, by), P(bx + side * (8 + i * 4), by + 24), P(bx + side * (18 + i * 6), by + 30)), color, 6);
                    }
                    if (bottom)
                        for (var i = 0; i < 3; i++)
                        {
                            var bx = x + side * (-6 + i * 22);
                            c["deco_eyes"].Stroke(Curve(P(bx, 400), P(bx + side * 6, 384)), color, 5);
                        }
                }
                break;
            }
            case "lip_gloss":
            {
                const float y = Body.MouthY;
                var p = c["deco_lips"];
                // This outline lies inside the default smile, 40 against 50 units to each side,
                // and its partial opacity lets the lip colour show through.
                using (var gloss = Mirrored(0, P(0, y + 2), P(24, y + 8), P(40, y + 2), P(26, y - 14), P(0, y - 18)))
                    p.Flat(gloss, color.WithAlpha(150));
                p.Shape(Ellipse(-16, y - 6, 14, 6), SKColors.White, 2, shade: false);
                p.Shape(Star(24, y + 18, 14, 6, 4), SKColors.White, 3, shade: false);
                p.Shape(Star(46, y - 6, 9, 4, 4), Palette.Butter, 2, shade: false);
                break;
            }
            case "freckles":
                foreach (var (x, y, r) in new[] { (-76f, 400f, 8f), (-52f, 380f, 7f), (-96f, 376f, 7f), (-34f, 404f, 6f), (-70f, 360f, 6f) })
                    foreach (var side in Sides) c["deco_nose"].Flat(Circle(-side * x, y, r), Palette.Cocoa);
                break;
            case "plaster":
                c["deco_nose"].Shape(RoundRect(-50, Body.NoseY - 8, 50, Body.NoseY + 26, 14), color, Painter.DetailWidth, shade: false);
                c["deco_nose"].Flat(RoundRect(-14, Body.NoseY - 2, 14, Body.NoseY + 20, 4), Palette.Cream);
                // The dots sit at NoseY + 9, the middle height of both the strip (-8 to 26) and
                // the pad (-2 to 20), two on each side of the pad.
                foreach (var x in new[] { -34f, -24f, 24f, 34f }) c["deco_nose"].Flat(Circle(x, Body.NoseY + 9, 2.5f), Palette.Shade(color));
                break;
            case "bow":
                DrawBow(c["deco_hair"], 170, 742, 1f, color);
                break;
            case "flower":
                Sticker(c["deco_hair"], "flower", -182, 730, 90, color);
                break;
            case "star_clips":
                c["deco_hair"].Shape(Star(150, 770, 30, 13), color, 4);
                c["deco_hair"].Shape(Star(215, 712, 24, 10), Palette.Sky, 4);
                break;
            default: throw new FormatException($"unknown face decoration '{kind}'");
        }
    }

    /// <summary>A small outlined sticker shape centred at (x, y), about <paramref name="size"/> across.</summary>
    public static void Sticker(Painter p, string shape, float x, float y, float size, SKColor color)
    {
        var r = size / 2;
        // Small stickers get a thinner outline so that it does not swallow the shape. The
        // half-size companion of a default sticker, at 25, falls in this group.
        var detail = size < 40 ? 3f : 4f;
        switch (shape)
        {
            case "heart": p.Shape(Heart(x, y, size), color, detail); break;
            case "star": p.Shape(Star(x, y, r, r * 0.45f), color, detail); break;
            case "sparkle": p.Shape(Star(x, y, r, r * 0.32f, 4), color, detail, shade: false); break;
            case "dot": p.Shape(Circle(x, y, r), color, detail); break;
            case "gem":
                p.Shape(Blob(P(x, y + r * 1.2f), P(x + r * 0.8f, y), P(x, y - r * 1.2f), P(x - r * 0.8f, y)), color, detail);
                p.Flat(Ellipse(x - r * 0.25f, y + r * 0.3f, r * 0.18f, r * 0.35f), SKColors.White.WithAlpha(220));
                break;
            case "moon":
                using (var disc = Circle(x, y, r))
                using (var bite = Circle(x + r * 0.45f, y + r * 0.35f, r * 0.82f))
                    p.Shape(Minus(disc, bite), color, detail);
                break;
            case "drop":
                p.Shape(Blob(P(x, y + r * 1.1f), P(x + r * 0.7f, y - r * 0.3f), P(x, y - r * 0.9f), P(x - r * 0.7f, y - r * 0.3f)), color, detail);
                p.Flat(Circle(x - r * 0.2f, y - r * 0.2f, r * 0.18f), SKColors.White);
                break;
            case "flower":
                for (var i = 0; i < 5; i++)
                {
                    // Petals start straight up at 90 degrees and follow every 72 degrees. Their
                    // centres lie 0.55 r out with a radius of 0.45 r, so they reach exactly r. The
                    // centre disc is painted last to cover the place where they meet.
                    var a = (90 + i * 72) * MathF.PI / 180;
                    p.Shape(Circle(x + r * 0.55f * MathF.Cos(a), y + r * 0.55f * MathF.Sin(a), r * 0.45f), color, detail, shade: false);
                }
                p.Shape(Circle(x, y, r * 0.32f), Palette.Butter, detail, shade: false);
                break;
            case "butterfly":
                foreach (var s in Sides)
                {
                    p.Shape(Ellipse(x + s * r * 0.5f, y + r * 0.3f, r * 0.5f, r * 0.55f), color, detail, shade: false);
                    p.Shape(Ellipse(x + s * r * 0.4f, y - r * 0.45f, r * 0.35f, r * 0.35f), Palette.Highlight(color), detail, shade: false);
                }
                p.Shape(Capsule(P(x, y + r * 0.55f), P(x, y - r * 0.6f), r * 0.07f, r * 0.07f), Palette.Outline, 0, shade: false);
                break;
            case "cloud":
                // The circles and the base are joined into one path first, so the outline runs
                // round the whole cloud and no inner edges show.
                p.Shape(Union(Circle(x - r * 0.45f, y - r * 0.1f, r * 0.42f), Circle(x + r * 0.05f, y + r * 0.2f, r * 0.55f),
                    Circle(x + r * 0.5f, y - r * 0.1f, r * 0.4f), RoundRect(x - r * 0.85f, y - r * 0.5f, x + r * 0.9f, y, r * 0.25f)), color, detail);
                break;
            case "cherry":
                // The stems meet at the top and are painted before the fruit, which then covers
                // their lower ends.
                p.Stroke(Curve(P(x - r * 0.35f, y - r * 0.3f), P(x, y + r * 0.6f), P(x + r * 0.2f, y + r)), Palette.Outline, 4);
                p.Stroke(Curve(P(x + r * 0.35f, y - r * 0.35f), P(x + r * 0.2f, y + r)), Palette.Outline, 4);
                p.Shape(Circle(x - r * 0.35f, y - r * 0.45f, r * 0.4f), color, detail);
                p.Shape(Circle(x + r * 0.4f, y - r * 0.5f, r * 0.4f), color, detail);
                break;
            case "crown":
                p.Shape(Rounded([P(x - r, y - r * 0.5f), P(x + r, y - r * 0.5f), P(x + r, y + r * 0.5f), P(x + r * 0.5f, y), P(x, y + r * 0.7f), P(x - r * 0.5f, y), P(x - r, y + r * 0.5f)], 0.15f), color, detail);
                p.Shape(Circle(x, y - r * 0.15f, r * 0.14f), Palette.Rose, 2, shade: false);
                break;
            // DrawBow takes a scale, not a size. Its loops reach 78 units to each side at scale 1,
            // so dividing by 150 makes a bow of size 50 about 52 wide.
            case "bow": DrawBow(p, x, y, size / 150, color); break;
            default: throw new FormatException($"unknown sticker shape '{shape}'");
        }
    }

    /// <summary>
    /// Draws two mirrored loops that meet at (x, y), then the knot over the joint, so the knot must
    /// stay last. The scale changes the geometry but not the outline widths, so small bows look
    /// more heavily outlined.
    /// </summary>
    public static void DrawBow(Painter p, float x, float y, float s, SKColor color)
    {
        p.Shape(Blob(P(x, y), P(x - 70 * s, y + 40 * s), P(x - 78 * s, y - 30 * s)), color);
        p.Shape(Blob(P(x, y), P(x + 70 * s, y + 40 * s), P(x + 78 * s, y - 30 * s)), color);
        p.Shape(Circle(x, y, 18 * s), Palette.Shade(color), 5);
    }
}
