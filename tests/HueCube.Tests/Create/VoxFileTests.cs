/*
 * Checks how VoxFile reads and writes voxel files and how VoxelModelImport turns them into the
 * game's models and back. Chunk, Ints, Xyzi and File build the input in memory, so the reading
 * tests do not depend on VoxFile.Write. Broken files come from MalformedFile, whose case names
 * have to match those listed in Malformed. The file has z up, and its (x, y, z) becomes (-x, z, y)
 * in a model, which the expected positions and sizes rely on.
 */
using System.Numerics;
using System.Text;
using HueCube.Game.Create;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Create;

public class VoxFileTests
{
    /// <summary>
    /// A chunk is a four-letter id, the length of its content, the length of its children, then
    /// both in that order. The header is thus 12 bytes, which the offsets in MalformedFile count
    /// on.
    /// </summary>
    static byte[] Chunk(string id, byte[] content, byte[]? children = null)
    {
        children ??= Array.Empty<byte>();
        var ms = new MemoryStream();
        ms.Write(Encoding.ASCII.GetBytes(id));
        ms.Write(BitConverter.GetBytes(content.Length));
        ms.Write(BitConverter.GetBytes(children.Length));
        ms.Write(content);
        ms.Write(children);
        return ms.ToArray();
    }

    static byte[] Ints(params int[] v) => v.SelectMany(BitConverter.GetBytes).ToArray();

    /// <summary>
    /// Eight bytes of header, the magic and version 150, come before a MAIN chunk with no content
    /// of its own. MAIN therefore starts at byte 8 and its first child at byte 20. Inside this
    /// class the name hides System.IO.File.
    /// </summary>
    static byte[] File(params byte[][] children)
    {
        var main = Chunk("MAIN", Array.Empty<byte>(), children.SelectMany(c => c).ToArray());
        return Encoding.ASCII.GetBytes("VOX ").Concat(Ints(150)).Concat(main).ToArray();
    }

    /// <summary>
    /// A voxel count, then four bytes a voxel: its place and its palette index.
    /// </summary>
    static byte[] Xyzi(params (byte x, byte y, byte z, byte c)[] v) =>
        Ints(v.Length).Concat(v.SelectMany(e => new[] { e.x, e.y, e.z, e.c })).ToArray();

    /// <summary>
    /// The layout the editor itself writes since its scene graph came in (version 150 header; MAIN holding SIZE,
    /// XYZI, then a transform node nTRN, a shape node nSHP, a layer LAYR, a material MATL and the RGBA palette),
    /// built here chunk by chunk. Two cubes of palette index 1 (red) and one of index 2 (blue).
    /// </summary>
    static byte[] EditorLayoutFile()
    {
        // 256 entries of red, green, blue and alpha. Index i is stored at (i - 1) * 4, so index 2
        // starts at byte 4 and has its blue at 6 and its alpha at 7.
        var palette = new byte[1024];
        palette[0] = 255; palette[3] = 255;          // index 1: red
        palette[6] = 255; palette[7] = 255;          // index 2: blue
        palette[8] = 255; palette[9] = 255; palette[10] = 255; palette[11] = 255; // index 3: white, unused
        // A count of pairs, then keys and values in turn, each string led by its length. With no
        // arguments only the count 0 is written. Character count equals byte count because the
        // text is ASCII.
        byte[] dict(params string[] kv)
        {
            var list = new List<byte>(Ints(kv.Length / 2));
            foreach (var s in kv) { list.AddRange(Ints(s.Length)); list.AddRange(Encoding.ASCII.GetBytes(s)); }
            return list.ToArray();
        }
        // The reader has to get past the scene chunks between XYZI and RGBA to find the palette.
        // The node's move of 0 0 1 leaves no trace in the positions the test expects.
        return File(
            Chunk("SIZE", Ints(3, 2, 2)),
            Chunk("XYZI", Xyzi((0, 0, 0, 1), (1, 0, 0, 1), (2, 1, 1, 2))),
            Chunk("nTRN", Ints(0).Concat(dict()).Concat(Ints(1, -1, -1, 1)).Concat(dict("_t", "0 0 1")).ToArray()),
            Chunk("nSHP", Ints(1).Concat(dict()).Concat(Ints(1, 0)).Concat(dict()).ToArray()),
            Chunk("LAYR", Ints(0).Concat(dict("_name", "0")).Concat(Ints(-1)).ToArray()),
            Chunk("MATL", Ints(1).Concat(dict("_type", "_diffuse")).ToArray()),
            Chunk("RGBA", palette));
    }

