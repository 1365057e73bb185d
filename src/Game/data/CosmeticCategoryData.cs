/*
 * Answers what other code needs to know about a cosmetic category: the slot it fills, its
 * skin-name prefix, its empty item and which groupings it belongs to. CharacterData looks up a
 * worn item by folding the category with GetSuperCategory and turning the result into a key with
 * Category2KeyDic. Prefixes come from the catalogue through SQLDatabaseWrapper and are cached,
 * while the groupings are fixed in code, so a new category has to be added to them by hand.
 */
using Blushbox.Engine;
using SQLite;

/// <summary>One catalogue category: a row of the table "CosmeticCategoryData", plus the fixed category groupings.</summary>
[Table("CosmeticCategoryData")]
public class CosmeticCategoryData
{
    [PrimaryKey] public int id { get; set; }
    public string display_name { get; set; } = "";
    public string path { get; set; } = "";
    public int show_priority { get; set; }

    /// <summary>Categories that share one slot, in lookup order: the first group holding a category wins.</summary>
    public static readonly IReadOnlyList<KeyValuePair<CosmeticCategories, CosmeticCategories[]>> superCategories =
    [
        new(CosmeticCategories.hairGroup, [CosmeticCategories.hair_f, CosmeticCategories.hair_b]),
        new(CosmeticCategories.face_deco,
        [
            CosmeticCategories.face_deco, CosmeticCategories.foreheadDeco, CosmeticCategories.eyesDeco,
            CosmeticCategories.lipDeco, CosmeticCategories.noseDeco, CosmeticCategories.hairDeco,
        ]),
        new(CosmeticCategories.trousers, [CosmeticCategories.pants, CosmeticCategories.skirt]),
    ];

    /// <summary>
    /// Holds trousers, not its members, so IsDressupStep(pants) is false until pants is folded by
    /// GetSuperCategory.
    /// </summary>
    public static readonly IReadOnlyList<CosmeticCategories> _categoriesOfDressupStep =
    [
        CosmeticCategories.dress, CosmeticCategories.trousers, CosmeticCategories.shoes,
        CosmeticCategories.tshirt, CosmeticCategories.socks,
    ];

    public static readonly IReadOnlyList<CosmeticCategories> _addOnPrefabCategories =
        [CosmeticCategories.pet, CosmeticCategories.background];

    /// <summary>
    /// Lists both hair parts and their group, so the test gives the same result before and after
    /// folding.
    /// </summary>
    public static readonly IReadOnlyList<CosmeticCategories> _colorableCategories =
        [CosmeticCategories.hair_b, CosmeticCategories.hair_f, CosmeticCategories.hairGroup, CosmeticCategories.skin];

    private static readonly Dictionary<CosmeticCategories, string> PathCache = new();

    /// <summary>
    /// Empties the cache on reset so that prefixes are read from the catalogue again.
    /// </summary>
    static CosmeticCategoryData() => EngineRuntime.OnReset(PathCache.Clear);

    [Ignore] public CosmeticCategories Category => (CosmeticCategories)id;

    /// <summary>
    /// Turns hair_f into hairGroup and leaves hat as it is. Folding twice is harmless, since each
    /// group maps to itself.
    /// </summary>
    public static CosmeticCategories GetSuperCategory(CosmeticCategories category)
    {
        foreach (var (super, members) in superCategories)
            if (Array.IndexOf(members, category) >= 0) return super;
        return category;
    }

    /// <summary>The slot key of a category: the decimal text of its value.</summary>
    public static string Category2KeyDic(CosmeticCategories category) =>
        CategoryToInt(category).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static int CategoryToInt(CosmeticCategories category) => (int)category;

    /// <summary>The skin-name prefix of a category, read from the catalogue once per category.</summary>
    public static string GetCosmeticCategoryPath(CosmeticCategories category)
    {
        if (!PathCache.TryGetValue(category, out var cached))
        {
            var row = SQLDatabaseWrapper.GetCosmeticCategoryData(category);
            if (row == null) Log.Warning($"Category {category} not found in database; its items use no skin path");
            // A missing row is cached as an empty prefix too, so the warning appears once per
            // category until a reset.
            cached = row?.path ?? "";
            PathCache[category] = cached;
        }
        return cached;
    }

    /// <summary>
    /// Uses the enum member's name, not its number, so renaming a member changes the id.
    /// </summary>
    public static string GetEmptyItem(CosmeticCategories category) => Const.emptyItemPrefix + category;

    public static bool IsColorableCategory(CosmeticCategories category) => _colorableCategories.Contains(category);
    public static bool IsDressupStep(CosmeticCategories category) => _categoriesOfDressupStep.Contains(category);
    public static bool IsAddOnPrefabCategory(CosmeticCategories category) => _addOnPrefabCategories.Contains(category);
}
