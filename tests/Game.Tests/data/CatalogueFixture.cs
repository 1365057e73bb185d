/*
 * Builds a small catalogue database in a temporary package folder and runs a headless host against
 * it, with a second temporary folder for the data. The constructor writes the packaged file and
 * then starts the host; Restart swaps the host but keeps both folders, which lets tests play
 * through a second launch or a version change. WriteCatalogue is static so that tests can also
 * overwrite the working copy with other rows. Dispose ends the host before its folders.
 */
using Blushbox.Engine;
using Blushbox.TestSupport;
using SQLite;

namespace Blushbox.Game.Tests.Data;

/// <summary>
/// A running headless host whose package assets hold a small catalogue written with plain SQL, so the
/// column-name mapping of the records is exercised too.
/// </summary>
public sealed class CatalogueFixture : IDisposable
{
    private readonly TempFolder _package = new("blushbox-package");
    private readonly TempFolder _data = new("blushbox-data");

    /// <summary>
    /// Initialised before the constructor body runs, so messages logged while the first host starts
    /// are captured too.
    /// </summary>
    public LogCapture Logs { get; } = new();
    public HeadlessHost Host { get; private set; }
    public string DataFolder => _data.Path;
    public string PackagedFile => _package.File(GameDatabase.databaseName);
    public string CopyFile => Path.Combine(_data.Path, GameDatabase.databaseName);

    /// <summary>
    /// Tests rely on this order and on the values: list queries are expected in insertion order,
    /// and the hair rows carry colours with and without '#' and an include list with a blank entry.
    /// </summary>
    public static readonly (string Id, int Category, int Acquire, int ColorMethod, string Colors, string Include)[] Items =
    [
        ("hair_01_f", (int)CosmeticCategories.hair_f, (int)AcquireMethod.Free, 1, "#FF8000,00FF00", ""),
        ("hair_02_b", (int)CosmeticCategories.hair_b, (int)AcquireMethod.AdReward, 0, "", "hair_02_f, ,hair_02_x"),
        ("0_hairGroup", (int)CosmeticCategories.hairGroup, (int)AcquireMethod.Free, 0, "", ""),
        ("eyes_01", (int)CosmeticCategories.eyes, (int)AcquireMethod.AdReward, 0, "", ""),
        ("skirt_01", (int)CosmeticCategories.skirt, (int)AcquireMethod.WishGacha, 0, "", ""),
        ("pet_cat", (int)CosmeticCategories.pet, (int)AcquireMethod.AdReward, 0, "", ""),
    ];

    public CatalogueFixture(string version = "1.0.0")
    {
        WriteCatalogue(PackagedFile, Items.Select(i => i.Id));
        Host = Start(version);
    }

    /// <summary>Stops the current host and starts another on the same data folder (prefs and copy kept).</summary>
    public HeadlessHost Restart(string version)
    {
        // The old host has to go first, because the version and package path set in Start are
        // static and shared by whichever host is running.
        Host.Dispose();
        Host = Start(version);
        return Host;
    }

    private HeadlessHost Start(string version)
    {
        var host = new HeadlessHost(_data.Path);
        App.Version = version;
        App.PackageAssetsPath = _package.Path;
        return host;
    }

    /// <summary>Writes a catalogue holding the named fixture items (or plain rows for other ids) and two categories.</summary>
    public static void WriteCatalogue(string file, IEnumerable<string> ids)
    {
        // Without the delete, CREATE TABLE would fail on a file that already holds these tables.
        if (File.Exists(file)) File.Delete(file);
        using var db = new SQLiteConnection(file);
        db.Execute("CREATE TABLE CosmeticItemData (item_id TEXT PRIMARY KEY, category_id INTEGER, acquire_method INTEGER, " +
                   "color_method INTEGER, color_data TEXT, items_include TEXT, atlas_path TEXT, position TEXT, scale REAL)");
        db.Execute("CREATE TABLE CosmeticCategoryData (id INTEGER PRIMARY KEY, display_name TEXT, path TEXT, show_priority INTEGER)");
        foreach (var id in ids)
        {
            // An unknown id yields a default tuple whose Id is null, so the row falls back to
            // category 3 (eyes), zeros and empty text.
            var known = Items.FirstOrDefault(i => i.Id == id);
            db.Execute("INSERT INTO CosmeticItemData VALUES (?, ?, ?, ?, ?, ?, ?, ?, ?)",
                id, known.Id == null ? 3 : known.Category, known.Acquire, known.ColorMethod, known.Colors ?? "",
                known.Include ?? "", "", id == "pet_cat" ? "{\"x\":1.5,\"y\":-2,\"z\":0.25}" : "", 0.75);
        }
        db.Execute("INSERT INTO CosmeticCategoryData VALUES (?, ?, ?, ?)", (int)CosmeticCategories.hair_f, "Front hair", "hair", 1);
        db.Execute("INSERT INTO CosmeticCategoryData VALUES (?, ?, ?, ?)", (int)CosmeticCategories.eyes, "Eyes", "face/eyes", 2);
    }

    /// <summary>Counts the statements the open catalogue connection runs from now on.</summary>
    public Func<int> CountQueries()
    {
        var count = 0;
        // Reading Service opens the database if needed, so statements run while opening come
        // before the tracer and are not counted. The returned function reads the live counter, so
        // it can be called repeatedly.
        var connection = GameDatabase.Service.Connection!;
        connection.Tracer = _ => count++;
        connection.Trace = true;
        return () => count;
    }

    public void Dispose()
    {
        Host.Dispose();
        Logs.Dispose();
        _package.Dispose();
        _data.Dispose();
    }
}
