namespace HueCube.Engine;

/// <summary>
/// The empty cells of a model that no path of empty cells joins to the outside: faces turned towards them can never be
/// seen from outside. Found with one fill of empty space over the model's box padded by a cell, from a corner, a run of
/// cells along x at a time; one bit a cell for what is solid and one for what the fill reached.
/// </summary>
internal sealed class EnclosedSpace
{
    /// <summary>Boxes above this many cells are not filled (a few tens of megabytes of bits); every face is then kept.</summary>
    public const long CellLimit = 1L << 28;

    // The corner moves when a fill made ahead is matched to the cells the model ended up with (see MoveOnto).
    int minX, minY, minZ;
    readonly int sx, sy, sz;
    readonly ulong[] solid, reached;

    EnclosedSpace(int minX, int minY, int minZ, int sx, int sy, int sz)
    {
        this.minX = minX; this.minY = minY; this.minZ = minZ;
        this.sx = sx; this.sy = sy; this.sz = sz;
        long cells = (long)sx * sy * sz;
        solid = new ulong[(cells + 63) >> 6];
        reached = new ulong[(cells + 63) >> 6];
    }

    /// <summary>The box of the given cells padded by one, with them marked solid; null when there are none or too many.</summary>
    public static EnclosedSpace? ForCells(IReadOnlyList<(int x, int y, int z)> cells)
    {
        if (cells.Count == 0) return null;
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        foreach (var (x, y, z) in cells)
        {
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); z0 = Math.Min(z0, z);
            x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); z1 = Math.Max(z1, z);
        }
        long sx = (long)x1 - x0 + 3, sy = (long)y1 - y0 + 3, sz = (long)z1 - z0 + 3;
        if (sx * sy * sz > CellLimit) return null;
        var space = new EnclosedSpace(x0 - 1, y0 - 1, z0 - 1, (int)sx, (int)sy, (int)sz);
        foreach (var (x, y, z) in cells)
        {
            long i = space.Index(x, y, z);
            space.solid[i >> 6] |= 1UL << (int)(i & 63);
        }
        return space;
    }

    /// <summary>
    /// Whether the given cells are exactly the ones this space was filled for, moved as a whole; if so the space moves
    /// with them. A fill made ahead, from the cells a model was going to fill, is checked so against what it fills.
    /// </summary>
    public bool MoveOnto(IReadOnlyList<(int x, int y, int z)> cells)
    {
        if (cells.Count == 0) return false;
        int x0 = int.MaxValue, y0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, y1 = int.MinValue, z1 = int.MinValue;
        foreach (var (x, y, z) in cells)
        {
            x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); z0 = Math.Min(z0, z);
            x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); z1 = Math.Max(z1, z);
        }
        if ((long)x1 - x0 + 3 != sx || (long)y1 - y0 + 3 != sy || (long)z1 - z0 + 3 != sz) return false;
        int dx = x0 - 1 - minX, dy = y0 - 1 - minY, dz = z0 - 1 - minZ;
        // Every cell solid here, and every solid cell among them.
        var seen = new ulong[solid.Length];
        foreach (var (x, y, z) in cells)
        {
            long i = Index(x - dx, y - dy, z - dz);
            ulong bit = 1UL << (int)(i & 63);
            if ((solid[i >> 6] & bit) == 0) return false;
            seen[i >> 6] |= bit;
        }
        if (!seen.AsSpan().SequenceEqual(solid)) return false;
        minX += dx; minY += dy; minZ += dz;
        return true;
    }

    long Index(int x, int y, int z) => ((long)(z - minZ) * sy + (y - minY)) * sx + (x - minX);

    bool Open(long i) => ((solid[i >> 6] | reached[i >> 6]) & (1UL << (int)(i & 63))) == 0;

    /// <summary>Fills empty space from the box's corner, which the padding keeps empty; six neighbours a cell.</summary>
    public EnclosedSpace Fill()
    {
        var seeds = new Stack<(int y, int z, int x)>();
        seeds.Push((0, 0, 0));
        while (seeds.Count > 0)
        {
            var (y, z, x) = seeds.Pop();
            long row = ((long)z * sy + y) * sx;
            if (!Open(row + x)) continue;
            int left = x, right = x;
            while (left > 0 && Open(row + left - 1)) left--;
            while (right < sx - 1 && Open(row + right + 1)) right++;
            for (int i = left; i <= right; i++) reached[(row + i) >> 6] |= 1UL << (int)((row + i) & 63);
            if (y > 0) SeedRuns(seeds, y - 1, z, left, right);
            if (y < sy - 1) SeedRuns(seeds, y + 1, z, left, right);
            if (z > 0) SeedRuns(seeds, y, z - 1, left, right);
            if (z < sz - 1) SeedRuns(seeds, y, z + 1, left, right);
        }
        return this;
    }

    /// <summary>One seed for each run of open cells of a neighbouring row beside the span just filled.</summary>
    void SeedRuns(Stack<(int, int, int)> seeds, int y, int z, int left, int right)
    {
        long row = ((long)z * sy + y) * sx;
        bool inRun = false;
        for (int i = left; i <= right; i++)
        {
            bool open = Open(row + i);
            if (open && !inRun) seeds.Push((y, z, i));
            inRun = open;
        }
    }

    /// <summary>An empty cell the fill did not reach; cells outside the box are open, and so is a cell solid when the
    /// fill ran (a cube that leaves its cell for a while must not leave a hole).</summary>
    public bool Enclosed(int x, int y, int z)
    {
        if ((uint)(x - minX) >= (uint)sx || (uint)(y - minY) >= (uint)sy || (uint)(z - minZ) >= (uint)sz) return false;
        long i = Index(x, y, z);
        ulong bit = 1UL << (int)(i & 63);
        return ((solid[i >> 6] | reached[i >> 6]) & bit) == 0;
    }
}
