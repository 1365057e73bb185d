namespace Blushbox.Desktop;

/// <summary>Scenes that show engine features on their own, for people checking the engine.</summary>
public static class DemoScenes
{
    public static void RegisterAll()
    {
        EngineDemo.Register();
        PuppetDemo.Register();
        CharacterDemo.Register();
        UtilsDemo.Register();
        DebugSwitchExample.Register();
        ScratchDemo.Register();
    }
}
