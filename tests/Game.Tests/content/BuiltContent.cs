/*
 * Gives the content tests raw access to the copied files: rows from the SQLite catalogue, and
 * JSON, atlas and existence checks by resource path. Both catalogue tables are read together on
 * first use and then shared through Items and CategoryRows. Category numbers in the rows become
 * names through NameOf, and SuperCategory folds those names into the groups that the tests count
 * by.
 */
using System.Text.Json;
using SQLite;

namespace Blushbox.Game.Tests.Content;

/// <summary>Reads the content that the build copied beside the tests, independently of the game's loaders.</summary>
internal static class BuiltContent
{
    public static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Content", "Resources");
    public static readonly string Database = Path.Combine(AppContext.BaseDirectory, "Content", "PackageAssets", "database.db");

    /// <summary>Category numbers by enumerator name.</summary>
    public static readonly Dictionary<string, int> Categories = new()
    {
        ["none"] = 0, ["skin"] = 1, ["brows"] = 2, ["eyes"] = 3, ["lips"] = 4, ["face_deco"] = 5, ["scarf"] = 6,
        ["hat"] = 7, ["hair_f"] = 10, ["hair_b"] = 11, ["tshirt"] = 20, ["pants"] = 21, ["skirt"] = 22,
        ["dress"] = 23, ["coat"] = 24, ["socks"] = 30, ["shoes"] = 31, ["wing"] = 40, ["purse"] = 41,
        ["pose"] = 42, ["emotion"] = 43, ["action"] = 44, ["background"] = 50, ["pet"] = 51, ["effect"] = 52,
        ["sticker"] = 53, ["furniture"] = 54, ["tree"] = 55, ["foreheadDeco"] = 61, ["eyesDeco"] = 62,
        ["cheeksDeco"] = 63, ["lipDeco"] = 64, ["noseDeco"] = 65, ["hairDeco"] = 66, ["earrings"] = 67,
        ["currency"] = 100, ["hairGroup"] = 200, ["trousers"] = 201,
    };

    /// <summary>
    /// Searches by value, so the numbers in Categories must stay unique for a name to come back
    /// unambiguously. A number that is not in the table throws.
    /// </summary>
    public static string NameOf(int category) => Categories.First(c => c.Value == category).Key;

    /// <summary>
    /// Folds a category into its group: "hair_f" gives "hairGroup" and "skirt" gives "trousers".
    /// Whatever is not listed is its own group, including "cheeksDeco" and "earrings".
    /// </summary>
    public static string SuperCategory(string category) => category switch
    {
        "hair_f" or "hair_b" => "hairGroup",
        "face_deco" or "foreheadDeco" or "eyesDeco" or "lipDeco" or "noseDeco" or "hairDeco" => "face_deco",
        "pants" or "skirt" => "trousers",
        _ => category,
    };

    /// <summary>
    /// The settable properties carry the column names because SQLite-net fills them by name;
    /// renaming one leaves it at its default value.
    /// </summary>
    public sealed class ItemRow
    {
        public string item_id { get; set; } = "";
        public int category_id { get; set; }
        public int acquire_method { get; set; }
        public int color_method { get; set; }
        public string color_data { get; set; } = "";
        public string items_include { get; set; } = "";
        public string atlas_path { get; set; } = "";
        public string position { get; set; } = "";
        public double scale { get; set; }

        public string Category => NameOf(category_id);
        /// <summary>
        /// Looks for "0_" anywhere in the id, not just at the start: "0_hat" is empty, "lips_00" is
        /// not, but an id containing "10_2" would count as empty too.
        /// </summary>
        public bool IsEmpty => item_id.Contains("0_", StringComparison.Ordinal);
        /// <summary>
        /// Spaces and empty entries drop out, so "a, b," gives a and b, and an empty column gives
        /// an empty array.
        /// </summary>
        public string[] Includes => items_include.Replace(" ", "").Split(',', StringSplitOptions.RemoveEmptyEntries);
    }

    public sealed class CategoryRow
    {
        public int id { get; set; }
        public string display_name { get; set; } = "";
        public string path { get; set; } = "";
        public int show_priority { get; set; }
    }

    /// <summary>
    /// The connection closes once both queries have filled their lists. Tests share these same list
    /// instances, so they must not change them.
    /// </summary>
    private static readonly Lazy<(List<ItemRow> Items, List<CategoryRow> Categories)> Rows = new(() =>
    {
        using var db = new SQLiteConnection(Database, SQLiteOpenFlags.ReadOnly);
        return (db.Query<ItemRow>("SELECT * FROM CosmeticItemData"), db.Query<CategoryRow>("SELECT * FROM CosmeticCategoryData"));
    });

    public static List<ItemRow> Items => Rows.Value.Items;
    public static List<CategoryRow> CategoryRows => Rows.Value.Categories;
    public static ItemRow? Item(string id) => Items.FirstOrDefault(i => i.item_id == id);

    /// <summary>
    /// The document is not disposed, because the returned element reads from its memory.
    /// </summary>
    public static JsonElement Json(string resourcePath) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, resourcePath))).RootElement;

    /// <summary>
    /// A missing atlas gives an empty set, while an atlas that names a missing page file fails the
    /// calling test.
    /// </summary>
    public static HashSet<string> AtlasSprites(string resourcePath)
    {
        var file = Path.Combine(Resources, resourcePath + ".atlas.json");
        if (!File.Exists(file)) return [];
        var atlas = Json(resourcePath + ".atlas.json");
        foreach (var page in atlas.GetProperty("pages").EnumerateArray())
            Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(file)!, page.GetProperty("file").GetString()!)), $"{resourcePath}: page missing");
        return atlas.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
    }

    /// <summary>True when a sprite, text or sound resource exists under the path (any known extension).</summary>
    public static bool ResourceExists(string path) =>
        new[] { ".png", ".json", ".wav", ".ogg", ".atlas.json" }.Any(ext => File.Exists(Path.Combine(Resources, path + ext)));
}
