using System.Globalization;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// The scrolling list of item cells at the bottom of the room. It gathers, once per room, every item the character
/// may wear per category; each cosmetic sub-step then shows one category's cells. Backgrounds have their own row,
/// built once. Every tap on a cell goes out through <see cref="onClickCosmeticItem"/>.
/// </summary>
public class DressroomCategoriesTab : Component
{
    public const string ThumbnailAtlasFormat = "CosmeticsThumbnailRes/{0}";

    public Template? _cosmeticItemPrefab;
    public Template? _backgroundItemPrefab;
    public Transform? _itemsContainer;
    public SimpleAnimObjectWrapper? _animObject;
    public Transform? _backgroundItemContainer;
    public Sprite? _emptyThumbnail;
    public ScrollRect? _scrollRect;
    private readonly Dictionary<CosmeticCategories, List<CosmeticItemData>> _allItems = new();
    private readonly List<DressroomCosmeticItem> _currentItemDisplay = new();
    private readonly List<DressroomCosmeticItem> _currentBackgroundDisplay = new();
    private int _characterId;
    private SpriteAtlas? _atlas;
    private string? _atlasPath;
    private bool _backgroundAtlasHeld;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Items never shown, whatever a character's list says.</summary>
    public static readonly IReadOnlyList<string> _missingItem = ["pants_23", "pants_22", "pants_01", "pants_35"];

    public readonly UIEvent<DressroomCosmeticItem> onClickCosmeticItem = new();

    public Dictionary<CosmeticCategories, List<CosmeticItemData>> AllItems => _allItems;
    public IReadOnlyList<DressroomCosmeticItem> CurrentItemDisplay => _currentItemDisplay;
    public IReadOnlyList<DressroomCosmeticItem> CurrentBackgroundDisplay => _currentBackgroundDisplay;
    public int CharacterId => _characterId;

    /// <summary>The category whose cells are shown now (a super category), or none.</summary>
    public CosmeticCategories ShownCategory { get; private set; }

    public static string AtlasPath(CosmeticCategories category) =>
        string.Format(CultureInfo.InvariantCulture, ThumbnailAtlasFormat, category);

    /// <summary>Gathers the character's items per category and builds the background row.</summary>
    public void Setup(int characterId)
    {
        GatherItems(characterId);
        BuildBackgroundRow();
    }

    /// <summary>The first half of <see cref="Setup"/>: the character's lists, read from the catalogue.</summary>
    public void GatherItems(int characterId)
    {
        foreach (var _ in GatherItemsByCategory(characterId)) { }
    }

    /// <summary>As <see cref="GatherItems"/>, one category's list a step, for a caller that spreads the reading over frames.</summary>
    public IEnumerable<CosmeticCategories> GatherItemsByCategory(int characterId)
    {
        _characterId = characterId;
        _allItems.Clear();
        var setting = CharacterItemsSetting.Instance;
        var data = setting.GetCharacterItemsData(characterId);
        if (data.allItems == null || data.allItems.Count == 0)
        {
            Report($"settings:{characterId}", $"Character {characterId} has no item settings; the tab has nothing to show");
            yield break;
        }
        foreach (var (category, ids) in data.allItems)
        {
            _allItems[category] = Gather(category, ids ?? [], setting);
            yield return category;
        }
    }

    private List<CosmeticItemData> Gather(CosmeticCategories category, string[] ids, CharacterItemsSetting setting)
    {
        var list = new List<CosmeticItemData>();
        if (setting.DefaultItems.TryGetValue(category, out var defaultId) && SQLDatabaseWrapper.GetCosmeticItemData(defaultId) is { } def)
        {
            def.item_type = ItemType.Default;
            list.Add(def);
        }
        else if (SQLDatabaseWrapper.GetCosmeticItemData(CosmeticCategoryData.GetEmptyItem(category)) is { } empty)
        {
            empty.item_type = ItemType.Empty;
            list.Add(empty);
        }
        else
            Report($"first:{category}", $"Category {category} has neither a default nor an empty item in the catalogue; its list starts with its first item");

        foreach (var id in ids)
        {
            if (_missingItem.Contains(id)) continue;
            var item = SQLDatabaseWrapper.GetCosmeticItemData(id);
            if (item == null) continue;
            // Checked before marking: the records are shared, so marking a duplicate of the first entry would change that entry too.
            if (list.Any(i => i.item_id == item.item_id))
            {
                Log.Warning("dulicate item <color=yellow>" + id + "</color>");
                continue;
            }
            item.item_type = ItemType.Normal;
            list.Add(item);
        }
        return list;
    }

