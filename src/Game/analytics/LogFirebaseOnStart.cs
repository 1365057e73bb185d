using Blushbox.Engine;

/// <summary>Logs an event or a screen view when its object starts.</summary>
public sealed class LogFirebaseOnStart : Component
{
    public enum Type { LogEvent = 0, ScreenName = 1 }

    public string eventName = "Unset";
    public string screenClass = "Main";
    public Type m_Type = Type.LogEvent;

    protected override void OnFirstFrame()
    {
        if (m_Type == Type.LogEvent) FirebaseManager.LogEvent(eventName);
        else FirebaseManager.LogScreenView(eventName, screenClass);
    }
}
