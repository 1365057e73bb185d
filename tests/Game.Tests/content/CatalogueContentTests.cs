/*
 * Checks the built catalogue database against the rules the game depends on: its schema, its
 * category rows, how many items there are and how they are won, and the format of the item
 * columns. The schema test opens its own connection, while the others work on the rows that
 * BuiltContent loads once and shares. Empty "0_" items are left out of the wardrobe counts but
 * have a test of their own for their ids.
 */
using System.Text.Json;
using SQLite;
using static Blushbox.Game.Tests.Content.BuiltContent;

namespace Blushbox.Game.Tests.Content;

public class CatalogueContentTests
{
    private sealed class ColumnInfo
    {
        public string name { get; set; } = "";
        public string type { get; set; } = "";
        public int pk { get; set; }
    }

    [Theory]
    [InlineData("CosmeticItemData", "item_id", "item_id:TEXT,category_id:INTEGER,acquire_method:INTEGER,color_method:INTEGER,color_data:TEXT,items_include:TEXT,atlas_path:TEXT,position:TEXT,scale:REAL")]
    [InlineData("CosmeticCategoryData", "id", "id:INTEGER,display_name:TEXT,path:TEXT,show_priority:INTEGER")]
    public void Tables_have_exactly_the_catalogue_columns(string table, string key, string columns)
    {
        using var db = new SQLiteConnection(Database, SQLiteOpenFlags.ReadOnly);
        var info = db.Query<ColumnInfo>($"PRAGMA table_info({table})");
        // Both sides are compared in order, so an added, missing or moved column fails as surely
        // as a wrong type. Only the case of the type is ignored.
        Assert.Equal(columns.Split(','), info.Select(c => $"{c.name}:{c.type.ToUpperInvariant()}"));
        Assert.Equal([key], info.Where(c => c.pk > 0).Select(c => c.name));
    }

    [Fact]
    public void Every_item_category_has_a_row_with_its_skin_path()
    {
        // A duplicate category id throws here, before any item is looked at.
        var rows = CategoryRows.ToDictionary(c => c.id);
        foreach (var item in Items)
        {
            Assert.True(rows.TryGetValue(item.category_id, out var row), $"{item.item_id}: no category row {item.category_id}");
            // The path is the prefix of the item's skin name on the doll: with path "hat" the skin
            // is "hat/" plus the item id, and with the empty path of "skin" it is the bare item
            // id.
            Assert.Equal(item.Category == "skin" ? "" : item.Category, row.path);
        }
    }

    /// <summary>
    /// Group rows add up their members: six pants and six skirts meet the 6 of each and also the 12
    /// of "trousers".
    /// </summary>
    [Theory]
    [InlineData("hairGroup", 12)] [InlineData("eyes", 12)] [InlineData("lips", 12)] [InlineData("tshirt", 12)]
    [InlineData("trousers", 12)] [InlineData("dress", 12)] [InlineData("shoes", 12)]
    [InlineData("skin", 6)] [InlineData("brows", 6)] [InlineData("face_deco", 6)] [InlineData("foreheadDeco", 6)] [InlineData("eyesDeco", 6)]
    [InlineData("lipDeco", 6)] [InlineData("noseDeco", 6)] [InlineData("hairDeco", 6)] [InlineData("cheeksDeco", 6)] [InlineData("pants", 6)]
    [InlineData("skirt", 6)] [InlineData("socks", 6)] [InlineData("hat", 6)] [InlineData("purse", 6)] [InlineData("earrings", 6)]
    [InlineData("scarf", 6)] [InlineData("wing", 6)] [InlineData("pet", 6)] [InlineData("background", 10)]
    public void Each_category_offers_enough_items(string category, int atLeast)
    {
        // A super category counts the items of all its categories; face_deco here means its own category only.
        var real = Items.Count(i => !i.IsEmpty && (i.Category == category || (category != "face_deco" && SuperCategory(i.Category) == category)));
        Assert.True(real >= atLeast, $"{category}: {real} items, want {atLeast}");
    }

    [Fact]
    public void The_wardrobe_is_large_and_about_a_third_of_it_is_won()
    {
        var real = Items.Where(i => !i.IsEmpty).ToList();
        Assert.True(real.Count >= 230, $"{real.Count} items");
        // Method 1 is the one that does not count as won; the other methods make up the locked
        // share.
        var locked = real.Where(i => i.acquire_method != 1).ToList();
        // With exactly 230 items, between 65 and 92 of them must be locked.
        Assert.InRange(locked.Count / (double)real.Count, 0.28, 0.4);
        // Each way of winning offers things across the wardrobe, not one corner of it.
        foreach (var method in new[] { 2, 4, 5 })
        {
            var won = locked.Where(i => i.acquire_method == method).ToList();
            // Three times 15 is only 45, so these minimums do not by themselves reach the locked
            // share required above.
            Assert.True(won.Count >= 15, $"acquire method {method}: {won.Count} items");
            Assert.True(won.Select(i => SuperCategory(i.Category)).Distinct().Count() >= 8, $"acquire method {method} covers too few categories");
        }
    }

    [Fact]
    public void Named_items_and_empty_items_are_in_the_catalogue()
    {
        string[] named = ["lips_00", "brows_00", "default_lips", "default_brows", "pants_01", "pants_22", "pants_23", "pants_35",
            "0_hat", "0_face_deco", "0_dress", "0_socks", "0_pet"];
        Assert.All(named, id => Assert.NotNull(Item(id)));
        // IsEmpty matches "0_" anywhere, so this pins the full form of the id: the empty hat must
        // be "0_hat". It also catches a real item whose id happens to contain "0_".
        Assert.All(Items.Where(i => i.IsEmpty), i => Assert.Equal("0_" + i.Category, i.item_id));
    }

    [Fact]
    public void Item_columns_are_filled_as_the_game_reads_them()
    {
        int[] acquire = [1, 2, 4, 5];
        Assert.All(Items, i => Assert.Contains(i.acquire_method, acquire));
        // The check above allows only these methods; this one also requires each of them to be in
        // use.
        Assert.Equal(acquire, Items.Select(i => i.acquire_method).Distinct().Order());
        // Unlike the wardrobe test, this share includes the empty items, and its range is wider.
        var locked = Items.Count(i => i.acquire_method != 1) / (double)Items.Count;
        Assert.InRange(locked, 0.2, 0.5);

        foreach (var i in Items.Where(i => SuperCategory(i.Category) is "hairGroup" or "skin"))
        {
            Assert.Equal(1, i.color_method);
            // Entries are neither trimmed nor dropped, so an empty column, a trailing comma or a
            // space after a comma fails the match.
            Assert.All(i.color_data.Split(','), c => Assert.Matches("^#?[0-9A-Fa-f]{6}$", c));
        }
        // Each id in a set must be an item of its own. The next check makes sure that at least one
        // set has two or more parts.
        Assert.All(Items.Where(i => i.Includes.Length > 0).SelectMany(i => i.Includes), id => Assert.NotNull(Item(id)));
        Assert.Contains(Items, i => i.Includes.Length > 1);

        foreach (var pet in Items.Where(i => i.Category == "pet" && !i.IsEmpty))
        {
            // Invalid JSON throws here, and a missing or non-numeric x, y or z throws in the check
            // below.
            var pos = JsonDocument.Parse(pet.position).RootElement;
            Assert.All(["x", "y", "z"], m => pos.GetProperty(m).GetDouble());
            Assert.True(pet.scale > 0, pet.item_id);
        }
    }
}
