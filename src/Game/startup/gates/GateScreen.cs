using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// The shared look of the two gates (policy, no internet): the soft backdrop over the whole screen, a cream panel
/// with a rose ribbon for the title, the gate's picture and a few lines of text. The window fades in and out.
/// </summary>
public static class GateScreen
{
    public const float PanelWidth = 920, PanelHeight = 1360;

    /// <summary>Builds the screen under a new canvas named <paramref name="name"/>; returns the panel for the gate's buttons.</summary>
    public static RectTransform Build<T>(string name, string title, string picture, string body, out T controller, float panelHeight = PanelHeight)
        where T : Controller, new()
    {
        var root = UiKit.Canvas(name);
        controller = root.AddComponent<T>();

        var window = UiKit.Stretched(root.Transform, "Window");
        window.SceneObject.AddComponent<CanvasGroup>();
        var c = controller;
        controller.Animation = window.SceneObject.AddComponent<SceneDefaultAnimation>(a =>
        {
            a.m_Controller = c;
            a.m_AnimationType = SceneDefaultAnimation.AnimationType.Fade;
        });

        // The backdrop takes every touch: nothing under a gate can be reached.
        var backdrop = UiKit.Stretched(window, "Backdrop");
        backdrop.SceneObject.AddComponent<Image>(i => i.Sprite = UiKit.Sprite(UiArt.ScreensBackground, Palette.Peach));

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(PanelWidth, panelHeight), new Vector2(0, -20)).RectTransform;
        UiKit.Header(panel, title, new Vector2(0.5f, 1f), Vector2.Zero);

        UiKit.Image(panel, "Picture", UiKit.Sprite(picture, Palette.Blush),
            new Vector2(0.5f, 1f), new Vector2(480, 390), new Vector2(0, -320)).RaycastTarget = false;
        var text = UiKit.Text(UiKit.Rect(panel, "Body", new Vector2(0.5f, 1f), new Vector2(800, 400), new Vector2(0, -730)),
            "Text", body, 44, Palette.Ink, bold: false);
        text.RaycastTarget = false;
        return panel;
    }

    /// <summary>A pill button of the built art with a white label.</summary>
    public static Button Button(RectTransform panel, string name, string label, string art, Color fallback, float y, Action onClick)
    {
        var image = UiKit.Image(panel, name, UiKit.Sprite(art, fallback), new Vector2(0.5f, 0f), new Vector2(640, 150), new Vector2(0, y));
        var text = UiKit.Text(image.Transform, "Label", label, 56, Color.White);
        text.RaycastTarget = false;
        // Centred on the pill's face, above its lip.
        ((RectTransform)text.Transform).OffsetMin = new Vector2(0, 14);
        return UiKit.Button(image, onClick);
    }
}
