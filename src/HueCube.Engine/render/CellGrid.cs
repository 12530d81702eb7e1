namespace HueCube.Engine;

/// <summary>
/// Which cube fills which cell. Cells are kept in blocks of 8×8×8 made only where cubes are, under a dense box of
/// block references that grows as needed; a big model so never copies or clears one large array while it is being
/// placed. Cells spread too far apart for the box fall back to a map.
/// </summary>
internal sealed class CellGrid
{
    const int Shift = 3, Side = 1 << Shift, Mask = Side - 1;
    const long DenseBlockLimit = 1L << 17;
    VoxelBatch.Cube?[]?[] blocks = Array.Empty<VoxelBatch.Cube?[]?>();
    // The box, in blocks.
    int minX, minY, minZ, sx, sy, sz;
    Dictionary<(int, int, int), VoxelBatch.Cube>? sparse;

    static int Inner(int x, int y, int z) => ((z & Mask) << (2 * Shift)) | ((y & Mask) << Shift) | (x & Mask);

    public VoxelBatch.Cube? Get(int x, int y, int z)
    {
        if (sparse != null) return sparse.TryGetValue((x, y, z), out var c) ? c : null;
        int bx = (x >> Shift) - minX, by = (y >> Shift) - minY, bz = (z >> Shift) - minZ;
        if ((uint)bx >= (uint)sx || (uint)by >= (uint)sy || (uint)bz >= (uint)sz) return null;
        var block = blocks[(bz * sy + by) * sx + bx];
        return block?[Inner(x, y, z)];
    }

    public void Set(int x, int y, int z, VoxelBatch.Cube? c)
    {
        if (sparse != null)
        {
            if (c == null) sparse.Remove((x, y, z)); else sparse[(x, y, z)] = c;
            return;
        }
        int bx = x >> Shift, by = y >> Shift, bz = z >> Shift;
        int lx = bx - minX, ly = by - minY, lz = bz - minZ;
        if ((uint)lx >= (uint)sx || (uint)ly >= (uint)sy || (uint)lz >= (uint)sz)
        {
            if (c == null) return;
            Grow(bx, by, bz);
            if (sparse != null) { Set(x, y, z, c); return; }
            lx = bx - minX; ly = by - minY; lz = bz - minZ;
        }
        ref var block = ref blocks[(lz * sy + ly) * sx + lx];
        if (block == null)
        {
            if (c == null) return;
            block = new VoxelBatch.Cube?[Side * Side * Side];
        }
        block[Inner(x, y, z)] = c;
    }

    void Grow(int x, int y, int z)
    {
        int nMinX, nMinY, nMinZ, nMaxX, nMaxY, nMaxZ;
        if (sx == 0) { nMinX = x - 2; nMinY = y - 2; nMinZ = z - 2; nMaxX = x + 2; nMaxY = y + 2; nMaxZ = z + 2; }
        else
        {
            // Double on the side that ran out, so a model placed cube by cube copies the box only a few times.
            int px = Math.Max(2, sx), py = Math.Max(2, sy), pz = Math.Max(2, sz);
            nMinX = x < minX ? Math.Min(x, minX - px) : minX; nMaxX = x >= minX + sx ? Math.Max(x, minX + sx - 1 + px) : minX + sx - 1;
            nMinY = y < minY ? Math.Min(y, minY - py) : minY; nMaxY = y >= minY + sy ? Math.Max(y, minY + sy - 1 + py) : minY + sy - 1;
            nMinZ = z < minZ ? Math.Min(z, minZ - pz) : minZ; nMaxZ = z >= minZ + sz ? Math.Max(z, minZ + sz - 1 + pz) : minZ + sz - 1;
        }
        long nsx = nMaxX - nMinX + 1L, nsy = nMaxY - nMinY + 1L, nsz = nMaxZ - nMinZ + 1L;
        if (nsx * nsy * nsz > DenseBlockLimit)
        {
            sparse = new Dictionary<(int, int, int), VoxelBatch.Cube>();
            for (int k = 0; k < sz; k++)
                for (int j = 0; j < sy; j++)
                    for (int i = 0; i < sx; i++)
                    {
                        var block = blocks[(k * sy + j) * sx + i];
                        if (block == null) continue;
                        for (int n = 0; n < block.Length; n++)
                            if (block[n] is { } c)
                                sparse[(((i + minX) << Shift) | (n & Mask), ((j + minY) << Shift) | ((n >> Shift) & Mask), ((k + minZ) << Shift) | (n >> (2 * Shift)))] = c;
                    }
            blocks = Array.Empty<VoxelBatch.Cube?[]?>();
            return;
        }
        var next = new VoxelBatch.Cube?[]?[nsx * nsy * nsz];
        int ox = minX - nMinX, oy = minY - nMinY, oz = minZ - nMinZ;
        for (int k = 0; k < sz; k++)
            for (int j = 0; j < sy; j++)
                Array.Copy(blocks, (k * sy + j) * sx, next, ((k + oz) * nsy + j + oy) * nsx + ox, sx);
        blocks = next;
        minX = nMinX; minY = nMinY; minZ = nMinZ;
        sx = (int)nsx; sy = (int)nsy; sz = (int)nsz;
    }
}
