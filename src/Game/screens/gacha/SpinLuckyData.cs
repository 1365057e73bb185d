using Blushbox.Engine;

/// <summary>One prize of the wheel: what it holds and its chance.</summary>
public sealed class SpinItemData
{
    /// <summary>The prize's contents: 1-based places in the catalogue's wish-gacha items.</summary>
    public List<int> itemId = new();
    /// <summary>The prize's chance; the chances of all prizes add up to 1.</summary>
    public float ratioRecive;

    public override string ToString() => string.Join(", ", itemId);
}

/// <summary>The wheel's prizes in wheel order.</summary>
public sealed class SpinLuckyData
{
    public const string ResourcePath = "DailySpineData/SpinLuckyData";

    public List<SpinItemData> items = new();

    /// <summary>The built prize list, or null (logged) when it is missing or unreadable.</summary>
    public static SpinLuckyData? Load()
    {
        var data = Resources.LoadDataAsset<SpinLuckyData>(ResourcePath);
        if (data == null) Log.Error($"Lucky spin data '{ResourcePath}' not found");
        return data;
    }

    /// <summary>
    /// The catalogue ids of a prize's contents. A prize number names the n-th wish-gacha item in catalogue
    /// order; numbers outside that list are logged and left out.
    /// </summary>
    public static List<string> CatalogueIds(SpinItemData prize)
    {
        var gacha = SQLDatabaseWrapper.GetCosmeticItemDataByAcquireMethod(AcquireMethod.WishGacha);
        var ids = new List<string>();
        foreach (var n in prize.itemId)
        {
            if (n >= 1 && n <= gacha.Count) ids.Add(gacha[n - 1].item_id);
            else Log.Warning($"Wheel prize {n} is not one of the {gacha.Count} wish-gacha items");
        }
        return ids;
    }
}