    /// <summary>The second half of <see cref="Setup"/>: the row of background cells, from the lists read.</summary>
    public void BuildBackgroundRow()
    {
        foreach (var cell in _currentBackgroundDisplay)
            if (cell.Exists()) SceneObject.Destroy(cell.SceneObject);
        _currentBackgroundDisplay.Clear();
        if (!_allItems.TryGetValue(CosmeticCategories.background, out var backgrounds)) return;
        var path = AtlasPath(CosmeticCategories.background);
        var atlas = Resources.Load<SpriteAtlas>(path);
        if (atlas == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "atlas for category {0} not found", CosmeticCategories.background));
            return;
        }
        if (_backgroundItemPrefab == null || _backgroundItemContainer == null)
            Log.Error("The tab has no background cell template or container; no background row");
        else
            foreach (var record in backgrounds)
            {
                var cell = _backgroundItemPrefab.Instantiate<DressroomCosmeticItem>(_backgroundItemContainer);
                if (cell == null) continue;
                cell.Setup(record, ThumbnailOf(record, atlas), onClickCosmeticItem.Invoke);
                _currentBackgroundDisplay.Add(cell);
            }
        // The row stays for the room's life, so its pictures do too; they go with the room.
        _backgroundAtlasHeld = true;
    }

    /// <summary>Shows the cells of a category's list (its super category's), the default or empty entry first.</summary>
    public void SetupTabView(CosmeticCategories category)
    {
        DespawnItems();
        ScrollToStart();
        var super = CosmeticCategoryData.GetSuperCategory(category);
        ShownCategory = super;
        var path = AtlasPath(super);
        // The thumbnails of the list shown before go once no cell shows them (the pet's stay: the pet is drawn from them).
        if (_atlasPath != null && _atlasPath != path) ReleaseAtlas(_atlasPath);
        _atlasPath = null;
        if (!_allItems.TryGetValue(super, out var records))
        {
            Report($"list:{super}", $"The character has no list for {super}; the tab stays empty");
            return;
        }
        _atlas = Resources.Load<SpriteAtlas>(path);
        if (_atlas == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "atlas for category {0} not found", super));
            return;
        }
        if (_cosmeticItemPrefab == null)
        {
            Log.Error("The tab has no item cell template; the tab stays empty");
            return;
        }
        foreach (var record in records)
        {
            var cell = ObjectPool.Take<DressroomCosmeticItem>(_cosmeticItemPrefab, _itemsContainer);
            if (cell == null)
            {
                Log.Error($"Cell template '{_cosmeticItemPrefab.Path}' has no {nameof(DressroomCosmeticItem)}");
                return;
            }
            cell.Setup(record, ThumbnailOf(record, _atlas), onClickCosmeticItem.Invoke);
            _currentItemDisplay.Add(cell);
        }
        _atlasPath = path;
    }

    private static void ReleaseAtlas(string path)
    {
        if (path != AtlasPath(CosmeticCategories.pet)) Resources.Unload<SpriteAtlas>(path);
    }

    protected override void OnDestroyed()
    {
        if (_atlasPath != null) ReleaseAtlas(_atlasPath);
        if (_backgroundAtlasHeld) Resources.Unload<SpriteAtlas>(AtlasPath(CosmeticCategories.background));
        _atlas = null;
    }

    /// <summary>The empty thumbnail for the first entry and for any item its atlas lacks (reported once).</summary>
    private Sprite? ThumbnailOf(CosmeticItemData record, SpriteAtlas atlas)
    {
        if (record.item_type is ItemType.Empty or ItemType.Default && record.Category != CosmeticCategories.background)
            return _emptyThumbnail;
        var sprite = atlas.GetSprite(record.item_id);
        if (sprite != null) return sprite;
        Report("thumb:" + record.item_id, "thumbnail item <color=yellow>" + record.item_id + "</color> not found");
        return _emptyThumbnail;
    }

    public void DespawnItems()
    {
        foreach (var cell in _currentItemDisplay)
            if (cell.Exists()) ObjectPool.Give(cell.SceneObject);
        _currentItemDisplay.Clear();
    }

    /// <summary>After <paramref name="equipped"/> was put on, every other cell of its list that showed as worn shows as owned.</summary>
    public void RefreshItemsState(DressroomCosmeticItem equipped)
    {
        var list = equipped.ItemData?.Category == CosmeticCategories.background ? _currentBackgroundDisplay : _currentItemDisplay;
        foreach (var cell in list)
        {
            if (cell == equipped || cell.ItemData?.item_id == equipped.ItemData?.item_id) continue;
            if (cell.ItemState == DressroomCosmeticItem.State.Equip) cell.UnequipItem();
        }
    }

    public void ShowContanier() => _animObject?.Show(false);

    public void HideContainer() => _animObject?.Hide(false);

    public float GetAnimDuration() => _animObject?.AnimObject?.TimeDuration ?? 0f;

    /// <summary>Shows the list's start (its top, or its left end for a row) and stops any glide.</summary>
    public void ScrollToStart()
    {
        if (_scrollRect == null) return;
        _scrollRect.Velocity = System.Numerics.Vector2.Zero;
        if (_scrollRect.Vertical) _scrollRect.VerticalNormalizedPosition = 1f;
        if (_scrollRect.Horizontal) _scrollRect.HorizontalNormalizedPosition = 0f;
    }

    /// <summary>
    /// Moves the list by mouse-wheel notches of half a cell: rolling up (positive) goes towards the start. The wheel
    /// stops at the list's ends; only a finger may pull it past them.
    /// </summary>
    public void ScrollBy(float notches, float unitsPerNotch = 90f)
    {
        if (_scrollRect?.Content is not { } content || notches == 0) return;
        _scrollRect.Velocity = System.Numerics.Vector2.Zero;
        var p = content.AnchoredPosition;
        if (_scrollRect.Vertical)
        {
            content.AnchoredPosition = p with { Y = p.Y - notches * unitsPerNotch };
            _scrollRect.VerticalNormalizedPosition = Math.Clamp(_scrollRect.VerticalNormalizedPosition, 0, 1);
        }
        else
        {
            content.AnchoredPosition = p with { X = p.X + notches * unitsPerNotch };
            _scrollRect.HorizontalNormalizedPosition = Math.Clamp(_scrollRect.HorizontalNormalizedPosition, 0, 1);
        }
    }

    protected override void OnFrame()
    {
        var notches = Input.MouseScrollDelta;
        if (notches == 0 || _scrollRect == null) return;
        var view = _scrollRect.Viewport ?? _scrollRect.Transform as RectTransform;
        var camera = _scrollRect.GetComponentInParent<Canvas>()?.EventCamera;
        if (view != null && RectTransformUtility.RectangleContainsScreenPoint(view, Input.MousePosition, camera)) ScrollBy(notches);
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key)) Log.Warning(message);
    }
}
