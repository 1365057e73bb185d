namespace Blushbox.Engine.Tweening;

/// <summary>How a looping tween starts each new round.</summary>
public enum LoopType
{
    /// <summary>Every round runs from the start to the end again.</summary>
    Restart,
    /// <summary>Rounds alternate direction: start to end, then end to start.</summary>
    Yoyo,
}

/// <summary>
/// Something that plays over time once made: a value tween or a <see cref="Sequence"/>. It starts playing in the
/// frame after it was made, and is dropped once it completes or is killed. As an <see cref="IWait"/> it keeps a
/// routine waiting until then.
/// </summary>
public abstract class Tween : IWait
{
    private double _elapsed;
    private int _loop;
    private bool _started;
    // Set while a move that finishes the tween runs its callbacks, so that they cannot finish it again.
    private bool _finishing;
    // A completion asked for by the tween's own callbacks waits until the move that called them is over.
    private int _moveDepth;
    private bool _completeRequested;
    // A tween of no length is at its start or its end with nothing between: which one a render shows.
    private bool _zeroLengthAtStart;
    private Action? _onStart, _onUpdate, _onComplete;

    internal bool InSystem;
    internal bool InSequence;
    internal int AddedFrame = -1;

    public object? Id { get; internal set; }
    /// <summary>The object the tween animates; once it is destroyed the tween stops without completing.</summary>
    public object? Owner { get; internal set; }
    /// <summary>Length of one round, without the delay.</summary>
    public float Duration { get; protected set; }
    public float Delay { get; internal set; }
    /// <summary>Number of rounds; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; } = Easing.Default;
    /// <summary>A keyframed ease over 0..1; when set it replaces <see cref="Ease"/>.</summary>
    public Curve? EaseCurve { get; internal set; }
    /// <summary>Runs on real time, unaffected by the time scale.</summary>
    public bool IsRealTime { get; internal set; }
    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Still going: neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Time played since it started, its delay included.</summary>
    public float Elapsed => (float)_elapsed;
    /// <summary>Delay plus all rounds; infinite for an endless loop.</summary>
    public float TotalDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    bool IWait.KeepWaiting => IsActive;

