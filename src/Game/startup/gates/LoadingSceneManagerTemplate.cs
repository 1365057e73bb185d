using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// The transition cover's template: a canvas above every screen (below the loading overlay) holding the three cover
/// pictures, each with its bar, and the "ad on its way" note.
/// </summary>
public static class LoadingSceneManagerTemplate
{
    public const int CoverSortingOrder = 95;
    public const float LoadingTime = 1.5f;
    // The bar's centre on the cover art, from the bottom of the 1920 reference.
    private const float BarY = 420;

    public static void Register()
    {
        Templates.Register(LoadingSceneManager.TemplatePath, () =>
        {
            var o = new SceneObject(LoadingSceneManager.TemplatePath);
            o.AddComponent<LoadingSceneManager>(Fill);
            return o;
        });
        PlugIntoScreens();
    }

    /// <summary>The screens that use the cover reach it through their own small doors; this is the game's cover behind them.</summary>
    private static void PlugIntoScreens()
    {
        static LoadingSceneManager? Up() => LoadingSceneManager.HasInstance ? LoadingSceneManager.Instance : null;
        DressroomLoadingCover.HasLoadingScene = () => Up()?.HasLoadingScene ?? false;
        DressroomLoadingCover.IsDone = () => Up()?.IsDone ?? true;
        DressroomLoadingCover.Show = () => LoadingSceneManager.Instance.Show();
        DressroomLoadingCover.Hide = () => Up()?.Hide();
        DressroomLoadingCover.ToogleLoadingAd = on =>
        {
            if (on) LoadingSceneManager.Instance.ToogleLoadingAd(true);
            else Up()?.ToogleLoadingAd(false);
        };
    }

    /// <summary>Builds the covers under <paramref name="manager"/>'s object and wires them to it.</summary>
    public static void Fill(LoadingSceneManager manager)
    {
        manager._loadingTime = LoadingTime;
        var canvasObject = UiKit.Canvas("Covers", CoverSortingOrder, RenderMode.ScreenSpaceCamera, manager.Transform);
        manager._canvas = canvasObject.GetComponent<Canvas>();
        manager._loadingScenes.Clear();
        for (var n = 1; n <= UiArt.LoadingCoverCount; n++) manager._loadingScenes.Add(Cover(canvasObject.Transform, n, manager));

        var note = UiKit.Image(canvasObject.Transform, "AdLoading", UiKit.Sprite(UiArt.Toast, Palette.Rose),
            new Vector2(0.5f, 0f), new Vector2(760, 130), new Vector2(0, BarY + 170));
        note.RaycastTarget = false;
        UiKit.Text(note.Transform, "Text", "Your ad is on its way…", 48, Color.White).RaycastTarget = false;
        note.SceneObject.SetActive(false);
        manager._loadingAds = note.SceneObject;
    }

    private static LoadingScene Cover(Transform canvas, int n, LoadingSceneManager manager)
    {
        var cover = UiKit.Stretched(canvas, "Cover" + n);
        // Off before anything is added: switching it on is what starts its bar.
        cover.SceneObject.SetActive(false);
        // A cover also swallows every touch meant for the screens loading under it.
        var picture = cover.SceneObject.AddComponent<Image>();

        var track = UiKit.Image(cover, "Bar", UiKit.Sprite(UiArt.LoadingBarBackground, Palette.Cream),
            new Vector2(0.5f, 0f), new Vector2(760, 72), new Vector2(0, BarY));
        track.RaycastTarget = false;
        var fill = UiKit.Image(track.Transform, "Fill", UiKit.Sprite(UiArt.LoadingBarFill, Palette.Rose),
            new Vector2(0.5f, 0.5f), new Vector2(740, 52), Vector2.Zero);
        Filled(fill);
        return cover.SceneObject.AddComponent<LoadingScene>(s =>
        {
            s._sliderImg = fill;
            s._manager = manager;
            s._picture = picture;
            s._pictureArt = UiArt.LoadingCover(n);
        });
    }

    /// <summary>An image that fills from the left by its fill amount.</summary>
    public static void Filled(Image image)
    {
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = FillOrigin.Left;
        image.PreserveAspect = false;
        image.RaycastTarget = false;
        image.FillAmount = 0f;
    }
}
