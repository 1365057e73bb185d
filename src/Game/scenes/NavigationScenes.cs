/*
 * Registers a template for the navigation manager's object and a builder for each example screen.
 * The screen builders share BuildScreen, which puts a controller and its animation on one new root
 * object. The screen names come from DemoScreens and are also used by entries in GameScenes.All.
 */
using Blushbox.Engine;
using NV.View;

/// <summary>The navigation manager's persistent object and the library's example screens.</summary>
public static class NavigationScenes
{
    public static void RegisterAll()
    {
        Templates.Register(Manager.ManagerObjectResource, BuildManagerObject);
        Scenes.Register(DemoScreens.Top, _ =>
        {
            BuildScreen<DemoTopController>(DemoScreens.Top);
            // Only the top screen gets this extra object, created apart from the screen's root.
            new SceneObject("Start").AddComponent<DemoStart>();
        });
        Scenes.Register(DemoScreens.Select, _ => BuildScreen<DemoSelectController>(DemoScreens.Select));
        Scenes.Register(DemoScreens.Game, _ => BuildScreen<DemoGameController>(DemoScreens.Game));
        Scenes.Register(DemoScreens.Popup, _ => BuildScreen<DemoPopupController>(DemoScreens.Popup));
        Scenes.Register(DemoScreens.Loading, _ => BuildScreen<DemoLoadingController>(DemoScreens.Loading));
    }

    private static SceneObject BuildManagerObject()
    {
        var root = new SceneObject(Manager.ManagerObjectResource);
        root.AddComponent<ManagerObject>();
        return root;
    }

    private static T BuildScreen<T>(string name) where T : Controller, new()
    {
        var root = new SceneObject(name);
        var controller = root.AddComponent<T>();
        // Links both ways: the animation gets its controller, and the controller its animation.
        controller.Animation = root.AddComponent<SceneAnimation>(a => a.m_Controller = controller);
        return controller;
    }
}
