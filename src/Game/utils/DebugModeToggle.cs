/*
 * Connects a button or toggle on the same object to the process-wide debug mode, whose setter
 * calls its subscribers on every write.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Corvane.Utils;

/// <summary>Lets a button or a toggle on the same object switch the debug mode.</summary>
public class DebugModeToggle : Component
{
    public enum InteractType
    {
        Manual = 0,
        Button = 1,
        Toggle = 2,
    }

    public InteractType uiType = InteractType.Button;

    protected override void OnFirstFrame()
    {
        switch (uiType)
        {
            case InteractType.Toggle when GetComponent<Toggle>() is { } toggle:
                // Set without notifying, so that matching the current mode does not write it again
                // and call its subscribers.
                toggle.SetIsOnWithoutNotify(DebugManager.DebugModeActive);
                toggle.OnValueChanged.AddListener(ToggleDebugMode);
                break;
            case InteractType.Button when GetComponent<Button>() is { } button:
                button.OnClick.AddListener(ToggleDebugMode);
                break;
            case InteractType.Manual:
                break;
            // Button and Toggle land here when their guard finds no such component; Manual has its
            // own case to avoid the warning.
            default:
                Log.Warning($"{Name} DebugModeToggle has no {uiType} component");
                break;
        }
    }

    /// <summary>Flips the debug mode.</summary>
    public void ToggleDebugMode() => DebugManager.DebugModeActive = !DebugManager.DebugModeActive;

    /// <summary>
    /// Takes the toggle's new value instead of flipping, so the two cannot end up opposite after a
    /// press.
    /// </summary>
    public void ToggleDebugMode(bool active) => DebugManager.DebugModeActive = active;
}
