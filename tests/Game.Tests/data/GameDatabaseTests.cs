/*
 * Tests how the packaged catalogue becomes the working copy in the data folder, and how
 * SQLDatabaseWrapper answers from it. The first use of GameDatabase.Service, directly or through a
 * query, opens the database and decides whether to copy, going by the stored version, the running
 * version and the state of the copy. Tests of that decision open once, restart the fixture, change
 * files before anything reopens them, and then query. Later tests cover caching, row mapping, list
 * order, bound values, inserts and closing on quit.
 */
using Blushbox.Engine;

namespace Blushbox.Game.Tests.Data;

public class GameDatabaseTests
{
    /// <summary>
    /// Log text of the copying branch; its count shows whether a start tried to replace the working
    /// copy.
    /// </summary>
    private const string Copying = "Database not in Persistent path";

    [Fact]
    public void First_open_copies_the_packaged_file_and_records_the_version()
    {
        using var f = new CatalogueFixture("1.0.0");

        // The copy is made here, on first access, and not when the fixture starts its host.
        Assert.NotNull(GameDatabase.Service.Connection);

        Assert.Equal(File.ReadAllBytes(f.PackagedFile), File.ReadAllBytes(f.CopyFile));
        Assert.Equal("1.0.0", Prefs.GetString(DataService.PREF_EXIST_DATABASE_VERSION_CODE));
        // Nothing is stored before the first launch, so the database version in this message is
        // blank; compare "database:1.0.0" in the next test.
        Assert.Contains("database: app:1.0.0 update:True", f.Logs.Of(LogType.Debug));
        Assert.Equal(1, f.Logs.Count(Copying));
        Assert.Equal(1, f.Logs.Count("Database written"));
        Assert.Contains("Final PATH: " + f.DataFolder + "/database.db", f.Logs.Of(LogType.Debug));
    }

