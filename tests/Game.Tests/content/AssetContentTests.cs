/*
 * Checks the built JSON, atlases and pictures against each other and against the names and numbers
 * the game relies on. BuiltContent supplies the item and category tables and the readers, and each
 * test walks one asset and looks up every reference in another: setting to catalogue, skin to
 * atlas, item to skin and thumbnail, prize to table position. The tests share no changing state
 * and can run in any order. Many compare whole lists, so adding, removing or reordering content
 * can require a change here too.
 */
using System.Text.Json;
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

public class AssetContentTests
{
    /// <summary>
    /// The categories that every character must offer at least one item in; other categories may
    /// appear in allItems but are not demanded.
    /// </summary>
    private static readonly string[] DressUpCategories = ["dress", "trousers", "shoes", "tshirt", "socks"];

    private static JsonElement Skeleton => Json("Doll/doll.skeleton.json");

    [Fact]
    public void Character_items_setting_names_only_catalogue_items()
    {
        var setting = Json("CharacterItemsSetting.json");
        foreach (var d in setting.GetProperty("DefaultItems").EnumerateObject())
        {
            // Item gives null for an id outside the catalogue. The key of each default must be the
            // super category of its item, not merely the item's own category.
            var item = Item(d.Value.GetString()!);
            Assert.NotNull(item);
            Assert.Equal(d.Name, SuperCategory(item.Category));
        }
        var datas = setting.GetProperty("Datas").EnumerateArray().ToList();
        // The ids must be 1 to 10 in file order, with no gap, repeat or extra character.
        Assert.Equal(Enumerable.Range(1, 10), datas.Select(d => d.GetProperty("characterId").GetInt32()));
        foreach (var data in datas)
        {
            var all = data.GetProperty("allItems");
            Assert.All(DressUpCategories, c => Assert.NotEmpty(all.GetProperty(c).EnumerateArray()));
            foreach (var category in all.EnumerateObject())
            {
                Assert.True(Categories.ContainsKey(category.Name), category.Name);
                // Each id is filed under its super category, so an item listed under its narrower
                // category fails even though it exists.
                foreach (var id in category.Value.EnumerateArray().Select(e => e.GetString()!))
                    Assert.True(SuperCategory(Item(id)?.Category ?? "missing") == category.Name, $"{id} under {category.Name}");
            }
            // Every category the room shows needs its icon, and each one's thumbnails.
            Assert.All(all.EnumerateObject(), c => Assert.True(ResourceExists("CategoriesIcons/ic_" + c.Name), c.Name));
            // A list opens with the default item, or without one with the category's empty item.
            Assert.All(all.EnumerateObject(), c => Assert.True(
                setting.GetProperty("DefaultItems").TryGetProperty(c.Name, out _) || Item("0_" + c.Name) != null, $"{c.Name}: no first entry"));
            // Colours here are fractions from 0 to 1 under capital letters, unlike the rival
            // records, which use whole numbers from 0 to 255 under small letters.
            foreach (var colour in data.GetProperty("defaultItemColor").EnumerateObject())
                Assert.All(["R", "G", "B", "A"], m => Assert.InRange(colour.Value.GetProperty(m).GetSingle(), 0f, 1f));
            Assert.All(["hairGroup", "hair_f", "skin"], c => Assert.True(data.GetProperty("defaultItemColor").TryGetProperty(c, out _), c));
        }
        // Characters differ in their default look.
        Assert.True(datas.Select(d => d.GetProperty("defaultItemColor").GetRawText()).Distinct().Count() > 5);
    }

    [Fact]
    public void Rival_templates_are_save_records_of_catalogue_items()
    {
        var files = Directory.GetFiles(Path.Combine(Resources, "CharacterTemplate"), "*.json");
        // Guards the loop below, which would pass without checking anything if the folder were
        // empty.
        Assert.True(files.Length >= 6);
        foreach (var file in files)
        {
            var record = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
            // Comparing the names as a list fixes both the set and the order of the members, so an
            // additional field fails as surely as a missing one.
            Assert.Equal(["id", "equipCategories"], record.EnumerateObject().Select(p => p.Name));
            foreach (var slot in record.GetProperty("equipCategories").EnumerateObject())
            {
                Assert.Equal(["itemId", "color32"], slot.Value.EnumerateObject().Select(p => p.Name));
                var item = Item(slot.Value.GetProperty("itemId").GetString()!);
                Assert.NotNull(item);
                // A slot is keyed by the text of its super category's value in Categories, not by
                // the category name, so changing those values breaks the templates.
                Assert.Equal(Categories[SuperCategory(item.Category)].ToString(), slot.Name);
                Assert.All(["r", "g", "b", "a"], m => Assert.InRange(slot.Value.GetProperty("color32").GetProperty(m).GetInt32(), 0, 255));
            }
        }
    }

