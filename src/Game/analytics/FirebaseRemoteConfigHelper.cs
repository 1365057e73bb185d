using Blushbox.Engine;
using Blushbox.Platform;
using Blushbox.Platform.RemoteConfig;
using Corvane.FirebaseManagerNS;

/// <summary>
/// Tuning values from the remote-configuration service. Once analytics is ready it fetches and activates the remote
/// values and tells the waiting parts of the game; with caching on it keeps the values in the preference store for
/// runs without network. Every reader passes its own default.
/// </summary>
public sealed class FirebaseRemoteConfigHelper : Component
{
    public const string FetchErrorCode1Event = "FirebaseRCH_Fetch_ErrorCode_1";

    public CacheSetting _cacheConfig = CacheSetting.No;
    public bool showFirebaseInstanceId;
    public string firebaseInstanceId = "";

    private static FirebaseRemoteConfigHelper? _instance;
    private static bool? initSuccess;
    internal static readonly List<EventHandler<bool>> onFetchComplete = new();

    static FirebaseRemoteConfigHelper() => EngineRuntime.OnReset(() =>
    {
        _instance = null;
        initSuccess = null;
        onFetchComplete.Clear();
    });

    public static FirebaseRemoteConfigHelper instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            Log.Warning("No FirebaseRemoteConfigHelper instance found, new instance will be created.");
            return new SceneObject("FirebaseRemoteConfigHelper Temp").AddComponent<FirebaseRemoteConfigHelper>();
        }
    }

    protected override void OnCreate()
    {
        if (!PersistentInstance.Claim(ref _instance, this)) return;
        if (FirebaseManager.FirebaseReady) OnFirebaseReady(null, true);
        else FirebaseManager.handleOnReady.Add(OnFirebaseReady);
    }

    private void OnFirebaseReady(object? sender, bool isReady)
    {
        if (isReady)
        {
            _ = Init();
            return;
        }
        // No fetch will follow: parts already waiting for one hear that now instead of never.
        initSuccess = false;
        foreach (var handler in onFetchComplete.ToArray()) FirebaseManager.Notify(handler, false);
    }

    private async Task Init()
    {
        try
        {
            var token = PlatformServices.Installations.GetTokenAsync(forceRefresh: false);
            // The continuation may run on a worker thread: it only stores the text.
            await token.ContinueWith(t =>
            {
                if (t.IsCompletedSuccessfully) firebaseInstanceId = t.Result;
            }, TaskScheduler.Default).OnMainThread();
            if (_instance != this) return;

            if (App.IsDebugBuild && showFirebaseInstanceId)
            {
                App.Clipboard = firebaseInstanceId;
                // The full token is on the clipboard; the log, which may be kept in files, gets only its start.
                Log.Debug($"Firebase Installation ID: {Abbreviate(firebaseInstanceId)}");
            }

            if (FirebaseManager.FirebaseReady)
            {
                Log.Debug($"Firebase ready: {FirebaseManager.FirebaseReady}");
                await GetFirebaseInstance().SetDefaultsAsync(new Dictionary<string, object?>()).OnMainThread();
                if (_instance != this) return;
            }

            if (_cacheConfig == CacheSetting.Yes) onFetchComplete.Add(CacheRemoteConfig.OnFetchRemoteConfig);
            FetchData();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private static string Abbreviate(string token) => token.Length <= 8 ? token : token[..8] + "…";

    /// <summary>The value of the three-state flag, false while unset.</summary>
    public static bool HasInitialized(bool logError)
    {
        var initialized = initSuccess == true;
        if (!initialized && logError) Log.Debug("Firebase Remote has not initialized successfully.");
        return initialized;
    }

    /// <summary>Calls back at once when the fetch has finished, otherwise once when it does.</summary>
    public static void CheckAndHandleFetchConfig(EventHandler<bool> callback)
    {
        if (initSuccess != null) callback(null, HasInitialized(true));
        else onFetchComplete.Add(callback);
    }

    public static void FetchData()
    {
        if (FirebaseManager.FirebaseReady) _ = FetchDataAsync(OnFetchCompleted);
    }

    public string GetFirebaseInstallationId()
    {
        HasInitialized(true);
        return firebaseInstanceId;
    }

    public static RemoteConfigClient GetFirebaseInstance() => PlatformServices.RemoteConfig;

    /// <summary>How old fetched values may be before they are fetched again: always fresh in debug builds.</summary>
    internal static TimeSpan CacheExpiration => App.IsDebugBuild ? TimeSpan.Zero : TimeSpan.FromHours(12);

    private static async Task FetchDataAsync(Action<Task?> completion)
    {
        Log.Debug("Fetching data...");
        var client = GetFirebaseInstance();
        Task? activation = null;
        try
        {
            await client.FetchAsync(CacheExpiration).OnMainThread();
            activation = client.ActivateAsync();
            await activation.OnMainThread();
        }
        catch (Exception e)
        {
            activation = null;
            ReportFetchError(e);
        }
        // Outside the try: a failing listener is its own fault, not the fetch's, and must not be told twice.
        if (GetFirebaseInstance() == client) completion(activation);
    }

    private static void ReportFetchError(Exception e)
    {
        // One line: a failed fetch is an ordinary event (offline, a bad document), not a crash with a stack trace.
        Log.Warning($"{e.GetType().Name}: {e.Message}");
        if (e is RemoteConfigException remote)
        {
            var text = $"Firebase Error: code {(int)remote.ErrorCode}, {remote.Message}";
            Log.Warning(text);
            if (remote.ErrorCode == RemoteConfigErrorCode.FetchFailed)
                FirebaseManager.LogEvent(FetchErrorCode1Event, "message", remote.Message);
            else
            {
                FirebaseManager.LogCrashlytics(text);
                FirebaseManager.LogException(remote, true);
            }
        }
        else FirebaseManager.LogException(e, true);
    }

    private static void OnFetchCompleted(Task? task)
    {
        if (task is { IsCompletedSuccessfully: true })
        {
            Log.Debug("Fetch async done");
            initSuccess = true;
            foreach (var handler in onFetchComplete.ToArray()) FirebaseManager.Notify(handler, true);
        }
        else
        {
            Log.Debug("Fetch async failed. Either because Firebase fetch failed or an exception was thrown in callbacks");
            initSuccess ??= false;
            foreach (var handler in onFetchComplete.ToArray()) FirebaseManager.Notify(handler, false);
        }
    }

    public static int GetInt(string key, int defaultValue) =>
        Read(key, defaultValue, v => unchecked((int)v.LongValue), c => unchecked((int)c.LongValue()));

    public static float GetFloat(string key, float defaultValue) =>
        Read(key, defaultValue, v => (float)v.DoubleValue, c => (float)c.DoubleValue());

    public static bool GetBool(string key, bool defaultValue) =>
        Read(key, defaultValue, v => v.BooleanValue, c => c.BooleanValue());

    public static string GetString(string key, string defaultValue) =>
        Read(key, defaultValue, v => v.StringValue, c => c.StringValue());

    /// <summary>The fetched value once the fetch has finished; before that the cached value when caching is on; else the default.</summary>
    private static T Read<T>(string key, T defaultValue, Func<ConfigValue, T> remote, Func<CacheConfigValue, T> cached)
    {
        if (HasInitialized(true)) return remote(GetFirebaseInstance().GetValue(key));
        if (instance._cacheConfig != CacheSetting.Yes || CacheRemoteConfig.GetConfig(key) is not { } value) return defaultValue;
        try { return cached(value); }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            // A broken cached value must not stop the game: the reader's default stands in.
            Log.Error($"Cached remote value '{key}' = '{value.Data}' is unusable ({e.Message}); using the default {defaultValue}");
            return defaultValue;
        }
    }
}
