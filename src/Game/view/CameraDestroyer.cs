using Blushbox.Engine;

namespace NV.View;

/// <summary>On a full screen's own camera: when the camera goes, the manager's background camera comes back.</summary>
public sealed class CameraDestroyer : Component
{
    protected override void OnDestroyed()
    {
        // Never make the manager here: this also runs while everything is torn down.
        if (Manager.ExistingObject is { } managerObject && managerObject.Exists()) managerObject.ActivateBackgroundCamera(true);
    }
}
