/*
 * Throws damaged and random PNG files at the layer decoder and checks that it either returns a
 * layer within the limits or gives a reason, without an exception or a large allocation.
 * Generators build the files, partly by applying random edits to a set of seeds, and both sampling
 * tests pass them to Holds, which states the rules. A last test confirms that the well-formed
 * seeds pass the pre-check, so the mutations start from files that get past it.
 */
using System.Buffers.Binary;
using CsCheck;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Fuzz;

/// <summary>The pre-check and decoder of colour layers against mutated and random files.</summary>
public class PngFuzzTests
{
    /// <summary>
    /// Order matters: the last test takes the first six as well-formed, so a new valid seed belongs
    /// before the two hostile ones at the end and raises that count.
    /// </summary>
    static readonly byte[][] seeds =
    {
        HostileFiles.Layer(32, 31),
        HostileFiles.Layer(3, 2, 10, 250, 10, 128),
        PngCodec.Encode(5, 4, new byte[5 * 4 * 4], withAlpha: false),
        HostileFiles.Build(7, 3, 8, 0, HostileFiles.Compress(new byte[3 * 8])),
        HostileFiles.Build(9, 9, 1, 0, HostileFiles.Compress(new byte[9 * 3])),
        HostileFiles.Build(6, 5, 16, 6, HostileFiles.Compress(new byte[5 * (1 + 6 * 8)])),
        HostileFiles.IdatLengthLie(),
        HostileFiles.ZlibBomb(4L << 20),
    };

    /// <summary>Edit kinds: 0 set a byte, 1 truncate, 2 insert a byte, 3 write a 32-bit big-endian number (length fields, sizes).</summary>
    static readonly Gen<byte[]> mutated =
        Gen.Select(Gen.Int[0, seeds.Length - 1], Gen.Select(Gen.Int[0, 1 << 20], Gen.UInt, Gen.Int[0, 3]).Array[1, 6])
           .Select(t => Apply(seeds[t.Item1], t.Item2));

    /// <summary>
    /// The eight signature bytes come first, so that the random rest is not turned down for a wrong
    /// signature alone.
    /// </summary>
    static readonly Gen<byte[]> random =
        Gen.Byte.Array[0, 600].Select(b => { var s = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }; return s.Concat(b).ToArray(); });

    static byte[] Apply(byte[] seed, (int pos, uint value, int op)[] edits)
    {
        // Edits go to a copy, because the seeds are shared by all samples.
        var data = new List<byte>(seed);
        Span<byte> b = stackalloc byte[4];
        foreach (var (pos, value, op) in edits)
        {
            // Truncating at position 0 leaves no bytes, and the modulo below would then divide by
            // zero.
            if (data.Count == 0) break;
            // Positions are drawn up to 1,048,576 and wrapped to the current length, which earlier
            // edits may have changed.
            int at = pos % data.Count;
            switch (op)
            {
                case 0: data[at] = (byte)value; break;
                case 1: data.RemoveRange(at, data.Count - at); break;
                case 2: data.Insert(at, (byte)value); break;
                default:
                    // Numbers divisible by 3 keep all 32 bits, giving huge sizes; the others are
                    // cut to 16 bits, giving plausible ones. For example, 65537 leaves remainder 2
                    // and becomes 1.
                    BinaryPrimitives.WriteUInt32BigEndian(b, value % 3 == 0 ? value : value & 0xFFFF);
                    // Stops at the end of the data, so an edit near the end writes fewer than four
                    // bytes and does not lengthen the file.
                    for (int i = 0; i < 4 && at + i < data.Count; i++) data[at + i] = b[i];
                    break;
            }
        }
        return data.ToArray();
    }

    static void Holds(byte[] file)
    {
        var limits = PngLimits.Fitting(32, 31);
        // The counter covers the current thread only, so samples running in parallel do not
        // disturb each other's figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var layer = PictureProgress.DecodeLayer(file, 32, 31, out var why);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (layer != null)
        {
            Assert.InRange(layer.width, 1, limits.maxWidth);
            Assert.InRange(layer.height, 1, limits.maxHeight);
            // The result holds four bytes per pixel, whatever bit depth or colour type the file
            // had.
            Assert.Equal(layer.width * layer.height * 4, layer.rawPixels.Length);
        }
        else Assert.False(string.IsNullOrEmpty(why));
        // The largest layer allowed here is 64 × 64: anything near a few MB means a buffer grew to a declared size.
        Assert.True(allocated < 4L << 20, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Mutated_layers_are_decoded_within_limits_or_refused_never_thrown() =>
        mutated.Sample(Holds, iter: FuzzBudget.iterations);

    [Fact]
    public void Random_bytes_after_the_signature_are_refused_or_decoded_within_limits() =>
        random.Sample(Holds, iter: FuzzBudget.iterations);

    [Fact]
    public void Every_seed_that_is_well_formed_decodes()
    {
        foreach (var seed in seeds.Take(6)) Assert.True(PngCodec.Check(seed, PngLimits.Default, out _, out var why), why);
    }
}
