using Microsoft.Xna.Framework.Input;

namespace Blushbox.Engine;

/// <summary>Keyboard state for this frame, fed by the host. Escape is the back key.</summary>
public static partial class Input
{
    private static readonly HashSet<Keys> Down = new();
    private static readonly HashSet<Keys> Previous = new();
    private static readonly HashSet<Keys> Pressed = new();

    public static bool GetKey(Keys key) => Down.Contains(key);
    public static bool GetKeyDown(Keys key) => Pressed.Contains(key) || (Down.Contains(key) && !Previous.Contains(key));
    public static bool GetKeyUp(Keys key) => !Down.Contains(key) && Previous.Contains(key);

    /// <summary>True in the frame the back key (Escape) went down.</summary>
    public static bool BackPressed => GetKeyDown(Keys.Escape);

    /// <summary>Called by the host once per frame, before the frame runs, with the keys now held.</summary>
    public static void SetKeys(IEnumerable<Keys> held) => SetKeys(held, []);

    /// <summary>
    /// As <see cref="SetKeys(IEnumerable{Keys})"/>, with the keys that went down since the last frame: each of them
    /// reads as pressed in this frame even when it was held before (released and pressed again in between).
    /// </summary>
    public static void SetKeys(IEnumerable<Keys> held, IEnumerable<Keys> pressed)
    {
        Previous.Clear();
        Previous.UnionWith(Down);
        Down.Clear();
        Down.UnionWith(held);
        Pressed.Clear();
        Pressed.UnionWith(pressed);
        Pressed.IntersectWith(Down);
    }

    internal static void ResetKeys()
    {
        Down.Clear();
        Previous.Clear();
        Pressed.Clear();
    }
}
