using System.Globalization;
using Blushbox.Engine;

namespace Corvane.Utils;

/// <summary>
/// The controller of the "DebugSwitchExample" scene: it turns the error logger on, flips the debug mode (the scene
/// reloads so every switch is checked afresh) and can raise an error to see the logger at work.
/// </summary>
public class DebugSwitchExampleController : Component
{
    public const string SceneName = "DebugSwitchExample";

    protected override void OnFirstFrame() => ErrorLogger.Initialize();

    public void ToggleDebugMode()
    {
        DebugManager.DebugModeActive = !DebugManager.DebugModeActive;
        ToastMessage.ShowMessage(
            string.Format(CultureInfo.InvariantCulture, "DebugModeActive: {0}", DebugManager.DebugModeActive), ErrorLogger.ToastSeconds);
        Scenes.Load(SceneName);
    }

    public void TestThrowException() => throw new InvalidOperationException("Test");
}
