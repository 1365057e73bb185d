/*
 * Sends an analytics event through FirebaseManager when a UI control on the same object is used.
 * On the first frame it subscribes one of two LogClick overloads, chosen by uiType, and logs a
 * warning if that control is absent. With autoAddListener off nothing is subscribed, so LogClick
 * must be called from elsewhere.
 */
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>Logs an event when the button on its object is clicked or the toggle on it changes.</summary>
public sealed class LogFirebaseEventOnClick : Component
{
    public enum UIType { Button = 0, Toggle = 1 }

    public string eventName = "Unset";
    public string eventName_ToggleOff = "";
    public bool autoAddListener = true;
    public UIType uiType = UIType.Button;

    protected override void OnFirstFrame()
    {
        if (!autoAddListener) return;
        if (uiType == UIType.Button)
        {
            if (GetComponent<Button>() is { } button) button.OnClick.AddListener(LogClick);
            else Log.Warning($"{Name} LogFirebaseEventOnClick No button component");
        }
        else
        {
            if (GetComponent<Toggle>() is { } toggle) toggle.OnValueChanged.AddListener(LogClick);
            else Log.Warning($"{Name} LogFirebaseEventOnClick No toggle component");
        }
    }

    public void LogClick() => FirebaseManager.LogEvent(eventName);

    public void LogClick(bool isOn) => FirebaseManager.LogEvent(isOn ? eventName : eventName_ToggleOff);
}
