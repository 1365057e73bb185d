/*
 * Checks the player's save record: its defaults, the exact JSON stored under one Prefs key, how
 * partial or unreadable text is read, and the item counts, picture names and daily login built on
 * it. User is static, so a test opens a host, directly or through CatalogueFixture, before it uses
 * the record; a second host on the same folder plays the part of a restart. Tests call User.Save
 * before they inspect the text the game writes, and replace User.Now where the time matters.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Data;

public class UserTests
{
    /// <summary>
    /// Compared as a whole string, so a change in member order, spacing or date format fails the
    /// test. Dates are written month first, and an unset one is DateTime.MinValue.
    /// </summary>
    private const string NewRecordText =
        "{\"versionData\":1,\"stageId\":1,\"lastTimeLogin\":\"01/01/0001 00:00:00\",\"lastTimeGetFreeGacha\":\"01/01/0001 00:00:00\"," +
        "\"characterDatas\":{},\"ownItems\":{},\"characterPhotosInfo\":{},\"currentStep\":\"\"}";

    [Fact]
    public void A_first_start_saves_the_new_record_byte_for_byte()
    {
        using var host = new HeadlessHost();

        Assert.Equal(1, User.StageId);
        Assert.Equal("", User.CurrentStep);
        // The last login is still DateTime.MinValue, far more than 24 hours ago, so a first start
        // counts as a new day.
        Assert.True(User.LoginNewDay());
        Assert.False(Prefs.HasKey(User.USER_DATA));

        User.Save();

        Assert.Equal(NewRecordText, Prefs.GetString(User.USER_DATA));
    }

    [Fact]
    public void A_full_record_round_trips_through_the_store()
    {
        using var data = new TempFolder();
        string saved;
        using (var host = new HeadlessHost(data.Path))
        {
            // The extra ticks add 0.1234567 s, to show what happens to a fraction of a second when
            // the record is stored.
            User.Now = () => new DateTime(2024, 3, 9, 14, 5, 7).AddTicks(1234567);
            User.StageId = 3;
            User.CurrentStep = "PickItem_hairGroup";
            User.LastTimeLogin = User.Now();
            User.LastTimeGetFreeGacha = new DateTime(2023, 12, 31, 23, 59, 59, 999);
            var look = new CharacterData(2);
            look.equipCategories["200"] = new EquipCategoryData("hair_01_f") { color32 = new Vector4Int(255, 127, 0, 255) };
            User.SaveCharacter(look);
            User.AddItem("gacha_ticket", 2);
            User.AddItem("DailyReward", -3);
            User.GetCharacterPhotoPathForNewSave(2);
            User.Save();
            saved = Prefs.GetString(User.USER_DATA);
        }

        using var again = new HeadlessHost(data.Path);

        Assert.Equal(3, User.StageId);
        Assert.Equal("PickItem_hairGroup", User.CurrentStep);
        // Only whole seconds survive, and they are cut rather than rounded: 23:59:59.999 on 31
        // December comes back as 23:59:59, not as the new year.
        Assert.Equal(new DateTime(2024, 3, 9, 14, 5, 7), User.LastTimeLogin);
        Assert.Equal(new DateTime(2023, 12, 31, 23, 59, 59), User.LastTimeGetFreeGacha);
        var equip = User.CharacterDatas["2"].equipCategories["200"];
        Assert.Equal(("hair_01_f", new Vector4Int(255, 127, 0, 255)), (equip.itemId, equip.color32));
        Assert.Equal(2, User.GetAmountItem("gacha_ticket"));
        Assert.Equal(-3, User.GetAmountItem("DailyReward"));
        Assert.Single(User.CharacterPhotosInfo["2"]);
        // Saving the loaded record again must give the same text, so loading has lost nothing that
        // saving had written.
        User.Save();
        Assert.Equal(saved, Prefs.GetString(User.USER_DATA));
        Assert.Contains("\"lastTimeLogin\":\"03/09/2024 14:05:07\"", saved);
        Assert.Contains("\"characterDatas\":{\"2\":{\"id\":2,\"equipCategories\":{\"200\":{\"itemId\":\"hair_01_f\",\"color32\":{\"r\":255,\"g\":127,\"b\":0,\"a\":255}}}}}", saved);
    }

    [Fact]
    public void Missing_members_keep_constructor_values_and_unknown_ones_are_skipped()
    {
        using var host = new HeadlessHost();
        Prefs.SetString(User.USER_DATA, "{\"versionData\":1,\"extra\":{\"deep\":[1,2]},\"ownItems\":{\"hair_01_f\":1}}");

        // A partial record does not get the values of a new one: a missing stageId reads as 0
        // where a new record has 1, and a missing currentStep as null where a new record has the
        // empty string.
        Assert.Equal(0, User.StageId);
        Assert.Null(User.CurrentStep);
        Assert.Equal(DateTime.MinValue, User.LastTimeLogin);
        Assert.Empty(User.CharacterDatas);
        Assert.Equal(1, User.GetAmountItem("hair_01_f"));
    }

    [Fact]
    public void A_stored_null_item_id_reads_as_an_item_the_catalogue_does_not_know()
    {
        using var f = new CatalogueFixture();
        Prefs.SetString(User.USER_DATA,
            "{\"stageId\":2,\"characterDatas\":{\"1\":{\"id\":1,\"equipCategories\":{\"3\":{\"itemId\":null}}}}}");

        var equip = User.CharacterDatas["1"].equipCategories["3"];

        Assert.Equal(2, User.StageId);
        // The null is turned into an empty id on reading, so the catalogue lookup yields null and
        // the comparison with a real item gives false instead of throwing.
        Assert.Equal("", equip.itemId);
        Assert.Null(equip.ItemData);
        Assert.False(User.CharacterDatas["1"].IsEquipItem(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01")!));
    }

    /// <summary>
    /// The cases are a cut-off record, plain text, a wrong value type, an array, a null, and half a
    /// surrogate pair in three places: in a value, in an item key and in a member name.
    /// </summary>
    [Theory]
    [InlineData("{\"versionData\":1,\"stageId\":")]
    [InlineData("not json at all")]
    [InlineData("{\"stageId\":\"three\"}")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"currentStep\":\"\\ud800\"}")]
    [InlineData("{\"ownItems\":{\"\\ud800\":1}}")]
    [InlineData("{\"\\udc00x\":1}")]
    public void An_unreadable_record_is_kept_aside_and_a_new_one_started(string stored)
    {
        using var data = new TempFolder();
        using var logs = new LogCapture();
        using (var host = new HeadlessHost(data.Path))
        {
            // The first host only plants the text and writes it to disk. The record is loaded in
            // the second host, when StageId is first read.
            Prefs.SetString(User.USER_DATA, stored);
            Prefs.Save();
        }
        using var again = new HeadlessHost(data.Path);

        Assert.Equal(1, User.StageId);
        // Read once: later calls use the new record instead of failing on the stored text again.
        Assert.Equal("", User.CurrentStep);
        User.Save();

        // Opens the store again from its file, so the checks below see what reached the disk.
        Prefs.Open(Path.Combine(data.Path, Prefs.FileName));
        // Single also proves that the failed text was set aside just once, although the record was
        // used several times.
        var kept = Prefs.GetString(Assert.Single(KeysStartingWith(data.Path, User.UNREADABLE_PREFIX)));
        Assert.Equal(stored, kept);
        Assert.Equal(NewRecordText, Prefs.GetString(User.USER_DATA));
        Assert.Contains(logs.Errors, e => e.StartsWith("Stored save record is unreadable"));
    }

    /// <summary>
    /// Takes the keys from the "entries" object of the store file itself, so it finds only what has
    /// been written to disk.
    /// </summary>
    private static IEnumerable<string> KeysStartingWith(string dataFolder, string prefix)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(dataFolder, Prefs.FileName)))!;
        return root["entries"]!.AsObject().Select(p => p.Key).Where(k => k.StartsWith(prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Counters_and_ownership()
    {
        using var f = new CatalogueFixture();

        // Even asking for a count adds the item to the record with 0, as the saved text at the end
        // shows.
        Assert.Equal(0, User.GetAmountItem("never_used"));
        User.AddItem("gacha_ticket", 1);
        // Counts are not held at zero: 0 + 1 - 2 gives -1.
        User.AddItem("gacha_ticket", -2);
        User.GiveCosmeticItem("eyes_01");
        // An id that the catalogue lacks is logged once and leaves no entry in ownItems.
        User.GiveCosmeticItem("unknown_item");

        Assert.Equal(-1, User.GetAmountItem("gacha_ticket"));
        Assert.True(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01")!));
        Assert.True(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData("hair_01_f")!)); // free
        Assert.False(User.IsOwnCosmeticItem(SQLDatabaseWrapper.GetCosmeticItemData("pet_cat")!));
        Assert.Equal(1, f.Logs.Count("item unknown_item not found in database"));
        User.Save();
        Assert.Contains("\"ownItems\":{\"never_used\":0,\"gacha_ticket\":-1,\"eyes_01\":1}", Prefs.GetString(User.USER_DATA));
    }

    [Fact]
    public void Pictures_are_named_by_character_and_folded_tick_count()
    {
        using var host = new HeadlessHost();
        var negativeTime = new DateTime(2024, 1, 1, 0, 0, 0);
        var key = User.PictureKey(negativeTime);
        // 638396640000000000 ticks = 0x08DC0A5C_9900C000; 0x9900C000 xor 0x08DC0A5C = 0x91DCCA5C, negative as an int.
        Assert.Equal(unchecked((int)0x91DCCA5Cu), key);
        User.Now = () => negativeTime;
        File.WriteAllBytes(Path.Combine(App.PersistentDataPath, "character_4_7.png"), []);

        // The file for key 7 exists all along, yet the lookup gives an empty path while the
        // character has no picture entry. Once a new picture has created one, the same call
        // returns the path, although the entry lists only the new key and not 7.
        Assert.Equal("", User.GetCharacterPhotoPath(4, 7));
        var path = User.GetCharacterPhotoPathForNewSave(4);

        Assert.Equal(Path.Combine(App.PersistentDataPath, $"character_4_{key}.png"), path);
        // The minus sign of the key stays in the file name, here character_4_-1847801252.png.
        Assert.Contains("_-", Path.GetFileName(path));
        Assert.Equal([key], User.CharacterPhotosInfo["4"]);
        Assert.Equal(Path.Combine(App.PersistentDataPath, "character_4_7.png"), User.GetCharacterPhotoPath(4, 7));
        User.Save();
        Assert.Contains($"\"characterPhotosInfo\":{{\"4\":[{key}]}}", Prefs.GetString(User.USER_DATA));
    }

    [Fact]
    public void A_new_day_starts_after_more_than_24_hours()
    {
        using var host = new HeadlessHost();
        var now = new DateTime(2024, 5, 2, 12, 0, 0);
        User.Now = () => now;

        // The limit is elapsed time, not the calendar date: noon on 1 May to noon on 2 May is
        // exactly 24 hours and not yet a new day, while one second more is.
        User.LastTimeLogin = now.AddHours(-24);
        Assert.False(User.LoginNewDay());
        User.LastTimeLogin = now.AddHours(-24).AddSeconds(-1);
        Assert.True(User.LoginNewDay());
    }
}
