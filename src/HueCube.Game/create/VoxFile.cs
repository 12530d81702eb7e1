/*
 * Converts between the bytes of a voxel file and a VoxModel. Read walks the children of MAIN once,
 * front to back, and either returns a model with at least one voxel or throws VoxFormatException,
 * which ImportJob turns into a message for the player. Write goes the other way, collecting the
 * child chunks in a buffer first because MAIN's header states their total length. Both shift the
 * palette by one entry between file and memory, so the two shifts must change together.
 */
using System.Buffers.Binary;

namespace HueCube.Game.Create;

/// <summary>One model of a voxel file: its box, its voxels (palette index 1..255) and a 256-entry RGBA palette.</summary>
public sealed class VoxModel
{
    public int sizeX, sizeY, sizeZ;
    /// <summary>
    /// Read fills this in file order with one voxel per position, colour never 0 and coordinates
    /// below the sizes; Write stores whatever is here without checking.
    /// </summary>
    public readonly List<(byte x, byte y, byte z, byte colour)> voxels = new();
    /// <summary>palette[i] is the colour of index i (index 0 is empty), as (r, g, b, a).</summary>
    public (byte r, byte g, byte b, byte a)[] palette = VoxFile.DefaultPalette();
    /// <summary>Models after the first are not read; the importer says so.</summary>
    public int modelsSkipped;
}

/// <summary>
/// The chunked voxel file format: "VOX ", a version, and a MAIN chunk whose children are SIZE/XYZI pairs, an optional
/// RGBA palette and chunks this game has no use for. Every length is checked against the file before it is used.
/// </summary>
public static class VoxFile
{
    public const int MaxSide = 128;
    /// <summary>
    /// Compared with the count the file states, before empty and repeated voxels are dropped.
    /// </summary>
    public const int MaxVoxels = 100_000;
    /// <summary>
    /// Write stores this; Read accepts whatever version bytes 4 to 7 hold.
    /// </summary>
    public const int Version = 150;

    public sealed class VoxFormatException(string message) : FormatException(message);

    public static VoxModel Read(ReadOnlySpan<byte> d)
    {
        // 20 bytes are the magic, the version and MAIN's 12-byte header, so the fixed offsets read
        // below stay in range.
        if (d.Length < 20 || !d[..4].SequenceEqual("VOX "u8)) throw new VoxFormatException("not a voxel file");
        if (!d.Slice(8, 4).SequenceEqual("MAIN"u8)) throw new VoxFormatException("the file has no MAIN chunk");
        long mainContent = Int(d, 12), mainChildren = Int(d, 16);
        // The sum is done in long, so two huge lengths cannot wrap past the check, and the casts
        // to int below then fit. Bytes after MAIN are tolerated.
        if (mainContent < 0 || mainChildren < 0 || 20 + mainContent + mainChildren > d.Length)
            throw new VoxFormatException("the MAIN chunk runs past the end of the file");
        int pos = 20 + (int)mainContent, end = pos + (int)mainChildren;
        var model = new VoxModel();
        bool haveSize = false, haveVoxels = false;
        while (pos < end)
        {
            if (end - pos < 12) throw new VoxFormatException("a chunk header is truncated");
            var id = d.Slice(pos, 4);
            long content = Int(d, pos + 4), children = Int(d, pos + 8);
            if (content < 0 || children < 0 || content + children > end - pos - 12)
                throw new VoxFormatException($"chunk {Name(id)} runs past the end of its parent");
            var body = d.Slice(pos + 12, (int)content);
            if (id.SequenceEqual("SIZE"u8))
            {
                // Counts a later SIZE only once voxels were read: three SIZE/XYZI pairs give 2
                // skipped, which ImportJob reports as the first of 3 models.
                if (haveSize) { if (haveVoxels) model.modelsSkipped++; }
                else
                {
                    if (content < 12) throw new VoxFormatException("the SIZE chunk is too short");
                    long x = Int(body, 0), y = Int(body, 4), z = Int(body, 8);
                    if (x <= 0 || y <= 0 || z <= 0) throw new VoxFormatException($"bad model size {x}x{y}x{z}");
                    if (x > MaxSide || y > MaxSide || z > MaxSide)
                        throw new VoxFormatException($"the model is {x}x{y}x{z}; at most {MaxSide}x{MaxSide}x{MaxSide} can be opened");
                    (model.sizeX, model.sizeY, model.sizeZ) = ((int)x, (int)y, (int)z);
                    haveSize = true;
                }
            }
            else if (id.SequenceEqual("XYZI"u8) && !haveVoxels)
            {
                // The bounds test on each voxel needs the size, so SIZE has to come first.
                if (!haveSize) throw new VoxFormatException("voxels come before the model size");
                if (content < 4) throw new VoxFormatException("the XYZI chunk is too short");
                long count = Int(body, 0);
                // With 12 content bytes, 8 remain after the count: 2 voxels pass, 3 are refused.
                if (count < 0 || count * 4 > content - 4) throw new VoxFormatException("the voxel count runs past its chunk");
                if (count > MaxVoxels) throw new VoxFormatException($"the model has {count} voxels; at most {MaxVoxels:N0} can be opened");
                var seen = new HashSet<int>();
                for (int i = 0; i < count; i++)
                {
                    byte x = body[4 + i * 4], y = body[5 + i * 4], z = body[6 + i * 4], c = body[7 + i * 4];
                    if (x >= model.sizeX || y >= model.sizeY || z >= model.sizeZ) throw new VoxFormatException($"voxel {x},{y},{z} lies outside the model");
                    // The first voxel at a position wins, and one with colour 0 is skipped before
                    // it can claim the position. Each coordinate has its own 8 bits in the key:
                    // (1, 2, 3) becomes 65536 + 512 + 3 = 66051.
                    if (c == 0 || !seen.Add(x << 16 | y << 8 | z)) continue;
                    model.voxels.Add((x, y, z, c));
                }
                haveVoxels = true;
            }
            else if (id.SequenceEqual("RGBA"u8))
            {
                // Voxels hold indices, not colours, so this chunk may come before or after them;
                // if there are several, the last one stays.
                if (content < 256 * 4) throw new VoxFormatException("the palette is too short");
                var pal = new (byte, byte, byte, byte)[256];
                // Stored colour i is palette index i + 1; the last stored entry has no index.
                for (int i = 0; i < 255; i++) pal[i + 1] = (body[i * 4], body[i * 4 + 1], body[i * 4 + 2], body[i * 4 + 3]);
                model.palette = pal;
            }
            // Steps over nested children unread, and by at least 12 bytes, so the loop always
            // ends.
            pos += 12 + (int)content + (int)children;
        }
        if (!haveSize || !haveVoxels) throw new VoxFormatException("the file holds no model");
        // Reached when the count is 0 or every voxel has colour 0.
        if (model.voxels.Count == 0) throw new VoxFormatException("the model has no voxels");
        return model;
    }

