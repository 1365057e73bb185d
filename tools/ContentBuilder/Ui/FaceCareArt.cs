/*
 * Describes the face-care and makeup sprites as UiSprite entries, each pairing an output path and
 * pixel size with a drawing action. All yields them in a fixed order, and nothing is painted until
 * a sprite is rendered or drawn. Layers go through FaceLayer, which records them with a Painter in
 * y-up doll coordinates and flips them onto the y-down canvas; the tools and smaller pieces draw
 * straight in canvas pixels. Irregular shapes come from Random objects with fixed seeds created
 * inside the drawing method, so a sprite repeats the same sequence on each render and shares no
 * generator with another.
 */
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Drawing;
using Blushbox.ContentBuilder.Items;
using SkiaSharp;
using static Blushbox.ContentBuilder.Drawing.Geo;
using static Blushbox.ContentBuilder.Ui.UiDraw;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>
/// The face-care tools and layers and the cheek brush. Layers that lie on the face share one frame
/// in doll coordinates (<see cref="FaceFrame"/>) so the game places them all at one point.
/// </summary>
public static class FaceCareArt
{
    /// <summary>Doll-space frame of the face layers: x −320…320, y 180…900 (centre 0, 540).</summary>
    public static readonly SKRect FaceFrame = new(-320, 180, 320, 900);

    /// <summary>
    /// Read here by MassageHand; index 1 means the palette must hold at least two skin tones.
    /// </summary>
    public static readonly SKColor Skin = Palette.SkinTones[1];
    private static readonly SKColor Metal = SKColor.Parse("DCE3EE");

