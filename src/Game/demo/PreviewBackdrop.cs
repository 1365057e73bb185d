using NV.View;

/// <summary>The plain blush screen a previewed popup opens over, so it shows with its shield and closes with the back key.</summary>
public static class PreviewBackdrop
{
    public const string SceneName = "Backdrop";

    public static void Build()
    {
        UiKit.Camera("Backdrop Camera", Palette.Blush);
        UiKit.Canvas(SceneName).AddComponent<BackdropController>();
    }

    /// <summary>The backdrop stays when the back key is pressed on it: there is nothing below it to go back to.</summary>
    public sealed class BackdropController : Controller
    {
        public override string SceneName() => PreviewBackdrop.SceneName;
        public override void OnKeyBack() { }
    }
}
