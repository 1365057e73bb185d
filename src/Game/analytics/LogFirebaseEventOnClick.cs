using Blushbox.Engine;

/// <summary>Logs an event when the button on its object is clicked or the toggle on it changes.</summary>
public sealed class LogFirebaseEventOnClick : Component
{
    public enum UIType { Button = 0, Toggle = 1 }

    public string eventName = "Unset";
    public string eventName_ToggleOff = "";
    public bool autoAddListener = true;
    public UIType uiType = UIType.Button;

    public void LogClick() => FirebaseManager.LogEvent(eventName);

    public void LogClick(bool isOn) => FirebaseManager.LogEvent(isOn ? eventName : eventName_ToggleOff);
}