    public static byte[] Write(VoxModel model)
    {
        using var ms = new MemoryStream();
        var children = new MemoryStream();
        Span<byte> size = stackalloc byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(size, model.sizeX);
        BinaryPrimitives.WriteInt32LittleEndian(size[4..], model.sizeY);
        BinaryPrimitives.WriteInt32LittleEndian(size[8..], model.sizeZ);
        Chunk(children, "SIZE"u8, size);
        var xyzi = new byte[4 + model.voxels.Count * 4];
        BinaryPrimitives.WriteInt32LittleEndian(xyzi, model.voxels.Count);
        for (int i = 0; i < model.voxels.Count; i++)
        {
            var v = model.voxels[i];
            xyzi[4 + i * 4] = v.x; xyzi[5 + i * 4] = v.y; xyzi[6 + i * 4] = v.z; xyzi[7 + i * 4] = v.colour;
        }
        Chunk(children, "XYZI"u8, xyzi);
        var rgba = new byte[256 * 4];
        // Undoes the shift in Read: palette[1] goes to bytes 0..3, palette[0] is not stored and
        // the last four bytes stay zero.
        for (int i = 0; i < 255; i++)
        {
            var c = model.palette[i + 1];
            rgba[i * 4] = c.r; rgba[i * 4 + 1] = c.g; rgba[i * 4 + 2] = c.b; rgba[i * 4 + 3] = c.a;
        }
        Chunk(children, "RGBA"u8, rgba);
        ms.Write("VOX "u8);
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(word, Version); ms.Write(word);
        ms.Write("MAIN"u8);
        BinaryPrimitives.WriteInt32LittleEndian(word, 0); ms.Write(word);
        BinaryPrimitives.WriteInt32LittleEndian(word, (int)children.Length); ms.Write(word);
        // CopyTo starts at the current position, which is the end after writing; without the
        // rewind no chunk would be copied.
        children.Position = 0;
        children.CopyTo(ms);
        return ms.ToArray();
    }

    static void Chunk(Stream s, ReadOnlySpan<byte> id, ReadOnlySpan<byte> content)
    {
        Span<byte> word = stackalloc byte[4];
        s.Write(id);
        BinaryPrimitives.WriteInt32LittleEndian(word, content.Length); s.Write(word);
        BinaryPrimitives.WriteInt32LittleEndian(word, 0); s.Write(word);
        s.Write(content);
    }

    /// <summary>
    /// Widened to long so that sums and products of lengths in Read cannot overflow; negative
    /// values stay negative for the callers to refuse.
    /// </summary>
    static long Int(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt32LittleEndian(d.Slice(at, 4));

    /// <summary>
    /// Unprintable bytes become '?', as the name ends up in a message the player sees.
    /// </summary>
    static string Name(ReadOnlySpan<byte> id)
    {
        var chars = new char[4];
        for (int i = 0; i < 4; i++) chars[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// The palette a file without an RGBA chunk uses, as the format documents it: a 6-level colour cube (red slowest,
    /// blue fastest, from 0xff down, black left out), then ten-step ramps of red, green, blue and grey.
    /// </summary>
    public static (byte r, byte g, byte b, byte a)[] DefaultPalette()
    {
        // The cube fills indices 1..215 (6 × 6 × 6 less black), starting with white at 1, and the
        // four ramps fill 216..255. Index 0 stays all zero.
        var pal = new (byte, byte, byte, byte)[256];
        int i = 1;
        for (int r = 5; r >= 0; r--)
            for (int g = 5; g >= 0; g--)
                for (int b = 5; b >= 0; b--)
                    if (r + g + b > 0) pal[i++] = ((byte)(r * 51), (byte)(g * 51), (byte)(b * 51), 255);
        // Leaves out the multiples of 0x33, which the cube already holds.
        ReadOnlySpan<byte> ramp = stackalloc byte[] { 0xee, 0xdd, 0xbb, 0xaa, 0x88, 0x77, 0x55, 0x44, 0x22, 0x11 };
        foreach (var v in ramp) pal[i++] = (v, 0, 0, 255);
        foreach (var v in ramp) pal[i++] = (0, v, 0, 255);
        foreach (var v in ramp) pal[i++] = (0, 0, v, 255);
        foreach (var v in ramp) pal[i++] = (v, v, v, 255);
        return pal;
    }
}
