using Blushbox.Engine;

/// <summary>What a character wears in one slot. Stored as exactly <c>itemId</c> and <c>color32</c>.</summary>
public class EquipCategoryData : IEquatable<EquipCategoryData>
{
    public string itemId = "";
    public Vector4Int color32;

    public EquipCategoryData() { }

    public EquipCategoryData(string itemId) => this.itemId = itemId;

    public EquipCategoryData(CosmeticItemData item) => itemId = item.item_id;

    public Color color
    {
        get => color32.ToColor();
        set => color32 = Vector4Int.ColorToVector4Int(value);
    }

    /// <summary>The catalogue row of <see cref="itemId"/>, or null when the catalogue does not know it.</summary>
    public CosmeticItemData? ItemData
    {
        get => SQLDatabaseWrapper.GetCosmeticItemData(itemId);
        set => itemId = value?.item_id ?? "";
    }

    /// <summary>The slot of the worn item; <see cref="CosmeticCategories.none"/> when the item is not in the catalogue.</summary>
    public CosmeticCategories Category =>
        CosmeticCategoryData.GetSuperCategory(ItemData?.Category ?? CosmeticCategories.none);

    /// <summary>True when both fill the same slot, whatever the items.</summary>
    public bool Equals(EquipCategoryData? other) => other is not null && Category == other.Category;
    public override bool Equals(object? obj) => Equals(obj as EquipCategoryData);
    public override int GetHashCode() => Category.GetHashCode();
}
