using Blushbox.ContentBuilder.Drawing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Doll;

/// <summary>Draws pieces in slot order, with an optional multiply tint per piece, the way the game shows them.</summary>
public static class Composer
{
    public sealed record Layer(Piece Piece, SKColor? Tint);

    public static SKRect Bounds(IEnumerable<Layer> layers)
    {
        var r = SKRect.Empty;
        foreach (var l in layers) r = r.IsEmpty ? l.Piece.Bounds : SKRect.Union(r, l.Piece.Bounds);
        return r;
    }

    /// <summary>Draws the layers so that doll point <paramref name="focus"/> lands on canvas point <paramref name="at"/>.</summary>
    public static void Draw(SKCanvas canvas, IEnumerable<Layer> layers, SKPoint focus, SKPoint at, float scale)
    {
        canvas.Save();
        canvas.Translate(at.X, at.Y);
        canvas.Scale(scale, -scale);
        canvas.Translate(-focus.X, -focus.Y);
        foreach (var layer in layers.OrderBy(l => Rig.DrawOrder(l.Piece.Slot)))
        {
            if (!Rig.ShownAtSetup(layer.Piece.Slot)) continue;
            if (layer.Tint is { } tint)
            {
                using var filter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate);
                using var paint = new SKPaint { ColorFilter = filter };
                canvas.DrawPicture(layer.Piece.Picture, paint);
            }
            else canvas.DrawPicture(layer.Piece.Picture);
        }
        canvas.Restore();
    }

    /// <summary>A square image with the layers centred and fitted inside a margin.</summary>
    public static SKBitmap Thumbnail(IReadOnlyCollection<Layer> layers, int size, int margin, float maxScale) =>
        Thumbnail(layers, [], size, margin, maxScale, closePairs: false);

    /// <summary>
    /// A square image of the layers over an optional backdrop (drawn first, counted in the framing),
    /// fitted inside a margin. With <paramref name="closePairs"/> an empty band down the middle (between
    /// two eyes, two earrings, two shoes) is narrowed so that a pair fills the square instead of its gap.
    /// </summary>
    public static SKBitmap Thumbnail(IReadOnlyCollection<Layer> layers, IReadOnlyCollection<Layer> backdrop, int size, int margin,
        float maxScale, bool closePairs)
    {
        var result = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        var all = backdrop.Concat(layers).ToList();
        var b = Bounds(all);
        if (b.IsEmpty) return result;
        // Drawn at a working scale first so that the gap can be cut out of pixels, then fitted.
        const float work = 2f;
        var w = Math.Max(1, (int)MathF.Ceiling(b.Width * work));
        var h = Math.Max(1, (int)MathF.Ceiling(b.Height * work));
        using var full = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var fc = new SKCanvas(full))
        {
            fc.Clear(SKColors.Transparent);
            // Backdrop pieces sort by their slot like any other piece.
            Draw(fc, all, new SKPoint(b.MidX, b.MidY), new SKPoint(w / 2f, h / 2f), work);
        }
        using var art = closePairs ? ClosePairGap(full) : full.Copy();
        var scale = MathF.Min(maxScale / work, MathF.Min((size - 2f * margin) / art.Width, (size - 2f * margin) / art.Height));
        var dw = art.Width * scale;
        var dh = art.Height * scale;
        using var image = SKImage.FromBitmap(art);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, SKRect.Create((size - dw) / 2, (size - dh) / 2, dw, dh),
            new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return result;
    }

    /// <summary>Cuts the widest run of empty columns inside the image down to a small gap.</summary>
    private static SKBitmap ClosePairGap(SKBitmap bmp)
    {
        var w = bmp.Width;
        var h = bmp.Height;
        var empty = new bool[w];
        var pixels = bmp.GetPixelSpan();
        for (var x = 0; x < w; x++)
        {
            var any = false;
            for (var y = 0; y < h && !any; y++) any = pixels[(y * w + x) * 4 + 3] > 8;
            empty[x] = !any;
        }
        int bestStart = -1, bestLength = 0;
        for (var x = 0; x < w;)
        {
            if (!empty[x]) { x++; continue; }
            var start = x;
            while (x < w && empty[x]) x++;
            if (start > 0 && x < w && x - start > bestLength) { bestStart = start; bestLength = x - start; }
        }
        var gap = Math.Max(8, (w - bestLength) / 14);
        if (bestStart < 0 || bestLength <= gap * 2) return bmp.Copy();
        var cut = bestLength - gap;
        var result = new SKBitmap(new SKImageInfo(w - cut, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        var left = bestStart + gap / 2;
        canvas.DrawBitmap(bmp, SKRect.Create(0, 0, left, h), SKRect.Create(0, 0, left, h));
        canvas.DrawBitmap(bmp, SKRect.Create(left + cut, 0, w - left - cut, h), SKRect.Create(left, 0, w - left - cut, h));
        return result;
    }
}
