/*
 * Feeds generated text to the parser of stored colours and generated colours to the writer, then
 * checks the parser's promises on what comes out. The number of samples comes from FuzzBudget.
 */
using CsCheck;
using HueCube.Engine;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Fuzz;

/// <summary>Stored custom colours ("r,g,b" in hundredths): what the palette writes reads back, anything else is refused.</summary>
public class CustomColorFuzzTests
{
    /// <summary>
    /// Mixes strings of number-like characters, well-formed triples that often lie outside 0 to 1,
    /// and arbitrary text. The invariant format keeps a decimal comma of the machine's culture from
    /// adding parts.
    /// </summary>
    static readonly Gen<string> colourLike =
        Gen.OneOf(
            Gen.String[Gen.Char["0123456789.,-eE+ "], 0, 20],
            Gen.Select(Gen.Double[-2, 2], Gen.Double[-2, 2], Gen.Double[-2, 2]).Select(t => FormattableString.Invariant($"{t.Item1},{t.Item2},{t.Item3}")),
            Gen.String);

    [Fact]
    public void A_stored_colour_is_accepted_only_as_three_numbers_from_0_to_1() =>
        colourLike.Sample(text =>
        {
            if (!GameManager.TryParseCustomColor(text, out var c)) return;
            Assert.Equal(3, text.Split(',').Length);
            foreach (var v in new[] { c.r, c.g, c.b }) Assert.InRange(v, 0f, 1f);
            Assert.Equal(1f, c.a);
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void Every_written_colour_reads_back_to_the_nearest_hundredth() =>
        Gen.Select(Gen.Float[0f, 1f], Gen.Float[0f, 1f], Gen.Float[0f, 1f]).Sample(t =>
        {
            var written = GameManager.FormatCustomColor(new Color(t.Item1, t.Item2, t.Item3, 1f));
            Assert.True(GameManager.TryParseCustomColor(written, out var back), written);
            Assert.Equal(written, GameManager.FormatCustomColor(back));
            // Rounding to hundredths moves a value by at most 0.005, as 0.374 becomes 0.37; the
            // extra 0.0001 absorbs float error.
            Assert.InRange(MathF.Abs(back.r - t.Item1), 0f, 0.0051f);
        }, iter: FuzzBudget.iterations);
}
