using System.Numerics;

namespace Blushbox.Engine.Tweening;

/// <summary>
/// Making and controlling tweens. A tween made here plays at once (from the next frame) on game time; see
/// <see cref="TweenSettings"/> for its options.
/// </summary>
public static class Tweens
{
    private static TweenSystem? _system;

    // Added on first use: a host reset drops every frame system.
    internal static TweenSystem System
    {
        get
        {
            if (_system == null)
            {
                _system = new TweenSystem();
                EngineLoop.AddSystem(_system);
            }
            return _system;
        }
    }

    internal static void Forget(TweenSystem system)
    {
        if (_system == system) _system = null;
    }

    public static Tween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Start(new Tween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Start(new Tween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Start(new Tween<Vector3>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static Tween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Start(new Tween<Color>(getter, setter, end, duration, Color.LerpUnclamped));

    /// <summary>A whole number counted from the getter's value to <paramref name="end"/>, rounded at each step.</summary>
    public static Tween<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        Start(new Tween<int>(getter, setter, end, duration, static (a, b, t) => (int)MathF.Round(a + (b - a) * t)));

    /// <summary>A value of its own from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="onValue"/>.</summary>
    public static Tween<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        var tween = new Tween<float>(null, onValue, to, duration, static (a, b, t) => a + (b - a) * t);
        tween.SetFrom(from);
        return Start(tween);
    }

    /// <summary>Does nothing for <paramref name="seconds"/>, then completes: a timer to hang callbacks on.</summary>
    public static Tween<float> Delay(float seconds) => Value(0f, 1f, seconds, static _ => { });

    public static Sequence Sequence() => Start(new Sequence());

    private static T Start<T>(T tween) where T : Tween
    {
        System.Add(tween);
        return tween;
    }

    /// <summary>Kills every running tween with this identifier; with <paramref name="complete"/> they complete first. Returns how many.</summary>
    public static int Kill(object id, bool complete = false) => ForEach(id, t => t.Kill(complete));

    public static int Complete(object id) => ForEach(id, static t => t.Complete());
    public static int Pause(object id) => ForEach(id, static t => t.Pause());
    public static int Play(object id) => ForEach(id, static t => t.Play());

    public static bool IsTweening(object id)
    {
        if (_system == null) return false;
        foreach (var t in _system.Running)
            if (t.IsActive && Equals(t.Id, id)) return true;
        return false;
    }

    /// <summary>Kills every tween without completing it.</summary>
    public static void KillAll()
    {
        if (_system == null) return;
        foreach (var t in _system.Running.ToArray()) t.Kill();
    }

    /// <summary>Tweens still going, sequences counted once.</summary>
    public static int RunningCount => _system?.Running.Count(static t => t.IsActive) ?? 0;

    private static int ForEach(object id, Action<Tween> action)
    {
        if (_system == null) return 0;
        var matches = _system.Running.Where(t => t.IsActive && Equals(t.Id, id)).ToArray();
        foreach (var t in matches) action(t);
        return matches.Length;
    }
}

/// <summary>Chained options of a tween, set in the frame it is made: <c>Tweens.To(...).SetEase(Ease.Linear).SetId(x)</c>.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        tween.EaseCurve = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Curve curve) where T : Tween
    {
        tween.EaseCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> rounds; -1 for ever. Zero counts as one.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopType = type;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    /// <summary>Ties the tween to an object: once the object is destroyed the tween stops, without completing.</summary>
    public static T SetOwner<T>(this T tween, SceneObject? owner) where T : Tween
    {
        tween.Owner = owner;
        return tween;
    }

    public static T SetOwner<T>(this T tween, Component? owner) where T : Tween
    {
        tween.Owner = owner;
        return tween;
    }

    /// <summary>Runs on real time (true) or game time (false, the default).</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.IsRealTime = realTime;
        return tween;
    }

    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.AddStart(action);
        return tween;
    }

    /// <summary>Runs after every change of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.AddUpdate(action);
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.AddComplete(action);
        return tween;
    }

    /// <summary>Starts from <paramref name="value"/> instead of what the getter gives when the tween starts.</summary>
    public static Tween<TValue> From<TValue>(this Tween<TValue> tween, TValue value)
    {
        tween.SetFrom(value);
        return tween;
    }
}
