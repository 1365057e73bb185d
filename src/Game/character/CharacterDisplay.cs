using Blushbox.Engine;

/// <summary>The makeover room's character: the one puppet the player dresses, reached through <see cref="MMSingleton{T}.Instance"/>.</summary>
public class CharacterDisplay : MMSingleton<CharacterDisplay>
{
    private const string SetupAnim = "action_10";

    public CharacterCosmeticControl? _characterCosmetic;
    public CharacterAnimControl? _characterAnim;

    public CharacterCosmeticControl CharacterCosmetic => _characterCosmetic ??= Find<CharacterCosmeticControl>();

    public CharacterAnimControl CharacterAnim => _characterAnim ??= Find<CharacterAnimControl>();

    /// <summary>The control beside this one; without one (a scene that forgot the puppet) an empty control that draws nothing.</summary>
    private T Find<T>() where T : Component, new()
    {
        if (GetComponent<T>() is { } found) return found;
        Log.Error($"CharacterDisplay '{Name}' has no {typeof(T).Name}; the character is not drawn");
        return SceneObject.AddComponent<T>();
    }

    public CharacterData CharacterData => CharacterCosmetic.CharacterData;
    public int CharacterId => CharacterData.id;
    public string DisplayName => CharacterData.DisplayName;

    /// <summary>Dresses a character that has no stored look in the default items and her default colours.</summary>
    public void SetupDollDefault(int dollId)
    {
        using var _ = StepTrace.On ? StepTrace.Time($"doll {dollId} dressed by default") : default;
        var cosmetic = CharacterCosmetic;
        cosmetic.Init(dollId);
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.GetCharacterItemsData(dollId).defaultItemColor;
        foreach (var itemId in setting.DefaultItems.Values)
        {
            var item = CharacterCosmeticControl.Lookup(itemId);
            if (item == null) continue; // reported once by the look-up; the rest of the look still goes on
            var entry = new EquipCategoryData(item);
            if (colours != null && colours.TryGetValue(item.Category, out var colour)) entry.color = colour;
            cosmetic.CharacterData.SetEquipCategory(entry);
        }
        Refresh();
    }

    /// <summary>Shows this record itself, not a copy: later equips change it (the makeover room passes the save's).</summary>
    public void SetupDoll(CharacterData characterData)
    {
        CharacterCosmetic.CharacterData = characterData;
        Refresh();
    }

    /// <summary>
    /// Starts making her picture now that she is dressed, while the screen goes on setting up; with
    /// <paramref name="awaitInFirstDraw"/> (a screen opened with nothing over it) its first frame waits for it and shows her.
    /// </summary>
    public void PrepareFirstPicture(bool awaitInFirstDraw) =>
        GetComponent<Blushbox.Engine.Skeletal.WorldPuppet>()?.PrepareFirstPicture(awaitInFirstDraw);

    private void Refresh()
    {
        CharacterCosmetic.UpdateSkin();
        CharacterCosmetic.UpdateItemColor();
        CharacterAnim.PlayAnim(SetupAnim, true, true);
    }

    public void EquipCosmeticItem(CosmeticItemData cosmeticItem)
    {
        CharacterCosmetic.EquipItem(cosmeticItem);
        CharacterCosmetic.UpdateSkin();
        CharacterCosmetic.UpdateItemColor();
    }

    public void ChangeColor(CosmeticCategories category, Color color) => CharacterCosmetic.SetItemColor(category, color, true);

    public void MakeHintCharacter() => CharacterCosmetic.MakeHintCharacter();

    /// <summary>The item stored under exactly this category's key, or null.</summary>
    public CosmeticItemData? GetEquipItem(CosmeticCategories category) =>
        CharacterData.equipCategories.TryGetValue(CosmeticCategoryData.Category2KeyDic(category), out var entry) && entry != null
            ? CharacterCosmeticControl.Lookup(entry.itemId)
            : null;

    public bool IsEquipItem(CosmeticItemData item) => CharacterData.IsEquipItem(item);
}
