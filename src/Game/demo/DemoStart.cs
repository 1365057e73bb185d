using System.Collections;
using Blushbox.Engine;

namespace NV.View;

/// <summary>Opened directly by the engine, it hands the demo over to the manager after a second.</summary>
public sealed class DemoStart : Component
{
    /// <summary>Seconds of each half of the full-screen fade; below 0 keeps the manager's own.</summary>
    public float fadeDuration = -1f;
    /// <summary>Opens a popup over the top screen once it has been shown, to look at a popup and its shield.</summary>
    public bool openPopup;

    protected override void OnFirstFrame()
    {
        // Only the first start hands over; the top screens the manager loads later carry one too.
        if (Manager.LoadingSceneName != null) return;
        // The start outlives the scene it came with, which the first load replaces.
        SceneObject.DontDestroyOnLoad(SceneObject);
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return Wait.Seconds(1f);
        if (fadeDuration >= 0) Manager.SceneFadeDuration = fadeDuration;
        Manager.LoadingSceneName = DemoScreens.Loading;
        Manager.Load(DemoScreens.Top);
        if (openPopup)
        {
            yield return Wait.Until(() => Manager.MainController is DemoTopController && !Manager.IsActiveShield());
            Manager.Add(DemoScreens.Popup, "Popup1");
        }
        SceneObject.Destroy(SceneObject);
    }
}