    [Fact]
    public void A_file_in_the_editors_layout_becomes_a_model_file_with_one_record_a_colour()
    {
        var vox = VoxFile.Read(EditorLayoutFile());
        Assert.Equal((3, 2, 2), (vox.sizeX, vox.sizeY, vox.sizeZ));
        Assert.Equal(3, vox.voxels.Count);
        // Goes through the text form and back, so Serialize and Parse are covered along with the
        // conversion.
        var model = ModelFile.Parse(ModelFile.Serialize(VoxelModelImport.ToModelFile(vox)));
        // Palette index 3 is defined but no voxel uses it, so it must not get a record.
        Assert.Equal(2, model.info.Count);
        var red = model.info.Single(i => i.Color == "1,0,0");
        var blue = model.info.Single(i => i.Color == "0,0,1");
        // (x, y, z) up z becomes (-x, z, y), then centred on the box (-2..0, 0..1, 0..1) by (-1, 0, 0).
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0) }, ModelFile.ParseGroups(red.Positions).OrderBy(v => v.X));
        // The blue voxel (2, 1, 1) turns into (-2, 1, 1), and taking away the centre (-1, 0, 0)
        // gives (-1, 1, 1).
        Assert.Equal(new[] { new Vector3(-1, 1, 1) }, ModelFile.ParseGroups(blue.Positions));
        Assert.Equal(4, ModelFile.ParseGroups(model.Boundries).Count);
    }

    [Fact]
    public void A_file_without_a_palette_uses_the_formats_default_palette()
    {
        var vox = VoxFile.Read(File(Chunk("SIZE", Ints(1, 1, 2)), Chunk("XYZI", Xyzi((0, 0, 0, 1), (0, 0, 1, 2)))));
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), vox.palette[1]);
        Assert.Equal(((byte)255, (byte)255, (byte)204, (byte)255), vox.palette[2]);
        var model = VoxelModelImport.ToModelFile(vox);
        // Channels are divided by 255, so 204 becomes 0.8.
        Assert.Equal(new[] { "1,1,0.8", "1,1,1" }, model.info.Select(i => i.Color).OrderBy(s => s));
    }

    [Fact]
    public void The_default_palette_has_the_documented_entries()
    {
        var p = VoxFile.DefaultPalette();
        // Entries as the format's description lists them, 0xAABBGGRR.
        var documented = new Dictionary<int, uint> { [0] = 0, [1] = 0xffffffff, [7] = 0xffffccff, [37] = 0xffffffcc, [215] = 0xff330000, [216] = 0xff0000ee, [226] = 0xff00ee00, [236] = 0xffee0000, [246] = 0xffeeeeee, [255] = 0xff111111 };
        // Red is the lowest byte: 0xffffccff gives red 255, green 204, blue 255 and alpha 255. The
        // casts keep only the low eight bits.
        foreach (var (i, abgr) in documented)
            Assert.Equal(((byte)abgr, (byte)(abgr >> 8), (byte)(abgr >> 16), (byte)(abgr >> 24)), p[i]);
    }

    /// <summary>
    /// Pairs a case name with a part of the message it must cause. A name that MalformedFile has no
    /// case for falls to its default and gets the file with too many voxels.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "main-too-long", "MAIN chunk runs past" },
        { "chunk-too-long", "runs past the end of its parent" },
        { "count-too-large", "voxel count runs past" },
        { "size-129", "at most 128x128x128" },
        { "voxel-outside", "lies outside the model" },
        { "not-vox", "not a voxel file" },
        { "no-model", "holds no model" },
        { "short-palette", "palette is too short" },
        { "too-many-voxels", "at most 100,000" },
    };

    static byte[] MalformedFile(string name)
    {
        // A well-formed file that the first two cases damage in place.
        var ok = File(Chunk("SIZE", Ints(2, 2, 2)), Chunk("XYZI", Xyzi((0, 0, 0, 1))));
        switch (name)
        {
            // Byte 16 is the length of MAIN's children, after 8 bytes of header, the id and the
            // content length. The whole file's length is 20 more than the children really have.
            case "main-too-long": BitConverter.TryWriteBytes(ok.AsSpan(16), ok.Length); return ok;
            // The first child, SIZE, starts at byte 20 and its content length is 4 bytes in; 4000
            // reaches far beyond MAIN's end.
            case "chunk-too-long": BitConverter.TryWriteBytes(ok.AsSpan(20 + 4), 4000); return ok;
            // Claims 1000 voxels but holds the bytes of one.
            case "count-too-large": return File(Chunk("SIZE", Ints(2, 2, 2)), Chunk("XYZI", Ints(1000).Concat(new byte[] { 0, 0, 0, 1 }).ToArray()));
            case "size-129": return File(Chunk("SIZE", Ints(129, 2, 2)), Chunk("XYZI", Xyzi((0, 0, 0, 1))));
            // With a size of 2 the valid places are 0 and 1, so y = 2 is the first one outside.
            case "voxel-outside": return File(Chunk("SIZE", Ints(2, 2, 2)), Chunk("XYZI", Xyzi((0, 2, 0, 1))));
            case "not-vox": return Encoding.ASCII.GetBytes("PNG whatever, not voxels at all");
            case "no-model": return File(Chunk("RGBA", new byte[1024]));
            case "short-palette": return File(Chunk("SIZE", Ints(2, 2, 2)), Chunk("XYZI", Xyzi((0, 0, 0, 1))), Chunk("RGBA", new byte[100]));
            default:
                // One voxel over the limit. The loop counts through x, then y, then z, as in
                // 16,385 giving (1, 0, 1), so the places differ and lie inside the model and only
                // the count can be refused.
                var many = new (byte, byte, byte, byte)[VoxFile.MaxVoxels + 1];
                for (int i = 0; i < many.Length; i++) many[i] = ((byte)(i % 128), (byte)(i / 128 % 128), (byte)(i / 16384), 1);
                return File(Chunk("SIZE", Ints(128, 128, 128)), Chunk("XYZI", Xyzi(many)));
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_or_too_large_file_is_refused_with_a_clear_message(string name, string message)
    {
        var e = Assert.Throws<VoxFile.VoxFormatException>(() => VoxFile.Read(MalformedFile(name)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_largest_allowed_model_opens()
    {
        var voxels = new List<(byte, byte, byte, byte)>();
        // Places are laid out as in the oversized file. The colour 1 + i % 7 runs from 1 to 7,
        // which is why seven records are expected below.
        for (int i = 0; i < VoxFile.MaxVoxels; i++) voxels.Add(((byte)(i % 128), (byte)(i / 128 % 128), (byte)(i / 16384), (byte)(1 + i % 7)));
        var vox = VoxFile.Read(File(Chunk("SIZE", Ints(128, 128, 128)), Chunk("XYZI", Xyzi(voxels.ToArray()))));
        Assert.Equal(VoxFile.MaxVoxels, vox.voxels.Count);
        var model = VoxelModelImport.ToModelFile(vox);
        Assert.Equal(7, model.info.Count);
    }

    [Fact]
    public void Cubes_written_with_their_colours_read_back_at_the_same_places()
    {
        // A fixed seed repeats the same cubes from run to run.
        var random = new Random(5);
        var cubes = new List<(Vector3, (byte, byte, byte))>();
        var taken = new HashSet<Vector3>();
        while (cubes.Count < 300)
        {
            // The upper bounds are exclusive: x spans -6 to 6, y -3 to 8 and z -5 to 4, which is
            // 13, 12 and 10 places.
            var p = new Vector3(random.Next(-6, 7), random.Next(-3, 9), random.Next(-5, 5));
            // A place is used once, since two cubes there could not both be read back. There are
            // at most 4 * 3 = 12 colours, which fit in one palette.
            if (taken.Add(p)) cubes.Add((p, ((byte)random.Next(4), (byte)(random.Next(3) * 80), (byte)200)));
        }
        var bytes = VoxFile.Write(VoxelModelImport.FromCubes(cubes));
        var back = VoxFile.Read(bytes);
        Assert.Equal(300, back.voxels.Count);
        // The model's y is the file's z, so 13 x 12 x 10 is stored as 13, 10, 12. This needs the
        // random cubes to touch both ends of each axis.
        Assert.Equal((13, 10, 12), (back.sizeX, back.sizeY, back.sizeZ));
        // The written file reads back to the same cubes, shifted by one whole offset and with their colours.
        var read = back.voxels.ToDictionary(v => new Vector3(-v.x, v.z, v.y), v => back.palette[v.colour]);
        // Both sets have the same shape, so the difference between their largest corners is the
        // offset for all the cubes.
        var shift = read.Keys.Aggregate((a, b) => Vector3.Max(a, b)) - taken.Aggregate((a, b) => Vector3.Max(a, b));
        foreach (var (p, c) in cubes)
        {
            // Together with the count of 300 above, finding each cube here also rules out extra
            // ones.
            Assert.True(read.TryGetValue(p + shift, out var got), $"cube {p} is missing");
            Assert.Equal((c.Item1, c.Item2, c.Item3, (byte)255), got);
        }
    }
}
