using HueCube.Engine;

namespace VoxelProject;

/// <summary>Reads a part of the frame just drawn into an image, clamped to what the window has now.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// What the window gave of a rectangle: opaque pixels, and where they sit in an image of the rectangle's size, all in
    /// framebuffer pixels, <paramref name="scale"/> of them to a window unit.
    /// </summary>
    public sealed record Part(Texture2D pixels, int x, int y, float scale = 1f);

    /// <summary>Framebuffer pixels per window unit: captures keep every pixel of a high-density display.</summary>
    public static float Scale(EngineRuntime runtime)
    {
        float k = runtime.backend.pixelScale;
        return float.IsFinite(k) && k > 0 ? k : 1f;
    }

    /// <summary>The framebuffer pixels of a whole number of window units, at least 1.</summary>
    public static int PixelLength(EngineRuntime runtime, float units) => Math.Max(1, (int)MathF.Ceiling(units * Scale(runtime) - 1e-3f));

    /// <summary>
    /// Copies the frame inside the rectangle (window units, lower-left origin) into the image at (0, 0), the image being
    /// the rectangle's size in framebuffer pixels; whatever falls outside the window stays white. False when nothing can be read.
    /// </summary>
    public static bool CopyInto(EngineRuntime runtime, Texture2D image, Rect area)
    {
        var part = Read(runtime, image, area);
        if (part == null) return false;
        Compose(part, image);
        return true;
    }

    /// <summary>Reads the frame inside the rectangle, as much of an image of the given one's size as the window holds; null when nothing can be read.</summary>
    public static Part? Read(EngineRuntime runtime, Texture2D image, Rect area)
    {
        float k = Scale(runtime);
        int x0 = (int)MathF.Floor(area.x * k), y0 = (int)MathF.Floor(area.y * k);
        var backend = runtime.backend;
        // Only the rectangle is read: a full window read costs a long frame.
        var pixels = backend.ReadScreenPixels(x0, y0, image.width, image.height);
        if (pixels == null)
        {
            Log.Warning($"capture: the area {area} could not be read from the {backend.screenWidth}x{backend.screenHeight} window");
            return null;
        }
        return new Part(pixels, Math.Max(x0, 0) - x0, Math.Max(y0, 0) - y0, k);
    }

    /// <summary>White, with the part read at its place, opaque. Touches nothing but the two images, so it may run on a worker.</summary>
    public static void Compose(Part part, Texture2D image)
    {
        var pixels = part.pixels;
        image.Fill(Color.white);
        for (int y = 0; y < pixels.height; y++)
            for (int x = 0; x < pixels.width; x++)
            {
                var (r, g, b, _) = pixels.GetPixel32(x, y);
                image.SetPixel32(part.x + x, part.y + y, r, g, b, 255);
            }
        image.Apply();
    }
}
