/*
 * Builds a new SQLite file from a loaded catalogue, replacing one already there. The tables are
 * created by SQL first, then filled through private row classes that the SQLite library maps to
 * them by table and property name. A column therefore has to be changed in three places: the SQL,
 * the row class and the initialiser that fills it.
 */
using SQLite;

namespace Blushbox.ContentBuilder.Catalogue;

/// <summary>Writes the packaged catalogue database with exactly the columns the game maps.</summary>
public static class DatabaseWriter
{
    /// <summary>
    /// The attribute and the property names must match the CREATE TABLE text, since the inserts are
    /// generated from them.
    /// </summary>
    [Table("CosmeticItemData")]
    private sealed class ItemTable
    {
        [PrimaryKey] public string item_id { get; set; } = "";
        public int category_id { get; set; }
        public int acquire_method { get; set; }
        public int color_method { get; set; }
        public string color_data { get; set; } = "";
        public string items_include { get; set; } = "";
        public string atlas_path { get; set; } = "";
        public string position { get; set; } = "";
        public double scale { get; set; }
    }

    [Table("CosmeticCategoryData")]
    private sealed class CategoryTable
    {
        [PrimaryKey] public int id { get; set; }
        public string display_name { get; set; } = "";
        public string path { get; set; } = "";
        public int show_priority { get; set; }
    }

    /// <summary>
    /// The path must include a folder. The caller supplies atlasPath because an ItemRow does not
    /// hold where its art was packed.
    /// </summary>
    public static void Write(Catalogue catalogue, string file, Func<ItemRow, string> atlasPath)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // CREATE TABLE would fail on a file that already held these tables, and old rows would
        // clash on their primary keys.
        if (File.Exists(file)) File.Delete(file);
        using var db = new SQLiteConnection(file);
        // Declared by hand so the column types read as the catalogue documents them.
        db.Execute("CREATE TABLE CosmeticItemData (item_id TEXT PRIMARY KEY NOT NULL, category_id INTEGER NOT NULL, " +
                   "acquire_method INTEGER NOT NULL, color_method INTEGER NOT NULL, color_data TEXT, items_include TEXT, " +
                   "atlas_path TEXT, position TEXT, scale REAL NOT NULL)");
        db.Execute("CREATE TABLE CosmeticCategoryData (id INTEGER PRIMARY KEY NOT NULL, display_name TEXT, path TEXT, " +
                   "show_priority INTEGER NOT NULL)");
        // Both tables are filled in one transaction, so an exception from an insert or from
        // atlasPath rolls back the rows of both; the empty tables remain.
        db.RunInTransaction(() =>
        {
            db.InsertAll(catalogue.Categories.Select(c => new CategoryTable
            {
                id = c.Id, display_name = c.DisplayName, path = c.Path, show_priority = c.ShowPriority,
            }));
            db.InsertAll(catalogue.Items.Select(i => new ItemTable
            {
                item_id = i.ItemId, category_id = i.Category.Id, acquire_method = i.AcquireMethod,
                color_method = i.ColorMethod, color_data = i.ColorData, items_include = i.ItemsInclude,
                atlas_path = atlasPath(i), position = i.Position, scale = i.Scale,
            }));
        });
    }
}
