/*
 * Checks the dressroom's category tab by building it with a doll on a headless host, showing a
 * category and reading back its cells. Setup(character) fills the item lists and has to run before
 * SetupTabView(category), which puts one of them on show; the cells are then read through Shown.
 * What is worn comes from the doll's record and what is owned from User, so the tests change those
 * and then show the list. xUnit creates a new instance per test, so the constructor and Dispose
 * bracket a single case.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Blushbox.TestSupport;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>The tab on the real catalogue and character settings, character 1 unless a case says otherwise.</summary>
public class CategoriesTabTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly DressroomTabBuilder.Parts _parts;
    private readonly CharacterDisplay _doll;
    private DressroomCategoriesTab Tab => _parts.Tab;

    public CategoriesTabTests()
    {
        GameScenes.RegisterAll();
        _host.SetScreenSize(540, 960);
        var canvas = UiKit.Canvas("Room");
        _parts = DressroomTabBuilder.Build(canvas.Transform, 170);
        _doll = CharacterTemplates.InstantiateDressroom();
        _doll.SetupDoll(new CharacterData(1));
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// A copy taken at the moment of reading: a list kept in a local does not follow a later
    /// SetupTabView, so tests read this again after one.
    /// </summary>
    private List<DressroomCosmeticItem> Shown => Tab.CurrentItemDisplay.ToList();

    [Fact]
    public void Every_list_starts_with_its_default_or_empty_entry_shown_with_the_empty_thumbnail()
    {
        Tab.Setup(1);
        Assert.NotEmpty(Tab.AllItems);
        foreach (var (category, list) in Tab.AllItems)
        {
            // A category with an entry in DefaultItems opens with a Default item and one without
            // opens with an Empty one, so the expectation is worked out per category from the
            // settings.
            var expected = CharacterItemsSetting.Instance.DefaultItems.ContainsKey(category) ? ItemType.Default : ItemType.Empty;
            Assert.Equal(expected, list[0].item_type);
            Assert.All(list.Skip(1), i => Assert.Equal(ItemType.Normal, i.item_type));
        }

        // Asked for hair_f, the tab shows the list kept under hairGroup, so AllItems is looked up
        // by the group and not by the category passed in.
        Tab.SetupTabView(CosmeticCategories.hair_f);
        Assert.Equal(CosmeticCategories.hairGroup, Tab.ShownCategory);
        Assert.Equal(Tab.AllItems[CosmeticCategories.hairGroup].Select(i => i.item_id), Shown.Select(c => c.ItemData!.item_id));
        Assert.Equal("hair_01", Shown[0].ItemData!.item_id);
        Assert.Same(Tab._emptyThumbnail, Shown[0]._itemThumbnail!.Sprite);
        Assert.All(Shown.Skip(1), c => Assert.Equal(c.ItemData!.item_id, c._itemThumbnail!.Sprite!.Name));

        Tab.SetupTabView(CosmeticCategories.face_deco);
        Assert.Equal("0_face_deco", Shown[0].ItemData!.item_id);
        Assert.Same(Tab._emptyThumbnail, Shown[0]._itemThumbnail!.Sprite);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_hidden_pants_never_appear_though_the_characters_list_names_them()
    {
        // The precondition that gives the case its point: the settings do name pants_22, so its
        // absence below is the tab's doing and not the data's.
        Assert.Contains("pants_22", CharacterItemsSetting.Instance.GetCharacterItemsData(1).allItems[CosmeticCategories.trousers]);
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.pants);
        var ids = Shown.Select(c => c.ItemData!.item_id).ToList();
        Assert.Contains("pants_02", ids);
        Assert.Contains("skirt_01", ids);
        // pants_01 is in this array and is also the default first entry, so the first id is
        // skipped here and checked on its own below.
        foreach (var hidden in new[] { "pants_01", "pants_22", "pants_23", "pants_35" })
            Assert.DoesNotContain(hidden, ids.Skip(1));
        Assert.Equal("pants_01", ids[0]);   // the default pants open the list, as every list's first entry
    }

    [Fact]
    public void Unknown_ids_are_skipped_and_a_repeated_id_is_reported_and_kept_once()
    {
        CharacterItemsSetting.Instance.Datas.Add(new CharacterItemsData
        {
            characterId = 77,
            allItems = new() { [CosmeticCategories.eyes] = ["eyes_02", "no_such_eyes", "eyes_03", "eyes_02"] },
            defaultItemColor = new(),
        });
        Tab.Setup(77);
        // Of the four listed ids, eyes_02 and eyes_03 remain in their order: no_such_eyes is
        // unknown, the second eyes_02 is dropped, and the default eyes_01 goes in front although
        // the list does not name it.
        Assert.Equal(["eyes_01", "eyes_02", "eyes_03"], Tab.AllItems[CosmeticCategories.eyes].Select(i => i.item_id));
        Assert.Equal(1, _log.Count("dulicate item <color=yellow>eyes_02</color>"));
    }

    [Fact]
    public void Cells_show_worn_owned_and_locked_with_the_right_mark()
    {
        _doll.CharacterData.SetEquipCategory(new EquipCategoryData("hair_03"));
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.hair_f);
        // Reads Shown on every call, so it finds the current cells after the list is shown again;
        // Single fails the test if the id is missing or appears twice.
        DressroomCosmeticItem Cell(string id) => Shown.Single(c => c.ItemData!.item_id == id);

        Assert.Equal(State.Equip, Cell("hair_03").ItemState);
        Assert.True(Cell("hair_03")._equipBg!.ActiveSelf);
        Assert.False(Cell("hair_03")._defaultBg!.ActiveSelf);
        Assert.Equal(State.Own, Cell("hair_02").ItemState);              // free
        Assert.Equal(State.Lock, Cell("hair_04").ItemState);             // a rewarded advert unlocks it
        // hair_04 and hair_06 are both in state Lock; how the item is obtained decides which mark
        // is active, and the other one must then be off.
        Assert.True(Cell("hair_04")._adGo!.ActiveSelf);
        Assert.False(Cell("hair_04")._lockGo!.ActiveSelf);
        Assert.Equal(State.Lock, Cell("hair_06").ItemState);             // unlocked at the lucky spin
        Assert.True(Cell("hair_06")._lockGo!.ActiveSelf);
        Assert.False(Cell("hair_06")._adGo!.ActiveSelf);

        User.GiveCosmeticItem("hair_04");
        Tab.SetupTabView(CosmeticCategories.hair_f);
        Assert.Equal(State.Own, Cell("hair_04").ItemState);
        Assert.False(Cell("hair_04")._adGo!.ActiveSelf);
    }

    [Fact]
    public void Equipping_a_cell_leaves_exactly_one_cell_of_the_list_worn()
    {
        _doll.CharacterData.SetEquipCategory(new EquipCategoryData("hair_01"));
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.hair_f);
        Assert.Equal(["hair_01"], Shown.Where(c => c.ItemState == State.Equip).Select(c => c.ItemData!.item_id));

        var pick = Shown.Single(c => c.ItemData!.item_id == "hair_05");
        pick.EquipItem();
        Tab.RefreshItemsState(pick);

        Assert.Equal(["hair_05"], Shown.Where(c => c.ItemState == State.Equip).Select(c => c.ItemData!.item_id));
        Assert.Equal(State.Own, Shown[0].ItemState);
        Assert.True(Shown[0]._defaultBg!.ActiveSelf);
    }

    [Fact]
    public void The_background_row_is_built_once_and_equipping_one_lifts_only_its_thumbnail_by_19()
    {
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.hair_f);
        var row = Tab.CurrentBackgroundDisplay.ToList();
        var offered = CharacterItemsSetting.Instance.GetCharacterItemsData(1).allItems![CosmeticCategories.background];
        Assert.Equal(offered.Prepend("bg_01"), row.Select(c => c.ItemData!.item_id));
        Assert.All(row, c => Assert.Equal(c.ItemData!.item_id, c._itemThumbnail!.Sprite!.Name));
        var hairStates = Shown.Select(c => c.ItemState).ToList();

        // bg_01 stands in front of the offered ids, and index 2 is bg_03, as the check on the worn
        // cell below confirms.
        var chosen = row[2];
        chosen.EquipItem();
        Tab.RefreshItemsState(chosen);

        Assert.Equal(new Vector2(0, 19), chosen.RectThumbnail!.AnchoredPosition);
        Assert.All(row.Where(c => c != chosen), c => Assert.Equal(Vector2.Zero, c.RectThumbnail!.AnchoredPosition));
        Assert.Equal(["bg_03"], row.Where(c => c.ItemState == State.Equip).Select(c => c.ItemData!.item_id));
        Assert.Equal(hairStates, Shown.Select(c => c.ItemState));

        Tab.SetupTabView(CosmeticCategories.eyes);
        Assert.Equal(row, Tab.CurrentBackgroundDisplay);
    }

    [Fact]
    public void Cells_come_back_from_the_pool_when_another_category_is_shown()
    {
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.trousers);      // the longest list: the pool is warm after it
        var made = Shown.Select(c => c.SceneObject).ToHashSet();
        foreach (var category in new[] { CosmeticCategories.eyes, CosmeticCategories.hair_f, CosmeticCategories.trousers })
        {
            Tab.SetupTabView(category);
            // A scene object outside the first set would be a newly made cell; one that returns
            // from the pool must also be active again.
            Assert.All(Shown, c => Assert.Contains(c.SceneObject, made));
            Assert.All(Shown, c => Assert.True(c.SceneObject.ActiveSelf));
        }
        // The loop ends on trousers, the category that filled the set, so the difference is 0: 14
        // cells made, 14 on show, none left free.
        Assert.Equal(made.Count - Shown.Count, ObjectPool.FreeCount(DressroomCellTemplates.Item));
    }

    [Fact]
    public void A_character_without_settings_opens_an_empty_tab_and_says_so_once()
    {
        // Both calls are made twice to prove that their messages are logged once and not per call.
        Tab.Setup(4242);
        Tab.Setup(4242);
        Tab.SetupTabView(CosmeticCategories.eyes);
        Tab.SetupTabView(CosmeticCategories.eyes);
        Assert.Empty(Shown);
        Assert.Empty(Tab.CurrentBackgroundDisplay);
        Assert.Equal(1, _log.Count("Character 4242 has no item settings"));
        Assert.Equal(1, _log.Count("no list for eyes"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void An_item_missing_from_its_atlas_shows_the_empty_thumbnail_and_is_reported_once()
    {
        Tab.Setup(1);
        var stray = SQLDatabaseWrapper.GetCosmeticItemData("eyes_02")!;
        stray.item_type = ItemType.Normal;
        // Added after Setup, which fills AllItems: an eyes id in the hair list is what leads to
        // the missing thumbnail.
        Tab.AllItems[CosmeticCategories.hairGroup].Add(stray);
        Tab.SetupTabView(CosmeticCategories.hair_f);
        Tab.SetupTabView(CosmeticCategories.hair_f);

        var cell = Shown.Single(c => c.ItemData == stray);
        Assert.Same(Tab._emptyThumbnail, cell._itemThumbnail!.Sprite);
        Assert.Equal(1, _log.Count("thumbnail item <color=yellow>eyes_02</color> not found"));
    }

    [Fact]
    public void The_mouse_wheel_moves_the_row_and_stops_at_its_ends()
    {
        Tab.Setup(1);
        Tab.SetupTabView(CosmeticCategories.trousers);       // 14 cells in a row that shows five
        _host.Step();
        var scroll = Tab._scrollRect!;
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);

        // A negative amount moves towards the end, position 1, and a positive one towards the
        // start, position 0. One notch lands in between; -40 and then +80 ask for more than the
        // row has and stop at 1 and 0.
        Tab.ScrollBy(-1);
        var afterOne = scroll.HorizontalNormalizedPosition;
        Assert.InRange(afterOne, 0.01f, 0.99f);
        Tab.ScrollBy(-40);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Tab.ScrollBy(80);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);

        // A new category starts at the beginning again.
        Tab.ScrollBy(-3);
        // The row has just been moved off its start, so 0 after this call is a reset, made even
        // for the category already on show.
        Tab.SetupTabView(CosmeticCategories.trousers);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
    }
}
