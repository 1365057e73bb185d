using Blushbox.Engine;

/// <summary>
/// The row of colour swatches for a colourable item. The first time in a visit that it opens for an item it puts
/// the item's first colour on; after that it puts on the colour last chosen for that item.
/// </summary>
public class ColorPicker : Component
{
    public ColorPickerNode[] _pickerNodes = [];
    public SceneObject? _container;
    private CosmeticItemData? _item;
    private readonly Dictionary<CosmeticItemData, int> _colorPickCache = new();

    public SceneObject? Container => _container;
    public CosmeticItemData? Item => _item;
    public Dictionary<CosmeticItemData, int> ColorPickCache => _colorPickCache;

    public void Setup(CosmeticItemData item)
    {
        if (_item != null && _item.item_id == item.item_id) return;
        foreach (var node in _pickerNodes) node.ResetNode();
        _item = item;
        var colours = ColoursOf(item);
        // Colours land on the slot the item is worn in: hair of either kind is worn as the hair group.
        var slot = CosmeticCategoryData.GetSuperCategory(item.Category);

        if (slot == CosmeticCategories.hairGroup && IsDefaultHair(item) && CharacterHairColour() is { } own)
        {
            if (colours.Count > 0) colours[0] = own;
            else colours.Add(own);
        }

        for (var i = 0; i < _pickerNodes.Length; i++)
        {
            var node = _pickerNodes[i];
            if (i >= colours.Count)
            {
                node.SceneObject.SetActive(false);
                continue;
            }
            node.SceneObject.SetActive(true);
            node.Setup(colours[i]);
            var position = i;
            node.onClick = n =>
            {
                CharacterDisplay.Instance.ChangeColor(slot, n.Color);
                _colorPickCache[item] = n.Index;
                foreach (var other in _pickerNodes) other.TogglePickDisplay(other.Index == position);
            };
        }

        if (!_colorPickCache.TryGetValue(item, out var remembered))
            _colorPickCache[item] = remembered = 0;
        var picked = remembered >= 0 && remembered < _pickerNodes.Length ? _pickerNodes[remembered] : null;
        CharacterDisplay.Instance.ChangeColor(slot, picked?.Color ?? Color.White);
        picked?.TogglePickDisplay(true);
    }

    private static bool IsDefaultHair(CosmeticItemData item) =>
        CharacterItemsSetting.Instance.DefaultItems.TryGetValue(CosmeticCategories.hairGroup, out var id) && id == item.item_id;

    private static Color? CharacterHairColour()
    {
        var colours = CharacterItemsSetting.Instance.GetCharacterItemsData(CharacterDisplay.Instance.CharacterId).defaultItemColor;
        return colours != null && colours.TryGetValue(CosmeticCategories.hairGroup, out var c) ? c : null;
    }

    /// <summary>The item's colours; an unreadable entry costs that colour and is reported, not the picker.</summary>
    private static List<Color> ColoursOf(CosmeticItemData item)
    {
        try { return item.Colors2Pick; }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Error($"Item {item.item_id} has an unreadable colour list '{item.color_data}'; showing the colours read before it");
            // The list was started before the bad entry, so a second read gives what was read.
            try { return item.Colors2Pick; }
            catch (Exception) { return new List<Color>(); }
        }
    }
}
