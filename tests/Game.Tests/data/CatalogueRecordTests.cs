/*
 * Tests the catalogue records and the character data built on them: category grouping, text
 * parsing, colour storage, equip slots and the character items asset. Parsing tests build records
 * by hand, while tests that must resolve an item id to its row create a CatalogueFixture first.
 * The rule behind the equip tests is that a slot is keyed by the super category, so items of
 * related categories displace each other. The asset tests redirect the static Resources.Root and
 * put it back afterwards.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Data;

public class CatalogueRecordTests
{
    /// <summary>
    /// Each row gives a category, the category whose slot it uses, and that slot's key as text.
    /// Front and back hair both land in "200", so one replaces the other, while cheeksDeco keeps a
    /// slot of its own, unlike the other decorations listed.
    /// </summary>
    [Theory]
    [InlineData(CosmeticCategories.hair_f, CosmeticCategories.hairGroup, "200")]
    [InlineData(CosmeticCategories.hair_b, CosmeticCategories.hairGroup, "200")]
    [InlineData(CosmeticCategories.hairGroup, CosmeticCategories.hairGroup, "200")]
    [InlineData(CosmeticCategories.face_deco, CosmeticCategories.face_deco, "5")]
    [InlineData(CosmeticCategories.eyesDeco, CosmeticCategories.face_deco, "5")]
    [InlineData(CosmeticCategories.hairDeco, CosmeticCategories.face_deco, "5")]
    [InlineData(CosmeticCategories.cheeksDeco, CosmeticCategories.cheeksDeco, "63")]
    [InlineData(CosmeticCategories.skirt, CosmeticCategories.trousers, "201")]
    [InlineData(CosmeticCategories.eyes, CosmeticCategories.eyes, "3")]
    [InlineData(CosmeticCategories.none, CosmeticCategories.none, "0")]
    public void Categories_share_slots_through_their_super_category(CosmeticCategories category, CosmeticCategories super, string slotKey)
    {
        Assert.Equal(super, CosmeticCategoryData.GetSuperCategory(category));
        Assert.Equal(slotKey, CosmeticCategoryData.Category2KeyDic(CosmeticCategoryData.GetSuperCategory(category)));
    }

    [Fact]
    public void Groupings_and_empty_item_ids()
    {
        Assert.Equal("0_hairGroup", CosmeticCategoryData.GetEmptyItem(CosmeticCategories.hairGroup));
        Assert.Equal("0_hat", CosmeticCategoryData.GetEmptyItem(CosmeticCategories.hat));
        // Only item_id is set, so the verdict comes from the id text alone and needs no catalogue.
        Assert.True(new CosmeticItemData { item_id = "dress_10_01" }.IsEmptyItem());
        Assert.False(new CosmeticItemData { item_id = "dress_1" }.IsEmptyItem());
        Assert.True(CosmeticCategoryData.IsColorableCategory(CosmeticCategories.skin));
        Assert.False(CosmeticCategoryData.IsColorableCategory(CosmeticCategories.eyes));
        // Trousers and skirt share a slot, yet only the super category of the two counts as a
        // dress-up step.
        Assert.True(CosmeticCategoryData.IsDressupStep(CosmeticCategories.trousers));
        Assert.False(CosmeticCategoryData.IsDressupStep(CosmeticCategories.skirt));
        Assert.True(CosmeticCategoryData.IsAddOnPrefabCategory(CosmeticCategories.background));
    }

    [Fact]
    public void Colours_and_included_items_are_parsed_once_and_shared()
    {
        var item = new CosmeticItemData { color_data = "#FF8000,00FF00", items_include = " a , ,b,," };

        var colours = item.Colors2Pick;
        // Changing the raw text after the first read must not change the result: the parsed list
        // is kept, so color_data has to be set before Colors2Pick is first read.
        item.color_data = "000000";

        Assert.Equal([new Color(1f, 128 / 255f, 0f, 1f), new Color(0f, 1f, 0f, 1f)], colours);
        Assert.Same(colours, item.Colors2Pick);
        // Entries are trimmed and blank ones dropped, so " a , ,b,," leaves two ids.
        Assert.Equal(["a", "b"], item.ItemsInclude);
        Assert.Same(item.ItemsInclude, item.ItemsInclude);
        // Records with no text set give empty lists, so callers can loop without a null check.
        Assert.Empty(new CosmeticItemData().Colors2Pick);
        Assert.Empty(new CosmeticItemData().ItemsInclude);
    }

    /// <summary>
    /// Each row holds the same two good colours around different bad pieces: an empty one, non-hex
    /// digits, too many digits, or a lone '#'. The good ones must survive in their order.
    /// </summary>
    [Theory]
    [InlineData("FF0000,,00FF00")]
    [InlineData("FF0000,#zz12q0,00FF00")]
    [InlineData("FF0000,123456789ABCDEF0,00FF00")]
    [InlineData(",FF0000,#,00FF00,")]
    public void A_bad_colour_is_skipped_and_logged_and_the_rest_stand(string colorData)
    {
        using var logs = new LogCapture();
        var item = new CosmeticItemData { item_id = "lips_01", color_data = colorData };

        Assert.Equal([new Color(1f, 0f, 0f, 1f), new Color(0f, 1f, 0f, 1f)], item.Colors2Pick);
        Assert.NotEmpty(logs.Errors);
        // Errors must name the item, since that is how a bad catalogue row is found from the log.
        Assert.All(logs.Errors, e => Assert.Contains("lips_01", e));
    }

    [Fact]
    public void An_unreadable_position_is_logged_and_zero()
    {
        using var logs = new LogCapture();
        // The JSON lacks its closing brace; reading Position has to report that once and fall back
        // to zero rather than throw.
        var item = new CosmeticItemData { item_id = "pet", position = "{x:1" };

        Assert.Equal(System.Numerics.Vector3.Zero, item.Position);
        Assert.Single(logs.Errors);
    }

    /// <summary>
    /// Channels are multiplied by 255 and cut, not rounded: 0.5 gives 127.5 and so 127, and 0.999
    /// gives 254.7 and so 254. 1.01 gives 257, whose lowest 8 bits are 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, 1f, 255, 127, 0, 255)]
    [InlineData(0.999f, 0.0039f, 1.01f, 0f, 254, 0, 1, 0)] // above 1 wraps to the lowest 8 bits
    public void Colours_are_stored_as_truncated_bytes(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var stored = Vector4Int.ColorToVector4Int(new Color(r, g, b, a));

        Assert.Equal(new Vector4Int((byte)er, (byte)eg, (byte)eb, (byte)ea), stored);
    }

    [Fact]
    public void Stored_bytes_read_back_as_fractions_of_255()
    {
        // 51 / 255 is 0.2, so this value reads back without a rounding difference. The id needs no
        // catalogue row for the colour to work.
        var equip = new EquipCategoryData("x") { color32 = new Vector4Int(255, 51, 0, 255) };

        Assert.Equal(new Color(1f, 0.2f, 0f, 1f), equip.color);
    }

    [Fact]
    public void Equip_entries_compare_by_slot_and_know_their_catalogue_row()
    {
        // Entries find their category through the catalogue row, so a running host with a
        // catalogue is needed even though the variable is hardly used.
        using var f = new CatalogueFixture();

        // Equality means the same slot, not the same item: both ids resolve to the hair group.
        // Code that needs to know which item is worn must compare itemId.
        Assert.Equal(new EquipCategoryData("hair_01_f"), new EquipCategoryData("hair_02_b"));
        Assert.NotEqual(new EquipCategoryData("hair_01_f"), new EquipCategoryData("eyes_01"));
        Assert.Null(new EquipCategoryData("gone").ItemData);
        // The row stores skirt, but the entry reports the super category, trousers.
        Assert.Equal(CosmeticCategories.trousers, new EquipCategoryData("skirt_01").Category);
    }

    [Fact]
    public void Equip_slots_are_keyed_by_super_category()
    {
        using var f = new CatalogueFixture();
        var character = new CharacterData(2);

        character.SetEquipCategory(new EquipCategoryData("hair_01_f"));
        character.SetEquipCategory(new EquipCategoryData("hair_02_b"));
        character.SetEquipCategory(new EquipCategoryData("eyes_01"));

        // Three calls leave two keys, because the back hair overwrote the front hair in slot
        // "200".
        Assert.Equal(["200", "3"], character.equipCategories.Keys);
        // Asking for front hair returns the back hair item, as the lookup also goes through the
        // super category.
        Assert.True(character.TryGetEquipCategory(CosmeticCategories.hair_f, out var hair));
        Assert.Equal("hair_02_b", hair!.itemId);
        Assert.False(character.TryGetEquipCategory(CosmeticCategories.pet, out var none));
        Assert.Null(none);
        Assert.Equal("Lv 2", character.DisplayName);
    }

    [Fact]
    public void Worn_items_and_an_empty_slot_wearing_the_empty_item()
    {
        using var f = new CatalogueFixture();
        var character = new CharacterData(1);
        character.SetEquipCategory(new EquipCategoryData("hair_01_f"));
        // Lookups return the cached object for an id, so setting item_type below alters the same
        // instance that later lookups of that id would return.
        var wornHair = SQLDatabaseWrapper.GetCosmeticItemData("hair_01_f")!;
        var otherHair = SQLDatabaseWrapper.GetCosmeticItemData("hair_02_b")!;
        var emptyHair = SQLDatabaseWrapper.GetCosmeticItemData("0_hairGroup")!;
        var pet = SQLDatabaseWrapper.GetCosmeticItemData("pet_cat")!;

        Assert.True(character.IsEquipItem(wornHair));
        Assert.False(character.IsEquipItem(otherHair));
        // Hair has an entry, so the empty hair item is not worn even when marked as the empty one.
        emptyHair.item_type = ItemType.Empty;
        Assert.False(character.IsEquipItem(emptyHair));

        // The pet slot has no entry, so an ordinary pet is not worn, but once the row is marked as
        // the empty item it counts as worn.
        Assert.False(character.IsEquipItem(pet));
        pet.item_type = ItemType.Empty;
        Assert.True(character.IsEquipItem(pet));
    }

    [Fact]
    public void A_slot_whose_item_left_the_catalogue_wears_nothing()
    {
        using var f = new CatalogueFixture();
        var character = new CharacterData(1);
        // Written straight into the dictionary under the eyes key, because "retired_eyes" has no
        // row from which a slot could be worked out.
        character.equipCategories["3"] = new EquipCategoryData("retired_eyes");

        Assert.False(character.IsEquipItem(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01")!));
    }

    [Fact]
    public void Category_paths_are_read_once_per_category()
    {
        using var f = new CatalogueFixture();
        var queries = f.CountQueries();

        Assert.Equal("face/eyes", CosmeticCategoryData.GetCosmeticCategoryPath(CosmeticCategories.eyes));
        Assert.Equal("face/eyes", CosmeticCategoryData.GetCosmeticCategoryPath(CosmeticCategories.eyes));
        Assert.Equal("", CosmeticCategoryData.GetCosmeticCategoryPath(CosmeticCategories.hat));

        // One query for eyes, none for its repeat, and one for hat, which has no row and answers
        // with an empty path.
        Assert.Equal(2, queries());
    }

    [Fact]
    public void The_character_items_asset_is_found_by_its_type_name()
    {
        using var resources = new TempFolder();
        using var host = new HeadlessHost();
        var oldRoot = Resources.Root;
        Resources.Root = resources.Path;
        try
        {
            // The file name has to equal the type name, and the category keys are enum names that
            // must parse back to CosmeticCategories.
            File.WriteAllText(resources.File("CharacterItemsSetting.json"), """
                { "DefaultItems": { "hairGroup": "hair_01_f", "eyes": "eyes_01" },
                  "Datas": [ { "characterId": 2,
                                "allItems": { "eyes": ["eyes_01", "eyes_02"] },
                                "defaultItemColor": { "hairGroup": { "R": 1, "G": 0.5, "B": 0, "A": 1 } } } ] }
                """);

            var setting = CharacterItemsSetting.Instance;

            Assert.Same(setting, CharacterItemsSetting.Instance);
            Assert.Equal([CosmeticCategories.hairGroup, CosmeticCategories.eyes], setting.DefaultItems.Keys);
            var two = setting.GetCharacterItemsData(2);
            Assert.Equal(["eyes_01", "eyes_02"], two.allItems[CosmeticCategories.eyes]);
            Assert.Equal(new Color(1f, 0.5f, 0f, 1f), two.defaultItemColor[CosmeticCategories.hairGroup]);
            // An unknown character id gives a blank record, not null: its id is 0 and its allItems
            // is null, so callers must check allItems before indexing it.
            var missing = setting.GetCharacterItemsData(9);
            Assert.Equal(0, missing.characterId);
            Assert.Null(missing.allItems);
        }
        finally
        {
            // Root is static; left unrestored, later tests would look for assets in a deleted
            // temporary folder.
            Resources.Root = oldRoot;
        }
    }

    [Fact]
    public void A_missing_character_items_asset_is_logged_and_empty()
    {
        using var resources = new TempFolder();
        using var logs = new LogCapture();
        using var host = new HeadlessHost();
        var oldRoot = Resources.Root;
        Resources.Root = resources.Path;
        try
        {
            // With no asset file, Instance is still usable and has an empty DefaultItems, and the
            // failure shows only in the log.
            Assert.Empty(CharacterItemsSetting.Instance.DefaultItems);
            Assert.Contains(logs.Errors, e => e.Contains("'CharacterItemsSetting' not found"));
        }
        finally
        {
            Resources.Root = oldRoot;
        }
    }
}
