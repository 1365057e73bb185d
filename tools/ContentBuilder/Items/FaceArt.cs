using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Brows, eyes, lips, blush and the small face decorations.</summary>
public static class FaceArt
{
    private static readonly int[] Sides = [-1, 1];

    public static void Brows(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "cocoa");
        var thick = art.F("thick", 14);
        var arch = art.F("arch", 14);
        var tilt = art.F("tilt", 0);
        var messy = art.Str("style", "") == "messy";
        foreach (var side in Sides)
        {
            var inner = P(side * 42, Body.BrowY - tilt);
            var outer = P(side * 160, Body.BrowY + tilt - 6);
            var mid = P(side * 100, Body.BrowY + arch);
            using var curve = Curve(inner, mid, outer);
            using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = thick, StrokeCap = SKStrokeCap.Round };
            var shape = new SKPath();
            paint.GetFillPath(curve, shape);
            c["brows"].Shape(shape, color, Painter.DetailWidth, shade: false);
            if (messy)
                for (var i = 0; i < 4; i++)
                    c["brows"].Line(Curve(P(side * (60 + i * 28), Body.BrowY + arch * 0.6f), P(side * (66 + i * 28), Body.BrowY + arch + 16)), 3);
        }
    }

    public static void Eyes(ItemCanvas c, ArtParams art)
    {
        var iris = art.C("iris", "cocoa");
        var ry = art.F("size", 66);
        var shape = art.Str("shape", "round");
        var pupil = art.Str("pupil", "dot");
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
                p.Flat(Circle(cx - rx * 0.32f, cy + ry * 0.3f, ry * 0.2f), SKColors.White);
                p.Flat(Circle(cx + rx * 0.3f, cy - ry * 0.3f, ry * 0.1f), SKColors.White);
                if (shape == "sleepy") p.Flat(RoundRect(cx - rx - 8, cy + ry * 0.25f, cx + rx + 8, cy + ry + 8, 10), Palette.Outline);
            });
            // Upper lash line with optional flicks at the outer corner.
            var lidY = shape == "sleepy" ? cy + ry * 0.25f : cy + ry * 0.72f;
            p.Stroke(Curve(P(cx - side * rx * 0.95f, lidY - ry * 0.35f), P(cx, lidY + 10), P(cx + side * rx * 1.05f, lidY - ry * 0.3f)), Palette.Outline, 10);
            for (var i = 0; i < lashes; i++)
            {
                var bx = cx + side * (rx * 0.9f - i * 18);
                var by = lidY - ry * 0.3f + i * 10;
                p.Stroke(Curve(P(bx, by), P(bx + side * 22, by + 18), P(bx + side * 34, by + 20)), Palette.Outline, 6);
            }
        }
    }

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
                p.Shape(Mirrored(0, P(0, y + 16), P(50, y + 18), P(44, y - 10), P(20, y - 30), P(0, y - 34)), Palette.Get("8C3D55"), 5, shade: false);
                p.Flat(Ellipse(0, y - 18, 24, 12), color);
                break;
            case "small":
                p.Shape(Ellipse(0, y, 18, 15), color, 4);
                break;
            case "cat":
                p.Stroke(Curve(P(-44, y + 12), P(-22, y - 8), P(0, y + 6)), Palette.Outline, 6);
                p.Stroke(Curve(P(0, y + 6), P(22, y - 8), P(44, y + 12)), Palette.Outline, 6);
                p.Flat(Ellipse(0, y - 14, 14, 9), color);
                break;
            case "grin":
                p.Shape(Mirrored(0, P(0, y + 8), P(56, y + 14), P(40, y - 14), P(0, y - 26)), SKColors.White, 5, shade: false);
                p.Line(Curve(P(-44, y + 2), P(0, y - 4), P(44, y + 2)));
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
        if (art.Has("gloss")) p.Flat(Ellipse(-14, y - 6, 10, 4), SKColors.White.WithAlpha(220));
    }

    public static void Cheeks(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "pink");
        var style = art.Str("style", "round");
        var p = c["deco_cheeks"];
        foreach (var side in Sides)
        {
            var cx = side * Body.CheekX;
            switch (style)
            {
                case "lines":
                    p.Blush(P(cx, Body.CheekY), 58, 34, color.WithAlpha(150));
                    for (var i = -1; i <= 1; i++) p.Stroke(Curve(P(cx + i * 20 - 8, Body.CheekY - 12), P(cx + i * 20 + 8, Body.CheekY + 12)), Palette.Rose, 5);
                    break;
                case "hearts":
                    p.Blush(P(cx, Body.CheekY), 60, 38, color.WithAlpha(140));
                    p.Shape(Heart(cx, Body.CheekY, 34), color, Painter.DetailWidth, shade: false);
                    break;
                case "sparkle":
                    p.Blush(P(cx, Body.CheekY), 66, 40, color.WithAlpha(170));
                    p.Shape(Star(cx + side * 30, Body.CheekY + 22, 18, 7, 4), Palette.Butter, Painter.DetailWidth, shade: false);
                    p.Flat(Circle(cx - side * 14, Body.CheekY - 16, 5), SKColors.White);
                    break;
                case "oval":
                    p.Blush(P(cx, Body.CheekY - 6), 80, 34, color.WithAlpha(190));
                    break;
                default:
                    p.Blush(P(cx, Body.CheekY), 58, 48, color.WithAlpha(200));
                    break;
            }
        }
    }

    public static void Deco(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        switch (art.Str("kind", ""))
        {
            case "heart_sticker":
                c["deco_face"].Shape(Heart(160, 318, 54), color, Painter.DetailWidth);
                c["deco_face"].Shape(Heart(205, 370, 28), Palette.BlushPink, Painter.DetailWidth);
                break;
            case "star_sticker":
                c["deco_face"].Shape(Star(-168, 330, 36, 16), color, Painter.DetailWidth);
                c["deco_face"].Shape(Star(-120, 290, 16, 7), Palette.Butter, Painter.DetailWidth);
                break;
            case "rainbow":
                for (var i = 0; i < 3; i++)
                {
                    var col = new[] { Palette.Rose, Palette.Butter, Palette.Sky }[i];
                    c["deco_face"].Stroke(Curve(P(-150 + i * 9, 300), P(-100, 346 - i * 9), P(-50 - i * 9, 300)), col, 9);
                }
                break;
            case "gem":
                c["skin_forehead"].Shape(Blob(P(0, 612), P(16, 588), P(0, 562), P(-16, 588)), color, Painter.DetailWidth);
                break;
            case "moon":
                using (var disc = Circle(0, 588, 22))
                using (var bite = Circle(10, 596, 18))
                    c["skin_forehead"].Shape(Minus(disc, bite), color, Painter.DetailWidth);
                break;
            case "glitter":
                foreach (var side in Sides)
                    for (var i = 0; i < 4; i++)
                        c["deco_eyes"].Shape(Star(side * (70 + i * 22), 378 - (i % 2) * 12, 9 + i % 2 * 3, 4, 4), color, 2, shade: false);
                break;
            case "liner":
                foreach (var side in Sides)
                    c["deco_eyes"].Shape(Blob(P(side * 150, 490), P(side * 200, 530), P(side * 168, 506)), Palette.Ink, 3, shade: false);
                break;
            case "lip_gloss":
                c["deco_lips"].Shape(Star(18, Body.MouthY + 4, 12, 5, 4), SKColors.White, 2, shade: false);
                c["deco_lips"].Flat(Circle(-22, Body.MouthY + 2, 5), SKColors.White);
                break;
            case "beauty_mark":
                c["deco_lips"].Shape(Heart(72, Body.MouthY + 20, 20), color, 2, shade: false);
                break;
            case "freckles":
                foreach (var (x, y) in new[] { (-70f, 398f), (-50f, 380f), (-86f, 376f), (70f, 398f), (50f, 380f), (86f, 376f), (-34f, 402f), (34f, 402f) })
                    c["deco_nose"].Flat(Circle(x, y, 5), Palette.Cocoa.WithAlpha(170));
                break;
            case "plaster":
                c["deco_nose"].Shape(RoundRect(-44, Body.NoseY - 4, 44, Body.NoseY + 22, 12), color, Painter.DetailWidth, shade: false);
                c["deco_nose"].Flat(RoundRect(-12, Body.NoseY, 12, Body.NoseY + 18, 4), Palette.Cream);
                break;
            case "bow":
                DrawBow(c["deco_hair"], 170, 742, 1f, color);
                break;
            case "flower":
                for (var i = 0; i < 5; i++)
                {
                    var a = i * 72 * MathF.PI / 180;
                    c["deco_hair"].Shape(Circle(-182 + 30 * MathF.Cos(a), 730 + 30 * MathF.Sin(a), 24), color, 4, shade: false);
                }
                c["deco_hair"].Shape(Circle(-182, 730, 16), Palette.Butter, 4, shade: false);
                break;
            case "star_clips":
                c["deco_hair"].Shape(Star(150, 770, 30, 13), color, 4);
                c["deco_hair"].Shape(Star(215, 712, 24, 10), Palette.Sky, 4);
                break;
            default: throw new FormatException($"unknown face decoration '{art.Str("kind", "")}'");
        }
    }

    public static void DrawBow(Painter p, float x, float y, float s, SKColor color)
    {
        p.Shape(Blob(P(x, y), P(x - 70 * s, y + 40 * s), P(x - 78 * s, y - 30 * s)), color);
        p.Shape(Blob(P(x, y), P(x + 70 * s, y + 40 * s), P(x + 78 * s, y - 30 * s)), color);
        p.Shape(Circle(x, y, 18 * s), Palette.Shade(color), 5);
    }
}
