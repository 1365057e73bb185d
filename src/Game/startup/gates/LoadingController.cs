using NV.View;

/// <summary>
/// The navigation manager's loading overlay, shown while an ad or the consent form is being prepared. The manager
/// gives it sorting order 98, keeps it across scene loads and switches it on and off; it has no behaviour of its own.
/// </summary>
public sealed class LoadingController : Controller
{
    public const string LOADING_SCENE_NAME = "Loading";

    public override string SceneName() => LOADING_SCENE_NAME;

    // It stands apart from the stack: nothing to close.
    public override void OnKeyBack() { }
}
