using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Pets and backgrounds: sprites of their own, not parts of the doll.</summary>
public static class AddOnArt
{
    /// <summary>A pet drawn around (0, 0) in a box of about ±140.</summary>
    public static Piece Pet(ArtParams art)
    {
        using var p = new Painter();
        var color = art.C("color", "cream");
        var kind = art.Str("kind", "cat");
        var ear = kind switch
        {
            "bunny" => (Func<int, SKPath>)(s => Ellipse(s * 38, 110, 22, 70)),
            "dog" => s => Ellipse(s * 78, 36, 30, 56),
            "bear" => s => Circle(s * 62, 78, 30),
            "chick" => s => Ellipse(s * 10, 100, 8, 24),
            "fox" => s => Rounded([P(s * 30, 60), P(s * 90, 130), P(s * 96, 40)], 0.2f),
            _ => s => Rounded([P(s * 24, 62), P(s * 76, 118), P(s * 90, 40)], 0.2f),
        };
        p.Shape(Ellipse(0, -70, 86, 64), color);
        foreach (var s in new[] { -1, 1 }) p.Shape(ear(s), kind == "dog" ? Palette.Shade(color) : color);
        p.Shape(Ellipse(0, 10, 100, 82), color);
        if (kind == "fox") p.Flat(Ellipse(0, -16, 58, 38), Palette.Cream);
        foreach (var s in new[] { -1, 1 })
        {
            p.Flat(Ellipse(s * 36, 20, 12, 15), Palette.Ink);
            p.Flat(Circle(s * 36 - 4, 26, 4), SKColors.White);
            p.Blush(P(s * 62, -8), 18, 12, Palette.BlushPink.WithAlpha(200));
        }
        if (kind == "chick") p.Shape(Rounded([P(-14, -4), P(14, -4), P(0, -24)], 0.2f), Palette.Peach, 3, shade: false);
        else
        {
            p.Flat(Ellipse(0, -4, 10, 7), Palette.Outline);
            p.Line(Curve(P(-14, -20), P(0, -12), P(14, -20)));
        }
        return p.Finish("pet");
    }

    public const int BackgroundWidth = 608, BackgroundHeight = 1080;

    /// <summary>A background filling 0..width × 0..height (y up).</summary>
    public static Piece Background(ArtParams art)
    {
        using var p = new Painter();
        const float w = BackgroundWidth, h = BackgroundHeight;
        var sky = art.C("sky", "sky");
        var ground = art.C("ground", "mint");
        p.Flat(RoundRect(0, 0, w, h, 0), sky);
        p.Flat(RoundRect(0, 0, w, 330, 0), ground);
        p.Flat(RoundRect(0, 300, w, 330, 0), Palette.Shade(ground));
        var rand = new Random(art.Str("kind", "x").GetHashCode(StringComparison.Ordinal) & 0xFFFF);
        switch (art.Str("kind", "garden"))
        {
            case "room":
                p.Shape(RoundRect(170, 560, 440, 900, 30), Palette.Sky);
                p.Line(Curve(P(305, 560), P(305, 900)));
                p.Line(Curve(P(170, 730), P(440, 730)));
                for (var x = 20f; x < w; x += 80) p.Flat(RoundRect(x, 330, x + 30, h, 0), Palette.Highlight(sky).WithAlpha(120));
                p.Shape(RoundRect(40, 330, 160, 520, 20), Palette.Lilac);
                break;
            case "garden":
                for (var i = 0; i < 14; i++)
                {
                    var x = (float)rand.NextDouble() * w; var y = 40 + (float)rand.NextDouble() * 240;
                    for (var k = 0; k < 5; k++) p.Flat(Circle(x + 14 * MathF.Cos(k * 1.256f), y + 14 * MathF.Sin(k * 1.256f), 10), i % 2 == 0 ? Palette.BlushPink : Palette.Cream);
                    p.Flat(Circle(x, y, 7), Palette.Butter);
                }
                p.Shape(Ellipse(110, 880, 90, 44), Palette.Cream);
                p.Shape(Ellipse(470, 960, 110, 50), Palette.Cream);
                break;
            case "beach":
                p.Flat(RoundRect(0, 330, w, 470, 0), Palette.Sky);
                p.Flat(RoundRect(0, 450, w, 470, 0), Palette.Cream);
                p.Shape(Circle(470, 900, 70), Palette.Butter);
                p.Shape(Star(120, 120, 40, 18), Palette.Peach);
                break;
            case "night":
                for (var i = 0; i < 40; i++) p.Flat(Star((float)rand.NextDouble() * w, 380 + (float)rand.NextDouble() * 680, 8, 3), Palette.Butter);
                using (var moon = Circle(460, 900, 70)) using (var bite = Circle(490, 920, 60)) p.Shape(Minus(moon, bite), Palette.Butter);
                break;
            case "candy":
                for (var x = 0f; x < w; x += 76) p.Flat(RoundRect(x, 330, x + 38, h, 0), Palette.Highlight(Palette.BlushPink));
                for (var i = 0; i < 4; i++)
                {
                    p.Shape(RoundRect(60 + i * 135, 330, 74 + i * 135, 520, 6), Palette.Cream);
                    p.Shape(Circle(67 + i * 135, 540, 48), i % 2 == 0 ? Palette.Rose : Palette.Mint);
                }
                break;
            case "sakura":
                p.Shape(RoundRect(60, 330, 110, 800, 20), Palette.Cocoa);
                p.Shape(Ellipse(90, 860, 180, 130), Palette.BlushPink);
                for (var i = 0; i < 30; i++) p.Flat(Heart((float)rand.NextDouble() * w, 60 + (float)rand.NextDouble() * 960, 16), Palette.Highlight(Palette.BlushPink));
                break;
            default: throw new FormatException($"unknown background '{art.Str("kind", "")}'");
        }
        return p.Finish("background");
    }
}
