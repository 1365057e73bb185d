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
    public static SKBitmap Thumbnail(IReadOnlyCollection<Layer> layers, int size, int margin, float maxScale)
    {
        var bmp = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var b = Bounds(layers);
        if (b.IsEmpty) return bmp;
        var scale = MathF.Min(maxScale, MathF.Min((size - 2 * margin) / b.Width, (size - 2 * margin) / b.Height));
        Draw(canvas, layers, new SKPoint(b.MidX, b.MidY), new SKPoint(size / 2f, size / 2f), scale);
        return bmp;
    }
}
