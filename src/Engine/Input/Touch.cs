using System.Numerics;

namespace Blushbox.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger in this frame. Positions are screen pixels with the origin at the lower-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 StartPosition, float DeltaTime);

/// <summary>Touches and the mouse. The mouse's left button is the first touch when the OS reports no real touch.</summary>
public static partial class Input
{
    private static readonly List<Touch> TouchList = new();
    private static readonly List<Touch> PreviousTouches = new();
    private static readonly bool[] MouseDown = new bool[3];
    private static readonly bool[] MousePrevious = new bool[3];
    private static bool _cancelPending;

    public static int TouchCount => TouchList.Count;
    public static Touch GetTouch(int index) => TouchList[index];
    public static IReadOnlyList<Touch> Touches => TouchList;

    /// <summary>Whether the OS reports a touch screen.</summary>
    public static bool TouchSupported { get; internal set; }

    public static Vector2 MousePosition { get; private set; }
    public static float MouseScrollDelta { get; private set; }

    public static bool GetMouseButton(int button) => (uint)button < 3 && MouseDown[button];
    public static bool GetMouseButtonDown(int button) => (uint)button < 3 && MouseDown[button] && !MousePrevious[button];
    public static bool GetMouseButtonUp(int button) => (uint)button < 3 && !MouseDown[button] && MousePrevious[button];

    /// <summary>
    /// The average movement since the last frame of the fingers that are down (a finger just beginning counts, with
    /// no movement; one ending does not), in screen pixels; zero with fewer than <paramref name="requiredFingers"/>.
    /// </summary>
    public static Vector2 AverageTouchDelta(int requiredFingers = 1)
    {
        var sum = Vector2.Zero;
        var count = 0;
        foreach (var t in TouchList)
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            sum += t.DeltaPosition;
            count++;
        }
        return count == 0 || count < requiredFingers ? Vector2.Zero : sum / count;
    }

    /// <summary>A contact the host reports: a finger id and where it is now.</summary>
    internal readonly record struct Contact(int Id, Vector2 Position);

    /// <summary>Called by the host once per frame with the mouse state (window pixels, y up).</summary>
    internal static void SetMouse(Vector2 position, bool left, bool right, bool middle, float scroll)
    {
        Array.Copy(MouseDown, MousePrevious, 3);
        MouseDown[0] = left;
        MouseDown[1] = right;
        MouseDown[2] = middle;
        MousePosition = position;
        MouseScrollDelta = scroll;
    }

    /// <summary>Ends every current touch as cancelled in the next update (focus lost, window hidden).</summary>
    public static void CancelTouches() => _cancelPending = true;

    /// <summary>
    /// Called by the host once per frame with the contacts now down. A new id begins, a known one moves or rests,
    /// and one that is gone ends at its last position.
    /// </summary>
    internal static void UpdateTouches(List<Contact> contacts, float deltaTime)
    {
        PreviousTouches.Clear();
        foreach (var t in TouchList)
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) PreviousTouches.Add(t);
        TouchList.Clear();

        if (_cancelPending)
        {
            _cancelPending = false;
            foreach (var p in PreviousTouches) TouchList.Add(p with { Phase = TouchPhase.Canceled, DeltaPosition = Vector2.Zero, DeltaTime = deltaTime });
            return;
        }

        foreach (var p in PreviousTouches)
        {
            var found = false;
            foreach (var c in contacts)
            {
                if (c.Id != p.FingerId) continue;
                var delta = c.Position - p.Position;
                TouchList.Add(new Touch(c.Id, c.Position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, p.StartPosition, deltaTime));
                found = true;
                break;
            }
            if (!found) TouchList.Add(p with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero, DeltaTime = deltaTime });
        }
        foreach (var c in contacts)
        {
            var known = false;
            foreach (var p in PreviousTouches)
                if (p.FingerId == c.Id) { known = true; break; }
            if (!known) TouchList.Add(new Touch(c.Id, c.Position, Vector2.Zero, TouchPhase.Began, c.Position, deltaTime));
        }
    }

    internal static void ResetPointers()
    {
        TouchList.Clear();
        PreviousTouches.Clear();
        Array.Clear(MouseDown);
        Array.Clear(MousePrevious);
        MousePosition = Vector2.Zero;
        MouseScrollDelta = 0;
        _cancelPending = false;
    }
}
