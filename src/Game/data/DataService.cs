using Blushbox.Engine;
using SQLite;

/// <summary>
/// The catalogue connection. The packaged file is copied to the persistent folder whenever the application
/// version differs from the one that last copied it, or the copy is missing.
/// </summary>
public class DataService
{
    public const string PREF_EXIST_DATABASE_VERSION_CODE = "GameDatabaseVersion";

    private SQLiteConnection? _connection;

    /// <summary>The open connection, or null when the catalogue could not be opened at all.</summary>
    public SQLiteConnection? Connection => _connection;

    public DataService(string DatabaseName)
    {
        var stored = Prefs.GetString(PREF_EXIST_DATABASE_VERSION_CODE, "");
        var current = App.Version;
        var update = stored != current;
        Log.Debug($"database:{stored} app:{current} update:{update}");

        var path = App.PersistentDataPath + "/" + DatabaseName;
        if (update || !File.Exists(path))
        {
            Log.Debug("Database not in Persistent path");
            CopyAndRecord(DatabaseName, path, current);
        }
        else if (Damage(path) is { } damage)
        {
            // A damaged copy would answer fewer rows, or none, without a word until the next update: replace it now.
            var aside = MoveAside(path);
            Log.Error($"Database copy at {path} is damaged ({damage}); " +
                      (aside != null ? $"kept as {aside}, " : "") + "copying the packaged file again");
            CopyAndRecord(DatabaseName, path, current);
        }

        if (!File.Exists(path))
        {
            // Opening would create an empty file that later starts would take for a good copy.
            Log.Error($"No database at {path}; catalogue queries will find nothing");
            return;
        }
        try
        {
            _connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create);
        }
        catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Database could not be opened at {path}: {e.Message}");
            return;
        }
        Log.Debug("Final PATH: " + path);
    }

    /// <summary>
    /// Reads one row of the packaged catalogue on a worker, so that the first real query of a screen does not also
    /// pay for loading SQLite and compiling the row mapping. The packaged file is only read.
    /// </summary>
    public static void Warm(string databaseName) => ContentPreload.Warm(() =>
    {
        var file = Path.Combine(App.PackageAssetsPath, databaseName);
        if (!File.Exists(file)) return;
        using var connection = new SQLiteConnection(file, SQLiteOpenFlags.ReadOnly);
        _ = connection.Query<CosmeticItemData>("SELECT * FROM CosmeticItemData LIMIT 1");
        _ = connection.Query<CosmeticCategoryData>("SELECT * FROM CosmeticCategoryData LIMIT 1");
    });

    private static void CopyAndRecord(string name, string path, string version)
    {
        if (!CopyPackagedFile(name, path)) return;
        Prefs.SetString(PREF_EXIST_DATABASE_VERSION_CODE, version);
        Prefs.Save();
        Log.Debug("Database written");
    }

    /// <summary>What is wrong with the copy by SQLite's own integrity check, or null when it is sound.</summary>
    private static string? Damage(string path)
    {
        try
        {
            using var check = new SQLiteConnection(path, SQLiteOpenFlags.ReadOnly);
            var result = check.QueryScalars<string>("PRAGMA integrity_check");
            if (result.Count != 1 || result[0] != "ok") return string.Join("; ", result.Take(3));
            foreach (var table in new[] { "CosmeticItemData", "CosmeticCategoryData" })
                if (check.ExecuteScalar<int>("SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = ?", table) == 0)
                    return $"no table {table}";
            return null;
        }
        catch (SQLiteException e)
        {
            return e.Message;
        }
    }

    private static string? MoveAside(string path)
    {
        // Invariant digits and calendar: the name must sort and read the same on every machine.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Damaged database copy could not be moved aside: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Copies the packaged catalogue over the persistent copy. On failure the old copy stays untouched (the new bytes
    /// go to a temporary file first) and the stored version is not advanced, so the next start tries again.
    /// </summary>
    private static bool CopyPackagedFile(string name, string path)
    {
        byte[] bytes;
        var source = Path.Combine(App.PackageAssetsPath, name);
        try { bytes = File.ReadAllBytes(source); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Packaged database {source} could not be read: {e.Message}" +
                      (File.Exists(path) ? "; keeping the existing copy" : ""));
            return false;
        }

        var temp = path + ".tmp";
        try
        {
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Database copy could not be written to {path}: {e.Message}" +
                      (File.Exists(path) ? "; keeping the existing copy" : ""));
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    public void UpdateData(object obj) => _connection?.Update(obj);

    public void DeleteData(object obj) => _connection?.Delete(obj);

    public void CloseConnection()
    {
        Log.Debug("Closing connection");
        Close();
        GC.Collect();
    }

    internal void Close()
    {
        _connection?.Close();
        _connection = null;
    }
}
