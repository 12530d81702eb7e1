/*
 * Feeds random, damaged and valid text to the parsers of saved work entries, save notes and model
 * files, then checks what they accept and write back. The static generators supply the input, and
 * the properties sample them FuzzBudget.iterations times. Two rules run through the checks: text
 * that a parser accepts must hold a well-formed value, and text written from a valid value must
 * read back as that value. Refusing bad input is a normal outcome, so a false result or a
 * FormatException ends a sample quietly, while another exception fails it.
 */
using System.Text.Json;
using CsCheck;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Fuzz;

/// <summary>Parsers of stored and shipped text: My Work entries and lists, save notes, model files.</summary>
public class StoredTextFuzzTests
{
    /// <summary>
    /// Mixes three sources, from close to far: short strings over the characters that entries use,
    /// entries of the right shape whose numbers may be out of range, such as "3--5" or "9-2000000",
    /// and arbitrary strings.
    /// </summary>
    static readonly Gen<string> entryLike =
        Gen.OneOf(
            Gen.String[Gen.Char["V0123456789-,x "], 0, 12],
            Gen.Select(Gen.Bool, Gen.Int[0, 9], Gen.Int[-5, 2_000_000]).Select(t => (t.Item1 ? "V" : "") + t.Item2 + "-" + t.Item3),
            Gen.String);

    /// <summary>
    /// Stays inside the ranges that TryParse has to accept, because the round-trip test allows no
    /// refusal: 0 to 7 for the first number and 0 to 999,999 for the second.
    /// </summary>
    static readonly Gen<WorkEntry> validEntry =
        Gen.Select(Gen.Bool, Gen.Int[0, 7], Gen.Int[0, 999_999]).Select(t => new WorkEntry(t.Item1, t.Item2, t.Item3));

