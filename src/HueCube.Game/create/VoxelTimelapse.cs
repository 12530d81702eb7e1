using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>
/// The timelapse of a voxel work: the model turns once around while its cubes take their colours, colour by colour
/// as the numbers are coloured, then holds a moment. Drawn here without the GPU: every cube a square seen from a
/// little above, far cubes first, lit a little darker on the side turned away. With the order the player coloured the
/// cubes in, they come in cube by cube along it.
/// </summary>
public static class VoxelTimelapse
{
    public const int Side = 360;
    const float Tilt = 0.45f;
    static readonly (byte, byte, byte) grey = (204, 204, 204);

    /// <summary>A cube at its model position with the colour it ends with, and whether the player coloured it.</summary>
    public readonly record struct Cube(Vector3 position, (byte r, byte g, byte b) colour, bool coloured);

    /// <summary>
    /// The cubes of a finished model from its model file, each in its colour's custom colour when the player chose one
    /// (<paramref name="custom"/>[i] for colour i, empty for none).
    /// </summary>
    public static List<Cube> Cubes(string modelJson, IReadOnlyList<string> custom)
    {
        var model = ModelFile.Parse(modelJson);
        var cubes = new List<Cube>();
        for (int i = 0; i < model.info.Count; i++)
        {
            var own = ModelFile.ParseGroup(model.info[i].Color);
            var colour = new Color(own.X, own.Y, own.Z);
            if (i < custom.Count && custom[i].Length > 0 && GameManager.TryParseCustomColor(custom[i], out var chosen)) colour = chosen;
            var rgb = (B(colour.r), B(colour.g), B(colour.b));
            foreach (var p in ModelFile.ParseGroups(model.info[i].Positions)) cubes.Add(new Cube(p, rgb, true));
        }
        return cubes;
    }

    /// <summary>The custom colours of model m of category c as stored, one a colour of its file (read on the main thread).</summary>
    public static string[] CustomColours(Platform.ISettingsStore settings, int c, int m, int colours) =>
        Enumerable.Range(0, colours).Select(i => settings.GetString(StoreLayout.CustomColorKey(c, m, i), StoreLayout.CustomColorDefault)).ToArray();

    static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    /// <summary>
    /// The GIF; cubes colour in the order given (those not coloured stay grey), the model turning once.
    /// <paramref name="painted"/>: the cubes' numbers in the order the player coloured them (as the model file lists
    /// them); coloured cubes it lacks follow in list order, numbers out of range or of grey cubes are passed over.
    /// </summary>
    public static byte[] Make(IReadOnlyList<Cube> cubes, IReadOnlyList<int>? painted = null)
    {
        if (cubes.Count == 0) throw new ArgumentException("no cubes");
        // Palette: 0 transparent, then each colour in a lit and a shaded tone.
        var palette = new List<(byte, byte, byte)> { (0, 0, 0) };
        var index = new Dictionary<(byte, byte, byte), byte>();
        byte Index((byte r, byte g, byte b) c)
        {
            if (index.TryGetValue(c, out var k)) return k;
            if (palette.Count >= 255) throw new ArgumentException("more colours than a GIF holds");
            k = (byte)palette.Count;
            palette.Add(c);
            palette.Add(((byte)(c.r * 3 / 4), (byte)(c.g * 3 / 4), (byte)(c.b * 3 / 4)));
            index[c] = k;
            return k;
        }
        var final = new byte[cubes.Count];
        byte greyIndex = Index(grey);
        for (int i = 0; i < cubes.Count; i++) final[i] = cubes[i].coloured ? Index(cubes[i].colour) : greyIndex;

        // Cubes with nothing on top show their top face: the lit tone; the others show a side: the shaded one.
        var occupied = new HashSet<(int, int, int)>(cubes.Select(c => Key(c.position)));
        var lit = cubes.Select(c => { var (x, y, z) = Key(c.position); return !occupied.Contains((x, y + 1, z)); }).ToArray();
        var centre = cubes.Aggregate(Vector3.Zero, (s, c) => s + c.position) / cubes.Count;
        float radius = cubes.Max(c => (c.position - centre).Length()) + 1f;
        float scale = Side * 0.45f / radius;
        int square = Math.Max(1, (int)MathF.Ceiling(scale * 1.05f));

        int order = cubes.Count(c => c.coloured);
        var colouredOrder = new PaintOrder(cubes.Count, 1);
        if (painted != null) foreach (var k in painted) if ((uint)k < (uint)cubes.Count && cubes[k].coloured) colouredOrder.Add(k);
        for (int i = 0; i < cubes.Count; i++) if (cubes[i].coloured) colouredOrder.Add(i);
        var fillOrder = colouredOrder.cells;
        float fill = Timelapse.FillSeconds(order);
        int frames = Math.Max(1, (int)MathF.Round(fill * 100 / Timelapse.FrameCentiseconds));
        var shown = Enumerable.Repeat(greyIndex, cubes.Count).ToArray();
        var frame = new byte[Side * Side];
        var depth = new float[cubes.Count];
        var sx = new int[cubes.Count];
        var sy = new int[cubes.Count];
        var sorted = new int[cubes.Count];
        var ms = new MemoryStream();
        var gif = new GifWriter(ms, Side, Side, palette, transparentIndex: 0);
        int done = 0;
        for (int f = 0; f <= frames; f++)
        {
            int upTo = (int)((long)order * f / frames);
            for (; done < upTo; done++) shown[fillOrder[done]] = final[fillOrder[done]];
            float angle = MathF.Tau * f / (frames + 1);
            float ca = MathF.Cos(angle), sa = MathF.Sin(angle), ct = MathF.Cos(Tilt), st = MathF.Sin(Tilt);
            for (int i = 0; i < cubes.Count; i++)
            {
                var p = cubes[i].position - centre;
                // Turn around y, then look down a little: x right, y up, z away from the viewer.
                float x = p.X * ca + p.Z * sa, z = -p.X * sa + p.Z * ca;
                float y = p.Y * ct - z * st;
                depth[i] = z * ct + p.Y * st;
                sx[i] = (int)(Side / 2f + x * scale);
                sy[i] = (int)(Side / 2f - y * scale);
                sorted[i] = i;
            }
            Array.Sort(sorted, (a, b) => depth[b].CompareTo(depth[a]));
            Array.Clear(frame);
            foreach (var i in sorted)
            {
                byte v = (byte)(shown[i] + (lit[i] ? 0 : 1));
                int x0 = Math.Max(0, sx[i] - square / 2), y0 = Math.Max(0, sy[i] - square / 2);
                int x1 = Math.Min(Side, sx[i] - square / 2 + square), y1 = Math.Min(Side, sy[i] - square / 2 + square);
                for (int y = y0; y < y1; y++) frame.AsSpan(y * Side + x0, Math.Max(0, x1 - x0)).Fill(v);
            }
            gif.AddFrame(frame, f == frames ? Timelapse.HoldCentiseconds : Timelapse.FrameCentiseconds);
        }
        gif.Finish();
        return ms.ToArray();
    }
}
