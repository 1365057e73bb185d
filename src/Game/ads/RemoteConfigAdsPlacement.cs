/*
 * Waits for the Firebase remote configuration, parses a JSON list of placement records and answers
 * per-placement questions from it. The surviving instance requests the fetch on its first frame;
 * SetupRemoteConfig then indexes the text, attaches two query methods to the ads manager and only
 * afterwards publishes the outcome through static state. Other code can wait for that outcome with
 * CheckAndHandleFetchConfig, before or after it is known. A document that fails any check leaves
 * configData unset.
 */
using System.Globalization;
using System.Text.Json;
using Blushbox.Engine;
using AD_NETWORK = CustomMediation.AD_NETWORK;

/// <summary>One placement's remote record.</summary>
public sealed class RemoteConfigAdsPlacementData
{
    public int placementID;
    /// <summary>
    /// Stays false when the JSON omits it, so a record without this member hides its placement.
    /// </summary>
    public bool show;
    public List<int>? priority;
    public float timeBetweenShow;

    /// <summary>
    /// Built on the first GetAdNetworkPriority call and kept; later changes to priority are not
    /// picked up, and callers share this one list.
    /// </summary>
    private List<AD_NETWORK>? adNetworkPriority;

    public List<AD_NETWORK> GetAdNetworkPriority() =>
        adNetworkPriority ??= (priority ?? []).Select(n => (AD_NETWORK)n).ToList();

    public override string ToString() => $"{placementID}: show:{show}, priority:{GetAdNetworkPriority()}";
}

/// <summary>
/// Per-placement switches, network order and interstitial gap from the remote document, plugged into the ads
/// manager's hooks once the remote configuration has been fetched.
/// </summary>
public sealed class RemoteConfigAdsPlacement : Component
{
    public const string DefaultKey = "ads_placement_config_2";

    public string adsPlacementConfigKey = DefaultKey;
    public Dictionary<string, RemoteConfigAdsPlacementData>? configData;

    public static RemoteConfigAdsPlacement? instance;
    public static Action<bool>? OnRemoteConfigFetchCompleted;
    /// <summary>
    /// Null until SetupRemoteConfig has run, then the fetch result. It says nothing about the
    /// document: a successful fetch with a rejected document still gives true while configData
    /// stays null.
    /// </summary>
    public static bool? initSuccess;

    /// <summary>
    /// The record exposes public fields, which System.Text.Json ignores by default. Without
    /// IncludeFields, priority would stay null and Index would reject the first record.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    /// <summary>
    /// Clears the statics on an engine reset, so neither an old instance nor old callbacks and
    /// results carry over.
    /// </summary>
    static RemoteConfigAdsPlacement() => EngineRuntime.OnReset(() =>
    {
        instance = null;
        OnRemoteConfigFetchCompleted = null;
        initSuccess = null;
    });

    protected override void OnCreate() => PersistentInstance.Claim(ref instance, this);

    protected override void OnFirstFrame()
    {
        // A duplicate that did not become the instance stops here, so it neither requests the
        // configuration nor attaches hooks.
        if (instance != this) return;
        FirebaseRemoteConfigHelper.CheckAndHandleFetchConfig(SetupRemoteConfig);
    }

    public static void CheckAndHandleFetchConfig(Action<bool> callback)
    {
        // Once a result exists the callback runs at once, inside this call; before that it is
        // queued until SetupRemoteConfig raises the event.
        if (initSuccess.HasValue) callback(HasInitialized(true));
        else OnRemoteConfigFetchCompleted += callback;
    }

    public static bool HasInitialized(bool logError)
    {
        var ok = initSuccess ?? false;
        if (!ok && logError) Log.Debug("Remote config for ads manager has not initialized successfully.");
        return ok;
    }

