using System.Collections;

namespace Blushbox.Engine;

/// <summary>Something a routine can yield to wait on; it is asked once per frame.</summary>
public interface IWait
{
    bool KeepWaiting { get; }
}

/// <summary>What routines yield. A plain <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static object? Frame => null;

    /// <summary>Resume once this much game time (scaled) has passed.</summary>
    public static IWait Seconds(float seconds) => new SecondsWait(seconds, real: false);

    /// <summary>Resume once this much real time has passed, whatever the time scale.</summary>
    public static IWait RealSeconds(float seconds) => new SecondsWait(seconds, real: true);

    public static IWait Until(Func<bool> condition) => new ConditionWait(condition, until: true);
    public static IWait While(Func<bool> condition) => new ConditionWait(condition, until: false);

    /// <summary>Resume after the late phase of this frame.</summary>
    public static readonly object EndOfFrame = new EndOfFrameMarker();

    /// <summary>Resume when the other routine has finished.</summary>
    public static object For(Routine routine) => routine;

    internal sealed class EndOfFrameMarker { }

    internal sealed class SecondsWait(float seconds, bool real) : IWait
    {
        private double _until = double.NaN;

        public bool KeepWaiting
        {
            get
            {
                var now = real ? Time.RealTimeExact : Time.GameTimeExact;
                if (double.IsNaN(_until)) _until = now + seconds;
                // A hair of tolerance so that 60 steps of 1/60 s make exactly one second.
                return now + 1e-6 < _until;
            }
        }
    }

    private sealed class ConditionWait(Func<bool> condition, bool until) : IWait
    {
        public bool KeepWaiting => condition() != until;
    }
}

/// <summary>A resumable routine running on a component's behalf.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waitingOn;
    private int _lastStepFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    internal bool WaitsForEndOfFrame => _waitingOn is Wait.EndOfFrameMarker;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        _waitingOn = null;
        Owner.Routines.Remove(this);
    }

    /// <summary>Advances once if what it waits on is satisfied. Returns false when finished.</summary>
    internal void Tick(bool endOfFrame)
    {
        if (IsDone || endOfFrame != WaitsForEndOfFrame) return;
        // A routine steps once per frame, except that an end-of-frame wait begun this frame ends this frame.
        if (_lastStepFrame == Time.FrameCount && !endOfFrame) return;
        if (!Ready()) return;
        Step();
    }

    private bool Ready() => _waitingOn switch
    {
        null => true,
        Wait.EndOfFrameMarker => true,
        Routine other => other.IsDone,
        IWait wait => !wait.KeepWaiting,
        _ => true,
    };

    internal void Step()
    {
        _lastStepFrame = Time.FrameCount;
        _waitingOn = null;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop();
                return;
            }

            if (!moved)
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case IWait wait when !wait.KeepWaiting:
                    // Already satisfied (a zero wait): keep going within this frame would skip the frame
                    // boundary that callers rely on, so still resume next frame.
                    _waitingOn = null;
                    return;
                default:
                    _waitingOn = top.Current;
                    return;
            }
        }
        Stop();
    }
}
