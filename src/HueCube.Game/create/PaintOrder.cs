namespace HueCube.Game.Create;

/// <summary>
/// The order in which a picture's cells were painted, for the timelapse: each cell once, at its first painting.
/// Stored beside the colour layer as "HCPO", a version byte, the picture's width and height and the count, then each
/// cell index as a variable-length number: at most w × h entries, so never more than a few bytes a cell. The layer
/// stays the truth: on reading, entries for cells the layer does not show painted are dropped and painted cells the
/// order lacks (older saves, a crash between the two writes) follow in reading order.
/// </summary>
public sealed class PaintOrder
{
    static ReadOnlySpan<byte> Magic => "HCPO"u8;
    const byte Version = 1;

    public readonly int width, height;
    readonly List<int> order = new();
    // Where each cell stands in the order, plus one; 0 for a cell not in it.
    readonly int[] place;
    // Entries taken back by an undo, left as -1 until the order is next read.
    int holes;

    public PaintOrder(int width, int height)
    {
        this.width = width; this.height = height;
        place = new int[width * height];
    }

    public IReadOnlyList<int> cells { get { Compact(); return order; } }
    public int count => order.Count - holes;

    /// <summary>Notes a cell (x + y × width, row 0 at the bottom) when it is painted for the first time.</summary>
    public void Add(int cell)
    {
        if ((uint)cell >= (uint)place.Length || place[cell] != 0) return;
        order.Add(cell);
        place[cell] = order.Count;
    }

    /// <summary>An undo took the cell's paint back: it leaves the order, and a later painting puts it at the end.</summary>
    public void Remove(int cell)
    {
        if ((uint)cell >= (uint)place.Length || place[cell] == 0) return;
        order[place[cell] - 1] = -1;
        place[cell] = 0;
        holes++;
    }

    void Compact()
    {
        if (holes == 0) return;
        int n = 0;
        for (int k = 0; k < order.Count; k++)
        {
            int cell = order[k];
            if (cell < 0) continue;
            order[n++] = cell;
            place[cell] = n;
        }
        order.RemoveRange(n, order.Count - n);
        holes = 0;
    }

    /// <summary>Largest file a picture of this size can need.</summary>
    public static long MaxBytes(int width, int height) => 17 + 5L * width * height;

    public byte[] Encode()
    {
        Compact();
        var ms = new MemoryStream(17 + order.Count * 2);
        ms.Write(Magic);
        ms.WriteByte(Version);
        Span<byte> word = stackalloc byte[4];
        foreach (var v in new[] { width, height, order.Count })
        {
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(word, v);
            ms.Write(word);
        }
        foreach (var cell in order)
        {
            uint v = (uint)cell;
            while (v >= 0x80) { ms.WriteByte((byte)(v | 0x80)); v >>= 7; }
            ms.WriteByte((byte)v);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The order of a w × h picture from its stored bytes (null or unreadable: none) reconciled with the layer, given
    /// as whether each cell is painted. Never throws for bad bytes.
    /// </summary>
    public static PaintOrder Restore(byte[]? bytes, int width, int height, Func<int, bool> painted)
    {
        var result = new PaintOrder(width, height);
        if (bytes != null && !TryDecode(bytes, result, painted, out var why))
        {
            HueCube.Engine.Log.Warning($"paint order refused ({why}); the timelapse follows reading order");
            result = new PaintOrder(width, height);
        }
        for (int i = 0; i < width * height; i++) if (painted(i)) result.Add(i);
        return result;
    }

    static bool TryDecode(ReadOnlySpan<byte> d, PaintOrder into, Func<int, bool> painted, out string why)
    {
        if (d.Length < 17 || !d[..4].SequenceEqual(Magic) || d[4] != Version) { why = "not a paint order"; return false; }
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(d[5..]), h = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(d[9..]);
        int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(d[13..]);
        if (w != into.width || h != into.height) { why = $"it is for {w}x{h}"; return false; }
        if (n < 0 || n > w * h) { why = $"{n} entries"; return false; }
        int pos = 17;
        for (int k = 0; k < n; k++)
        {
            uint v = 0;
            for (int shift = 0; ; shift += 7)
            {
                if (pos >= d.Length || shift > 28) { why = "truncated"; return false; }
                byte b = d[pos++];
                v |= (uint)(b & 0x7F) << shift;
                if (b < 0x80) break;
            }
            if (v >= (uint)(w * h)) { why = $"cell {v} is outside the picture"; return false; }
            if (painted((int)v)) into.Add((int)v);
        }
        why = "";
        return true;
    }
}
