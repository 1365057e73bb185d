using Blushbox.Engine;

/// <summary>
/// The room's one door to the character being dressed: everything its steps, lists and colour picker ask of her.
/// Until the character display is in the game the room keeps her record here and changes only the record.
/// </summary>
public static class DressroomCharacter
{
    private static CharacterData? _data;

    static DressroomCharacter() => EngineRuntime.OnReset(() => _data = null);

    /// <summary>The record being dressed; an empty record for no one when none is set.</summary>
    public static CharacterData Data
    {
        get => _data ??= new CharacterData(0);
        set => _data = value;
    }

    public static int CharacterId => Data.id;

    /// <summary>Shows this record itself, not a copy, so the room's equips change it.</summary>
    public static void SetupDoll(CharacterData characterData) => Data = characterData;

    /// <summary>A new record in the default items, with the character's own default colours.</summary>
    public static void SetupDollDefault(int characterId)
    {
        var record = new CharacterData(characterId);
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.GetCharacterItemsData(characterId).defaultItemColor;
        foreach (var id in setting.DefaultItems.Values)
        {
            var item = SQLDatabaseWrapper.GetCosmeticItemData(id);
            if (item == null) continue;
            var entry = new EquipCategoryData(item);
            if (colours != null && colours.TryGetValue(item.Category, out var colour)) entry.color = colour;
            record.SetEquipCategory(entry);
        }
        Data = record;
    }

    /// <summary>Puts the item on in its slot, keeping the slot's colour.</summary>
    public static void EquipCosmeticItem(CosmeticItemData item)
    {
        if (Data.TryGetEquipCategory(item.Category, out var entry)) entry!.itemId = item.item_id;
        else entry = new EquipCategoryData(item);
        Data.SetEquipCategory(entry);
    }

    /// <summary>The item worn under exactly this category's key, or null.</summary>
    public static CosmeticItemData? GetEquipItem(CosmeticCategories category) =>
        Data.equipCategories.TryGetValue(CosmeticCategoryData.Category2KeyDic(category), out var entry) && entry != null
            ? SQLDatabaseWrapper.GetCosmeticItemData(entry.itemId)
            : null;

    public static bool IsEquipItem(CosmeticItemData item) => Data.IsEquipItem(item);

    /// <summary>Recolours what she wears under exactly this category's key; nothing when she wears nothing there.</summary>
    public static void ChangeColor(CosmeticCategories category, Color color)
    {
        if (Data.equipCategories.TryGetValue(CosmeticCategoryData.Category2KeyDic(category), out var entry) && entry != null)
            entry.color = color;
    }

    /// <summary>Makes a category's slots blink on the puppet.</summary>
    public static void MakeBlinkCategory(CosmeticCategories category) { }
}
