using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.Tweening;

/// <summary>
/// Puts a character record on a skeletal puppet: one combined skin from the worn items and the slot colours of
/// the colourable ones, plus the blink of one category and the black hint silhouette. Works on a world puppet or
/// a canvas puppet; when both are set, the canvas one is used. Changing the record shows nothing until
/// <see cref="UpdateSkin"/> and then <see cref="UpdateItemColor()"/> run.
/// </summary>
public class CharacterCosmeticControl : Component
{
    private const string DressKey = "23", TshirtKey = "20", TrousersKey = "201";
    private const float BlinkHalfPeriod = 0.2f;
    private const int BlinkLoops = 4;

    public WorldPuppet? _worldPuppet;
    public CanvasPuppet? _canvasPuppet;

    // Slot names per category, in the order they are coloured and blinked.
    private readonly Dictionary<CosmeticCategories, string[]> _categorySlotSpineReference = new()
    {
        [CosmeticCategories.hat] = ["skin_hat"],
        [CosmeticCategories.purse] = ["skin_purse"],
        [CosmeticCategories.hair_f] = [Const.HAIR_F_SLOT],
        [CosmeticCategories.foreheadDeco] = ["skin_forehead"],
        [CosmeticCategories.lipDeco] = ["deco_lips"],
        [CosmeticCategories.eyesDeco] = ["deco_eyes"],
        [CosmeticCategories.noseDeco] = ["deco_nose"],
        [CosmeticCategories.hairDeco] = ["deco_hair"],
        [CosmeticCategories.hairGroup] = ["skin_hair_b", "skin_hair_b_l", "skin_hair_b_r", Const.HAIR_F_SLOT],
        [CosmeticCategories.skin] = ["base_head", "base_neck", "base_body", "base_hand_l", "base_hand_r", "base_leg_l", "base_leg_r"],
        [CosmeticCategories.hair_b] = ["skin_hair_b", "skin_hair_b_l", "skin_hair_b_r"],
    };

    // Reused by every rebuild, so that a look change allocates next to nothing.
    private readonly Skin _combined = new(Const.BASE_SKIN);
    private readonly Dictionary<string, EquipCategoryData> _working = new(StringComparer.Ordinal);
    private readonly Dictionary<CosmeticCategories, Slot[]> _slotCache = new();
    private readonly Dictionary<CosmeticCategories, Tween> _blinks = new();
    private Skeleton? _slotCacheSkeleton;

    private static readonly Dictionary<string, string> SkinNames = new(StringComparer.Ordinal);
    private static readonly HashSet<string> UnknownItems = new(StringComparer.Ordinal);
    private static readonly HashSet<(SkeletonData, string)> ReportedMissing = new();

    static CharacterCosmeticControl() => EngineRuntime.OnReset(() =>
    {
        SkinNames.Clear();
        UnknownItems.Clear();
        ReportedMissing.Clear();
    });

    /// <summary>The record shown. Not owned: the owner may share it (the player's save, a template).</summary>
    public CharacterData CharacterData { get; set; } = new();

    /// <summary>The canvas renderer, when this puppet draws on a canvas.</summary>
    public CanvasPuppet? SkeletonGraphic => _canvasPuppet;

    public WorldPuppet? SkeletonAnimation => _worldPuppet;

    /// <summary>The skeleton every operation works on: the canvas renderer's when set, else the world renderer's.</summary>
    public Skeleton? skeleton => _canvasPuppet != null ? _canvasPuppet.Skeleton : _worldPuppet?.Skeleton;

    public void Init(int id) => CharacterData = new CharacterData(id);

    /// <summary>Wears the item in its super category's slot, keeping the colour already stored there.</summary>
    public void EquipItem(CosmeticItemData itemData)
    {
        if (CharacterData.TryGetEquipCategory(itemData.Category, out var entry))
            entry!.itemId = itemData.item_id;
        else
            entry = new EquipCategoryData(itemData.item_id) { color32 = new Vector4Int(0, 0, 0, 0) };
        CharacterData.SetEquipCategory(entry);
    }

    public void EquipItem(EquipCategoryData equipCategory) => CharacterData.SetEquipCategory(equipCategory);

