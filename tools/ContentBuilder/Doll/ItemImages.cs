using Blushbox.ContentBuilder.Catalogue;
using Blushbox.ContentBuilder.Drawing;
using Blushbox.ContentBuilder.Items;
using Blushbox.ContentBuilder.Packing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Doll;

/// <summary>Thumbnails, add-on sprites, category icons and the review contact sheets.</summary>
public sealed class ItemImages(Catalogue.Catalogue catalogue, List<Piece> basic, IReadOnlyList<DrawnItem> drawn)
{
    public const int ThumbSize = 160;
    private readonly Dictionary<string, DrawnItem> _byId = drawn.ToDictionary(d => d.Row.ItemId);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Piece> _addOns = new();

    /// <summary>The pieces an item shows: its own, or those of the items it brings.</summary>
    public List<Composer.Layer> Layers(ItemRow row)
    {
        if (row.IsSet) return row.Included.SelectMany(id => Layers(catalogue.Item(id))).ToList();
        SKColor? tint = row.ColorMethod == 1 && row.Colors.Length > 0 ? SKColor.Parse(row.Colors[0]) : null;
        return _byId[row.ItemId].Pieces.Select(p => new Composer.Layer(p, tint)).ToList();
    }

    public Piece AddOn(ItemRow row) => _addOns.GetOrAdd(row.ItemId, _ =>
    {
        var art = new ArtParams(row.Art);
        return row.Category.Id == Catalogue.Catalogue.Pet ? AddOnArt.Pet(art) : AddOnArt.Background(art);
    });

    /// <summary>Categories whose item is a pair left and right of the middle: its thumbnail closes the gap.</summary>
    private static readonly HashSet<string> Paired = ["eyes", "earrings", "shoes", "socks"];

    /// <summary>Categories shown on a faint head, so hair reads as hair and a hat as worn.</summary>
    private static readonly HashSet<string> OnHead = ["hair_f", "hair_b", "hat"];

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SKBitmap> _thumbnails = new();
    private Piece? _head;

    /// <summary>
    /// Make-up and face marks that read only on skin: drawn on a faint skin oval, and when they are a
    /// thin pair (brows, lashes, blush) one side only, larger.
    /// </summary>
    private static readonly HashSet<string> OnSkin = ["brows", "cheeksDeco", "eyesDeco", "noseDeco"];

    /// <summary>Half-transparent skin: it shows the place but is not mistaken for the item on either cell.</summary>
    private static readonly SKColor Faint = Palette.SkinTones[0].WithAlpha(140);

    private Piece FaintHead()
    {
        if (_head is not null) return _head;
        using var p = new Painter();
        using var head = BaseArt.HeadShape();
        // Opaque, or the back hair would show through the face; pale, so it reads as a place, not the item.
        p.Flat(head, Palette.Mix(Palette.SkinTones[0], Palette.White, 0.4f));
        // On the head's slot, so back hair stays behind it and the fringe in front.
        return _head = p.Finish("base_head");
    }

    /// <summary>The item's 160 × 160 thumbnail, drawn once and shared (callers must not dispose it).</summary>
    public SKBitmap Thumbnail(ItemRow row) => _thumbnails.GetOrAdd(row.ItemId, _ => DrawThumbnail(row));

    /// <summary>Draws every thumbnail in parallel ahead of the writers that need them.</summary>
    public void PrepareThumbnails()
    {
        lock (this) FaintHead();
        catalogue.Items.Where(i => !i.IsEmpty).AsParallel().ForAll(i => Thumbnail(i));
    }

    private SKBitmap DrawThumbnail(ItemRow row)
    {
        if (row.Category.Id == Catalogue.Catalogue.Background) return BackgroundThumbnail(AddOn(row));
        if (row.Category.Id == Catalogue.Catalogue.Pet)
            return Composer.Thumbnail([new Composer.Layer(AddOn(row), null)], new Composer.ThumbnailStyle { Margin = 6, Ring = 3 });
        var layers = Layers(row);
        var name = row.Category.Name;
        // A skin tone reads best as the face alone.
        if (name == "skin") layers = layers.Where(l => l.Piece.Slot == "base_head").ToList();
        return Composer.Thumbnail(layers, new Composer.ThumbnailStyle
        {
            Margin = 6,
            MaxScale = 4,
            // Make-up on its skin oval keeps its own soft edge; everything else gets the thumbnail outline.
            Ring = OnSkin.Contains(name) ? 0 : 3,
            Backdrop = OnHead.Contains(name) ? [new Composer.Layer(FaintHead(), null)] : [],
            // A hat is framed with the top of the head, not the whole face.
            Frame = name == "hat" ? new SKRect(-270, 600, 270, 820) : null,
            Pairs = OnSkin.Contains(name) ? Composer.PairFraming.OneSide : Paired.Contains(name) ? Composer.PairFraming.Close : Composer.PairFraming.Whole,
            Swatch = OnSkin.Contains(name) ? Faint : null,
        });
    }

