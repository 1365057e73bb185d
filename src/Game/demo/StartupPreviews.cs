using System.Collections;
using Blushbox.Engine;
using NV.View;

/// <summary>
/// The start-up's two covers seen on their own: "CoverPreview" shows the transition cover over the backdrop, a new
/// one each time its bar has filled; "LoadingPreview" shows the loading overlay over the backdrop.
/// </summary>
public static class StartupPreviews
{
    public const string Cover = "CoverPreview";
    public const string Loading = "LoadingPreview";

    public static void BuildCover()
    {
        PreviewBackdrop.Build();
        new SceneObject(Cover).AddComponent<CoverLoop>();
    }

    public static void BuildLoading()
    {
        PreviewBackdrop.Build();
        new SceneObject(Loading).AddComponent<OverlayOn>();
    }

    private sealed class CoverLoop : Component
    {
        protected override void OnFirstFrame() => StartRoutine(Loop());

        private IEnumerator Loop()
        {
            var covers = LoadingSceneManager.Instance;
            while (true)
            {
                covers.Show();
                yield return Wait.Until(() => covers.IsDone);
                yield return Wait.Seconds(0.6f);
                covers.Hide();
                yield return Wait.Seconds(0.4f);
            }
        }

        protected override void OnDestroyed()
        {
            if (LoadingSceneManager.HasInstance) LoadingSceneManager.Instance.Hide();
        }
    }

    private sealed class OverlayOn : Component
    {
        protected override void OnFirstFrame()
        {
            Manager.LoadingSceneName = LoadingController.LOADING_SCENE_NAME;
            StartRoutine(ShowOnceLoaded());
        }

        private IEnumerator ShowOnceLoaded()
        {
            yield return Wait.Until(() => Scenes.FindObjectOfType<LoadingController>(includeInactive: true) != null);
            yield return null;
            Manager.LoadingAnimation(true);
        }
    }
}
