/*
 * Reads the categories and items text tables into immutable rows and refuses a catalogue whose
 * references do not hold together. Load parses the categories first, because each item row is tied
 * to its category by name, and then checks for repeated ids and unresolved includes. Bad
 * references and column counts end in a FormatException naming the culprit. The same rows then
 * feed the database writer and the JSON data assets.
 */
using System.Globalization;

namespace Blushbox.ContentBuilder.Catalogue;

public sealed record CategoryRow(int Id, string Name, string Path, string DisplayName, int ShowPriority);

public sealed record ItemRow(
    string ItemId, CategoryRow Category, int AcquireMethod, int ColorMethod, string ColorData,
    string ItemsInclude, string Position, double Scale, string Art)
{
    /// <summary>
    /// Decided by the id alone. DataAssets leaves such items out of the characters' lists and
    /// refuses them as daily rewards.
    /// </summary>
    public bool IsEmpty => ItemId.Contains("0_", StringComparison.Ordinal);

    public bool IsSet => ItemsInclude.Length > 0;

    /// <summary>
    /// Spaces and empty entries are dropped, so "a, b,," yields a and b; an item that is no set
    /// yields nothing.
    /// </summary>
    public IEnumerable<string> Included =>
        ItemsInclude.Replace(" ", "").Split(',', StringSplitOptions.RemoveEmptyEntries);

    public string[] Colors => ColorData.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The skin that draws the item: the id alone for skin tones, else path/id.</summary>
    public string SkinName => Category.Path.Length == 0 ? ItemId : $"{Category.Path}/{ItemId}";
}

/// <summary>The catalogue source tables: categories and items, '|' separated, '#' comments.</summary>
public sealed class Catalogue
{
    public const int Pet = 51, Background = 50;

    /// <summary>
    /// These numbers are written to the database, and DataAssets repeats the values for WishGacha
    /// and DailyReward as its own constants, so change them together. A name not listed here makes
    /// Load throw.
    /// </summary>
    private static readonly Dictionary<string, int> Acquire = new()
    {
        ["None"] = 0, ["Free"] = 1, ["AdReward"] = 2, ["WishGacha"] = 4, ["DailyReward"] = 5,
        ["FriendTalk"] = 6, ["BuyWithIngameMoney"] = 7,
    };

    /// <summary>Super category of each category; the rest stand for themselves.</summary>
    private static readonly Dictionary<string, string> SuperOf = new()
    {
        ["hair_f"] = "hairGroup", ["hair_b"] = "hairGroup",
        ["face_deco"] = "face_deco", ["foreheadDeco"] = "face_deco", ["eyesDeco"] = "face_deco",
        ["lipDeco"] = "face_deco", ["noseDeco"] = "face_deco", ["hairDeco"] = "face_deco",
        ["pants"] = "trousers", ["skirt"] = "trousers",
    };

    public required IReadOnlyList<CategoryRow> Categories { get; init; }
    public required IReadOnlyList<ItemRow> Items { get; init; }

    public CategoryRow Category(string name) =>
        Categories.FirstOrDefault(c => c.Name == name) ?? throw new FormatException($"unknown category '{name}'");

    public ItemRow Item(string id) =>
        Items.FirstOrDefault(i => i.ItemId == id) ?? throw new FormatException($"unknown item '{id}'");

    /// <summary>
    /// For example hair_f gives hairGroup, while a category with no entry gives its own name back.
    /// </summary>
    public static string SuperCategory(string category) => SuperOf.GetValueOrDefault(category, category);

    public static bool IsAddOn(int categoryId) => categoryId is Pet or Background;

    public static Catalogue Load(string folder)
    {
        var categories = Rows(Path.Combine(folder, "categories.txt"), 5)
            .Select(r => new CategoryRow(Int(r[0]), r[1], r[2], r[3], Int(r[4]))).ToList();
        // Throws on a repeated category name, so the lookup by name is unambiguous.
        var byName = categories.ToDictionary(c => c.Name);
        var items = Rows(Path.Combine(folder, "items.txt"), 9).Select(r =>
        {
            if (!byName.TryGetValue(r[1], out var cat)) throw new FormatException($"{r[0]}: unknown category '{r[1]}'");
            if (!Acquire.TryGetValue(r[2], out var acquire)) throw new FormatException($"{r[0]}: unknown acquire method '{r[2]}'");
            return new ItemRow(r[0], cat, acquire, Int(r[3]), r[4], r[5], r[6],
                double.Parse(r[7], CultureInfo.InvariantCulture), r[8]);
        }).ToList();
        var duplicate = items.GroupBy(i => i.ItemId).FirstOrDefault(g => g.Count() > 1);
        if (duplicate is not null) throw new FormatException($"item '{duplicate.Key}' is listed twice");
        var catalogue = new Catalogue { Categories = categories, Items = items };
        // Item is called only for its exception on an unknown id. This waits until all items are
        // read, so a set may include items listed further down.
        foreach (var item in items)
            foreach (var inc in item.Included) catalogue.Item(inc);
        return catalogue;
    }

    /// <summary>
    /// Runs lazily: a malformed row throws while the caller enumerates, not when Rows is called.
    /// </summary>
    private static IEnumerable<string[]> Rows(string file, int columns)
    {
        var n = 0;
        foreach (var raw in File.ReadLines(file))
        {
            // Counts blank and comment lines too, so the number in the error matches the line in
            // the file.
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Empty cells are kept, so an optional value is left blank between its separators;
            // dropping a separator fails the column count.
            var cells = line.Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length != columns) throw new FormatException($"{Path.GetFileName(file)}:{n}: {cells.Length} columns, expected {columns}");
            yield return cells;
        }
    }

    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
