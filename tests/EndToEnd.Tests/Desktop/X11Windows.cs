using System.Runtime.InteropServices;

namespace Blushbox.EndToEnd.Tests.Desktop;

/// <summary>
/// Finds top-level windows by title on the X display and asks them to close the way a window manager's close button
/// does (a WM_DELETE_WINDOW message), so tests can close the game's window as a player would.
/// </summary>
internal static class X11Windows
{
    private const string X11 = "libX11.so.6";

    [StructLayout(LayoutKind.Sequential)]
    private struct ClientMessage
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
        // XEvent is a union of 24 longs; the rest is padding.
        public nint Pad0, Pad1, Pad2, Pad3, Pad4, Pad5, Pad6, Pad7, Pad8, Pad9, Pad10, Pad11;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(string? name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(nint display, nuint window, out nint name);
    [DllImport(X11)] private static extern int XFree(nint data);
    [DllImport(X11)] private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessage e);
    [DllImport(X11)] private static extern int XFlush(nint display);

    private const string XTest = "libXtst.so.6";

    [DllImport(X11)] private static extern int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [DllImport(XTest)] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
    [DllImport(XTest)] private static extern int XTestFakeButtonEvent(nint display, uint button, int pressed, nuint delay);

    /// <summary>
    /// Clicks the left mouse button at a point of the window titled <paramref name="title"/> (window pixels from its
    /// top-left corner), held for <paramref name="holdMs"/> as a hand holds it; false when there is no such window.
    /// </summary>
    public static bool Click(string title, int x, int y, int holdMs = 150)
    {
        var window = Find(title);
        if (window == 0) return false;
        var display = XOpenDisplay(TestSupport.Display.Name);
        if (display == 0) return false;
        try
        {
            XTranslateCoordinates(display, window, XDefaultRootWindow(display), x, y, out var rootX, out var rootY, out _);
            XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
            XFlush(display);
            Thread.Sleep(holdMs);
            XTestFakeButtonEvent(display, 1, 1, 0);
            XFlush(display);
            Thread.Sleep(holdMs);
            XTestFakeButtonEvent(display, 1, 0, 0);
            XFlush(display);
            Thread.Sleep(holdMs);
            return true;
        }
        finally { XCloseDisplay(display); }
    }

    [DllImport(XTest)] private static extern int XTestFakeKeyEvent(nint display, uint keycode, int pressed, nuint delay);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(nint display, nuint keysym);
    [DllImport(X11)] private static extern int XSync(nint display, int discard);

    /// <summary>The X key symbol of F11.</summary>
    public const uint F11 = 0xFFC8;

    /// <summary>
    /// Presses and releases a key in one go, the two events delivered together, as a quick tap arrives between two
    /// frames. The pointer is moved onto the window first, so that it has the keyboard.
    /// </summary>
    public static bool TapKey(string title, uint keysym)
    {
        var window = Find(title);
        if (window == 0) return false;
        var display = XOpenDisplay(TestSupport.Display.Name);
        if (display == 0) return false;
        try
        {
            XTranslateCoordinates(display, window, XDefaultRootWindow(display), 20, 20, out var rootX, out var rootY, out _);
            XTestFakeMotionEvent(display, -1, rootX, rootY, 0);
            XSync(display, 0);
            Thread.Sleep(200);
            var code = XKeysymToKeycode(display, keysym);
            XTestFakeKeyEvent(display, code, 1, 0);
            XTestFakeKeyEvent(display, code, 0, 0);
            XSync(display, 0);
            return true;
        }
        finally { XCloseDisplay(display); }
    }

    private static nuint Find(string title)
    {
        nuint found = 0;
        Visit(title, w => found = w);
        return found;
    }

    /// <summary>Asks every window titled <paramref name="title"/> to close; how many there were.</summary>
    public static int Close(string title)
    {
        var display = XOpenDisplay(TestSupport.Display.Name);
        if (display == 0) return 0;
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var count = Visit(title, window =>
            {
                var e = new ClientMessage { Type = 33, Window = window, MessageType = protocols, Format = 32, Data0 = (nint)delete };
                XSendEvent(display, window, 0, 0, ref e);
            });
            XFlush(display);
            return count;
        }
        finally { XCloseDisplay(display); }
    }

    public static int Count(string title) => Visit(title, _ => { });

    private static int Visit(string title, Action<nuint> act)
    {
        // The test process's own DISPLAY lives in .NET's copy of the environment, which the C library does not see.
        var display = XOpenDisplay(TestSupport.Display.Name);
        if (display == 0) return 0;
        try
        {
            var found = 0;
            var pending = new Stack<nuint>();
            pending.Push(XDefaultRootWindow(display));
            while (pending.Count > 0)
            {
                var window = pending.Pop();
                if (XFetchName(display, window, out var name) != 0 && name != 0)
                {
                    var matches = Marshal.PtrToStringUTF8(name) == title;
                    XFree(name);
                    if (matches)
                    {
                        found++;
                        act(window);
                    }
                }
                if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) continue;
                for (var i = 0; i < count; i++) pending.Push((nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size));
                if (children != 0) XFree(children);
            }
            return found;
        }
        finally { XCloseDisplay(display); }
    }
}
