/*
 * Feeds damaged input to the parsers for voxel files, images, paint orders and the index of made
 * works. The tests start from valid bytes, let Mutated overwrite, cut or extend them, and most
 * also mix in wholly random input. Inside Sample, the parser must either refuse the input in its
 * agreed way or give a result that keeps its bounds; any other exception escapes and fails the
 * test. FuzzBudget sets the number of inputs, with the smaller slow budget for the index, whose
 * inputs go through a real file.
 */
using CsCheck;
using HueCube.Game.Create;
using HueCube.Game.State;
using HueCube.Tests.Create;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Fuzz;

/// <summary>Parsers of the player's own files and of what the game keeps about them: voxel files, image headers, paint orders, the index.</summary>
public class CreateFuzzTests
{
    /// <summary>
    /// Builds twelve voxels in a 4 x 3 x 2 box. z alternates between 0 and 1 with x and the colour
    /// runs from 1 to 3, so no voxel lies outside the box or uses colour 0, which the reader may
    /// not return.
    /// </summary>
    static byte[] ValidVox()
    {
        var vox = new VoxModel { sizeX = 4, sizeY = 3, sizeZ = 2 };
        for (byte x = 0; x < 4; x++) for (byte y = 0; y < 3; y++) vox.voxels.Add((x, y, (byte)(x % 2), (byte)(1 + y)));
        return VoxFile.Write(vox);
    }

    /// <summary>A valid file with a few bytes overwritten, cut short or grown.</summary>
    static Gen<byte[]> Mutated(byte[] valid) =>
        Gen.Select(Gen.Int[0, valid.Length - 1].Array[1, 6], Gen.Byte.Array[6], Gen.Int[0, 2], Gen.Int[0, valid.Length]).Select(t =>
        {
            var (at, values, how, cut) = t;
            // The valid bytes serve every sample, so the overwriting has to happen on a copy.
            var b = (byte[])valid.Clone();
            // There are at most six offsets and exactly six values, so values[i] exists for each.
            // An offset drawn twice keeps the later value.
            for (int i = 0; i < at.Length; i++) b[at[i]] = values[i];
            // The bytes are overwritten in all three cases. A cut of 0 leaves an empty array and a
            // cut of the full length removes nothing; growing appends all six values, used or not.
            return how switch { 0 => b, 1 => b[..cut], _ => b.Concat(values).ToArray() };
        });

    [Fact]
    public void A_damaged_voxel_file_is_refused_with_its_own_exception_or_read_within_the_bounds()
    {
        var valid = ValidVox();
        Gen.OneOf(Mutated(valid), Gen.Byte.Array[0, 200]).Sample(bytes =>
        {
            VoxModel vox;
            try { vox = VoxFile.Read(bytes); }
            catch (VoxFile.VoxFormatException) { return; }
            Assert.InRange(vox.sizeX, 1, VoxFile.MaxSide);
            Assert.InRange(vox.sizeY, 1, VoxFile.MaxSide);
            Assert.InRange(vox.sizeZ, 1, VoxFile.MaxSide);
            // The lower bound of 1 means that a file without voxels has to be refused, not
            // returned as an empty model.
            Assert.InRange(vox.voxels.Count, 1, VoxFile.MaxVoxels);
            Assert.All(vox.voxels, v => Assert.True(v.x < vox.sizeX && v.y < vox.sizeY && v.z < vox.sizeZ && v.colour > 0));
            // A model that reads well may still be refused by the import, but only with the same
            // exception type. The converted file itself is not examined.
            try { VoxelModelImport.ToModelFile(vox); }
            catch (VoxFile.VoxFormatException) { }
        }, iter: FuzzBudget.iterations);
    }

    [Fact]
    public void A_damaged_image_never_throws_and_what_decodes_stays_within_the_working_size()
    {
        // The largest products are 5 * 40 = 200 and 4 * 50 = 200, so the casts to byte lose
        // nothing.
        var bmp = ImageFileCheckTests.Bmp(6, 5, (x, y) => ((byte)(x * 40), (byte)(y * 50), 9));
        var png = HostileFiles.Layer(7, 3);
        var gif = new MemoryStream();
        var writer = new GifWriter(gif, 5, 4, new[] { ((byte)1, (byte)2, (byte)3), ((byte)200, (byte)100, (byte)0) });
        // Twenty zero bytes are one palette index for each of the 5 x 4 pixels.
        writer.AddFrame(new byte[20], 1);
        writer.Finish();
        Gen.OneOf(Mutated(bmp), Mutated(png), Mutated(gif.ToArray()), Gen.Byte.Array[0, 100]).Sample(bytes =>
        {
            var image = SourceImage.Decode(bytes, out var why);
            // A refusal must carry a reason; a null image with an empty text fails.
            if (image == null) { Assert.NotEmpty(why); return; }
            Assert.InRange(Math.Max(image.width, image.height), 1, SourceImage.WorkingSide);
            Assert.Equal(image.width * image.height * 4, image.rgba.Length);
        }, iter: FuzzBudget.iterations);
    }

