using Blushbox.Engine;
using Blushbox.Engine.Tweening;

/// <summary>The scene's camera zoom: a close view on the character, the full view, and timed zooms for the finale.</summary>
public sealed class CameraControl : MMSingleton<CameraControl>
{
    public enum State { NotSet = 0, ZoomIn = 1, ZoomOut = 2 }

    public const float ZoomInSize = 6.5f;
    public const float ZoomInHeight = 3f;
    public const float ZoomOutSize = 10.8f;
    public const float ZoomOutHeight = 0f;
    public const float ZoomDuration = 0.5f;

    public Camera? _camera;
    private State _state;
    private float? _settledSize;

    public Camera? Camera => _camera;
    public State CurrentState => _state;

    protected override void OnCreate()
    {
        base.OnCreate();
        _camera ??= Camera.Main;
    }

    public void ZoomIn(bool immediate)
    {
        if (_state == State.ZoomIn) return;
        _state = State.ZoomIn;
        MoveTo(ZoomInSize, ZoomInHeight, immediate);
    }

    public void ZoomOut(bool immediate)
    {
        if (_state == State.ZoomOut) return;
        _state = State.ZoomOut;
        MoveTo(ZoomOutSize, ZoomOutHeight, immediate);
    }

    private void MoveTo(float orthoSize, float posY, bool immediate)
    {
        if (_camera == null) return;
        var cam = _camera;
        // A new zoom replaces one still running, so the two never fight over the camera.
        Tweens.Kill(this);
        _settledSize = orthoSize;
        if (immediate)
        {
            cam.OrthographicSize = orthoSize;
            cam.Transform.Position = cam.Transform.Position with { Y = posY };
            return;
        }
        Tweens.To(() => cam.OrthographicSize, v => cam.OrthographicSize = v, orthoSize, ZoomDuration).SetId(this).SetOwner(cam);
        cam.Transform.TweenPositionY(posY, ZoomDuration).SetId(this).SetOwner(cam);
    }

    /// <summary>A linear 0..1 tween that carries the camera from where it is to the given size and height; the caller may chain it.</summary>
    public Tween<float> ZoomTo(float orthoSize, float posY, float time)
    {
        var cam = _camera;
        _settledSize = orthoSize;
        var fromSize = cam?.OrthographicSize ?? orthoSize;
        var fromY = Transform.Position.Y;
        return Tweens.Value(0f, 1f, time, t =>
        {
            if (cam == null) return;
            t = Math.Clamp(t, 0f, 1f);
            cam.OrthographicSize = fromSize + (orthoSize - fromSize) * t;
            cam.Transform.Position = cam.Transform.Position with { Y = fromY + (posY - fromY) * t };
        }).SetEase(Ease.Linear);
    }

    /// <summary>The visible world width.</summary>
    public float GetWidthCamera()
    {
        var size = _camera?.OrthographicSize ?? 0f;
        return size > 0 ? App.ScreenWidth / (App.ScreenHeight * 0.5f / size) : 0f;
    }

    /// <summary>The visible world width once the zoom under way has ended (the current width when none runs).</summary>
    public float GetSettledWidthCamera()
    {
        var size = _settledSize ?? _camera?.OrthographicSize ?? 0f;
        return size > 0 ? App.ScreenWidth / (App.ScreenHeight * 0.5f / size) : 0f;
    }
}
