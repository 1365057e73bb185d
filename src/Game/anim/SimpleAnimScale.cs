/*
 * Grows an object from scaleStart to scaleEnd on show and shrinks it back on hide. Timed runs hand
 * SetScale to the inherited Animate; immediate ones write the scale directly.
 */
using System.Numerics;
using Blushbox.Engine;

namespace Corvane.SimpleAnimation;

/// <summary>Scales the object uniformly between two sizes; its hide may have a duration of its own.</summary>
public sealed class SimpleAnimScale : SimpleAnimBase
{
    public float scaleStart;
    public float scaleEnd = 1f;

    private float Scale
    {
        get => Transform.LocalScale.X;
        set => Transform.LocalScale = new Vector3(value, value, value);
    }

    private void SetScale(float value) => Scale = value;

    public override void Show(Action? onEndShow, bool immediately)
    {
        Initialize();
        if (immediately)
        {
            onEndShow?.Invoke();
            Scale = scaleEnd;
            return;
        }
        Scale = scaleStart;
        Animate(scaleStart, scaleEnd, TweenDuration, showEase, TweenDelay, SetScale, onEndShow);
    }

    public override void Hide(Action? onEndHide, bool immediately)
    {
        Initialize();
        // A hide duration of exactly 0 counts as immediate. A negative hideAnimDuration falls back
        // to timeDuration, so -1 with 0.385 tweens for 0.385.
        if (immediately || HideAnimDuration == 0)
        {
            Scale = scaleStart;
            onEndHide?.Invoke();
            return;
        }
        var duration = HideAnimDuration > 0 ? HideAnimDuration : MinimumDuration;
        // Starts from the scale the object has now, so it does not jump to scaleEnd first.
        Animate(Scale, scaleStart, duration, hideEase, 0f, SetScale, onEndHide);
    }
}
