using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// The "Template" popup's builder: what every screen's builder does, in the smallest form. The root canvas carries the
/// controller; the window under it carries the show and hide animation; the art comes from <see cref="UiArt"/> through
/// <see cref="UiKit"/>, the colours from <see cref="Palette"/>.
/// </summary>
public static class TemplateScene
{
    private const float PanelHeight = 700;

    public static void Build()
    {
        var root = UiKit.Canvas(TemplateController.TEMPLATE_SCENE_NAME);
        var controller = root.AddComponent<TemplateController>();

        var window = UiKit.Stretched(root.Transform, "Window");
        window.SceneObject.AddComponent<CanvasGroup>();
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = controller;
            a.m_AnimationType = SceneDefaultAnimation.AnimationType.Scale;
        });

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
