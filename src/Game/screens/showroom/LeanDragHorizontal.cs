using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// Moves its object sideways with the fingers: the horizontal part of their average movement, times
/// <see cref="sensitivity"/>. With <see cref="damping"/> the object follows smoothly instead of at once, and with
/// <see cref="inertia"/> as well it glides on after the fingers lift.
/// </summary>
public class LeanDragHorizontal : Component
{
    public const string NoCameraMessage = "Failed to find camera. Either tag your camera as MainCamera, or set one in this component.";

    /// <summary>The fingers this drag follows.</summary>
    public FingerFilter Use = new(requiredFingerCount: 1);

    /// <summary>The camera for an object outside a canvas; the main camera when not set.</summary>
    public Camera? _camera;

    public float sensitivity = 1f;
    /// <summary>How quickly the object catches up with the fingers, per second; negative follows at once.</summary>
    public float damping = -1f;
    /// <summary>The share of the remaining movement kept after the fingers lift (needs a positive damping).</summary>
    public float inertia;

    private Vector3 _remainingTranslation;
    private bool _reportedNoCamera;

    public void AddFinger(int fingerId) => Use.AddFinger(fingerId);
    public void RemoveFinger(int fingerId) => Use.RemoveFinger(fingerId);
    public void RemoveAllFingers() => Use.RemoveAllFingers();

    protected override void OnFrame()
    {
        var oldPosition = Transform.LocalPosition;
        var fingers = Use.UpdateAndGetFingers();
        var delta = FingerFilter.GetScreenDelta(fingers);
        if (delta.LengthSquared() >= 1e-10f) Translate(new Vector2(delta.X * sensitivity, 0));

        _remainingTranslation += Transform.LocalPosition - oldPosition;
        var factor = damping < 0 ? 1f : Math.Clamp(1f - MathF.Exp(-damping * Time.DeltaTime), 0f, 1f);
        var kept = Vector3.Lerp(_remainingTranslation, Vector3.Zero, factor);
        Transform.LocalPosition = oldPosition + _remainingTranslation - kept;

        if (fingers.Count == 0 && inertia > 0 && damping > 0)
            kept = Vector3.Lerp(kept, _remainingTranslation, Math.Clamp(inertia, 0f, 1f));
        _remainingTranslation = kept;
    }

    private void Translate(Vector2 screenDelta)
    {
        if (Transform is RectTransform rect && GetComponentInParent<Canvas>() is { } canvas)
        {
            var camera = canvas.EffectiveMode == RenderMode.ScreenSpaceOverlay ? null : canvas.EventCamera;
            var screen = RectTransformUtility.WorldToScreenPoint(camera, Transform.Position) + screenDelta;
            var plane = rect.Parent as RectTransform ?? rect;
            if (RectTransformUtility.ScreenPointToWorldPointInRectangle(plane, screen, camera, out var world))
                Transform.Position = world;
            return;
        }

        var cam = _camera.Exists() ? _camera : Camera.Main;
        if (cam == null)
        {
            // Once, not every frame: the object simply stays where it is.
            if (!_reportedNoCamera) Log.Error(NoCameraMessage);
            _reportedNoCamera = true;
            return;
        }
        _reportedNoCamera = false;
        var point = cam!.WorldToScreenPoint(Transform.Position);
        Transform.Position = cam.ScreenToWorldPoint(point + new Vector3(screenDelta, 0));
    }
}