    [Fact]
    public void A_damaged_WebP_never_throws_and_what_decodes_keeps_the_size_its_header_gave()
    {
        var fixtures = new[] { "flag-lossy.webp", "grid-lossless.webp", "half-transparent-lossy.webp", "red-then-blue-animated.webp" }
            .Select(n => File.ReadAllBytes(Path.Combine(ContentPaths.RepoRoot, "tests", "HueCube.Tests", "Create", "Fixtures", n))).ToArray();
        var decoder = new HueCube.Desktop.Platform.DesktopImageDecoder();
        // Every input descends from a real fixture here; no purely random bytes are mixed in.
        Gen.OneOf(fixtures.Select(Mutated).ToArray()).Sample(bytes =>
        {
            // The check runs on its own over the same bytes, to supply the header size that the
            // decoded image is compared with.
            bool passed = ImageFileCheck.Check(bytes, out var header, out _);
            var image = SourceImage.Decode(bytes, decoder, out var why);
            if (image == null) { Assert.NotEmpty(why); return; }
            Assert.True(passed);
            // The header's size, shrunk to the working side when larger.
            Assert.Equal(Math.Min(Math.Max(header.width, header.height), SourceImage.WorkingSide), Math.Max(image.width, image.height));
            // An image that needs no shrinking must match on both sides. For a shrunk one only the
            // longer side is compared.
            if (Math.Max(header.width, header.height) <= SourceImage.WorkingSide) Assert.Equal((header.width, header.height), (image.width, image.height));
            Assert.Equal(image.width * image.height * 4, image.rgba.Length);
        }, iter: FuzzBudget.iterations);
    }

    [Fact]
    public void A_damaged_paint_order_gives_each_painted_cell_once_and_nothing_else()
    {
        var order = new PaintOrder(9, 7);
        foreach (var cell in new[] { 60, 3, 17, 0, 44 }) order.Add(cell);
        var valid = order.Encode();
        // The 63 flags are one per cell of the 9 x 7 grid. They are drawn independently of the
        // bytes, so the stored order often disagrees with what is painted.
        Gen.Select(Gen.OneOf(Mutated(valid), Gen.Byte.Array[0, 40]), Gen.Bool.Array[63]).Sample(t =>
        {
            var (bytes, painted) = t;
            var back = PaintOrder.Restore(bytes, 9, 7, i => painted[i]);
            Assert.Equal(back.cells.Count, back.cells.Distinct().Count());
            Assert.All(back.cells, i => Assert.True(painted[i]));
            // No repeats, no unpainted cells and an equal count together leave no painted cell
            // out, even when the bytes are unreadable.
            Assert.Equal(painted.Count(p => p), back.count);
        }, iter: FuzzBudget.iterations);
    }

    [Fact]
    public void A_damaged_index_of_made_works_lists_only_sound_entries()
    {
        using var w = new TestWorld();
        // WriteAllBytes does not create folders, so this one has to exist before the first sample.
        Directory.CreateDirectory(w.dataFolder + "/Created");
        var index = StoreLayout.CreatedIndexFile(w.dataFolder);
        var valid = "[{\"number\":0,\"voxel\":false,\"name\":\"a\"},{\"number\":3,\"voxel\":true,\"name\":\"b\"}]"u8.ToArray();
        Gen.OneOf(Mutated(valid), Gen.String.Select(s => System.Text.Encoding.UTF8.GetBytes(s))).Sample(bytes =>
        {
            File.WriteAllBytes(index, bytes);
            var list = CreatedWorks.List(w.platform);
            Assert.All(list, x => Assert.InRange(x.number, 0, 999_999));
            Assert.All(list, x => Assert.InRange(x.name.Length, 1, CreatedWorks.MaxNameLength));
            // The pair must be unique, not the number alone: a picture and a model may both be
            // number 3.
            Assert.Equal(list.Count, list.Select(x => (x.voxel, x.number)).Distinct().Count());
        }, iter: FuzzBudget.slowIterations);
    }
}
