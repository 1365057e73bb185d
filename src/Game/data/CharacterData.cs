using System.Globalization;

/// <summary>One character's look. Stored as exactly <c>id</c> and <c>equipCategories</c> (slot key to worn item).</summary>
public class CharacterData : IEquatable<CharacterData>
{
    public int id;
    public Dictionary<string, EquipCategoryData> equipCategories = new();

    public CharacterData() { }

    public CharacterData(int id) => this.id = id;

    public string DisplayName => string.Format(CultureInfo.InvariantCulture, "Lv {0}", id);

    public void SetEquipCategory(EquipCategoryData data) =>
        equipCategories[CosmeticCategoryData.Category2KeyDic(data.Category)] = data;

    public bool TryGetEquipCategory(CosmeticCategories category, out EquipCategoryData? data)
    {
        var key = CosmeticCategoryData.Category2KeyDic(CosmeticCategoryData.GetSuperCategory(category));
        if (equipCategories.TryGetValue(key, out var found))
        {
            data = found;
            return true;
        }
        data = null;
        return false;
    }

    /// <summary>Whether the item is worn. A slot with no entry counts as wearing its empty item.</summary>
    public bool IsEquipItem(CosmeticItemData item)
    {
        if (TryGetEquipCategory(item.Category, out var slot))
            return slot!.ItemData?.item_id == item.item_id;
        return item.item_type == ItemType.Empty;
    }

    public bool Equals(CharacterData? other) => other is not null && id == other.id;
    public override bool Equals(object? obj) => Equals(obj as CharacterData);
    public override int GetHashCode() => id;
}
