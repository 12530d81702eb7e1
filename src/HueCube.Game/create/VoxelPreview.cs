using HueCube.Engine;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>The menu picture of a made model: its front view (the cube nearest the viewer at each spot), scaled up without smoothing.</summary>
public static class VoxelPreview
{
    public const int Side = 256;

    public static byte[] FrontView(parentInfo model)
    {
        var cubes = new List<(int x, int y, int z, byte r, byte g, byte b)>();
        foreach (var info in model.info)
        {
            var c = ModelFile.ParseGroup(info.Color);
            byte r = ToByte(c.X), g = ToByte(c.Y), b = ToByte(c.Z);
            foreach (var p in ModelFile.ParseGroups(info.Positions)) cubes.Add(((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z), r, g, b));
        }
        int minX = cubes.Min(c => c.x), maxX = cubes.Max(c => c.x), minY = cubes.Min(c => c.y), maxY = cubes.Max(c => c.y);
        int w = maxX - minX + 1, h = maxY - minY + 1;
        var nearest = new int[w * h];
        Array.Fill(nearest, int.MaxValue);
        var colour = new (byte, byte, byte)[w * h];
        foreach (var c in cubes)
        {
            // The front faces -z: the smallest z is seen.
            int i = (c.y - minY) * w + (c.x - minX);
            if (c.z < nearest[i]) { nearest[i] = c.z; colour[i] = (c.r, c.g, c.b); }
        }
        int scale = Math.Max(1, Side / Math.Max(w, h));
        int pw = w * scale, ph = h * scale;
        var rgba = new byte[pw * ph * 4];
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                int i = (y / scale) * w + x / scale;
                if (nearest[i] == int.MaxValue) continue;
                int o = (y * pw + x) * 4;
                (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (colour[i].Item1, colour[i].Item2, colour[i].Item3, (byte)255);
            }
        // Images keep row 0 at the bottom, and so does y.
        return PngCodec.Encode(pw, ph, rgba, withAlpha: true);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
