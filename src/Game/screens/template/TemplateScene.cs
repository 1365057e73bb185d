using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// The "Template" popup's builder: what every screen's builder does, in the smallest form.
/// <see cref="UiKit.PopupRoot{T}"/> makes the root canvas that carries the controller and the "Window" under it that
/// carries the show and hide animation; the content goes in the window, its art from <see cref="UiArt"/> through
/// <see cref="UiKit"/>, its colours from <see cref="Palette"/>.
/// </summary>
public static class TemplateScene
{
    private const float PanelHeight = 700;

    public static void Build()
    {
        // The root canvas with the controller, and the window that scales in and out.
        var (controller, window) = UiKit.PopupRoot<TemplateController>(TemplateController.TEMPLATE_SCENE_NAME,
            SceneDefaultAnimation.AnimationType.Scale);

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(860, PanelHeight), Vector2.Zero);
        UiKit.Text(UiKit.Rect(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(700, 160), new Vector2(0, -140)),
            "Text", "Template", 88, Palette.Ink);

        var close = UiKit.Image(panel.Transform, "Close", UiKit.Sprite(UiArt.RoseButton, Palette.Rose),
            new Vector2(0.5f, 0f), new Vector2(480, 150), new Vector2(0, 150));
        UiKit.Text(close.Transform, "Label", "Close", 60, Color.White);
        UiKit.Button(close, controller.OnKeyBack);
    }
}
