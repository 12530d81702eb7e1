using System.Globalization;
using System.Text;
using HueCube.Engine;

namespace HueCube.Generated;

/// <summary>
/// Large pictures and models made in code, far beyond the shipped library: a picture of side × side cells in a few
/// dozen colours, and a ball shell of about as many cubes as asked. The same seed gives the same content.
/// Shared by the benchmarks and the tests, so that nothing big is committed.
/// </summary>
public static class LargeContent
{
    /// <summary>Colour n of a picture: channels on the quantiser's tenths, so distinct colours stay distinct.</summary>
    public static (byte r, byte g, byte b) PictureColour(int n)
    {
        // Walks the 11×11×11 lattice with a stride coprime to 1331, skipping the palest and darkest corners.
        int k = (137 + n * 389) % 1331;
        int r = k % 11, g = k / 11 % 11, b = k / 121;
        return (Tenth(r), Tenth(g), Tenth(b));
        static byte Tenth(int t) => (byte)Math.Round(t * 25.5);
    }

    /// <summary>
    /// A side × side picture (row 0 at the bottom) of regions in <paramref name="colours"/> colours, the corners outside
    /// a disc left transparent; every colour is used. Returns the colour picture and its grey picture.
    /// </summary>
    public static (Texture2D colour, Texture2D grey) Picture(int side, int colours, int seed = 1)
    {
        var colour = new Texture2D(side, side) { name = "generated" };
        var grey = new Texture2D(side, side) { name = "generated grey" };
        // Jittered seed points on a coarse grid; each cell takes the colour of its nearest seed (a Voronoi mosaic).
        int grid = Math.Max(2, side / 24);
        float step = (float)side / grid;
        var rng = new Random(seed);
        var sx = new float[grid * grid]; var sy = new float[grid * grid]; var sc = new int[grid * grid];
        for (int i = 0; i < sx.Length; i++)
        {
            sx[i] = (i % grid + (float)rng.NextDouble()) * step;
            sy[i] = (i / grid + (float)rng.NextDouble()) * step;
            sc[i] = i < colours ? i : rng.Next(colours);
        }
        float centre = side / 2f, radius = side * 0.5f;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                if (dx * dx + dy * dy > radius * radius) continue; // stays transparent
                int gx = Math.Min(grid - 1, (int)(x / step)), gy = Math.Min(grid - 1, (int)(y / step));
                int best = 0; float bestD = float.MaxValue;
                for (int oy = -1; oy <= 1; oy++)
                    for (int ox = -1; ox <= 1; ox++)
                    {
                        int cx = gx + ox, cy = gy + oy;
                        if (cx < 0 || cy < 0 || cx >= grid || cy >= grid) continue;
                        int i = cx + grid * cy;
                        float ex = sx[i] - x, ey = sy[i] - y, d = ex * ex + ey * ey;
                        if (d < bestD) { bestD = d; best = i; }
                    }
                var (r, g, b) = PictureColour(sc[best]);
                colour.SetPixel32(x, y, r, g, b, 255);
                byte v = (byte)Math.Round(255 * (0.75 + 0.2 * (0.299 * r + 0.587 * g + 0.114 * b) / 255));
                grey.SetPixel32(x, y, v, v, v, 255);
            }
        // The seeds near the middle carry the first colours, so every colour has cells inside the disc.
        for (int n = 0; n < colours; n++)
        {
            var (r, g, b) = PictureColour(n);
            int x = (int)centre - colours / 2 + n, y = (int)centre;
            colour.SetPixel32(x, y, r, g, b, 255);
        }
        colour.Apply(); grey.Apply();
        return (colour, grey);
    }

    /// <summary>The cubes of a one-cube-thick ball shell with about <paramref name="cubes"/> cubes.</summary>
    public static List<(int x, int y, int z)> BallShell(int cubes)
    {
        double r = Math.Sqrt(cubes / (4 * Math.PI));
        int reach = (int)Math.Ceiling(r + 1);
        var result = new List<(int, int, int)>(cubes + cubes / 8);
        for (int z = -reach; z <= reach; z++)
            for (int y = -reach; y <= reach; y++)
                for (int x = -reach; x <= reach; x++)
                {
                    double d = Math.Sqrt(x * x + y * y + z * z);
                    if (d >= r - 0.5 && d < r + 0.5) result.Add((x, y, z));
                }
        return result;
    }

    /// <summary>
    /// A model file of a ball shell of about <paramref name="cubes"/> cubes in <paramref name="colours"/> colours (bands
    /// of latitude cut into sectors), written as the content builder writes them.
    /// </summary>
    public static string Model(int cubes, int colours, out int written)
    {
        var shell = BallShell(cubes);
        written = shell.Count;
        var groups = new StringBuilder[colours];
        for (int i = 0; i < colours; i++) groups[i] = new StringBuilder();
        double r = Math.Sqrt(cubes / (4 * Math.PI));
        foreach (var (x, y, z) in shell)
        {
            int band = (int)Math.Clamp((y / r + 1) / 2 * 6, 0, 5);
            int sector = (int)((Math.Atan2(z, x) + Math.PI) / (2 * Math.PI) * 4) & 3;
            var sb = groups[(band * 4 + sector) % colours];
            if (sb.Length > 0) sb.Append('|');
            sb.Append(x.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(y.ToString(CultureInfo.InvariantCulture)).Append(',')
              .Append(z.ToString(CultureInfo.InvariantCulture));
        }
        int e = (int)Math.Ceiling(r) + 1;
        var json = new StringBuilder(written * 12 + 4096);
        json.Append("{\"info\":[");
        for (int i = 0; i < colours; i++)
        {
            var (cr, cg, cb) = PictureColour(i);
            if (i > 0) json.Append(',');
            json.Append("{\"Positions\":\"").Append(groups[i]).Append("\",\"Rotation\":\"0,0,0\",\"Color\":\"")
                .Append(F(cr / 255.0)).Append(',').Append(F(cg / 255.0)).Append(',').Append(F(cb / 255.0)).Append("\"}");
        }
        json.Append("],\"Boundries\":\"").Append($"{e},0,0|{-e},0,0|0,{e},0|0,{-e},0")
            .Append("\",\"ParentValues\":\"1,1,1|0,0,0|0,0,0\"}");
        return json.ToString();
        static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A copy of a content folder (Resources and StreamingAssets) in a temporary folder, with picture c/p replaced by a
    /// generated one of side × side cells and model c/m by a generated ball of about that many cubes. The caller deletes it.
    /// </summary>
    public static string CopyWith(string contentRoot, (int c, int p, int side, int colours)? picture, (int c, int m, int cubes, int colours)? model)
    {
        var root = Directory.CreateTempSubdirectory("huecube-large-").FullName;
        CopyFolder(contentRoot, root);
        if (picture is var (pc, pp, side, pcolours))
        {
            var (colour, grey) = Picture(side, pcolours);
            var folder = Path.Combine(root, "Resources", "List", pc.ToString(CultureInfo.InvariantCulture));
            File.WriteAllBytes(Path.Combine(folder, "Color", pp + ".png"), colour.EncodeToPNG());
            var greyPath = Path.Combine(folder, "Grey", pp + ".png");
            if (!File.Exists(greyPath)) greyPath = Path.Combine(folder, "Grey", pp + "n.png");
            File.WriteAllBytes(greyPath, grey.EncodeToPNG());
        }
        if (model is var (mc, mm, cubes, mcolours))
            File.WriteAllText(Path.Combine(root, "StreamingAssets", "Json File", mc.ToString(CultureInfo.InvariantCulture), mm + ".json"),
                Model(cubes, mcolours, out _));
        return root;
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
