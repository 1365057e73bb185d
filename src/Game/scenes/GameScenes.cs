/*
 * Pairs scene names with delegates that build them, and passes the pairs to the engine.
 * RegisterAll has to run before a scene is opened by name; it registers the templates, then walks
 * All. Find and Describe read the same list, so an entry added there is registered, found and
 * described with no further edit. Templates are not derived from the list and need their own call
 * in RegisterAll.
 */
using Blushbox.Engine;
using Corvane.FirebaseManagerNS;
using Corvane.Utils;
using NV.View;

/// <summary>
/// The registry: every scene of the game with its builder and kind, and the templates loaded by path. A new screen is
/// one line here; the preview, the desktop's scene list and the every-scene test all read this list.
/// </summary>
public static class GameScenes
{
    /// <summary>
    /// A constant taken from MainScene, so renaming the scene there also changes the first entry of
    /// All.
    /// </summary>
    public const string FirstScene = MainScene.SceneName;

    /// <summary>
    /// Built once, when the class is initialised. Entries hold builders, not built scenes, so
    /// listing a scene does not create it. Some builders are wrapped in a lambda because they take
    /// arguments, optional ones included, while an entry's builder takes none. Names should be
    /// unique, since Find stops at the first match; one builder may serve several names, as
    /// CharacterDemo.Build does. The face care moments are spread in place, one entry per moment,
    /// each lambda keeping its own m. Where an entry has PreviewData, the with expression makes a
    /// copy of the entry that carries it.
    /// </summary>
    public static readonly IReadOnlyList<SceneEntry> All =
    [
        SceneEntry.Screen(FirstScene, MainScene.Build),
        // The loading overlay stands apart from the stack: opened on its own it shows over nothing.
        SceneEntry.Screen(LoadingController.LOADING_SCENE_NAME, LoadingOverlayScene.Build),
        SceneEntry.Screen<DressroomController>(DressroomController.DRESSROOM_SCENE_NAME, DressroomScene.Build),
        SceneEntry.Screen<ShowroomController>(ShowroomController.SHOWROOM_SCENE_NAME, ShowroomScene.Build),
        SceneEntry.Popup<SettingController>(SettingController.SETTING_SCENE_NAME, SettingScene.Build),
        SceneEntry.Popup<TemplateController>(TemplateController.TEMPLATE_SCENE_NAME, TemplateScene.Build),
        SceneEntry.Popup<PopupController>(PopupController.POPUP_SCENE_NAME, PopupScene.Build) with { PreviewData = PopupScene.Preview },
        SceneEntry.Popup<GalleryController>(GalleryController.GALLERY_SCENE_NAME, GalleryScene.Build) with { PreviewData = GalleryScene.Preview },
        SceneEntry.Popup<DailyRewardController>(DailyRewardController.DAILYREWARD_SCENE_NAME, DailyRewardScene.Build),
        SceneEntry.Popup<ReciveItemController>(ReciveItemController.RECIVEITEM_SCENE_NAME, ReciveItemScene.Build),
        SceneEntry.Popup<GachaController>(GachaController.Gacha_SCENE_NAME, GachaScene.Build),
        SceneEntry.Popup<PolicyController>(PolicyController.POLICY_SCENE_NAME, PolicyScene.Build),
        SceneEntry.Popup<CheckNoInternetController>(CheckNoInternetController.CHECKNOINTERNET_SCENE_NAME, CheckNoInternetScene.Build),

        // Opened on their own, screens with a canvas start the navigation manager, which then keeps their controller.
        SceneEntry.Demo<DemoTopController>(DemoScreens.Top, () => NavigationDemo.BuildTop()),
        SceneEntry.Demo<DemoPopupController>(NavigationDemo.TopWithPopup, () => NavigationDemo.BuildTop(openPopup: true)),
        SceneEntry.Demo<DemoTopController>(NavigationDemo.TopSlowFade, () => NavigationDemo.BuildTop(fadeDuration: NavigationDemo.SlowFadeDuration)),
        SceneEntry.Demo<DemoSelectController>(DemoScreens.Select, NavigationDemo.BuildSelect),
        SceneEntry.Demo<DemoGameController>(DemoScreens.Game, NavigationDemo.BuildGame),
        SceneEntry.Demo<DemoPopupController>(DemoScreens.Popup, NavigationDemo.BuildPopup),
        SceneEntry.Demo(DemoScreens.Loading, NavigationDemo.BuildLoading),
        SceneEntry.Demo(PreviewBackdrop.SceneName, PreviewBackdrop.Build),
        SceneEntry.Demo(EngineDemo.SceneName, EngineDemo.Build),
        SceneEntry.Demo(PuppetDemo.SceneName, PuppetDemo.Build),
        SceneEntry.Demo(CharacterDemo.SceneName, CharacterDemo.Build),
        SceneEntry.Demo(CharacterDemo.AliasName, CharacterDemo.Build),
        SceneEntry.Demo(UtilsDemo.SceneName, UtilsDemo.Build),
        SceneEntry.Demo(DebugSwitchExampleController.SceneName, DebugSwitchExample.Build),
        SceneEntry.Demo(ScratchDemo.SceneName, ScratchDemo.Build),
        SceneEntry.Demo(AdsDemo.SceneName, AdsDemo.Build),
        SceneEntry.Demo(CaptureDemo.SceneName, CaptureDemo.Build),
        SceneEntry.Demo(FinaleDemo.SceneName, () => FinaleDemo.Build()),
        SceneEntry.Demo<DressroomController>(DressroomTour.Hair, () => DressroomTour.Build(DressroomTour.Hair)),
        SceneEntry.Demo<DressroomController>(DressroomTour.DressUp, () => DressroomTour.Build(DressroomTour.DressUp)),
        SceneEntry.Demo<DressroomController>(DressroomTour.Toast, () => DressroomTour.Build(DressroomTour.Toast)),
        SceneEntry.Demo<DressroomController>(DressroomTour.Confetti, () => DressroomTour.Build(DressroomTour.Confetti)),
        SceneEntry.Demo<DressroomController>(DressroomTour.Finale, () => DressroomTour.Build(DressroomTour.Finale)),
        SceneEntry.Demo<ShowroomController>(ShowroomUnlockPreview.SceneName, ShowroomUnlockPreview.Build),
        .. FaceCareTour.Moments.Select(m => SceneEntry.Demo<DressroomController>(m, () => FaceCareTour.Build(m))),
        SceneEntry.Demo(StartupPreviews.Cover, StartupPreviews.BuildCover),
        SceneEntry.Demo(StartupPreviews.Loading, StartupPreviews.BuildLoading),
    ];

