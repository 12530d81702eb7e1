/*
 * Drives painting, undo and redo through simulated input and checks that a step taken back
 * restores the whole state of the picture screen, not only its pixels. Open builds a small picture
 * of known counts, Act performs one kind of step, and Snapshot captures the state as a record that
 * compares by value. Keys and Stroke feed the test backend frame by frame, so input takes effect
 * only once frames have run. The tests also cover the saved files, the cells-left numbers and
 * colour choice by keyboard.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>Undo and redo on the picture screen, the cells-left numbers and the keys that choose colours.</summary>
public class UndoTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f), green = new(0.1f, 0.8f, 0.2f);
    /// <summary>
    /// Numbers come from scan order, not from this table: the bottom row makes red 0 and blue 1,
    /// and green, first met in the middle row, is 2.
    /// </summary>
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue, ['g'] = green };

    /// <summary>Red (colour 0) everywhere but a few blue and green cells; rows 0 and 2 start with six reds.</summary>
    static PixelArtWorld Open()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 4, new[] { "rrrrrrb", "rrbrrgr", "rrrrrrb" }, key);
        pw.Open(0, 4);
        return pw;
    }

    /// <summary>Everything the player can see of the work, compared as a whole.</summary>
    sealed record Shown(string colour, string highlight, string lists, int painted, float fill, float colourFill, string labels, int selected, string left);

    /// <summary>
    /// Pixels and lists are turned into strings because a record compares arrays and lists by
    /// reference. The lists are joined in order, so an undo that puts a cell back in the wrong
    /// place shows up as a difference.
    /// </summary>
    static Shown Snapshot(PixelArtWorld pw)
    {
        var gm = pw.gm;
        string labels = "", left = "";
        for (int c = 0; c < gm.colorButtonList.childCount; c++)
        {
            labels += gm.colorButtonList.GetChild(c).GetChild(0).GetComponent<Label>()!.text + "|";
            // Null means the button shows no count; the dash keeps that distinct from an empty
            // text.
            left += (gm.CellsLeftText(c) ?? "-") + "|";
        }
        return new Shown(Convert.ToHexString(gm.colorImage.rawPixels), Convert.ToHexString(gm.highlightedImage.rawPixels),
            string.Join("|", gm.mapping.Select(l => string.Join(",", l))), gm.totalColorPixels, gm.completeProgress.fillAmount,
            gm.progressBar.GetChild(0).GetComponent<Image>()!.fillAmount, labels, gm.currentIndex, left);
    }

    /// <summary>
    /// The keys go down together for one frame, so modifiers and letter are seen as one shortcut;
    /// the second frame runs with them released.
    /// </summary>
    static void Keys(PixelArtWorld pw, params string[] keys)
    {
        foreach (var k in keys) pw.w.backend.nextInput.keysDown.Add(k);
        pw.w.Frames();
        pw.w.backend.nextInput.keysDown.Clear();
        pw.w.Frames();
    }

    static void Undo(PixelArtWorld pw) => Keys(pw, "LEFT_CONTROL", "Z");

    /// <summary>
    /// Holds still past HoldTime, counted at 60 frames a second with 5 to spare, so that the drag
    /// paints instead of being taken for another gesture.
    /// </summary>
    static void Stroke(PixelArtWorld pw, (int x, int y) from, (int x, int y) to)
    {
        var a = pw.CellPixel(from.x, from.y);
        var b = pw.CellPixel(to.x, to.y);
        pw.Press(a);
        pw.w.Frames((int)(GameManager.HoldTime * 60) + 5);
        for (int i = 1; i <= 4; i++) pw.MoveTo(Vector2.Lerp(a, b, i / 4f));
        pw.Release();
    }

    public static TheoryData<string> Steps => new() { "tap", "stroke", "bucket", "hint" };

    static void Act(PixelArtWorld pw, string step)
    {
        switch (step)
        {
            case "tap": pw.TapCell(1, 0); break;
            case "stroke": Stroke(pw, (0, 0), (4, 0)); break;
            case "bucket": pw.gm.paintbucket(); break;
            // The extra frames let the hint finish before a snapshot is taken.
            case "hint": pw.gm.hint(0.1f); pw.w.Frames(40); break;
        }
        pw.w.Frames();
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_undone_puts_back_all_that_is_shown_redo_does_it_again_and_the_save_is_what_is_shown(string step)
    {
        using var pw = Open();
        // With one cell painted beforehand, an undo that cleared everything would not match the
        // first snapshot.
        pw.TapCell(0, 1); // an earlier step that stays
        var before = Snapshot(pw);
        Act(pw, step);
        var after = Snapshot(pw);
        // Guards the checks below: a step that did nothing would pass them all.
        Assert.NotEqual(before, after);

        Undo(pw);
        Assert.Equal(before, Snapshot(pw));
        // Both redo shortcuts and both ways to undo, by key and by call, are used in turn on the
        // same step.
        Keys(pw, "LEFT_CONTROL", "LEFT_SHIFT", "Z");
        Assert.Equal(after, Snapshot(pw));
        Keys(pw, "LEFT_CONTROL", "Z");
        Assert.Equal(before, Snapshot(pw));
        Keys(pw, "LEFT_CONTROL", "Y");
        Assert.Equal(after, Snapshot(pw));
        pw.gm.Undo();
        pw.w.Frames();
        Assert.Equal(before, Snapshot(pw));

        // Leaving saves what the screen shows now.
        var shown = pw.gm.colorImage.rawPixels.ToArray();
        // Read before leaving, because the scene is gone afterwards. Only the earlier tap remains,
        // 1 of 21 cells, so about 4.76 is stored.
        float percent = pw.gm.completeProgress.fillAmount * 100f;
        pw.gm.back();
        pw.w.Frames(20);
        Assert.Null(pw.w.runtime.scenes.GetSceneByName("Main"));
        Assert.Equal(percent, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(0, 4)), 3);
        // 7 and 3 are the picture's width and height in cells.
        var saved = PictureProgress.DecodeLayer(File.ReadAllBytes(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 4)), 7, 3, out _)!;
        Assert.Equal(Convert.ToHexString(shown), Convert.ToHexString(saved.rawPixels));
    }

    [Fact]
    public void A_stroke_is_one_step_and_a_new_step_drops_what_was_undone()
    {
        using var pw = Open();
        Stroke(pw, (0, 0), (4, 0));
        pw.TapCell(0, 2);
        // Two undos empty the history although five cells were painted by the stroke alone, so the
        // stroke counts as one step.
        Undo(pw);
        Undo(pw);
        Assert.False(pw.IsPainted(0, 0));
        Assert.False(pw.IsPainted(4, 0));
        Assert.False(pw.IsPainted(0, 2));
        Assert.False(pw.gm.history.canUndo);
        Assert.Equal(2, pw.gm.history.redoCount);

        pw.TapCell(1, 2);
        Assert.False(pw.gm.history.canRedo);
        // The redo list is empty now, so the key must leave the picture as it is.
        Keys(pw, "LEFT_CONTROL", "Y");
        Assert.False(pw.IsPainted(0, 0));
        Assert.True(pw.IsPainted(1, 2));
    }

    [Fact]
    public void Cells_left_follow_painting_undo_and_finishing_and_the_bar_shows_the_percentage()
    {
        using var pw = Open();
        var gm = pw.gm;
        pw.w.Frames();
        // 17 red, 3 blue and 1 green make 21 cells.
        Assert.Equal("17", gm.CellsLeftText(0));
        Assert.Equal("3", gm.CellsLeftText(1));
        Assert.Equal("1", gm.CellsLeftText(2));
        Assert.Equal("0 %", gm.percentLabel!.text);
        pw.TapCell(0, 0);
        pw.TapCell(1, 0);
        Assert.Equal("15", gm.CellsLeftText(0));
        // The percentage is cut, not rounded: 2 of 21 is 9.52 and shows 9, 1 of 21 is 4.76 and
        // shows 4.
        Assert.Equal("9 %", gm.percentLabel.text);
        Undo(pw);
        Assert.Equal("16", gm.CellsLeftText(0));
        Assert.Equal("4 %", gm.percentLabel.text);

        // Green's one cell: its button loses the count and keeps the check mark.
        Keys(pw, "2");
        Assert.Equal(2, gm.currentIndex);
        // The list gives the cell as an index, 12 here, which in rows of 7 is column 5 of row 1.
        // It is read before the tap, which takes the cell off the list.
        int g = gm.mapping[2][0];
        pw.TapCell(g % 7, g / 7);
        pw.w.Frames();
        Assert.Null(gm.CellsLeftText(2));
        Assert.Equal(gm.check, gm.colorButtonList.GetChild(2).GetChild(0).GetComponent<Label>()!.text);
        Undo(pw);
        Assert.Equal("1", gm.CellsLeftText(2));
        Assert.Equal("2", gm.colorButtonList.GetChild(2).GetChild(0).GetComponent<Label>()!.text);
        // Undoing the cell that finished a colour leaves that colour selected.
        Assert.Equal(2, gm.currentIndex);
    }

    [Fact]
    public void Number_keys_pick_the_colour_labelled_with_them_and_shift_tab_goes_back()
    {
        using var pw = Open();
        var gm = pw.gm;
        // There is no colour 9, so that key must keep the choice made just before it; 0 therefore
        // has to come right before 9.
        foreach (var (k, expected) in new[] { ("1", 1), ("2", 2), ("0", 0), ("9", 0) })
        {
            Keys(pw, k);
            Assert.Equal(expected, gm.currentIndex);
            Assert.Equal(k == "9" ? "0" : k, gm.currentColorButton!.GetChild(0).GetComponent<Label>()!.text);
        }
        // Going back from colour 0 wraps round to the last one, 2.
        Keys(pw, "LEFT_SHIFT", "TAB");
        Assert.Equal(2, gm.currentIndex);
        Keys(pw, "LEFT_SHIFT", "TAB");
        Assert.Equal(1, gm.currentIndex);
        Keys(pw, "TAB");
        Assert.Equal(2, gm.currentIndex);
    }

    [Fact]
    public void Undo_of_a_bucket_of_a_large_colour_puts_back_the_list_in_its_order()
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 5, 200, 150, (x, y) => x == 0 && y == 0 ? blue : red);
        var gm = pw.Open(0, 5);
        // Copied before the bucket empties the list. The comparison after the undo goes element by
        // element, so order counts as well as content.
        var listBefore = gm.mapping[0].ToArray();
        var layer = gm.colorImage.rawPixels.ToArray();
        gm.paintbucket();
        Assert.Empty(gm.mapping[0]);
        Assert.True(gm.Undo());
        Assert.Equal(listBefore, gm.mapping[0]);
        Assert.Equal(layer, gm.colorImage.rawPixels.ToArray());
        Assert.Equal(0, gm.currentIndex);
    }
}
