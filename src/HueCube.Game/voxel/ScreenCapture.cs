using HueCube.Engine;

namespace VoxelProject;

/// <summary>Reads a part of the frame just drawn into an image, clamped to what the window has now.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Copies the frame inside the rectangle (pixels, lower-left origin) into the image at (0, 0); whatever falls outside
    /// the window stays white. False when nothing can be read.
    /// </summary>
    public static bool CopyInto(Texture2D image, Rect area)
    {
        var screen = EngineRuntime.Current.backend.ReadScreenPixels();
        if (screen == null)
        {
            Log.Warning("capture: the screen could not be read");
            return false;
        }
        int x0 = (int)MathF.Floor(area.x), y0 = (int)MathF.Floor(area.y);
        int cx0 = Math.Clamp(x0, 0, screen.width), cy0 = Math.Clamp(y0, 0, screen.height);
        int cx1 = Math.Clamp(x0 + image.width, 0, screen.width), cy1 = Math.Clamp(y0 + image.height, 0, screen.height);
        if (cx1 <= cx0 || cy1 <= cy0)
        {
            Log.Warning($"capture: the area {area} lies outside the {screen.width}x{screen.height} window");
            return false;
        }
        image.Fill(Color.white);
        for (int y = cy0; y < cy1; y++)
            for (int x = cx0; x < cx1; x++)
            {
                var (r, g, b, _) = screen.GetPixel32(x, y);
                image.SetPixel32(x - x0, y - y0, r, g, b, 255);
            }
        image.Apply();
        return true;
    }
}
