/*
 * Builds the catalogue of interface sprites and draws them with the fills, rims, strokes and
 * shadows of UiDraw. All yields UiSprite records whose lambdas hold the drawing, so nothing is
 * painted until Render hands a lambda its canvas. Coordinates are fixed pixels tied to the
 * sprite's size, and nine-slice borders are chosen so that corners and end caps stay outside the
 * stretched centre. A change to a shape therefore usually means checking its size and border in
 * All as well. Later strokes cover earlier ones, so the order of calls inside a drawing method
 * matters.
 */
using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;
using static Blushbox.ContentBuilder.Ui.UiDraw;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>Buttons, panels, cells, tabs, the toast, the switches and the progress bars.</summary>
public static class Widgets
{
    /// <summary>Depth of the darker lip under a button: it reads as something to press.</summary>
    public const float Lip = 10;

    // Pills stretch sideways; their ends stay whole in the side borders.
    private static readonly int[] PillBorder = [78, 84, 78, 76];

    /// <summary>
    /// Shared by the disabled button and the switched-off toggle, so a change here shows in both.
    /// </summary>
    public static readonly SKColor Muted = Palette.Mix(Palette.Lilac, SKColor.Parse("D8D0DC"), 0.6f);

    /// <summary>
    /// Runs lazily, one sprite per step. Borders run left, bottom, right, top, and each opposite
    /// pair must total less than the size or SpriteJson throws: the toast has 68 + 60 = 128 of 130
    /// pixels, leaving two rows to stretch.
    /// </summary>
    public static IEnumerable<UiSprite> All()
    {
        // The loop variables are new on each pass, so a lambda run later still sees its own
        // colour.
        foreach (var (name, colour) in new[] { ("rose", Palette.Rose), ("lilac", Palette.Lavender), ("mint", Palette.Mint) })
        {
            yield return new UiSprite($"UI/Buttons/btn_{name}", 320, 170, c => Button(c, SKRect.Create(6, 6, 308, 130), colour))
                { Border = PillBorder };
            // A square body makes the face a circle of radius 72. With no border, this sprite is
            // not sliced.
            yield return new UiSprite($"UI/Buttons/btn_round_{name}", 160, 170, c => Button(c, SKRect.Create(8, 8, 144, 144), colour));
        }
        yield return new UiSprite("UI/Buttons/btn_disabled", 320, 170, c => Button(c, SKRect.Create(6, 6, 308, 130), Muted))
            { Border = PillBorder };

        // The 28 pixel margin holds the shadow: an offset of 6 plus about three times the blur of
        // 6 reaches 24. Corners end at 28 + 32 = 60, inside the border of 68.
        yield return new UiSprite("UI/Panels/panel", 220, 220, c => Panel(c, SKRect.Create(28, 28, 164, 164), Palette.Cream))
            { Border = [68, 68, 68, 68] };
        yield return new UiSprite("UI/Panels/panel_inner", 140, 140, c =>
        {
            using var p = Box(6, 6, 128, 128, 28);
            Shape(c, p, Palette.Mix(Palette.Cream, Palette.BlushPink, 0.25f), 0, Painter.DetailWidth);
        }) { Border = [40, 40, 40, 40] };
        yield return new UiSprite("UI/Panels/header", 360, 150, Header) { Border = [90, 60, 90, 60] };
        yield return new UiSprite("UI/Panels/cell", 180, 180, c => Cell(c, Palette.White)) { Border = [48, 48, 48, 48] };
        yield return new UiSprite("UI/Panels/cell_selected", 180, 180, c => Cell(c, Palette.Butter)) { Border = [48, 48, 48, 48] };
        // Only the top corners are round, ending 46 pixels in, so the bottom border can be as thin
        // as 16.
        yield return new UiSprite("UI/Panels/tab", 200, 140, c => Tab(c, Palette.Lilac)) { Border = [48, 16, 48, 52] };
        yield return new UiSprite("UI/Panels/tab_selected", 200, 140, c => Tab(c, Palette.Butter)) { Border = [48, 16, 48, 52] };
        yield return new UiSprite("UI/Panels/toast", 400, 130, Toast) { Border = [64, 68, 64, 60] };
        yield return new UiSprite("UI/Panels/dim", 16, 16, c => c.Clear(Palette.Ink.WithAlpha(150))) { Border = [4, 4, 4, 4] };

        yield return new UiSprite("UI/Settings/toggle_on", 220, 120, c => Toggle(c, on: true));
        yield return new UiSprite("UI/Settings/toggle_off", 220, 120, c => Toggle(c, on: false));
        yield return new UiSprite("UI/Settings/panel", 880, 1040, SettingsPanel);

        yield return new UiSprite("UI/Progress/bar_bg", 880, 72, c => Track(c, SKRect.Create(4, 4, 872, 64))) { Border = [36, 35, 36, 35] };
        // Twelve pixels smaller each way than the 872 by 64 groove of bar_bg, which leaves a gap
        // of 6 all round when centred.
        yield return new UiSprite("UI/Progress/bar_fill", 860, 52, c => FillBar(c, SKRect.Create(0, 0, 860, 52), Palette.Rose));
        yield return new UiSprite("UI/Progress/node", 128, 128, c =>
        {
            using var p = Geo.Circle(64, 64, 58);
            Shape(c, p, Palette.Cream, 5);
        });
        yield return new UiSprite("UI/Progress/node_highlight", 168, 168, c =>
        {
            // The glow fades to nothing at radius 84, the sprite's edge. The ring over it spans
            // radii 60 to 72, just outside the node's circle of 58.
            Glow(c, new SKPoint(84, 84), 84, 84, Palette.Butter);
            using var ring = Pen(Palette.Butter, 12);
            c.DrawCircle(84, 84, 66, ring);
        });
        yield return new UiSprite("UI/Icons/badge", 60, 60, c =>
        {
            using var p = Geo.Circle(30, 30, 25);
            Shape(c, p, Palette.Rose, 4, 5);
            // The y value is the text's baseline, not its middle, hence 42 rather than 30.
            Text(c, "!", 30, 42, 34, Palette.White);
        });
    }

