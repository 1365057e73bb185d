using SkiaSharp;

namespace Blushbox.ContentBuilder.Drawing;

/// <summary>
/// Draws the house style onto a recording in doll coordinates (art pixels, y up): flat fill, one
/// shade on the lower right, one highlight on the upper left, a warm outline. Tracks the bounds of
/// everything drawn so the piece can be cut out tightly.
/// </summary>
public sealed class Painter : IDisposable
{
    public const float OutlineWidth = 6f;
    public const float DetailWidth = 3f;

    private readonly SKPictureRecorder _recorder = new();
    private SKRect _bounds = SKRect.Empty;

    public Painter()
    {
        Canvas = _recorder.BeginRecording(new SKRect(-4000, -4000, 4000, 4000));
    }

    public SKCanvas Canvas { get; }

    public bool IsEmpty => _bounds.IsEmpty;

    /// <summary>A filled shape in the house style.</summary>
    public void Shape(SKPath path, SKColor fill, float outline = OutlineWidth, bool shade = true)
    {
        using var paint = Fill(fill);
        Canvas.DrawPath(path, paint);
        if (shade)
        {
            DrawRim(path, Palette.Shade(fill), 16, -14);
            DrawRim(path, Palette.Highlight(fill), -10, 9);
        }
        if (outline > 0) Stroke(path, Palette.Outline, outline);
        Track(path, outline);
    }

    /// <summary>A flat fill without shading or outline (patterns, soft marks).</summary>
    public void Flat(SKPath path, SKColor fill)
    {
        using var paint = Fill(fill);
        Canvas.DrawPath(path, paint);
        Track(path, 0);
    }

    public void Stroke(SKPath path, SKColor color, float width)
    {
        using var paint = new SKPaint
        {
            Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
        };
        Canvas.DrawPath(path, paint);
        Track(path, width);
    }

    /// <summary>A thin inner line in the outline's hue.</summary>
    public void Line(SKPath path, float width = DetailWidth) => Stroke(path, Palette.Detail, width);

    /// <summary>The soft radial blush, the one gradient the style allows.</summary>
    public void Blush(SKPoint centre, float rx, float ry, SKColor color)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 1,
            [color, color.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        Canvas.Save();
        Canvas.Translate(centre.X, centre.Y);
        Canvas.Scale(rx, ry);
        Canvas.DrawCircle(0, 0, 1, paint);
        Canvas.Restore();
        Track(SKRect.Create(centre.X - rx, centre.Y - ry, rx * 2, ry * 2));
    }

    /// <summary>Draws with <paramref name="clip"/> limiting what follows (patterns inside a shape).</summary>
    public void Clipped(SKPath clip, Action draw)
    {
        Canvas.Save();
        Canvas.ClipPath(clip, antialias: true);
        draw();
        Canvas.Restore();
    }

    public void Track(SKRect r)
    {
        _bounds = _bounds.IsEmpty ? r : SKRect.Union(_bounds, r);
    }

    private void Track(SKPath path, float stroke)
    {
        var r = path.TightBounds;
        r.Inflate(stroke / 2 + 2, stroke / 2 + 2);
        Track(r);
    }

    private void DrawRim(SKPath path, SKColor color, float dx, float dy)
    {
        using var moved = new SKPath(path);
        moved.Transform(SKMatrix.CreateTranslation(-dx, -dy));
        using var rim = path.Op(moved, SKPathOp.Difference);
        if (rim is null) return;
        using var paint = Fill(color);
        Canvas.DrawPath(rim, paint);
    }

    private static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <summary>Ends the recording: the picture in doll coordinates and its bounds (rounded out).</summary>
    public Piece Finish(string slot)
    {
        var picture = _recorder.EndRecording();
        var b = _bounds.IsEmpty ? SKRect.Empty : SKRect.Create(
            MathF.Floor(_bounds.Left), MathF.Floor(_bounds.Top),
            MathF.Ceiling(_bounds.Width) + 1, MathF.Ceiling(_bounds.Height) + 1);
        return new Piece(slot, picture, b);
    }

    public void Dispose() => _recorder.Dispose();
}

/// <summary>One drawn part of an item: what its slot shows, in doll coordinates.</summary>
public sealed record Piece(string Slot, SKPicture Picture, SKRect Bounds)
{
    public SKPoint Centre => new(Bounds.MidX, Bounds.MidY);

    /// <summary>Renders the piece alone into a bitmap of its own size.</summary>
    public SKBitmap Render()
    {
        var w = Math.Max(1, (int)Bounds.Width);
        var h = Math.Max(1, (int)Bounds.Height);
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        // Doll space has y up; bitmaps have y down.
        canvas.Translate(-Bounds.Left, Bounds.Bottom);
        canvas.Scale(1, -1);
        canvas.DrawPicture(Picture);
        return bmp;
    }
}
