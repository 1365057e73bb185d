/*
 * Checks how CharacterCosmeticControl turns a CharacterData record into attachments and slot
 * colours, and holds the CharacterTestBase fixture that the character tests derive from. A test
 * fills the record through Look or EquipItem, calls UpdateSkin to rebuild the worn skin, then
 * UpdateItemColor to paint the slots, and reads the result with Slot and Shown. The colour step
 * comes second because the rebuild puts slots back to their setup colours. The record is keyed by
 * category number as text, and related categories can share a key: front and back hair both use
 * "200".
 */
using Blushbox.Engine;
using Blushbox.Engine.Skeletal;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Character;

/// <summary>The built doll and catalogue on a headless host, with a world and a canvas character at hand.</summary>
public abstract class CharacterTestBase : IDisposable
{
    /// <summary>
    /// Field initialisers run in order, so the log capture exists before the host starts, and
    /// Dispose closes it after the host. Messages from start-up and shutdown are therefore captured
    /// too; swapping the two fields would lose the first of them.
    /// </summary>
    protected readonly LogCapture Logs = new();
    protected readonly HeadlessHost Host = new();

    public virtual void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
    }

    /// <summary>
    /// Throws on an unknown id, so a gap in the catalogue fails with its name instead of as a null
    /// reference later in the test.
    /// </summary>
    protected static CosmeticItemData Item(string id) =>
        SQLDatabaseWrapper.GetCosmeticItemData(id) ?? throw new InvalidOperationException($"the catalogue has no {id}");

    /// <summary>
    /// Sets the type on the object the catalogue lookup returned. The control sees the change
    /// through its own lookup, which is why callers may discard the return value.
    /// </summary>
    protected static CosmeticItemData Typed(string id, ItemType type)
    {
        var item = Item(id);
        item.item_type = type;
        return item;
    }

    protected static CharacterCosmeticControl World() => CharacterTemplates.InstantiateWorld();

    protected static CharacterCosmeticControl OnCanvas()
    {
        var canvas = UiKit.Canvas("Canvas");
        return CharacterTemplates.InstantiateCanvas(canvas.Transform);
    }

    protected static Slot Slot(CharacterCosmeticControl c, string name) => c.skeleton!.FindSlot(name)!;

    /// <summary>The sprite a slot shows now, or null.</summary>
    protected static string? Shown(CharacterCosmeticControl c, string slot) => Slot(c, slot).Attachment?.RegionName;

    /// <summary>
    /// SetEquipCategory works out the key from the item, so the ids must exist in the catalogue;
    /// hair_01, for example, lands under "200". The record gets id 1, and a test that needs another
    /// sets it afterwards.
    /// </summary>
    protected static CharacterData Look(params (string Id, Vector4Int Colour)[] items)
    {
        var data = new CharacterData(1);
        foreach (var (id, colour) in items) data.SetEquipCategory(new EquipCategoryData(id) { color32 = colour });
        return data;
    }

    /// <summary>
    /// Record colours are whole numbers from 0 to 255, while slot colours run from 0 to 1.
    /// </summary>
    protected static readonly Vector4Int White = new(255, 255, 255, 255);
}

public class CharacterCosmeticTests : CharacterTestBase
{
    /// <summary>
    /// A Normal dress hides the top and bottoms. A Default dress gives way as soon as one of the
    /// two is Normal. When all three are Default, or the dress is Unset, nothing hides anything.
    /// </summary>
    public static TheoryData<ItemType, ItemType, ItemType, bool, bool> DressRule => new()
    {
        // dress type, top type, bottoms type, dress drawn, top and bottoms drawn
        { ItemType.Normal, ItemType.Normal, ItemType.Normal, true, false },
        { ItemType.Normal, ItemType.Default, ItemType.Default, true, false },
        { ItemType.Default, ItemType.Normal, ItemType.Default, false, true },
        { ItemType.Default, ItemType.Default, ItemType.Normal, false, true },
        { ItemType.Default, ItemType.Default, ItemType.Default, true, true },
        { ItemType.Unset, ItemType.Normal, ItemType.Normal, true, true },
    };

