namespace Blushbox.Engine.UI;

/// <summary>Copies of templates handed out and taken back for reuse, so lists do not rebuild their cells.</summary>
public static class ObjectPool
{
    private static readonly Dictionary<string, Stack<SceneObject>> Free = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneObject, string> Origin = new();
    private const int FirstSweep = 64;
    private static int _sweepAt = FirstSweep;

    /// <summary>A copy of the template under <paramref name="parent"/>, active and last among its siblings.</summary>
    public static SceneObject Take(Template template, Transform? parent)
    {
        if (Free.TryGetValue(template.Path, out var stack))
            while (stack.TryPop(out var reused))
            {
                if (!reused.Exists()) { Origin.Remove(reused); continue; }
                reused.Transform.SetParent(parent, worldPositionStays: false);
                reused.Transform.SetAsLastSibling();
                reused.SetActive(true);
                return reused;
            }
        var made = template.Instantiate(parent);
        Origin[made] = template.Path;
        if (Origin.Count >= _sweepAt) Sweep();
        return made;
    }

    /// <summary>
    /// Forgets copies destroyed elsewhere (with their scene, mostly), so they can be collected; run when the
    /// register has doubled, which keeps the cost per copy constant.
    /// </summary>
    private static void Sweep()
    {
        foreach (var (obj, _) in Origin)
            if (!obj.Exists()) Origin.Remove(obj);
        foreach (var stack in Free.Values)
        {
            if (stack.All(o => o.Exists())) continue;
            var live = stack.Where(o => o.Exists()).Reverse().ToArray();
            stack.Clear();
            foreach (var o in live) stack.Push(o);
        }
        _sweepAt = Math.Max(FirstSweep, Origin.Count * 2);
    }

    public static T? Take<T>(Template template, Transform? parent) where T : class => Take(template, parent).GetComponent<T>();

    /// <summary>Takes a copy back: it is switched off and kept for the next <see cref="Take"/>. Objects not from the pool are destroyed.</summary>
    public static void Give(SceneObject? obj)
    {
        if (!obj.Exists()) return;
        if (!Origin.TryGetValue(obj!, out var path))
        {
            SceneObject.Destroy(obj);
            return;
        }
        obj!.SetActive(false);
        if (!Free.TryGetValue(path, out var stack)) Free[path] = stack = new Stack<SceneObject>();
        if (!stack.Contains(obj)) stack.Push(obj);
    }

    public static int FreeCount(Template template) =>
        Free.TryGetValue(template.Path, out var s) ? s.Count(o => o.Exists()) : 0;

    internal static void Reset()
    {
        Free.Clear();
        Origin.Clear();
        _sweepAt = FirstSweep;
    }
}
