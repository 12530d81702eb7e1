/*
 * Tests keyboard shortcuts in the running game, comparing what the screen shows with what is
 * saved. The undo test works out its expected cells from the picture file itself, paints three,
 * undoes two, and then checks the label on the colour button and the saved layer image. The full
 * screen test toggles the mode by both key bindings, then starts the game a second time on the
 * first run's data folder to see whether the mode was kept.
 */
using System.Text.Json;
using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>Undo by its keys in the real window, and the cells-left number on the selected colour's button.</summary>
[Collection(WindowCollection.Name)]
public sealed class UndoWindowTests(GameProcess game)
{
    const string Selected = "Main/Canvas/paletteBar/colorButtonList/0/cellsLeft";

    /// <summary>
    /// Rounds a channel to the nearest tenth and back to a byte, so near shades compare equal: 100
    /// and 104 both lie closest to 0.4 and become 102.
    /// </summary>
    static byte Q(byte v) => (byte)Math.Round(MathF.Round(v / 255f * 10f, MidpointRounding.ToEven) / 10f * 255f);

    /// <summary>
    /// Returns null when the object has no text, but throws when no object has the path.
    /// </summary>
    static string? Text(JsonDocument dump, string path) =>
        dump.RootElement.EnumerateArray().First(e => e.GetProperty("path").GetString() == path).GetProperty("text").GetString();

    [Fact]
    public void Three_cells_painted_two_undone_by_ctrl_z_leave_one_painted_in_the_saved_layer_and_the_button_counts_them()
    {
        // This must be the same picture that the run opens with "--open picture 0 0", or the
        // computed cells would not fit.
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Color", "0.png")))!;
        (byte, byte, byte) Quantized(int x, int y) { var (r, g, b, _) = bitmap.GetPixel32(x, y); return (Q(r), Q(g), Q(b)); }
        // Turns a running index into column and row: with a width of 10, index 23 is cell (3, 2).
        // Transparent cells are dropped.
        var cells = Enumerable.Range(0, bitmap.width * bitmap.height).Select(i => (x: i % bitmap.width, y: i / bitmap.width))
            .Where(c => bitmap.GetPixel32(c.x, c.y).a >= 128).ToList();
        // Colour 0 is the first opaque cell's, selected when the picture opens.
        var colour0 = Quantized(cells[0].x, cells[0].y);
        var ofColour0 = cells.Where(c => Quantized(c.x, c.y) == colour0).ToList();
        // Three cells get painted, so at least one must be left for the label to stay above zero.
        Assert.True(ofColour0.Count > 3);

        // The tutorial panel is closed before any cell is clicked. With 40 cells of the colour,
        // the label should read 40 before, 37 after three clicks and 39 after two undos. The
        // script leaves the picture and waits until its scene is gone before it quits.
        var r = game.Run(string.Join('\n',
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "dump before.json",
            $"click-cell {ofColour0[0].x} {ofColour0[0].y}",
            "frames 2",
            $"click-cell {ofColour0[1].x} {ofColour0[1].y}",
            "frames 2",
            $"click-cell {ofColour0[2].x} {ofColour0[2].y}",
            "frames 2",
            "dump painted.json",
            "key-combo CTRL+Z",
            "frames 2",
            "key-combo CTRL+Z",
            "frames 2",
            $"expect {Selected} text {ofColour0.Count - 1}",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 2",
            "quit"), "--open", "picture", "0", "0");
        // This also covers the expect inside the script, since a failing command ends the run with
        // another code.
        Assert.True(r.exitCode == 0, r.ToString());

        using (var before = JsonDocument.Parse(File.ReadAllBytes(r.File("before.json"))))
            Assert.Equal(ofColour0.Count.ToString(), Text(before, Selected));
        using (var painted = JsonDocument.Parse(File.ReadAllBytes(r.File("painted.json"))))
            Assert.Equal((ofColour0.Count - 3).ToString(), Text(painted, Selected));

        var layer = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(r.workDir, "data", "List", "0", "0c.png")))!;
        // The same threshold as the opaque test above: above 127 is 128 or more.
        bool PaintedInLayer((int x, int y) c) => layer.GetPixel32(c.x, c.y).a > 127;
        // Undo takes back the latest cell first, so the first one clicked is the one that must
        // survive.
        Assert.True(PaintedInLayer(ofColour0[0]), "the cell painted first is not in the saved layer");
        Assert.False(PaintedInLayer(ofColour0[1]), "an undone cell was saved");
        Assert.False(PaintedInLayer(ofColour0[2]), "an undone cell was saved");
    }
}

/// <summary>Full screen by its keys, and kept for the next start.</summary>
[Collection(WindowCollection.Name)]
public sealed class FullScreenWindowTests(GameProcess game)
{
    /// <summary>
    /// Width and height of the menu canvas, which stand for the window's size in these checks.
    /// </summary>
    static float[] Size(RunResult r, string file)
    {
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File(file)));
        var rect = dump.RootElement.EnumerateArray().First(e => e.GetProperty("path").GetString() == "Menu/Canvas").GetProperty("screenRect");
        return new[] { rect[2].GetSingle(), rect[3].GetSingle() };
    }

    [Fact]
    public void F11_and_alt_enter_switch_full_screen_and_the_state_is_there_at_the_next_start()
    {
        // Full screen is switched on, off and on again, so the run ends with it on and that is the
        // state to be kept.
        var first = game.Run(string.Join('\n',
            "frames 5",
            "dump window.json.dump",
            "key F11",
            "frames 5",
            "dump full.json",
            "key-combo ALT+ENTER",
            "frames 5",
            "dump back.json",
            "key F11",
            "frames 5",
            "quit"));
        Assert.True(first.exitCode == 0, first.ToString());
        Assert.Equal(new[] { 720f, 1280f }, Size(first, "window.json.dump"));
        var full = Size(first, "full.json");
        // Needs a test display larger than 720 by 1280 in both directions.
        Assert.True(full[0] > 720f && full[1] > 1280f, $"full screen is {full[0]}x{full[1]}");
        Assert.Equal(new[] { 720f, 1280f }, Size(first, "back.json"));
        var kept = File.ReadAllText(Path.Combine(first.workDir, "data", "window.json"));
        Assert.Contains("\"fullScreen\":true", kept);
        // The width kept is that of the window, not of the full screen the run ended in.
        Assert.Contains("\"width\":720", kept);

        // No key is pressed here, so only the data folder can bring full screen back.
        var second = game.Run("frames 5\ndump again.json\nquit", "--data-dir", Path.Combine(first.workDir, "data"));
        Assert.True(second.exitCode == 0, second.ToString());
        Assert.Equal(full, Size(second, "again.json"));
    }
}
