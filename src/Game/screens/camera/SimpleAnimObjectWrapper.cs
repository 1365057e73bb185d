/*
 * Show and Hide first compare the request with the stored state, then store it and start the
 * animation on the SimpleAnimObject. The state is therefore the last one asked for, and it changes
 * before the animation has finished.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.SimpleAnimation;

/// <summary>
/// Gives one animated element a show/hide state, so repeated calls do nothing, and keeps its button from
/// being pressed while it hides.
/// </summary>
public sealed class SimpleAnimObjectWrapper : Component
{
    public enum State { Notset = 0, Show = 1, Hide = 2 }

    public SimpleAnimObject? _simpleAnimObject;
    public Button? _button;
    public event Action? onEndShow;
    public event Action? onStartHide;
    private State _state;

    public SimpleAnimObject? AnimObject => _simpleAnimObject;
    public State CurrentState => _state;

    protected override void OnCreate() => _simpleAnimObject ??= GetComponent<SimpleAnimObject>();

    /// <summary>
    /// Clears the state on the first frame, so a Show or Hide made earlier no longer blocks the
    /// same call afterwards.
    /// </summary>
    protected override void OnFirstFrame() => _state = State.Notset;

    public void Show(bool immediate)
    {
        if (_state == State.Show) return;
        _state = State.Show;
        // onEndShow is raised only from the animated path's callback; an immediate show never
        // raises it.
        if (_simpleAnimObject == null) return;
        if (immediate) _simpleAnimObject.Show(true);
        else _simpleAnimObject.Show(() => onEndShow?.Invoke(), false);
    }

    public void Hide(bool immediate)
    {
        if (_state == State.Hide) return;
        _state = State.Hide;
        if (_simpleAnimObject != null)
        {
            if (_button == null || immediate) _simpleAnimObject.Hide(immediate);
            else
            {
                // The button is switched back on by the hide animation's own callback, ready for
                // the next show.
                SetButtonInteractable(false);
                _simpleAnimObject.Hide(() => SetButtonInteractable(true), false);
            }
        }
        // Raised on each change to Hide, even an immediate one or one with no animation object.
        onStartHide?.Invoke();
    }

    private void SetButtonInteractable(bool interactable)
    {
        if (_button != null) _button.Interactable = interactable;
    }
}
