using System.Collections;
using System.Reflection;

namespace Blushbox.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls the lifecycle hooks:
/// <see cref="OnCreate"/> once when the object is first active, <see cref="OnEnable"/>/<see cref="OnDisable"/>
/// as it becomes active and enabled or stops being so, <see cref="OnFirstFrame"/> before its first
/// <see cref="OnFrame"/>, <see cref="OnLateFrame"/> after every component's frame, and
/// <see cref="OnDestroyed"/> when it goes away.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants its hooks; it gets them only while its object is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineLoop.Refresh(this);
        }
    }

    /// <summary>True between <see cref="OnEnable"/> and <see cref="OnDisable"/>.</summary>
    public bool IsActiveAndEnabled => EnableNotified;

    public bool IsDestroyed { get; internal set; }

    internal bool Created;
    internal bool EnableNotified;
    internal bool Started;
    internal bool InFrameList;
    internal readonly List<Routine> Routines = new();

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnAppFocus(bool focused) { }
    protected internal virtual void OnAppQuit() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>Starts a routine on this component; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineLoop.StartRoutine(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    /// <summary>Destroys the component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component != null && !component.IsDestroyed) EngineLoop.QueueDestroy(component);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    // Which hooks a type overrides, so per-frame lists hold only components that need them.
    private static readonly Dictionary<Type, (bool Frame, bool Late)> HookCache = new();

    internal static (bool Frame, bool Late) HooksOf(Type type)
    {
        lock (HookCache)
        {
            if (HookCache.TryGetValue(type, out var hooks)) return hooks;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            bool Overrides(string name) => type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            hooks = (Overrides(nameof(OnFrame)), Overrides(nameof(OnLateFrame)));
            HookCache[type] = hooks;
            return hooks;
        }
    }
}

/// <summary>Tests if a component or object reference is set and not destroyed.</summary>
public static class ExistenceExtensions
{
    public static bool Exists(this Component? c) => c != null && !c.IsDestroyed;
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;
}
