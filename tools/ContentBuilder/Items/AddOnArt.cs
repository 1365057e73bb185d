/*
 * Composes the pictures that stand apart from the doll. Pet and Background each open a Painter of
 * their own, lay shapes from back to front and finish it into a Piece, instead of drawing into the
 * slots of an item. A pet is centred on (0, 0); a background has its lower left corner there. The
 * private helpers draw props that the background kinds share or repeat. Random scatter is seeded
 * from the background's name, so a given kind keeps its layout.
 */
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
        // Selects a function that builds the part for side s (-1 or 1). For the penguin it yields
        // flippers beside the body, for the chick two tufts near the middle of the head. The cast
        // on the first arm gives the switch its type. The bunny's ears reach highest, to y = 180.
        // Unlisted kinds get the cat's ears.
        var ear = kind switch
        {
            "bunny" => (Func<int, SKPath>)(s => Ellipse(s * 38, 110, 22, 70)),
            "dog" => s => Ellipse(s * 78, 36, 30, 56),
            "bear" => s => Circle(s * 62, 78, 30),
            "chick" => s => Ellipse(s * 10, 100, 8, 24),
            "fox" => s => Rounded([P(s * 30, 60), P(s * 90, 130), P(s * 96, 40)], 0.2f),
            "hamster" => s => Circle(s * 70, 72, 24),
            "penguin" => s => Ellipse(s * 104, -40, 18, 44),
            _ => s => Rounded([P(s * 24, 62), P(s * 76, 118), P(s * 90, 40)], 0.2f),
        };
        // Body, ears, head: the head comes last and hides both the ear roots and the top of the
        // body.
        p.Shape(Ellipse(0, -70, 86, 64), color);
        foreach (var s in new[] { -1, 1 }) p.Shape(ear(s), kind == "dog" ? Palette.Shade(color) : color);
        p.Shape(Ellipse(0, 10, 100, 82), color);
        // These face patches must precede the eyes, which partly lie on them.
        if (kind is "fox" or "hamster") p.Flat(Ellipse(0, -16, 58, 38), Palette.Cream);
        if (kind == "penguin") p.Flat(Ellipse(0, -10, 70, 62), Palette.Cream);
        foreach (var s in new[] { -1, 1 })
        {
            p.Flat(Ellipse(s * 36, 20, 12, 15), Palette.Ink);
            // The glint is 4 to the left in both eyes, not mirrored, so the light comes from the
            // same side as on the shaded shapes.
            p.Flat(Circle(s * 36 - 4, 26, 4), SKColors.White);
            p.Blush(P(s * 62, -8), 18, 12, Palette.BlushPink.WithAlpha(200));
        }
        if (kind is "chick" or "penguin") p.Shape(Rounded([P(-14, -4), P(14, -4), P(0, -24)], 0.2f), Palette.Butter, 3, shade: false);
        else
        {
            // y grows upwards: the corners sit higher than the middle, so the mouth smiles.
            p.Flat(Ellipse(0, -4, 10, 7), Palette.Outline);
            p.Stroke(Curve(P(-18, -12), P(-9, -22), P(0, -14)), Palette.Outline, 4);
            p.Stroke(Curve(P(0, -14), P(9, -22), P(18, -12)), Palette.Outline, 4);
        }
        return p.Finish("pet");
    }

    /// <summary>
    /// Many props below use fixed coordinates made for this size, such as the city's last building
    /// ending at x = 608, so changing the constants does not rescale the scenes.
    /// </summary>
    public const int BackgroundWidth = 608, BackgroundHeight = 1080;

    /// <summary>
    /// A place filling 0..width × 0..height (y up), in flat colour: a wall or sky, a floor or ground
    /// band, and the props that name the place. The doll stands in the middle third.
    /// </summary>
    public static Piece Background(ArtParams art)
    {
        using var p = new Painter();
        const float w = BackgroundWidth, h = BackgroundHeight;
        var sky = art.C("sky", "sky");
        var ground = art.C("ground", "mint");
        // Most props are placed relative to this height, the line between ground and wall or sky.
        var horizon = art.F("horizon", 330);
        p.Flat(RoundRect(0, 0, w, h, 0), sky);
        p.Flat(RoundRect(0, 0, w, horizon, 0), ground);
        // A darker strip, 24 high, marks the ground's upper edge.
        p.Flat(RoundRect(0, horizon - 24, w, horizon, 0), Palette.Shade(ground));
        var kind = art.Str("kind", "garden");
        // The hash is computed here because string.GetHashCode differs between runs in .NET. The
        // mask keeps the low 16 bits, which makes the seed non-negative.
        var rand = new Random(kind.Aggregate(17, (a, ch) => a * 31 + ch) & 0xFFFF);
        // Each call advances the one sequence, so adding, removing or reordering calls inside a
        // kind moves everything drawn from it afterwards.
        float R(float lo, float hi) => lo + (float)rand.NextDouble() * (hi - lo);
        switch (kind)
        {
            case "bedroom":
                for (var x = 20f; x < w; x += 80) p.Flat(RoundRect(x, horizon, x + 30, h, 0), Palette.Highlight(sky));
                Window(p, 160, 620, 290, 300, Palette.Sky);
                // Starting at x = -20 pushes the left edge and its outline out of the picture, so
                // the furniture looks cut off by the border.
                p.Shape(RoundRect(-20, horizon - 10, 150, horizon + 140, 24), Palette.Lilac);
                p.Shape(RoundRect(-20, horizon + 120, 140, horizon + 170, 20), Palette.Cream);
                p.Shape(RoundRect(470, horizon - 20, 600, horizon + 150, 14), Palette.Peach);
                p.Shape(Ellipse(535, horizon + 200, 50, 60), Palette.Butter);
                p.Shape(RoundRect(525, horizon + 150, 545, horizon + 150 + 20, 4), Palette.Cocoa);
                p.Shape(Ellipse(300, 120, 200, 50), Palette.Highlight(ground));
                break;
            case "garden":
                // Petals reach 24 from a flower's centre, so the limit of horizon - 60 keeps them
                // at least 12 below the darker strip.
                for (var i = 0; i < 16; i++) FlowerAt(p, R(20, w - 20), R(40, horizon - 60), i % 2 == 0 ? Palette.BlushPink : Palette.Cream);
                for (var x = 0f; x < w; x += 60) p.Shape(RoundRect(x + 6, horizon, x + 40, horizon + 130, 14), Palette.Cream, 4, shade: false);
                // The rail follows the posts so that it runs in front of them.
                p.Shape(RoundRect(0, horizon + 80, w, horizon + 104, 8), Palette.Cream, 4, shade: false);
                Cloud(p, 110, 880, 90); Cloud(p, 470, 960, 110);
                p.Shape(Circle(520, 760, 56), Palette.Butter);
                break;
            case "beach":
                p.Flat(RoundRect(0, horizon, w, horizon + 150, 0), Palette.Sky);
                // Eight ellipses, 80 wide at steps of 76, overlap by 4 and form an unbroken crest
                // along the top of the water.
                for (var x = 0f; x < w; x += 76) p.Flat(Ellipse(x + 38, horizon + 150, 40, 14), Palette.Cream);
                p.Shape(Circle(470, 900, 70), Palette.Butter);
                p.Shape(Star(110, 120, 40, 18), Palette.Peach);
                p.Shape(Ellipse(500, 90, 60, 30), Palette.Rose);
                p.Shape(Capsule(P(80, 200), P(130, 620), 10, 8), Palette.Cocoa);
                // Four leaves fan out around the top of the trunk. At 150 degrees the leaf's
                // centre is about (69, 645). They come after the trunk and cover its end.
                foreach (var a in new[] { 150f, 110f, 70f, 30f })
                {
                    var r = a * MathF.PI / 180;
                    p.Shape(Ellipse(130 + 70 * MathF.Cos(r), 630 + 30 * MathF.Sin(r), 80, 22), Palette.Mint);
                }
                Cloud(p, 300, 960, 80);
                break;
            case "stage":
                // This covers the whole area above the horizon, so the sky colour does not show in
                // this kind.
                p.Flat(RoundRect(0, horizon, w, h, 0), Palette.Lavender);
                foreach (var x in new[] { 0f, w })
                {
                    // dir points into the picture from either edge, so one set of offsets draws
                    // both curtains.
                    var dir = x == 0 ? 1 : -1;
                    p.Shape(Blob(P(x, h), P(x + dir * 170, h), P(x + dir * 120, 700), P(x + dir * 90, horizon + 20), P(x, horizon)), Palette.Rose);
                    p.Line(Curve(P(x + dir * 60, h), P(x + dir * 50, horizon + 60)));
                }
                // The valance overruns the picture by 10 at the sides and top, which leaves only
                // its lower edge outlined in view; the circles are centred on that edge.
                p.Shape(RoundRect(-10, h - 90, w + 10, h + 10, 0), Palette.Rose);
                for (var x = 30f; x < w; x += 70) p.Shape(Circle(x, h - 90, 22), Palette.Butter, 4, shade: false);
                p.Flat(Ellipse(w / 2, horizon - 40, 260, 60), Palette.Highlight(ground));
                for (var i = 0; i < 6; i++) p.Shape(Star(160 + i * 58, 860 - (i % 2) * 40, 18, 8), Palette.Butter, 4, shade: false);
                break;
            case "cafe":
                for (var y = horizon; y < h; y += 70) p.Flat(RoundRect(0, y, w, y + 8, 0), Palette.Shade(sky));
                Window(p, 300, 640, 300, 260, Palette.Sky);
                for (var x = 0f; x < w; x += 60)
                    p.Shape(Blob(P(x, 1000), P(x + 60, 1000), P(x + 30, 940)), (int)(x / 60) % 2 == 0 ? Palette.Rose : Palette.Cream, 4, shade: false);
                p.Shape(RoundRect(-10, 990, w + 10, 1010, 0), Palette.Cocoa, 4, shade: false);
                p.Shape(Ellipse(90, horizon + 120, 80, 16), Palette.Cream);
                p.Shape(RoundRect(82, horizon - 20, 98, horizon + 110, 6), Palette.Cocoa);
                p.Shape(RoundRect(70, horizon + 124, 110, horizon + 170, 10), Palette.White);
                p.Shape(RoundRect(480, horizon + 20, 580, horizon + 200, 16), Palette.Cream);
                p.Shape(Circle(530, horizon + 240, 40), Palette.BlushPink);
                p.Shape(Star(530, horizon + 250, 14, 6), Palette.Butter, 3, shade: false);
                break;
            case "city":
                for (var i = 0; i < 30; i++) p.Flat(Star(R(0, w), R(700, h - 20), 7, 3), Palette.Butter);
                // Subtracting a smaller circle, shifted 25 right and 18 up, leaves a crescent that
                // is thickest on the lower left.
                using (var moon = Circle(480, 960, 60)) using (var bite = Circle(505, 978, 52)) p.Shape(Minus(moon, bite), Palette.Butter);
                // Left edge, right edge and top of each building. Neighbours overlap by 10, so no
                // sky shows between them, and the later one stands in front.
                var xs = new[] { (0f, 120f, 640f), (110f, 230f, 780f), (220f, 330f, 560f), (320f, 460f, 860f), (450f, 608f, 700f) };
                foreach (var (l, r, t) in xs)
                {
                    p.Shape(RoundRect(l, horizon - 20, r, t, 10), Palette.Mix(Palette.Lavender, Palette.Ink, 0.35f));
                    // Windows go from the top down and stop above horizon + 30. With the horizon
                    // at 330 the first building gets rows at y = 590, 530, 470 and 410 with two
                    // windows each. About 60% of the windows are lit in butter.
                    for (var y = t - 50; y > horizon + 30; y -= 60)
                        for (var x = l + 22; x < r - 30; x += 40) p.Flat(RoundRect(x, y, x + 20, y + 28, 4), rand.NextDouble() < 0.6 ? Palette.Butter : Palette.Lilac);
                }
                break;
            case "night":
                for (var i = 0; i < 40; i++) p.Flat(Star(R(0, w), R(horizon + 50, h), 8, 3), Palette.Butter);
                using (var moon = Circle(460, 900, 70)) using (var bite = Circle(490, 920, 60)) p.Shape(Minus(moon, bite), Palette.Butter);
                // Position and scale of each tree. The crown starts at 160 s and the trunk ends at
                // 180 s, so the crown hides the trunk's top.
                foreach (var (x, s) in new[] { (80f, 1f), (520f, 0.8f) })
                {
                    p.Shape(RoundRect(x - 12 * s, horizon - 10, x + 12 * s, horizon + 180 * s, 6), Palette.Cocoa);
                    p.Shape(Blob(P(x, horizon + 420 * s), P(x + 90 * s, horizon + 160 * s), P(x - 90 * s, horizon + 160 * s)), Palette.Mix(Palette.Mint, Palette.Ink, 0.3f));
                }
                break;
            case "candy":
                for (var x = 0f; x < w; x += 76) p.Flat(RoundRect(x, horizon, x + 38, h, 0), Palette.Highlight(Palette.BlushPink));
                for (var i = 0; i < 4; i++)
                {
                    // Only the foot of the stick follows the horizon; its top and the sweet at y =
                    // 540 are fixed, so the horizon has to stay below 520. The disc's centre, 67,
                    // is the middle of the stick from 60 to 74.
                    p.Shape(RoundRect(60 + i * 135, horizon, 74 + i * 135, 520, 6), Palette.Cream);
                    p.Shape(Circle(67 + i * 135, 540, 48), i % 2 == 0 ? Palette.Rose : Palette.Mint);
                    p.Stroke(Curve(P(40 + i * 135, 540), P(67 + i * 135, 566), P(94 + i * 135, 540)), Palette.White, 6);
                }
                Cloud(p, 150, 920, 90); Cloud(p, 460, 860, 70);
                break;
            case "sakura":
                p.Shape(RoundRect(60, horizon, 110, 800, 20), Palette.Cocoa);
                // Union gives the clump a single outline; separate circles would show their arcs
                // inside it.
                p.Shape(Union(Circle(40, 860, 120), Circle(170, 900, 110), Circle(90, 980, 100)), Palette.BlushPink);
                p.Shape(RoundRect(500, horizon, 540, 760, 16), Palette.Cocoa);
                p.Shape(Union(Circle(470, 820, 100), Circle(580, 860, 90)), Palette.BlushPink);
                // The petals come last and range from y = 60 to 1020, so they fall in front of the
                // trees and over the ground.
                for (var i = 0; i < 30; i++) p.Flat(Heart(R(0, w), R(60, 1020), 16), Palette.Highlight(Palette.BlushPink));
                break;
            case "snow":
                for (var i = 0; i < 40; i++) p.Flat(Circle(R(0, w), R(horizon, h), R(4, 9)), Palette.White);
                foreach (var (x, s) in new[] { (90f, 1f), (520f, 0.85f) })
                {
                    p.Shape(RoundRect(x - 10, horizon - 10, x + 10, horizon + 40, 4), Palette.Cocoa);
                    // For s = 1 the tiers span 220 to 320, 130 to 240 and 40 to 160 above the
                    // horizon, so each later tier overlaps the one before it. The trunk is not
                    // scaled and ends at 40.
                    for (var k = 0; k < 3; k++)
                        p.Shape(Rounded([P(x, horizon + (320 - k * 80) * s), P(x + (110 - k * 20) * s, horizon + (40 + 90 * (2 - k)) * s), P(x - (110 - k * 20) * s, horizon + (40 + 90 * (2 - k)) * s)], 0.2f), Palette.Mint);
                }
                p.Shape(Circle(480, 120, 60), Palette.White);
                p.Shape(Circle(480, 210, 44), Palette.White);
                p.Shape(Rounded([P(480, 214), P(520, 206), P(480, 198)], 0.2f), Palette.Peach, 3, shade: false);
                break;
            case "classroom":
                p.Shape(RoundRect(90, 580, 520, 900, 16), Palette.Mix(Palette.Mint, Palette.Ink, 0.45f));
                p.Shape(RoundRect(80, 570, 530, 586, 6), Palette.Cocoa);
                p.Stroke(Curve(P(140, 820), P(220, 860), P(300, 800)), Palette.White, 6);
                p.Shape(Star(420, 800, 34, 15), Palette.Butter, 4, shade: false);
                p.Shape(Heart(200, 680, 50), Palette.BlushPink, 4, shade: false);
                p.Shape(RoundRect(-10, horizon - 20, 130, horizon + 130, 10), Palette.Peach);
                p.Shape(RoundRect(480, horizon - 20, 620, horizon + 130, 10), Palette.Peach);
                p.Shape(Circle(540, 1000, 40), Palette.White);
                // The longer hand points up and the shorter one right, which reads three o'clock.
                p.Line(Curve(P(540, 1000), P(540, 1024)));
                p.Line(Curve(P(540, 1000), P(556, 1000)));
                break;
            case "ocean":
                for (var i = 0; i < 14; i++) p.Shape(Circle(R(0, w), R(horizon + 40, h), R(8, 18)), Palette.Highlight(sky), 3, shade: false);
                foreach (var x in new[] { 60f, 130f, 500f })
                    p.Shape(Blob(P(x, horizon - 10), P(x + 30, horizon + 120), P(x - 10, horizon + 240), P(x + 20, horizon + 330), P(x - 20, horizon + 200), P(x - 20, horizon)), Palette.Mint);
                p.Shape(Star(420, 140, 40, 18), Palette.Rose);
                p.Shape(Union(Ellipse(200, 120, 50, 30), Ellipse(250, 150, 24, 20)), Palette.Peach);
                Fish(p, 460, 820, Palette.Butter); Fish(p, 140, 700, Palette.BlushPink);
                break;
            case "ballroom":
                for (var x = 30f; x < w; x += 140) p.Shape(RoundRect(x, horizon, x + 60, h, 10), Palette.Cream, 4, shade: false);
                p.Shape(RoundRect(-10, horizon - 10, w + 10, horizon + 30, 0), Palette.Cream);
                for (var x = 0f; x < w; x += 80)
                    for (var y = 0f; y < horizon - 30; y += 80) p.Flat(RoundRect(x + ((int)(y / 80) % 2) * 40, y, x + ((int)(y / 80) % 2) * 40 + 40, y + 40, 0), Palette.Highlight(ground));
                p.Shape(Ellipse(w / 2, 1000, 90, 30), Palette.Butter);
                // The beads hang in an arch: the middle one is at y = 950 and the outer ones at
                // 934.
                for (var i = -2; i <= 2; i++) p.Shape(Circle(w / 2 + i * 36, 950 - MathF.Abs(i) * 8, 12), Palette.Sky, 3, shade: false);
                break;
            // An unknown background stops with an exception, whereas an unknown pet kind is drawn
            // as a cat.
            default: throw new FormatException($"unknown background '{kind}'");
        }
        // Props may reach past the place's edges; the picture is the place itself, so its middle is the place's.
        return p.Finish("background") with { Bounds = SKRect.Create(0, 0, w, h) };
    }

    private static void Window(Painter p, float left, float bottom, float width, float height, SKColor glass)
    {
        p.Shape(RoundRect(left, bottom, left + width, bottom + height, 30), glass);
        p.Line(Curve(P(left + width / 2, bottom), P(left + width / 2, bottom + height)));
        p.Line(Curve(P(left, bottom + height / 2), P(left + width, bottom + height / 2)));
        // The curtains go over the glass and bars. Each covers the window's top corner by 50 and
        // narrows outwards: for a width of 290 it runs from 95 to 175 off centre at the top and
        // from 155 to 185 at the bottom.
        foreach (var side in new[] { -1, 1 })
            p.Shape(Rounded([P(left + width / 2 + side * (width / 2 + 30), bottom + height + 20), P(left + width / 2 + side * (width / 2 - 50), bottom + height + 20),
                P(left + width / 2 + side * (width / 2 + 10), bottom - 20), P(left + width / 2 + side * (width / 2 + 40), bottom - 20)], 0.2f), Palette.BlushPink);
    }

    /// <summary>
    /// A flat ellipse and two puffs of different size are merged so that one outline runs round the
    /// cloud. It reaches from y - 0.45 r to y + 0.75 r.
    /// </summary>
    private static void Cloud(Painter p, float x, float y, float r) =>
        p.Shape(Union(Ellipse(x, y, r, r * 0.45f), Circle(x - r * 0.3f, y + r * 0.25f, r * 0.4f), Circle(x + r * 0.25f, y + r * 0.3f, r * 0.45f)), Palette.White);

    private static void FlowerAt(Painter p, float x, float y, SKColor petal)
    {
        // 1.256 radians is about 72 degrees, a fifth of a turn, so the five petals close the ring.
        for (var k = 0; k < 5; k++) p.Flat(Circle(x + 14 * MathF.Cos(k * 1.256f), y + 14 * MathF.Sin(k * 1.256f), 10), petal);
        p.Flat(Circle(x, y, 7), Palette.Butter);
    }

    private static void Fish(Painter p, float x, float y, SKColor c)
    {
        // The fish faces left. The tail starts at x + 36, inside the body's edge at x + 46, so the
        // union joins them into one shape.
        p.Shape(Union(Ellipse(x, y, 46, 30), Rounded([P(x + 36, y), P(x + 80, y + 30), P(x + 80, y - 30)], 0.2f)), c);
        p.Flat(Circle(x - 22, y + 6, 6), Palette.Ink);
    }
}
