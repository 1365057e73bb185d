/*
 * Seeds a saved look, opens the makeover room on a screen host, taps an item the player owns and
 * reads the result from the prefs file itself, not from the User state in memory. LookOnDisk does
 * that reading before and after the tap.
 */
using System.Text.Json;
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;
using State = DressroomCosmeticItem.State;

namespace Blushbox.Game.Tests.Dressroom;

/// <summary>What the player puts on in the makeover room is on disk at once, not only when the room is left.</summary>
public sealed class SavedWhenChosenTests : IDisposable
{
    private readonly ScreenHost _screens = new();
    public void Dispose() => _screens.Dispose();

    /// <summary>The look of character 1 as prefs.json holds it now, as a game killed at this moment would leave it.</summary>
    private string? LookOnDisk(string key)
    {
        // Gives null when the file, the user entry or the category is missing; a record without
        // character 1 throws instead.
        var path = Path.Combine(_screens.DataFolder, Prefs.FileName);
        if (!File.Exists(path)) return null;
        using var file = JsonDocument.Parse(File.ReadAllBytes(path));
        if (!file.RootElement.GetProperty("entries").TryGetProperty(User.USER_DATA, out var entry)) return null;
        // The entry's value is itself JSON text held in a string, hence the second parse.
        using var record = JsonDocument.Parse(entry.GetProperty("string").GetString()!);
        return record.RootElement.GetProperty("characterDatas").GetProperty("1").GetProperty("equipCategories")
            .TryGetProperty(key, out var item) ? item.GetProperty("itemId").GetString() : null;
    }

    [Fact]
    public void An_item_put_on_is_saved_to_disk_when_chosen()
    {
        var look = new CharacterData(1);
        look.equipCategories["200"] = new EquipCategoryData("hair_01");
        User.CharacterDatas["1"] = look;
        User.CurrentStep = "hair_f";
        User.StageId = 1;
        User.Save();

        _screens.Host.SetScreenSize(540, 960);
        Manager.SceneFadeDuration = 0;
        Manager.Load(DressroomController.DRESSROOM_SCENE_NAME, 1);
        Assert.True(_screens.RunUntil(() => _screens.Top is DressroomController { IsSetUp: true }), "the room did not open");
        _screens.Settle();
        var tab = ((DressroomController)_screens.Top!)._dressroomCategoriesTab!;
        // Must be owned, not the hair already worn and not the empty item, so that the tap changes
        // the look. First throws if nothing fits.
        var pick = tab.CurrentItemDisplay.First(c => c.ItemState == State.Own && c.ItemData!.item_id != "hair_01" && !c.IsEmptyItem());
        var category = CosmeticCategoryData.Category2KeyDic(CosmeticCategoryData.GetSuperCategory(pick.ItemData!.Category));
        // Without this check the last comparison could pass on an id that was there before the
        // tap.
        Assert.NotEqual(pick.ItemData.item_id, LookOnDisk(category));

        UiDriver.Tap(_screens.Host, pick);
        // One frame only, with no save call and no leaving of the room, so the new id must have
        // been written by the choice itself.
        _screens.Step();

        Assert.Equal(State.Equip, pick.ItemState);
        Assert.Equal(pick.ItemData.item_id, LookOnDisk(category));
        Assert.Empty(_screens.Errors);
    }
}
