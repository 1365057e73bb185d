using Blushbox.Engine;

/// <summary>Turns its object clockwise at a steady rate, on real time so that a paused game still shows it working.</summary>
public sealed class Spinner : Component
{
    public float degreesPerSecond = 270f;

    protected override void OnFrame() =>
        Transform.LocalRotation = (Transform.LocalRotation - degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
}