    [Fact]
    public void Same_version_with_the_copy_present_uses_the_copy_unchanged()
    {
        using var f = new CatalogueFixture("1.0.0");
        // Opening once makes the copy and stores version 1.0.0, so the restart below behaves like
        // a second launch.
        _ = GameDatabase.Service;
        f.Restart("1.0.0");
        // Tell the copy apart from the packaged file: only the copy knows this item.
        CatalogueFixture.WriteCatalogue(f.CopyFile, ["only_in_copy"]);
        // Drops the messages of the first launch, so that the counts below concern the second one
        // alone.
        f.Logs.Messages.Clear();

        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("only_in_copy"));
        Assert.Equal(0, f.Logs.Count(Copying));
        Assert.Contains("database:1.0.0 app:1.0.0 update:False", f.Logs.Of(LogType.Debug));
    }

    /// <summary>
    /// The copy is replaced on any difference in version, so a downgrade counts as much as an
    /// upgrade.
    /// </summary>
    [Theory]
    [InlineData("1.1.0")]
    [InlineData("0.9.0")]
    public void A_changed_version_up_or_down_replaces_the_copy(string newVersion)
    {
        using var f = new CatalogueFixture("1.0.0");
        _ = GameDatabase.Service;
        f.Restart(newVersion);
        CatalogueFixture.WriteCatalogue(f.CopyFile, ["only_in_copy"]);
        f.Logs.Messages.Clear();

        // The marker row existed only in the overwritten copy, so null here shows that the
        // packaged file took its place.
        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("only_in_copy"));
        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        Assert.Equal(1, f.Logs.Count(Copying));
        Assert.Equal(newVersion, Prefs.GetString(DataService.PREF_EXIST_DATABASE_VERSION_CODE));
    }

    [Fact]
    public void A_deleted_copy_is_copied_again_with_the_version_unchanged()
    {
        using var f = new CatalogueFixture("1.0.0");
        _ = GameDatabase.Service;
        f.Restart("1.0.0");
        // A matching stored version is not enough to skip copying; the file itself must be
        // present.
        File.Delete(f.CopyFile);
        f.Logs.Messages.Clear();

        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        Assert.Equal(1, f.Logs.Count(Copying));
    }

    [Fact]
    public void An_unreadable_packaged_file_keeps_the_existing_copy_and_retries_next_start()
    {
        using var f = new CatalogueFixture("1.0.0");
        _ = GameDatabase.Service;
        // The new version calls for a fresh copy, but the packaged file is then removed, leaving
        // the old copy as the only source of rows.
        f.Restart("2.0.0");
        File.Delete(f.PackagedFile);
        f.Logs.Messages.Clear();

        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        Assert.Contains(f.Logs.Errors, e => e.Contains("could not be read") && e.Contains("keeping the existing copy"));
        // The version is not advanced, so the copy is attempted again on the next start.
        Assert.Equal("1.0.0", Prefs.GetString(DataService.PREF_EXIST_DATABASE_VERSION_CODE));
        Assert.Equal(0, f.Logs.Count("Database written"));
    }

    [Fact]
    public void Without_any_catalogue_queries_log_and_answer_nothing()
    {
        using var f = new CatalogueFixture("1.0.0");
        // The database has not been opened yet, so there is no working copy either, and queries
        // must answer null or an empty list instead of throwing.
        File.Delete(f.PackagedFile);

        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        Assert.Empty(SQLDatabaseWrapper.GetCosmeticCategories());
        Assert.Contains(f.Logs.Errors, e => e.StartsWith("No database at"));
        // No empty file is left behind for the next start to mistake for a copy.
        Assert.False(File.Exists(f.CopyFile));
    }

    /// <summary>
    /// The three cases fail in different ways: a file that is not a database, a database with a
    /// valid header but lost rows, and a sound database without the expected tables.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("zeroed page")]
    [InlineData("no tables")]
    public void A_damaged_copy_is_kept_aside_and_copied_again_at_open(string damage)
    {
        using var f = new CatalogueFixture("1.0.0");
        _ = GameDatabase.Service;
        f.Restart("1.0.0");
        Damage(f.CopyFile, damage);
        // Taken before the reopening, so the file set aside can be compared byte for byte with
        // what was damaged.
        var damaged = File.ReadAllBytes(f.CopyFile);
        f.Logs.Messages.Clear();

        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        // Asking for all categories reads the whole item table, so a count of 6 shows that no rows
        // are missing after the recovery.
        Assert.Equal(CatalogueFixture.Items.Length, SQLDatabaseWrapper.GetCosmeticItemByCategories(
            Enum.GetValues<CosmeticCategories>().ToList()).Count);
        Assert.Contains(f.Logs.Errors, e => e.StartsWith("Database copy at") && e.Contains("is damaged"));
        var aside = Assert.Single(Directory.GetFiles(f.DataFolder, GameDatabase.databaseName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(File.ReadAllBytes(f.PackagedFile), File.ReadAllBytes(f.CopyFile));
    }

    [Fact]
    public void A_damaged_copy_without_a_packaged_file_makes_queries_log_and_answer_nothing()
    {
        using var f = new CatalogueFixture("1.0.0");
        _ = GameDatabase.Service;
        f.Restart("1.0.0");
        Damage(f.CopyFile, "zeroed page");
        File.Delete(f.PackagedFile);

        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
        Assert.Empty(SQLDatabaseWrapper.GetCosmeticItemsByCategory(CosmeticCategories.eyes));
        Assert.Contains(f.Logs.Errors, e => e.Contains("is damaged"));
        // The damaged file is set aside even when there is nothing to replace it with.
        Assert.Single(Directory.GetFiles(f.DataFolder, GameDatabase.databaseName + ".damaged-*"));
    }

    /// <summary>
    /// Must run while no connection is open on the file, so callers restart the fixture first and
    /// query afterwards. A value other than the two named cases falls to the default, which builds
    /// a database without catalogue tables.
    /// </summary>
    private static void Damage(string file, string how)
    {
        switch (how)
        {
            case "text":
                File.WriteAllText(file, "this is not a database file, just text that is long enough to look like a header");
                break;
            case "zeroed page":
                // The item table's rows live past the first page: zeroing the second page loses them quietly.
                using (var stream = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
                {
                    var pageSize = 0;
                    using (var db = new SQLite.SQLiteConnection(file)) pageSize = db.ExecuteScalar<int>("PRAGMA page_size");
                    // Pages lie one after another, so page two starts at one page size: with
                    // 4096-byte pages, bytes 4096 to 8191 are cleared while the header in page one
                    // stays valid.
                    stream.Position = pageSize;
                    stream.Write(new byte[pageSize]);
                }
                break;
            default:
                File.Delete(file);
                using (var db = new SQLite.SQLiteConnection(file)) db.Execute("CREATE TABLE Other (x INTEGER)");
                break;
        }
    }

    [Fact]
    public void Items_are_cached_by_id_and_read_once()
    {
        using var f = new CatalogueFixture();
        // Also opens the database, so the counts below hold nothing but the item lookups.
        var queries = f.CountQueries();

        var first = SQLDatabaseWrapper.GetCosmeticItemData("hair_01_f");
        var afterFirst = queries();
        var second = SQLDatabaseWrapper.GetCosmeticItemData("hair_01_f");

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, afterFirst);
        Assert.Equal(afterFirst, queries());
    }

    [Fact]
    public void An_unknown_id_is_queried_and_logged_on_every_read()
    {
        using var f = new CatalogueFixture();
        var queries = f.CountQueries();

        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("nope"));
        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("nope"));

        // A miss is not cached, unlike a hit, so each call queries and logs again, and a row added
        // later can still be found.
        Assert.Equal(2, queries());
        Assert.Equal(2, f.Logs.Count("can't found item <color=yellow>nope</color> in database"));
    }

    [Fact]
    public void Rows_map_by_column_name()
    {
        using var f = new CatalogueFixture();

        var pet = SQLDatabaseWrapper.GetCosmeticItemData("pet_cat")!;

        Assert.Equal(CosmeticCategories.pet, pet.Category);
        Assert.Equal((int)AcquireMethod.AdReward, pet.acquire_method);
        // 0.75 is exact in binary, so the stored REAL and the float compare equal without a
        // tolerance.
        Assert.Equal(0.75f, pet.scale);
        Assert.Equal(new System.Numerics.Vector3(1.5f, -2f, 0.25f), pet.Position);
        Assert.Equal("face/eyes", SQLDatabaseWrapper.GetCosmeticCategoryData(CosmeticCategories.eyes)!.path);
        Assert.Null(SQLDatabaseWrapper.GetCosmeticCategoryData(CosmeticCategories.hat));
    }

    [Fact]
    public void List_queries_filter_in_table_order_and_return_fresh_rows()
    {
        using var f = new CatalogueFixture();
        var cached = SQLDatabaseWrapper.GetCosmeticItemData("eyes_01");

        var ads = SQLDatabaseWrapper.GetCosmeticItemDataByAcquireMethod(AcquireMethod.AdReward);
        // Back hair is asked for first but comes second in the result, since the order follows the
        // table and not the argument.
        var hair = SQLDatabaseWrapper.GetCosmeticItemByCategories([CosmeticCategories.hair_b, CosmeticCategories.hair_f]);

        Assert.Equal(["hair_02_b", "eyes_01", "pet_cat"], ads.Select(i => i.item_id));
        // List queries build new objects, so changing one does not touch the cached item of the
        // same id.
        Assert.NotSame(cached, ads[1]);
        Assert.Equal(["hair_01_f", "hair_02_b"], hair.Select(i => i.item_id));
        Assert.Equal(["skirt_01"], SQLDatabaseWrapper.GetCosmeticItemsByCategory(CosmeticCategories.skirt).Select(i => i.item_id));
        Assert.Empty(SQLDatabaseWrapper.GetCosmeticItemByCategories([]));
        // An integer primary key is the row order.
        Assert.Equal([3, 10], SQLDatabaseWrapper.GetCosmeticCategories().Select(c => c.id));
    }

    /// <summary>
    /// The last two values carry quotes that would turn the condition into one that is true for any
    /// row if they were pasted into the SQL text; bound, they match no path.
    /// </summary>
    [Theory]
    [InlineData("hair")]
    [InlineData("x' OR '1'='1")]
    [InlineData("hair\" OR \"\"=\"")]
    public void Values_are_bound_not_spliced_into_the_query(string path)
    {
        using var f = new CatalogueFixture();

        var row = SQLDatabaseWrapper.GetCosmeticCategoryWithPath(path);

        Assert.Equal(path == "hair" ? 10 : null, row?.id);
        Assert.Null(SQLDatabaseWrapper.GetCosmeticItemData("' OR 1=1 --"));
    }

    [Fact]
    public void Adding_an_item_inserts_it_once()
    {
        using var f = new CatalogueFixture();
        var item = new CosmeticItemData { item_id = "new_item", category_id = (int)CosmeticCategories.hat };

        SQLDatabaseWrapper.AddCosmeticItemData(item);
        // The second call finds the id already present and logs that instead of inserting, so each
        // message appears once.
        SQLDatabaseWrapper.AddCosmeticItemData(item);

        Assert.Equal(CosmeticCategories.hat, SQLDatabaseWrapper.GetCosmeticItemData("new_item")!.Category);
        Assert.Equal(1, f.Logs.Count("Add item to database : new_item"));
        Assert.Equal(1, f.Logs.Count("Database alread has item : new_item"));
    }

    [Fact]
    public void A_refused_or_unanswerable_insert_is_not_reported_as_added_or_present()
    {
        using var f = new CatalogueFixture();
        // The trigger makes the insert fail while lookups still work, so the first add gets past
        // its presence check and is then refused.
        GameDatabase.Service.Connection!.Execute(
            "CREATE TRIGGER refuse BEFORE INSERT ON CosmeticItemData BEGIN SELECT RAISE(ABORT, 'refused'); END");
        var item = new CosmeticItemData { item_id = "new_item" };

        SQLDatabaseWrapper.AddCosmeticItemData(item);
        // With the table gone, the presence check itself fails, and that must not be read as "not
        // present" or "already there".
        GameDatabase.Service.Connection!.Execute("DROP TABLE CosmeticItemData");
        SQLDatabaseWrapper.AddCosmeticItemData(item);

        // One error for the refused insert and one for the failed check; a third would mean an
        // insert was still tried after the check failed.
        Assert.Equal(2, f.Logs.Errors.Count(e => e.StartsWith("Database query failed")));
        Assert.Equal(0, f.Logs.Count("Add item to database : new_item"));
        Assert.Equal(0, f.Logs.Count("Database alread has item : new_item"));
    }

    [Fact]
    public void Quitting_closes_the_connection_and_the_next_read_reopens_it()
    {
        using var f = new CatalogueFixture();
        // Kept so that the closed state can be checked on the object that was open, since reading
        // Service again could open the database once more.
        var first = GameDatabase.Service;

        EngineLoop.BroadcastQuit();

        Assert.Null(first.Connection);
        Assert.Equal(1, f.Logs.Count("Closing connection"));
        // The item was not read before quitting, so this answer has to come from a reopened
        // database and not from the cache.
        Assert.NotNull(SQLDatabaseWrapper.GetCosmeticItemData("eyes_01"));
    }
}
