using Blushbox.Engine;

/// <summary>
/// The doll of the splash: a character in her default look (the default items in her own default colours), idling.
/// She is put together on the splash's second frame, so that the splash shows at once and the doll's pages load
/// while the bar runs its mandated time; the screens after the start find them loaded.
/// </summary>
public sealed class SplashDoll : Component
{
    public int characterId = 1;

    private int _frames;
    private CharacterCosmeticControl? _look;

    public CharacterCosmeticControl? Look => _look;

    protected override void OnFrame()
    {
        if (_look != null || ++_frames < 2) return;
        _look = Dress(CharacterTemplates.InstantiateCanvas(Transform), characterId);
        _look.GetComponent<CharacterAnimControl>()?.PlayIdleAnim();
    }

    /// <summary>Dresses <paramref name="look"/> as a new player first meets character <paramref name="id"/>.</summary>
    public static CharacterCosmeticControl Dress(CharacterCosmeticControl look, int id)
    {
        look.Init(id);
        var setting = CharacterItemsSetting.Instance;
        var colours = setting.GetCharacterItemsData(id).defaultItemColor;
        foreach (var itemId in setting.DefaultItems.Values)
        {
            if (CharacterCosmeticControl.Lookup(itemId) is not { } item) continue; // reported by the look-up
            var entry = new EquipCategoryData(item);
            if (colours != null && colours.TryGetValue(item.Category, out var colour)) entry.color = colour;
            look.CharacterData.SetEquipCategory(entry);
        }
        look.UpdateSkin();
        look.UpdateItemColor();
        return look;
    }
}
