using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Blushbox.Engine;

/// <summary>
/// The rectangles of the connected displays in desktop coordinates, asked of the window library MonoGame runs on.
/// Used to keep a remembered window place only while a display still shows it.
/// </summary>
internal static class Displays
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect { public int X, Y, W, H; }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CountFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BoundsFn(int index, out SdlRect rect);

    private static readonly string[] LibraryNames = ["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib"];

    /// <summary>Every display's rectangle; when the library cannot be asked, the current display mode at the origin.</summary>
    public static List<Rectangle> Bounds()
    {
        var result = new List<Rectangle>();
        try
        {
            foreach (var name in LibraryNames)
            {
                if (!NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var lib)) continue;
                if (!NativeLibrary.TryGetExport(lib, "SDL_GetNumVideoDisplays", out var countPtr) ||
                    !NativeLibrary.TryGetExport(lib, "SDL_GetDisplayBounds", out var boundsPtr)) break;
                var count = Marshal.GetDelegateForFunctionPointer<CountFn>(countPtr)();
                var bounds = Marshal.GetDelegateForFunctionPointer<BoundsFn>(boundsPtr);
                for (var i = 0; i < count; i++)
                    if (bounds(i, out var r) == 0 && r.W > 0 && r.H > 0) result.Add(new Rectangle(r.X, r.Y, r.W, r.H));
                break;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            result.Clear();
        }
        if (result.Count == 0)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            result.Add(new Rectangle(0, 0, mode.Width, mode.Height));
        }
        return result;
    }

    /// <summary>
    /// Whether a window at this place would show enough of itself on some display to be grabbed and moved: a strip
    /// along its top (where the title bar is) of at least <paramref name="grab"/> pixels each way.
    /// </summary>
    public static bool ShowsWindow(IEnumerable<Rectangle> displays, int x, int y, int width, int height, int grab = 48)
    {
        var top = new Rectangle(x, y, width, Math.Min(height, grab));
        foreach (var d in displays)
        {
            var seen = Rectangle.Intersect(d, top);
            if (seen.Width >= Math.Min(grab, width) && seen.Height >= Math.Min(grab, top.Height) / 2) return true;
        }
        return false;
    }
}
