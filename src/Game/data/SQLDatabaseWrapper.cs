using Blushbox.Engine;
using SQLite;

/// <summary>Catalogue queries. Items are cached by id for the whole run, so every caller shares one instance per id.</summary>
public static class SQLDatabaseWrapper
{
    private static readonly Dictionary<string, CosmeticItemData> _allItems = new(StringComparer.Ordinal);

    static SQLDatabaseWrapper() => EngineRuntime.OnReset(_allItems.Clear);

    public static CosmeticItemData? GetCosmeticItemData(string itemid)
    {
        if (_allItems.TryGetValue(itemid, out var cached)) return cached;
        var item = Query(c => c.Query<CosmeticItemData>(
            "SELECT * FROM CosmeticItemData WHERE item_id = ? LIMIT 1", itemid).FirstOrDefault(), null);
        if (item == null)
        {
            Log.Warning("can't found item <color=yellow>" + itemid + "</color> in database");
            return null;
        }
        _allItems[itemid] = item;
        return item;
    }

    public static CosmeticCategoryData? GetCosmeticCategoryData(CosmeticCategories category) =>
        Query(c => c.Query<CosmeticCategoryData>(
            "SELECT * FROM CosmeticCategoryData WHERE id = ? LIMIT 1", (int)category).FirstOrDefault(), null);

    public static List<CosmeticCategoryData> GetCosmeticCategories() =>
        Query(c => c.Query<CosmeticCategoryData>("SELECT * FROM CosmeticCategoryData"), new List<CosmeticCategoryData>());

    public static CosmeticCategoryData? GetCosmeticCategoryWithPath(string path) =>
        Query(c => c.Query<CosmeticCategoryData>(
            "SELECT * FROM CosmeticCategoryData WHERE path = ? LIMIT 1", path).FirstOrDefault(), null);

    public static List<CosmeticItemData> GetCosmeticItemDataByAcquireMethod(AcquireMethod acquireMethod) =>
        Query(c => c.Query<CosmeticItemData>(
            "SELECT * FROM CosmeticItemData WHERE acquire_method = ?", (int)acquireMethod), new List<CosmeticItemData>());

    public static List<CosmeticItemData> GetCosmeticItemsByCategory(CosmeticCategories category) =>
        Query(c => c.Query<CosmeticItemData>(
            "SELECT * FROM CosmeticItemData WHERE category_id = ?", (int)category), new List<CosmeticItemData>());

    public static List<CosmeticItemData> GetCosmeticItemByCategories(List<CosmeticCategories> categories)
    {
        if (categories.Count == 0) return new List<CosmeticItemData>();
        // Only the placeholders are built from the list; the values themselves are bound.
        var placeholders = string.Join(", ", Enumerable.Repeat("?", categories.Count));
        var values = categories.Select(cat => (object)(int)cat).ToArray();
        return Query(c => c.Query<CosmeticItemData>(
            $"SELECT * FROM CosmeticItemData WHERE category_id IN ({placeholders})", values), new List<CosmeticItemData>());
    }

    public static void AddCosmeticItemData(CosmeticItemData itemData)
    {
        // -1: the catalogue could not answer (already logged); neither outcome is reported then.
        var count = Query(c => c.ExecuteScalar<int>(
            "SELECT COUNT(*) FROM CosmeticItemData WHERE item_id = ?", itemData.item_id), -1);
        if (count < 0) return;
        if (count > 0)
        {
            Log.Debug("Database alread has item : " + itemData.item_id);
            return;
        }
        if (Query(c => c.Insert(itemData), -1) < 0) return;
        Log.Debug("Add item to database : " + itemData.item_id);
    }

    /// <summary>Updates the record's row; the flag is kept for callers and has no effect.</summary>
    public static void UpdateData(object obj, bool backupToSql) => Query(_ =>
    {
        GameDatabase.Service.UpdateData(obj);
        return 0;
    }, 0);

    /// <summary>Deletes the record's row; the flag is kept for callers and has no effect.</summary>
    public static void DeleteData(object obj, bool backup2Sql) => Query(_ =>
    {
        GameDatabase.Service.DeleteData(obj);
        return 0;
    }, 0);

    /// <summary>Runs a query on the catalogue; a missing or broken catalogue is logged and gives the fallback.</summary>
    private static T Query<T>(Func<SQLiteConnection, T> query, T fallback)
    {
        var connection = GameDatabase.Service.Connection;
        if (connection == null) return fallback;
        try { return query(connection); }
        catch (SQLiteException e)
        {
            Log.Error($"Database query failed: {e.Message}");
            return fallback;
        }
    }
}
