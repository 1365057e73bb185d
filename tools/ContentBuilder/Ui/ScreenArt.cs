/*
 * Draws the full-screen backgrounds and loading covers, the daily calendar cells, the prize wheel
 * and its fittings, and small effects such as confetti and emoji. All yields them as UiSprite
 * entries whose drawing actions run later, on rendering. Emblems are passed around as motif
 * actions taking a canvas, a centre and a size, so Backdrop, Badge, RoundBadge and Wheel can each
 * place any of them. The wheel depends on data: its sector count comes in through All.
 */
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Ui.UiDraw;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>Full-screen covers, the policy and no-internet pictures, the daily calendar, the wheel, confetti and emoji.</summary>
public static class ScreenArt
{
    public const int ScreenW = 1080, ScreenH = 1920;

    /// <summary>
    /// wheelPrizes affects only Spin/wheel; the other sprites are the same whatever the count.
    /// </summary>
    public static IEnumerable<UiSprite> All(int wheelPrizes)
    {
        var covers = new (SKColor Colour, Action<SKCanvas, float, float, float> Motif)[]
        {
            (Palette.BlushPink, Emblems.Heart), (Palette.Lilac, Emblems.Star), (Palette.Mint, Emblems.Bow),
        };
        for (var i = 0; i < covers.Length; i++)
        {
            // Declared inside the loop body, so each cover's lambda keeps its own colour and motif
            // although it runs after the loop has ended.
            var (colour, motif) = covers[i];
            yield return new UiSprite($"Loading/cover_{i + 1:00}", ScreenW, ScreenH, c =>
            {
                Backdrop(c, colour, motif);
                Badge(c, 540, 760, 230, motif);
                Text(c, "Blushbox", 540, 1140, 150, Palette.White, 18);
            });
        }
        yield return new UiSprite("Loading/bar_bg", 760, 72, c => Widgets.Track(c, SKRect.Create(4, 4, 752, 64))) { Border = [36, 35, 36, 35] };
        // 20 pixels smaller than the track in both directions, which leaves a 10-pixel margin all
        // round when it is centred there.
        yield return new UiSprite("Loading/bar_fill", 740, 52, c => Widgets.FillBar(c, SKRect.Create(0, 0, 740, 52), Palette.Rose));
        yield return new UiSprite("Loading/spinner", 180, 180, Spinner);

        yield return new UiSprite("Screens/background", ScreenW, ScreenH, c => Backdrop(c, Palette.Peach, Emblems.Heart));
        yield return new UiSprite("Screens/policy", 640, 520, Policy);
        yield return new UiSprite("Screens/no_internet", 640, 520, NoInternet);

        // The border leaves 240 − 96 = 144 columns and 300 − 156 = 144 rows to stretch, while the
        // corners keep their size. The three cell sprites share it, so they stretch alike.
        yield return new UiSprite("Daily/cell", 240, 300, c => DayCell(c, 240, Palette.White, Palette.Lavender)) { Border = [48, 60, 48, 96] };
        yield return new UiSprite("Daily/cell_ready", 240, 300, c => DayCell(c, 240, Palette.Butter, Palette.Rose, glow: true)) { Border = [48, 60, 48, 96] };
        yield return new UiSprite("Daily/cell_lock", 240, 300, c =>
        {
            // The same rectangle and corner radius that DayCell uses at width 240, so the dark
            // veil covers the cell exactly. Change both together.
            using var p = Box(10, 8, 220, 270, 30);
            Flat(c, p, Palette.Ink.WithAlpha(110));
        }) { Border = [48, 60, 48, 96] };
        yield return new UiSprite("Daily/own_stamp", 140, 140, c => RoundBadge(c, 70, 70, 60, Palette.Mint, Emblems.Tick));
        yield return new UiSprite("Daily/gift", 160, 160, c => Emblems.Gift(c, 80, 84, 64));

        yield return new UiSprite("Spin/wheel", 880, 880, c => Wheel(c, wheelPrizes));
        yield return new UiSprite("Spin/frame", 1000, 1000, Frame);
        // 0.07 of 180 is about 13 pixels above the bottom edge, which is the pointer's tip at y
        // 168, so it turns about its tip.
        yield return new UiSprite("Spin/pointer", 130, 180, Pointer) { Pivot = (0.5f, 0.07f) };
        yield return new UiSprite("Spin/hub", 220, 220, c => RoundBadge(c, 110, 110, 90, Palette.Rose, Emblems.Star));

        Action<SKCanvas>[] bits =
        [
            c => Emblems.Strip(c, 24, 24, 20, Palette.Rose), c => Emblems.Dot(c, 24, 24, 16, Palette.Butter),
            c => Emblems.Star(c, 24, 24, 20, Palette.Lilac), c => Emblems.Heart(c, 24, 24, 20, Palette.BlushPink),
            c => Emblems.Strip(c, 24, 24, 20, Palette.Mint), c => Emblems.Dot(c, 24, 24, 16, Palette.Sky),
        ];
        // Numbers follow the array order, so inserting a piece in the middle gives the later ones
        // new file names.
        for (var i = 0; i < bits.Length; i++)
            yield return new UiSprite($"UI/Effects/confetti_{i + 1:00}", 48, 48, bits[i]);
        yield return new UiSprite("UI/Effects/sparkle", 72, 72, c =>
        {
            using var p = Geo.Star(36, 36, 32, 9, 4, -90);
            Shape(c, p, Palette.White, 0, 4);
        });
        Action<SKCanvas, float, float, float>[] faces = [Emblems.HeartEyes, Emblems.StarEyes, Emblems.Beaming, Emblems.Kiss];
        for (var i = 0; i < faces.Length; i++)
        {
            // Copied per pass because the lambda runs later: indexing with i inside it would then
            // use 4 and fall outside the array.
            var face = faces[i];
            yield return new UiSprite($"UI/Effects/emoji_{i + 1:00}", 96, 96, c => face(c, 48, 48, 40));
        }
        yield return new UiSprite("UI/Cells/empty_thumbnail", 160, 160, EmptyThumbnail);
    }

