using System.Numerics;

/// <summary>
/// How an orthographic camera is fitted to a screen: keep its height (the world width follows the aspect),
/// or show a fixed world width (the height and the camera size follow).
/// </summary>
public readonly record struct CameraFit(float WidthScreen, float HightScreen, float PixelPerUnitWorld, float OrthographicSize)
{
    public static readonly Vector2 StandardScreen = new(1080, 1920);
    public const float StandardOrthographicSize = 9.6f;

    /// <summary>The camera keeps its size; the halved screen height drops its remainder before dividing.</summary>
    public static CameraFit FixedHeight(int screenWidth, int screenHeight, float orthographicSize)
    {
        var pixelPerUnit = (screenHeight / 2) / orthographicSize;
        return new CameraFit(screenWidth / pixelPerUnit, 2f * orthographicSize, pixelPerUnit, orthographicSize);
    }

    /// <summary>The world width of the designed screen (10.8 units by default) fills the screen's width.</summary>
    public static CameraFit FixedWidth(int screenWidth, int screenHeight, Vector2 standardScreen, float standardOrthographicSize)
    {
        var width = standardScreen.X / (standardScreen.Y * 0.5f / standardOrthographicSize);
        var pixelPerUnit = screenWidth / width;
        var height = screenHeight / pixelPerUnit;
        return new CameraFit(width, height, pixelPerUnit, height * 0.5f);
    }
}
