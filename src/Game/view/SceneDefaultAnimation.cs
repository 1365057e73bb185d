/*
 * Moves a screen in or out by changing its alpha, scale or anchored position. After the base
 * class's frame wait, Show or Hide asks Ends for the hidden and shown values, and Begin stores
 * them in travel order and starts the tween. ApplyProgress then eases between the two and Apply
 * writes the result to the property the animation type selects. OnEndAnimation reports to the
 * manager through the inherited OnShown or OnHidden.
 */
using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

/// <summary>A screen's show/hide done in code: a fade, a scale or a slide in from one side of the canvas.</summary>
public sealed class SceneDefaultAnimation : SceneAnimation
{
    public const float DefaultDuration = 0.283f;

    public enum AnimationType { None = 0, Fade = 1, Scale = 2, SlideFromBottom = 3, SlideFromTop = 4, SlideFromLeft = 5, SlideFromRight = 6 }

    public enum State { IDLE = 0, SHOW = 1, HIDE = 2 }

    public AnimationType m_AnimationType = AnimationType.SlideFromRight;
    public EaseType m_ShowEaseType = EaseType.easeInOutExpo;
    public EaseType m_HideEaseType = EaseType.easeInOutExpo;

    /// <summary>
    /// Both ends share one vector whatever the type: Fade uses only X as alpha, Scale uses X and Y
    /// as factors, and slides use an anchored position.
    /// </summary>
    private Vector2 m_Start;
    private Vector2 m_End;
    private RectTransform? m_RectTransform;
    private RectTransform? m_CanvasRectTransform;
    private Canvas? m_Canvas;
    /// <summary>
    /// Set even when no canvas was found, so the parent search runs once; a later change of parent
    /// is not noticed.
    /// </summary>
    private bool m_CanvasLooked;
    private CanvasGroup? m_CanvasGroup;
    private State m_State;
    private EasingFunction m_ShowEase = GetEasingFunction(EaseType.easeInOutExpo);
    private EasingFunction m_HideEase = GetEasingFunction(EaseType.easeInOutExpo);

    public State CurrentState => m_State;

    protected override void OnCreate()
    {
        // The base call finds the controller, without which the end of an animation would reach
        // nobody.
        base.OnCreate();
        if (!App.IsPlaying) return;
        // Duration and easing are read once here, so later changes to the manager's duration or
        // the ease types do not affect this screen.
        m_AnimationDuration = Manager.SceneAnimationDuration > 0 ? Manager.SceneAnimationDuration : DefaultDuration;
        m_ShowEase = GetEasingFunction(m_ShowEaseType);
        m_HideEase = GetEasingFunction(m_HideEaseType);
    }

    private RectTransform? Rect => m_RectTransform ??= Transform as RectTransform;

    private CanvasGroup? Group => m_CanvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>The canvas's rectangle when there is one above, else the screen.</summary>
    private Vector2 ScreenSize
    {
        get
        {
            if (!m_CanvasLooked)
            {
                m_CanvasLooked = true;
                m_Canvas = GetComponentInParent<Canvas>();
                m_CanvasRectTransform = m_Canvas?.Transform as RectTransform;
            }
            if (m_Canvas == null || m_CanvasRectTransform == null) return new Vector2(App.ScreenWidth, App.ScreenHeight);
            return m_Canvas.IsRootCanvas ? RootCanvasSize(m_Canvas) : m_CanvasRectTransform.Rect.Size;
        }
    }

    // A freshly loaded root canvas is sized only when it is first drawn: work its size out the same way.
    private static Vector2 RootCanvasSize(Canvas canvas)
    {
        var camera = canvas.EffectiveMode == RenderMode.ScreenSpaceCamera ? canvas.WorldCamera : null;
        var pixels = new Vector2(camera?.PixelWidth ?? App.ScreenWidth, camera?.PixelHeight ?? App.ScreenHeight);
        var scaler = canvas.GetComponent<CanvasScaler>();
        // A missing or disabled scaler counts as 1. With 1080 × 1920 pixels and a factor of 2, the
        // canvas measures 540 × 960 units.
        var factor = scaler is { Enabled: true } ? scaler.ComputeScaleFactor(pixels.X, pixels.Y) : 1f;
        return pixels / factor;
    }

