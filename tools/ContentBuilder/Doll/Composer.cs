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

    /// <summary>How an item is framed in its thumbnail.</summary>
    public enum PairFraming
    {
        /// <summary>The item as drawn.</summary>
        Whole,

        /// <summary>The gap between the two halves is narrowed so the pair fills the square.</summary>
        Close,

        /// <summary>Only the right half is shown, larger: for thin pairs (brows, lashes) that a pair would shrink to lines.</summary>
        OneSide,
    }

    public sealed record ThumbnailStyle
    {
        public int Size { get; init; } = 160;
        public int Margin { get; init; } = 8;
        public float MaxScale { get; init; } = 1;

        /// <summary>Pieces drawn with the item for context (a faint head), sorted by slot with it.</summary>
        public IReadOnlyCollection<Layer> Backdrop { get; init; } = [];

        /// <summary>When set, the framing follows the item and this area only, not the whole backdrop.</summary>
        public SKRect? Frame { get; init; }

        /// <summary>What to do with an empty band down the middle (between two eyes, two shoes).</summary>
        public PairFraming Pairs { get; init; }

        /// <summary>Width of the outline drawn around the item's silhouette so pale items hold on any cell.</summary>
        public float Ring { get; init; }

        /// <summary>A faint skin-coloured oval behind the item, for make-up that only reads on skin.</summary>
        public SKColor? Swatch { get; init; }
    }

    /// <summary>A square image with the layers centred and fitted inside a margin.</summary>
    public static SKBitmap Thumbnail(IReadOnlyCollection<Layer> layers, int size, int margin, float maxScale) =>
        Thumbnail(layers, new ThumbnailStyle { Size = size, Margin = margin, MaxScale = maxScale });

    public static SKBitmap Thumbnail(IReadOnlyCollection<Layer> layers, ThumbnailStyle style)
    {
        var size = style.Size;
        var result = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(result);
        canvas.Clear(SKColors.Transparent);
        var b = Bounds(layers);
        if (b.IsEmpty) return result;
        if (style.Frame is { } frame) b = SKRect.Union(b, frame);
        else if (style.Backdrop.Count > 0) b = SKRect.Union(b, Bounds(style.Backdrop));
        // Drawn at a working scale first so that a gap can be cut out of pixels, then fitted.
        const float work = 2f;
        var w = Math.Max(1, (int)MathF.Ceiling(b.Width * work));
        var h = Math.Max(1, (int)MathF.Ceiling(b.Height * work));
        SKBitmap Render(IEnumerable<Layer> what)
        {
            var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var c = new SKCanvas(bmp);
            c.Clear(SKColors.Transparent);
            Draw(c, what, new SKPoint(b.MidX, b.MidY), new SKPoint(w / 2f, h / 2f), work);
            return bmp;
        }
        using var full = Render(style.Backdrop.Concat(layers));
        using var itemOnly = style.Backdrop.Count > 0 ? Render(layers) : null;
        using var art = style.Pairs == PairFraming.Whole ? full.Copy() : ClosePairGap(full, style.Pairs == PairFraming.OneSide);
        using var silhouette = itemOnly ?? art.Copy();
        var scale = MathF.Min(style.MaxScale / work, MathF.Min((size - 2f * style.Margin) / art.Width, (size - 2f * style.Margin) / art.Height));
        var dw = art.Width * scale;
        var dh = art.Height * scale;
        var target = SKRect.Create((size - dw) / 2, (size - dh) / 2, dw, dh);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        if (style.Swatch is { } skin)
        {
            using var paint = new SKPaint { Color = skin, IsAntialias = true };
            var rx = MathF.Min(size / 2f - 4, dw / 2 + 16);
            var ry = MathF.Min(size / 2f - 4, MathF.Max(size * 0.28f, dh / 2 + 16));
            canvas.DrawOval(new SKPoint(size / 2f, size / 2f), new SKSize(rx, ry), paint);
        }
        if (style.Ring > 0)
        {
            // The item's silhouette grown by the ring width, in the outline colour, under the art.
            using var image = SKImage.FromBitmap(silhouette);
            using var grow = SKImageFilter.CreateDilate(style.Ring, style.Ring);
            // Only the solid part of the art counts, so a soft glow does not get a hard rim.
            var alpha = new byte[256];
            var same = new byte[256];
            for (var i = 0; i < 256; i++) (alpha[i], same[i]) = ((byte)(i < 110 ? 0 : 255), (byte)i);
            using var solid = SKColorFilter.CreateTable(alpha, same, same, same);
            using var colour = SKColorFilter.CreateBlendMode(Palette.Outline, SKBlendMode.SrcIn);
            using var tint = SKColorFilter.CreateCompose(colour, solid);
            using var ring = new SKPaint { IsAntialias = true, ColorFilter = tint };
            using var layer = new SKPaint { ImageFilter = grow };
            canvas.SaveLayer(layer);
            canvas.DrawImage(image, target, sampling, ring);
            canvas.Restore();
        }
        using (var image = SKImage.FromBitmap(art))
        using (var paint = new SKPaint { IsAntialias = true })
            canvas.DrawImage(image, target, sampling, paint);
        return result;
    }

    /// <summary>
    /// Cuts the widest run of empty columns inside the image down to a small gap, or with
    /// <paramref name="rightOnly"/> keeps what lies right of it.
    /// </summary>
    private static SKBitmap ClosePairGap(SKBitmap bmp, bool rightOnly)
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
        if (rightOnly)
        {
            var from = bestStart + bestLength;
            var half = new SKBitmap(new SKImageInfo(w - from, h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var hc = new SKCanvas(half);
            hc.Clear(SKColors.Transparent);
            hc.DrawBitmap(bmp, SKRect.Create(from, 0, w - from, h), SKRect.Create(0, 0, w - from, h));
            return half;
        }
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
