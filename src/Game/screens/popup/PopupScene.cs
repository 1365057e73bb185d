using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using NV.View;

/// <summary>
/// The "Popup" builder: a cream panel with a title, the message, and an OK button or a yes/no pair. Opened on its own
/// (<c>--scene Popup</c>) it shows an OK popup whose button brings up a yes/no popup.
/// </summary>
public static class PopupScene
{
    private const float PanelHeight = 820;

    /// <summary>Set to "yes_no" to preview the yes/no popup first.</summary>
    public const string PreviewVariable = "BLUSHBOX_POPUP_PREVIEW";

    public static void Build()
    {
        var (controller, window) = UiKit.PopupRoot<PopupController>(PopupController.POPUP_SCENE_NAME, SceneDefaultAnimation.AnimationType.Scale);

        var panel = UiKit.Image(window, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(880, PanelHeight), Vector2.Zero);
        var p = panel.Transform;
        controller.m_Title = UiKit.Text(UiKit.Rect(p, "Title", new Vector2(0.5f, 1f), new Vector2(720, 140), new Vector2(0, -120)),
            "Text", PopupData.DefaultTitle, 80, Palette.Rose);
        controller.m_Text = UiKit.Text(UiKit.Rect(p, "Message", new Vector2(0.5f, 0.5f), new Vector2(720, 320), new Vector2(0, 40)),
            "Text", "", 52, Palette.Ink, bold: false);

        controller.m_OkButton = Button(p, "Ok", UiArt.RoseButton, Palette.Rose, "OK", new Vector2(0.5f, 0), 480);
        controller.m_YesButton = Button(p, "Yes", UiArt.RoseButton, Palette.Rose, "Yes", new Vector2(0.73f, 0), 330);
        controller.m_NoButton = Button(p, "No", UiArt.LilacButton, Palette.Lilac, "No", new Vector2(0.27f, 0), 330);
    }

    private static Button Button(Transform panel, string name, string art, Color fallback, string label, Vector2 anchor, float width)
    {
        var image = UiKit.Image(panel, name, UiKit.Sprite(art, fallback), anchor, new Vector2(width, 150), new Vector2(0, 140));
        UiKit.Text(image.Transform, "Label", label, 60, Color.White);
        return UiKit.Button(image);
    }

    /// <summary>What <c>--scene Popup</c> shows: an OK popup, then a yes/no popup, each answer brings the other back.</summary>
    public static PopupData Preview() =>
        Environment.GetEnvironmentVariable(PreviewVariable) == "yes_no" ? YesNoSample() : OkSample();

    private static PopupData OkSample() =>
        new(PopupType.OK, "There was a problem displaying this ads. No fill. Please try again later.",
            () => Manager.Add(PopupController.POPUP_SCENE_NAME, YesNoSample()));

    private static PopupData YesNoSample() =>
        new PopupData(PopupType.YES_NO, "Watch an ad", "Watch a short ad to unlock this dress?",
            () => Manager.Add(PopupController.POPUP_SCENE_NAME, OkSample()),
            () => Manager.Add(PopupController.POPUP_SCENE_NAME, OkSample()))
            .SetOkText("Watch").SetCancelText("Later");
}
