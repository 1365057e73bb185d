using System.Globalization;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>
/// One UI sprite: its resource path, pixel size and how it is drawn (canvas y down, origin top left).
/// A border makes it a nine-slice sprite; pivot and ppu go into its sprite.json when they differ
/// from the defaults.
/// </summary>
public sealed record UiSprite(string Path, int Width, int Height, Action<SKCanvas> Draw)
{
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public int[]? Border { get; init; }

    /// <summary>Pivot as a fraction of the size from the lower-left corner.</summary>
    public (float X, float Y) Pivot { get; init; } = (0.5f, 0.5f);

    public int Ppu { get; init; } = 100;

    public SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas);
        return bmp;
    }

    /// <summary>The sprite.json text, or null when every value is a default.</summary>
    public string? SpriteJson()
    {
        if (Border is null && Pivot == (0.5f, 0.5f) && Ppu == 100) return null;
        if (Border is { } b && (b.Length != 4 || b[0] + b[2] >= Width || b[1] + b[3] >= Height))
            throw new InvalidOperationException($"{Path}: nine-slice border leaves no centre");
        var parts = new List<string>
        {
            $"\"pivotX\":{F(Pivot.X)}", $"\"pivotY\":{F(Pivot.Y)}", $"\"ppu\":{Ppu}",
        };
        if (Border is not null) parts.Add($"\"border\":[{string.Join(',', Border)}]");
        return "{" + string.Join(',', parts) + "}";
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
