/// <summary>How a scene is opened: as a full screen with <c>Manager.Load</c>, as a popup with <c>Manager.Add</c>, or as a demo on its own.</summary>
public enum SceneKind
{
    FullScreen,
    Popup,
    Demo,
}
