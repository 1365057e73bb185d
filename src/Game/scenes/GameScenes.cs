using Blushbox.Engine;
using Corvane.FirebaseManagerNS;

/// <summary>Registers every scene and template of the game with the engine.</summary>
public static class GameScenes
{
    public const string FirstScene = "Main";

    public static void RegisterAll()
    {
        AnalyticsTemplates.Register();
        // Until the start-up screen exists, "Main" is an empty scene over the window's clear colour that starts
        // analytics and remote configuration and records the screen view.
        Scenes.Register(FirstScene, scene =>
        {
            new SceneObject("Main").AddComponent<BackgroundMusic>();
            new SceneObject("FirebaseRemoteConfigHelper")
                .AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = CacheSetting.Yes);
            _ = FirebaseManager.instance;
            FirebaseManager.CheckWaitForReady((_, ready) =>
            {
                if (ready) FirebaseManager.LogScreenView(FirstScene, FirstScene);
            });
        });
        AudioManagerTemplate.Register();
        SettingScene.Register();
        DailyRewardScene.Register();
        ReciveItemScene.Register();
        GachaScene.Register();
        ScenePreview.Register();
        ToastMessageCanvas.Register();
        NavigationScenes.RegisterAll();
    }
}
