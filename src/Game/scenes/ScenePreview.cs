using Blushbox.Engine;
using NV.View;

/// <summary>
/// Opens one screen directly, as a person checking it wants to see it: a popup goes through the navigation
/// manager over a plain backdrop, so it shows with its dimming shield and closes with the back key.
/// </summary>
public static class ScenePreview
{
    public const string BackdropScene = "Backdrop";

    /// <summary>Screens the game opens with <c>Manager.Add</c>.</summary>
    public static readonly IReadOnlySet<string> Popups = new HashSet<string>
    {
        "Setting", "Gallery", "DailyReward", "ReciveItem", "Popup", "Policy", "CheckNoInternet", "Gacha",
    };

    public static void Register() => Scenes.Register(BackdropScene, _ =>
    {
        UiKit.Camera("Backdrop Camera", UiKit.Blush);
        UiKit.Canvas(BackdropScene).AddComponent<BackdropController>();
    });

    public static void Open(string name)
    {
        if (!Popups.Contains(name))
        {
            Scenes.Load(name);
            return;
        }
        // No fade, so that the backdrop's load is requested before the popup's and completes first.
        Manager.SceneFadeDuration = 0;
        Manager.Load(BackdropScene);
        Manager.Add(name);
    }

    private sealed class BackdropController : Controller
    {
        public override string SceneName() => BackdropScene;
        public override void OnKeyBack() { }
    }
}
