using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// The first touch, or the mouse where there is no touch screen, as world-space finger events: down, update (every
/// frame the finger is held, moving or resting) and up (lifted or cancelled). At most one event a frame.
/// </summary>
public sealed class InputControl : MMSingleton<InputControl>
{
    public Camera? _cam;
    public Action<Vector3>? onFingerUpdate;
    public Action<Vector3>? onFingerDown;
    public Action<Vector3>? onFingerUp;
    private bool _isTouchSupport;

    public bool IsTouchSupport => _isTouchSupport;

    protected override void OnCreate()
    {
        base.OnCreate();
        _isTouchSupport = Input.TouchSupported;
    }

    protected override void OnFirstFrame() => _cam ??= CameraControl.TryGetInstance()?.Camera ?? Camera.Main;

    protected override void OnFrame()
    {
        if (_cam == null) return;
        if (_isTouchSupport)
        {
            if (Input.TouchCount == 0) return;
            var touch = Input.GetTouch(0);
            var at = ToWorld(touch.Position);
            switch (touch.Phase)
            {
                case TouchPhase.Began: onFingerDown?.Invoke(at); break;
                case TouchPhase.Moved or TouchPhase.Stationary: onFingerUpdate?.Invoke(at); break;
                default: onFingerUp?.Invoke(at); break;
            }
            return;
        }
        if (Input.GetMouseButtonDown(0)) onFingerDown?.Invoke(ToWorld(Input.MousePosition));
        else if (Input.GetMouseButton(0)) onFingerUpdate?.Invoke(ToWorld(Input.MousePosition));
        else if (Input.GetMouseButtonUp(0)) onFingerUp?.Invoke(ToWorld(Input.MousePosition));
    }

    private Vector3 ToWorld(Vector2 screen) => _cam!.ScreenToWorldPoint(new Vector3(screen, 0)) with { Z = 0 };

    /// <summary>Whether the finger (touch 0, or the mouse) is over an element of the interface now.</summary>
    public bool IsOverInterface() =>
        _isTouchSupport ? Input.TouchCount > 0 && UiSystem.IsPointerOverUi(Input.GetTouch(0).FingerId) : UiSystem.IsPointerOverUi();
}
