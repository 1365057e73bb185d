using System.Text.Json.Nodes;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Packing;

/// <summary>Packs named bitmaps onto pages with a shelf packer and writes the atlas JSON and page PNGs.</summary>
public static class AtlasWriter
{
    private const int Padding = 2;

    public sealed record Entry(string Name, SKBitmap Bitmap, float PivotX = 0.5f, float PivotY = 0.5f, int Ppu = 100);

    public sealed record Placement(Entry Entry, int Page, int X, int Y);

    /// <summary>Shelf packing: tallest first, rows left to right, a new page when one is full.</summary>
    public static List<Placement> Pack(IEnumerable<Entry> entries, int pageSize)
    {
        var result = new List<Placement>();
        int page = 0, x = Padding, y = Padding, shelf = 0;
        foreach (var e in entries.OrderByDescending(e => e.Bitmap.Height).ThenBy(e => e.Name, StringComparer.Ordinal))
        {
            var w = e.Bitmap.Width;
            var h = e.Bitmap.Height;
            if (w + 2 * Padding > pageSize || h + 2 * Padding > pageSize)
                throw new InvalidOperationException($"sprite '{e.Name}' ({w}×{h}) does not fit a {pageSize} page");
            if (x + w + Padding > pageSize) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + h + Padding > pageSize) { page++; x = Padding; y = Padding; shelf = 0; }
            result.Add(new Placement(e, page, x, y));
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        return result;
    }

    /// <summary>Writes {folder}/{name}.atlas.json and {name}_N.png.</summary>
    public static void Write(string folder, string name, IReadOnlyCollection<Entry> entries, int pageSize = 2048)
    {
        Directory.CreateDirectory(folder);
        var placements = Pack(entries, pageSize);
        var pages = new JsonArray();
        var pageCount = placements.Count == 0 ? 0 : placements.Max(p => p.Page) + 1;
        for (var i = 0; i < pageCount; i++)
        {
            var onPage = placements.Where(p => p.Page == i).ToList();
            var width = Pow2(onPage.Max(p => p.X + p.Entry.Bitmap.Width) + Padding);
            var height = Pow2(onPage.Max(p => p.Y + p.Entry.Bitmap.Height) + Padding);
            using var bmp = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                foreach (var p in onPage) canvas.DrawBitmap(p.Entry.Bitmap, p.X, p.Y);
            }
            var file = $"{name}_{i}.png";
            Png.Save(bmp, Path.Combine(folder, file));
            pages.Add(new JsonObject { ["file"] = file, ["width"] = width, ["height"] = height });
        }
        var sprites = new JsonArray();
        foreach (var p in placements.OrderBy(p => p.Entry.Name, StringComparer.Ordinal))
            sprites.Add(new JsonObject
            {
                ["name"] = p.Entry.Name, ["page"] = p.Page, ["x"] = p.X, ["y"] = p.Y,
                ["w"] = p.Entry.Bitmap.Width, ["h"] = p.Entry.Bitmap.Height,
                ["pivotX"] = p.Entry.PivotX, ["pivotY"] = p.Entry.PivotY, ["ppu"] = p.Entry.Ppu,
            });
        Json.Write(Path.Combine(folder, name + ".atlas.json"), new JsonObject { ["pages"] = pages, ["sprites"] = sprites });
    }

    private static int Pow2(int v)
    {
        var p = 64;
        while (p < v) p *= 2;
        return p;
    }
}

public static class Png
{
    public static void Save(SKBitmap bmp, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var image = SKImage.FromBitmap(bmp);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}

public static class Json
{
    private static readonly System.Text.Json.JsonSerializerOptions Options = new() { WriteIndented = true };

    public static void Write(string file, JsonNode node)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, node.ToJsonString(Options));
    }
}
