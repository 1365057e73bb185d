/// <summary>
/// A sub-step in which the player chooses items of one category from the tab. Its name is the category's
/// enumeration name ("hair_f"), and so is its object's name.
/// </summary>
public abstract class DressRoomCosmeticStep : DressroomSubStep
{
    public CosmeticCategories _category;

    public CosmeticCategories Category { get => _category; set => _category = value; }

    /// <summary>Every tap on an item cell while this sub-step is current, whatever the cell's state.</summary>
    public virtual void OnClickItem(DressroomCosmeticItem item) { }

    /// <summary>Gives the sub-step its category, and with it its name and its object's name.</summary>
    public void SetCategory(CosmeticCategories category)
    {
        _category = category;
        _stepName = category.ToString();
        SceneObject.Name = _stepName;
    }
}
