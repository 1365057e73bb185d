using System.Globalization;
using System.Text.Json;
using Blushbox.Engine;

namespace Corvane.FirebaseManagerNS;

public enum CacheSetting { No = 0, Yes = 1 }

/// <summary>One remote value kept as text, read back by type.</summary>
public sealed class CacheConfigValue
{
    public string Key = "";
    public string Data = "";

    public CacheConfigValue() { }

    public CacheConfigValue(string key, string data)
    {
        Key = key;
        Data = data;
    }

    public string StringValue() => Data;

    public long LongValue() => long.Parse(Data, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public double DoubleValue() => double.Parse(Data, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    public bool BooleanValue() => Data switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"ConfigValue '{Data}' is not a boolean value"),
    };
}

/// <summary>The stored form of the cache: key → value.</summary>
public sealed class CacheRemoteConfigData
{
    public Dictionary<string, CacheConfigValue> configData = new(StringComparer.Ordinal);
}

/// <summary>The values a fresh installation uses until its first successful fetch (the data asset "DefaultConfigValue").</summary>
public sealed class DefaultConfigValue
{
    public const string ResourcePath = "DefaultConfigValue";

    public List<CacheConfigValue> configValues = new();
}

/// <summary>
/// The last remote values fetched, kept in the preference store so that a run without network reads them instead
/// of the built-in defaults. Empty at first, it is seeded from the "DefaultConfigValue" asset.
/// </summary>
public static class CacheRemoteConfig
{
    public const string PREF_KEY = "REMOTE_CONFIG_CACHE";

    /// <summary>Where an unreadable cache text is kept, so that the next save does not silently replace it.</summary>
    public const string UnreadableBackupKey = "REMOTE_CONFIG_CACHE_unreadable";

    private static readonly JsonSerializerOptions JsonOptions = new() { IncludeFields = true };
    private static CacheRemoteConfigData? _data;

    static CacheRemoteConfig() => EngineRuntime.OnReset(() => _data = null);

    public static CacheRemoteConfigData data
    {
        get
        {
            Initialize();
            return _data!;
        }
    }

    /// <summary>Makes sure the cache has been read from the store.</summary>
    public static void Initialize()
    {
        if (_data == null) Load();
    }

    public static CacheConfigValue? GetConfig(string key) => data.configData.GetValueOrDefault(key);

    /// <summary>After a successful fetch, the cache becomes exactly the client's active values.</summary>
    public static void OnFetchRemoteConfig(object? sender, bool success)
    {
        if (!success) return;
        var fresh = new CacheRemoteConfigData();
        foreach (var (key, value) in FirebaseRemoteConfigHelper.GetFirebaseInstance().AllValues)
            fresh.configData[key] = new CacheConfigValue(key, value.StringValue);
        _data = fresh;
        Save();
    }

    public static void Save() => Prefs.SetString(PREF_KEY, JsonSerializer.Serialize(data, JsonOptions));

    private static void Load()
    {
        _data = ReadStored() ?? new CacheRemoteConfigData();
        if (_data.configData.Count > 0) return;
        var defaults = Resources.LoadDataAsset<DefaultConfigValue>(DefaultConfigValue.ResourcePath);
        if (defaults?.configValues == null) return;
        foreach (var value in defaults.configValues)
            if (value?.Key != null) _data.configData[value.Key] = new CacheConfigValue(value.Key, value.Data ?? "");
    }

    private static CacheRemoteConfigData? ReadStored()
    {
        if (!Prefs.HasKey(PREF_KEY)) return null;
        var text = Prefs.GetString(PREF_KEY);
        string problem;
        try
        {
            var stored = JsonSerializer.Deserialize<CacheRemoteConfigData>(text, JsonOptions);
            if (stored?.configData != null)
            {
                // Entries that lost their value are dropped rather than read as nulls later.
                foreach (var key in stored.configData.Where(p => p.Value == null).Select(p => p.Key).ToList())
                    stored.configData.Remove(key);
                foreach (var value in stored.configData.Values)
                {
                    value.Data ??= "";
                    value.Key ??= "";
                }
                return stored;
            }
            problem = "it holds no values";
        }
        // Reading touches nothing but memory: whatever the reader throws means the text is unreadable.
        catch (Exception e)
        {
            problem = e.Message;
        }
        // Kept, so that the next save does not replace it unseen.
        Prefs.SetString(UnreadableBackupKey, text);
        Log.Error($"The remote configuration cache is unreadable ({problem}); kept under \"{UnreadableBackupKey}\", starting with an empty cache");
        return null;
    }
}
