using System.Collections;
using Blushbox.Engine;

namespace NV.View;

public sealed class DemoGameController : Controller
{
    public override string SceneName() => DemoScreens.Game;

    /// <summary>Shows the loading overlay for a second, then goes back to the top screen.</summary>
    public void BackToTop() => StartRoutine(ShowLoadingThenTop());

    private IEnumerator ShowLoadingThenTop()
    {
        Manager.LoadingAnimation(true);
        yield return Wait.Seconds(1f);
        Manager.LoadingAnimation(false);
        Manager.Load(DemoScreens.Top);
    }
}
