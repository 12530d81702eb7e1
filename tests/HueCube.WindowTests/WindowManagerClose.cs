using System.Runtime.InteropServices;

namespace HueCube.WindowTests;

/// <summary>
/// What a window manager sends when the title bar's close button is pressed: a WM_DELETE_WINDOW client message to the
/// game's top-level window, found by its title on the test's display.
/// </summary>
static class WindowManagerClose
{
    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] static extern int XGetClassHint(IntPtr display, IntPtr w, IntPtr hint);
    [DllImport(X11)] static extern int XFree(IntPtr data);
    [DllImport(X11)] static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, IntPtr ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);

    const int ClientMessage = 33;

    /// <summary>Sends the close request to the first window of the class <paramref name="windowClass"/>; false if none is up.</summary>
    public static bool Send(string display, string windowClass)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            var window = Find(d, XDefaultRootWindow(d), windowClass, 0);
            if (window == IntPtr.Zero) return false;
            // XClientMessageEvent inside the 192-byte XEvent union (64-bit layout).
            var ev = Marshal.AllocHGlobal(192);
            try
            {
                for (int i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
                Marshal.WriteInt32(ev, 0, ClientMessage);
                Marshal.WriteInt32(ev, 16, 1);
                Marshal.WriteIntPtr(ev, 24, d);
                Marshal.WriteIntPtr(ev, 32, window);
                Marshal.WriteIntPtr(ev, 40, XInternAtom(d, "WM_PROTOCOLS", false));
                Marshal.WriteInt32(ev, 48, 32);
                Marshal.WriteIntPtr(ev, 56, XInternAtom(d, "WM_DELETE_WINDOW", false));
                XSendEvent(d, window, false, 0, ev);
                XFlush(d);
            }
            finally { Marshal.FreeHGlobal(ev); }
            return true;
        }
        finally { XCloseDisplay(d); }
    }

    static IntPtr Find(IntPtr d, IntPtr w, string windowClass, int depth)
    {
        // XClassHint: two C strings, the instance name and the class.
        var hint = Marshal.AllocHGlobal(2 * IntPtr.Size);
        try
        {
            if (XGetClassHint(d, w, hint) != 0)
            {
                var name = Marshal.ReadIntPtr(hint, 0);
                var cls = Marshal.ReadIntPtr(hint, IntPtr.Size);
                var found = Marshal.PtrToStringUTF8(cls);
                if (name != IntPtr.Zero) XFree(name);
                if (cls != IntPtr.Zero) XFree(cls);
                if (found == windowClass) return w;
            }
        }
        finally { Marshal.FreeHGlobal(hint); }
        if (depth > 3 || XQueryTree(d, w, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var found = Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), windowClass, depth + 1);
                if (found != IntPtr.Zero) return found;
            }
        }
        finally { if (children != IntPtr.Zero) XFree(children); }
        return IntPtr.Zero;
    }
}
