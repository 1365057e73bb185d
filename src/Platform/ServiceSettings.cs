using System.Text.Json;
using System.Text.Json.Nodes;
using Blushbox.Engine;

namespace Blushbox.Platform;

/// <summary>
/// Settings of the local services: one JSON object per service ("analytics", "remoteConfig", ...), read from
/// "settings.json" beside the program and then from "settings.json" in the data folder, whose members win.
/// A missing or broken file leaves the built-in defaults, so everything runs offline without one.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly JsonObject _root;

    private ServiceSettings(JsonObject root) => _root = root;

    public static ServiceSettings Empty => new(new JsonObject());

    /// <summary>Reads the program's file, then the data folder's on top of it, section by section.</summary>
    public static ServiceSettings Load(string programFolder, string dataFolder)
    {
        var root = new JsonObject();
        foreach (var folder in new[] { programFolder, dataFolder })
        {
            var file = Path.Combine(folder, FileName);
            if (ReadObject(file) is not { } layer) continue;
            foreach (var (name, node) in layer.ToArray())
            {
                layer.Remove(name);
                if (root[name] is JsonObject existing && node is JsonObject overrides)
                    foreach (var (member, value) in overrides.ToArray())
                    {
                        overrides.Remove(member);
                        existing[member] = value;
                    }
                else root[name] = node;
            }
        }
        return new ServiceSettings(root);
    }

    /// <summary>
    /// Sets up, on a worker, the serializer's readers of the services' sections (made on first use, milliseconds
    /// each), so that the start-up screen's first reading of them does not. Reads no file and sets nothing.
    /// </summary>
    public static Task WarmUp() => Task.Run(() =>
    {
        var empty = FromJson("""{ "analytics": {}, "remoteConfig": {}, "installations": {}, "ads": {} }""");
        _ = empty.Section<Analytics.AnalyticsSettings>("analytics");
        _ = empty.Section<RemoteConfig.RemoteConfigSettings>("remoteConfig");
        _ = empty.Section<Installations.InstallationsSettings>("installations");
        _ = empty.Section<Ads.HouseAdsSettings>("ads");
    });

    /// <summary>Settings from a JSON text (tests, tools). Throws on a text that is not a JSON object.</summary>
    public static ServiceSettings FromJson(string json) =>
        new(JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })
            as JsonObject ?? throw new FormatException("settings must be a JSON object"));

    /// <summary>A service's section mapped onto <typeparamref name="T"/>; its defaults when absent or unreadable.</summary>
    public T Section<T>(string name) where T : new()
    {
        if (_root[name] is not { } node) return new T();
        try { return node.Deserialize<T>(Options) ?? new T(); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Setting section '{name}' is unreadable ({e.Message}); using its defaults");
            return new T();
        }
    }

    /// <summary>A copy in which <paramref name="section"/>'s <paramref name="member"/> is <paramref name="value"/> unless these settings already give it.</summary>
    public ServiceSettings WithDefault(string section, string member, JsonNode value)
    {
        var root = (JsonObject)_root.DeepClone();
        if (root[section] is not JsonObject part)
        {
            if (root[section] != null) return new ServiceSettings(root);
            root[section] = part = new JsonObject();
        }
        if (!part.Any(p => string.Equals(p.Key, member, StringComparison.OrdinalIgnoreCase) && p.Value != null)) part[member] = value;
        return new ServiceSettings(root);
    }

    private static JsonObject? ReadObject(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            var node = JsonNode.Parse(Utf8Text.ReadFile(file),
                documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (node is JsonObject o)
            {
                // Members are read lazily: a repeated name or a lone surrogate would otherwise throw later, far from here.
                Walk(o);
                return o;
            }
            Log.Warning($"Settings file '{file}' is not a JSON object; ignored");
        }
        // Reading touches nothing but memory and this file, so any failure means the same: the file is unreadable.
        catch (Exception e)
        {
            Log.Warning($"Settings file '{file}' could not be read ({e.Message}); ignored");
        }
        return null;
    }

    private static void Walk(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (_, value) in o) Walk(value);
                break;
            case JsonArray a:
                foreach (var item in a) Walk(item);
                break;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                _ = v.GetValue<string>();
                break;
        }
    }

    /// <summary>True for a bare file or folder name: no separators, no "." or "..", nothing rooted.</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name is not "." and not ".." &&
        name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !Path.IsPathRooted(name);

    /// <summary>The configured name when it is a plain name, otherwise the fallback (and a warning).</summary>
    public static string PlainNameOr(string? name, string fallback, string settingName)
    {
        if (IsPlainName(name)) return name!;
        Log.Warning($"Setting '{settingName}' must be a plain file name, not '{name}'; using '{fallback}'");
        return fallback;
    }
}
