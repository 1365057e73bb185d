using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Blushbox.Engine;

/// <summary>A text file from the resource folder.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;
    public string Name { get; } = name;
    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8 text.</summary>
    /// <exception cref="DecoderFallbackException">The file is not valid UTF-8.</exception>
    public string Text => _text ??= Utf8Text.Decode(Bytes);
    public override string ToString() => Text;
}

/// <summary>
/// The resource folder: assets found by a path without extension ("Sounds/Sfx/sparkle"), loaded when first needed
/// and cached. Kinds of asset beyond text and data are added by loaders (sprites, atlases, audio).
/// </summary>
public static partial class Resources
{
    public static readonly string[] TextExtensions = [".json", ".txt", ".csv", ".bytes", ".xml"];

    /// <summary>Where the built assets live. Tests point it at a folder of their own.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "Content", "Resources");

    private static readonly Dictionary<Type, Func<string, object?>> Loaders = new();
    private static readonly Dictionary<(Type, string), object?> Cache = new();

    /// <summary>Options for data assets: public fields and properties by name, enums as names or numbers.</summary>
    public static readonly JsonSerializerOptions DataAssetOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    [GeneratedRegex(@"^[A-Za-z0-9_\-. ]+(/[A-Za-z0-9_\-. ]+)*$")]
    private static partial Regex SafePath();

    /// <summary>True when the path is relative, stays inside the folder and uses plain characters.</summary>
    public static bool IsSafePath(string? path) =>
        !string.IsNullOrEmpty(path) && SafePath().IsMatch(path) &&
        !path.Split('/').Any(p => p is "." or ".." || p.Trim().Length == 0);

    /// <summary>Full file name of a resource path with one of the extensions, or null when none exists.</summary>
    public static string? FindFile(string path, IEnumerable<string> extensions)
    {
        if (!IsSafePath(path)) return null;
        var basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        foreach (var ext in extensions)
        {
            var f = basePath + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public static TextAsset? LoadText(string path)
    {
        var file = FindFile(path, TextExtensions);
        if (file == null) return null;
        try { return new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file)); }
        catch (IOException e)
        {
            Log.Error($"Resource '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Every text asset directly or indirectly under a folder, ordered by path.</summary>
    public static TextAsset[] LoadAllText(string folder)
    {
        if (!IsSafePath(folder)) return [];
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return [];
        var list = new List<TextAsset>();
        foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (!TextExtensions.Contains(Path.GetExtension(f).ToLowerInvariant())) continue;
            try { list.Add(new TextAsset(Path.GetFileNameWithoutExtension(f), File.ReadAllBytes(f))); }
            catch (IOException e) { Log.Error($"Resource '{f}' could not be read: {e.Message}"); }
        }
        return list.ToArray();
    }

    /// <summary>A data asset: a JSON file mapped onto <typeparamref name="T"/>'s public fields. Null (and logged) when missing or broken.</summary>
    public static T? LoadDataAsset<T>(string path) where T : class =>
        (T?)LoadCached(typeof(T), "data:" + path, () => ReadDataAsset<T>(path));

    /// <summary>The data asset named after the type's full name, at the top of the resource folder.</summary>
    public static T? FindDataAsset<T>() where T : class => LoadDataAsset<T>(typeof(T).FullName!);

    private const string DataAssetKind = "data asset";

    /// <summary>Starts reading a data asset on a worker for a later <see cref="LoadDataAsset{T}"/> to take.</summary>
    public static void PreloadDataAsset<T>(string path) where T : class
    {
        if (FindFile(path, TextExtensions) is { } file)
            ContentPreload.Start(DataAssetKind + ":" + typeof(T).FullName, file,
                f => JsonSerializer.Deserialize<T>(Utf8Text.ReadFile(f), DataAssetOptions));
    }

    /// <summary>Starts reading the data asset named after the type's full name (see <see cref="FindDataAsset{T}"/>).</summary>
    public static void PreloadDataAsset<T>() where T : class => PreloadDataAsset<T>(typeof(T).FullName!);

    private static T? ReadDataAsset<T>(string path) where T : class
    {
        if (FindFile(path, TextExtensions) is { } file && ContentPreload.TryTake<T>(DataAssetKind + ":" + typeof(T).FullName, file, out var early))
            return early;
        var text = LoadText(path);
        if (text == null) return null;
        try
        {
            if (JsonSerializer.Deserialize<T>(text.Text, DataAssetOptions) is { } asset) return asset;
            Log.Error($"Data asset '{path}' holds null, not a {typeof(T).Name}");
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"Data asset '{path}' is not a valid {typeof(T).Name}: {e.Message}");
        }
        return null;
    }

    /// <summary>Teaches <see cref="Load{T}"/> a new kind of asset. The loader returns null when the path has none.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class =>
        Loaders[typeof(T)] = path => loader(path);

    /// <summary>Loads an asset of a registered kind by path; cached until unloaded. Null when missing.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(TextAsset)) return LoadText(path) as T;
        if (typeof(T) == typeof(Template)) return Templates.Find(path) as T;
        if (!Loaders.TryGetValue(typeof(T), out var loader))
            throw new InvalidOperationException($"No loader registered for {typeof(T).Name}");
        if (!IsSafePath(path)) return null;
        return (T?)LoadCached(typeof(T), path, () => loader(path));
    }

    private static object? LoadCached(Type type, string key, Func<object?> load)
    {
        if (Cache.TryGetValue((type, key), out var cached)) return cached;
        object? value;
        try { value = load(); }
        catch (Exception e)
        {
            Log.Error($"Resource '{key}' ({type.Name}) could not be loaded: {e.Message}");
            value = null;
        }
        if (value != null) Cache[(type, key)] = value;
        return value;
    }

    /// <summary>Forgets a cached asset (disposing it when it owns native memory).</summary>
    public static void Unload<T>(string path) where T : class
    {
        if (Cache.Remove((typeof(T), path), out var v) && v is IDisposable d) d.Dispose();
    }

    public static void UnloadAll()
    {
        foreach (var v in Cache.Values)
            if (v is IDisposable d) d.Dispose();
        Cache.Clear();
    }
}
