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

    /// <summary>Asks every window titled <paramref name="title"/> to close; how many there were.</summary>
    public static int Close(string title) => Visit(title, close: true);

    public static int Count(string title) => Visit(title, close: false);

    private static int Visit(string title, bool close)
    {
        // The test process's own DISPLAY lives in .NET's copy of the environment, which the C library does not see.
        var display = XOpenDisplay(TestSupport.Display.Name);
        if (display == 0) return 0;
        try
        {
            var found = 0;
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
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
                        if (close)
                        {
                            var e = new ClientMessage
                            {
                                Type = 33, Window = window, MessageType = protocols, Format = 32, Data0 = (nint)delete,
                            };
                            XSendEvent(display, window, 0, 0, ref e);
                        }
                    }
                }
                if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0) continue;
                for (var i = 0; i < count; i++) pending.Push((nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size));
                if (children != 0) XFree(children);
            }
            XFlush(display);
            return found;
        }
        finally { XCloseDisplay(display); }
    }
}