    public void SetupRemoteConfig(object? sender, bool isSuccess)
    {
        // The text is read whatever isSuccess says, so a failed fetch can still apply settings if
        // the helper returns a non-empty value.
        var text = FirebaseRemoteConfigHelper.GetString(adsPlacementConfigKey, "");
        if (string.IsNullOrEmpty(text)) Log.Error("RemoteConfigAdsPlacement: ads_placement_config is null");
        else if (Index(text) is { } records)
        {
            configData = records;
            if (AdsManager.instance.Exists())
            {
                AdsManager.instance!.configPlacementHideAds += CheckHideAds;
                AdsManager.instance.configPlacementAdsNetworkPriority += GetAdsNetworkPriority;
            }
            else Log.Error("RemoteConfigAdsPlacement: the ads manager does not exist; placement settings are not applied");
        }
        // Set after the records and hooks and before the event, so callbacks find configData ready
        // and HasInitialized already answering.
        initSuccess = isSuccess;
        OnRemoteConfigFetchCompleted?.Invoke(isSuccess);
    }

    /// <summary>
    /// The records of the document's last member by placement, or null (logged) when the document cannot be
    /// indexed as a whole: then nothing of it applies and every placement keeps the defaults.
    /// </summary>
    public static Dictionary<string, RemoteConfigAdsPlacementData>? Index(string text)
    {
        string Reject(string why)
        {
            Log.Error($"RemoteConfigAdsPlacement: the placement document is rejected ({why}); ads use their defaults");
            return why;
        }

        Dictionary<string, JsonElement>? members;
        try { members = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(text); }
        catch (JsonException e)
        {
            Reject($"not a JSON object: {e.Message}");
            return null;
        }
        if (members == null || members.Count == 0)
        {
            Reject("it has no member");
            return null;
        }
        // Only one member is used: with {"a":[...],"b":[...]} the records come from b and a is
        // ignored. This relies on the dictionary enumerating in insertion order, which holds while
        // nothing is removed.
        var last = members.Last();
        List<RemoteConfigAdsPlacementData?>? list;
        try { list = last.Value.Deserialize<List<RemoteConfigAdsPlacementData?>>(Options); }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Reject($"member '{last.Key}' is not a list of placement records: {e.Message}");
            return null;
        }
        // Reached when the member's value is JSON null. An empty array passes instead and yields
        // an empty dictionary, so the hooks are attached but each lookup misses.
        if (list == null)
        {
            Reject($"member '{last.Key}' is empty");
            return null;
        }
        var records = new Dictionary<string, RemoteConfigAdsPlacementData>(StringComparer.Ordinal);
        foreach (var record in list)
        {
            if (record == null)
            {
                Reject("a record is null");
                return null;
            }
            if (record.priority == null)
            {
                Reject($"the record of placement {record.placementID} has no priority");
                return null;
            }
            // Keys are the invariant digits of the id, so 7 becomes "7"; a second record with id 7
            // rejects the whole document rather than overriding the first.
            if (!records.TryAdd(record.placementID.ToString(CultureInfo.InvariantCulture), record))
            {
                Reject($"placement {record.placementID} appears twice");
                return null;
            }
        }
        return records;
    }

    public RemoteConfigAdsPlacementData? GetPlacementConfigData(AdPlacement.Type placement)
    {
        // A lookup succeeds only if the placement's ToString gives the same digits Index used as
        // the key.
        var key = placement.ToString();
        if (configData != null && configData.TryGetValue(key, out var record)) return record;
        Log.Error($"Config for placement {placement} not found");
        return null;
    }

    /// <summary>
    /// A placement without a record gives false, so missing configuration never hides ads; only a
    /// record with show false does.
    /// </summary>
    public bool CheckHideAds(AdPlacement.Type placement) => GetPlacementConfigData(placement) is { } r && !r.show;

    /// <summary>
    /// Null means no record was found, whereas a record with an empty priority array gives an empty
    /// list.
    /// </summary>
    public List<AD_NETWORK>? GetAdsNetworkPriority(AdPlacement.Type placement)
    {
        if (GetPlacementConfigData(placement) is { } r) return r.GetAdNetworkPriority();
        Log.Error($"Config for placement {placement} not found. Check Firebase remote config.");
        return null;
    }

    protected override void OnDestroyed()
    {
        // Only the owner clears the reference; destroying a duplicate leaves the active instance
        // in place.
        if (instance == this) instance = null;
    }
}
