using System.Text.Json.Nodes;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Packing;

/// <summary>
/// Packs named bitmaps onto pages and writes the atlas JSON and page PNGs. Sprites of one group (the name up to its
/// last '/': a doll's skin) share a page, so a doll wearing a few items loads only their pages; every page is cut to
/// the size of what it holds.
/// </summary>
public static class AtlasWriter
{
    private const int Padding = 2;

    public sealed record Entry(string Name, SKBitmap Bitmap, float PivotX = 0.5f, float PivotY = 0.5f, int Ppu = 100);

    public sealed record Placement(Entry Entry, int Page, int X, int Y);

    /// <summary>The group a sprite is packed with: its name up to the last '/'.</summary>
    public static string GroupOf(string name) => name.LastIndexOf('/') is var i and >= 0 ? name[..i] : "";

    /// <summary>
    /// Groups in the order they first appear, each on pages of its own: shelves, tallest first, at the shelf width
    /// that wastes least. A group too big for one page spills onto more.
    /// </summary>
    public static List<Placement> Pack(IEnumerable<Entry> entries, int pageSize)
    {
        var result = new List<Placement>();
        var page = 0;
        foreach (var group in entries.GroupBy(e => GroupOf(e.Name), StringComparer.Ordinal))
        {
            var left = group.OrderByDescending(e => e.Bitmap.Height).ThenByDescending(e => e.Bitmap.Width)
                .ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
            foreach (var e in left)
                if (e.Bitmap.Width + 2 * Padding > pageSize || e.Bitmap.Height + 2 * Padding > pageSize)
                    throw new InvalidOperationException($"sprite '{e.Name}' ({e.Bitmap.Width}×{e.Bitmap.Height}) does not fit a {pageSize} page");
            while (left.Count > 0)
            {
                var best = BestShelves(left, pageSize);
                foreach (var (e, x, y) in best) result.Add(new Placement(e, page, x, y));
                var placed = best.Select(b => b.Entry).ToHashSet();
                left.RemoveAll(placed.Contains);
                page++;
            }
        }
        return result;
    }

    /// <summary>The shelf layout on one page that holds the most, then wastes the least area.</summary>
    private static List<(Entry Entry, int X, int Y)> BestShelves(List<Entry> sorted, int pageSize)
    {
        List<(Entry, int, int)>? best = null;
        long bestArea = long.MaxValue;
        var widest = sorted.Max(e => e.Bitmap.Width) + 2 * Padding;
        for (var width = widest; ; width = Math.Min(pageSize, width + 16))
        {
            var layout = Shelves(sorted, width, pageSize, out var usedW, out var usedH);
            var area = (long)usedW * usedH;
            if (best == null || layout.Count > best.Count || (layout.Count == best.Count && area < bestArea))
            {
                best = layout;
                bestArea = area;
            }
            if (width == pageSize) break;
        }
        return best!;
    }

    private static List<(Entry, int, int)> Shelves(List<Entry> sorted, int width, int pageSize, out int usedW, out int usedH)
    {
        var layout = new List<(Entry, int, int)>();
        int x = Padding, y = Padding, shelf = 0;
        usedW = usedH = 0;
        foreach (var e in sorted)
        {
            int w = e.Bitmap.Width, h = e.Bitmap.Height;
            if (x + w + Padding > width) { x = Padding; y += shelf + Padding; shelf = 0; }
            if (y + h + Padding > pageSize) continue; // left for the next page
            layout.Add((e, x, y));
            usedW = Math.Max(usedW, x + w + Padding);
            usedH = Math.Max(usedH, y + h + Padding);
            x += w + Padding;
            shelf = Math.Max(shelf, h);
        }
        return layout;
    }

    /// <summary>Writes {folder}/{name}.atlas.json and {name}_N.png.</summary>
    public static void Write(string folder, string name, IReadOnlyCollection<Entry> entries, int pageSize = 2048)
    {
        Directory.CreateDirectory(folder);
        // Pages of an earlier build with more pages would linger beside the new ones.
        foreach (var stale in Directory.GetFiles(folder, name + "_*.png"))
            if (int.TryParse(Path.GetFileNameWithoutExtension(stale)[(name.Length + 1)..], out _)) File.Delete(stale);
        var placements = Pack(entries, pageSize);
        var pages = new JsonArray();
        var pageCount = placements.Count == 0 ? 0 : placements.Max(p => p.Page) + 1;
        for (var i = 0; i < pageCount; i++)
        {
            var onPage = placements.Where(p => p.Page == i).ToList();
            var width = onPage.Max(p => p.X + p.Entry.Bitmap.Width) + Padding;
            var height = onPage.Max(p => p.Y + p.Entry.Bitmap.Height) + Padding;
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
