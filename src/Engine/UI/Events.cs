using System.Numerics;

namespace Blushbox.Engine.UI;

/// <summary>A pointer's state as UI handlers see it. Positions are screen pixels, origin lower-left.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    /// <summary>The raycast target under the press.</summary>
    public Graphic? PressTarget { get; internal set; }
    /// <summary>The camera of the pressed canvas (null for overlay canvases).</summary>
    public Camera? PressEventCamera { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public bool IsPressed { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }

/// <summary>A notification with listeners called in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>A notification with a value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

/// <summary>
/// The UI's input settings and queries, found with <c>Scenes.FindObjectOfType&lt;EventSystem&gt;()</c> or
/// <see cref="Current"/>. Pointer routing itself runs every frame whether or not one exists.
/// </summary>
public sealed class EventSystem : Component
{
    /// <summary>The most recently enabled event system.</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>Pixels a press must travel before it becomes a drag (and stops being a click).</summary>
    public int PixelDragThreshold { get; set; } = UiSystem.DefaultDragThreshold;

    /// <summary>Whether the pointer (a finger id, or -1 for the mouse) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => UiSystem.IsPointerOverUi(pointerId);

    /// <summary>The top-most raycast target at a screen point, or null.</summary>
    public Graphic? RaycastTop(Vector2 screen) => UiSystem.Raycast(screen, out _);

    protected internal override void OnEnable() => Current = this;

    protected internal override void OnDisable()
    {
        if (Current == this) Current = Scenes.FindObjectOfType<EventSystem>();
    }

    internal static void ResetCurrent() => Current = null;
}
