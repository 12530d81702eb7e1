/*
 * Drives undo, redo and colour choice on the voxel screen through a test world holding eleven
 * cubes in three colours. Each test opens that model, acts by keys, clicks or direct calls, and
 * reads the outcome from the game manager and the cubes. The undo theory condenses the screen into
 * Shown records, which compare by value, so one equality check covers cubes, counts, bars, labels
 * and selection. Fills and scales are compared exactly, so Settle has to run before each snapshot.
 */
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

/// <summary>Undo and redo on the voxel screen, the cubes-left numbers and the keys that choose colours.</summary>
public sealed class UndoTests
{
    const string Orange = "0.9,0.5,0.2", Blue = "0.2,0.4,0.9", Green = "0.2,0.8,0.3";

    static VoxelWorld Open()
    {
        var v = new VoxelWorld();
        // Groups 0, 1 and 2 get 6, 3 and 2 cubes, and the percentages the tests expect rest on the
        // total of 11.
        v.WriteModel(0, 0, VoxelWorld.ModelJson((6, Orange), (3, Blue), (2, Green)));
        v.Open();
        v.w.Frames();
        return v;
    }

    sealed record Shown(string cubes, string counts, float colourFill, float modelFill, string labels, int selected, string left, string percent);

    static Shown Snapshot(VoxelWorld v)
    {
        var gm = v.gm;
        string cubes = "", counts = "", labels = "", left = "";
        // Stops one short of childCount: the last child of Root is not read as a colour group.
        for (int g = 0; g < v.Root.childCount - 1; g++)
        {
            foreach (var c in v.Group(g).Children)
            {
                var m = c.GetComponent<MeshRenderer>()!.sharedMaterial;
                // Writes C for the group's colour material, G for its grey one and ? for any
                // other, so a wrong material breaks the comparison.
                cubes += c.tag + (m == gm.colorMaterialList[g] ? "C" : m == gm.greyMaterialList[g] ? "G" : "?") + c.transform.localScale.X + ",";
            }
            counts += v.Group(g).name + "/" + v.Group(g).GetComponent<ColorCompletion>()!.numberofchild + ",";
            labels += gm.buttonList.GetChild(g).GetChild(0).GetComponent<Label>()!.text + "|";
            // A finished colour gives null; the dash keeps its place in the string.
            left += (gm.CellsLeftText(g) ?? "-") + "|";
        }
        counts += v.Root.name + "/" + v.Root.GetComponent<LevelCompletion>()!.numberofchild;
        return new Shown(cubes, counts, gm.colorProgressBar.fillAmount, gm.modelProgressBar.fillAmount, labels, gm.colorIdentifer, left, gm.percentLabel!.text);
    }

    /// <summary>
    /// Puts the keys down together, so modifier and letter arrive as one chord, then clears them
    /// and runs on, so the next call starts with no key down.
    /// </summary>
    static void Keys(VoxelWorld v, params string[] keys)
    {
        foreach (var k in keys) v.w.backend.nextInput.keysDown.Add(k);
        v.w.Frames();
        v.w.backend.nextInput.keysDown.Clear();
        v.w.Frames();
    }

    static void Settle(VoxelWorld v) => v.w.Frames(30);

    static void Act(VoxelWorld v, string step)
    {
        var input = v.w.backend.nextInput;
        switch (step)
        {
            case "tap": v.w.ClickObject(v.Cube(0, 2)); break;
            case "stroke":
                // Holding still for 20 frames is the long press that starts drag colouring; the
                // pointer then takes in cubes 2 and 3 before the release.
                input.pointer = v.w.runtime.ScreenRectOf(v.Cube(0, 1))!.Value.center; input.left = true;
                v.w.Frames(20);
                foreach (var k in new[] { 2, 3 }) { input.pointer = v.w.runtime.ScreenRectOf(v.Cube(0, k))!.Value.center; v.w.Frames(); }
                input.left = false;
                v.w.Frames();
                break;
            case "bucket": v.gm.paintbucket(); break;
        }
        Settle(v);
    }