    public void EquipItem(EquipCategoryData[] equipCategory)
    {
        foreach (var entry in equipCategory) CharacterData.SetEquipCategory(entry);
    }

    /// <summary>Removes the entry stored under exactly this category's key (no super-category mapping).</summary>
    public void UnEquipItem(CosmeticCategories category) =>
        CharacterData.equipCategories.Remove(CosmeticCategoryData.Category2KeyDic(category));

    /// <summary>Rebuilds the puppet's skin from the record. The record itself is never changed.</summary>
    public void UpdateSkin()
    {
        var sk = skeleton;
        if (sk == null) return;
        _combined.Clear();

        _working.Clear();
        foreach (var (key, entry) in CharacterData.equipCategories)
            if (entry != null) _working[key] = entry;
        ApplyDressRule(_working);

        foreach (var (_, entry) in _working)
        {
            var item = Lookup(entry.itemId);
            if (item == null || item.IsEmptyItem()) continue;
            // An outfit made of other items draws those instead of itself.
            var includes = string.IsNullOrWhiteSpace(item.items_include) ? null : item.ItemsInclude;
            if (includes is { Count: > 0 })
            {
                for (var i = 0; i < includes.Count; i++)
                    if (Lookup(includes[i]) is { } included) AddSkin(included, _combined);
            }
            else
            {
                AddSkin(item, _combined);
            }
        }

        sk.SetSkin(_combined);
        sk.SetSlotsToSetupPose();
    }

    /// <summary>
    /// A normal dress hides the top and bottoms; a default dress gives way to a normal top or bottoms. Only the
    /// copy changes, so the hidden items come back when the dress does.
    /// </summary>
    private static void ApplyDressRule(Dictionary<string, EquipCategoryData> copy)
    {
        if (!copy.TryGetValue(DressKey, out var dress)) return;
        switch (Lookup(dress.itemId)?.item_type)
        {
            case ItemType.Default:
                if (TypeOf(copy, TshirtKey) == ItemType.Normal || TypeOf(copy, TrousersKey) == ItemType.Normal)
                    copy.Remove(DressKey);
                break;
            case ItemType.Normal:
                copy.Remove(TshirtKey);
                copy.Remove(TrousersKey);
                break;
        }
    }

    private static ItemType? TypeOf(Dictionary<string, EquipCategoryData> copy, string key) =>
        copy.TryGetValue(key, out var entry) ? Lookup(entry.itemId)?.item_type : null;

    /// <summary>Applies the stored colours of the worn colourable items; everything else keeps its setup colour.</summary>
    public void UpdateItemColor()
    {
        if (_canvasPuppet != null) _canvasPuppet.Color = Color.White;
        foreach (var (_, entry) in CharacterData.equipCategories)
        {
            if (entry == null || Lookup(entry.itemId) is not { } item || !item.IsColorableItem()) continue;
            UpdateItemColor(CosmeticCategoryData.GetSuperCategory(item.Category), entry.color32.ToColor());
        }
    }

    /// <summary>Sets all four channels of every slot of the category.</summary>
    public void UpdateItemColor(CosmeticCategories category, Color color)
    {
        var slots = CachedSlots(category);
        if (slots == null) return;
        for (var i = 0; i < slots.Length; i++) slots[i].Color = color;
    }

    /// <summary>Stores the colour in the entry under exactly this category's key, and shows it at once when asked.</summary>
    public void SetItemColor(CosmeticCategories category, Color color, bool updateImmediate)
    {
        if (!CharacterData.equipCategories.TryGetValue(CosmeticCategoryData.Category2KeyDic(category), out var entry) || entry == null)
            return;
        entry.color32 = Vector4Int.ColorToVector4Int(color);
        if (updateImmediate) UpdateItemColor(category, color);
    }

    /// <summary>Fades the category's slots out and in twice (0.8 s); a new blink of the category replaces a running one.</summary>
    public void MakeBlinkCategory(CosmeticCategories category)
    {
        // Only this puppet's blink is stopped: another puppet blinking the same category keeps going.
        if (_blinks.Remove(category, out var running)) running.Kill();
        var slots = CachedSlots(category);
        if (slots == null) return;
        var tween = Tweens.Value(0f, 1f, BlinkHalfPeriod, t =>
            {
                for (var i = 0; i < slots.Length; i++) slots[i].Color = slots[i].Color with { A = 1f - t };
            })
            .SetLoops(BlinkLoops, LoopType.Yoyo)
            .SetId(category)
            .SetOwner(this);
        tween.OnComplete(() =>
        {
            if (_blinks.TryGetValue(category, out var t) && t == tween) _blinks.Remove(category);
        });
        _blinks[category] = tween;
    }

