using HueCube.Engine;

namespace PixelArtProject;

/// <summary>Colours are compared only after each channel is snapped to one of 0.0, 0.1, …, 1.0.</summary>
public static class Quantizer
{
    public static float Quantize(float channel) => MathF.Round(channel * 10f, MidpointRounding.ToEven) / 10f;

    public static Color Quantize(Color c) => new(Quantize(c.r), Quantize(c.g), Quantize(c.b), Quantize(c.a));

    /// <summary>Quantises an 8-bit pixel exactly as the colour layer is read back.</summary>
    public static Color Quantize(byte r, byte g, byte b, byte a) => Quantize(Color.FromBytes(r, g, b, a));
}