    [Theory]
    [InlineData("tap")] [InlineData("stroke")] [InlineData("bucket")]
    public void A_step_undone_puts_back_all_that_is_shown_redo_does_it_again_and_the_save_is_what_is_shown(string step)
    {
        using var v = Open();
        v.w.ClickObject(v.Cube(0, 0)); // an earlier step that stays
        Settle(v);
        var before = Snapshot(v);
        Act(v, step);
        var after = Snapshot(v);
        // A step that changed nothing would let the undo checks below pass without proving
        // anything.
        Assert.NotEqual(before, after);

        Keys(v, "LEFT_CONTROL", "Z");
        Settle(v);
        Assert.Equal(before, Snapshot(v));
        Keys(v, "LEFT_CONTROL", "LEFT_SHIFT", "Z");
        Settle(v);
        Assert.Equal(after, Snapshot(v));
        Keys(v, "LEFT_CONTROL", "Z");
        Keys(v, "LEFT_CONTROL", "Y");
        Settle(v);
        Assert.Equal(after, Snapshot(v));
        v.gm.Undo();
        Settle(v);
        Assert.Equal(before, Snapshot(v));
        // Only the first click is left to undo; the step under test now waits on the redo side.
        Assert.Equal(1, v.gm.history.undoCount);

        // Leaving saves what is shown now: one cube of eleven.
        var record = ProgressRecord.Build(v.Root);
        v.gm.Home();
        v.FramesUntilLeft();
        Assert.Equal(record, v.settings.GetString(StoreLayout.VoxelRecordKey(0, 0)));
        Assert.Equal(100f / 11f, v.settings.GetFloat(StoreLayout.VoxelProgressKey(0, 0)), 3);
    }

    [Fact]
    public void Undo_of_the_step_that_finished_a_colour_takes_back_its_check_and_selects_it_again()
    {
        using var v = Open();
        var gm = v.gm;
        Keys(v, "3");
        Assert.Equal(2, gm.colorIdentifer);
        Assert.Equal("2", gm.CellsLeftText(2));
        // Fills the whole selected colour, both green cubes: 2 of 11 is 18.18, shown as 18 %.
        // Finishing it also moves the selection elsewhere.
        gm.paintbucket();
        Settle(v);
        Assert.Equal("\uf00c", gm.buttonList.GetChild(2).GetChild(0).GetComponent<Label>()!.text);
        Assert.Null(gm.CellsLeftText(2));
        Assert.Equal("18 %", gm.percentLabel!.text);
        Assert.NotEqual(2, gm.colorIdentifer);

        Assert.True(gm.Undo());
        v.w.Frames();
        Assert.Equal(2, gm.colorIdentifer);
        Assert.Equal("3", gm.buttonList.GetChild(2).GetChild(0).GetComponent<Label>()!.text);
        Assert.Equal("2", gm.CellsLeftText(2));
        Assert.Equal("0 %", gm.percentLabel.text);
        Assert.All(v.Group(2).Children, c => Assert.Equal(MouseListener.Grey, c.tag));

        // A new step drops the undone one.
        v.w.ClickObject(v.Cube(2, 0));
        Settle(v);
        Assert.False(gm.history.canRedo);
        Assert.False(gm.Redo());
        Assert.Equal("1", gm.CellsLeftText(2));
    }

    [Fact]
    public void Number_keys_pick_the_colour_labelled_with_them_and_shift_tab_goes_back()
    {
        using var v = Open();
        var gm = v.gm;
        // Labels count from 1 and indexes from 0, so key 2 picks index 1. Key 9 has no colour here
        // and leaves the selection at 0.
        foreach (var (k, expected) in new[] { ("2", 1), ("3", 2), ("1", 0), ("9", 0) })
        {
            Keys(v, k);
            Assert.Equal(expected, gm.colorIdentifer);
        }
        Assert.Equal("1", gm.buttonList.GetChild(gm.colorIdentifer).GetChild(0).GetComponent<Label>()!.text);
        // Going back from index 0 wraps round to the last colour, 2.
        Keys(v, "LEFT_SHIFT", "TAB");
        Assert.Equal(2, gm.colorIdentifer);
        Keys(v, "LEFT_SHIFT", "TAB");
        Assert.Equal(1, gm.colorIdentifer);
        Keys(v, "TAB");
        Assert.Equal(2, gm.colorIdentifer);
    }
}
