/*
 * Paints a doll's hair in separate layers, each on its own canvas slot: a back piece, locks on one
 * side, both or neither, and a front cap with the face cut out of it. Draw reads the three style
 * names and passes each to the method for its layer. Unknown back and front names give the default
 * shape, and an unknown locks name draws none. The hair uses one shared grey, while ties have a
 * fixed colour. Coordinates have x = 0 on the centre line and y growing upwards.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Hair styles: a back piece, optional side locks and a front cap, all greyscale for tinting.</summary>
public static class HairArt
{
    private static readonly SKColor Grey = Palette.TintBase;

    public static void Draw(ItemCanvas c, ArtParams art)
    {
        Back(c["skin_hair_b"], art.Str("back", "bob"));
        var locks = art.Str("locks", "none");
        // "left" appears only in this test and "pony" only in the next, so each gives a single
        // lock on its own side. The other three names pass both tests and give a pair.
        if (locks is "twin" or "braids" or "buns" or "left") Lock(c["skin_hair_b_l"], -1, locks);
        if (locks is "twin" or "braids" or "buns" or "pony") Lock(c["skin_hair_b_r"], 1, locks);
        Front(c["skin_hair_f"], art.Str("front", "straight"));
    }

    private static void Back(Painter p, string style)
    {
        SKPath shape = style switch
        {
            "long" => Mirrored(0, P(0, 838), P(215, 792), P(306, 640), P(322, 450), P(330, 200), P(318, 10), P(250, -70), P(120, -40), P(0, -30)),
            "wavy" => Mirrored(0, P(0, 838), P(220, 790), P(310, 640), P(330, 450), P(305, 330), P(345, 200), P(310, 80), P(340, -20), P(250, -90), P(120, -50), P(0, -40)),
            "curly" => Polar(0, 520, 360, 330, 18, 26),
            "pixie" => Mirrored(0, P(0, 832), P(205, 792), P(288, 640), P(292, 480), P(252, 400), P(0, 430)),
            "bun" => Union(Mirrored(0, P(0, 834), P(210, 790), P(298, 640), P(306, 470), P(270, 360), P(0, 380)), Circle(0, 880, 92)),
            "hime" => Mirrored(0, P(0, 838), P(218, 792), P(306, 640), P(312, 300), P(312, -120), P(0, -120)),
            _ => Mirrored(0, P(0, 836), P(212, 792), P(302, 640), P(320, 470), P(304, 320), P(232, 282), P(0, 300)),
        };
        p.Shape(shape, Grey);
        if (style == "bun")
        {
            // Strands wound round the bun and a tie at its base, so it reads as hair, not a pom-pom.
            p.Line(Curve(P(-60, 900), P(0, 870), P(60, 900)));
            p.Line(Curve(P(-50, 930), P(10, 956), P(56, 920)));
            p.Shape(RoundRect(-72, 836, 72, 860, 12), Palette.Get("FFB7CF"), Painter.DetailWidth, shade: false);
        }
        // Only these styles hang low enough for strands that run down to y = 0. The default
        // outline ends near 282 and the pixie near 400, so the lines would hang below the hair.
        if (style is "long" or "hime" or "wavy")
            foreach (var x in new[] { -250f, 250f })
                p.Line(Curve(P(x, 420), P(x * 1.08f, 200), P(x, 0)));
    }

    private static void Lock(Painter p, int side, string style)
    {
        var top = P(side * 250, 600);
        switch (style)
        {
            case "buns":
                p.Shape(Circle(side * 205, 790, 80), Grey);
                p.Line(Curve(P(side * 160, 820), P(side * 205, 790), P(side * 250, 820)));
                break;
            case "braids":
                for (var i = 0; i < 6; i++)
                    p.Shape(Ellipse(side * (282 + i * 4), 470 - i * 78, 44 - i * 2, 50), Grey);
                p.Shape(Circle(side * 306, 0, 24), Palette.Get("FFB7CF"), Painter.DetailWidth);
                break;
            default:
                // This is the y of the tip, not a distance. Twin tails end at -40 and so hang
                // lower than a single lock, which ends at 60.
                var length = style == "twin" ? -40f : 60f;
                var x = side * (style == "pony" || style == "left" ? 330 : 320);
                p.Shape(Blob(top, P(x + side * 40, 440), P(x + side * 20, 200), P(x, length), P(x - side * 60, 160), P(side * 262, 420)), Grey);
                p.Line(Curve(P(side * 280, 520), P(x + side * 5, 300), P(x - side * 10, length + 60)));
                p.Shape(Ellipse(side * 262, 600, 30, 24), Palette.Get("FFB7CF"), Painter.DetailWidth);
                break;
        }
    }

    private static void Front(Painter p, string style)
    {
        // Lists the fringe from left to right. It becomes the top edge of the face opening, so
        // higher points mean less hair over the forehead.
        SKPoint[] edge = style switch
        {
            "side" => [P(-246, 640), P(-120, 660), P(0, 620), P(120, 585), P(246, 540)],
            "curtain" => [P(-246, 540), P(-150, 600), P(-40, 700), P(0, 735), P(40, 700), P(150, 600), P(246, 540)],
            "middle" => [P(-246, 520), P(-120, 640), P(0, 760), P(120, 640), P(246, 520)],
            "swoop" => [P(-246, 700), P(-100, 690), P(60, 640), P(180, 580), P(246, 500)],
            "wavy" => [P(-246, 560), P(-180, 610), P(-120, 585), P(-60, 625), P(0, 600), P(60, 625), P(120, 585), P(180, 610), P(246, 560)],
            _ => [P(-246, 575), P(-180, 600), P(-120, 590), P(-60, 605), P(0, 595), P(60, 605), P(120, 590), P(180, 600), P(246, 575)],
        };
        // Closes the fringe into a window going down to y = 100. The cap ends at 540 - 302 = 238,
        // so the cut opens its bottom and leaves only narrow strips beside the face.
        var window = new List<SKPoint>(edge) { P(250, 300), P(250, 100), P(-250, 100), P(-250, 300) };
        using var cap = Ellipse(0, 540, 290, 302);
        using var face = Rounded([.. window], 0.22f);
        var hair = Minus(cap, face);
        p.Shape(hair, Grey);
        // Strands from the crown towards the fringe, and a shine band.
        for (var i = 1; i < edge.Length - 1; i += 2)
            p.Line(Curve(P(edge[i].X * 0.35f, 790), P(edge[i].X * 0.8f, (790 + edge[i].Y) / 2 + 10), P(edge[i].X, edge[i].Y + 14)));
        p.Clipped(hair, () => p.Stroke(Curve(P(-190, 700), P(-90, 760), P(40, 770)), SKColors.White, 16));
    }

    /// <summary>A round puffy outline with bumps, for curly hair.</summary>
    private static SKPath Polar(float cx, float cy, float rx, float ry, int bumps, float depth)
    {
        var pts = new SKPoint[bumps * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            var a = i * MathF.PI / bumps;
            // Even points lie on the full ellipse and odd ones are pulled in, here by the factor 1
            // - 26 / 360, about 0.93. With 18 bumps that makes 36 points, 10 degrees apart.
            var k = i % 2 == 0 ? 1f : 1f - depth / rx;
            // Points below the centre are stretched 1.7 times, so the curls hang down to about y =
            // -32 while the top stays near 845.
            pts[i] = P(cx + rx * k * MathF.Cos(a), cy + ry * k * MathF.Sin(a) * (MathF.Sin(a) < 0 ? 1.7f : 1f));
        }
        return Blob(pts);
    }
}
