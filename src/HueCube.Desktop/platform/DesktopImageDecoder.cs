using HueCube.Game.Create;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>
/// WebP through SkiaSharp. Nothing of SkiaSharp is touched until the first WebP is decoded: its assembly and native
/// library are loaded then, not at start-up (the code that names its types lives in <see cref="SkiaWebP"/>).
/// </summary>
public sealed class DesktopImageDecoder : IImageDecoder
{
    public bool Decodes(ImageFormat format) => format == ImageFormat.WebP;

    public byte[]? Decode(byte[] data, ImageFormat format, int width, int height, out string why)
    {
        if (format != ImageFormat.WebP) { why = $"{format} is not decoded here"; return null; }
        try { return SkiaWebP.Decode(data, width, height, out why); }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException or BadImageFormatException or EntryPointNotFoundException)
        {
            HueCube.Engine.Log.Error($"WebP decoder could not be loaded: {e}");
            why = "the WebP decoder could not be loaded";
            return null;
        }
    }
}