    /// <summary>A pill in <paramref name="colour"/> with its lip and a soft shadow.</summary>
    public static void Button(SKCanvas c, SKRect body, SKColor colour)
    {
        // The lip adds to the body's height, so callers must leave room for it and the shadow: a
        // body ending at 136 is drawn down to 146.
        using var whole = Pill(body.Left, body.Top, body.Width, body.Height + Lip);
        using var face = Pill(body.Left, body.Top, body.Width, body.Height);
        Shadow(c, whole, 3, 3, Palette.Outline.WithAlpha(60));
        Flat(c, whole, Palette.Shade(colour));
        // The face has no outline of its own; the stroke that follows goes round face and lip
        // together, so no line parts them.
        Shape(c, face, colour, 10, 0);
        Stroke(c, whole, Palette.Outline, Outline);
        // A short gloss stroke, upper left, kept inside the end cap so stretching leaves it whole.
        var r = body.Height / 2;
        using var gloss = new SKPath();
        // For a height of 130, r is 65 and the stroke ends at x = 67.75; with half its width of
        // 10.4 it reaches about 73, short of the 78 pixel border.
        gloss.MoveTo(body.Left + r * 0.55f, body.Top + r * 0.9f);
        gloss.QuadTo(body.Left + r * 0.6f, body.Top + r * 0.45f, body.Left + r * 0.95f, body.Top + r * 0.35f);
        Stroke(c, gloss, Palette.White.WithAlpha(200), MathF.Max(6, r * 0.16f));
    }

    public static void Panel(SKCanvas c, SKRect body, SKColor colour, float radius = 32)
    {
        // The shadow falls outside the body, so the caller's canvas needs a margin around it.
        using var p = Box(body.Left, body.Top, body.Width, body.Height, radius);
        Shadow(c, p, 6, 6);
        Shape(c, p, colour);
    }

    private static void Header(SKCanvas c)
    {
        // A ribbon: two folded tails behind a rounded band.
        foreach (var side in new[] { -1, 1 })
        {
            var x = side < 0 ? 6f : 354f;
            // Multiplying by side * -70 points inwards: the left tail runs from 6 to 76 with its
            // notch at 28. The band, drawn later from x = 40, hides the inner part.
            using var tail = Geo.Rounded([new(x, 40), new(x + side * -70, 40), new(x + side * -70, 120), new(x, 120), new(x + side * -22, 80)], 0.15f);
            Shape(c, tail, Palette.Shade(Palette.Rose));
        }
        using var band = Box(40, 14, 280, 110, 30);
        Shadow(c, band, 4, 4);
        Shape(c, band, Palette.Rose, 10);
    }

