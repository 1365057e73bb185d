/*
 * Ties the demo's loading scene name to a controller without behaviour of its own.
 */
namespace NV.View;

public sealed class DemoLoadingController : Controller
{
    public override string SceneName() => DemoScreens.Loading;
}
