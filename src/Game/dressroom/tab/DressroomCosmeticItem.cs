/*
 * Keeps one item's record and state and turns them into backgrounds, marks and thumbnail position.
 * The tab calls Setup on each cell it takes, pooled ones included, so Setup and RefreshState must
 * overwrite what the last item left. A tap only passes the cell to the handler given to Setup;
 * EquipItem and UnequipItem change this cell's state and look, not the character or what the user
 * owns.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>One cell of the category tab: an item's thumbnail with its state (owned, worn, locked) and marks.</summary>
public class DressroomCosmeticItem : Component
{
    public enum State { Unset = 0, Own = 1, Equip = 2, Lock = 3 }

    /// <summary>How far a worn background's thumbnail rises in its cell.</summary>
    public const float BackgroundLift = 19f;

    public Image? _itemThumbnail;
    public SceneObject? _lockGo;
    public SceneObject? _adGo;
    public SceneObject? _defaultBg;
    public SceneObject? _equipBg;
    public Label? _debugText;
    private CosmeticItemData? _itemData;
    private State _itemState;
    private RectTransform? _rectThumbnail;
    public Action<DressroomCosmeticItem>? onClick;

    public CosmeticItemData? ItemData => _itemData;
    public State ItemState => _itemState;
    public RectTransform? RectThumbnail => _rectThumbnail;

    protected override void OnCreate() => _rectThumbnail = _itemThumbnail?.RectTransform;

    public void Setup(CosmeticItemData itemData, Sprite? sprite, Action<DressroomCosmeticItem>? click)
    {
        _itemData = itemData;
        // Covers a cell whose thumbnail was not yet set when OnCreate looked for it.
        _rectThumbnail ??= _itemThumbnail?.RectTransform;
        if (_itemThumbnail != null)
        {
            _itemThumbnail.Sprite = sprite;
            _itemThumbnail.SetNativeSize();
        }
        onClick = click;

        // Worn is tested before owned, so a worn item shows no lock even if the user does not own
        // it.
        if (CharacterDisplay.Instance.IsEquipItem(itemData)) _itemState = State.Equip;
        else if (User.IsOwnCosmeticItem(itemData)) _itemState = State.Own;
        else
        {
            _itemState = State.Lock;
            // RefreshState only turns marks off, so the choice between lock and ad has to be made
            // here.
            var byAd = itemData.acquire_method == (int)AcquireMethod.AdReward;
            _lockGo?.SetActive(!byAd);
            _adGo?.SetActive(byAd);
        }
        RefreshState();
        if (_debugText != null) _debugText.Text = itemData.item_id;
    }

    public void OnClick() => onClick?.Invoke(this);

    public void RefreshState()
    {
        var equipped = _itemState == State.Equip;
        _defaultBg?.SetActive(!equipped);
        _equipBg?.SetActive(equipped);
        if (_itemState != State.Lock)
        {
            _lockGo?.SetActive(false);
            _adGo?.SetActive(false);
        }
        // A worn background sits 19 units up; any other state puts it back to 0, which also undoes
        // an earlier lift.
        if (_itemData?.Category == CosmeticCategories.background && _rectThumbnail != null)
            _rectThumbnail.AnchoredPosition = equipped ? new Vector2(0, BackgroundLift) : Vector2.Zero;
    }

    public void EquipItem()
    {
        _itemState = State.Equip;
        RefreshState();
    }

    public void UnequipItem()
    {
        // Without this check a locked cell would become an owned one.
        if (_itemState != State.Equip) return;
        _itemState = State.Own;
        RefreshState();
    }

    /// <summary>
    /// False while the cell has no item; the prefix counts anywhere in the id.
    /// </summary>
    public bool IsEmptyItem() => _itemData?.item_id.Contains(Const.emptyItemPrefix, StringComparison.Ordinal) == true;
}
