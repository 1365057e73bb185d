/*
 * Runs the whole build in one pass. Run empties the output folders, starts sounds and screen art
 * as background tasks, and meanwhile takes the catalogue through the database, the drawn items,
 * the doll, the thumbnails and the data files. The drawn items are made once and feed both the
 * doll and the item images. Both tasks are joined at the end, so a normal return means their
 * output is complete.
 */
using Blushbox.ContentBuilder.Catalogue;
using Blushbox.ContentBuilder.Data;
using Blushbox.ContentBuilder.Doll;
using Blushbox.ContentBuilder.Items;

namespace Blushbox.ContentBuilder;

/// <summary>Builds every runtime asset from the sources, into a fresh output folder.</summary>
public static class Pipeline
{
    public static void Run(string content, string output)
    {
        var resources = Path.Combine(output, "Resources");
        var package = Path.Combine(output, "PackageAssets");
        var sheets = Path.Combine(output, "contact-sheets");
        // Has to finish before the tasks below start, because they write into these folders. Other
        // content of the output folder is left alone.
        foreach (var d in new[] { resources, package, sheets })
        {
            if (Directory.Exists(d)) Directory.Delete(d, recursive: true);
            Directory.CreateDirectory(d);
        }

        // Sounds and screen art share nothing with the doll, so they are made alongside.
        var sounds = Task.Run(() => Sound.Synth.Build(Path.Combine(content, "sounds", "sounds.json"), resources));
        var screens = Task.Run(() => Ui.UiArt.Build(content, resources, sheets));
        var catalogue = Catalogue.Catalogue.Load(Path.Combine(content, "catalogue"));
        DatabaseWriter.Write(catalogue, Path.Combine(package, "database.db"), AtlasPathOf);

        // AsOrdered keeps the results in catalogue order despite the parallel drawing. Rows with
        // nothing to draw still get an entry, with no pieces.
        var drawn = catalogue.Items.AsParallel().AsOrdered().Select(row => new DrawnItem(row,
            row.IsEmpty || row.IsSet || Catalogue.Catalogue.IsAddOn(row.Category.Id) ? [] : ItemArt.Draw(new ArtParams(row.Art))))
            .ToList();
        var basic = DollBuilder.BaseSkin();
        DollBuilder.Write(resources, basic, drawn, Path.Combine(content, "doll", "animations.json"));

        var images = new ItemImages(catalogue, basic, drawn);
        images.PrepareThumbnails();
        images.WriteThumbnails(resources);
        images.WriteCategoryIcons(resources);
        images.WriteContactSheets(sheets);
        images.WriteThumbnailSheets(sheets);

        DataAssets.Write(content, resources, catalogue, images);
        // Rethrows the exception the task failed with, where Wait() would wrap it in an
        // AggregateException.
        sounds.GetAwaiter().GetResult();
        screens.GetAwaiter().GetResult();
    }

    /// <summary>
    /// The arms are tried from the top, so an empty row gives "" even in the pet or background
    /// category.
    /// </summary>
    private static string AtlasPathOf(ItemRow row) => row switch
    {
        { IsEmpty: true } => "",
        { Category.Id: Catalogue.Catalogue.Pet } => "CosmeticsThumbnailRes/pet",
        { Category.Id: Catalogue.Catalogue.Background } => "CosmeticsRes/background/" + row.ItemId,
        _ => DollBuilder.AtlasPath,
    };
}
