/*
 * Gathers the UiSprite lists of the other art classes, renders them to PNG files with optional
 * sprite.json data, and puts the results on one review sheet. Sprites reads the content folder and
 * checks that paths are unique; Build calls it, renders in parallel, then passes sprites and
 * bitmaps to ContactSheet, which pairs them by index. StepPictures reuses the drawing actions of
 * sprites already in the lists instead of drawing the tools again.
 */
using System.Text.Json;
using Blushbox.ContentBuilder.Drawing;
using Blushbox.ContentBuilder.Packing;
using SkiaSharp;

namespace Blushbox.ContentBuilder.Ui;

/// <summary>Builds every screen sprite (PNG, plus sprite.json where needed) and the UI review sheet.</summary>
public static class UiArt
{
    public static IReadOnlyList<UiSprite> Sprites(string content)
    {
        var ui = Path.Combine(content, "ui");
        // Only the length of the items array is used, to give the wheel one sector per prize. A
        // missing file or property stops the build with an exception.
        var prizes = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "data", "SpinLuckyData.json")))
            .RootElement.GetProperty("items").GetArrayLength();
        // Held as lists because StepPictures searches them several times and they are also added
        // to the result.
        var icons = Icons.All(Path.Combine(ui, "icons")).ToList();
        var face = FaceCareArt.All().ToList();
        var sprites = new List<UiSprite>();
        sprites.AddRange(icons);
        sprites.AddRange(Widgets.All());
        sprites.AddRange(StepPictures(icons, face));
        sprites.AddRange(face);
        sprites.AddRange(ScreenArt.All(prizes));
        sprites.AddRange(AdArt.All(Path.Combine(ui, "ads.json")));
        // The path becomes the output file name, so two sprites sharing one would write to the
        // same file, and with parallel rendering either could win.
        var twice = sprites.GroupBy(s => s.Path).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new InvalidOperationException($"UI sprite '{twice.Key}' is defined twice");
        return sprites;
    }

    public static void Build(string content, string resources, string sheets)
    {
        var sprites = Sprites(content);
        // AsOrdered keeps bitmaps[i] matched to sprites[i], as ContactSheet requires. Drawing
        // actions run on several threads at once, so they must not change shared state.
        var bitmaps = sprites.AsParallel().AsOrdered().Select(s =>
        {
            var bmp = s.Render();
            var file = Path.Combine(resources, s.Path);
            Png.Save(bmp, file + ".png");
            if (s.SpriteJson() is { } json) File.WriteAllText(file + ".sprite.json", json);
            return bmp;
        }).ToList();
        ContactSheet(sprites, bitmaps, Path.Combine(sheets, "ui.png"));
        // The bitmaps stay in memory until the sheet is drawn, and only then can they be released.
        foreach (var b in bitmaps) b.Dispose();
    }

    /// <summary>The pictures of the progress bar's nodes: the step's tool on a round plate.</summary>
    private static IEnumerable<UiSprite> StepPictures(List<UiSprite> icons, List<UiSprite> face)
    {
        // First throws if no sprite has the path, so a renamed tool or icon stops the build
        // instead of leaving an empty plate.
        UiSprite Of(List<UiSprite> list, string path) => list.First(s => s.Path == path);
        var steps = new (string Name, SKColor Plate, UiSprite Art)[]
        {
            ("step_clean", Palette.Sky, Of(face, "FaceCare/sponge")),
            ("step_pimples", Palette.BlushPink, Of(face, "FaceCare/needle")),
            ("step_massage", Palette.Lilac, Of(face, "FaceCare/hand_r")),
            ("step_cleanser", Palette.Peach, Of(face, "FaceCare/cleanser")),
            ("step_makeup", Palette.Butter, Of(face, "Makeup/brush")),
            ("step_dress", Palette.Mint, Of(icons, "UI/Icons/ic_heart")),
            ("step_done", Palette.Mint, Of(icons, "UI/Icons/ic_tick")),
            ("step_inactive", Widgets.Muted, Of(icons, "UI/Icons/ic_lock")),
        };
        foreach (var (name, plate, art) in steps)
            yield return new UiSprite("UI/Progress/" + name, 100, 100, c =>
            {
                using var disc = Geo.Circle(50, 50, 45);
                UiDraw.Shape(c, disc, plate, 5, 5);
                // Fits the longer side to 64 pixels: the 110 × 330 needle is scaled by about 0.19
                // to 21 × 64. The translation then centres it on the plate at (50, 50).
                var scale = 64f / MathF.Max(art.Width, art.Height);
                c.Save();
                c.Translate(50 - art.Width * scale / 2, 50 - art.Height * scale / 2);
                c.Scale(scale);
                art.Draw(c);
                // Also drops any transform the borrowed drawing leaves behind, such as the
                // mirroring in the right massage hand.
                c.Restore();
            });
    }

    /// <summary>Every sprite on a neutral grey, scaled into equal cells, with its path under it.</summary>
    private static void ContactSheet(IReadOnlyList<UiSprite> sprites, IReadOnlyList<SKBitmap> bitmaps, string file)
    {
        const int cell = 220, label = 34, columns = 10;
        // Rounds up, so 41 sprites take (41 + 9) / 10 = 5 rows.
        var rows = (sprites.Count + columns - 1) / columns;
        using var sheet = new SKBitmap(new SKImageInfo(cell * columns, (cell + label) * rows, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(sheet);
        canvas.Clear(SKColor.Parse("9A969C"));
        using var font = new SKFont(UiDraw.Typeface, 13);
        using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var frame = new SKPaint { Color = SKColor.Parse("86828A"), Style = SKPaintStyle.Stroke };
        using var sampling = new SKPaint { IsAntialias = true };
        for (var i = 0; i < sprites.Count; i++)
        {
            var x = i % columns * cell;
            // Integer division comes first and picks the row: sprite 23 is in column 3, row 2, at
            // x 660 and y 508.
            var y = i / columns * (cell + label);
            var bmp = bitmaps[i];
            // The cap of 1 keeps small sprites at their real size. A 1080 × 1920 cover is scaled
            // by 204/1920 to about 115 × 204, leaving 8 pixels free above and below.
            var scale = MathF.Min(1, (cell - 16f) / MathF.Max(bmp.Width, bmp.Height));
            var w = bmp.Width * scale;
            var h = bmp.Height * scale;
            var dest = SKRect.Create(x + (cell - w) / 2, y + (cell - h) / 2, w, h);
            canvas.DrawRect(SKRect.Create(x + 4, y + 4, cell - 8, cell - 8), frame);
            using var image = SKImage.FromBitmap(bmp);
            canvas.DrawImage(image, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            canvas.DrawText(sprites[i].Path, x + 6, y + cell + 14, font, ink);
            canvas.DrawText($"{bmp.Width}×{bmp.Height}" + (sprites[i].Border is null ? "" : " 9-slice"), x + 6, y + cell + 30, font, ink);
        }
        Png.Save(sheet, file);
    }
}
