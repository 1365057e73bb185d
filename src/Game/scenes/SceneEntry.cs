/// <summary>
/// One registered scene: its name, the builder that makes its objects, how it is opened, and the controller found on
/// top of the navigation stack once it is open (null for a scene that the navigation manager does not keep).
/// </summary>
public sealed record SceneEntry(string Name, SceneKind Kind, Action Build, Type? Controller)
{
    /// <summary>The data a popup is previewed with, for popups that show nothing without it.</summary>
    public Func<object?>? PreviewData { get; init; }

    public static SceneEntry Screen<T>(string name, Action build) where T : NV.View.Controller => new(name, SceneKind.FullScreen, build, typeof(T));
    public static SceneEntry Screen(string name, Action build) => new(name, SceneKind.FullScreen, build, null);
    public static SceneEntry Popup<T>(string name, Action build) where T : NV.View.Controller => new(name, SceneKind.Popup, build, typeof(T));
    public static SceneEntry Demo<T>(string name, Action build) where T : NV.View.Controller => new(name, SceneKind.Demo, build, typeof(T));
    public static SceneEntry Demo(string name, Action build) => new(name, SceneKind.Demo, build, null);
}
