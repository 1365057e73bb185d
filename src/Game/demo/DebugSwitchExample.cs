using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;

/// <summary>
/// "DebugSwitchExample": the debug switches at work. One button flips the debug mode (the scene reloads and the
/// switches decide afresh), one raises an error for the error logger to catch, write to the day's log and show.
/// </summary>
public static class DebugSwitchExample
{
    public static void Build()
    {
        UiKit.Camera("Main Camera", Palette.Lilac);
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var controller = new SceneObject("DebugSwitchExample").AddComponent<DebugSwitchExampleController>();

        var canvas = UiKit.Canvas("Canvas");
        var panel = UiKit.Image(canvas.Transform, "Panel", UiKit.Sprite(UiArt.Panel, Palette.Cream),
            new Vector2(0.5f, 0.5f), new Vector2(900, 1100), new Vector2(0, 40));
        UiKit.Text(UiKit.Rect(panel.Transform, "Title", new Vector2(0.5f, 1), new Vector2(800, 140), new Vector2(0, -110)),
            "Title", "Debug switches", 64, Palette.Ink);

        Switch(panel.Transform, "Shown in a debug build", DebugSwitchActive.Modes.ShowInDebugBuild, -260, Palette.Mint);
        Switch(panel.Transform, "Shown in debug mode", DebugSwitchActive.Modes.ShowOnlyInDebugMode, -400, Palette.Blush);

        ActionButton(panel.Transform, "Toggle debug mode", UiArt.RoseButton, -640, controller.ToggleDebugMode);
        ActionButton(panel.Transform, "Throw a test error", UiArt.LilacButton, -840, controller.TestThrowException);
    }

    private static void Switch(Transform parent, string text, DebugSwitchActive.Modes mode, float y, Color colour)
    {
        var badge = UiKit.Image(parent, text, Shapes.RoundedPanel(96, 40, colour, Palette.Outline, 6),
            new Vector2(0.5f, 1), new Vector2(700, 110), new Vector2(0, y));
        UiKit.Text(badge.Transform, "Label", text, 44, Palette.Ink);
        // The switch may turn its own badge off as soon as it is created.
        badge.SceneObject.AddComponent<DebugSwitchActive>(s => s.mode = mode);
    }

    private static void ActionButton(Transform parent, string text, string sprite, float y, Action onClick)
    {
        var image = UiKit.Image(parent, text, UiKit.Sprite(sprite, Palette.Rose), new Vector2(0.5f, 1), new Vector2(620, 150), new Vector2(0, y));
        UiKit.Text(image.Transform, "Label", text, 48, Color.White);
        UiKit.Button(image, onClick);
    }
}
