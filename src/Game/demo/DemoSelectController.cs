/*
 * Controls the select screen, whose one action loads the game screen through Manager.
 */
namespace NV.View;

public sealed class DemoSelectController : Controller
{
    public override string SceneName() => DemoScreens.Select;

    public void StartGame() => Manager.Load(DemoScreens.Game);
}
