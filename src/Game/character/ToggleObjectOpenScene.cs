using Blushbox.Engine;

/// <summary>The "before" look of the face when the makeover room opens early in the face care.</summary>
public class ToggleObjectOpenScene : Component
{
    private const int DirtUntil = 2, DefaultFaceUntil = 4;
    private static readonly string[] DefaultFaceItems = ["default_lips", "default_brows"];

    public SceneObject? _dustDirty;
    public SceneObject? _hairDirty;
    public int _orderStep;

    public void Init(int orderStep)
    {
        _orderStep = orderStep;
        if (orderStep <= DirtUntil)
        {
            _dustDirty?.SetActive(true);
            _hairDirty?.SetActive(true);
        }
        if (orderStep > DefaultFaceUntil) return;
        var display = CharacterDisplay.Instance;
        foreach (var id in DefaultFaceItems)
        {
            // An id the catalogue lacks would land under the key of no category: leave it out.
            if (CharacterCosmeticControl.Lookup(id) == null) continue;
            display.CharacterData.SetEquipCategory(new EquipCategoryData(id) { color32 = new Vector4Int(255, 255, 255, 255) });
        }
        display.CharacterCosmetic.UpdateSkin();
        display.CharacterCosmetic.UpdateItemColor();
    }
}