    /// <summary>The "nothing" entry of a list: a soft plate with a no-sign, at thumbnail size.</summary>
    private static void EmptyThumbnail(SKCanvas c)
    {
        // The slash runs 27 pixels each way from the centre, and 27 × √2 ≈ 38 is the ring's
        // radius, so its ends meet the ring.
        using var plate = Geo.Circle(80, 80, 58);
        Shape(c, plate, Palette.Mix(Palette.Cream, Palette.BlushPink, 0.2f), 0, 5);
        using var ring = Pen(Palette.BlushPink, 10);
        c.DrawCircle(80, 80, 38, ring);
        using var slash = new SKPath();
        slash.MoveTo(80 - 27, 80 + 27);
        slash.LineTo(80 + 27, 80 - 27);
        Stroke(c, slash, Palette.BlushPink, 10);
    }

    /// <summary>A pastel screen with a soft pattern of the motif and a scalloped hill at the bottom.</summary>
    public static void Backdrop(SKCanvas c, SKColor colour, Action<SKCanvas, float, float, float> motif, int w = ScreenW, int h = ScreenH)
    {
        // Clear replaces whatever the canvas held, regardless of w and h, so the backdrop has to
        // be drawn before anything else.
        c.Clear(Palette.Mix(colour, Palette.White, 0.35f));
        // A flat lighter oval behind the middle instead of a glow: the style has no gradients.
        using (var light = new SKPaint { Color = Palette.Mix(colour, Palette.White, 0.75f), IsAntialias = true })
            c.DrawOval(new SKPoint(w / 2f, h * 0.4f), new SKSize(w * 0.62f, h * 0.3f), light);
        // The motifs are drawn in their own colours into a separate layer. When that layer is
        // restored, SrcIn keeps only their coverage and replaces all colour with one pale tint,
        // which turns any emblem into a flat silhouette.
        using var faint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(Palette.Mix(colour, Palette.White, 0.6f), SKBlendMode.SrcIn) };
        c.SaveLayer(faint);
        var size = MathF.Min(w, h) / 10f;
        var row = 0;
        // At 1080 × 1920 size is 108 and the step 237.6. Even rows start at x 108 and odd ones at
        // 226.8, half a step further, giving a staggered pattern. Both loops run past the far
        // edges so the pattern is cut off there instead of stopping short.
        for (var y = size; y < h + size; y += size * 2.2f, row++)
            for (var x = row % 2 == 0 ? size : size * 2.1f; x < w + size; x += size * 2.2f)
                motif(c, x, y, size * 0.45f);
        // Applies the tint and ends the layer; the hill must come after this or it would be
        // recoloured too.
        c.Restore();
        using var hill = new SKPath();
        hill.MoveTo(0, h);
        var bumps = 6;
        hill.LineTo(0, h - h * 0.08f);
        // Each bump starts and ends at 0.92 of the height with its control point at 0.88. A
        // quadratic curve rises only halfway to its control point, so the crests reach 0.90: row
        // 1728 of 1920.
        for (var i = 0; i < bumps; i++)
            hill.QuadTo(w * (i + 0.5f) / bumps, h - h * 0.12f, w * (i + 1f) / bumps, h - h * 0.08f);
        hill.LineTo(w, h);
        hill.Close();
        Shape(c, hill, Palette.Mix(colour, Palette.White, 0.1f), 0, 0);
    }

    /// <summary>A big round plate with an emblem, lifted by the soft shadow.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, Action<SKCanvas, float, float, float> motif)
    {
        // Sizes here mix fixed pixels with fractions of r: at 230 the ring sits at radius 204 and
        // the motif gets 126.5. The 26-pixel inset does not shrink with a smaller badge.
        using var plate = Geo.Circle(cx, cy, r);
        Shadow(c, plate, 14, 14);
        Shape(c, plate, Palette.Cream, r * 0.08f, 10);
        using var ring = Pen(Palette.BlushPink, 12);
        c.DrawCircle(cx, cy, r - 26, ring);
        motif(c, cx, cy, r * 0.55f);
    }

    public static void RoundBadge(SKCanvas c, float cx, float cy, float r, SKColor colour, Action<SKCanvas, float, float, float> motif)
    {
        using var plate = Geo.Circle(cx, cy, r);
        Shape(c, plate, colour, r * 0.1f);
        motif(c, cx, cy, r * 0.55f);
    }

    private static void Spinner(SKCanvas c)
    {
        for (var i = 0; i < 8; i++)
        {
            // Starts at the top and goes clockwise, as y points down. The radius grows from 10 to
            // 21.2, and dividing by 7 lets the eighth dot reach full rose.
            var a = i * MathF.Tau / 8 - MathF.PI / 2;
            using var dot = Geo.Circle(90 + 62 * MathF.Cos(a), 90 + 62 * MathF.Sin(a), 10 + i * 1.6f);
            Shape(c, dot, Palette.Mix(Palette.White, Palette.Rose, i / 7f), 0, 5);
        }
    }

    private static void Policy(SKCanvas c)
    {
        // A page with lines behind a shield that holds a heart: "your data is looked after".
        using var page = Geo.Rounded([new(150, 40), new(420, 40), new(480, 100), new(480, 470), new(150, 470)], 0.08f);
        Shadow(c, page, 8, 8);
        Shape(c, page, Palette.White, 10);
        for (var i = 0; i < 6; i++)
        {
            using var line = new SKPath();
            line.MoveTo(200, 120 + i * 50);
            // Alternating ends at 430 and 380 make the rows look like ragged text; the shield
            // drawn later covers part of them.
            line.LineTo(i % 2 == 0 ? 430 : 380, 120 + i * 50);
            Stroke(c, line, Palette.Lilac, 12);
        }
        using var shield = SKPath.ParseSvgPathData("M460 190 C500 210 550 214 590 204 C596 330 560 420 460 480 C360 420 324 330 330 204 C370 214 420 210 460 190 Z");
        Shadow(c, shield, 8, 8);
        Shape(c, shield, Palette.Rose, 14);
        Emblems.Heart(c, 460, 330, 56);
    }

    private static void NoInternet(SKCanvas c)
    {
        using var cloud = Geo.Union(Geo.Circle(230, 300, 110), Geo.Circle(360, 240, 140), Geo.Circle(470, 320, 96),
            Box(130, 300, 440, 116, 58));
        Shadow(c, cloud, 10, 10);
        Shape(c, cloud, Palette.White, 16);
        // Three wifi arcs and a dot, crossed out.
        for (var i = 0; i < 3; i++)
        {
            // Radii 40, 80 and 120 share the dot's centre (350, 360). Canvas angles run clockwise,
            // so 225° plus a 90° sweep is centred on 270°, straight up.
            var r = 40 + i * 40;
            using var arc = new SKPath();
            arc.AddArc(SKRect.Create(350 - r, 360 - r, 2 * r, 2 * r), 225, 90);
            Stroke(c, arc, Palette.Outline, 26);
            Stroke(c, arc, Palette.Sky, 14);
        }
        using var dot = Geo.Circle(350, 360, 16);
        Shape(c, dot, Palette.Sky);
        // Comes last so that it crosses the arcs and the dot, with the outline stroke 7 pixels
        // wider on each side.
        using var slash = SKPath.ParseSvgPathData("M250 180 L450 400");
        Stroke(c, slash, Palette.Outline, 30);
        Stroke(c, slash, Palette.Rose, 16);
    }

    private static void DayCell(SKCanvas c, int w, SKColor body, SKColor header, bool glow = false)
    {
        // Only the width follows w; the 270-pixel body and the 80-pixel header are fixed.
        using var p = Box(10, 8, w - 20, 270, 30);
        if (glow) Shadow(c, p, 0, 9, Palette.Butter);
        Shadow(c, p, 5, 4, Palette.Outline.WithAlpha(50));
        Shape(c, p, body, 8);
        // The square-cornered header is clipped to the rounded cell. It covers the inner half of
        // the cell's outline, which is why the outline is stroked again afterwards.
        Clipped(c, p, () =>
        {
            using var band = Box(0, 0, w, 80, 0);
            Flat(c, band, header);
            using var seam = Pen(Palette.Outline, Painter.DetailWidth);
            c.DrawLine(0, 80, w, 80, seam);
        });
        Stroke(c, p, Palette.Outline, Outline);
    }

    /// <summary>
    /// The prize wheel, one sector per prize. With the wheel unturned, sector 0 sits under the pointer at
    /// the top and the others follow clockwise, so that turning the wheel anticlockwise by a prize's
    /// angle brings that prize to the pointer.
    /// </summary>
    private static void Wheel(SKCanvas c, int prizes)
    {
        const float cx = 440, r = 420;
        // Eight prizes give 45° each. With zero the floating-point division yields infinity
        // without throwing, the loop is skipped, and only the shadow and rim are drawn.
        var sector = 360f / prizes;
        SKColor[] colours = [Palette.BlushPink, Palette.Butter, Palette.Lilac, Palette.Mint, Palette.Peach, Palette.Sky];
        Action<SKCanvas, float, float, float>[] symbols = [Emblems.Heart, Emblems.Star, Emblems.Gift, Emblems.Bow, Emblems.Dot];
        using var disc = Geo.Circle(cx, cx, r);
        Shadow(c, disc, 8, 8);
        for (var i = 0; i < prizes; i++)
        {
            // Canvas angles run clockwise from +x; the top is −90°.
            var start = -90 + i * sector - sector / 2;
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cx);
            // Passing false joins the arc to the current point, the wheel's centre, with a
            // straight line, which makes the first side of the wedge; Close adds the other.
            wedge.ArcTo(SKRect.Create(cx - r, cx - r, 2 * r, 2 * r), start, sector, false);
            wedge.Close();
            // Six colours and five symbols cycle separately, so a colour and symbol pair first
            // recurs after 30 sectors.
            Shape(c, wedge, colours[i % colours.Length], 0, Painter.DetailWidth);
            var mid = (start + sector / 2) * MathF.PI / 180;
            symbols[i % symbols.Length](c, cx + r * 0.68f * MathF.Cos(mid), cx + r * 0.68f * MathF.Sin(mid), 58);
        }
        using var rim = Pen(Palette.Outline, 10);
        c.DrawCircle(cx, cx, r, rim);
    }

    private static void Frame(SKCanvas c)
    {
        // The opening of radius 430 clears the wheel, whose rim reaches 425, when both are centred
        // at the same scale.
        using var ring = Geo.Minus(Geo.Circle(500, 500, 490), Geo.Circle(500, 500, 430));
        Shadow(c, ring, 8, 8);
        Shape(c, ring, Palette.Rose, 14);
        for (var i = 0; i < 16; i++)
        {
            var a = i * MathF.Tau / 16;
            // Radius 460 is the middle of the band between 430 and 490. An even number of bulbs
            // keeps the two colours alternating all the way round.
            using var bulb = Geo.Circle(500 + 460 * MathF.Cos(a), 500 + 460 * MathF.Sin(a), 14);
            Shape(c, bulb, i % 2 == 0 ? Palette.Butter : Palette.White, 0, 4);
        }
    }

    private static void Pointer(SKCanvas c)
    {
        using var p = SKPath.ParseSvgPathData("M65 168 C40 120 10 90 10 60 C10 26 36 8 65 8 C94 8 120 26 120 60 C120 90 90 120 65 168 Z");
        Shadow(c, p, 6, 5, Palette.Outline.WithAlpha(70));
        Shape(c, p, Palette.Rose, 10);
        using var dot = Geo.Circle(65, 58, 22);
        Shape(c, dot, Palette.White, 0, 5);
    }
}
