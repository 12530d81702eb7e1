using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Layouts;

/// <summary>
/// Simple shapes drawn once for the layouts: round swatches, rings, rounded panels, the grid cell. Each is drawn on
/// whichever thread asks first (see <see cref="DrawAhead"/>), and shared after that.
/// </summary>
public static class ProceduralSprites
{
    static readonly Lazy<Sprite> circle = new(() => Make(128, (x, y, r) => Coverage(r - Dist(x, y, 64, 64)), "circle"));
    static readonly Lazy<Sprite> ring = new(() => Make(128, (x, y, r) => Math.Min(Coverage(r - Dist(x, y, 64, 64)), Coverage(Dist(x, y, 64, 64) - (r - 12))), "ring"));
    static readonly Lazy<Sprite> rounded = new(MakeRounded);
    static readonly Lazy<Sprite> gridCell = new(MakeGridCell);
    static readonly Lazy<Sprite> cellOutline = new(MakeCellOutline);

    /// <summary>Draws every shape now, so the first layout that uses them does not; safe on any thread.</summary>
    public static void DrawAhead()
    {
        _ = circle.Value; _ = ring.Value; _ = rounded.Value; _ = gridCell.Value; _ = cellOutline.Value;
    }

    /// <summary>A filled white disc with a soft edge.</summary>
    public static Sprite Circle => circle.Value;

    /// <summary>A white ring, for markers.</summary>
    public static Sprite Ring => ring.Value;

    /// <summary>A white rounded rectangle, drawn nine-sliced so corners keep their shape at any size.</summary>
    public static Sprite Rounded => rounded.Value;

    /// <summary>One grid cell: thin lines on its left and bottom edges, repeated once per cell.</summary>
    public static Texture2D GridCell => gridCell.Value.texture;

    static Sprite MakeRounded()
    {
        var s = Make(96, (x, y, _) =>
        {
            float cx = Math.Clamp(x, 32f, 64f), cy = Math.Clamp(y, 32f, 64f);
            return Coverage(32f - Dist(x, y, cx, cy));
        }, "rounded");
        s.border = new Vector4(32, 32, 32, 32);
        return s;
    }

    /// <summary>The outline of one cell, dark outside and white inside so it shows on any colour; one world unit.</summary>
    public static Sprite CellOutline => cellOutline.Value;

    static Sprite MakeCellOutline()
    {
        const int n = 32;
        var t = new Texture2D(n, n) { filterMode = FilterMode.Bilinear, name = "cellOutline" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                int edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                if (edge < 3) t.SetPixel32(x, y, 30, 32, 40, 255);
                else if (edge < 5) t.SetPixel32(x, y, 255, 255, 255, 255);
                else t.SetPixel32(x, y, 0, 0, 0, 0);
            }
        t.Apply();
        return Sprite.Whole(t, n);
    }

    static Sprite MakeGridCell()
    {
        var t = new Texture2D(32, 32) { filterMode = FilterMode.Bilinear, repeat = true, name = "grid" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                byte a = (byte)(x == 0 || y == 0 ? 150 : 0);
                t.SetPixel32(x, y, 90, 90, 100, a);
            }
        t.Apply();
        return Sprite.Whole(t, 32);
    }

    static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    static float Coverage(float d) => Math.Clamp(d + 0.5f, 0f, 1f);

    static Sprite Make(int size, Func<float, float, float, float> alpha, string name)
    {
        var t = new Texture2D(size, size) { filterMode = FilterMode.Bilinear, name = name };
        float r = size / 2f - 2;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel32(x, y, 255, 255, 255, (byte)(255 * alpha(x + 0.5f, y + 0.5f, r)));
        t.Apply();
        return Sprite.Whole(t, 100f);
    }
}
