using System.Numerics;

namespace Blushbox.Engine;

/// <summary>
/// Turns the window's mouse and touches into the game's: points mapped through the screen's fit, and a press that
/// begins on a bar kept from the game until its release (a finger cannot press beside a phone's screen). A press
/// that begins on the screen stays the game's wherever it is dragged, as a finger sliding off a phone's edge does.
/// </summary>
internal sealed class WindowPointer
{
    private readonly bool[] _rawDown = new bool[3];
    private readonly bool[] _accepted = new bool[3];
    private readonly HashSet<int> _touches = new();
    private readonly HashSet<int> _seen = new();

    public readonly record struct MouseState(Vector2 Position, bool Left, bool Right, bool Middle, float Scroll);

    /// <summary>The game's mouse for a window mouse at (<paramref name="x"/>, <paramref name="y"/>), y down.</summary>
    public MouseState Mouse(in ScreenFit fit, float x, float y, bool left, bool right, bool middle, float scroll)
    {
        var onScreen = fit.Contains(x, y);
        return new MouseState(fit.ToScreen(x, y), Button(0, left, onScreen), Button(1, right, onScreen), Button(2, middle, onScreen),
            onScreen ? scroll : 0f);
    }

    private bool Button(int index, bool down, bool onScreen)
    {
        var pressedNow = down && !_rawDown[index];
        _rawDown[index] = down;
        if (!down) _accepted[index] = false;
        else if (pressedNow) _accepted[index] = onScreen;
        return _accepted[index];
    }

    /// <summary>Starts a frame of touches; call <see cref="Touch"/> for each finger down, then <see cref="EndTouches"/>.</summary>
    public void BeginTouches() => _seen.Clear();

    /// <summary>Whether a finger down at this window point is the game's, and where on the screen it is.</summary>
    public bool Touch(in ScreenFit fit, int id, float x, float y, bool began, out Vector2 position)
    {
        position = fit.ToScreen(x, y);
        _seen.Add(id);
        if (began && fit.Contains(x, y)) _touches.Add(id);
        return _touches.Contains(id);
    }

    /// <summary>Fingers not reported this frame are lifted.</summary>
    public void EndTouches() => _touches.IntersectWith(_seen);
}
