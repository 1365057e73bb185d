using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;

/// <summary>The "ToastMessageCanvas" template: a cream panel near the top of the screen with the message and a close button.</summary>
public static class ToastMessageCanvas
{
    public static void Register() => Templates.Register(ToastMessage.TemplatePath, Build);

    private static SceneObject Build()
    {
        var root = UiKit.Canvas(ToastMessage.TemplatePath, sortingOrder: 1000);
        var panel = UiKit.ShadowPanel(root.Transform, new Vector2(0.5f, 1), new Vector2(940, 220), new Vector2(0, -240));
        var text = UiKit.InkText(panel, 42, TextAnchor.MiddleLeft, 56, 24, 170, 24);
        var close = UiKit.CloseButtonIn(panel, new Vector2(1, 0.5f), new Vector2(-40, 0));
        root.AddComponent<ToastMessage>(t => { t.button = close; t.text = text; });
        return root;
    }
}
