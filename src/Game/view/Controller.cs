using Blushbox.Engine;

namespace NV.View;

public interface IController
{
    string SceneName();
}

/// <summary>
/// The one controller of a screen scene. The manager tells it when it became active, was shown, hidden or
/// focused again, and routes the back key to it while it is on top.
/// </summary>
public abstract partial class Controller : Component, IController
{
    /// <summary>Once shown as a popup, the screen below is switched off.</summary>
    public bool FullScreen;
    public SceneAnimation? Animation;
    public Manager.Data? Data;
    protected SceneObject? m_Shield;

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

    public void SetupCanvas(int sortingOrder) => SetupCanvasCore(sortingOrder);

    public void CreateShield() => CreateShieldCore();

    /// <summary>A bottom screen with its own camera replaces the background camera; true when it has one.</summary>
    internal bool ClaimsBackgroundCamera()
    {
        var claims = false;
        ClaimBackgroundCameraCore(ref claims);
        return claims;
    }

    partial void SetupCanvasCore(int sortingOrder);
    partial void CreateShieldCore();
    partial void ClaimBackgroundCameraCore(ref bool claims);
}
