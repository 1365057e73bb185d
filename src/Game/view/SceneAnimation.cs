using Blushbox.Engine;

namespace NV.View;

/// <summary>
/// A screen's show/hide animation. A request waits <see cref="WAIT_ANIM_FRAME"/> frames so a freshly loaded
/// scene settles its layout before it moves; the end is reported to the manager.
/// </summary>
public class SceneAnimation : Tweener
{
    public const int WAIT_ANIM_FRAME = 4;

    public enum StartState { IDLE = 0, SHOW = 1, HIDE = 2 }

    internal Controller? m_Controller;
    protected StartState m_StartState;
    protected int m_FrameCounter;

    public StartState CurrentStartState => m_StartState;

    public virtual void HideBeforeShowing() { }

    /// <summary>Subclasses animate and end with <see cref="OnShown"/>; the base reports at once.</summary>
    public virtual void Show() => OnShown();

    public virtual void Hide() => OnHidden();

    public void StartShow()
    {
        m_StartState = StartState.SHOW;
        m_FrameCounter = 0;
    }

    public void StartHide()
    {
        m_StartState = StartState.HIDE;
        m_FrameCounter = 0;
    }

    public void OnShown()
    {
        if (m_Controller != null) Manager.OnShown(m_Controller);
    }

    public void OnHidden()
    {
        if (m_Controller != null) Manager.OnHidden(m_Controller);
    }

    protected override void OnCreate()
    {
        m_Controller ??= GetComponentInParent<Controller>();
    }

    protected override void OnFirstFrame()
    {
        // A popup stays invisible until its show animation runs; the bottom screen is faded in instead.
        if (App.IsPlaying && m_Controller != Manager.MainController) HideBeforeShowing();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_StartState == StartState.IDLE) return;
        if (++m_FrameCounter < WAIT_ANIM_FRAME) return;
        var state = m_StartState;
        // Idle before starting, so a request made from the end callback is not lost.
        m_StartState = StartState.IDLE;
        if (state == StartState.SHOW) Show();
        else Hide();
    }
}
