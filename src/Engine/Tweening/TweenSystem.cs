namespace Blushbox.Engine.Tweening;

/// <summary>Advances every running tween once a frame, after the components' frame work.</summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _running = new();
    private readonly List<Tween> _snapshot = new();

    public IReadOnlyList<Tween> Running => _running;

    public void Add(Tween tween)
    {
        tween.InSystem = true;
        // A tween made during a frame starts counting time in the next one.
        tween.AddedFrame = EngineLoop.InFrame ? Time.FrameCount : -1;
        _running.Add(tween);
    }

    public void Remove(Tween tween)
    {
        if (!tween.InSystem) return;
        tween.InSystem = false;
        _running.Remove(tween);
    }

    public void Update()
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        var frame = Time.FrameCount;
        foreach (var tween in _snapshot)
        {
            if (!tween.IsActive || tween.IsPaused || tween.AddedFrame == frame || !tween.InSystem) continue;
            try { tween.Advance(tween.IsRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e)
            {
                // A setter that throws (its target gone some other way) must not stop the other tweens.
                Log.Exception(e);
                tween.Kill();
            }
        }
        _snapshot.Clear();
        _running.RemoveAll(static t =>
        {
            if (t.IsActive) return false;
            t.InSystem = false;
            return true;
        });
    }

    public void Reset()
    {
        Tweens.Forget(this);
        _running.Clear();
        _snapshot.Clear();
    }
}
