using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

/// <summary>
/// The "Loading" scene: the overlay the navigation manager shows while an ad or the consent form is prepared. A dim
/// over everything that also swallows touches, and a small cream card with the turning spinner.
/// </summary>
public static class LoadingOverlayScene
{
    public static void Build()
    {
        var root = UiKit.Canvas(LoadingController.LOADING_SCENE_NAME);
        root.AddComponent<LoadingController>();
        UiKit.Backdrop(root.Transform, Palette.Ink.WithAlpha(0.55f));

        var card = UiKit.Image(root.Transform, "Card", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(460, 460), Vector2.Zero);
        var spinner = UiKit.Image(card.Transform, "Spinner", UiKit.Sprite(UiArt.LoadingSpinner, Palette.Rose),
            new Vector2(0.5f, 0.5f), new Vector2(180, 180), new Vector2(0, 45));
        spinner.RaycastTarget = false;
        spinner.SceneObject.AddComponent<Spinner>();
        var label = UiKit.Text(UiKit.Rect(card.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(400, 90), new Vector2(0, -115)),
            "Text", "Loading…", 54, Palette.Ink);
        label.RaycastTarget = false;
    }
}
