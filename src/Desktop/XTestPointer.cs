using System.Runtime.InteropServices;
using Blushbox.Engine;

namespace Blushbox.Desktop;

/// <summary>
/// The system's mouse pointer moved and pressed through the X server's test extension, as a hand on a mouse would:
/// the game then reads it like any mouse. Linux (X11) only; the window is found by its title.
/// </summary>
public sealed class XTestPointer : ISystemPointer, IDisposable
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";
    private readonly string _title;
    private IntPtr _display;
    private IntPtr _window;
    private bool _down;
    private int _sent;

    private XTestPointer(IntPtr display, string title)
    {
        _display = display;
        _title = title;
    }

    /// <summary>The pointer of this display, or null with the reason when there is no X server or test extension to move it.</summary>
    public static XTestPointer? TryOpen(string windowTitle, out string? why)
    {
        why = !OperatingSystem.IsLinux() ? "the system mouse can be driven on Linux (X11) only"
            : !NativeLibrary.TryLoad(Xtst, out _) ? $"{Xtst} is not installed"
            : string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "there is no X display (DISPLAY is unset)"
            : null;
        if (why != null) return null;
        // Xlib's own handler ends the process on any error, such as focusing a window not yet mapped.
        XSetErrorHandler(IgnoreErrors);
        var display = XOpenDisplay(null);
        if (display == IntPtr.Zero)
        {
            why = "the X display cannot be opened";
            return null;
        }
        return new XTestPointer(display, windowTitle);
    }

    public void Send(bool down, int windowX, int windowY)
    {
        if (_display == IntPtr.Zero) return;
        var root = XDefaultRootWindow(_display);
        if (_window == IntPtr.Zero)
        {
            _window = FindWindow(_display, root, _title);
            if (_window == IntPtr.Zero) return;
            // Keys and the mouse go to the focused window; without a window manager nothing focuses it.
            XSetInputFocus(_display, _window, 2, IntPtr.Zero);
        }
        // Asked each time: the window may have been moved.
        XTranslateCoordinates(_display, _window, root, windowX, windowY, out var x, out var y, out _);
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        _sent++;
        if (down != _down)
        {
            XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
            _down = down;
        }
        XFlush(_display);
    }

    /// <summary>The first window at or below <paramref name="window"/> whose name is <paramref name="title"/>, or zero.</summary>
    public static IntPtr FindWindow(IntPtr display, IntPtr window, string title)
    {
        if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
        {
            var found = Marshal.PtrToStringUTF8(name) == title;
            XFree(name);
            if (found) return window;
        }
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0 || children == IntPtr.Zero) return IntPtr.Zero;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var hit = FindWindow(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title);
                if (hit != IntPtr.Zero) return hit;
            }
        }
        finally { XFree(children); }
        return IntPtr.Zero;
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero) return;
        // A button left down would stay down for whoever uses the display next.
        if (_down) XTestFakeButtonEvent(_display, 1, 0, 0);
        XFlush(_display);
        Log.Info($"{Autoplay.LogPrefix}{_sent} pointer moves sent through the X server");
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr window, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr window, out IntPtr root, out IntPtr parent, out IntPtr children, out int count);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr display, IntPtr from, IntPtr to, int x, int y, out int toX, out int toY, out IntPtr child);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, IntPtr time);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler IgnoreErrors = (_, _) => 0;
}