    [Fact]
    public void Skeleton_has_the_slots_skins_and_animations_the_game_names()
    {
        var slots = Skeleton.GetProperty("slots").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToList();
        string[] named = ["base_head", "base_neck", "base_body", "base_hand_l", "base_hand_r", "base_leg_l", "base_leg_r",
            "skin_hair_b", "skin_hair_b_l", "skin_hair_b_r", "skin_hair_f", "skin_hat", "skin_purse", "skin_forehead",
            "deco_lips", "deco_eyes", "deco_nose", "deco_hair"];
        Assert.All(named, n => Assert.Contains(n, slots));
        // List order matters here: back hair comes before the head and the head before front hair.
        // The check above must come first, because IndexOf gives -1 for a missing slot and a
        // missing back hair would pass this comparison.
        Assert.True(slots.IndexOf("skin_hair_b") < slots.IndexOf("base_head") && slots.IndexOf("base_head") < slots.IndexOf("skin_hair_f"));

        var animations = Skeleton.GetProperty("animations").EnumerateObject().ToList();
        Assert.Contains(animations, a => a.Name == "action_10");
        Assert.Contains(animations, a => a.Name == "idle");
        Assert.True(animations.Count >= 7);
        Assert.All(animations, a => Assert.True(a.Value.GetProperty("length").GetSingle() > 0, a.Name));
    }

    [Fact]
    public void Every_skin_attachment_points_at_an_atlas_sprite_on_a_known_slot()
    {
        var sprites = AtlasSprites("Doll/doll");
        var slots = Skeleton.GetProperty("slots").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
        var skins = Skeleton.GetProperty("skins").EnumerateArray().ToList();
        Assert.Contains(skins, s => s.GetProperty("name").GetString() == "basic");
        foreach (var skin in skins)
            foreach (var slot in skin.GetProperty("attachments").EnumerateObject())
            {
                Assert.Contains(slot.Name, slots);
                // The region is what must exist in the atlas; the attachment's own name may differ
                // from it.
                foreach (var attachment in slot.Value.EnumerateObject())
                    Assert.Contains(attachment.Value.GetProperty("region").GetString()!, sprites);
            }
    }

    [Fact]
    public void Every_item_has_a_skin_and_a_thumbnail_unless_it_is_empty()
    {
        var categoryPaths = CategoryRows.ToDictionary(c => c.id, c => c.path);
        var skins = Skeleton.GetProperty("skins").EnumerateArray().Select(s => s.GetProperty("name").GetString()!).ToHashSet();
        // A category with an empty path has its skins named by the bare item id; otherwise the
        // path goes in front, so path "a/b" and item "7" give "a/b/7".
        string SkinOf(ItemRow i) => categoryPaths[i.category_id] is "" ? i.item_id : $"{categoryPaths[i.category_id]}/{i.item_id}";
        var thumbnails = new Dictionary<string, HashSet<string>>();
        foreach (var item in Items.Where(i => !i.IsEmpty))
        {
            var atlas = SuperCategory(item.Category);
            // Items of several categories can share one super category and so one atlas; its names
            // are read once and kept for the rest of the loop.
            if (!thumbnails.TryGetValue(atlas, out var names)) thumbnails[atlas] = names = AtlasSprites("CosmeticsThumbnailRes/" + atlas);
            Assert.True(names.Contains(item.item_id), $"no thumbnail for {item.item_id}");
            switch (item.Category)
            {
                case "pet": break; // the pet atlas is its sprite too
                case "background": Assert.True(ResourceExists("CosmeticsRes/background/" + item.item_id), item.item_id); break;
                default:
                    // An item with Includes is drawn through the skins of the items it lists, so
                    // those are checked and it needs no skin of its own. Any other item needs
                    // exactly its own.
                    var drawn = item.Includes.Length > 0 ? item.Includes.Select(id => SkinOf(Item(id)!)) : [SkinOf(item)];
                    Assert.All(drawn, s => Assert.True(skins.Contains(s), $"no skin {s} for {item.item_id}"));
                    break;
            }
        }
    }