    [Theory, MemberData(nameof(DressRule))]
    public void The_dress_rule_decides_what_is_drawn_and_leaves_the_record_whole(
        ItemType dress, ItemType top, ItemType bottoms, bool dressDrawn, bool topDrawn)
    {
        var c = World();
        c.CharacterData = Look(("skin_01", White), ("tshirt_01", White), ("pants_01", White), ("dress_01", White));
        // The types change after the look is stored, so the rule has to read them during
        // UpdateSkin and not when an item is equipped.
        Typed("dress_01", dress);
        Typed("tshirt_01", top);
        Typed("pants_01", bottoms);

        c.UpdateSkin();

        Assert.Equal(dressDrawn, Shown(c, "dress") != null);
        Assert.Equal(topDrawn, Shown(c, "tshirt") != null);
        Assert.Equal(topDrawn, Shown(c, "trousers") != null);
        // Hidden pieces stay in the record, since a later choice may show them again. The trousers
        // sit under "201", the key they share with skirts, and not under the "21" of pants.
        Assert.Equal(["1", "20", "201", "23"], c.CharacterData.equipCategories.Keys.Order());
    }

    [Fact]
    public void A_dress_without_tops_is_drawn_and_the_hidden_top_returns_when_a_default_dress_is_chosen()
    {
        var c = World();
        c.CharacterData = Look(("skin_01", White), ("dress_02", White));
        Typed("dress_02", ItemType.Default);
        c.UpdateSkin();
        Assert.NotNull(Shown(c, "dress"));

        // The Normal top is equipped first and then hidden by a Normal dress. It must still be in
        // the record when the Default dress arrives, because that dress yields to it and the top
        // shows without being equipped again.
        c.EquipItem(Typed("tshirt_02", ItemType.Normal));
        c.EquipItem(Typed("dress_03", ItemType.Normal));
        c.UpdateSkin();
        Assert.Null(Shown(c, "tshirt"));

        c.EquipItem(Typed("dress_04", ItemType.Default));
        c.UpdateSkin();
        Assert.NotNull(Shown(c, "tshirt"));
        Assert.Null(Shown(c, "dress"));
    }

    [Fact]
    public void Included_items_are_drawn_instead_of_the_set_item_and_empty_items_draw_nothing()
    {
        var set = Item("dress_01");
        set.items_include = "tshirt_07, skirt_05"; // a dress with art of its own, turned into a set
        var c = World();
        // Shows that the set item has a skin of its own, so the empty dress slot below can only
        // come from the include list taking its place.
        Assert.True(c.TryGetSkin(set, out _));
        c.CharacterData = Look(("skin_01", White), ("dress_01", White), ("0_hat", White));

        c.UpdateSkin();

        Assert.Null(Shown(c, "dress"));
        Assert.Null(Shown(c, "skin_hat"));
        Assert.True(c.TryGetSkin(Item("tshirt_07"), out var top));
        Assert.True(c.TryGetSkin(Item("skirt_05"), out var skirt));
        // Body parts and eyelids are set aside, leaving the clothes. Comparing whole sets catches
        // a missing included piece as well as any art left over from the set item.
        Assert.Equal(top!.Attachments.Concat(skirt!.Attachments).Select(a => a.Attachment).ToHashSet(),
            c.skeleton!.Skin!.Attachments.Where(a => a.Name != "base_head" && !a.Name.StartsWith("base_") && a.Name != "eyelids")
                .Select(a => a.Attachment).ToHashSet());
        Assert.NotNull(Shown(c, "base_body"));
    }

    /// <summary>
    /// Front and back hair share one record key but keep separate skin folders, hair_f and hair_b,
    /// so the path must follow the item's own category. The skin category has no folder at all.
    /// </summary>
    [Theory]
    [InlineData("skin_01", "skin_01")]
    [InlineData("hair_01", "hair_f/hair_01")]
    [InlineData("hair_11", "hair_b/hair_11")]
    [InlineData("skirt_05", "skirt/skirt_05")]
    public void Skin_names_come_from_the_items_own_category_path(string id, string skin)
    {
        var c = World();
        Assert.Equal(skin, c.GetCosmeticPath(Item(id)));
        Assert.True(c.TryGetSkin(Item(id), out var found));
        Assert.Equal(skin, found!.Name);
    }