    /// <summary>For routines: <c>yield return tween.WaitForCompletion();</c> resumes once it completed or was killed.</summary>
    public IWait WaitForCompletion() => this;

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!RequestComplete()) return;
        }
        IsKilled = !IsComplete;
    }

    /// <summary>Jumps to the end (an endless loop to the end of its first round) and completes.</summary>
    public void Complete()
    {
        if (IsActive) RequestComplete();
    }

    /// <summary>Jumps to the end now, or once the current move is over when asked from inside it. True when done now.</summary>
    private bool RequestComplete()
    {
        // Asked from one of its own callbacks as it finishes: the completion follows anyway.
        if (_finishing) return false;
        if (_moveDepth > 0)
        {
            _completeRequested = true;
            return false;
        }
        MoveTo(float.PositiveInfinity, finish: true);
        return true;
    }

    internal void AddStart(Action action) => _onStart += action;
    internal void AddUpdate(Action action) => _onUpdate += action;
    internal void AddComplete(Action action) => _onComplete += action;

    internal bool OwnerGone => Owner switch
    {
        SceneObject o => o.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    internal void Advance(float delta) => MoveTo(_elapsed + delta, finish: false);

    /// <summary>
    /// Puts the tween at <paramref name="elapsed"/> seconds after it began (delay included). Sequences move their
    /// parts backwards too, when they play a yoyo round.
    /// </summary>
    internal void MoveTo(double elapsed, bool finish)
    {
        _moveDepth++;
        try { Move(elapsed, finish); }
        finally { _moveDepth--; }
        if (_moveDepth == 0 && _completeRequested)
        {
            _completeRequested = false;
            if (IsActive) MoveTo(float.PositiveInfinity, finish: true);
        }
    }

    private void Move(double elapsed, bool finish)
    {
        if (IsKilled || (IsComplete && !InSequence)) return;
        if (OwnerGone)
        {
            IsKilled = true;
            return;
        }

        var rounds = Loops < 0 ? 1 : Math.Max(Loops, 1);
        // The tolerance lets 12 frames of 1/60 s finish a 0.2 s tween in the twelfth frame.
        // Inside a sequence the sequence says when a part is finished; a part of no length is not, before its time.
        if (!InSequence) finish |= Duration <= 0 || (Loops >= 0 && elapsed - Delay >= (double)Duration * rounds - 1e-5);
        if (finish) elapsed = Delay + (double)Duration * rounds;
        _elapsed = elapsed;
        // A sequence playing a yoyo round takes its parts back from their end.
        if (InSequence && !finish) IsComplete = false;

        if (elapsed < Delay)
        {
            _zeroLengthAtStart = true;
            if (_started) Render(0f, jumped: true);
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            _onStart?.Invoke();
            if (IsKilled) return;
        }

        var wasFinishing = _finishing;
        _finishing |= finish;
        try { Play(elapsed - Delay, rounds, finish); }
        finally { _finishing = wasFinishing; }
    }

    private void Play(double t, int rounds, bool finish)
    {
        int loop;
        float position;
        if (finish)
        {
            loop = rounds - 1;
            position = Duration;
        }
        else if (Duration <= 0)
        {
            // Only a sequence holds a tween of no length short of its end: it is still at its start.
            loop = 0;
            position = 0f;
        }
        else
        {
            // Same tolerance at round boundaries, so a round ends in the frame that reaches it.
            loop = (int)((t + 1e-5) / Duration);
            position = Math.Max(0f, (float)(t - (double)loop * Duration));
        }
        var backwards = LoopType == LoopType.Yoyo && loop % 2 == 1;
        if (backwards) position = Duration - position;

        if (loop != _loop)
        {
            EndRound(_loop);
            _loop = loop;
            StartRound(loop);
            if (IsKilled) return;
        }
        _zeroLengthAtStart = finish ? backwards : !backwards;
        Render(position, jumped: false);
        if (IsKilled) return;
        _onUpdate?.Invoke();
        // Killed by one of its own callbacks: it stops here and does not complete.
        if (IsKilled) return;

        if (finish && !IsComplete)
        {
            IsComplete = true;
            _onComplete?.Invoke();
        }
    }

    /// <summary>Back to the very start, for a sequence beginning a new round; start values stay as taken.</summary>
    internal void Rewind()
    {
        _elapsed = 0f;
        _loop = 0;
        IsComplete = false;
        _zeroLengthAtStart = true;
        if (_started) Render(0f, jumped: true);
    }

    /// <summary>Progress 0..1 of a position within a round, after the ease.</summary>
    protected float Eased(float position)
    {
        var p = Duration > 0 ? position / Duration : _zeroLengthAtStart ? 0f : 1f;
        return EaseCurve?.Evaluate(p) ?? Easing.Evaluate(Ease, p);
    }

    /// <summary>The tween reached its start for the first time (after its delay): take start values now.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the state at <paramref name="position"/> seconds into a round. A jump passes no callbacks.</summary>
    protected abstract void Render(float position, bool jumped);

    /// <summary>A round ended (<paramref name="loop"/> is its index); the next one starts.</summary>
    protected virtual void EndRound(int loop) { }
    protected virtual void StartRound(int loop) { }
}

/// <summary>A tween of one value from a start to an end through a getter and a setter.</summary>
public sealed class Tween<T> : Tween
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private bool _hasFrom;

    internal Tween(Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        End = end;
        Duration = Math.Max(0f, duration);
        _lerp = lerp;
    }

    /// <summary>The value at the start; taken from the getter when the tween starts, unless set by <c>From</c>.</summary>
    public T Start { get; private set; } = default!;
    public T End { get; }

    internal void SetFrom(T value)
    {
        Start = value;
        _hasFrom = true;
    }

    protected override void Begin()
    {
        if (!_hasFrom && _getter != null) Start = _getter();
    }

    protected override void Render(float position, bool jumped) => _setter(_lerp(Start, End, Eased(position)));
}
