using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>
/// The house style for screen art (canvas y down): flat fill, a shade along the bottom, a highlight
/// along the top, the warm outline, and the soft rose shadow under panels.
/// </summary>
public static class UiDraw
{
    public const float Outline = Painter.OutlineWidth;
    public static readonly SKColor ShadowColour = Palette.Rose.WithAlpha(80);

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Pen(SKColor c, float width) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A filled shape with its outline; <paramref name="rim"/> sizes the shade and highlight (0: flat).</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor fill, float rim = 0, float outline = Outline)
    {
        using (var p = Fill(fill)) c.DrawPath(path, p);
        if (rim > 0)
        {
            Rim(c, path, Palette.Shade(fill), 0, -rim);
            Rim(c, path, Palette.Highlight(fill), 0, rim * 0.7f);
        }
        if (outline > 0)
            using (var p = Pen(Palette.Outline, outline)) c.DrawPath(path, p);
    }

    public static void Flat(SKCanvas c, SKPath path, SKColor fill)
    {
        using var p = Fill(fill);
        c.DrawPath(path, p);
    }

    public static void Stroke(SKCanvas c, SKPath path, SKColor colour, float width)
    {
        using var p = Pen(colour, width);
        c.DrawPath(path, p);
    }

    /// <summary>The soft shadow that lifts panels and buttons off the screen.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy = 8, float blur = 8, SKColor? colour = null)
    {
        using var p = Fill(colour ?? ShadowColour);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static SKPath Box(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(SKRect.Create(x, y, w, h), r, r);
        return p;
    }

    public static SKPath Pill(float x, float y, float w, float h) => Box(x, y, w, h, h / 2);

    /// <summary>A soft radial glow (the one gradient the style allows).</summary>
    public static void Glow(SKCanvas c, SKPoint centre, float rx, float ry, SKColor colour)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1, [colour, colour.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        c.Save();
        c.Translate(centre.X, centre.Y);
        c.Scale(rx, ry);
        c.DrawCircle(0, 0, 1, p);
        c.Restore();
    }

    /// <summary>Draws with the path limiting what follows.</summary>
    public static void Clipped(SKCanvas c, SKPath clip, Action draw)
    {
        c.Save();
        c.ClipPath(clip, antialias: true);
        draw();
        c.Restore();
    }

    /// <summary>Centred text in the house font, with an optional outline behind it.</summary>
    public static void Text(SKCanvas c, string text, float cx, float baseline, float size, SKColor colour, float outline = 0)
    {
        using var font = new SKFont(Typeface, size) { Embolden = true };
        var w = font.MeasureText(text);
        if (outline > 0)
            using (var pen = Pen(Palette.Outline, outline)) c.DrawText(text, cx - w / 2, baseline, font, pen);
        using var fill = Fill(colour);
        c.DrawText(text, cx - w / 2, baseline, font, fill);
    }

    private static readonly string[] Families = ["Quicksand", "Comfortaa", "Nunito", "Varela Round"];

    // The font manager finds nothing where Skia is built without fontconfig, so the usual font folders
    // are searched for the files too.
    private static readonly Lazy<SKTypeface> RoundedFace = new(() =>
    {
        foreach (var family in Families)
        {
            var face = SKFontManager.Default.MatchFamily(family, SKFontStyle.Bold);
            if (face is not null && face.FamilyName.StartsWith(family, StringComparison.OrdinalIgnoreCase)) return face;
        }
        var files = FontFolders().SelectMany(d => Directory.EnumerateFiles(d, "*.ttf", SearchOption.AllDirectories)).ToList();
        foreach (var family in Families.Append("DejaVu Sans"))
        {
            var stem = family.Replace(" ", "");
            var file = files.Where(f => Path.GetFileName(f).StartsWith(stem, StringComparison.OrdinalIgnoreCase))
                .OrderByDescending(f => f.Contains("Bold", StringComparison.OrdinalIgnoreCase) && !f.Contains("Oblique") && !f.Contains("Italic"))
                .FirstOrDefault();
            if (file is not null && SKTypeface.FromFile(file) is { } face) return face;
        }
        return files.Select(f => SKTypeface.FromFile(f)).FirstOrDefault(f => f is not null) ?? SKTypeface.Default;
    });

    private static IEnumerable<string> FontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] folders = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"),
            Path.Combine(home, ".fonts"), "/Library/Fonts", "/System/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts)];
        return folders.Where(f => f.Length > 0 && Directory.Exists(f));
    }

    public static SKTypeface Typeface => RoundedFace.Value;

    private static void Rim(SKCanvas c, SKPath path, SKColor colour, float dx, float dy)
    {
        // The part of the shape that a copy moved by (dx, dy) does not cover: a band along one side.
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(dx, dy));
        using var band = path.Op(moved, SKPathOp.Difference);
        if (band is null) return;
        Flat(c, band, colour);
    }
}
