using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.FirebaseManagerNS;
using NV.View;

/// <summary>One day of the daily calendar: its label, picture, state overlays and the claim.</summary>
public sealed class DailyRewardItemDisplay : Component
{
    public enum State
    {
        Unset = 0,
        Lock = 1,
        Ready = 2,
        Own = 3,
    }

    public int _index;
    public SceneObject? _itemLock;
    public SceneObject? _itemReady;
    public SceneObject? _itemOwn;
    public Label? _dayInfo;
    public Sprite? _spriteThumbnail;
    public Image[] _thumbnailsDisplay = [];
    public State _state;
    /// <summary>The catalogue items this day gives.</summary>
    public List<string> _items = new();

    // Set once the claim is made, so a second tap before the popup closes cannot claim again.
    private bool _claimed;

    public int Index => _index;
    public Sprite? SpriteThumbnail => _spriteThumbnail;
    public State CurrentState => _state;
    public string KeyItem => string.Format(CultureInfo.InvariantCulture, "DailyReward_{0}", _index);

    public void Setup(State state)
    {
        _state = state;
        if (_dayInfo != null) _dayInfo.Text = string.Format(CultureInfo.InvariantCulture, "Day{0}", _index + 1);
        RefreshState();
        foreach (var image in _thumbnailsDisplay) image.Sprite = _spriteThumbnail;
    }

    public void RefreshState()
    {
        _itemLock?.SetActive(_state == State.Lock);
        _itemReady?.SetActive(_state == State.Ready);
        _itemOwn?.SetActive(_state == State.Own);
    }

    /// <summary>The cell's button: a ready day is claimed, any other tap does nothing.</summary>
    public void OnClick()
    {
        if (_state != State.Ready || _claimed) return;
        _claimed = true;

        FirebaseManager.LogEvent("Daily_Reward_Done", "day_id", _index + 1);
        User.AddItem(DailyRewardController.keyItem, 1);
        foreach (var item in _items) User.GiveCosmeticItem(item);
        Manager.Add(ReciveItemController.RECIVEITEM_SCENE_NAME,
            new ReciveItemController.SceneData { sprite = _spriteThumbnail },
            onHidden: () =>
            {
                _state = State.Own;
                if (!IsDestroyed) RefreshState();
            });
        // Stored at once: the claim must survive the game closing before the popup does.
        User.LastTimeLogin = User.Now();
        User.Save();
    }
}
