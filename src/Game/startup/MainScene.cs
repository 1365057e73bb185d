using Blushbox.Engine;
using Corvane.FirebaseManagerNS;

/// <summary>
/// The first scene. Until the start-up screen exists, "Main" is an empty scene over the window's clear colour that
/// starts analytics and remote configuration and records the screen view.
/// </summary>
public static class MainScene
{
    public const string SceneName = "Main";

    public static void Build()
    {
        new SceneObject("Main").AddComponent<BackgroundMusic>();
        new SceneObject("FirebaseRemoteConfigHelper")
            .AddComponent<FirebaseRemoteConfigHelper>(h => h._cacheConfig = CacheSetting.Yes);
        _ = FirebaseManager.instance;
        FirebaseManager.CheckWaitForReady((_, ready) =>
        {
            if (ready) FirebaseManager.LogScreenView(SceneName, SceneName);
        });
    }
}
