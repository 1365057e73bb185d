using System.Runtime.InteropServices;

namespace Blushbox.EndToEnd.Tests.Dressroom;

/// <summary>
/// A mouse and keyboard for a window on the test display, through the X server's test extension: the events reach the
/// game as a player's would. Positions are window pixels, origin top-left.
/// </summary>
public sealed class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private readonly IntPtr _display;
    private readonly IntPtr _window;
    private readonly int _originX, _originY;

    /// <summary>Why the test display cannot be driven, or null.</summary>
    public static string? Unavailable =>
        !OperatingSystem.IsLinux() ? "X test input is Linux only"
        : !NativeLibrary.TryLoad(Xtst, out _) ? $"{Xtst} is not installed"
        : null;

    private XPointer(IntPtr display, IntPtr window, int x, int y)
    {
        _display = display;
        _window = window;
        _originX = x;
        _originY = y;
    }

    /// <summary>Waits for a top-level window titled <paramref name="title"/> and takes hold of it.</summary>
    public static XPointer Find(string title, TimeSpan timeout)
    {
        if (Blushbox.TestSupport.Display.Unavailable is { } why) throw new InvalidOperationException(why);
        // Xlib's own handler ends the process on any error, such as focusing a window not yet shown.
        XSetErrorHandler(IgnoreErrors);
        var display = XOpenDisplay(Blushbox.TestSupport.Display.Name);
        if (display == IntPtr.Zero) throw new InvalidOperationException($"the test display '{Blushbox.TestSupport.Display.Name}' cannot be opened");
        var root = XDefaultRootWindow(display);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            var window = Blushbox.Desktop.XTestPointer.FindWindow(display, root, title);
            if (window != IntPtr.Zero)
            {
                Thread.Sleep(1500);    // shown and placed
                XTranslateCoordinates(display, window, root, 0, 0, out var x, out var y, out _);
                XSetInputFocus(display, window, 2, IntPtr.Zero);
                XSync(display, 0);
                return new XPointer(display, window, x, y);
            }
            Thread.Sleep(200);
        }
        XCloseDisplay(display);
        throw new TimeoutException($"no window titled '{title}' came up");
    }

    public void MoveTo(float x, float y)
    {
        XTestFakeMotionEvent(_display, -1, _originX + (int)MathF.Round(x), _originY + (int)MathF.Round(y), 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses and lets go of a key given by its X key symbol (0xff53 is the right arrow).</summary>
    public void Key(uint keysym)
    {
        var code = XKeysymToKeycode(_display, (IntPtr)keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XFlush(_display);
        Thread.Sleep(60);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XFlush(_display);
    }

    public void Dispose()
    {
        Button(false);
        XCloseDisplay(_display);
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
