using Blushbox.Engine;

/// <summary>A data asset with one shared instance, loaded on first use from the resource named after the type's full name.</summary>
public abstract class SingletonScriptableObject<T> where T : SingletonScriptableObject<T>, new()
{
    private static T? instance;

    static SingletonScriptableObject() => EngineRuntime.OnReset(() => instance = null);

    public static T Instance
    {
        get
        {
            if (instance != null) return instance;
            var loaded = Resources.FindDataAsset<T>();
            if (loaded == null)
            {
                // Without the asset every reader would fail; an empty one keeps the game running.
                Log.Error($"Data asset '{typeof(T).FullName}' not found; using an empty one");
                loaded = new T();
            }
            instance = loaded;
            instance.OnInitialize();
            return instance;
        }
    }

    /// <summary>Called once right after the asset is loaded.</summary>
    protected virtual void OnInitialize() { }
}
