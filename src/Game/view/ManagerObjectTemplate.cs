using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

/// <summary>The navigation manager's persistent object, loaded by path as "ManagerObject".</summary>
public static class ManagerObjectTemplate
{
    /// <summary>Above every screen and the loading overlay: the fade curtain covers them all.</summary>
    public const int CanvasSortingOrder = 100;

    public static void Register() => Templates.Register(Manager.ManagerObjectResource, Build);

    /// <summary>A background camera, the UI camera in front of it, and a canvas above all screens with the hidden shield.</summary>
    public static SceneObject Build()
    {
        var root = new SceneObject(Manager.ManagerObjectResource);
        var uiLayer = LayerMask.NameToLayer("UI");

        var bg = new SceneObject("BgCamera", root.Transform);
        bg.Transform.Position = new Vector3(0, 0, -10);
        var bgCamera = bg.AddComponent<Camera>(c =>
        {
            c.Depth = -1;
            c.BackgroundColor = Palette.Cream;
            c.CullingMask = ~(1 << uiLayer);
        });

        var ui = new SceneObject("UICamera", root.Transform) { Layer = uiLayer };
        ui.Transform.Position = new Vector3(0, 0, -10);
        var uiCamera = ui.AddComponent<Camera>(c =>
        {
            c.Depth = 1;
            c.ClearFlags = CameraClearFlags.Depth;
            c.CullingMask = 1 << uiLayer;
        });

        var canvas = UiKit.CameraCanvas(root.Transform);
        canvas.SortingOrder = CanvasSortingOrder;
        var shieldRect = UiKit.Stretched(canvas.Transform, "Shield");
        var shield = shieldRect.SceneObject.AddComponent<Image>(i => i.Color = Color.Clear);
        shield.SceneObject.SetActive(false);

        root.AddComponent<ManagerObject>(m =>
        {
            m.m_Canvas = canvas;
            m.m_BgCamera = bgCamera;
            m.m_UiCamera = uiCamera;
            m.m_Shield = shield;
        });
        return root;
    }
}
