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
        int x0 = (int)MathF.Floor(area.x), y0 = (int)MathF.Floor(area.y);
        var backend = EngineRuntime.Current.backend;
        // Only the rectangle is read: a full window read costs a long frame.
        var part = backend.ReadScreenPixels(x0, y0, image.width, image.height);
        if (part == null)
        {
            Log.Warning($"capture: the area {area} could not be read from the {backend.screenWidth}x{backend.screenHeight} window");
            return false;
        }
        int cx0 = Math.Max(x0, 0), cy0 = Math.Max(y0, 0);
        image.Fill(Color.white);
        for (int y = 0; y < part.height; y++)
            for (int x = 0; x < part.width; x++)
            {
                var (r, g, b, _) = part.GetPixel32(x, y);
                image.SetPixel32(cx0 + x - x0, cy0 + y - y0, r, g, b, 255);
            }
        image.Apply();
        return true;
    }
}
