using Blushbox.Engine;

/// <summary>Registers every scene and template of the game with the engine.</summary>
public static class GameScenes
{
    public const string FirstScene = "Main";

    public static void RegisterAll()
    {
        // Until the start-up screen exists, "Main" is an empty scene over the window's clear colour.
        Scenes.Register(FirstScene, _ => { new SceneObject("Main"); });
        AudioManagerTemplate.Register();
        NavigationScenes.RegisterAll();
    }
}