    /// <summary>A place reads from its middle: a rounded square cut from the centre of the picture.</summary>
    private static SKBitmap BackgroundThumbnail(Piece bg)
    {
        var bmp = new SKBitmap(new SKImageInfo(ThumbSize, ThumbSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        using var full = bg.Render();
        var side = Math.Min(full.Width, full.Height);
        var source = SKRect.Create((full.Width - side) / 2f, (full.Height - side) / 2f + side * 0.08f, side, side);
        var frame = SKRect.Create(6, 6, ThumbSize - 12, ThumbSize - 12);
        using var clip = new SKPath();
        clip.AddRoundRect(frame, 22, 22);
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        using var image = SKImage.FromBitmap(full);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, source, frame, new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        canvas.Restore();
        using var ring = new SKPaint { Color = Palette.Outline, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3 };
        canvas.DrawPath(clip, ring);
        return bmp;
    }

    public void WriteThumbnails(string resources)
    {
        catalogue.Items.Where(i => !i.IsEmpty).GroupBy(i => Catalogue.Catalogue.SuperCategory(i.Category.Name)).AsParallel().ForAll(group =>
        {
            var entries = group.Select(i => new AtlasWriter.Entry(i.ItemId, Thumbnail(i))).ToList();
            AtlasWriter.Write(Path.Combine(resources, "CosmeticsThumbnailRes"), group.Key, entries, 1024);
        });
        foreach (var bg in catalogue.Items.Where(i => i.Category.Id == Catalogue.Catalogue.Background && !i.IsEmpty))
        {
            using var bmp = AddOn(bg).Render();
            var file = Path.Combine(resources, "CosmeticsRes", "background", bg.ItemId);
            Png.Save(bmp, file + ".png");
            File.WriteAllText(file + ".sprite.json", """{"pivotX":0.5,"pivotY":0.5,"ppu":50}""");
        }
    }

    /// <summary>
    /// A reward picture at thumbnail size showing several items at once: their thumbnails laid
    /// diagonally from the top left, each shrunk so that all fit and overlap a little.
    /// </summary>
    public SKBitmap RewardPicture(IReadOnlyList<ItemRow> rows)
    {
        var bmp = new SKBitmap(new SKImageInfo(ThumbSize, ThumbSize, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        var n = rows.Count;
        var size = n == 1 ? ThumbSize : ThumbSize * (n == 2 ? 0.7f : 0.56f);
        var step = n == 1 ? 0 : (ThumbSize - size) / (n - 1);
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < n; i++)
        {
            var thumb = Thumbnail(rows[i]);
            using var image = SKImage.FromBitmap(thumb);
            canvas.DrawImage(image, SKRect.Create(i * step, i * step, size, size),
                new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
        }
        return bmp;
    }

    /// <summary>One round badge per category, showing its first item.</summary>
    public void WriteCategoryIcons(string resources)
    {
        var names = catalogue.Categories.Select(c => c.Name);
        foreach (var name in names)
        {
            var first = catalogue.Items.FirstOrDefault(i => !i.IsEmpty && !i.IsSet &&
                (i.Category.Name == name || Catalogue.Catalogue.SuperCategory(i.Category.Name) == name));
            using var bmp = new SKBitmap(new SKImageInfo(128, 128, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bmp))
            {
                canvas.Clear(SKColors.Transparent);
                using var fill = new SKPaint { Color = Palette.Butter, IsAntialias = true };
                using var ring = new SKPaint { Color = Palette.Outline, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
                canvas.DrawCircle(64, 64, 60, fill);
                canvas.DrawCircle(64, 64, 60, ring);
                if (first is not null)
                {
                    var thumb = Thumbnail(first);
                    canvas.DrawBitmap(thumb, new SKRect(14, 14, 114, 114));
                }
            }
            Png.Save(bmp, Path.Combine(resources, "CategoriesIcons", $"ic_{name}.png"));
        }
    }

    /// <summary>Every item on the doll beside its thumbnail, one sheet per thumbnail group.</summary>
    public void WriteContactSheets(string folder)
    {
        const float dollScale = 0.2f;
        const int cellW = 380, cellH = 420, columns = 6;
        var baseLayers = basic.Select(p => new Composer.Layer(p, null)).ToList();
        catalogue.Items.GroupBy(i => Catalogue.Catalogue.SuperCategory(i.Category.Name)).AsParallel().ForAll(group =>
        {
            using var font = new SKFont(Ui.UiDraw.Typeface, 18);
            using var ink = new SKPaint { Color = Palette.Ink, IsAntialias = true };
            using var cellBg = new SKPaint { Color = Palette.Cream };
            var items = group.ToList();
            var rows = (items.Count + columns - 1) / columns;
            using var sheet = new SKBitmap(new SKImageInfo(cellW * columns, cellH * rows, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(Palette.Lilac);
            for (var i = 0; i < items.Count; i++)
            {
                var row = items[i];
                var x = i % columns * cellW;
                var y = i / columns * cellH;
                canvas.DrawRect(x + 4, y + 4, cellW - 8, cellH - 8, cellBg);
                var dollAt = new SKPoint(x + 100, y + 210);
                if (row.Category.Id == Catalogue.Catalogue.Background && !row.IsEmpty)
                {
                    var bg = AddOn(row);
                    // Backgrounds are drawn at half resolution (50 px per unit) and centred on the camera.
                    Composer.Draw(canvas, [new Composer.Layer(bg, null)], new SKPoint(bg.Bounds.MidX, bg.Bounds.MidY), dollAt, dollScale * 2);
                }
                var layers = new List<Composer.Layer>(baseLayers);
                if (!row.IsEmpty && !Catalogue.Catalogue.IsAddOn(row.Category.Id)) layers.AddRange(Layers(row));
                Composer.Draw(canvas, layers, new SKPoint(0, 0), dollAt, dollScale);
                if (row.Category.Id == Catalogue.Catalogue.Pet && !row.IsEmpty)
                {
                    var pos = System.Text.Json.JsonDocument.Parse(row.Position).RootElement;
                    var at = new SKPoint(dollAt.X + pos.GetProperty("x").GetSingle() * 100 * dollScale,
                                         dollAt.Y - pos.GetProperty("y").GetSingle() * 100 * dollScale);
                    var pet = AddOn(row);
                    var petScale = (float)row.Scale * ThumbSize / MathF.Max(pet.Bounds.Width, pet.Bounds.Height) * dollScale;
                    Composer.Draw(canvas, [new Composer.Layer(pet, null)], new SKPoint(pet.Bounds.MidX, pet.Bounds.MidY), at, petScale);
                }
                if (!row.IsEmpty)
                {
                    var thumb = Thumbnail(row);
                    canvas.DrawBitmap(thumb, x + 205, y + 120);
                }
                canvas.DrawText(row.ItemId, x + 12, y + cellH - 14, font, ink);
            }
            ReviewPng.Save(sheet, Path.Combine(folder, $"{group.Key}.png"));
        });
    }

    /// <summary>
    /// Every thumbnail as the player meets it: on the white cell and on the butter (selected) cell,
    /// pages of 36 items.
    /// </summary>
    public void WriteThumbnailSheets(string folder)
    {
        const int cell = 180, columns = 6, rowsPerPage = 6, pairW = cell * 2 + 24, rowH = cell + 40;
        var items = catalogue.Items.Where(i => !i.IsEmpty).ToList();
        using var white = Ui.Widgets.CellImage(Palette.White);
        using var butter = Ui.Widgets.CellImage(Palette.Butter);
        const int perPage = columns * rowsPerPage;
        Parallel.For(0, (items.Count + perPage - 1) / perPage, page =>
        {
            using var font = new SKFont(Ui.UiDraw.Typeface, 20);
            using var ink = new SKPaint { Color = Palette.Ink, IsAntialias = true };
            var onPage = items.Skip(page * perPage).Take(perPage).ToList();
            var rows = (onPage.Count + columns - 1) / columns;
            using var sheet = new SKBitmap(new SKImageInfo(pairW * columns + 16, rowH * rows + 16, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var canvas = new SKCanvas(sheet);
            canvas.Clear(Palette.Lilac);
            for (var i = 0; i < onPage.Count; i++)
            {
                var x = 16 + i % columns * pairW;
                var y = 16 + i / columns * rowH;
                var thumb = Thumbnail(onPage[i]);
                foreach (var (bg, dx) in new[] { (white, 0), (butter, cell) })
                {
                    canvas.DrawBitmap(bg, x + dx, y);
                    canvas.DrawBitmap(thumb, x + dx + (cell - ThumbSize) / 2f, y + (cell - ThumbSize) / 2f);
                }
                canvas.DrawText(onPage[i].ItemId, x + 8, y + cell + 28, font, ink);
            }
            ReviewPng.Save(sheet, Path.Combine(folder, $"thumbnails_{page + 1:00}.png"));
        });
    }
}

/// <summary>Review sheets are looked at, not shipped: saved with light compression to keep the build quick.</summary>
internal static class ReviewPng
{
    public static void Save(SKBitmap bmp, string file)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var pixmap = bmp.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1)) ?? throw new IOException($"cannot encode {file}");
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
