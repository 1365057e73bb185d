using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>
/// Every frame: sizes the root canvases, runs the layout groups and routes the touches to the UI: the top-most
/// raycast target under a new touch takes the press (canvas order, then drawing order); moving past the drag
/// threshold turns it into a drag of the nearest drag handler and cancels the click; releasing over the
/// pressed object clicks it.
/// </summary>
public sealed class UiSystem : IFrameSystem
{
    public const int DefaultDragThreshold = 10;

    private static readonly List<Canvas> Ordered = new();
    private static readonly Dictionary<int, PointerEventData> Pointers = new();
    private static readonly List<int> Finished = new();
    private static int _orderedFrame = -1;

    /// <summary>Installs the system for the current engine run.</summary>
    public static void Install() => EngineLoop.AddSystem(new UiSystem());

    public void Update()
    {
        PrepareCanvases();
        RoutePointers();
    }

    public void LateUpdate() => PrepareCanvases();

    public void Reset()
    {
        Pointers.Clear();
        Ordered.Clear();
        _orderedFrame = -1;
    }

    /// <summary>Root canvases sized for the screen and layout applied; called before drawing and raycasting.</summary>
    public static void PrepareCanvases()
    {
        // Index loops: these run several times a frame and an interface enumerator would allocate each time.
        var canvases = Canvas.EnabledCanvases;
        for (var i = 0; i < canvases.Count; i++) canvases[i].UpdateRoot();
        LayoutGroup.ApplyAll();
    }

    /// <summary>Enabled root canvases, back to front: camera canvases by camera depth and sorting order, overlays last.</summary>
    internal static List<Canvas> OrderedCanvases()
    {
        if (_orderedFrame == Time.FrameCount && Ordered.Count > 0) return Ordered;
        Ordered.Clear();
        var canvases = Canvas.EnabledCanvases;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRootCanvas) Ordered.Add(canvases[i]);
        Ordered.Sort(CanvasOrder);
        _orderedFrame = Time.FrameCount;
        return Ordered;
    }

    internal static void InvalidateOrder() => _orderedFrame = -1;

    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
    {
        var ao = a.EffectiveMode == RenderMode.ScreenSpaceOverlay;
        var bo = b.EffectiveMode == RenderMode.ScreenSpaceOverlay;
        if (ao != bo) return ao ? 1 : -1;
        if (!ao)
        {
            var c = (a.EventCamera?.Depth ?? 0).CompareTo(b.EventCamera?.Depth ?? 0);
            if (c != 0) return c;
        }
        var s = a.SortingOrder.CompareTo(b.SortingOrder);
        return s != 0 ? s : a.Sequence.CompareTo(b.Sequence);
    };

    /// <summary>The top-most raycast target at a screen point (origin lower-left), with its canvas.</summary>
    public static Graphic? Raycast(Vector2 screen, out Canvas? canvas)
    {
        InvalidateOrder();
        var list = OrderedCanvases();
        canvas = null;
        var pixel = new Vector2(screen.X, App.ScreenHeight - screen.Y);
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            var hit = CanvasWalker.Raycast(c, c.WorldToPixels(App.ScreenWidth, App.ScreenHeight), pixel);
            if (hit != null)
            {
                canvas = c;
                return hit;
            }
        }
        return null;
    }

    /// <summary>Whether a finger (or the mouse, -1) is over a raycast target now.</summary>
    public static bool IsPointerOverUi(int pointerId = -1)
    {
        if (pointerId < 0)
            return Raycast(Input.MousePosition, out _) != null;
        foreach (var t in Input.Touches)
            if (t.FingerId == pointerId) return Raycast(t.Position, out _) != null;
        return false;
    }

    private static int DragThreshold => EventSystem.Current is { IsActiveAndEnabled: true } es ? es.PixelDragThreshold : DefaultDragThreshold;

    private static void RoutePointers()
    {
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Press(touch);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (Pointers.TryGetValue(touch.FingerId, out var held)) Move(held, touch);
                    break;
                default:
                    if (Pointers.TryGetValue(touch.FingerId, out var ending))
                    {
                        Move(ending, touch);
                        ReleasePointer(ending, touch.Phase == TouchPhase.Canceled);
                        Finished.Add(touch.FingerId);
                    }
                    break;
            }
        }
        foreach (var id in Finished) Pointers.Remove(id);
        Finished.Clear();
    }

    private static void Press(Touch touch)
    {
        var e = new PointerEventData
        {
            PointerId = touch.FingerId, Position = touch.Position, PressPosition = touch.Position,
            EligibleForClick = true, IsPressed = true,
        };
        Pointers[touch.FingerId] = e;
        var target = Raycast(touch.Position, out var canvas);
        e.PressTarget = target;
        e.PressEventCamera = canvas?.EventCamera;
        if (target == null) return;

        var down = Handler<IPointerDownHandler>(target.SceneObject);
        var click = Handler<IPointerClickHandler>(target.SceneObject);
        e.PointerPress = down?.SceneObject ?? click?.SceneObject;
        if (down is IPointerDownHandler d) Guard(() => d.OnPointerDown(e));
        e.PointerDrag = Handler<IDragHandler>(target.SceneObject)?.SceneObject;
    }

    private static void Move(PointerEventData e, Touch touch)
    {
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        if (e.PointerDrag == null || !e.PointerDrag.Exists()) return;
        if (!e.Dragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            foreach (var h in e.PointerDrag.GetComponents<IBeginDragHandler>()) Guard(() => h.OnBeginDrag(e));
        }
        if (e.Dragging && e.Delta != Vector2.Zero)
            foreach (var h in e.PointerDrag.GetComponents<IDragHandler>()) Guard(() => h.OnDrag(e));
    }

    private static void ReleasePointer(PointerEventData e, bool cancelled)
    {
        e.IsPressed = false;
        var press = e.PointerPress;
        if (press.Exists())
            foreach (var h in press!.GetComponents<IPointerUpHandler>()) Guard(() => h.OnPointerUp(e));

        if (!cancelled && e.EligibleForClick && press.Exists())
        {
            // A click needs the release over the object that took the press.
            var under = Raycast(e.Position, out _);
            var clickTarget = under == null ? null : Handler<IPointerClickHandler>(under.SceneObject);
            if (clickTarget != null && clickTarget.SceneObject == press)
                foreach (var h in press!.GetComponents<IPointerClickHandler>()) Guard(() => h.OnPointerClick(e));
        }
        if (e.Dragging && e.PointerDrag.Exists())
            foreach (var h in e.PointerDrag!.GetComponents<IEndDragHandler>()) Guard(() => h.OnEndDrag(e));
        e.Dragging = false;
    }

    /// <summary>The nearest enabled component at or above the object that handles <typeparamref name="T"/>.</summary>
    private static Component? Handler<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return comps[i];
        }
        return null;
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
