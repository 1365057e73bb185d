/*
 * Turns each SVG file in a folder into a 96 × 96 UiSprite named after the file, and throws on one
 * that has no picture or a different size.
 */
using Svg.Skia;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>The hand-written SVG icons in content/ui/icons, drawn at their own size.</summary>
public static class Icons
{
    public const int Size = 96;

    /// <summary>
    /// Ordinal sorting gives the same order under any culture. ToList loads all files now, so a bad
    /// icon fails here and not during rendering.
    /// </summary>
    public static IEnumerable<UiSprite> All(string iconFolder) =>
        Directory.GetFiles(iconFolder, "*.svg").Order(StringComparer.Ordinal).Select(file =>
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var svg = SKSvg.CreateFromFile(file);
            var picture = svg.Picture ?? throw new FormatException($"{file}: not a drawable SVG");
            if ((int)picture.CullRect.Width != Size || (int)picture.CullRect.Height != Size)
                throw new FormatException($"{file}: icons are {Size} × {Size}");
            return new UiSprite("UI/Icons/" + name, Size, Size, c => c.DrawPicture(picture));
        }).ToList();
}