    /// <summary>
    /// Matches the whole name, case included, and returns null when no entry has it, so callers
    /// must handle an unknown name.
    /// </summary>
    public static SceneEntry? Find(string name) => All.FirstOrDefault(e => e.Name == name);

    /// <summary>Registers every template and scene with the engine.</summary>
    public static void RegisterAll()
    {
        // Templates are registered by their owners, one call each, ahead of the scenes. A new
        // template owner has to be added here by hand, as the loop below covers scenes only.
        FirebaseManagerTemplate.Register();
        AdsTemplates.Register();
        AudioManagerTemplate.Register();
        CharacterTemplates.Register();
        ManagerObjectTemplate.Register();
        ToastMessageCanvas.Register();
        DressroomScene.RegisterTemplates();
        LoadingSceneManagerTemplate.Register();
        // Passes a lambda instead of calling Build, so no scene is built during registration. The
        // engine's argument is dropped because Build takes none, and each lambda captures its own
        // entry.
        foreach (var entry in All) Scenes.Register(entry.Name, _ => entry.Build());
    }

    /// <summary>The registered names grouped by kind, one kind a line, for a person who asked for a scene that is not there.</summary>
    public static string Describe() => string.Join(Environment.NewLine,
        Enum.GetValues<SceneKind>().Select(kind => $"  {Label(kind)}: {string.Join(", ", All.Where(e => e.Kind == kind).Select(e => e.Name))}"));

    /// <summary>
    /// Gives the heading for each line of Describe, which prints a line for every SceneKind value
    /// even when no scene has that kind. The last arm catches all other kinds, so a newly added
    /// kind would also read "demos" until it gets an arm of its own.
    /// </summary>
    private static string Label(SceneKind kind) => kind switch
    {
        SceneKind.FullScreen => "full screens",
        SceneKind.Popup => "popups",
        _ => "demos",
    };
}
