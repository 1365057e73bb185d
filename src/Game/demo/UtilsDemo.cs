using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;
using Corvane.Utils;
using Pellix.Utilities;

/// <summary>
/// "UtilsDemo": the diagnostic windows over a plain screen: a toast that stays a minute, the error dialog, the
/// fitted safe area (try BLUSHBOX_SAFE_AREA_INSET=0,0,0,120) and a debug circle around the centre.
/// </summary>
public static class UtilsDemo
{
    public const string SceneName = "UtilsDemo";

    public static void Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => { c.OrthographicSize = 9.6f; c.BackgroundColor = Palette.Lilac; });
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        new SceneObject("Circle").AddComponent<CircleDrawer>();

        var canvas = UiKit.Canvas("Canvas", sortingOrder: 0);
        var safeArea = (RectTransform)SceneObject.Create<RectTransform>("SafeArea", canvas.Transform).Transform;
        safeArea.Stretch();
        safeArea.SceneObject.AddComponent<Image>(i => { i.Color = Palette.Mint.WithAlpha(0.6f); i.RaycastTarget = false; });
        var label = UiKit.InkText(safeArea, 40, TextAnchor.LowerCenter, 20, 40, 20, 20);
        label.Text = "safe area";
        canvas.AddComponent<CanvasSafeAreaResizer>(r => r.safeAreaTransform = safeArea);

        ToastMessage.ShowMessage("DebugModeActive: True", 60);
        ErrorDialog.Create("NullReferenceException: Object reference not set to an instance of an object.\n" +
                           "  at DressroomController.NextStep()\n  at Manager.Load(\"Dressroom\")\n\nLog type: Exception.");
    }

    /// <summary>Draws the debug circle every frame, as a developer's check would.</summary>
    private sealed class CircleDrawer : Component
    {
        protected override void OnFrame() => PXDebug.DrawCircle(new Vector3(0, -6.5f, 0), 1.5f, Palette.Rose, 24);
    }
}
