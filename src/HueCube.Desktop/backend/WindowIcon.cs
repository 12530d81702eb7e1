using HueCube.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The window's own icon, for desktops that show the window's rather than the program's (the Windows taskbar, X11
/// task lists). The packages carry it beside the executable; a build from source has none and keeps the default.
/// macOS takes the bundle's icon instead.
/// </summary>
public static class WindowIcon
{
    public const string FileName = "icon.png";

    public static unsafe void Apply()
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (OperatingSystem.IsMacOS() || !File.Exists(path)) return;
        var image = LoadImage(path);
        if (image.Data == null)
        {
            Log.Warning($"window icon {path} could not be read");
            return;
        }
        // The window system takes 8-bit RGBA pixels only.
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
