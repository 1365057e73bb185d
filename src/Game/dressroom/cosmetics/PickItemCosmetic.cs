/// <summary>A choice of one category's items: done at the first tap on any cell, locked ones included.</summary>
public class PickItemCosmetic : DressRoomCosmeticStep
{
    private bool _isEndStep;

    public override bool IsEndStep => _isEndStep;

    public override void Init()
    {
        base.Init();
        _isEndStep = false;
    }

    public override void ManualUpdate() { }

    public override void OnClickItem(DressroomCosmeticItem item)
    {
        if (_category != CosmeticCategories.none) EndStep();
    }

    protected override void EndStep()
    {
        base.EndStep();
        _isEndStep = true;
    }
}
