using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Window units and the display's pixels. On Linux and Windows the window is made in the display's own pixels and the
/// backend applies the display's content scale (2 at 192 dpi) itself: layout, the pointer, clipping and scripts work in
/// window units, and everything is drawn at the full framebuffer, text from atlases larger than it is drawn. Raylib's
/// own high-density mode on these systems loses the scale when the window is resized or goes full screen (the frame
/// is then drawn twice too large). On macOS the system counts windows in points and Raylib asks for a Retina
/// framebuffer, so there Raylib scales and this factor stays 1.
/// </summary>
internal sealed class WindowScale
{
    public static bool raylibScales => OperatingSystem.IsMacOS();

    /// <summary>The window flags that go with the above.</summary>
    public static ConfigFlags flags => raylibScales ? ConfigFlags.HighDpiWindow : 0;

    /// <summary>Raylib window coordinates per window unit.</summary>
    public float factor { get; private set; } = 1f;

    /// <summary>Reads the display's scale again (the window may have moved to another screen); true when it changed.</summary>
    public bool Refresh()
    {
        float next = raylibScales ? 1f : Sane(GetWindowScaleDPI().X);
        if (next == factor) return false;
        factor = next;
        return true;
    }

    /// <summary>Window units to Raylib's window coordinates, rounded.</summary>
    public int ToWindow(int units) => (int)MathF.Round(units * factor);

    /// <summary>Raylib's window coordinates to window units, rounded.</summary>
    public int ToUnits(int window) => (int)MathF.Round(window / factor);

    /// <summary>A content scale as the window system reports it, or 1 when it makes no sense.</summary>
    static float Sane(float s) => float.IsFinite(s) && s >= 0.5f && s <= 8f ? s : 1f;
}