    /// <summary>
    /// A lazy iterator: callers that need the sprites more than once should keep a list, since
    /// enumerating again builds new UiSprite objects. UiArt looks up several of these paths by
    /// exact text, so renaming one here needs the same change there.
    /// </summary>
    public static IEnumerable<UiSprite> All()
    {
        yield return FaceLayer("FaceCare/dirt", Dirt);
        yield return FaceLayer("FaceCare/messy_hair", MessyHair);
        yield return FaceLayer("FaceCare/face_mask", FaceMask);
        yield return FaceLayer("Makeup/blush_surface", p =>
        {
            // The sign mirrors one cheek onto the other, at −CheekX and +CheekX, so both patches
            // keep the same size and colour.
            foreach (var side in new[] { -1, 1 })
                p.Blush(P(side * Body.CheekX, Body.CheekY), 96, 66, Palette.Mix(Palette.BlushPink, Palette.Rose, 0.35f).WithAlpha(235));
        });
        yield return new UiSprite("Makeup/brush_stamp", 512, 512, c =>
        {
            // Opacity falls from 255 through 215 and 100 to 0 at 0.96 of the radius, about 246 of
            // 256 pixels. The stamp is therefore fully transparent before the circle ends, and
            // repeated stamps show no hard rim.
            using var shader = SKShader.CreateRadialGradient(new SKPoint(256, 256), 256,
                [SKColors.White, SKColors.White.WithAlpha(215), SKColors.White.WithAlpha(100), SKColors.White.WithAlpha(0)],
                [0f, 0.35f, 0.7f, 0.96f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawCircle(256, 256, 256, paint);
        });

        // tipY is measured in pixels down from the top, while the pivot is a fraction up from the
        // bottom. For the needle, 1 − 324/330 gives about 0.018, just above the lower edge. Moving
        // a tip in its drawing method means changing tipY here as well.
        yield return Tool("FaceCare/needle", 110, 330, Needle, tipY: 324);
        yield return Tool("FaceCare/cleanser", 180, 370, Cleanser, tipY: 364);
        yield return Tool("Makeup/brush", 130, 410, Brush, tipY: 402);
        yield return new UiSprite("FaceCare/sponge", 250, 180, Sponge);
        yield return new UiSprite("FaceCare/pimple", 60, 60, Pimple);
        yield return new UiSprite("FaceCare/pimple_circle", 150, 150, c => Marker(c, Palette.Rose));
        yield return new UiSprite("FaceCare/pimple_burst", 200, 200, Burst);
        yield return new UiSprite("FaceCare/marker_circle", 150, 150, c => Marker(c, Palette.Mint));
        yield return new UiSprite("FaceCare/cream_dab", 170, 140, CreamDab);
        for (var i = 0; i < 3; i++)
        {
            // The loop variable is shared by all three lambdas, which run after the loop has moved
            // on. Without this copy, sprites drawn from a finished list would each see 3 and come
            // out with the same shape.
            var k = i;
            yield return new UiSprite($"FaceCare/cream_{i + 1:00}", 220, 140, c => CreamSmear(c, k));
        }
        yield return new UiSprite("FaceCare/hand_l", 230, 280, c => MassageHand(c, mirror: false));
        yield return new UiSprite("FaceCare/hand_r", 230, 280, c => MassageHand(c, mirror: true));
        // The pivot lands at x 0.36 × 180 ≈ 65 and 0.03 × 220 ≈ 7 pixels below the top, which is
        // the fingertip drawn by HintHand.
        yield return new UiSprite("FaceCare/hint_hand", 180, 220, HintHand) { Pivot = (0.36f, 0.97f) };
        // The first and third border values lie across the width, the second and fourth across the
        // height. Here 160 − 56 leaves 104 columns to stretch and 56 − 54 leaves 2 rows, so the
        // rounded ends keep their shape when the bar grows longer.
        yield return new UiSprite("FaceCare/bar_frame", 160, 56, c => Widgets.Track(c, SKRect.Create(4, 4, 152, 48))) { Border = [28, 27, 28, 27] };
        yield return new UiSprite("FaceCare/bar_fill", 140, 36, c => Widgets.FillBar(c, SKRect.Create(0, 0, 140, 36), Palette.Mint)) { Border = [26, 17, 26, 17] };
    }

    /// <summary>A tool whose pivot is its working tip at the bottom centre, so it lands under the finger.</summary>
    private static UiSprite Tool(string path, int w, int h, Action<SKCanvas, float, float> draw, float tipY) =>
        new(path, w, h, c => draw(c, w, h)) { Pivot = (0.5f, 1 - tipY / h) };

    /// <summary>
    /// The size is taken from FaceFrame, so changing the frame resizes all the face layers together
    /// and moves their common origin.
    /// </summary>
    private static UiSprite FaceLayer(string path, Action<Painter> draw) =>
        new(path, (int)FaceFrame.Width, (int)FaceFrame.Height, c =>
        {
            using var painter = new Painter();
            draw(painter);
            var piece = painter.Finish("face");
            // Together the two transforms send doll point (x, y) to pixel (x + 320, 900 − y): the
            // frame's centre (0, 540) lands on (320, 360) and its top edge, y 900, on row 0. The
            // translation must come before the flip, because the later call acts on the drawing
            // first.
            c.Translate(-FaceFrame.Left, FaceFrame.Bottom);
            c.Scale(1, -1);
            c.DrawPicture(piece.Picture);
        });

    private static void Dirt(Painter p)
    {
        using var head = BaseArt.HeadShape();
        // The seed fixes the pattern, but so does the order of the calls below: adding, removing
        // or moving one rand call changes every value drawn after it.
        var rand = new Random(5);
        var mud = Palette.Mix(Palette.Cocoa, Palette.Peach, 0.25f);
        // Patches are scattered wider than the face and cut to the head shape, so mud can run up
        // to the edge without spilling over it.
        p.Clipped(head, () =>
        {
            p.Flat(Ellipse(0, 470, 250, 250), mud.WithAlpha(70));
            for (var i = 0; i < 14; i++)
            {
                var cx = rand.Next(-210, 210);
                var cy = rand.Next(270, 700);
                var r = rand.Next(40, 90);
                // Seven points at equal angles, each pulled in to between 0.7 and 1.0 of r and
                // flattened to 0.8 in height, give an uneven blob. ToArray draws the seven random
                // radii once, before the opacity below is drawn.
                var pts = Enumerable.Range(0, 7).Select(k =>
                {
                    var a = k * MathF.Tau / 7;
                    var rr = r * (0.7f + 0.3f * (float)rand.NextDouble());
                    return P(cx + rr * MathF.Cos(a), cy + rr * 0.8f * MathF.Sin(a));
                }).ToArray();
                p.Flat(Blob(pts), mud.WithAlpha((byte)rand.Next(110, 170)));
            }
            for (var i = 0; i < 40; i++)
                p.Flat(Circle(rand.Next(-230, 230), rand.Next(260, 720), rand.Next(5, 12)), Palette.Cocoa.WithAlpha(170));
        });
    }

    private static void MessyHair(Painter p)
    {
        var rand = new Random(9);
        var hair = Palette.Mix(Palette.Cocoa, Palette.Ink, 0.2f);
        for (var i = 0; i < 16; i++)
        {
            // Loose loops along the crown and the sides of the head.
            var a = MathF.PI * (0.08f + 0.84f * i / 15f);
            var at = P(280 * MathF.Cos(a), 520 + 300 * MathF.Sin(a));
            var pts = new List<SKPoint>();
            for (var k = 0; k < 5; k++)
            {
                // Steps of 1.6 radians, about 92°, take five points roughly once round a circle of
                // radius 38, with up to 1 radian of jitter. The k × 6 term pushes each point
                // further from the head, up to 24 units, so the loop opens instead of closing on
                // itself.
                var t = k * 1.6f + (float)rand.NextDouble();
                pts.Add(P(at.X + 38 * MathF.Cos(t) + k * 6 * MathF.Cos(a), at.Y + 38 * MathF.Sin(t) + k * 6 * MathF.Sin(a)));
            }
            var curl = Curve([.. pts]);
            // The wide dark stroke goes first and the narrow one over it, which leaves a 3-unit
            // outline on both sides of the strand.
            p.Stroke(curl, Palette.Outline, 13);
            p.Stroke(curl, hair, 7);
        }
    }

    private static void FaceMask(Painter p)
    {
        var clay = Palette.Mix(Palette.Mint, Palette.White, 0.15f);
        // Only one half is listed, from the forehead at (0, 720) round the cheek to the chin at
        // (0, 228); Mirrored supplies the other about x 0. Keep the first and last points on that
        // axis so the halves meet.
        using var face = Mirrored(0, P(0, 720), P(150, 700), P(228, 600), P(238, 440), P(200, 300), P(110, 240), P(0, 228));
        using var eyes = Union(Ellipse(-Body.EyeX, Body.EyeY + 6, 74, 80), Ellipse(Body.EyeX, Body.EyeY + 6, 74, 80));
        using var mouth = Ellipse(0, Body.MouthY, 52, 30);
        using var holes = Union(eyes, mouth);
        // The openings are cut out of the path itself, so they stay transparent and the speckles
        // clipped to the mask below cannot cover the eyes or mouth.
        using var mask = Minus(face, holes);
        p.Shape(mask, clay, Painter.DetailWidth, shade: false);
        var rand = new Random(3);
        p.Clipped(mask, () =>
        {
            for (var i = 0; i < 26; i++)
                p.Flat(Circle(rand.Next(-220, 220), rand.Next(240, 710), rand.Next(6, 14)), Palette.Shade(clay));
        });
    }

    private static void Needle(SKCanvas c, float w, float h)
    {
        var cx = w / 2;
        // Built from the point upwards: the ferrule hides the blunt top of the shaft and the
        // handle then covers the top of the ferrule, so this drawing order matters.
        using var shaft = Geo.Polygon(new(cx - 9, 210), new(cx + 9, 210), new(cx + 2, h - 8), new(cx - 2, h - 8));
        Shape(c, shaft, Metal, 0, 5);
        using var ferrule = Box(cx - 22, 188, 44, 34, 10);
        Shape(c, ferrule, Palette.Butter, 6);
        using var handle = Box(cx - 34, 8, 68, 190, 34);
        Shape(c, handle, Palette.Rose, 12);
        using var heart = Geo.Heart(cx, 96, 34);
        // The matrix maps y to 192 − y, turning the heart upside down about y 96, the centre it
        // was built on, so it stays in place. If the centre moves, 192 must become twice the new
        // value.
        heart.Transform(new SKMatrix(1, 0, 0, 0, -1, 192, 0, 0, 1));
        Shape(c, heart, Palette.White, 0, 4);
    }

    private static void Cleanser(SKCanvas c, float w, float h)
    {
        var cx = w / 2;
        using var nozzle = Geo.Polygon(new(cx - 14, 300), new(cx + 14, 300), new(cx + 7, h - 8), new(cx - 7, h - 8));
        Shape(c, nozzle, Palette.Rose, 0, 5);
        using var cap = Box(cx - 40, 268, 80, 48, 14);
        Shape(c, cap, Palette.Rose, 8);
        // The tube widens from its cap to the crimped end at the top.
        using var tube = Geo.Rounded([new(cx - 44, 272), new(cx + 44, 272), new(cx + 76, 40), new(cx - 76, 40)], 0.12f);
        Shape(c, tube, Palette.Mint, 14);
        using var crimp = Box(cx - 82, 14, 164, 34, 10);
        Shape(c, crimp, Palette.Shade(Palette.Mint), 0);
        for (var i = 0; i < 6; i++)
            using (var line = new SKPath())
            {
                line.MoveTo(cx - 64 + i * 26, 20);
                line.LineTo(cx - 64 + i * 26, 42);
                Stroke(c, line, Palette.Detail, 3);
            }
        using var label = Box(cx - 44, 110, 88, 96, 24);
        Shape(c, label, Palette.Cream, 0, 4);
        // Numbers in the path text are formatted with the current culture. The width of 180 makes
        // cx a whole 90, so no decimal separator enters the text; keep tool widths even for that
        // reason.
        using var drop = SKPath.ParseSvgPathData($"M{cx} 124 C{cx + 30} 160 {cx + 24} 188 {cx} 188 C{cx - 24} 188 {cx - 30} 160 {cx} 124 Z");
        Shape(c, drop, Palette.Sky, 0, 4);
    }

    private static void Brush(SKCanvas c, float w, float h)
    {
        var cx = w / 2;
        using var bristles = SKPath.ParseSvgPathData(
            $"M{cx - 40} 270 C{cx - 58} 330 {cx - 30} {h - 8} {cx} {h - 8} C{cx + 30} {h - 8} {cx + 58} 330 {cx + 40} 270 Z");
        Shape(c, bristles, Palette.Peach, 10);
        using var powder = SKPath.ParseSvgPathData(
            $"M{cx - 48} 340 C{cx - 34} {h - 4} {cx + 34} {h - 4} {cx + 48} 340 C{cx + 20} 356 {cx - 20} 356 {cx - 48} 340 Z");
        // The powder is wider than the bristles and is cut to them, which also paints over the
        // inner half of their outline. The stroke that follows restores it.
        Clipped(c, bristles, () => Flat(c, powder, Palette.Rose));
        Stroke(c, bristles, Palette.Outline, Outline);
        using var ferrule = Box(cx - 38, 222, 76, 56, 12);
        Shape(c, ferrule, Palette.Lilac, 8);
        using var handle = SKPath.ParseSvgPathData($"M{cx - 16} 226 L{cx - 26} 26 Q{cx} 0 {cx + 26} 26 L{cx + 16} 226 Z");
        Shape(c, handle, Palette.Cocoa, 8);
    }

    private static void Sponge(SKCanvas c)
    {
        using var body = Geo.Rounded([new(18, 30), new(232, 14), new(236, 158), new(14, 166)], 0.28f);
        UiDraw.Shadow(c, body, 5, 4, Palette.Outline.WithAlpha(50));
        Shape(c, body, Palette.Butter, 14);
        // Each tuple is a pore's centre and radius; the height is 0.8 of the radius so that the
        // pores look slightly flattened.
        foreach (var (x, y, r) in new[] { (60, 60, 13), (120, 48, 9), (180, 70, 14), (90, 110, 10), (160, 120, 12), (206, 118, 7), (44, 126, 8) })
        {
            using var hole = Geo.Ellipse(x, y, r, r * 0.8f);
            Shape(c, hole, Palette.Shade(Palette.Butter), 0, Painter.DetailWidth);
        }
    }

    private static void Pimple(SKCanvas c)
    {
        UiDraw.Glow(c, new SKPoint(30, 32), 28, 26, Palette.Rose.WithAlpha(150));
        using var bump = Geo.Ellipse(30, 32, 17, 15);
        Shape(c, bump, Palette.Mix(Palette.Rose, Palette.Peach, 0.4f), 5, Painter.DetailWidth);
        using var head = Geo.Ellipse(28, 27, 7, 6);
        Flat(c, head, Palette.Mix(Palette.Butter, Palette.White, 0.5f));
    }

    /// <summary>A dashed ring that marks a target on the face; the game pulses its scale.</summary>
    private static void Marker(SKCanvas c, SKColor colour)
    {
        const float cx = 75, r = 56;
        using (var fill = Fill(Palette.White.WithAlpha(70))) c.DrawCircle(cx, cx, r, fill);
        // One dash pattern serves both rings, so the dashes line up and the 14-pixel stroke shows
        // as a 3-pixel rim round the 8-pixel coloured one.
        using var dashes = SKPathEffect.CreateDash([26, 16], 0);
        using (var outline = Pen(Palette.Outline, 14)) { outline.PathEffect = dashes; c.DrawCircle(cx, cx, r, outline); }
        using (var ring = Pen(colour, 8)) { ring.PathEffect = dashes; c.DrawCircle(cx, cx, r, ring); }
        using var inner = Pen(Palette.White, 4);
        c.DrawCircle(cx, cx, r - 16, inner);
    }

    private static void Burst(SKCanvas c)
    {
        using var star = Geo.Star(100, 100, 84, 46, 8, -90);
        Shape(c, star, Palette.Mix(Palette.Cream, Palette.Butter, 0.5f), 0, 5);
        // The points of an eight-pointed star are 45° apart, so starting at −67.5° instead of −90°
        // turns the core by half a step and aims its points at the notches of the star behind.
        using var core = Geo.Star(100, 100, 48, 28, 8, -67.5f);
        Flat(c, core, Palette.White);
        foreach (var (x, y, r) in new[] { (22f, 40f, 9f), (178f, 36f, 7f), (184f, 160f, 10f), (26f, 170f, 7f) })
        {
            using var drop = Geo.Circle(x, y, r);
            Shape(c, drop, Palette.White, 0, 4);
        }
    }

    private static void CreamDab(SKCanvas c)
    {
        // A piped swirl: three soft tiers and a curl on top.
        foreach (var (y, rx, ry) in new[] { (100f, 76f, 30f), (72f, 56f, 24f), (50f, 36f, 18f) })
        {
            using var tier = Geo.Ellipse(85, y, rx, ry);
            Shape(c, tier, Palette.White, 6, 5);
        }
        using var curl = SKPath.ParseSvgPathData("M80 38 C82 18 100 16 96 6");
        Stroke(c, curl, Palette.Outline, 12);
        Stroke(c, curl, Palette.White, 6);
    }

    private static void CreamSmear(SKCanvas c, int variant)
    {
        // Seeds 20, 21 and 22 give the three smears different outlines that stay the same from
        // build to build.
        var rand = new Random(20 + variant);
        var pts = Enumerable.Range(0, 9).Select(k =>
        {
            var a = k * MathF.Tau / 9;
            // Each radius is scaled to between 0.75 and 1, so the outline points stay within x 18
            // to 202 and y 18 to 122, inside the 220 × 140 sprite.
            var r = 0.75f + 0.25f * (float)rand.NextDouble();
            return new SKPoint(110 + 92 * r * MathF.Cos(a), 70 + 52 * r * MathF.Sin(a));
        }).ToArray();
        using var smear = Geo.Blob(pts);
        Shape(c, smear, Palette.White, 7, Painter.DetailWidth);
        using var swirl = SKPath.ParseSvgPathData("M70 76 C90 50 130 50 150 72");
        Stroke(c, swirl, Palette.Mix(Palette.White, Palette.Lilac, 0.35f), 6);
    }

    private static void MassageHand(SKCanvas c, bool mirror)
    {
        if (mirror)
        {
            // Maps x to 230 − x, so the thumb tip at 16 moves to 214. The 230 must equal the
            // sprite's width, and the transform is left on the canvas, so anyone drawing this hand
            // into a larger picture has to wrap it in Save and Restore.
            c.Translate(230, 0);
            c.Scale(-1, 1);
        }
        // Fingers up, palm towards the face, thumb on the inner side.
        using var hand = Geo.Union(
            Box(40, 110, 110, 100, 60),
            Geo.Capsule(new(62, 130), new(52, 40), 20, 18),
            Geo.Capsule(new(94, 120), new(92, 22), 21, 19),
            Geo.Capsule(new(126, 120), new(132, 28), 21, 19),
            Geo.Capsule(new(154, 140), new(170, 60), 19, 17),
            Geo.Capsule(new(60, 220), new(16, 150), 24, 20));
        Shape(c, hand, Skin, 12);
        // Drawn after the hand so that it hides the lower end of the thumb capsule.
        using var cuff = Box(46, 226, 140, 48, 20);
        Shape(c, cuff, Palette.Lilac, 8);
        foreach (var x in new[] { 76f, 108f, 140f })
            using (var crease = SKPath.ParseSvgPathData($"M{x} 112 L{x} 126"))
                Stroke(c, crease, Palette.Detail, 3);
    }

    private static void HintHand(SKCanvas c)
    {
        // A gloved pointing hand, fingertip at the top (the sprite's pivot).
        using var hand = Geo.Union(
            Geo.Capsule(new(64, 26), new(64, 120), 21, 22),
            Box(40, 100, 120, 90, 40),
            Geo.Capsule(new(104, 112), new(104, 132), 20, 20),
            Geo.Capsule(new(136, 118), new(136, 138), 19, 19),
            Geo.Capsule(new(46, 150), new(24, 120), 20, 18));
        UiDraw.Shadow(c, hand, 6, 5, Palette.Outline.WithAlpha(60));
        Shape(c, hand, Palette.White, 10);
        using var cuff = Box(46, 180, 110, 34, 14);
        Shape(c, cuff, Palette.Rose, 6);
    }
}
