using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

/// <summary>
/// The manager's persistent companion: owns the UI camera every screen canvas renders through, an optional
/// background camera and the full-screen shield, which blocks input while popups open or close and is the
/// curtain of full-screen fades. Polls the back key every frame.
/// </summary>
public sealed class ManagerObject : Tweener
{
    public enum State
    {
        SHIELD_OFF = 0,
        SHIELD_ON = 1,
        SHIELD_FADE_IN = 2,
        SHIELD_FADE_OUT = 3,
        SCENE_LOADING = 4,
    }

    public Canvas? m_Canvas;
    /// <summary>Switched off while a full screen brings its own camera.</summary>
    public Camera? m_BgCamera;
    public Camera? m_UiCamera;
    public Image? m_Shield;
    internal EaseType m_FadeInEaseType = EaseType.easeInOutExpo;
    internal EaseType m_FadeOutEaseType = EaseType.easeInOutExpo;
    internal Color m_ShieldColor = Color.Black;

    private bool m_Active;
    private State m_State = State.SHIELD_OFF;
    private EasingFunction m_FadeInEase = GetEasingFunction(EaseType.easeInOutExpo);
    private EasingFunction m_FadeOutEase = GetEasingFunction(EaseType.easeInOutExpo);
    private float m_StartAlpha;
    private float m_EndAlpha;

    public State GetState() => m_State;

    /// <summary>The camera every screen canvas renders through.</summary>
    public Camera? UICamera => m_UiCamera;

    /// <summary>Switches the background camera's object on or off, when there is one.</summary>
    public void ActivateBackgroundCamera(bool active)
    {
        if (m_BgCamera.Exists()) m_BgCamera!.SceneObject.SetActive(active);
    }

    /// <summary>Whether the shield image is shown.</summary>
    public bool Active
    {
        get => m_Active;
        internal set
        {
            m_Active = value;
            if (m_Shield.Exists()) m_Shield!.SceneObject.SetActive(value);
        }
    }

    protected override void OnCreate()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        EnsureEventSystem();
        m_FadeInEase = GetEasingFunction(m_FadeInEaseType);
        m_FadeOutEase = GetEasingFunction(m_FadeOutEaseType);
    }

    protected override void OnFirstFrame() => StartRoutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return null;
        RaiseDragThreshold();
        GiveCanvasesTheUiCamera();
        yield return null;
        ShieldOff();
    }

    /// <summary>Shows the shield as an invisible input blocker.</summary>
    public void ShieldOn()
    {
        if (m_State != State.SHIELD_OFF) return;
        m_State = State.SHIELD_ON;
        Active = true;
        SetShieldColor(Color.Clear);
    }

    /// <summary>Shows the shield in the curtain colour.</summary>
    public void ShieldOnColor()
    {
        if (m_State != State.SHIELD_OFF) return;
        m_State = State.SHIELD_ON;
        Active = true;
        SetShieldColor(m_ShieldColor);
    }

    public void ShieldOff()
    {
        if (m_State != State.SHIELD_ON) return;
        m_State = State.SHIELD_OFF;
        Active = false;
    }

    /// <summary>Fades the curtain in from clear to opaque, then has the manager load the next full screen.</summary>
    public void FadeOutScene()
    {
        if (!this.Exists()) return;
        if (Manager.SceneFadeDuration <= 0)
        {
            OnFadedOut();
            return;
        }
        StartFade(0f, 1f);
        m_State = State.SHIELD_FADE_OUT;
    }

    /// <summary>Clears the curtain over a freshly loaded full screen.</summary>
    public void FadeInScene()
    {
        if (!this.Exists()) return;
        if (Manager.SceneFadeDuration <= 0)
        {
            OnFadedIn();
            return;
        }
        StartFade(1f, 0f);
        m_State = State.SHIELD_FADE_IN;
    }

    private void StartFade(float from, float to)
    {
        Active = true;
        m_StartAlpha = from;
        m_EndAlpha = to;
        m_AnimationDuration = Manager.SceneFadeDuration;
        Play();
    }

    public void OnFadedOut()
    {
        m_State = State.SCENE_LOADING;
        Manager.OnFadedOut();
    }

    public void OnFadedIn()
    {
        if (!this.Exists()) return;
        m_State = State.SHIELD_OFF;
        Active = false;
        Manager.OnFadedIn();
    }

    public override void ApplyProgress(float progress)
    {
        var ease = m_State == State.SHIELD_FADE_IN ? m_FadeInEase : m_FadeOutEase;
        SetShieldColor(m_ShieldColor.WithAlpha(ease(m_StartAlpha, m_EndAlpha, progress)));
    }

    public override void OnEndAnimation()
    {
        if (m_State == State.SHIELD_FADE_OUT) OnFadedOut();
        else if (m_State == State.SHIELD_FADE_IN) OnFadedIn();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!App.IsPlaying) return;
        if (Input.BackPressed && !Manager.IsActiveShield()) Manager.TopController()?.OnKeyBack();
    }

    private void SetShieldColor(Color color)
    {
        if (m_Shield.Exists()) m_Shield!.Color = color;
    }

    private static void EnsureEventSystem()
    {
        var eventSystem = Scenes.FindObjectOfType<EventSystem>()
            ?? new SceneObject("EventSystem").AddComponent<EventSystem>();
        SceneObject.DontDestroyOnLoad(eventSystem.SceneObject);
    }

    /// <summary>The drag threshold is a distance at 160 dpi; denser screens need more pixels for the same distance.</summary>
    private static void RaiseDragThreshold()
    {
        if (EventSystem.Current is not { } eventSystem) return;
        var threshold = eventSystem.PixelDragThreshold;
        eventSystem.PixelDragThreshold = Math.Max(threshold, (int)(App.Dpi * threshold / 160f));
    }

    /// <summary>Every screen-space canvas already loaded renders through the UI camera, unless marked to be left alone.</summary>
    private void GiveCanvasesTheUiCamera()
    {
        if (m_Canvas != null && !m_Canvas.WorldCamera.Exists()) m_Canvas.WorldCamera = m_UiCamera;
        foreach (var canvas in Scenes.FindObjectsOfType<Canvas>())
        {
            if (canvas.RenderMode == RenderMode.WorldSpace || canvas.GetComponent<DontChangeCanvasCamera>() != null) continue;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = m_UiCamera;
        }
    }
}
