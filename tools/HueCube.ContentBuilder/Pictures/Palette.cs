namespace HueCube.ContentBuilder.Pictures;

/// <summary>Colour helpers that keep shipped colours on the game's 0.1-step quantisation centres.</summary>
public static class Palette
{
    /// <summary>Snaps an 8-bit channel to the byte nearest the closest tenth, e.g. 0.3 becomes 76.</summary>
    public static int Snap(int channel)
    {
        int tenth = (int)Math.Round(channel / 25.5, MidpointRounding.ToEven);
        return (int)Math.Round(tenth * 25.5, MidpointRounding.ToEven);
    }

    public static uint Snap(uint argb)
    {
        var (r, g, b, a) = Rgba.Unpack(argb);
        if (a < 128) return 0;
        return Rgba.Pack(Snap(r), Snap(g), Snap(b), 255);
    }

    public static double Luma(uint argb)
    {
        var (r, g, b, _) = Rgba.Unpack(argb);
        return (0.299 * r + 0.587 * g + 0.114 * b) / 255.0;
    }

    public static int Distance(uint x, uint y)
    {
        var (r1, g1, b1, _) = Rgba.Unpack(x);
        var (r2, g2, b2, _) = Rgba.Unpack(y);
        return (r1 - r2) * (r1 - r2) + (g1 - g2) * (g1 - g2) + (b1 - b2) * (b1 - b2);
    }

    /// <summary>Darker variant used for outlines, still on a quantisation centre.</summary>
    public static uint Darken(uint argb, double factor)
    {
        var (r, g, b, a) = Rgba.Unpack(argb);
        return Rgba.Pack(Snap((int)(r * factor)), Snap((int)(g * factor)), Snap((int)(b * factor)), a);
    }
}
