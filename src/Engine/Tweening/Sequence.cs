namespace Blushbox.Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline. Build it in the frame it is made: <see cref="Append"/> puts a tween
/// at the end, <see cref="Join"/> beside the last one placed, <see cref="Insert"/> at a time of its own. Callbacks
/// run when playback passes their time going forward. A sequence plays linearly unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private bool _sorted = true;
    private float _lastStart;
    private float _lastPosition = -1f;

    private sealed record Item(float Start, Tween? Tween, Action? Callback)
    {
        public double Span => Tween == null ? 0 : Tween.Delay + (double)Tween.Duration * Math.Max(Tween.Loops, 1);
    }

    internal Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Starts the tween together with the one appended, joined or inserted last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastStart, tween);

    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        Adopt(tween);
        time = Math.Max(0f, time);
        Add(new Item(time, tween, null));
        _lastStart = time;
        return this;
    }

    /// <summary>Empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Add(new Item(Math.Max(0f, time), null, callback));
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween == this) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween.InSequence) throw new InvalidOperationException("The tween already belongs to a sequence.");
        if (tween.Elapsed > 0 || !tween.IsActive) throw new InvalidOperationException("Only a fresh tween can join a sequence.");
        if (tween.Loops < 0)
        {
            Log.Warning("An endless tween inside a sequence plays one round");
            tween.Loops = 1;
        }
        Tweens.System.Remove(tween);
        tween.InSequence = true;
    }

    private void Add(Item item)
    {
        if (_items.Count > 0 && item.Start < _items[^1].Start) _sorted = false;
        _items.Add(item);
        Duration = (float)Math.Max(Duration, item.Start + item.Span);
    }

    protected override void Render(float position, bool jumped)
    {
        if (!_sorted)
        {
            // Stable, so parts starting together keep the order they were added in.
            var ordered = _items.OrderBy(i => i.Start).ToList();
            _items.Clear();
            _items.AddRange(ordered);
            _sorted = true;
        }

        var eased = Eased(position) * Duration;
        var forward = eased >= _lastPosition;
        // A callback may kill the sequence: nothing after it plays.
        if (forward)
        {
            for (var i = 0; i < _items.Count && !IsKilled; i++) RenderItem(_items[i], eased, jumped, forward);
        }
        else
        {
            // Backwards, earlier parts are drawn last so that their values win where parts overlap.
            for (var i = _items.Count - 1; i >= 0 && !IsKilled; i--) RenderItem(_items[i], eased, jumped, forward);
        }
        _lastPosition = eased;
    }

    private void RenderItem(Item item, float position, bool jumped, bool forward)
    {
        if (item.Callback != null)
        {
            if (forward && !jumped && item.Start > _lastPosition && item.Start <= position) item.Callback();
            return;
        }

        var tween = item.Tween!;
        var local = position - item.Start;
        if (local < 0)
        {
            if (tween.Elapsed > 0 || tween.IsComplete) tween.MoveTo(0, finish: false);
            return;
        }
        if (tween.IsComplete && local >= item.Span) return;
        tween.MoveTo(Math.Min(local, item.Span), finish: local >= item.Span - 1e-5);
    }

    protected override void EndRound(int loop)
    {
        // Finish the round that ended: callbacks near its end still run, parts reach their final state.
        Render(loop % 2 == 1 && LoopType == LoopType.Yoyo ? 0f : Duration, jumped: false);
    }

    protected override void StartRound(int loop)
    {
        if (LoopType == LoopType.Yoyo) return;
        for (var i = _items.Count - 1; i >= 0; i--) _items[i].Tween?.Rewind();
        _lastPosition = -1f;
    }
}
