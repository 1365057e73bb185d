namespace NV.View;

public sealed class DemoTopController : Controller
{
    public override string SceneName() => DemoScreens.Top;

    /// <summary>Two popups in a row: each gets its own data, the second on top.</summary>
    public void OpenPopups()
    {
        Manager.Add(DemoScreens.Popup, "Popup1");
        Manager.Add(DemoScreens.Popup, "Popup2");
    }

    public void OpenSelect() => Manager.Add(DemoScreens.Select);
}