    [Fact]
    public void Equipping_back_hair_over_front_hair_keeps_the_one_entry_and_its_colour()
    {
        var c = World();
        c.Init(3);
        c.EquipItem(Item("hair_01"));
        // Four zeros are what a newly equipped item holds before a colour is chosen.
        Assert.Equal(new Vector4Int(0, 0, 0, 0), c.CharacterData.equipCategories["200"].color32);
        c.SetItemColor(CosmeticCategories.hairGroup, new Color(1f, 0.5f, 0.25f, 1f), false);

        c.EquipItem(Item("hair_11"));

        var entry = Assert.Single(c.CharacterData.equipCategories).Value;
        Assert.Equal("hair_11", entry.itemId);
        // The colour was chosen for hair_01 and passes to hair_11, as both use key "200".
        // Fractions are cut off, not rounded: 0.5 × 255 = 127.5 gives 127, and 0.25 × 255 = 63.75
        // gives 63.
        Assert.Equal(new Vector4Int(255, 127, 63, 255), entry.color32);
        Assert.Equal(3, c.CharacterData.id);
    }

    [Fact]
    public void Equip_forms_and_unequip_use_their_own_keys()
    {
        var c = World();
        // Uses the list form and then the single-entry form. The skirt and the pants share key
        // "201", so pants_02 replaces skirt_01 and two entries remain, not three.
        c.EquipItem([new EquipCategoryData("eyes_01"), new EquipCategoryData("skirt_01")]);
        c.EquipItem(new EquipCategoryData("pants_02"));
        Assert.Equal(["201", "3"], c.CharacterData.equipCategories.Keys.Order());
        Assert.Equal("pants_02", c.CharacterData.equipCategories["201"].itemId);

        c.UnEquipItem(CosmeticCategories.pants); // no super-category mapping: "21" is not stored
        Assert.Equal(2, c.CharacterData.equipCategories.Count);
        c.UnEquipItem(CosmeticCategories.trousers);
        Assert.Equal(["3"], c.CharacterData.equipCategories.Keys);
    }

    [Fact]
    public void Only_multiply_items_are_coloured_and_the_rest_keep_setup_colours()
    {
        var c = World();
        var pink = new Vector4Int(247, 168, 196, 255);
        c.CharacterData = Look(("skin_01", new Vector4Int(200, 150, 100, 255)), ("hair_01", pink), ("eyes_01", new Vector4Int(10, 20, 30, 255)));
        Slot(c, "eyes").Color = new Color(0.3f, 0.3f, 0.3f, 1f); // something the rebuild must reset

        c.UpdateSkin();
        c.UpdateItemColor();

        // The one hair entry has to colour all four slots of the group, back and front, though
        // hair_01 itself is a front hair item.
        foreach (var slot in new[] { "skin_hair_b", "skin_hair_b_l", "skin_hair_b_r", "skin_hair_f" })
            Assert.Equal(pink.ToColor(), Slot(c, slot).Color);
        foreach (var slot in new[] { "base_head", "base_neck", "base_body", "base_hand_l", "base_hand_r", "base_leg_l", "base_leg_r" })
            Assert.Equal(new Vector4Int(200, 150, 100, 255).ToColor(), Slot(c, slot).Color);
        // The eyes are not a Multiply item, so the colour stored for them is ignored, and the grey
        // set before the rebuild is gone as well.
        Assert.Equal(Slot(c, "eyes").Data.Color, Slot(c, "eyes").Color);
    }

    [Fact]
    public void Colours_are_stored_as_truncated_bytes_and_only_for_stored_keys()
    {
        var c = World();
        c.CharacterData = Look(("hair_01", White));
        c.UpdateSkin();

        c.SetItemColor(CosmeticCategories.hairGroup, new Color(0.999f, 0.5f, 0.0039f, 1f), true);
        c.SetItemColor(CosmeticCategories.hair_f, new Color(0f, 0f, 0f, 1f), true); // "10" is not a stored key

        // Cut-off values again: 0.999 × 255 = 254.7 gives 254, and 0.0039 × 255 = 0.99 gives 0.
        // The slot below keeps the exact colour passed in, so slot and record differ slightly
        // until the next UpdateItemColor.
        Assert.Equal(new Vector4Int(254, 127, 0, 255), c.CharacterData.equipCategories["200"].color32);
        Assert.Equal(new Color(0.999f, 0.5f, 0.0039f, 1f), Slot(c, "skin_hair_f").Color); // the passed colour, shown at once
        Assert.Single(c.CharacterData.equipCategories);
    }

