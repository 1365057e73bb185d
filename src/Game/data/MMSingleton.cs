using Blushbox.Engine;

/// <summary>
/// A scene component with one reachable instance. It lives with its scene: when the instance is gone,
/// <see cref="Instance"/> finds another in the loaded scenes or creates one.
/// </summary>
public abstract class MMSingleton<T> : Component where T : MMSingleton<T>, new()
{
    protected static T? _instance;

    static MMSingleton() => EngineRuntime.OnReset(() => _instance = null);

    public static bool HasInstance => _instance.Exists();

    /// <summary>The stored instance without any search; may be null or destroyed.</summary>
    public static T? Current => _instance;

    public static T? TryGetInstance() => HasInstance ? _instance : null;

    public static T Instance
    {
        get
        {
            if (_instance.Exists()) return _instance!;
            _instance = Scenes.FindObjectOfType<T>();
            if (_instance != null) return _instance;
            var holder = new SceneObject(typeof(T).Name + "_AutoCreated");
            _instance = holder.AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>Makes this component the instance; a later one replaces an earlier one. Overrides call this first.</summary>
    protected override void OnCreate()
    {
        if (App.IsPlaying) _instance = (T)this;
    }
}
