namespace Blushbox.Engine;

/// <summary>
/// Scene loading. A scene is made by a builder registered under its name; loads and unloads complete at the
/// start of a later frame, in the order they were requested. The loaded event fires after the scene's
/// objects have been created and enabled.
/// </summary>
public static class Scenes
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<SceneOperation> Pending = new();
    private static Scene? _building;
    private const int MaxUnloadPasses = 8;

    public static Scene PersistentScene { get; private set; } = new(PersistentSceneName) { IsLoaded = true };
    public static Scene ActiveScene { get; private set; } = NewDefaultScene();

    /// <summary>Raised when a load completes, with the scene and the mode it was loaded in.</summary>
    public static event Action<Scene, LoadMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Loaded scenes in load order, not counting the persistent one.</summary>
    public static IReadOnlyList<Scene> LoadedScenes => Loaded;

    public static void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    /// <summary>Whether a screen replacing another first has the memory collected: the game's choice, off for tests and tools.</summary>
    public static bool CollectBetweenScreens { get; set; }

    private static bool _leaveUncollected;

    /// <summary>
    /// The next screen replacing another is built without that collection first: for a screen that leaves little
    /// behind, whose next screen's first frame should not wait for it.
    /// </summary>
    public static void LeaveNextUncollected() => _leaveUncollected = true;

    /// <summary>Requests a load; it completes at the start of the next frame.</summary>
    public static SceneOperation Load(string name, LoadMode mode = LoadMode.Single)
    {
        var op = new SceneOperation(name, mode, null);
        Pending.Add(op);
        return op;
    }

    public static SceneOperation UnloadAsync(Scene? scene)
    {
        var op = new SceneOperation(scene?.Name ?? "", LoadMode.Additive, scene);
        Pending.Add(op);
        return op;
    }

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.Name == name);

    /// <summary>The first component of the type in the loaded scenes (the persistent one included).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootObjects)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    private static IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Loaded.ToArray()) yield return s;
        if (_building != null && !Loaded.Contains(_building)) yield return _building;
        yield return PersistentScene;
    }

    internal static Scene SceneForNewObjects() => _building ?? ActiveScene;

    /// <summary>Completes the loads and unloads requested before this frame, in order.</summary>
    internal static void ProcessPending()
    {
        if (Pending.Count == 0) return;
        var batch = Pending.ToArray();
        Pending.Clear();
        foreach (var op in batch)
        {
            if (op.Unloading != null || op.SceneName.Length == 0) CompleteUnload(op);
            else CompleteLoad(op);
        }
    }

    private static void CompleteLoad(SceneOperation op)
    {
        if (!Builders.TryGetValue(op.SceneName, out var builder))
        {
            Log.Error($"Scene '{op.SceneName}' couldn't be loaded because it has not been registered");
            op.Complete();
            return;
        }

        var scene = new Scene(op.SceneName);
        if (op.Mode == LoadMode.Single)
        {
            var left = Loaded.Count > 0;
            foreach (var old in Loaded.ToArray()) UnloadNow(old, scene);
            // Before the next screen is built, so its peak does not stand on what the last one held (a few ms).
            if (left && CollectBetweenScreens && !_leaveUncollected) GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            _leaveUncollected = false;
        }

        Loaded.Add(scene);
        if (op.Mode == LoadMode.Single || !ActiveScene.IsLoaded) ActiveScene = scene;

        var previous = _building;
        _building = scene;
        EngineLoop.BeginBatch();
        try
        {
            using (StepTrace.On ? StepTrace.Time($"scene '{op.SceneName}' built") : default) builder(scene);
        }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            _building = previous;
            EngineLoop.EndBatch();
        }

        scene.IsLoaded = true;
        op.Scene = scene;
        RaiseLoaded(scene, op.Mode);
        op.Complete();
    }

    private static void RaiseLoaded(Scene scene, LoadMode mode)
    {
        var handlers = SceneLoaded;
        if (handlers == null) return;
        foreach (Action<Scene, LoadMode> h in handlers.GetInvocationList())
        {
            try { h(scene, mode); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void CompleteUnload(SceneOperation op)
    {
        var scene = op.Unloading;
        if (scene == null || !Loaded.Contains(scene))
        {
            op.Complete();
            return;
        }
        UnloadNow(scene);
        op.Complete();
    }

    private static void UnloadNow(Scene scene, Scene? replacement = null)
    {
        // Hooks of what is destroyed may make new objects in this scene; they go with it rather than live on unseen.
        for (var pass = 0; scene.RootObjects.Count > 0; pass++)
        {
            if (pass == MaxUnloadPasses)
            {
                Log.Warning($"Scene '{scene.Name}': objects keep being made while it unloads; {scene.RootObjects.Count} left behind");
                break;
            }
            foreach (var root in scene.GetRootObjects()) EngineLoop.DestroyNow(root);
        }
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (ActiveScene == scene) ActiveScene = replacement ?? (Loaded.Count > 0 ? Loaded[0] : NewDefaultScene());
        try { SceneUnloaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Objects made before any load live in this scene; the first single-mode load replaces it.</summary>
    private static Scene NewDefaultScene()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        Loaded.Add(scene);
        return scene;
    }

    internal static void Reset()
    {
        foreach (var s in Loaded.ToArray())
            foreach (var root in s.GetRootObjects()) EngineLoop.DestroyNow(root);
        foreach (var root in PersistentScene.GetRootObjects()) EngineLoop.DestroyNow(root);
        Loaded.Clear();
        Pending.Clear();
        Builders.Clear();
        SceneLoaded = null;
        SceneUnloaded = null;
        _building = null;
        _leaveUncollected = false;
        PersistentScene = new Scene(PersistentSceneName) { IsLoaded = true };
        ActiveScene = NewDefaultScene();
    }
}
