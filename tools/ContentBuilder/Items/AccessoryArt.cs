/*
 * Draws the worn accessories straight in doll coordinates, y up, with x = 0 on the doll's middle
 * line. Each public method reads its colours and style from the art parameters, takes the drawing
 * surface of one slot from the canvas and adds shapes to it. Later shapes cover earlier ones, so
 * the order of calls is the stacking order inside the slot. How the slot lies against the body is
 * decided by the order in Rig.Slots.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;

namespace Blushbox.ContentBuilder.Items;

/// <summary>Hats, purses, earrings, scarves and wings.</summary>
public static class AccessoryArt
{
    /// <summary>
    /// Multiplying x by -1 or 1 mirrors the coordinates and not the canvas, so the shade stays on
    /// the lower right of both halves.
    /// </summary>
    private static readonly int[] Sides = [-1, 1];

    public static void Hat(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var p = c["skin_hat"];
        // A style without a case of its own gets the beret of the default branch.
        switch (art.Str("style", "beret"))
        {
            case "sunhat":
                // The brim goes first and the crown stands on it. Its centre at y = 770 is 32
                // below the top of the head (520 + 282 = 802), so the hat sits on the head instead
                // of touching its tip. The band then hides the seam between crown and brim.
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
                // The headband is drawn after the ears so that it crosses them near their base.
                p.Shape(Stroked(Curve(P(-270, 600), P(-200, 790), P(0, 832), P(200, 790), P(270, 600)), 28), color, 4, shade: false);
                break;
            case "cap":
                // The peak points to one side only, out to x = 330, and goes under the dome so
                // that the dome's edge closes over it.
                p.Shape(Blob(P(-40, 700), P(260, 690), P(330, 670), P(250, 650), P(0, 660)), Palette.Shade(color));
                p.Shape(Mirrored(0, P(0, 880), P(170, 850), P(250, 760), P(260, 690), P(0, 700)), color);
                // The seam and the button have to follow the dome, which would otherwise cover
                // them.
                p.Line(Curve(P(0, 880), P(10, 780), P(0, 700)));
                p.Shape(Circle(0, 884, 16), Palette.Shade(color), 4, shade: false);
                break;
            case "crown":
                // The outline has three tips, at x = -160, 0 and 160, with valleys at -80 and 80.
                p.Shape(Rounded([P(-140, 720), P(140, 720), P(160, 880), P(80, 800), P(0, 900), P(-80, 800), P(-160, 880)], 0.12f), color);
                foreach (var (x, col) in new[] { (-80f, Palette.Sky), (0f, Palette.Rose), (80f, Palette.Mint) }) p.Shape(Circle(x, 752, 14), col, 3, shade: false);
                // The balls cover the rounded tips. The middle tip is 20 higher than the outer
                // ones (900 against 880), hence the two heights.
                foreach (var x in new[] { -160f, 0f, 160f }) p.Shape(Circle(x, x == 0 ? 906 : 884, 12), Palette.Cream, 3, shade: false);
                break;
            case "beanie":
                p.Shape(Mirrored(0, P(0, 900), P(170, 870), P(262, 760), P(278, 680), P(0, 690)), color);
                // The cuff spans y = 640 to 712 and hides the lower edge of the dome, which ends
                // near 690. Its fill is already the darker tone, so shading is turned off.
                p.Shape(RoundRect(-286, 640, 286, 712, 26), Palette.Shade(color), Painter.OutlineWidth, shade: false);
                // Thirteen ribs, 40 apart from -240 to 240, each ending 8 inside the cuff's top
                // and bottom edges.
                for (var x = -240f; x <= 240; x += 40) p.Line(Curve(P(x, 648), P(x, 704)));
                p.Shape(Circle(0, 930, 46), art.C("pom", "cream"));
                break;
            case "catears":
                // Unlike the bunny style, the band goes first here and the ears stand in front of
                // it.
                p.Shape(Stroked(Curve(P(-262, 620), P(-200, 800), P(0, 838), P(200, 800), P(262, 620)), 26), color, 4, shade: false);
                foreach (var side in Sides)
                {
                    p.Shape(Rounded([P(side * 110, 800), P(side * 220, 960), P(side * 250, 740)], 0.2f), color);
                    p.Flat(Rounded([P(side * 140, 810), P(side * 214, 916), P(side * 230, 770)], 0.25f), Palette.BlushPink);
                }
                break;
            case "bucket":
                // The brim is darker than the crown and lies under it; the band is drawn over the
                // crown just above their join.
                p.Shape(Ellipse(0, 700, 330, 60), Palette.Shade(color));
                p.Shape(Mirrored(0, P(0, 910), P(170, 900), P(230, 800), P(250, 700), P(0, 690)), color);
                p.Shape(RoundRect(-240, 706, 240, 744, 12), art.C("band", "cream"), Painter.DetailWidth, shade: false);
                FaceArt.Sticker(p, "flower", 170, 760, 70, art.C("band", "cream"));
                break;
            case "tiara":
                p.Shape(Stroked(Curve(P(-230, 680), P(-120, 780), P(0, 800), P(120, 780), P(230, 680)), 30), color, 4, shade: false);
                // The tall middle point goes first and the side points overlap its foot by 10. The
                // gems come last because they sit on these shapes.
                p.Shape(Rounded([P(-80, 786), P(80, 786), P(0, 930)], 0.18f), color);
                foreach (var side in Sides) p.Shape(Rounded([P(side * 70, 770), P(side * 170, 730), P(side * 140, 850)], 0.2f), color);
                p.Shape(Star(0, 836, 28, 12), Palette.Rose, 3, shade: false);
                foreach (var side in Sides) p.Shape(Circle(side * 128, 784, 13), Palette.Butter, 3, shade: false);
                break;
            case "witch":
                p.Shape(Ellipse(0, 740, 400, 64), color);
                // The last three corners bend the tip over to the right: the cone rises to (60,
                // 1000), runs out to (170, 1080) and returns to (-40, 1010).
                p.Shape(Rounded([P(-220, 750), P(220, 750), P(60, 1000), P(170, 1080), P(-40, 1010)], 0.2f), color);
                p.Shape(RoundRect(-214, 750, 214, 800, 14), art.C("band", "butter"), Painter.DetailWidth, shade: false);
                p.Shape(Star(120, 900, 26, 11), Palette.Butter, 3, shade: false);
                break;
            default:
                // The blob is lopsided on purpose of shape: its left end is at x = -250 and its
                // right side bulges out to 300.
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
        // The same curve is stroked twice, 14 wide in the outline colour and then 7 wide in the
        // strap colour, which leaves a 3.5 border on each side. The strap peaks at y = -170, just
        // above the centre of the hand at -205, and goes first so that the bag lies over it.
        p.Stroke(Curve(P(hx - 44, -300), P(hx, -170), P(hx + 44, -300)), Palette.Outline, 14);
        p.Stroke(Curve(P(hx - 44, -300), P(hx, -170), P(hx + 44, -300)), art.C("strap", "cocoa"), 7);
        // The bags hang from the right hand, so their x values are offsets from hx. An unlisted
        // style gets the round bag of the last branch.
        var style = art.Str("style", "round");
        if (style == "heart")
            p.Shape(Heart(hx, -350, 140), color);
        else if (style == "star")
        {
            p.Shape(Star(hx, -350, 80, 40), color);
            p.Shape(Circle(hx, -350, 12), Palette.Cream, 3, shade: false);
        }
        else if (style == "bucket")
        {
            p.Shape(Rounded([P(hx - 64, -290), P(hx + 64, -290), P(hx + 54, -420), P(hx - 54, -420)], 0.2f), color);
            p.Shape(RoundRect(hx - 70, -310, hx + 70, -286, 10), Palette.Shade(color), Painter.DetailWidth, shade: false);
            FaceArt.DrawBow(p, hx, -300, 0.5f, art.C("bow", "rose"));
        }
        else if (style == "basket")
        {
            p.Shape(Rounded([P(hx - 76, -300), P(hx + 76, -300), P(hx + 60, -410), P(hx - 60, -410)], 0.2f), color);
            // Four weave lines, at y = -320, -346, -372 and -398.
            for (var y = -320f; y > -410; y -= 26) p.Line(Curve(P(hx - 66, y), P(hx + 66, y)));
            // The flowers are drawn last, 40 apart, so that they stand over the basket's upper
            // edge; the middle one is pink.
            for (var i = 0; i < 3; i++) FaceArt.Sticker(p, "flower", hx - 40 + i * 40, -296, 40, i == 1 ? Palette.BlushPink : Palette.Cream);
        }
        else if (style == "bunny")
        {
            // The ears reach down to y = -336 while the head's top is at -296, so drawing the head
            // second hides their roots.
            foreach (var side in Sides) p.Shape(Ellipse(hx + side * 30, -290, 16, 46), color);
            p.Shape(Circle(hx, -360, 64), color);
            foreach (var side in Sides) p.Flat(Circle(hx + side * 22, -350, 7), Palette.Ink);
            p.Flat(Ellipse(hx, -372, 7, 5), Palette.Rose);
        }
        else
        {
            p.Shape(RoundRect(hx - 70, -410, hx + 70, -290, 34), color);
            // The flap is a darker blob over the top of the bag, and the clasp is placed near its
            // lowest point.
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
            // This gives x = ±262, the half width of the head, and y = 376. The earrings slot
            // comes before base_head in Rig.Slots, so the head covers whatever reaches inwards.
            var x = side * (Body.EarX + 4);
            const float y = Body.EarY - 44;
            var style = art.Str("style", "hoop");
            if (style == "hoop")
            {
                using var ring = Circle(x, y - 30, 36);
                using var hole = Circle(x, y - 30, 24);
                // Cutting the 24 circle out of the 36 one leaves a ring 12 wide with an outline on
                // both edges. Minus returns a new path, so the two circles can be disposed of
                // separately.
                p.Shape(Minus(ring, hole), color, 4, shade: false);
            }
            else
            {
                // A stud at the lobe and the charm hanging from it.
                p.Stroke(Curve(P(x, y + 4), P(x, y - 30)), Palette.Outline, 5);
                p.Shape(Circle(x, y + 4, 10), Palette.Butter, 3, shade: false);
                // A style other than "hoop" is passed on as the sticker's name, so the charms on
                // offer are those that FaceArt.Sticker can draw.
                FaceArt.Sticker(p, style, x, y - 66, 64, color);
            }
        }
    }

    public static void Scarf(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "rose");
        var p = c["scarf"];
        var style = art.Str("style", "knit");
        // Each special style draws and returns; whatever is left falls through to the striped
        // scarf at the end.
        if (style == "bow")
        {
            p.Shape(RoundRect(-70, 190, 70, 222, 14), color, Painter.DetailWidth, shade: false);
            FaceArt.DrawBow(p, 0, 200, 1.3f, color);
            foreach (var side in Sides) p.Shape(Rounded([P(side * 10, 190), P(side * 40, 190), P(side * 60, 80), P(side * 30, 90)], 0.2f), color);
            return;
        }
        if (style == "fluffy")
        {
            // A fur collar: puffs round the neck, larger at the front, with a pom-pom tie.
            // From the ends inwards, so the front puff lies on top and the collar is symmetric.
            foreach (var i in new[] { 0, 8, 1, 7, 2, 6, 3, 5, 4 })
            {
                // The angle runs from 0.04 to 0.96 of a half turn. At i = 4 it is a quarter turn,
                // which puts the largest puff (radius 50) at (0, 172); the end puffs have a radius
                // of about 41 and sit near y = 228.
                var a = MathF.PI * (0.04f + 0.92f * i / 8);
                var r = 40 + 10 * MathF.Sin(a);
                p.Shape(Circle(-140 * MathF.Cos(a), 236 - 64 * MathF.Sin(a), r), color);
            }
            p.Stroke(Curve(P(-22, 110), P(0, 150), P(22, 110)), Palette.Outline, 4);
            foreach (var side in Sides) p.Shape(Circle(side * 22, 104, 20), Palette.Highlight(color), 4);
            return;
        }
        if (style == "tie")
        {
            p.Shape(Mirrored(0, P(0, 226), P(60, 226), P(40, 186), P(0, 190)), Palette.White, Painter.DetailWidth, shade: false);
            p.Shape(Rounded([P(-22, 196), P(22, 196), P(36, 20), P(0, -20), P(-36, 20)], 0.15f), color);
            // The knot comes after the blade to cover its top edge.
            p.Shape(Rounded([P(-26, 210), P(26, 210), P(20, 180), P(-20, 180)], 0.3f), Palette.Shade(color), 4, shade: false);
            for (var y = 160f; y > 20; y -= 40) p.Stroke(Curve(P(-24, y - 10), P(24, y + 10)), art.C("accent", "cream"), 7);
            return;
        }
        if (style == "kerchief")
        {
            var shape = Rounded([P(-130, 220), P(130, 220), P(0, 40)], 0.15f);
            p.Shape(shape, color);
            // The term y % 88 / 4 staggers the rows: y = 60 shifts the dots by 15, y = 104 by 4,
            // and so on in turn. The grid is larger than the cloth, and the clip trims it.
            p.Clipped(shape, () => { for (var x = -110f; x < 120; x += 44) for (var y = 60f; y < 220; y += 44) p.Flat(Circle(x + y % 88 / 4, y, 8), Palette.Cream); });
            // The dots also paint over the inner half of the outline, so it is stroked again.
            p.Stroke(shape, Palette.Outline, Painter.OutlineWidth);
            p.Shape(Circle(0, 210, 22), Palette.Shade(color), 4);
            return;
        }
        var wrap = Blob(P(-124, 210), P(-60, 262), P(60, 262), P(124, 210), P(60, 168), P(-60, 168));
        var tail = RoundRect(40, -60, 110, 200, 24);
        var accent = art.C("accent", "cream");
        // The tail goes first so that the wrap round the neck covers its upper end.
        foreach (var part in new[] { tail, wrap })
        {
            p.Shape(part, color);
            var b = part.TightBounds;
            // With y up, b.Top is the lowest y, so the 5 on either side carries the stripes past
            // both ends for the clip to trim. Stripes are 20 wide and start every 50: the tail,
            // from x = 40 to 110, gets one from 60 to 80.
            p.Clipped(part, () => { for (var x = b.Left + 20; x < b.Right; x += 50) p.Flat(RoundRect(x, b.Top - 5, x + 20, b.Bottom + 5, 0), accent); });
            p.Stroke(part, Palette.Outline, Painter.OutlineWidth);
        }
        // Five strands of fringe, 14 apart, hang from the tail's lower edge at y = -60.
        for (var x = 48f; x <= 104; x += 14) p.Stroke(Curve(P(x, -60), P(x, -86)), accent, 8);
    }

    public static void Wing(ItemCanvas c, ArtParams art)
    {
        var color = art.C("color", "lilac");
        var p = c["wing"];
        // Both wings go into one slot that lies behind the body, so their inner ends near x = ±50
        // are covered by it. An unlisted style gets the butterfly wings.
        foreach (var side in Sides)
        {
            var style = art.Str("style", "butterfly");
            if (style == "fairy")
            {
                p.Shape(Blob(P(side * 50, 120), P(side * 150, 420), P(side * 260, 460), P(side * 230, 260)), color.WithAlpha(230));
                // Highlight moves alpha towards opaque, so the transparency is set after it to
                // match the upper wing.
                p.Shape(Blob(P(side * 50, 60), P(side * 210, -10), P(side * 230, -180), P(side * 120, -120)), Palette.Highlight(color).WithAlpha(230));
                p.Line(Curve(P(side * 60, 110), P(side * 160, 300), P(side * 230, 420)));
                p.Shape(Star(side * 200, 350, 16, 7), Palette.White, 3, shade: false);
            }
            else if (style == "bat")
                p.Shape(Rounded([P(side * 50, 160), P(side * 200, 330), P(side * 380, 260), P(side * 330, 160), P(side * 360, 60), P(side * 270, 90), P(side * 230, 10), P(side * 150, 80), P(side * 60, 60)], 0.18f), color);
            else if (style == "heart")
            {
                p.Shape(Heart(side * 230, 170, 300), color);
                p.Shape(Heart(side * 230, 180, 140), Palette.Highlight(color), Painter.DetailWidth, shade: false);
            }
            else if (style == "angel")
            {
                // Each feather is 50 further out, 20 lower and smaller than the one before, and
                // overlaps it. The first has radii 90 by 150, the last 60 by 84. Alternating tones
                // keep them apart.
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

    /// <summary>
    /// Turns an open curve into the closed outline of a band of the given width, so that
    /// Painter.Shape can fill and outline it like a solid shape. The round caps lengthen the band
    /// by half its width at each end.
    /// </summary>
    private static SKPath Stroked(SKPath curve, float width)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        var result = new SKPath();
        paint.GetFillPath(curve, result);
        return result;
    }
}