    /// <summary>The item cell alone, for review sheets of thumbnails.</summary>
    public static SKBitmap CellImage(SKColor colour)
    {
        // The size must match the cell sprites, as Cell draws at fixed coordinates. The caller
        // owns the bitmap and disposes it.
        var bmp = new SKBitmap(new SKImageInfo(180, 180, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        Cell(c, colour);
        return bmp;
    }

    private static void Cell(SKCanvas c, SKColor colour)
    {
        using var p = Box(8, 6, 164, 164, 28);
        Shadow(c, p, 4, 3, Palette.Outline.WithAlpha(50));
        Shape(c, p, colour, 8);
    }

    private static void Tab(SKCanvas c, SKColor colour)
    {
        // The path closes along y = 140, the canvas edge, so the lower half of the bottom outline
        // is cut off.
        using var p = SKPath.ParseSvgPathData("M6 140 L6 46 Q6 6 46 6 L154 6 Q194 6 194 46 L194 140 Z");
        Shape(c, p, colour, 8);
    }

    private static void Toast(SKCanvas c)
    {
        using var p = Pill(10, 8, 380, 104);
        Shadow(c, p, 5, 5);
        Shape(c, p, Palette.Rose, 0, 5);
        // Inset by 10 on every side, so its end radius of 42 shares a centre with the outer 52.
        using var inner = Pill(20, 18, 360, 84);
        Stroke(c, inner, Palette.BlushPink, 3);
    }

    private static void Toggle(SKCanvas c, bool on)
    {
        using var track = Pill(10, 12, 200, 96);
        var colour = on ? Palette.Rose : Muted;
        Shape(c, track, colour, 0);
        // Inner shadow along the top of the groove.
        Clipped(c, track, () =>
        {
            using var band = Pill(10, 4, 200, 30);
            Flat(c, band, Palette.Shade(colour));
        });
        // The groove shading covers the inner half of the outline Shape drew, so the outline is
        // stroked again.
        Stroke(c, track, Palette.Outline, Outline);
        if (on)
        {
            // The mark sits in the half the knob leaves free: the tick ends near x = 90 and the
            // knob, at 160 with radius 42, begins at 118.
            using var tick = SKPath.ParseSvgPathData("M48 62 L62 76 L86 48");
            Stroke(c, tick, Palette.White, 9);
        }
        else
        {
            using var bar = Pen(Palette.White, 8);
            c.DrawCircle(160, 60, 16, bar);
        }
        var knobX = on ? 160f : 60f;
        using var knob = Geo.Circle(knobX, 60, 42);
        Shadow(c, knob, 3, 3, Palette.Outline.WithAlpha(60));
        Shape(c, knob, Palette.White, 6);
    }

    /// <summary>A recessed cream groove for a filling bar.</summary>
    public static void Track(SKCanvas c, SKRect r)
    {
        using var p = Pill(r.Left, r.Top, r.Width, r.Height);
        Shape(c, p, Palette.Mix(Palette.Cream, Palette.Lilac, 0.25f));
        Clipped(c, p, () =>
        {
            // Starts half a height above the groove, so after clipping only the top 30% shows:
            // down to y = 23.2 for the 64 pixel groove.
            using var band = Pill(r.Left, r.Top - r.Height * 0.5f, r.Width, r.Height * 0.8f);
            Flat(c, band, Palette.Mix(Palette.Cream, Palette.Lavender, 0.35f));
        });
        Stroke(c, p, Palette.Outline, Outline);
    }

    /// <summary>The bright fill of a bar, with a gloss stripe; no outline so a part-filled bar stays clean.</summary>
    public static void FillBar(SKCanvas c, SKRect r, SKColor colour)
    {
        using var p = Pill(r.Left, r.Top, r.Width, r.Height);
        Shape(c, p, colour, r.Height * 0.18f, 0);
        using var gloss = new SKPath();
        // The ends stop 0.75 of the height from each side, clear of the round caps. The bar must
        // be wider than 1.5 heights for the line to run left to right.
        gloss.MoveTo(r.Left + r.Height * 0.75f, r.Top + r.Height * 0.32f);
        gloss.LineTo(r.Right - r.Height * 0.75f, r.Top + r.Height * 0.32f);
        Stroke(c, gloss, Palette.White.WithAlpha(150), r.Height * 0.14f);
    }

    private static void SettingsPanel(SKCanvas c)
    {
        Panel(c, SKRect.Create(28, 60, 824, 952), Palette.Cream);
        // Title band across the top; the game writes the title on it.
        using var band = Box(140, 20, 600, 130, 40);
        Shadow(c, band, 4, 4);
        Shape(c, band, Palette.Rose, 10);
        // Three rows, one per switch: icon plate on the left, toggle on the right.
        for (var i = 0; i < 3; i++)
        {
            // Rows start at 220, 460 and 700, each 190 high with gaps of 50; the last ends at 890,
            // within the panel's lower edge of 1012.
            var y = 220 + i * 240;
            using var row = Box(90, y, 700, 190, 40);
            Shape(c, row, Palette.Mix(Palette.Cream, Palette.BlushPink, 0.3f), 0, Painter.DetailWidth);
            // Centred on the row's height, with 95 - 73 = 22 pixels spare above and below.
            using var plate = Geo.Circle(190, y + 95, 73);
            Shape(c, plate, Palette.Lavender, 8);
        }
    }
}