    [Fact]
    public void Slots_by_category_follow_the_table_and_unknown_categories_have_none()
    {
        var c = World();
        Assert.Equal(["skin_hair_b", "skin_hair_b_l", "skin_hair_b_r", "skin_hair_f"],
            c.GetSlotsByCategory(CosmeticCategories.hairGroup)!.Select(s => s.Name));
        // Two calls give two lists, so a caller that alters its list does not disturb the next
        // one. The slots inside are the skeleton's own.
        Assert.NotSame(c.GetSlotsByCategory(CosmeticCategories.hat), c.GetSlotsByCategory(CosmeticCategories.hat));
        Assert.Null(c.GetSlotsByCategory(CosmeticCategories.shoes));

        // Shoes have no slot list. Colouring must accept that quietly, and blinking must not leave
        // a tween running with nothing to fade.
        c.UpdateItemColor(CosmeticCategories.shoes, new Color(0f, 0f, 0f, 1f));
        c.MakeBlinkCategory(CosmeticCategories.shoes);
        Assert.Equal(0, Blushbox.Engine.Tweening.Tweens.RunningCount);
    }

    [Fact]
    public void Two_blinks_in_a_row_end_opaque()
    {
        var c = World();
        c.CharacterData = Look(("hair_01", new Vector4Int(138, 90, 68, 255)));
        c.UpdateSkin();
        c.UpdateItemColor();
        var hair = Slot(c, "skin_hair_f");

        // The first blink is cut off 0.1 s in, with the hair partly faded. The second must put
        // alpha back to full before it starts; if it took the faded value as its normal one, the
        // hair would end up half transparent.
        c.MakeBlinkCategory(CosmeticCategories.hairGroup);
        Host.RunFor(0.1f);
        Assert.InRange(hair.Color.A, 0.2f, 0.8f);
        c.MakeBlinkCategory(CosmeticCategories.hairGroup);
        Host.Step();
        Assert.True(hair.Color.A > 0.8f, $"the second blink starts from full alpha, not {hair.Color.A}");
        // The second blink is still under way at this point, and the following half second lets it
        // finish.
        Host.RunFor(0.45f);
        Assert.True(hair.Color.A < 0.9f);
        Host.RunFor(0.5f);

        // The blink changes alpha alone, so the stored hair colour must come back exactly.
        Assert.Equal(new Color(138 / 255f, 90 / 255f, 68 / 255f, 1f), hair.Color);
        Assert.False(Blushbox.Engine.Tweening.Tweens.IsTweening(CosmeticCategories.hairGroup));
    }

    [Fact]
    public void A_blink_on_one_puppet_does_not_stop_another_puppets_blink_halfway()
    {
        var a = World();
        var b = World();
        // Both puppets blink the same category, 0.1 s apart. If b's start ended a's blink through
        // that shared category, a's hair would stay partly faded; after a full second both must be
        // opaque again.
        a.MakeBlinkCategory(CosmeticCategories.hairGroup);
        Host.RunFor(0.1f);
        b.MakeBlinkCategory(CosmeticCategories.hairGroup);
        Host.RunFor(1f);

        Assert.Equal(1f, Slot(a, "skin_hair_f").Color.A);
        Assert.Equal(1f, Slot(b, "skin_hair_f").Color.A);
    }

