using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Blushbox.Engine;

/// <summary>
/// The key-value preference store: ints, floats and strings in one JSON file.
/// Writes are atomic (temporary file, flush, rename); an unreadable file is moved aside and kept.
/// </summary>
public static class Prefs
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }
    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static string? _path;
    private static bool _dirty;
    private static readonly object SaveGate = new();

    /// <summary>The file behind the store, or null when it lives in memory only.</summary>
    public static string? FilePath => _path;

    /// <summary>Opens the store on a file, reading what it holds. A broken file is moved aside under a dated name.</summary>
    public static void Open(string path)
    {
        Entries.Clear();
        _path = path;
        _dirty = false;
        if (!File.Exists(path)) return;

        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be read from '{path}': {e.Message}. Starting with empty preferences.");
            return;
        }

        // Decoding and parsing touch nothing but memory, so whatever a damaged file makes them throw (invalid UTF-8,
        // a repeated key, a null where a value belongs) means the same: the file is unreadable.
        try { Parse(Utf8Text.Decode(bytes)); }
        catch (Exception e)
        {
            Entries.Clear();
            var aside = MoveAside(path);
            Log.Error($"Preferences file '{path}' is unreadable ({e.Message}); kept as '{aside}'. Starting with empty preferences.");
        }
    }

    /// <summary>Forgets everything without touching disk; the store stays in memory until <see cref="Open"/>.</summary>
    internal static void Reset()
    {
        Entries.Clear();
        _path = null;
        _dirty = false;
    }

    public static bool HasKey(string key) => Entries.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Entries.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text ?? "" : defaultValue;

    public static void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        if (Entries.Remove(key)) _dirty = true;
    }

    public static void DeleteAll()
    {
        if (Entries.Count > 0) _dirty = true;
        Entries.Clear();
    }

    private static void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        Entries[key] = entry;
        _dirty = true;
    }

    /// <summary>Writes the store to its file: either the old or the new file survives a crash at any moment.</summary>
    public static void Save()
    {
        // Saves from two threads would share the temporary file: one fails, or renames the other's half-written one.
        lock (SaveGate) SaveLocked();
    }

    private static void SaveLocked()
    {
        if (_path == null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(_path))!;
            Directory.CreateDirectory(dir);
            var tmp = _path + ".tmp";
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Serialize();
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, _path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences could not be saved to '{_path}': {e.Message}");
        }
    }

    /// <summary>Saves only when something changed since the last save.</summary>
    internal static void SaveIfDirty()
    {
        if (_dirty) Save();
    }

    internal static byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("entries");
            foreach (var (key, e) in Entries.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.Int); break;
                    case Kind.Float:
                        // Round-trip text keeps the exact float; non-finite values are kept as text.
                        if (float.IsFinite(e.Float)) w.WriteNumber("float", e.Float);
                        else w.WriteString("float", e.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", e.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the top level is not an object");
        if (root["entries"] is not JsonObject entries) throw new FormatException("no \"entries\" object");
        foreach (var (key, node) in entries)
        {
            if (node is not JsonObject o || o.Count != 1) throw new FormatException($"entry '{key}' is malformed");
            var (kind, value) = o.First();
            Entries[key] = kind switch
            {
                "int" => new Entry(Kind.Int, value!.GetValue<int>(), 0, null),
                "float" => new Entry(Kind.Float, 0, ReadFloat(value!), null),
                "string" => new Entry(Kind.String, 0, 0, value!.GetValue<string>()),
                _ => throw new FormatException($"entry '{key}' has unknown kind '{kind}'"),
            };
        }
    }

    private static float ReadFloat(JsonNode node) =>
        node.GetValueKind() == JsonValueKind.String
            ? float.Parse(node.GetValue<string>(), CultureInfo.InvariantCulture)
            : node.GetValue<float>();

    private static string MoveAside(string path)
    {
        // Invariant digits and calendar: the name must sort and read the same on every machine.
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.unreadable-{stamp}";
        for (var n = 1; File.Exists(aside); n++) aside = $"{path}.unreadable-{stamp}-{n}";
        try { File.Move(path, aside); }
        catch (Exception e)
        {
            Log.Error($"Could not move the unreadable preferences aside: {e.Message}");
            return path;
        }
        return aside;
    }
}
