using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.FirebaseManagerNS;

/// <summary>
/// The first scene, the game's splash: the name in the rounded face over the soft backdrop, the first doll in her
/// default look breathing in the middle, and the loading bar. It also places the run's persistent services: analytics
/// and remote configuration, the transition cover and the connectivity watcher.
/// </summary>
public static class MainScene
{
    public const string SceneName = MainController.MAIN_SCENE_NAME;
    public const int SplashCharacter = 1;
    /// <summary>Below any screen the navigation manager opens over the splash (the policy gate is one).</summary>
    public const int SplashSortingOrder = -1;
    private const float DollScale = 0.52f, DollY = -40, BarY = 300;

    /// <summary>
    /// The transition cover between the showroom and the makeover room, made once a run. The start-up makes it a few
    /// frames in rather than in its first: nothing needs it before play, and the bar starts that much sooner.
    /// </summary>
    public static void PlaceTransitionCover()
    {
        if (!LoadingSceneManager.HasInstance) Templates.Find(LoadingSceneManager.TemplatePath)?.Instantiate();
    }

    public static void Build()
    {
        new SceneObject("FirebaseRemoteConfigHelper")
            .AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = CacheSetting.Yes);
        _ = FirebaseManager.instance;
        if (CheckNoInternet.Instance == null) new SceneObject(nameof(CheckNoInternet)).AddComponent<CheckNoInternet>();
        if (Scenes.FindObjectOfType<HandleAdsManagerMessage>() == null)
        {
            var messages = new SceneObject(nameof(HandleAdsManagerMessage));
            SceneObject.DontDestroyOnLoad(messages);
            messages.AddComponent<HandleAdsManagerMessage>();
        }
        StartupTrace.InstallIfAsked();

        var root = UiKit.Canvas(SceneName, SplashSortingOrder);
        var controller = root.AddComponent<MainController>();
        controller.m_Canvas = root.GetComponent<Canvas>();
        var canvas = root.Transform;

        var backdrop = UiKit.Stretched(canvas, "Backdrop");
        backdrop.SceneObject.AddComponent<Image>(i => i.Sprite = UiKit.Sprite(UiArt.ScreensBackground, Palette.Peach));

        var title = UiKit.Rect(canvas, "Title", new Vector2(0.5f, 1f), new Vector2(1000, 240), new Vector2(0, -250));
        UiKit.Text(title, "Shadow", "Blushbox", 180, Palette.Outline).Transform.LocalPosition += new Vector3(0, -8, 0);
        UiKit.Text(title, "Text", "Blushbox", 180, Palette.Rose);
        UiKit.Text(UiKit.Rect(canvas, "Tagline", new Vector2(0.5f, 1f), new Vector2(1000, 90), new Vector2(0, -410)),
            "Text", "makeover studio", 60, Palette.Ink);

        var holder = UiKit.Rect(canvas, "Doll", new Vector2(0.5f, 0.5f), new Vector2(700, 1800), new Vector2(0, DollY));
        holder.LocalScale = new Vector3(DollScale, DollScale, 1);
        holder.SceneObject.AddComponent<SplashDoll>(d => d.characterId = SplashCharacter);

        var track = UiKit.Image(canvas, "Bar", UiKit.Sprite(UiArt.LoadingBarBackground, Palette.Cream),
            new Vector2(0.5f, 0f), new Vector2(760, 72), new Vector2(0, BarY));
        track.RaycastTarget = false;
        var fill = UiKit.Image(track.Transform, "Fill", UiKit.Sprite(UiArt.LoadingBarFill, Palette.Rose),
            new Vector2(0.5f, 0.5f), new Vector2(740, 52), Vector2.Zero);
        LoadingSceneManagerTemplate.Filled(fill);
        controller._sliderImg = fill;
        controller._caption = UiKit.Text(UiKit.Rect(canvas, "Caption", new Vector2(0.5f, 0f), new Vector2(900, 80), new Vector2(0, BarY - 100)),
            "Text", "Getting ready…", 48, Palette.Ink, bold: false);
    }
}
