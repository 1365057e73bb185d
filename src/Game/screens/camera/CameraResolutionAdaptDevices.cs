using System.Numerics;
using Blushbox.Engine;

/// <summary>
/// Fits the orthographic camera to the screen once: either it keeps its designed height, or it shows the
/// designed world width whatever the aspect, growing or shrinking its height to match.
/// </summary>
public sealed class CameraResolutionAdaptDevices : Component
{
    public Camera? cam;
    public bool fixedWidth;
    public bool fixedHeight;
    public Vector2 standardScreen = CameraFit.StandardScreen;
    public float standardOrthographicSize = CameraFit.StandardOrthographicSize;

    private float widthScreen;
    private float hightScreen;
    private float pixelPerUnitWorld;

    public float WidthScreen => widthScreen;
    public float HightScreen => hightScreen;
    public float PixelPerUnitWorld => pixelPerUnitWorld;

    /// <summary>World x of the view's left edge; writing moves the object so the edge lands there.</summary>
    public float LeftView
    {
        get => Transform.Position.X - widthScreen / 2f;
        set => Transform.Position = Transform.Position with { X = value + widthScreen / 2f };
    }

    public float RightView
    {
        get => Transform.Position.X + widthScreen / 2f;
        set => Transform.Position = Transform.Position with { X = value - widthScreen / 2f };
    }

    protected override void OnCreate() => Fit();

    /// <summary>Fits the camera for the current screen; the scene's own settings are read when it is created.</summary>
    public void Fit()
    {
        cam ??= Camera.Main;
        if (fixedHeight && fixedWidth)
        {
            Log.Error("The screen is only fixed by 1 dimension, hight will be taken by default");
            fixedWidth = false;
        }
        if (cam == null || !(fixedHeight || fixedWidth)) return;

        var fit = fixedHeight
            ? CameraFit.FixedHeight(App.ScreenWidth, App.ScreenHeight, cam.OrthographicSize)
            : CameraFit.FixedWidth(App.ScreenWidth, App.ScreenHeight, standardScreen, standardOrthographicSize);
        widthScreen = fit.WidthScreen;
        hightScreen = fit.HightScreen;
        pixelPerUnitWorld = fit.PixelPerUnitWorld;
        cam.OrthographicSize = fit.OrthographicSize;
    }
}