    [Fact]
    public void The_silhouette_on_a_world_puppet_blackens_the_record_and_survives_a_rebuild()
    {
        var c = World();
        c.CharacterData = Look(("skin_01", White), ("hair_01", new Vector4Int(138, 90, 68, 255)), ("eyes_01", White));
        c.UpdateSkin();
        c.UpdateItemColor();

        // On a world puppet the black is written into the record itself. The rebuild and recolour
        // that follow therefore repeat it, and the former colours are no longer in this record.
        c.MakeHintCharacter();
        c.UpdateSkin();
        c.UpdateItemColor();

        Assert.All(c.CharacterData.equipCategories.Values, e => Assert.Equal(new Vector4Int(0, 0, 0, 255), e.color32));
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Slot(c, "skin_hair_f").Color);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), Slot(c, "base_body").Color);
    }

    [Fact]
    public void The_silhouette_on_a_canvas_puppet_is_a_tint_that_the_next_colour_update_lifts()
    {
        var c = OnCanvas();
        var hairColour = new Vector4Int(138, 90, 68, 255);
        c.CharacterData = Look(("skin_01", White), ("hair_01", hairColour));
        c.UpdateSkin();
        c.UpdateItemColor();

        c.MakeHintCharacter();
        Assert.Equal(new Color(0f, 0f, 0f, 1f), c.SkeletonGraphic!.Color);
        // The canvas puppet is darkened by one tint over the whole graphic, so the record keeps
        // its real colours. Multiplying by a black tint turns every quad black whatever its slot
        // colour.
        Assert.Equal(hairColour, c.CharacterData.equipCategories["200"].color32);
        Assert.All(c.SkeletonGraphic.BuildQuads(), q => Assert.Equal((0f, 0f, 0f), (q.Color.R, q.Color.G, q.Color.B)));

        // Lifting the tint is part of the colour update; without it the doll would stay black
        // under correct slot colours.
        c.UpdateItemColor();
        Assert.Equal(Color.White, c.SkeletonGraphic.Color);
        Assert.Equal(hairColour.ToColor(), Slot(c, "skin_hair_f").Color);
    }

    [Fact]
    public void Unknown_items_missing_skins_and_bad_entries_are_skipped_and_reported_once()
    {
        var c = World();
        // As a save would hold it: the key is stored, not worked out from the unknown item.
        c.CharacterData = Look(("skin_01", White), ("hair_01", White));
        // Three kinds of bad entry: an id the catalogue lacks, an empty id and a null entry. None
        // may stop the skin and hair from being drawn.
        c.CharacterData.equipCategories["3"] = new EquipCategoryData("no_such_item") { color32 = White };
        c.CharacterData.equipCategories["999"] = new EquipCategoryData("");
        c.CharacterData.equipCategories["998"] = null!;
        // The category is valid but the skeleton has no skin at dress/orphan_99, which separates a
        // missing skin from an unknown item.
        var orphan = new CosmeticItemData { item_id = "orphan_99", category_id = (int)CosmeticCategories.dress };

        // Repeating the rebuild, the colouring and the skin copy shows that a fault met again is
        // not reported again.
        for (var i = 0; i < 3; i++)
        {
            c.UpdateSkin();
            c.UpdateItemColor();
            c.AddSkin(orphan, new Skin("scratch"));
        }

        Assert.NotNull(Shown(c, "base_body"));
        Assert.NotNull(Shown(c, "skin_hair_f"));
        Assert.True(1 == Logs.Count("no_such_item"), string.Join(" | ", Logs.Messages.Select(m => m.Message)));
        Assert.Equal(1, Logs.Count("dress/orphan_99"));
        Assert.False(c.TryGetSkin(orphan, out var none));
        Assert.Null(none);
        // The reports above are logged below error level, as bad saved data is tolerated.
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_skeleton_without_a_slot_colours_the_rest_of_the_category()
    {
        // Has two of the four hair slots, so the category lookup finds a gap between usable slots.
        var data = SkeletonJson.Read("""
            { "name": "tiny", "bones": [ { "name": "root" } ],
              "slots": [ { "name": "skin_hair_b", "bone": "root" }, { "name": "skin_hair_f", "bone": "root" } ],
              "skins": [ { "name": "basic", "attachments": {} } ] }
            """, "tiny");
        var o = new SceneObject("Tiny");
        var puppet = o.AddComponent<WorldPuppet>();
        puppet.Initialize(data);
        var c = o.AddComponent<CharacterCosmeticControl>(x => x._worldPuppet = puppet);

        c.UpdateItemColor(CosmeticCategories.hairGroup, new Color(1f, 0f, 0f, 1f));
        // The second call, like the lookup after it, meets the same gap, yet the missing slot is
        // logged once in total.
        c.UpdateItemColor(CosmeticCategories.hairGroup, new Color(1f, 0f, 0f, 1f));

        Assert.Equal(["skin_hair_b", "skin_hair_f"], c.GetSlotsByCategory(CosmeticCategories.hairGroup)!.Select(s => s.Name));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), puppet.Skeleton!.FindSlot("skin_hair_b")!.Color);
        Assert.Equal(1, Logs.Count("no slot 'skin_hair_b_l'"));
    }
}
