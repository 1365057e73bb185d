using System.Collections;

namespace Blushbox.Engine;

/// <summary>A piece of the engine that runs every frame at a fixed point (tweens, input, audio).</summary>
public interface IFrameSystem
{
    /// <summary>Runs after every component's <c>OnFrame</c>, before routines resume.</summary>
    void Update();
    /// <summary>Runs after every component's <c>OnLateFrame</c>.</summary>
    void LateUpdate() { }
    /// <summary>The engine is being reset (a new host starts): drop all state.</summary>
    void Reset() { }
}

/// <summary>
/// The one frame loop. Order within a frame: time advances; pending scene loads complete; work handed over from
/// other threads runs; components that became enabled get <c>OnFirstFrame</c>; every component's <c>OnFrame</c>;
/// frame systems; routines; every <c>OnLateFrame</c>; late systems; end-of-frame routines; queued destroys.
/// </summary>
public static class EngineLoop
{
    private static readonly List<Component?> FrameList = new();
    private static readonly List<Component?> LateList = new();
    private static readonly List<Component> PendingStart = new();
    private static readonly List<Component> Created = new();
    private static readonly List<Routine> RoutineList = new();
    private static readonly List<(object Target, double At)> PendingDestroy = new();
    private static readonly List<Component> BatchPending = new();
    private static readonly List<IFrameSystem> Systems = new();
    private static int _batchDepth;
    private static int _destroyDepth;
    private static bool _createdDirty;

    /// <summary>Components registered and not yet destroyed.</summary>
    internal static int LiveComponents { get; private set; }

    public static bool InFrame { get; private set; }

