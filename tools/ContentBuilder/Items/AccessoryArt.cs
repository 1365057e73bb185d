using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Hats, purses, earrings, scarves and wings.</summary>
public static class AccessoryArt
{
    private static readonly int[] Sides = [-1, 1];

    public static void Hat(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var p = c["skin_hat"];
        switch (art.Str("style", "beret"))
        {
            case "sunhat":
                p.Shape(Ellipse(0, 770, 420, 70), color);
                p.Shape(Mirrored(0, P(0, 930), P(150, 920), P(220, 840), P(230, 780), P(0, 770)), color);
                p.Shape(RoundRect(-226, 776, 226, 820, 16), art.C("band", "rose"), Painter.DetailWidth, shade: false);
                FaceArt.DrawBow(p, 170, 800, 0.5f, art.C("band", "rose"));
                break;
            case "bunny":
                foreach (var side in Sides)
                {
                    p.Shape(Ellipse(side * 110, 930, 48, 140), color);
                    p.Flat(Ellipse(side * 110, 920, 24, 100), Palette.BlushPink);
                }
                p.Shape(Stroked(Curve(P(-270, 600), P(-200, 790), P(0, 832), P(200, 790), P(270, 600)), 28), color, 4, shade: false);
                break;
            default:
                p.Shape(Blob(P(-250, 760), P(-120, 880), P(140, 900), P(300, 800), P(250, 730), P(-100, 730)), color);
                p.Shape(Circle(130, 905, 24), Palette.Shade(color), 4);
                break;
        }
    }

    public static void Purse(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "mint");
        var p = c["skin_purse"];
        var hx = Body.HandX;
        p.Stroke(Curve(P(hx - 44, -300), P(hx, -170), P(hx + 44, -300)), Palette.Outline, 14);
        p.Stroke(Curve(P(hx - 44, -300), P(hx, -170), P(hx + 44, -300)), art.C("strap", "cocoa"), 7);
        if (art.Str("style", "round") == "heart")
            p.Shape(Heart(hx, -350, 140), color);
        else
        {
            p.Shape(RoundRect(hx - 70, -410, hx + 70, -290, 34), color);
            p.Shape(Blob(P(hx - 70, -300), P(hx, -350), P(hx + 70, -300), P(hx, -290)), Palette.Shade(color), 4, shade: false);
            p.Shape(Circle(hx, -338, 11), Palette.Butter, 3, shade: false);
        }
    }

    public static void Earrings(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "butter");
        var p = c["earrings"];
        foreach (var side in Sides)
        {
            var x = side * (Body.EarX + 4);
            const float y = Body.EarY - 44;
            if (art.Str("style", "hoop") == "star")
            {
                p.Stroke(Curve(P(x, y + 4), P(x, y - 26)), Palette.Outline, 4);
                p.Shape(Star(x, y - 50, 28, 12), color, 4);
            }
            else
            {
                using var ring = Circle(x, y - 26, 30);
                using var hole = Circle(x, y - 26, 20);
                p.Shape(Minus(ring, hole), color, 4, shade: false);
            }
        }
    }

    public static void Scarf(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var p = c["scarf"];
        if (art.Str("style", "knit") == "kerchief")
        {
            var shape = Rounded([P(-130, 220), P(130, 220), P(0, 40)], 0.15f);
            p.Shape(shape, color);
            p.Clipped(shape, () => { for (var x = -110f; x < 120; x += 44) for (var y = 60f; y < 220; y += 44) p.Flat(Circle(x + y % 88 / 4, y, 8), Palette.Cream); });
            p.Stroke(shape, Palette.Outline, Painter.OutlineWidth);
            p.Shape(Circle(0, 210, 22), Palette.Shade(color), 4);
            return;
        }
        var wrap = Blob(P(-124, 210), P(-60, 262), P(60, 262), P(124, 210), P(60, 168), P(-60, 168));
        var tail = RoundRect(40, -60, 110, 200, 24);
        var accent = art.C("accent", "cream");
        foreach (var part in new[] { tail, wrap })
        {
            p.Shape(part, color);
            var b = part.TightBounds;
            p.Clipped(part, () => { for (var x = b.Left + 20; x < b.Right; x += 50) p.Flat(RoundRect(x, b.Top - 5, x + 20, b.Bottom + 5, 0), accent); });
            p.Stroke(part, Palette.Outline, Painter.OutlineWidth);
        }
        for (var x = 48f; x <= 104; x += 14) p.Stroke(Curve(P(x, -60), P(x, -86)), accent, 8);
    }

    public static void Wing(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "lilac");
        var p = c["wing"];
        foreach (var side in Sides)
        {
            if (art.Str("style", "butterfly") == "angel")
            {
                for (var i = 0; i < 4; i++)
                    p.Shape(Ellipse(side * (150 + i * 50), 120 - i * 20, 90 - i * 10, 150 - i * 22), i % 2 == 0 ? color : Palette.Highlight(color));
            }
            else
            {
                p.Shape(Blob(P(side * 60, 100), P(side * 200, 330), P(side * 360, 300), P(side * 330, 120)), color);
                p.Shape(Blob(P(side * 60, 40), P(side * 280, 20), P(side * 300, -130), P(side * 160, -150)), Palette.Highlight(color));
                p.Shape(Circle(side * 270, 230, 32), art.C("spot", "butter"), 4, shade: false);
            }
        }
    }

    private static SKPath Stroked(SKPath curve, float width)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        var result = new SKPath();
        paint.GetFillPath(curve, result);
        return result;
    }
}
