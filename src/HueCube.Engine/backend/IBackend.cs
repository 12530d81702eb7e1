using System.Numerics;

namespace HueCube.Engine;

/// <summary>How a filled image is cut: from the left, from the bottom, or as a clockwise sweep from the top.</summary>
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>The view a world pass is drawn through, already resolved to matrices and a viewport.</summary>
public readonly record struct CameraView(Matrix4x4 view, Matrix4x4 projection, bool orthographic, Rect viewportPixels, Color background, bool clear);

/// <summary>A run of a mesh's triangle list: <see cref="count"/> indices from index <see cref="start"/>.</summary>
public readonly record struct IndexRange(int start, int count);

/// <summary>
/// Drawing calls the engine makes each frame. Screen coordinates here are window units (the pixels of an ordinary
/// display), top-left origin.
/// </summary>
public interface IRenderer
{
    void BeginFrame(Color clear);
    void BeginWorld(in CameraView view);
    void DrawSprite(Texture2D texture, Rect sourcePixels, in Matrix4x4 unitQuadToWorld, Color tint);
    void DrawMesh(Mesh mesh, Material material, in Matrix4x4 localToWorld);
    /// <summary>Draws only some runs of a mesh's triangle list; a backend that cannot draws the whole mesh.</summary>
    void DrawMeshParts(Mesh mesh, Material material, in Matrix4x4 localToWorld, ReadOnlySpan<IndexRange> parts) => DrawMesh(mesh, material, localToWorld);
    /// <summary>Draws text laid out in world units: line k (from 0) sits k·lineStep above the anchor, the first line at the anchor.</summary>
    void DrawWorldText(Label label, in Matrix4x4 localToWorld, Color color);
    void DrawParticles(ParticleSystem particles);
    void EndWorld();
    void DrawScreenImage(Texture2D? texture, Rect sourcePixels, Vector2 centre, Vector2 size, float rotationDegrees, Color tint,
        FillMethod fill, float fillAmount, Vector4 border, float borderScale);
    void DrawScreenText(Label label, Vector2 topLeft, float pixelSize, float boxWidth, Color color);
    void PushClip(Rect screen);
    void PopClip();
    /// <summary>
    /// Draws all that is queued, so the frame's pixels can be read before it is shown; the end-of-frame routines run
    /// between this and <see cref="EndFrame"/>, which shows the frame.
    /// </summary>
    void FinishDrawing() { }
    void EndFrame();
}

/// <summary>Text measurement, so the UI can align and size labels the way the backend will draw them.</summary>
public interface IFontMetrics
{
    /// <summary>Width and height in pixels of one line of text at a pixel size.</summary>
    Vector2 Measure(Font? font, ReadOnlySpan<char> line, float pixelSize);
}

public interface IAudioBackend
{
    bool available { get; }
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Update(AudioSource source);
    bool IsPlaying(AudioSource source);
}

/// <summary>Loads shipped content by path without extension.</summary>
public interface IContentLoader
{
    Texture2D? LoadTexture(string path);
    TextAsset? LoadText(string path);
    Font? LoadFont(string path);
    AudioClip? LoadAudio(string path);
    bool Exists(string path, string extension);
}

/// <summary>Everything a frame needs from the machine: window size, input, drawing, sound, screen pixels.</summary>
public interface IBackend
{
    int screenWidth { get; }
    int screenHeight { get; }
    /// <summary>
    /// Framebuffer pixels per window unit (2 on a double-density display). Layout, the pointer and scripts use window
    /// units; screen reads give framebuffer pixels.
    /// </summary>
    float pixelScale => 1f;
    /// <summary>The window's whole title as shown (the game's name when empty).</summary>
    string windowTitle { get; set; }
    IRenderer renderer { get; }
    IFontMetrics fonts { get; }
    IAudioBackend audio { get; }
    IContentLoader content { get; }
    void PollInput(RawInput into);
    /// <summary>Pixels of the frame just drawn (framebuffer pixels), RGBA with row 0 at the bottom, or null if none can be read.</summary>
    Texture2D? ReadScreenPixels();
    /// <summary>
    /// Pixels of one rectangle of the frame just drawn (framebuffer pixels, row 0 at the bottom), clamped to the frame: the image
    /// starts at (max(x, 0), max(y, 0)). Null when none of the rectangle lies inside or nothing can be read.
    /// </summary>
    Texture2D? ReadScreenPixels(int x, int y, int width, int height);
    /// <summary>Frees the backend's copy of an asset (its GPU texture, buffers, atlas or sound); the asset stays usable.</summary>
    void Release(BackendAsset asset) { }
}

/// <summary>Clamping and cropping for reads of a rectangle of the screen.</summary>
public static class ScreenArea
{
    /// <summary>The part of the rectangle inside a frame of the given size; false when none of it is.</summary>
    public static bool Clamp(int x, int y, int width, int height, int frameWidth, int frameHeight,
        out int clampedX, out int clampedY, out int clampedWidth, out int clampedHeight)
    {
        clampedX = Math.Max(x, 0); clampedY = Math.Max(y, 0);
        // Long sums, so that a huge width cannot wrap around into a small one.
        long right = Math.Min((long)x + Math.Max(width, 0), frameWidth), top = Math.Min((long)y + Math.Max(height, 0), frameHeight);
        clampedWidth = (int)Math.Max(right - clampedX, 0); clampedHeight = (int)Math.Max(top - clampedY, 0);
        return clampedWidth > 0 && clampedHeight > 0;
    }

    /// <summary>A copy of the rectangle of an image, clamped to it; null when none of it lies inside.</summary>
    public static Texture2D? Crop(Texture2D image, int x, int y, int width, int height)
    {
        if (!Clamp(x, y, width, height, image.width, image.height, out int cx, out int cy, out int cw, out int ch)) return null;
        var pixels = new byte[cw * ch * 4];
        var source = image.rawPixels;
        for (int row = 0; row < ch; row++)
            source.Slice(((cy + row) * image.width + cx) * 4, cw * 4).CopyTo(pixels.AsSpan(row * cw * 4, cw * 4));
        return Texture2D.FromRgba(cw, ch, pixels);
    }
}
