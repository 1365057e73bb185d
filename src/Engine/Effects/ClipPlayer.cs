using System.Numerics;
using Blushbox.Engine.UI;

namespace Blushbox.Engine;

/// <summary>What a clip curve drives on its target object.</summary>
public enum ClipProperty { PositionX, PositionY, PositionZ, ScaleX, ScaleY, ScaleZ, Rotation, Alpha, Active }

public enum ClipWrapMode { Once, Loop, ClampForever, PingPong }

/// <summary>One property of one object over time: keys joined linearly (Active steps: on above 0.5).</summary>
public sealed class ClipCurve(string path, ClipProperty property, IEnumerable<(float Time, float Value)> keys)
{
    private readonly (float Time, float Value)[] _keys = keys.OrderBy(k => k.Time).ToArray();

    /// <summary>Slash-separated path below the player's object; empty for the object itself.</summary>
    public string Path { get; } = path;
    public ClipProperty Property { get; } = property;
    public float Length => _keys.Length == 0 ? 0 : _keys[^1].Time;

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            if (time > _keys[i].Time) continue;
            var (t0, v0) = _keys[i - 1];
            var (t1, v1) = _keys[i];
            if (Property == ClipProperty.Active) return v0;
            return t1 <= t0 ? v1 : v0 + (v1 - v0) * (time - t0) / (t1 - t0);
        }
        return _keys[^1].Value;
    }
}

/// <summary>A named set of curves with a length (the last key unless set).</summary>
public sealed class AnimationClip(string name, float? length = null)
{
    private readonly List<ClipCurve> _curves = new();
    private readonly float? _length = length;

    public string Name { get; } = name;
    public ClipWrapMode WrapMode { get; set; } = ClipWrapMode.Once;
    public IReadOnlyList<ClipCurve> Curves => _curves;
    public float Length => _length ?? (_curves.Count == 0 ? 0 : _curves.Max(c => c.Length));

    public AnimationClip Add(string path, ClipProperty property, params (float Time, float Value)[] keys)
    {
        _curves.Add(new ClipCurve(path, property, keys));
        return this;
    }
}

/// <summary>A clip's playback in a player: time, speed, whether it is applied.</summary>
public sealed class ClipState(AnimationClip clip)
{
    public AnimationClip Clip { get; } = clip;
    public string Name => Clip.Name;
    public float Length => Clip.Length;
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; } = 1f;
    public bool Enabled { get; set; }
    public ClipWrapMode WrapMode { get; set; } = clip.WrapMode;

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0;
        set => Time = value * Length;
    }

    /// <summary>The clip time to show for the current time under the wrap mode.</summary>
    internal float WrappedTime => WrapMode switch
    {
        ClipWrapMode.Loop when Length > 0 => ((Time % Length) + Length) % Length,
        ClipWrapMode.PingPong when Length > 0 => PingPong(Time, Length),
        _ => Math.Clamp(Time, 0, Length),
    };

    private static float PingPong(float t, float length)
    {
        var m = ((t % (2 * length)) + 2 * length) % (2 * length);
        return m <= length ? m : 2 * length - m;
    }
}

/// <summary>
/// Plays keyframed clips on an object and its children: position, scale, rotation, alpha (a canvas group, an
/// image or label, or a sprite renderer) and active state. Enabled states advance by game time times their speed
/// and are applied every frame; a clip in wrap mode Once stops at its end, showing its last pose.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, ClipState> _states = new(StringComparer.Ordinal);

    /// <summary>The clip that <see cref="Play()"/> without a name plays.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; }

    public void AddClip(AnimationClip clip)
    {
        _states[clip.Name] = new ClipState(clip);
        Clip ??= clip;
    }

    public ClipState? this[string name] => _states.GetValueOrDefault(name);

    public IEnumerable<ClipState> States => _states.Values;

    public bool IsPlaying => _states.Values.Any(s => s.Enabled);
    public bool IsPlayingClip(string name) => _states.TryGetValue(name, out var s) && s.Enabled;

    protected internal override void OnFirstFrame()
    {
        if (PlayAutomatically) Play();
    }

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play() => Clip != null && Play(Clip.Name);

    /// <summary>Plays a clip from its start, stopping the others; false when the player has no clip of that name.</summary>
    public bool Play(string name)
    {
        if (Clip != null && !_states.ContainsKey(Clip.Name)) AddClip(Clip);
        if (!_states.TryGetValue(name, out var state))
        {
            Log.Warning($"Clip '{name}' not found on '{Name}'");
            return false;
        }
        foreach (var s in _states.Values) s.Enabled = false;
        state.Time = 0;
        state.Enabled = true;
        Apply(state);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states.Values) { s.Enabled = false; s.Time = 0; }
    }

    public void Stop(string name)
    {
        if (_states.TryGetValue(name, out var s)) { s.Enabled = false; s.Time = 0; }
    }

    /// <summary>Applies every enabled clip at its current time, now.</summary>
    public void Sample()
    {
        foreach (var s in _states.Values)
            if (s.Enabled) Apply(s);
    }

    protected internal override void OnFrame()
    {
        foreach (var s in _states.Values)
        {
            if (!s.Enabled) continue;
            s.Time += Time.DeltaTime * s.Speed;
            Apply(s);
            if (s.WrapMode == ClipWrapMode.Once && (s.Speed >= 0 ? s.Time >= s.Length : s.Time <= 0))
            {
                s.Enabled = false;
                s.Time = 0;
            }
        }
    }

    private void Apply(ClipState state)
    {
        var t = state.WrappedTime;
        foreach (var curve in state.Clip.Curves)
        {
            var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
            if (target == null) continue;
            var v = curve.Evaluate(t);
            switch (curve.Property)
            {
                case ClipProperty.PositionX: target.LocalPosition = target.LocalPosition with { X = v }; break;
                case ClipProperty.PositionY: target.LocalPosition = target.LocalPosition with { Y = v }; break;
                case ClipProperty.PositionZ: target.LocalPosition = target.LocalPosition with { Z = v }; break;
                case ClipProperty.ScaleX: target.LocalScale = target.LocalScale with { X = v }; break;
                case ClipProperty.ScaleY: target.LocalScale = target.LocalScale with { Y = v }; break;
                case ClipProperty.ScaleZ: target.LocalScale = target.LocalScale with { Z = v }; break;
                case ClipProperty.Rotation: target.LocalRotation = v; break;
                case ClipProperty.Active: target.SceneObject.SetActive(v > 0.5f); break;
                case ClipProperty.Alpha: SetAlpha(target.SceneObject, v); break;
            }
        }
    }

    private static void SetAlpha(SceneObject o, float alpha)
    {
        if (o.GetComponent<CanvasGroup>() is { } g) g.Alpha = alpha;
        else if (o.GetComponent<Graphic>() is { } graphic) graphic.Color = graphic.Color with { A = alpha };
        else if (o.GetComponent<SpriteRenderer>() is { } sr) sr.Color = sr.Color with { A = alpha };
    }

}
