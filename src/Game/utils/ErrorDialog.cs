using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace Corvane.Utils;

/// <summary>A window that shows error text over everything and stays across scene loads until closed.</summary>
public class ErrorDialog : Component
{
    public Label? errorText;

    /// <summary>Builds the dialog in the diagnostic look: a dimmed screen, a cream panel, the text and a close button.</summary>
    public static ErrorDialog Create(string text = "")
    {
        var root = UiKit.Canvas("ErrorDialog", sortingOrder: 900);
        UiKit.Backdrop(root.Transform, Palette.Ink.WithAlpha(0.45f));
        var panel = UiKit.ShadowPanel(root.Transform, new Vector2(0.5f, 0.5f), new Vector2(920, 760), Vector2.Zero);
        var label = UiKit.InkText(panel, 40, TextAnchor.UpperLeft, 60, 60, 170, 60);
        var close = UiKit.CloseButtonIn(panel, new Vector2(1, 1), new Vector2(-30, -30));
        var dialog = root.AddComponent<ErrorDialog>(d => d.errorText = label);
        close.OnClick.AddListener(dialog.Close);
        dialog.SetText(text);
        return dialog;
    }

    protected override void OnFirstFrame() => CommonFunctions.SetRootThenDontDestroy(SceneObject);

    public void SetText(string text)
    {
        if (errorText != null) errorText.Text = text;
    }

    public void AddText(string text)
    {
        if (errorText != null) errorText.Text += text;
    }

    public void Close() => SceneObject.Destroy(SceneObject);
}
