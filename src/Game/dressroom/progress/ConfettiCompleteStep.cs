using System.Collections;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Pellix.GameUI;

/// <summary>
/// The celebration at the end of a step. It goes on a tap or at the end of its animation, whichever comes first;
/// the room starts the next step from <see cref="onHideTemp"/>, so only then.
/// </summary>
public class ConfettiCompleteStep : Component
{
    public const string EndStepSfx = "end_step";

    public SceneObject? _confettiGo;
    /// <summary>Length of the animation; it hides itself when this has passed.</summary>
    public float _duration = 2.5f;

    public readonly UIEvent onShow = new();
    public readonly UIEvent onHide = new();
    /// <summary>Run once at the next hide, then forgotten.</summary>
    public Action? onHideTemp;

    private Routine? _autoHide;

    public bool IsShown { get; private set; }

    public void Show()
    {
        CameraControl.TryGetInstance()?.ZoomOut(false);
        _confettiGo?.SetActive(true);
        IsShown = true;
        UserSetting.PlaySfx(EndStepSfx);
        onShow.Invoke();
        StopRoutine(_autoHide);
        _autoHide = StartRoutine(HideAtEnd());
    }

    public void Hide()
    {
        StopRoutine(_autoHide);
        _autoHide = null;
        _confettiGo?.SetActive(false);
        IsShown = false;
        var once = onHideTemp;
        onHideTemp = null;
        once?.Invoke();
        onHide.Invoke();
        UserSetting.VibratePop();
    }

    /// <summary>Bound to the full-screen catcher: a tap while it shows dismisses it.</summary>
    public void OnTap()
    {
        if (IsShown) Hide();
    }

    private IEnumerator HideAtEnd()
    {
        yield return Wait.Seconds(_duration);
        _autoHide = null;
        if (IsShown) Hide();
    }
}
