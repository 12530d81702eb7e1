/*
 * Interrupts, refuses or damages a picture's save and checks that the next start brings files and
 * settings back into agreement. A typical test paints in a PixelArtWorld, makes the save fail at a
 * chosen step, calls Restart to run the repair and then Agreed to compare what is stored. Restart
 * must come before Agreed, which accepts no leftover save note. World, Restart and Agreed are
 * shared with the background save's crash test.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.State;

/// <summary>A picture's save is one unit: colour layer, combined picture, "P" and its My Work entry agree after any crash.</summary>
public class SaveUnitTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f);
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue };
    // Bottom row first as stored: (0,0) and (1,1) are blue, colour 0.
    static readonly string[] rows = { "rb", "br" };

    internal static PixelArtWorld World()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 1, rows, key);
        // The second picture has only two cells, so one tap on it is 50 percent, against 25 on the
        // first.
        pw.content.AddPicture(0, 2, new[] { "rb" }, key);
        pw.w.Frames();
        return pw;
    }

    static bool Unloaded(PixelArtWorld pw) => pw.w.runtime.scenes.GetSceneByName("Main") == null;

    /// <summary>
    /// Waits for the screen to go, since back returns while the save is still under way. It suits
    /// only a leave that succeeds, as a failed save keeps the screen open.
    /// </summary>
    static void LeaveAndWait(PixelArtWorld pw)
    {
        pw.gm.back();
        pw.w.FramesUntil(() => Unloaded(pw), 120);
    }

    /// <summary>A new start: shared state forgotten, the repair run, the list read back as the menu reads it.</summary>
    internal static SaveRecovery.Report Restart(PixelArtWorld pw)
    {
        // The crashing file system has to go first, or the repair would run into it as well. The
        // new GlobalValues then drops what the old session held in memory, so only the disk and
        // the store carry over.
        CrashingFileSystem.Uninstall(pw.w);
        pw.w.runtime.services.Set(new GlobalValues { settings = pw.w.settings });
        var report = SaveRecovery.Run(pw.w.platform, pw.w.runtime.resources);
        // Read after the repair, which may have added entries to the stored list.
        pw.globals.trackList = WorkEntry.ParseList(pw.w.settings.GetString(StoreLayout.Progress));
        pw.globals.progressString = WorkEntry.JoinList(pw.globals.trackList);
        return report;
    }

    /// <summary>Asserts that the work's files and settings agree, and returns the percentage they agree on (null: no save).</summary>
    internal static float? Agreed(PixelArtWorld pw, int c, int p)
    {
        var data = pw.w.dataFolder;
        var layerPath = StoreLayout.ColorLayerFile(data, c, p);
        var entry = StoreLayout.PictureEntry(c, p);
        var list = WorkEntry.ParseList(pw.w.settings.GetString(StoreLayout.Progress));
        Assert.Empty(Directory.GetFiles(data, "*" + SaveJournal.Suffix, SearchOption.AllDirectories));
        // The layer file decides whether there is a save at all. Without it the combined picture,
        // the percentage and the list entry must be missing too, since any one of them alone would
        // be half a work.
        if (!File.Exists(layerPath))
        {
            Assert.False(File.Exists(StoreLayout.CombinedPictureFile(data, c, p)));
            Assert.False(pw.w.settings.HasKey(StoreLayout.PictureProgressKey(c, p)));
            Assert.DoesNotContain(entry, list);
            return null;
        }
        var resources = pw.w.runtime.resources;
        var bitmap = resources.LoadTexture(StoreLayout.ColorBitmap(c, p))!;
        var grey = resources.LoadTexture(StoreLayout.GreyPicture(c, p))!;
        var layer = Texture2D.FromPng(File.ReadAllBytes(layerPath))!;
        var combined = Texture2D.FromPng(File.ReadAllBytes(StoreLayout.CombinedPictureFile(data, c, p)))!;
        // Worked out again from the pixels, so the stored number is checked against the layer and
        // not against another stored copy.
        float percent = PictureProgress.Percent(bitmap, layer);
        Assert.Equal(percent, pw.w.settings.GetFloat(StoreLayout.PictureProgressKey(c, p), -1f));
        // Compares decoded pixels, so the way the PNG was encoded plays no part.
        Assert.Equal(PictureProgress.Combine(layer, grey).rawPixels.ToArray(), combined.rawPixels.ToArray());
        Assert.Contains(entry, list);
        return percent;
    }

    [Theory]
    [InlineData(false, 0)] [InlineData(false, 1)] [InlineData(false, 2)] [InlineData(false, 3)] [InlineData(false, 4)] [InlineData(false, 5)] [InlineData(false, 6)] [InlineData(false, 7)]
    [InlineData(true, 0)] [InlineData(true, 1)] [InlineData(true, 2)] [InlineData(true, 3)] [InlineData(true, 4)] [InlineData(true, 5)] [InlineData(true, 6)] [InlineData(true, 7)]
    public void A_crash_at_any_step_of_a_leave_leaves_the_old_state_or_the_new_one(bool firstSave, int crashAt)
    {
        using var pw = World();
        float? before = null;
        if (!firstSave)
        {
            pw.Open(0, 1);
            pw.TapCell(0, 0);
            LeaveAndWait(pw);
            before = Agreed(pw, 0, 1);
            Assert.Equal(25f, before);
        }
        // Another work that must come through untouched.
        pw.Open(0, 2);
        pw.TapCell(0, 0);
        LeaveAndWait(pw);
        var otherLayer = File.ReadAllBytes(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 2));

        var gm = pw.Open(0, 1);
        // On a first save both cells are painted in this visit; otherwise (0,0) is already stored.
        // Either way the visit ends at 50 percent, and only the state to fall back to differs:
        // none or 25.
        if (firstSave) pw.TapCell(0, 0);
        pw.TapCell(1, 1);
        // Read before back, while the screen still exists; fillAmount runs from 0 to 1.
        float after = gm.completeProgress.fillAmount * 100f;
        var plan = new CrashPlan { crashAt = crashAt };
        // Installed after the other work is stored, so the crash falls within this leave's steps.
        CrashingFileSystem.Install(pw.w, plan);
        gm.back();
        // A fixed number of frames and not LeaveAndWait, because a save that crashed may never
        // unload the screen.
        pw.w.Frames(30);

        Restart(pw);
        var now = Agreed(pw, 0, 1);
        // The note comes first, the staged paint order second and the layer third: once the new layer is down, the
        // save is completed at start.
        Assert.Equal(crashAt >= 3 ? after : before, now);
        // A completed save moves its entry to the end: "0-1,0-2" becomes "0-2,0-1".
        if (now == after) Assert.Equal("0-1", pw.globals.trackList[^1]);
        Assert.Equal(otherLayer, File.ReadAllBytes(StoreLayout.ColorLayerFile(pw.w.dataFolder, 0, 2)));
        Assert.Equal(50f, pw.w.settings.GetFloat("P0-2"));
        Assert.Contains("0-2", pw.globals.trackList);

        // And the next opening shows that same state.
        var reopened = pw.Open(0, 1);
        Assert.Equal(now ?? 0f, reopened.completeProgress.fillAmount * 100f);
    }

    /// <summary>The stored order of picture 0/1, squared with its two blue cells painted.</summary>
    static int[]? StoredOrder(PixelArtWorld pw)
    {
        var path = StoreLayout.PaintOrderFile(pw.w.dataFolder, 0, 1);
        // Cells are numbered row by row, y * 2 + x, so the painted (0,0) and (1,1) are 0 and 3.
        // Null means that no order file is in place.
        return File.Exists(path) ? HueCube.Game.Create.PaintOrder.Restore(File.ReadAllBytes(path), 2, 2, i => i is 0 or 3).cells.ToArray() : null;
    }

    [Theory]
    [InlineData(0)] [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)] [InlineData(7)]
    public void A_save_completed_at_start_keeps_the_order_the_visit_painted_in(int crashAt)
    {
        using var pw = World();
        var gm = pw.Open(0, 1);
        // Against reading order, so that an order made up from the layer would not pass.
        pw.TapCell(1, 1);
        pw.TapCell(0, 0);
        var plan = new CrashPlan { crashAt = crashAt };
        CrashingFileSystem.Install(pw.w, plan);
        gm.back();
        pw.w.Frames(30);

        Restart(pw);
        bool landed = crashAt >= 3;
        // This is the picture's first save, so a crash before the layer is down leaves no work at
        // all, not an older one.
        Assert.Equal(landed ? 50f : null, Agreed(pw, 0, 1));
        Assert.Equal(landed ? new[] { 3, 0 } : null, StoredOrder(pw));
        // The staged order must be gone in both outcomes, either moved into place or dropped.
        Assert.Empty(Directory.GetFiles(pw.w.dataFolder, "*" + PendingPaintOrder.Suffix, SearchOption.AllDirectories));
        Assert.Equal(landed ? new[] { 3, 0 } : [], pw.Open(0, 1).paintOrder!.cells);
    }

    [Fact]
    public void A_planted_note_brings_its_staged_order_in_when_the_layer_is_the_new_one_and_drops_it_otherwise()
    {
        // Both outcomes start from the same planted files; only the layer on disk differs, and the
        // repair has to tell from it whether the save got far enough.
        foreach (var layerIsNew in new[] { true, false })
        {
            using var pw = World();
            var data = pw.w.dataFolder;
            // The first visit painted (0,0); the interrupted one added (1,1), then undid (0,0) and painted it again.
            var bitmap = pw.w.runtime.resources.LoadTexture(StoreLayout.ColorBitmap(0, 1))!;
            var oldLayer = new Texture2D(2, 2);
            oldLayer.SetPixel(0, 0, bitmap.GetPixel(0, 0));
            var newLayer = oldLayer.Copy();
            newLayer.SetPixel(1, 1, bitmap.GetPixel(1, 1));
            var oldOrder = new HueCube.Game.Create.PaintOrder(2, 2);
            oldOrder.Add(0);
            var newOrder = new HueCube.Game.Create.PaintOrder(2, 2);
            newOrder.Add(3); newOrder.Add(0);
            Directory.CreateDirectory(StoreLayout.ListFolder(data, 0));
            // Encoded once and kept, because the note's hash has to match the very bytes written
            // as the layer.
            var newPng = newLayer.EncodeToPNG();
            File.WriteAllBytes(StoreLayout.ColorLayerFile(data, 0, 1), layerIsNew ? newPng : oldLayer.EncodeToPNG());
            var orderPath = StoreLayout.PaintOrderFile(data, 0, 1);
            File.WriteAllBytes(orderPath, oldOrder.Encode());
            File.WriteAllBytes(PendingPaintOrder.PathFor(orderPath), newOrder.Encode());
            File.WriteAllBytes(SaveJournal.PathFor(data, 0, 1), new SaveJournal(SaveJournal.Hash(newPng), 50f).ToBytes());

            var report = Restart(pw);
            // Exactly one save is counted, as completed when the layer matches the note's hash and
            // as dropped when it does not.
            Assert.Equal(layerIsNew ? (1, 0) : (0, 1), (report.savesCompleted, report.savesDropped));
            Assert.False(File.Exists(PendingPaintOrder.PathFor(orderPath)));
            Assert.Equal(layerIsNew ? newOrder.Encode() : oldOrder.Encode(), File.ReadAllBytes(orderPath));
        }
    }

    [Fact]
    public void A_store_that_cannot_be_written_never_traps_the_player_and_the_next_start_completes_the_save()
    {
        using var pw = World();
        var gm = pw.Open(0, 1);
        pw.TapCell(0, 0);
        pw.w.settings.failWrites = true;
        gm.back();
        pw.w.Frames(30);
        Assert.False(Unloaded(pw));
        Assert.Equal("Could not save your progress. Press back again to leave without saving.", pw.runtime.toast!.toast_Text!.text);
        gm.back(); // the second back leaves without saving
        pw.w.FramesUntil(() => Unloaded(pw), 60);

        pw.w.settings.failWrites = false;
        var report = Restart(pw);
        // The refused store came after the files, so the note and the new layer are still on disk,
        // and the start only has to finish the settings.
        Assert.Equal(1, report.savesCompleted);
        Assert.Equal(25f, Agreed(pw, 0, 1));
    }

    [Fact]
    public void The_leave_stores_everything_off_the_frame_and_unloads_once_it_is_done()
    {
        using var pw = World();
        // The list is seeded both in memory and in the store with another entry, so the checks
        // below show that the leave appends to it and keeps the two alike.
        pw.globals.trackList = WorkEntry.ParseList("0-2");
        pw.globals.progressString = "0-2";
        pw.w.settings.SetString(StoreLayout.Progress, "0-2");
        var gm = pw.Open(0, 1);
        pw.TapCell(0, 0);
        gm.back();
        // No frame has run since back, so the screen has to be there still.
        Assert.False(Unloaded(pw));
        pw.w.FramesUntil(() => Unloaded(pw), 120);
        Assert.Equal(25f, Agreed(pw, 0, 1));
        Assert.Equal("0-2,0-1", pw.w.settings.GetString(StoreLayout.Progress));
        Assert.Equal("0-2,0-1", pw.globals.progressString);
        Assert.NotNull(pw.globals.sprite);
    }

    [Fact]
    public void A_progress_value_of_another_type_is_kept_aside_and_the_list_rebuilt_from_the_saved_works()
    {
        using var pw = World();
        foreach (var (p, x, y) in new[] { (1, 0, 0), (2, 0, 0) })
        {
            pw.Open(0, p);
            pw.TapCell(x, y);
            LeaveAndWait(pw);
        }
        // Put straight into the values, since SetString could only store a text.
        pw.w.settings.values[StoreLayout.Progress] = 5; // an int where a text belongs
        var report = Restart(pw);
        Assert.Equal(5, pw.w.settings.values.Single(kv => kv.Key.StartsWith(SaveRecovery.UnreadableProgressPrefix)).Value);
        // Sorted before comparing, so the test doesn't depend on the order in which the rebuild
        // finds the works.
        Assert.Equal(new[] { "0-1", "0-2" }, pw.globals.trackList.OrderBy(e => e));
        Assert.Equal(2, report.worksFound);
        Assert.Contains("rebuilt", report.message);
        Assert.Equal(25f, Agreed(pw, 0, 1));
        Assert.Equal(50f, Agreed(pw, 0, 2));
    }

    [Fact]
    public void After_the_store_was_reset_the_works_on_disk_are_found_again_with_their_progress()
    {
        using var pw = World();
        pw.Open(0, 1);
        pw.TapCell(0, 0);
        pw.TapCell(1, 1);
        LeaveAndWait(pw);
        pw.w.settings.values.Clear();
        // The flag tells the repair that the store itself was reset, which gives the message
        // checked below.
        pw.w.settings.reset = true;
        var report = Restart(pw);
        Assert.Equal(1, report.worksFound);
        Assert.StartsWith("Your settings could not be read", report.message);
        Assert.Equal(50f, Agreed(pw, 0, 1));
        Assert.Equal(new[] { "0-1" }, pw.globals.trackList);
    }

    [Fact]
    public void Ten_megabytes_of_malformed_entries_give_a_few_log_lines_and_keep_the_valid_ones()
    {
        using var pw = World();
        // Every thousandth entry is valid, "3-0" to "3-2599", which makes 2600. The others are
        // "x0" to "x9"; at three characters each with the comma they come to about 7.8 million.
        var junk = string.Join(",", Enumerable.Range(0, 2_600_000).Select(i => i % 1000 == 0 ? "3-" + (i / 1000) : "x" + (i % 10)));
        Assert.True(junk.Length > 6_000_000);
        pw.w.settings.SetString(StoreLayout.Progress, junk);
        var lines = new List<string>();
        Log.Sink = (level, m) => { if (level >= LogLevel.Warning) lines.Add(m); };
        // The sink is static, so it is cleared even when Restart throws; otherwise later tests
        // would go on logging into this list.
        try { Restart(pw); }
        finally { Log.Sink = null; }
        // The limit depends on the warnings allowed per kind and not on the number of bad entries,
        // yet at least one line must appear.
        Assert.InRange(lines.Count, 1, StoredValueWarnings.PerKind + 3);
        Assert.Equal(2600, pw.globals.trackList.Count);
        // The unusable text is kept whole under its own key, so cleaning the list loses nothing of
        // what was stored.
        Assert.Equal(junk, pw.w.settings.values.Single(kv => kv.Key.StartsWith(SaveRecovery.UnreadableProgressPrefix)).Value);
    }
}
