using System.Runtime.CompilerServices;
using SkiaSharp;

namespace HueCube.Desktop.Platform;

/// <summary>
/// The only code that names SkiaSharp's types. Left out of the start-up compilation (<see cref="Prejit"/>), which
/// would otherwise load SkiaSharp with the rest of our code.
/// </summary>
[LoadedOnDemand]
static class SkiaWebP
{
    /// <summary>The first frame, unpremultiplied RGBA at exactly the size the header gave (an animation's canvas).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static byte[]? Decode(byte[] data, int width, int height, out string why)
    {
        using var stream = new SKMemoryStream(data);
        using var codec = SKCodec.Create(stream, out var result);
        if (codec == null) { why = $"not decodable ({result})"; return null; }
        if (codec.EncodedFormat != SKEncodedImageFormat.Webp) { why = "not a WebP image"; return null; }
        if (codec.Info.Width != width || codec.Info.Height != height) { why = "decoded size does not match the header"; return null; }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var rgba = new byte[info.BytesSize64];
        var handle = System.Runtime.InteropServices.GCHandle.Alloc(rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
        try
        {
            result = codec.GetPixels(info, handle.AddrOfPinnedObject(), new SKCodecOptions(0));
        }
        finally { handle.Free(); }
        // A file cut short still gives its decoded rows; what is missing was never in the file, so it is refused.
        if (result != SKCodecResult.Success) { why = $"not decodable ({result})"; return null; }
        why = "";
        return rgba;
    }
}

/// <summary>Marks a type whose code loads a library that start-up must not pay for.</summary>
[AttributeUsage(AttributeTargets.Class)]
sealed class LoadedOnDemandAttribute : Attribute;