    [Fact]
    public void A_work_entry_parses_only_in_the_form_it_is_written() =>
        entryLike.Sample(text =>
        {
            // Comparing with the written form leaves one spelling per entry. Text such as "01-2"
            // must be refused if it would be written back as "1-2".
            if (WorkEntry.TryParse(text, out var e)) Assert.Equal(text, e.ToString());
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void Every_valid_entry_round_trips() =>
        validEntry.Sample(e =>
        {
            Assert.True(WorkEntry.TryParse(e.ToString(), out var back));
            Assert.Equal(e, back);
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void A_stored_list_reads_as_valid_unique_entries_that_read_back_the_same() =>
        Gen.OneOf(entryLike, validEntry.Select(e => e.ToString())).Array[0, 30].Select(parts => string.Join(",", parts)).Sample(stored =>
        {
            // The parts can contain commas themselves, so their number says nothing about the
            // length of the list. The checks therefore look only at the result.
            var list = WorkEntry.ParseList(stored);
            Assert.Equal(list.Count, list.Distinct().Count());
            Assert.All(list, e => Assert.True(WorkEntry.TryParse(e, out _)));
            // Reading is stable: a second pass over the joined list drops nothing and keeps the
            // order.
            Assert.Equal(list, WorkEntry.ParseList(WorkEntry.JoinList(list)));
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void A_save_note_parses_only_when_well_formed_and_round_trips() =>
        Gen.Select(Gen.String[Gen.Char["0123456789abcdef"], 64, 64], Gen.Float[0f, 100f], Gen.String, Gen.Int[0, 3]).Sample(t =>
        {
            var (hash, percent, noise, how) = t;
            var note = new SaveJournal(hash, percent);
            var text = note.Format();
            // Case 0 keeps the note, 1 replaces it with noise, 2 cuts it short and 3 inserts
            // noise. The remainder keeps the index inside the text: three characters of noise cut
            // or insert at index 3, and empty noise gives index 0.
            var mangled = how switch { 0 => text, 1 => noise, 2 => text[..(noise.Length % text.Length)], _ => text.Insert(noise.Length % text.Length, noise) };
            if (SaveJournal.TryParse(mangled, out var back))
            {
                // Damage can still leave a readable note, so acceptance is allowed here as long as
                // the percentage and the hash length are valid.
                Assert.InRange(back.percent, 0f, 100f);
                Assert.Equal(64, back.layerHash.Length);
            }
            if (how == 0)
            {
                Assert.True(SaveJournal.TryParse(text, out back));
                Assert.Equal(note, back);
            }
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void A_voxel_save_note_parses_only_when_well_formed_and_round_trips() =>
        Gen.Select(Gen.String[Gen.Char["0123456789abcdef"], 64, 64], Gen.Float[0f, 100f], Gen.String[Gen.Char["0123456789-,:"], 1, 40], Gen.String, Gen.Int[0, 3]).Sample(t =>
        {
            var (hash, percent, record, noise, how) = t;
            var note = new VoxelSaveNote(hash, percent, record);
            var text = note.Format();
            var mangled = how switch { 0 => text, 1 => noise, 2 => text[..(noise.Length % text.Length)], _ => text.Insert(noise.Length % text.Length, noise) };
            // Records are drawn as 1 to 40 digits, minus signs, commas and colons. The intact case
            // requires such a mix to parse, so IsRecord must accept it too.
            if (VoxelSaveNote.TryParse(mangled, out var back)) Assert.True(VoxelSaveNote.IsRecord(back.record));
            if (how == 0)
            {
                Assert.True(VoxelSaveNote.TryParse(text, out back));
                Assert.Equal(note, back);
            }
        }, iter: FuzzBudget.iterations);

    /// <summary>
    /// A valid file to damage. Groups are separated by "|" and their numbers by commas, with
    /// fractions and a negative number among them.
    /// </summary>
    static readonly string modelSeed = ModelFile.Serialize(new parentInfo
    {
        info = new() { new childInfo { Positions = "0,0,0|1,0,0|2.5,1,-1", Rotation = "0,0,0|0,90,0|0,0,0", Color = "1,0.5,0.25,1" } },
        Boundries = "0,0,0|3,2,1|0,1,0|0,0,1",
        ParentValues = "0,0,0",
    });

    /// <summary>
    /// Replaces up to 19 characters of the seed with up to 8 characters common in JSON. For
    /// example, draws of 10 and 45 give a = 10 and b = 15, so characters 10 to 14 go.
    /// </summary>
    static readonly Gen<string> modelText =
        Gen.OneOf(
            Gen.Select(Gen.Int[0, 400], Gen.Int[0, 400], Gen.String[Gen.Char["{}[]\",:0123456789.-|eE \\nul"], 0, 8])
               .Select(t => { int a = t.Item1 % modelSeed.Length, b = Math.Min(modelSeed.Length, a + t.Item2 % 20); return modelSeed[..a] + t.Item3 + modelSeed[b..]; }),
            Gen.String);

    [Fact]
    public void A_model_file_is_read_or_refused_with_a_format_error_never_anything_else() =>
        modelText.Sample(json =>
        {
            parentInfo model;
            try { model = ModelFile.Parse(json); }
            catch (FormatException) { return; }
            Assert.NotEmpty(model.info);
            foreach (var child in model.info)
            {
                // A JSON null can stand in the list, so Parse may accept a model with empty
                // places.
                if (child is null) continue;
                try
                {
                    ModelFile.ParseGroups(child.Positions);
                    ModelFile.ParseGroups(child.Rotation);
                }
                catch (FormatException) { }
            }
        }, iter: FuzzBudget.iterations);

    [Fact]
    public void Group_strings_read_back_what_was_written() =>
        Gen.Select(Gen.Float[-1000f, 1000f], Gen.Float[-1000f, 1000f], Gen.Float[-1000f, 1000f]).Array[1, 10].Sample(points =>
        {
            var text = string.Join("|", points.Select(p => ModelFile.FormatGroup(new System.Numerics.Vector3(p.Item1, p.Item2, p.Item3))));
            // With one to ten points the text is never empty, and ParseGroups must return one
            // vector per point.
            var back = ModelFile.ParseGroups(text);
            Assert.Equal(points.Length, back.Count);
            for (int i = 0; i < points.Length; i++) Assert.Equal(points[i].Item1, back[i].X, 0.0001f);
        }, iter: FuzzBudget.iterations);
}
