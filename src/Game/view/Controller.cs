using System.Numerics;
using Blushbox.Engine;
using Blushbox.Engine.UI;

namespace NV.View;

public interface IController
{
    string SceneName();
}

/// <summary>
/// The one controller of a screen scene. The manager tells it when it became active, was shown, hidden or
/// focused again, and routes the back key to it while it is on top.
/// </summary>
public abstract class Controller : Component, IController
{
    public const string ShieldName = "Shield";
    // The shield overlaps the canvas edge so no sliver of the screen below shows at any scale.
    private const float ShieldOverlap = 2f;

    public Canvas? m_Canvas;
    /// <summary>The screen's own camera: as the bottom screen it replaces the background camera.</summary>
    public Camera? m_Camera;
    /// <summary>Once shown as a popup, the screen below is switched off.</summary>
    public bool FullScreen;
    public SceneAnimation? Animation;
    public Manager.Data? Data;
    protected SceneObject? m_Shield;

    public Canvas? Canvas
    {
        get => m_Canvas;
        set => m_Canvas = value;
    }

    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public abstract string SceneName();

    public virtual void OnActive(object? data) { }
    public virtual void OnReFocus() { }
    public virtual void OnShown() { }
    public virtual void OnHidden() { }
    public virtual void OnKeyBack() => Manager.Close();

    /// <summary>Requests the show animation; it starts four frames later.</summary>
    public void Show()
    {
        // Without an animation the screen would never report back and the shield would stay up.
        if (Animation.Exists()) Animation!.StartShow();
        else Manager.OnShown(this);
    }

    public void Hide()
    {
        if (Animation.Exists()) Animation!.StartHide();
        else Manager.OnHidden(this);
    }

    /// <summary>
    /// Puts the screen's canvas at <paramref name="sortingOrder"/> behind the manager's UI camera. A canvas that
    /// already has a camera keeps its camera and its order.
    /// </summary>
    public void SetupCanvas(int sortingOrder)
    {
        if (m_Canvas == null) m_Canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (m_Canvas == null || m_Canvas.WorldCamera.Exists()) return;
        m_Canvas.SortingOrder = sortingOrder;
        m_Canvas.WorldCamera = Manager.Object?.UICamera;
    }

    /// <summary>
    /// A popup's dimming shield: the first child of its canvas, stretched over it, so it dims the screens below
    /// and catches every touch that misses the popup's own controls. The bottom screen gets none.
    /// </summary>
    public void CreateShield()
    {
        if (m_Shield != null || m_Canvas == null || m_Canvas.SortingOrder <= 0) return;
        var shield = SceneObject.Create<RectTransform>(ShieldName, m_Canvas.Transform);
        shield.Layer = LayerMask.NameToLayer("UI");
        shield.AddComponent<Image>(i => i.Color = Manager.ShieldColor);
        var rt = (RectTransform)shield.Transform;
        rt.SetSiblingIndex(0);
        rt.LocalScale = Vector3.One;
        rt.LocalPosition = rt.LocalPosition with { Z = 0 };
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = new Vector2(-ShieldOverlap, -ShieldOverlap);
        rt.OffsetMax = new Vector2(ShieldOverlap, ShieldOverlap);
        m_Shield = shield;
    }

    /// <summary>
    /// A bottom screen with its own camera replaces the background camera: true when it has one, which then
    /// gets a <see cref="CameraDestroyer"/> to hand the background back when it goes.
    /// </summary>
    internal bool ClaimsBackgroundCamera()
    {
        if (!m_Camera.Exists()) return false;
        if (m_Camera!.GetComponent<CameraDestroyer>() == null) m_Camera.SceneObject.AddComponent<CameraDestroyer>();
        return true;
    }
}
