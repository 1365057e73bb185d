using Blushbox.Engine;
using Blushbox.Engine.Tweening;

namespace Corvane.SimpleAnimation;

public enum TimeTriggerAnim { NotSet = 0, OnEnable = 1, OnStart = 2 }

/// <summary>
/// One way of making an interface object appear and disappear. Sits beside a <see cref="SimpleAnimObject"/>,
/// which is what callers talk to.
/// </summary>
public abstract class SimpleAnimBase : Component
{
    public const float DefaultDuration = 0.385f;
    // Used wherever a tween is made from a duration of zero or less.
    public const float MinimumDuration = 0.1f;

    public Ease showEase = Easing.Default;
    public Ease hideEase = Easing.Default;
    /// <summary>Authoring switch only.</summary>
    public bool advancedSetting = true;
    public float timeDuration = DefaultDuration;
    public float timeDelay;
    public TimeTriggerAnim triggerAnim = TimeTriggerAnim.OnStart;
    public bool hideOnAwake = true;
    public bool ignoreTimeScale;
    /// <summary>Hide duration of the scale component; negative means the show duration.</summary>
    public float hideAnimDuration = -1f;
    public bool initialized;

    public float TimeDuration
    {
        get => timeDuration;
        set => timeDuration = value;
    }

    public float TimeDelay
    {
        get => timeDelay;
        set => timeDelay = value;
    }

    public float HideAnimDuration => hideAnimDuration >= 0 ? hideAnimDuration : timeDuration;

    /// <summary>The duration a tween is made with.</summary>
    protected float TweenDuration => timeDuration > 0 ? timeDuration : MinimumDuration;

    protected float TweenDelay => Math.Max(0f, timeDelay);

    public virtual void Show(bool immediately)
    {
        Initialize();
        Show(null, immediately);
    }

    public abstract void Show(Action? onEndShow, bool immediately);

    public virtual void Hide(bool immediately)
    {
        Initialize();
        Hide(null, immediately);
    }

    public abstract void Hide(Action? onEndHide, bool immediately);

    protected override void OnCreate()
    {
        Initialize();
        if (hideOnAwake) Hide(immediately: true);
    }

    protected override void OnEnable()
    {
        if (triggerAnim == TimeTriggerAnim.OnEnable) Show(immediately: false);
    }

    protected override void OnFirstFrame()
    {
        if (triggerAnim == TimeTriggerAnim.OnStart) Show(immediately: false);
    }

    public virtual void Initialize() => initialized = true;

    /// <summary>A tween of this component's property from <paramref name="from"/> to <paramref name="to"/>, ending with <paramref name="onEnd"/>.</summary>
    protected Tween<float> Animate(float from, float to, float duration, Ease ease, float delay, Action<float> apply, Action? onEnd)
    {
        var tween = Tweens.Value(from, to, duration, apply)
            .SetEase(ease)
            .SetDelay(delay)
            .SetRealTime(ignoreTimeScale)
            .SetOwner(this);
        if (onEnd != null) tween.OnComplete(onEnd);
        return tween;
    }
}
