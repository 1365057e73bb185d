namespace Blushbox.Engine;

public enum LoadMode { Single, Additive }

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private static int _nextHandle = 1;
    private readonly List<SceneObject> _roots = new();

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }

    internal Scene(string name)
    {
        Name = name;
        Handle = _nextHandle++;
    }

    /// <summary>A copy of the root objects, in order.</summary>
    public SceneObject[] GetRootObjects() => _roots.ToArray();

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!_roots.Remove(o)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
    }

    public override string ToString() => $"Scene '{Name}' #{Handle}";
}

/// <summary>The progress of a scene load or unload; done in a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string name, LoadMode mode, Scene? unloading)
    {
        SceneName = name;
        Mode = mode;
        Unloading = unloading;
    }

    public string SceneName { get; }
    public LoadMode Mode { get; }
    internal Scene? Unloading { get; }
    public bool IsDone { get; internal set; }
    /// <summary>The scene once loaded; null for a failed load.</summary>
    public Scene? Scene { get; internal set; }
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
