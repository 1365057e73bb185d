using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// Where the game's screen sits in the window: the largest rectangle of an allowed shape, centred, in window pixels
/// (origin at the top-left corner, y down). A window wider than the widest allowed shape gets bars left and right,
/// one taller than the tallest gets bars above and below; a window of an allowed shape is filled.
/// </summary>
public readonly record struct ScreenFit(int X, int Y, int Width, int Height, int WindowWidth, int WindowHeight)
{
    /// <summary>
    /// Fits a screen whose width / height lies between <paramref name="tallest"/> and <paramref name="widest"/>
    /// (either may be null: no limit that way) into a window of the given size.
    /// </summary>
    public static ScreenFit Into(int windowWidth, int windowHeight, float? widest, float? tallest)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        var aspect = windowWidth / (float)windowHeight;
        int width = windowWidth, height = windowHeight;
        if (widest is > 0 and var w && aspect > w)
            width = Math.Clamp((int)MathF.Round(windowHeight * w), 1, windowWidth);
        else if (tallest is > 0 and var t && aspect < t)
            height = Math.Clamp((int)MathF.Round(windowWidth / t), 1, windowHeight);
        return new ScreenFit((windowWidth - width) / 2, (windowHeight - height) / 2, width, height, windowWidth, windowHeight);
    }

    /// <summary>True when the screen covers the whole window (no bars).</summary>
    public bool FillsWindow => Width == WindowWidth && Height == WindowHeight;

    /// <summary>Whether a window point (y down) lies on the game's screen rather than on a bar.</summary>
    public bool Contains(float windowX, float windowY) =>
        windowX >= X && windowX < X + Width && windowY >= Y && windowY < Y + Height;

    /// <summary>A window point (y down) in the engine's screen pixels (origin at the screen's lower-left corner, y up).</summary>
    public Vector2 ToScreen(float windowX, float windowY) => new(windowX - X, Y + Height - windowY);

    /// <summary>The window point (y down) over an engine screen point (origin lower-left, y up): the inverse of <see cref="ToScreen"/>.</summary>
    public Vector2 ToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);
}
