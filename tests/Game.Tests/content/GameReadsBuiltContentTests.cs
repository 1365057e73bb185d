/*
 * Runs the game's own settings and database code against the built content on a headless host.
 * Each test reads through the public entry points and then requires a log free of errors, so that
 * a failure which is only logged still counts.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;

namespace Blushbox.Game.Tests.Content;

/// <summary>The game's own loaders read what the content builder wrote.</summary>
public class GameReadsBuiltContentTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Character_items_setting_loads_every_character()
    {
        var setting = CharacterItemsSetting.Instance;
        Assert.NotEmpty(setting.DefaultItems);
        // Sorted first, so the stored order is free, but a missing, repeated or extra character id
        // fails.
        Assert.Equal(Enumerable.Range(1, 10), setting.Datas.Select(d => d.characterId).Order());
        foreach (var data in setting.Datas)
        {
            Assert.NotEmpty(data.allItems);
            Assert.NotNull(data.defaultItemColor);
        }
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_packaged_catalogue_is_copied_and_answers_queries()
    {
        var lips = SQLDatabaseWrapper.GetCosmeticItemData("lips_00");
        // Puts the captured log into the failure message, since the cause of a missing row may
        // only be logged.
        Assert.True(lips != null, string.Join(" | ", _log.Messages.Select(m => m.Message)));
        Assert.NotEmpty(SQLDatabaseWrapper.GetCosmeticItemsByCategory(CosmeticCategories.eyes));
        Assert.NotEmpty(SQLDatabaseWrapper.GetCosmeticCategories());
        // Checked after the queries, because using the wrapper is what should have put the copy
        // there.
        Assert.True(File.Exists(Path.Combine(App.PersistentDataPath, "database.db")));
        Assert.Empty(_log.Errors);
    }
}
