using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>The small popup that shows what the player has just received.</summary>
public sealed class ReciveItemController : Controller
{
    public const string RECIVEITEM_SCENE_NAME = "ReciveItem";

    /// <summary>What the popup shows.</summary>
    public sealed class SceneData
    {
        /// <summary>One picture of the reward (a daily reward's picture).</summary>
        public Sprite? sprite;
        /// <summary>Catalogue items to show one by one by their thumbnails when there is no single picture.</summary>
        public List<string>? items;
    }

    public Image? _imageDisplay;
    /// <summary>Images for the item thumbnails, in order.</summary>
    public Image[] _itemDisplays = [];
    /// <summary>The object shown for each thumbnail slot that is used (its cell); the others are hidden.</summary>
    public SceneObject[] _itemCells = [];
    /// <summary>Rows of cells; a row is shown only when it holds a used cell.</summary>
    public SceneObject[] _itemRows = [];
    /// <summary>Shown when there is nothing else to show.</summary>
    public Sprite? _defaultSprite;
    public SceneData? _data;

    private bool _closing;

    public override string SceneName() => RECIVEITEM_SCENE_NAME;

    public override void OnActive(object? data)
    {
        base.OnActive(data);
        if (data is SceneData sceneData) _data = sceneData;
        Show(_data);
    }

    private void Show(SceneData? data)
    {
        var thumbnails = data?.sprite == null && data?.items is { Count: > 0 }
            ? data.items.Select(ItemThumbnails.Find).Where(s => s != null).Take(_itemDisplays.Length).ToList()
            : [];
        for (var i = 0; i < _itemDisplays.Length; i++)
        {
            var shown = i < thumbnails.Count;
            (i < _itemCells.Length ? _itemCells[i] : _itemDisplays[i].SceneObject).SetActive(shown);
            if (shown) _itemDisplays[i].Sprite = thumbnails[i];
        }
        foreach (var row in _itemRows)
        {
            var used = false;
            for (var i = 0; i < row.Transform.ChildCount; i++) used |= row.Transform.GetChild(i).SceneObject.ActiveSelf;
            row.SetActive(used);
        }
        if (data?.sprite == null && data?.items is { } given && given.Count > _itemDisplays.Length)
            Log.Warning($"The reward popup has room for {_itemDisplays.Length} of its {given.Count} items");
        if (_imageDisplay == null) return;
        _imageDisplay.SceneObject.SetActive(thumbnails.Count == 0);
        _imageDisplay.Sprite = data?.sprite ?? _defaultSprite;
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

/// <summary>The thumbnails of catalogue items, found in their category's thumbnail atlas.</summary>
public static class ItemThumbnails
{
    public const string Folder = "CosmeticsThumbnailRes";

    /// <summary>The item's thumbnail, or null (logged) when the item or its picture is unknown.</summary>
    public static Sprite? Find(string itemId)
    {
        var item = SQLDatabaseWrapper.GetCosmeticItemData(itemId);
        if (item == null)
        {
            Log.Warning($"No thumbnail for '{itemId}': not in the catalogue");
            return null;
        }
        var atlas = Resources.Load<SpriteAtlas>($"{Folder}/{CosmeticCategoryData.GetSuperCategory(item.Category)}");
        var sprite = atlas?.GetSprite(itemId);
        if (sprite == null) Log.Warning($"No thumbnail for '{itemId}' in {Folder}");
        return sprite;
    }
}
