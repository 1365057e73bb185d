using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// Finds what is on screen by name and works it through a pointer, as a player's finger would: press, move, release
/// at the centre of the named object. The screen tests and the autoplay share it, so what the tests prove is what the
/// autoplay plays.
/// </summary>
public sealed class ScreenDriver
{
    public ScreenDriver(PointerDriver pointer) => Pointer = pointer;

    /// <summary>The pointer the gestures are queued on; the host feeds one entry a frame.</summary>
    public PointerDriver Pointer { get; }

    /// <summary>True while a queued gesture has frames left to play.</summary>
    public bool Busy => Pointer.Pending > 0;

    /// <summary>Every active object, in every loaded scene and the persistent one, whose name or path ending (<c>"Sound/On"</c>) is <paramref name="name"/>.</summary>
    public static List<SceneObject> FindAll(string name) =>
        Scenes.LoadedScenes.Append(Scenes.PersistentScene).Distinct()
            .SelectMany(s => s.RootObjects).SelectMany(r => Walk(r.Transform))
            .Where(t => t.SceneObject.ActiveInHierarchy && PathEndsWith(t, name))
            .Select(t => t.SceneObject).Distinct().ToList();

    /// <summary>The one active object named <paramref name="name"/>, or null with the reason in <paramref name="problem"/>.</summary>
    public static SceneObject? FindOne(string name, out string? problem)
    {
        var found = FindAll(name);
        problem = found.Count switch
        {
            1 => null,
            0 => $"no active object named '{name}'",
            _ => $"{found.Count} active objects named '{name}'; name a parent too (\"Parent/{name}\")",
        };
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>The screen point at the centre of a UI object, or of a world object as the main camera sees it.</summary>
    public static Vector2 ScreenCentre(SceneObject element)
    {
        if (element.Transform is not RectTransform rt)
        {
            var world = element.Transform.Position;
            var camera = Camera.Main;
            return camera == null ? new Vector2(world.X, world.Y) : RectTransformUtility.WorldToScreenPoint(camera, world);
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) / 2f;
        var canvas = element.GetComponentInParent<Canvas>();
        return RectTransformUtility.WorldToScreenPoint(canvas?.EventCamera, centre);
    }

    public static Vector2 ScreenCentre(Component element) => ScreenCentre(element.SceneObject);

    /// <summary>The screen point over a world point, as the main camera sees it.</summary>
    public static Vector2 ScreenPoint(Vector3 world) =>
        Camera.Main is { } camera ? RectTransformUtility.WorldToScreenPoint(camera, world) : new Vector2(world.X, world.Y);

    /// <summary>True when the object's centre lies inside the screen, <paramref name="margin"/> pixels in from each edge.</summary>
    public static bool OnScreen(SceneObject element, float margin = 0)
    {
        var p = ScreenCentre(element);
        return p.X >= margin && p.Y >= margin && p.X <= App.ScreenWidth - margin && p.Y <= App.ScreenHeight - margin;
    }

    /// <summary>Press and release at the object's centre (two frames).</summary>
    public void Tap(SceneObject element) => TapAt(ScreenCentre(element));

    public void Tap(Component element) => Tap(element.SceneObject);

    public void TapAt(Vector2 point) => Pointer.Tap(point.X, point.Y);

    /// <summary>
    /// Press on the object, move by <paramref name="by"/> screen pixels in <paramref name="steps"/> frames, release;
    /// held still for <paramref name="holdFrames"/> frames before the release, a list lets go without a fling.
    /// </summary>
    public void Drag(SceneObject element, Vector2 by, int steps = 10, int holdFrames = 0)
    {
        var from = ScreenCentre(element);
        var to = from + by;
        Pointer.Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Pointer.Move(p.X, p.Y);
        }
        for (var i = 0; i < holdFrames; i++) Pointer.Move(to.X, to.Y);
        Pointer.Release();
    }

    /// <summary>Press at the first point, move through the others one frame each, release at the last.</summary>
    public void Stroke(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0) return;
        Pointer.Press(points[0].X, points[0].Y);
        for (var i = 1; i < points.Count; i++) Pointer.Move(points[i].X, points[i].Y);
        Pointer.Release();
    }

    private static IEnumerable<Transform> Walk(Transform t) => t.Children.SelectMany(Walk).Prepend(t);

    private static bool PathEndsWith(Transform transform, string path)
    {
        var parts = path.Split('/');
        Transform? t = transform;
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            if (t == null || t.SceneObject.Name != parts[i]) return false;
            t = t.Parent;
        }
        return true;
    }
}
