using Blushbox.Engine;

namespace NV.View;

/// <summary>
/// Small time-based progress engine: once played, hands a progress 0..1 to <see cref="ApplyProgress"/> every
/// frame on real time (so it ignores the time scale) and ends with exactly 1.
/// </summary>
public partial class Tweener : Component
{
    protected bool m_IsPlaying;
    protected float m_AnimationDuration;
    // Kept in double: many small frame steps must add up to the duration exactly.
    protected double m_StartTime;

    public bool IsPlaying => m_IsPlaying;

    public float AnimationDuration
    {
        get => m_AnimationDuration;
        set => m_AnimationDuration = value;
    }

    public virtual void ApplyProgress(float progress) { }

    public virtual void OnEndAnimation() { }

    public virtual void Play()
    {
        m_IsPlaying = true;
        m_StartTime = Time.RealTimeExact;
    }

    public virtual void Stop(bool callback)
    {
        m_IsPlaying = false;
        if (callback) OnEndAnimation();
    }

    protected override void OnFrame()
    {
        if (App.IsPlaying) UpdateProgress();
    }

    public virtual void UpdateProgress()
    {
        if (!m_IsPlaying) return;
        // A zero-length tween jumps to its end rather than dividing by zero.
        if (m_AnimationDuration <= 0)
        {
            ApplyProgress(1f);
            Stop(true);
            return;
        }
        var elapsed = Math.Min(Time.RealTimeExact - m_StartTime, m_AnimationDuration);
        var reached = elapsed + 1e-6 >= m_AnimationDuration;
        ApplyProgress(reached ? 1f : (float)(elapsed / m_AnimationDuration));
        if (reached) Stop(true);
    }
}
