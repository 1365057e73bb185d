/*
 * Takes the data passed to OnActive as the popup's title and raises TitleChanged with it; null or
 * a value that is not a string becomes an empty title.
 */
namespace NV.View;

public sealed class DemoPopupController : Controller
{
    public string Title { get; private set; } = "";
    public event Action<string>? TitleChanged;

    public override string SceneName() => DemoScreens.Popup;

    public override void OnActive(object? data)
    {
        Title = data as string ?? "";
        TitleChanged?.Invoke(Title);
    }
}