    /// <summary>Adds a system; it lives until the engine is reset.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        if (!Systems.Contains(system)) Systems.Add(system);
    }

    public static T? GetSystem<T>() where T : class, IFrameSystem => Systems.OfType<T>().FirstOrDefault();

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public static void Frame(float unscaledDelta)
    {
        InFrame = true;
        try
        {
            Time.Advance(unscaledDelta);
            Scenes.ProcessPending();
            MainThread.Drain();
            RunStarts();

            RunList(FrameList, static c => c.OnFrame());
            RunSystems(late: false);
            TickRoutines(endOfFrame: false);
            RunList(LateList, static c => c.OnLateFrame());
            RunSystems(late: true);
            TickRoutines(endOfFrame: true);
            ProcessDestroys();
            MaskMeasure.ReleaseIdle();
            Texture2D.ReleaseOverdueAhead();
        }
        finally { InFrame = false; }
    }

    private static void RunStarts()
    {
        // Components enabled by another's OnFirstFrame also start in this frame.
        while (PendingStart.Count > 0)
        {
            var batch = PendingStart.ToArray();
            PendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || c.IsDestroyed || !c.EnableNotified) continue;
                c.Started = true;
                Guard(c, static x => x.OnFirstFrame());
            }
        }
    }

    private static void RunList(List<Component?> list, Action<Component> hook)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c == null || !c.EnableNotified || !c.Started) continue;
            Guard(c, hook);
        }
        list.RemoveAll(static c => c == null);
    }

    // Both lists only grow during a pass (removal waits until after it), so walking the count taken at the start
    // visits what was there then without copying the list every frame.
    private static void RunSystems(bool late)
    {
        var count = Systems.Count;
        for (var i = 0; i < count && i < Systems.Count; i++)
        {
            var s = Systems[i];
            try
            {
                if (late) s.LateUpdate();
                else s.Update();
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static void TickRoutines(bool endOfFrame)
    {
        var count = RoutineList.Count;
        if (count == 0) return;
        for (var i = 0; i < count && i < RoutineList.Count; i++) RoutineList[i].Tick(endOfFrame);
        RoutineList.RemoveAll(static r => r.IsDone);
    }

    internal static Routine StartRoutine(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine couldn't be started because '{owner.Name}' is inactive or destroyed");
            routine.Stop();
            return routine;
        }
        owner.Routines.Add(routine);
        RoutineList.Add(routine);
        routine.Step();
        return routine;
    }

    internal static void BeginBatch() => _batchDepth++;

    internal static void EndBatch()
    {
        if (--_batchDepth > 0) return;
        _batchDepth = 0;
        while (BatchPending.Count > 0)
        {
            var pending = BatchPending.ToArray();
            BatchPending.Clear();
            foreach (var c in pending) Refresh(c);
        }
    }

    /// <summary>A new component: its hooks start now, or when the object being built is complete.</summary>
    internal static void Register(Component c)
    {
        LiveComponents++;
        var (frame, late) = Component.HooksOf(c.GetType());
        c.InFrameList = frame;
        if (frame) FrameList.Add(c);
        if (late) LateList.Add(c);
        Refresh(c);
    }

    /// <summary>Brings the component's created / enabled state in line with its object.</summary>
    internal static void Refresh(Component c)
    {
        if (c.IsDestroyed) return;
        if (_batchDepth > 0)
        {
            if (!BatchPending.Contains(c)) BatchPending.Add(c);
            return;
        }

        var objectActive = c.SceneObject.ActiveInHierarchy && !c.SceneObject.Destroying;
        if (objectActive && !c.Created)
        {
            c.Created = true;
            Created.Add(c);
            Guard(c, static x => x.OnCreate());
            if (c.IsDestroyed) return;
            objectActive = c.SceneObject.ActiveInHierarchy && !c.SceneObject.Destroying;
        }

        var shouldRun = objectActive && c.Enabled && c.Created;
        if (shouldRun && !c.EnableNotified)
        {
            c.EnableNotified = true;
            if (!c.Started) PendingStart.Add(c);
            Guard(c, static x => x.OnEnable());
        }
        else if (!shouldRun && c.EnableNotified)
        {
            c.EnableNotified = false;
            Guard(c, static x => x.OnDisable());
            // Routines belong to an active object: deactivating it stops them.
            if (!objectActive) c.StopAllRoutines();
        }
    }

    internal static void QueueDestroy(object target, float delay = 0)
    {
        var at = delay > 0 ? Time.GameTimeExact + delay : double.NegativeInfinity;
        PendingDestroy.Add((target, at));
        if (!InFrame && delay <= 0) ProcessDestroys();
    }

    private static void ProcessDestroys()
    {
        if (PendingDestroy.Count == 0) return;
        var now = Time.GameTimeExact;
        var due = PendingDestroy.Where(p => p.At <= now + 1e-9).ToArray();
        PendingDestroy.RemoveAll(p => p.At <= now + 1e-9);
        foreach (var (target, _) in due)
        {
            if (target is SceneObject o) DestroyNow(o);
            else if (target is Component c) DestroyComponentNow(c);
        }
    }

    /// <summary>
    /// Drops destroyed components from the broadcast list at once: it is the engine's only long-lived list of every
    /// component, and whatever a destroyed screen holds (textures, records) must become garbage with it.
    /// </summary>
    private static void ForgetDestroyed()
    {
        if (!_createdDirty) return;
        Created.RemoveAll(static c => c.IsDestroyed);
        _createdDirty = false;
    }

    internal static void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed || root.Destroying) return;
        _destroyDepth++;
        try { DestroyTree(root); }
        finally
        {
            if (--_destroyDepth == 0) ForgetDestroyed();
        }
    }

    private static void DestroyTree(SceneObject root)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        foreach (var o in all) o.Destroying = true;
        foreach (var o in all)
            foreach (var c in o.Components.ToArray())
                if (c.EnableNotified)
                {
                    c.EnableNotified = false;
                    Guard(c, static x => x.OnDisable());
                }
        foreach (var o in all)
            foreach (var c in o.Components.ToArray()) FinishComponent(c);
        // The hooks above may have hung new objects under what is going; they go with it.
        foreach (var o in all)
            foreach (var child in o.Transform.Children.ToArray())
                if (!child.SceneObject.Destroying) DestroyNow(child.SceneObject);

        var parent = root.Transform.Parent;
        if (parent != null) parent.DetachChildForDestroy(root.Transform);
        else root.Scene?.RemoveRoot(root);
        root.Transform.ClearParentForDestroy();
        foreach (var o in all) o.MarkDestroyed();

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into);
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            Guard(c, static x => x.OnDisable());
        }
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
        if (_destroyDepth == 0) ForgetDestroyed();
    }

    private static void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        if (c.Created) Guard(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        LiveComponents--;
        var i = FrameList.IndexOf(c);
        if (i >= 0) FrameList[i] = null;
        i = LateList.IndexOf(c);
        if (i >= 0) LateList[i] = null;
        _createdDirty = true;
    }

    /// <summary>Tells every created component that the application paused or resumed.</summary>
    public static void BroadcastPause(bool paused) => Broadcast(c => c.OnAppPause(paused));
    public static void BroadcastFocus(bool focused) => Broadcast(c => c.OnAppFocus(focused));
    public static void BroadcastQuit() => Broadcast(static c => c.OnAppQuit());

    private static void Broadcast(Action<Component> hook)
    {
        ForgetDestroyed();
        foreach (var c in Created.ToArray())
            if (!c.IsDestroyed) Guard(c, hook);
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Drops every object, scene, routine and system: a clean engine for a new host.</summary>
    internal static void Reset()
    {
        foreach (var s in Systems.ToArray()) Guard(s.Reset);
        Systems.Clear();
        Scenes.Reset();
        FrameList.Clear();
        LateList.Clear();
        PendingStart.Clear();
        Created.Clear();
        RoutineList.Clear();
        PendingDestroy.Clear();
        BatchPending.Clear();
        _batchDepth = 0;
        _destroyDepth = 0;
        _createdDirty = false;
        LiveComponents = 0;
    }
}
