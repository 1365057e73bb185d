using Blushbox.Engine;

namespace NV.View;

/// <summary>
/// A screen's show/hide played from two clips of its clip player. The clips are driven by hand on real time,
/// so they ignore the time scale, and are sped up or slowed down to last the scene animation duration.
/// </summary>
public sealed class SceneLegacyAnimation : SceneAnimation
{
    public string m_ShowAnimName = "Show";
    public string m_HideAnimName = "Hide";

    private float m_TimeAtLastFrame;
    private float m_TimeAtCurrentFrame;
    private float m_DeltaTime;
    private float m_AccumTime;
    private ClipState? m_CurrState;
    private bool m_IsPlayingLegacyAnim;
    private bool m_IsEndAnim;
    private string m_CurrClipName = "";
    private ClipPlayer? m_Animation;

    private ClipPlayer? Player => m_Animation ??= GetComponent<ClipPlayer>();

    public bool IsPlayingClip => m_IsPlayingLegacyAnim;

    protected override void OnCreate()
    {
        base.OnCreate();
        m_TimeAtLastFrame = Time.RealtimeSinceStartup;
        if (!App.IsPlaying || Manager.SceneAnimationDuration <= 0) return;
        FitSpeed(m_ShowAnimName);
        FitSpeed(m_HideAnimName);
    }

    private void FitSpeed(string clipName)
    {
        if (Player?[clipName] is { } state && state.Length > 0) state.Speed = state.Length / Manager.SceneAnimationDuration;
    }

    /// <summary>The screen takes the first pose of its show clip.</summary>
    public override void HideBeforeShowing()
    {
        if (Player == null || !Player.Play(m_ShowAnimName)) return;
        Player[m_ShowAnimName]!.Time = 0;
        Player.Sample();
        Player.Stop();
    }

    public override void Show() => StartClip(m_ShowAnimName, OnShown);

    public override void Hide() => StartClip(m_HideAnimName, OnHidden);

    private void StartClip(string clipName, Action report)
    {
        var state = Player?[clipName];
        if (state == null)
        {
            // Without its clip the screen still has to report, or the manager's shield would stay up.
            Log.Warning($"Clip '{clipName}' not found on '{Name}'");
            report();
            return;
        }
        m_CurrClipName = clipName;
        m_CurrState = state;
        m_AccumTime = 0;
        state.Weight = 1;
        state.WrapMode = ClipWrapMode.Once;
        state.NormalizedTime = 0;
        state.Enabled = true;
        // The player would also advance the clip on game time; this component drives it instead.
        Player!.Enabled = false;
        Player.Sample();
        m_IsPlayingLegacyAnim = true;
        m_IsEndAnim = false;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!App.IsPlaying) return;
        m_TimeAtCurrentFrame = Time.RealtimeSinceStartup;
        m_DeltaTime = m_TimeAtCurrentFrame - m_TimeAtLastFrame;
        m_TimeAtLastFrame = m_TimeAtCurrentFrame;
        if (!m_IsPlayingLegacyAnim || m_CurrState == null) return;

        if (m_IsEndAnim)
        {
            EndClip();
            return;
        }
        var length = m_CurrState.Length;
        m_AccumTime += m_DeltaTime * m_CurrState.Speed;
        if (m_AccumTime >= length)
        {
            m_AccumTime = length;
            m_IsEndAnim = true;
        }
        m_CurrState.NormalizedTime = length > 0 ? m_AccumTime / length : 1f;
        Player?.Sample();
    }

    private void EndClip()
    {
        m_CurrState!.Enabled = false;
        m_IsPlayingLegacyAnim = false;
        if (Player != null) Player.Enabled = true;
        if (m_CurrClipName == m_ShowAnimName) OnShown();
        else if (m_CurrClipName == m_HideAnimName) OnHidden();
    }
}
