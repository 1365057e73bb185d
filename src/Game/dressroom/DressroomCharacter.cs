using Blushbox.Engine;

/// <summary>
/// The room's one door to the character being dressed: what its lists and its colour picker ask of her. Until the
/// character display is in the game the room keeps her record here.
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

    public static bool IsEquipItem(CosmeticItemData item) => Data.IsEquipItem(item);

    /// <summary>Recolours what she wears under exactly this category's key; nothing when she wears nothing there.</summary>
    public static void ChangeColor(CosmeticCategories category, Color color)
    {
        if (Data.equipCategories.TryGetValue(CosmeticCategoryData.Category2KeyDic(category), out var entry) && entry != null)
            entry.color = color;
    }
}
