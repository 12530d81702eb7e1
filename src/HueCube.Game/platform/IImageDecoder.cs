using HueCube.Game.Create;

namespace HueCube.Game.Platform;

/// <summary>
/// Decodes image formats the game's own decoder lacks (WebP), through a library of the desktop's. Called on a worker,
/// only after the file's header has passed the import bounds.
/// </summary>
public interface IImageDecoder
{
    bool Decodes(ImageFormat format);

    /// <summary>
    /// 8-bit RGBA, not premultiplied, row 0 at the top, exactly <paramref name="width"/> × <paramref name="height"/>
    /// (the size the header gave); an animation's first frame. Null, with a reason, when the data cannot be decoded.
    /// </summary>
    byte[]? Decode(byte[] data, ImageFormat format, int width, int height, out string why);
}
