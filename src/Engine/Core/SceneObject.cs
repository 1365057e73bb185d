/*
 * Ties a name, a transform and a list of components into one object that belongs to a scene. The
 * hierarchy itself lives in Transform: parent walks, child searches and active checks here go
 * through its links. A new object is first entered as a root of a scene and then, if a parent is
 * given, moved under it by SetParent. Component start-up, refresh and destruction are handed to
 * EngineLoop, so the methods here keep the lists and flags right before calling it. Scene
 * membership is stored per object and must be rewritten for a whole subtree when it moves.
 */
namespace Blushbox.Engine;

/// <summary>An object in a scene: a name, a transform, children and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    /// <summary>
    /// The object's own switch, which stays as set while an ancestor is off. ActiveInHierarchy
    /// combines it with the ancestors' switches.
    /// </summary>
    private bool _activeSelf = true;

    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }
    internal bool Destroying;

    /// <summary>Creates an object with a plain transform under <paramref name="parent"/> (or as a root of the scene being built, else the active scene).</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null) : this(name, new Transform(), parent) { }

    private SceneObject(string name, Transform transform, Transform? parent)
    {
        Name = name;
        Transform = transform;
        // The back link must be set before SetParent below, which reaches the scene and the active
        // state through it.
        transform.SceneObject = this;
        Scene = Scenes.SceneForNewObjects();
        // Entered as a root even when a parent is given, because SetParent takes a transform
        // without a parent out of its scene's roots and then adopts the parent's scene.
        Scene.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, worldPositionStays: false);
    }

    /// <summary>Creates an object whose transform is of a special kind (a rectangle transform for UI).</summary>
    public static SceneObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, new TTransform(), parent);

    public SceneObject? Parent => Transform.Parent?.SceneObject;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object up to its root, and one switched-off ancestor is enough for
            // false. The destroyed flag is tested on this object alone.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        // The effective state is compared before and after the flip. Under an inactive parent it
        // is false both times, so the flag changes but no component is refreshed.
        var before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) PropagateActiveChange();
    }

    internal void PropagateActiveChange()
    {
        // Loops over copies, so components or children added or removed during a refresh do not
        // break the enumeration. Children that are switched off themselves are visited too.
        foreach (var c in _components.ToArray()) EngineLoop.Refresh(c);
        foreach (var child in Transform.Children.ToArray()) child.SceneObject.PropagateActiveChange();
    }

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="configure"/> sets its fields before <c>OnCreate</c> runs.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c, configure == null ? null : () => configure(c));
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type check comes first because CreateInstance takes any type. The concrete type also
        // needs a public parameterless constructor, or CreateInstance throws.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c, null);
        return c;
    }

    /// <summary>
    /// Shared end of the AddComponent overloads. The component gets its owner and its place in the
    /// list before configure runs, so configure can already use SceneObject and find sibling
    /// components. Register comes last, when the fields are set.
    /// </summary>
    private void Attach(Component c, Action? configure)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.SceneObject = this;
        _components.Add(c);
        if (configure != null)
        {
            EngineLoop.BeginBatch();
            // The finally keeps BeginBatch and EndBatch paired when configure throws; the
            // exception then passes to the caller and Register is not reached.
            try { configure(); }
            finally { EngineLoop.EndBatch(); }
        }
        EngineLoop.Register(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// Returns the first match in the order components were added, skipping destroyed ones still in
    /// the list. T may be an interface, since the constraint only asks for a reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // The null-forgiving mark only quiets the compiler: component is null when the method
        // returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>This object's component or, depth first, a descendant's. Inactive descendants only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Checks the ancestors as well, so a search started under an inactive parent finds nothing
        // unless inactive objects are included.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject._activeSelf) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Fills one shared list in depth-first order: an object's own components, then each child's
    /// subtree in sibling order. Without includeInactive, an object whose own switch is off is left
    /// out with its whole subtree.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeSelf) return;
            foreach (var c in o._components)
                if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object, so its own component wins over an ancestor's. Active state is not
        // considered.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Finds a descendant object by a slash-separated path of names.</summary>
    public SceneObject? Find(string path) => Transform.Find(path)?.SceneObject;

    /// <summary>Destroys the object and its children at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null && !obj.IsDestroyed) EngineLoop.QueueDestroy(obj, delay);
    }

    /// <summary>Destroys the object and its children now.</summary>
    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj != null && !obj.IsDestroyed) EngineLoop.DestroyNow(obj);
    }

    /// <summary>Keeps the object (a root, or the root above it) alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Scenes.PersistentScene) return;
        // The root leaves its old scene's list before MoveToScene overwrites Scene, after which
        // the old scene could no longer be reached from here.
        root.Scene?.RemoveRoot(root);
        root.MoveToScene(Scenes.PersistentScene, asRoot: true);
    }

    public bool IsPersistent => Transform.Root.SceneObject.Scene == Scenes.PersistentScene;

    /// <summary>
    /// Rewrites Scene on the object and its descendants. It does not take the object out of the old
    /// scene's roots; callers do that first. With asRoot false the object hangs under a parent and
    /// must stay out of the root list.
    /// </summary>
    internal void MoveToScene(Scene? scene, bool asRoot)
    {
        SetSceneRecursive(this, scene);
        if (asRoot) scene?.AddRoot(this);

        static void SetSceneRecursive(SceneObject o, Scene? s)
        {
            o.Scene = s;
            foreach (var child in o.Transform.Children) SetSceneRecursive(child.SceneObject, s);
        }
    }

    /// <summary>
    /// Changes state only, leaving the root list and the transform links alone. From here on
    /// SetActive does nothing and adding a component throws.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        Scene = null;
    }

    public override string ToString() => Name;
}
