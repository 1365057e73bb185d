using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// Drives the mouse pointer (the first touch) on the headless host. Each call queues one frame's state; every
/// host step takes the next queued state, or keeps the last. Positions are screen pixels, origin lower-left.
/// </summary>
public sealed class PointerDriver
{
    private readonly Queue<(bool Down, Vector2 Position)> _queue = new();
    private readonly List<Input.Contact> _contacts = new(1);
    private float _scroll;

    public bool IsDown { get; private set; }
    public Vector2 Position { get; private set; }

    public void Press(float x, float y) => _queue.Enqueue((true, new Vector2(x, y)));

    /// <summary>Moves the pointer, held or not, for one frame.</summary>
    public void Move(float x, float y) => _queue.Enqueue((LastDown, new Vector2(x, y)));

    public void Release() => _queue.Enqueue((false, LastPosition));

    /// <summary>Press, then release in the following frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>Press at the start, then one frame per step along a straight line, then release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(p.X, p.Y);
        }
        Release();
    }

    /// <summary>Turns the mouse wheel in the next frame, in notches (positive away from the user).</summary>
    public void Scroll(float notches) => _scroll += notches;

    public int Pending => _queue.Count;

    private bool LastDown => _queue.Count > 0 ? _queue.Last().Down : IsDown;
    private Vector2 LastPosition => _queue.Count > 0 ? _queue.Last().Position : Position;

    /// <summary>Takes the next queued state, if any, without feeding it to the input (a host that plays it elsewhere).</summary>
    public bool Advance()
    {
        if (!_queue.TryDequeue(out var next)) return false;
        (IsDown, Position) = next;
        return true;
    }

    /// <summary>Feeds this frame's pointer state to the input.</summary>
    internal void Feed(float deltaTime)
    {
        Advance();
        Input.SetMouse(Position, IsDown, false, false, _scroll);
        _scroll = 0;
        _contacts.Clear();
        if (IsDown) _contacts.Add(new Input.Contact(0, Position));
        Input.UpdateTouches(_contacts, deltaTime);
    }
}
