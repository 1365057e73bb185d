using Microsoft.Xna.Framework.Input;

namespace Blushbox.Engine;

/// <summary>
/// Collects the window's key events between two frames. Polling alone sees only the keys held at the moment of
/// the frame, so a tap that goes down and up in between would be lost; here it still counts as one press.
/// </summary>
public sealed class KeyBuffer
{
    private readonly HashSet<Keys> _down = new();
    private readonly HashSet<Keys> _pressed = new();
    private readonly HashSet<Keys> _frame = new();

    /// <summary>A key went down. The operating system's auto-repeat of a held key is not a new press.</summary>
    public void KeyDown(Keys key)
    {
        if (_down.Add(key)) _pressed.Add(key);
    }

    public void KeyUp(Keys key) => _down.Remove(key);

    /// <summary>The window lost the keyboard: releases may never arrive, so nothing counts as held any more.</summary>
    public void ReleaseAll() => _down.Clear();

    /// <summary>Whether the key went down since the last <see cref="Feed"/>, however briefly.</summary>
    public bool WasPressed(Keys key) => _pressed.Contains(key);

    /// <summary>
    /// Hands the frame's keys to <see cref="Input"/>: those held now (<paramref name="held"/>, as polled) and every key
    /// pressed since the last frame, even one already released again. Then starts collecting for the next frame.
    /// </summary>
    public void Feed(IEnumerable<Keys> held)
    {
        _frame.Clear();
        _frame.UnionWith(held);
        _frame.UnionWith(_pressed);
        Input.SetKeys(_frame, _pressed);
        _pressed.Clear();
    }
}