    [Fact]
    public void Data_assets_hold_what_their_readers_expect()
    {
        var prizes = Json("DailySpineData/SpinLuckyData.json").GetProperty("items").EnumerateArray().ToList();
        // The shares are fractions of one whole, compared at six decimals so that floating-point
        // rounding in the sum does not fail the test.
        Assert.Equal(1.0, prizes.Sum(p => p.GetProperty("ratioRecive").GetDouble()), 6);
        Assert.All(prizes, p => Assert.NotEmpty(p.GetProperty("itemId").EnumerateArray()));
        // Prize numbers are 1-based places in the WishGacha items in table order; every one of them is on the wheel.
        var gacha = Items.Where(i => i.acquire_method == 4).Select(i => i.item_id).ToList();
        var won = prizes.SelectMany(p => p.GetProperty("itemId").EnumerateArray().Select(e => e.GetInt32())).ToHashSet();
        Assert.All(won, n => Assert.InRange(n, 1, gacha.Count));
        // The index i starts at 0 and prize numbers at 1, so the first gacha item needs number 1
        // in won. Moving rows in the item table changes which prize a number gives, without
        // failing this check.
        Assert.Equal([], gacha.Where((_, i) => !won.Contains(i + 1)).ToArray());

        var config = Json("DefaultConfigValue.json").GetProperty("configValues").EnumerateArray()
            .ToDictionary(v => v.GetProperty("Key").GetString()!, v => v.GetProperty("Data").GetString());
        var expected = new Dictionary<string, string?>
        {
            ["time_between_inter_sec"] = "20", ["is_require_internet"] = "false", ["timeout_load_inter"] = "5",
            ["timeout_load_reward"] = "5", ["open_ad_type"] = "1", ["show_policy"] = "true",
        };
        // Compares the whole dictionary, so a key added to the seed must be added to the expected
        // values as well.
        Assert.Equal(expected, config);
        // A first run that never fetches reads the seed: it must decide as the shipped document does.
        var shipped = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "config", "remote_config.json"))).RootElement;
        // ToString gives "True" or "False" for a JSON boolean, hence the lower-casing; a number
        // such as 20 already reads "20".
        Assert.All(expected, e => Assert.Equal(e.Value, shipped.GetProperty(e.Key).ToString().ToLowerInvariant()));

        Assert.Equal(["AppLovinMAX"], Json("AdNetworkSetting.json").GetProperty("AdNetworks").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void Daily_calendar_gives_every_daily_reward_item_and_has_a_picture_per_day()
    {
        var days = Json("DailySpineData/DailyRewardData.json").GetProperty("days").EnumerateArray().ToList();
        Assert.Equal(Enumerable.Range(0, 7), days.Select(d => d.GetProperty("index").GetInt32()));
        var given = days.SelectMany(d => d.GetProperty("items").EnumerateArray().Select(e => e.GetString()!)).ToList();
        Assert.All(days, d => Assert.NotEmpty(d.GetProperty("items").EnumerateArray()));
        // Both sides are sorted but keep duplicates, so each item with acquire method 5 must be
        // given exactly once over the seven days.
        Assert.Equal(Items.Where(i => i.acquire_method == 5).Select(i => i.item_id).Order(), given.Order());
        // The thumbnail is stored without its extension, relative to the resources folder.
        Assert.All(days, d => Assert.True(File.Exists(Path.Combine(Resources, d.GetProperty("thumbnail").GetString()! + ".png")), d.ToString()));
    }

    [Fact]
    public void Shipped_remote_document_holds_every_key_the_game_reads()
    {
        var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "config", "remote_config.json"))).RootElement;
        // These must be JSON numbers. For a number in quotes TryGetInt32 throws instead of
        // returning false, which fails the test all the same.
        Assert.All(["time_between_inter_sec", "timeout_load_inter", "timeout_load_reward", "open_ad_type"],
            k => Assert.True(doc.GetProperty(k).TryGetInt32(out _), k));
        Assert.All(["is_require_internet", "show_policy"], k => Assert.Contains(doc.GetProperty(k).ValueKind, new[] { JsonValueKind.True, JsonValueKind.False }));

        // The placement table: the records of the document's last member, one per placement of the game.
        var table = doc.GetProperty("ads_placement_config_2");
        // The table may be a plain object or JSON text inside a string; the second form is parsed
        // once more so that both read alike below.
        if (table.ValueKind == JsonValueKind.String) table = JsonDocument.Parse(table.GetString()!).RootElement;
        // The records are found by position and not by name, so a member added after them would be
        // read in their place.
        var records = table.EnumerateObject().Last().Value.EnumerateArray().ToList();
        var ids = records.Select(r => r.GetProperty("placementID").GetInt32()).ToList();
        Assert.Equal(ids.Distinct().Count(), ids.Count);
        Assert.Equal([101, 201, 301, 302, 401, 402], ids.Order());
        Assert.All(records, r =>
        {
            Assert.True(r.GetProperty("show").GetBoolean(), r.ToString());
            // Other priorities may stand beside it, but each placement's list must include 5.
            Assert.Contains(5, r.GetProperty("priority").EnumerateArray().Select(e => e.GetInt32()));
        });
    }
}
