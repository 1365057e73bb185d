namespace Blushbox.Engine;

/// <summary>An object description made by code and instantiated by path, as often as wanted.</summary>
public sealed class Template(string path, Func<SceneObject> build)
{
    public string Path { get; } = path;

    /// <summary>Builds a new copy; its components start once the whole copy exists.</summary>
    public SceneObject Instantiate(Transform? parent = null)
    {
        EngineLoop.BeginBatch();
        try
        {
            var root = build();
            if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
            return root;
        }
        finally { EngineLoop.EndBatch(); }
    }

    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();
}

/// <summary>The templates the game knows, by resource path.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Template> Registered = new(StringComparer.Ordinal);

    public static void Register(string path, Func<SceneObject> build) => Registered[path] = new Template(path, build);

    public static Template? Find(string path) => Registered.GetValueOrDefault(path);

    internal static void Reset() => Registered.Clear();
}