    private float AnchoredY => Rect?.AnchoredPosition.Y ?? 0f;

    /// <summary>
    /// Puts the screen at its hidden end without starting the tween. None has no case, so such a
    /// screen stays visible.
    /// </summary>
    public override void HideBeforeShowing()
    {
        var size = ScreenSize;
        switch (m_AnimationType)
        {
            case AnimationType.Fade: Apply(Vector2.Zero); break;
            case AnimationType.Scale: Transform.LocalScale = Vector3.Zero; break;
            case AnimationType.SlideFromBottom: Apply(new Vector2(0, -size.Y)); break;
            case AnimationType.SlideFromTop: Apply(new Vector2(0, size.Y)); break;
            case AnimationType.SlideFromLeft: Apply(new Vector2(-size.X, AnchoredY)); break;
            case AnimationType.SlideFromRight: Apply(new Vector2(size.X, AnchoredY)); break;
        }
    }

    public override void Show()
    {
        if (m_AnimationType == AnimationType.None)
        {
            // Reports at once, since no tween will run to report the end.
            OnShown();
            return;
        }
        var (hidden, shown) = Ends();
        Begin(State.SHOW, hidden, shown);
    }

    public override void Hide()
    {
        if (m_AnimationType == AnimationType.None)
        {
            OnHidden();
            return;
        }
        var (hidden, shown) = Ends();
        Begin(State.HIDE, shown, hidden);
    }

    /// <summary>The hidden and the shown value of the animated property.</summary>
    private (Vector2 Hidden, Vector2 Shown) Ends()
    {
        var size = ScreenSize;
        // Sideways slides keep the current height: at width 540 and Y 20, SlideFromRight runs from
        // (540, 20) to (0, 20). Vertical slides rest at (0, 0).
        var y = AnchoredY;
        return m_AnimationType switch
        {
            AnimationType.SlideFromBottom => (new Vector2(0, -size.Y), Vector2.Zero),
            AnimationType.SlideFromTop => (new Vector2(0, size.Y), Vector2.Zero),
            AnimationType.SlideFromLeft => (new Vector2(-size.X, y), new Vector2(0, y)),
            AnimationType.SlideFromRight => (new Vector2(size.X, y), new Vector2(0, y)),
            _ => (Vector2.Zero, Vector2.One),
        };
    }

    private void Begin(State state, Vector2 start, Vector2 end)
    {
        // Set before Play because ApplyProgress picks its easing, and OnEndAnimation its report,
        // from this state.
        m_State = state;
        m_Start = start;
        m_End = end;
        Play();
    }

    public override void ApplyProgress(float progress)
    {
        var ease = m_State == State.SHOW ? m_ShowEase : m_HideEase;
        Apply(new Vector2(ease(m_Start.X, m_End.X, progress), ease(m_Start.Y, m_End.Y, progress)));
    }

    private void Apply(Vector2 value)
    {
        switch (m_AnimationType)
        {
            case AnimationType.Fade:
                // Without a canvas group nothing fades, but the tween still runs and reports its
                // end.
                if (Group != null) Group.Alpha = value.X;
                break;
            case AnimationType.Scale:
                Transform.LocalScale = new Vector3(value.X, value.Y, 1);
                break;
            case AnimationType.None:
                break;
            default:
                if (Rect != null) Rect.AnchoredPosition = value;
                break;
        }
    }

    public override void OnEndAnimation()
    {
        var state = m_State;
        // Cleared before reporting, so an animation begun from a callback keeps its own state.
        m_State = State.IDLE;
        if (state == State.HIDE) OnHidden();
        else if (state == State.SHOW) OnShown();
    }
}