    /// <summary>
    /// Turns the puppet into a black silhouette. On a canvas puppet the tint does it and a later
    /// <see cref="UpdateItemColor()"/> lifts it; on a world puppet the record's colours become black.
    /// </summary>
    public void MakeHintCharacter()
    {
        if (_canvasPuppet != null) _canvasPuppet.Color = new Color(0f, 0f, 0f, 1f);
        if (_worldPuppet != null)
        {
            foreach (var (_, entry) in CharacterData.equipCategories)
                if (entry != null) entry.color32 = new Vector4Int(0, 0, 0, 255);
            UpdateItemColor();
        }
    }

    /// <summary>A new list of the skeleton's slots of the category in table order; null when the category has none.</summary>
    public List<Slot>? GetSlotsByCategory(CosmeticCategories category) =>
        CachedSlots(category) is { } slots ? new List<Slot>(slots) : null;

    private Slot[]? CachedSlots(CosmeticCategories category)
    {
        var sk = skeleton;
        if (sk == null || !_categorySlotSpineReference.TryGetValue(category, out var names)) return null;
        if (_slotCacheSkeleton != sk)
        {
            _slotCache.Clear();
            _slotCacheSkeleton = sk;
        }
        if (_slotCache.TryGetValue(category, out var cached)) return cached;
        var found = new List<Slot>(names.Length);
        foreach (var name in names)
        {
            if (sk.FindSlot(name) is { } slot) found.Add(slot);
            else if (ReportedMissing.Add((sk.Data, "slot:" + name)))
                Log.Warning($"Skeleton '{sk.Data.Name}' has no slot '{name}'; {category} is coloured without it");
        }
        return _slotCache[category] = found.ToArray();
    }

    /// <summary>The item's skin name: a skin item's id alone, else its own category's path, "/", the id.</summary>
    public string GetCosmeticPath(CosmeticItemData item)
    {
        if (SkinNames.TryGetValue(item.item_id, out var name)) return name;
        if (item.Category == CosmeticCategories.skin) name = item.item_id;
        else
        {
            var path = CosmeticCategoryData.GetCosmeticCategoryPath(item.Category);
            name = string.IsNullOrEmpty(path) ? item.item_id : path + "/" + item.item_id;
        }
        SkinNames[item.item_id] = name;
        return name;
    }

    /// <summary>Merges the item's skin into <paramref name="skin"/>; nothing when the skeleton has no such skin.</summary>
    public void AddSkin(CosmeticItemData itemData, Skin skin)
    {
        if (TryGetSkin(itemData, out var own)) skin.AddSkin(own!);
    }

    public bool TryGetSkin(CosmeticItemData itemData, out Skin? skin)
    {
        skin = null;
        var data = skeleton?.Data;
        if (data == null) return false;
        var name = GetCosmeticPath(itemData);
        skin = data.FindSkin(name);
        if (skin != null) return true;
        // Pets and backgrounds are objects of their own in the room, not skins of the doll.
        if (!CosmeticCategoryData.IsAddOnPrefabCategory(itemData.Category) && ReportedMissing.Add((data, name)))
            Log.Warning($"Skeleton '{data.Name}' has no skin '{name}'; item {itemData.item_id} is not drawn");
        return false;
    }

    /// <summary>The catalogue row; an id the catalogue lacks is looked up (and reported) once, then skipped.</summary>
    internal static CosmeticItemData? Lookup(string? itemId)
    {
        if (string.IsNullOrEmpty(itemId) || UnknownItems.Contains(itemId)) return null;
        var item = SQLDatabaseWrapper.GetCosmeticItemData(itemId);
        if (item == null) UnknownItems.Add(itemId);
        return item;
    }

    protected override void OnDestroyed()
    {
        foreach (var (_, tween) in _blinks) tween.Kill();
        _blinks.Clear();
    }
}
