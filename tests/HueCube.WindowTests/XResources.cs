using System.Runtime.InteropServices;
using System.Text;

namespace HueCube.WindowTests;

/// <summary>
/// Sets a display's resource database (the root window's RESOURCE_MANAGER property), as a desktop's settings or
/// `xrdb` do; the window system library the game uses reads the content scale from its "Xft.dpi".
/// </summary>
static class XResources
{
    const string X11 = "libX11.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] static extern int XChangeProperty(IntPtr display, IntPtr w, IntPtr property, IntPtr type, int format, int mode, byte[] data, int count);
    [DllImport(X11)] static extern IntPtr XResourceManagerString(IntPtr display);
    [DllImport(X11)] static extern int XSync(IntPtr display, bool discard);

    const int StringType = 31, Replace = 0;

    /// <summary>Replaces the resources of <paramref name="display"/>, and checks that a new client sees them.</summary>
    public static void Set(string display, string resources)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            var bytes = Encoding.ASCII.GetBytes(resources);
            XChangeProperty(d, XDefaultRootWindow(d), XInternAtom(d, "RESOURCE_MANAGER", false), StringType, 8, Replace, bytes, bytes.Length);
            XSync(d, false);
        }
        finally { XCloseDisplay(d); }
        var check = XOpenDisplay(display);
        if (check == IntPtr.Zero) throw new InvalidOperationException("cannot open display " + display);
        try
        {
            var seen = Marshal.PtrToStringAnsi(XResourceManagerString(check));
            if (seen != resources) throw new InvalidOperationException($"display {display} keeps the resources \"{seen}\", not \"{resources}\"");
        }
        finally { XCloseDisplay(check); }
    }
}
