using Blushbox.Engine;
using NV.View;

/// <summary>The daily calendar: one day can be claimed when more than a day has passed since the last claim.</summary>
public sealed class DailyRewardController : Controller
{
    public const string DAILYREWARD_SCENE_NAME = "DailyReward";
    /// <summary>The owned-items counter of days claimed so far.</summary>
    public const string keyItem = "DailyReward";

    public DailyRewardItemDisplay[] _itemsDisplay = [];

    private bool _closing;

    public override string SceneName() => DAILYREWARD_SCENE_NAME;

    protected override void OnFirstFrame() => Refresh();

    /// <summary>Rebuilds every cell's state from the save.</summary>
    public void Refresh()
    {
        var claimed = User.GetAmountItem(keyItem);
        var canClaim = User.LoginNewDay();
        for (var i = 0; i < _itemsDisplay.Length; i++)
        {
            var state = i < claimed ? DailyRewardItemDisplay.State.Own
                : i > claimed ? DailyRewardItemDisplay.State.Lock
                : canClaim ? DailyRewardItemDisplay.State.Ready
                : DailyRewardItemDisplay.State.Lock;
            _itemsDisplay[i].Setup(state);
        }
    }

    /// <summary>The close button and the back key.</summary>
    public override void OnKeyBack()
    {
        // A second tap during the hide would close the screen below as well.
        if (_closing) return;
        _closing = true;
        Manager.Close();
    }
}
