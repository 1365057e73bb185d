/*
 * Checks that setting Manager.LoadingSceneName to the same scene several times leaves one
 * LoadingController, which LoadingAnimation can still switch on.
 */
using Blushbox.Engine;
using Blushbox.Game.Tests.TestKit;
using NV.View;

namespace Blushbox.Game.Tests.View;

public sealed class LoadingSceneNameTests
{
    [Fact]
    public void Naming_the_loading_screen_again_keeps_the_one_copy()
    {
        using var screens = new ScreenHost();
        for (var i = 0; i < 3; i++)
        {
            Manager.LoadingSceneName = LoadingController.LOADING_SCENE_NAME;
            // Stepping between the assignments lets a requested load complete, so a second copy
            // would exist by the time they are counted.
            screens.Step(3);
        }
        Assert.Single(Scenes.FindObjectsOfType<LoadingController>(includeInactive: true));
        Manager.LoadingAnimation(true);
        Assert.True(Scenes.FindObjectOfType<LoadingController>(includeInactive: true)!.SceneObject.ActiveSelf);
        Assert.Empty(screens.Errors);
    }
}
