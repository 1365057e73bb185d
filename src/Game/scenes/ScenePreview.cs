using Blushbox.Engine;
using NV.View;

/// <summary>
/// Opens one screen directly, as a person checking it wants to see it: a popup goes through the navigation
/// manager over a plain backdrop, so it shows with its dimming shield and closes with the back key.
/// </summary>
public static class ScenePreview
{
    public static void Open(string name)
    {
        var entry = GameScenes.Find(name);
        if (entry?.Kind != SceneKind.Popup)
        {
            Scenes.Load(name);
            return;
        }
        // No fade, so that the backdrop's load is requested before the popup's and completes first.
        Manager.SceneFadeDuration = 0;
        Manager.Load(PreviewBackdrop.SceneName);
        Manager.Add(name, entry.PreviewData?.Invoke());
    }
}
