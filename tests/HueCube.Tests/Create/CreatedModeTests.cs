/*
 * Drives the Created grid, My Work and their panels through a simulated menu: tests click cells
 * and buttons, feed in text and keys, run frames, and check the screen, the settings and a
 * recording gallery. Each test builds a world of its own and fills it with works made from a small
 * two-colour picture, a six-cube wall or a shipped model. Where a result takes an unknown number
 * of frames, Until keeps the game running until it shows. File dialogs are played by two choosers,
 * one answering at once and one answered by the test, put in place through WithChooser and
 * UsePlatform.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Create;
using HueCube.Game.Platform;
using HueCube.Game.State;
using HueCube.Tests.Menu;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Create;

public class CreatedModeTests
{
    /// <summary>
    /// Hands back an already completed task, so the caller has its answer within the same call, and
    /// counts the requests so a test can tell that one click asked once.
    /// </summary>
    sealed class FakeChooser(string? answer) : IFileChooser
    {
        public int asked;
        public bool available => true;
        public Task<string?> ChooseFile(string title, CancellationToken cancel = default) { asked++; return Task.FromResult(answer); }
    }

    /// <summary>A dialog that answers only when the test says so; it keeps each request's token to see it given up.</summary>
    sealed class PendingChooser : IFileChooser
    {
        public readonly List<(TaskCompletionSource<string?> answer, CancellationToken cancel)> asked = [];
        public bool available => true;
        public Task<string?> ChooseFile(string title, CancellationToken cancel = default)
        {
            // Continuations are queued instead of run inside SetResult or SetException, so the
            // game's reaction does not happen in the middle of the test's own call. The test
            // therefore has to run frames after answering.
            var answer = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
            asked.Add((answer, cancel));
            return answer.Task;
        }
    }

    /// <summary>
    /// Runs frames until the condition holds. The limit is 20 seconds of real time rather than a
    /// number of frames, and the short sleep lets work on other threads progress; on a timeout the
    /// exception carries the caller's description of what was missing.
    /// </summary>
    static void Until(MenuWorld m, Func<bool> condition, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 20) throw new TimeoutException(what);
            m.w.Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// A 30 × 20 picture with its left 15 columns red and the rest blue, reduced with the options
    /// the create flow uses by default. The tests rely on its 3:2 shape and on its having two
    /// clearly separate colours.
    /// </summary>
    static ReducedPicture Picture() =>
        ColorReduction.Reduce(SourceImage.Decode(ImageFileCheckTests.Bmp(30, 20, (x, _) => x < 15 ? ((byte)220, (byte)30, (byte)30) : ((byte)30, (byte)60, (byte)210)), out _)!, CreateFlow.defaultOptions);

    /// <summary>
    /// A wall three cubes wide, one deep and two high. The colour index is z + 1, so the bottom row
    /// is red (1) and the top row blue (2), three cubes each.
    /// </summary>
    static VoxelProject.parentInfo Wall()
    {
        var vox = new VoxModel { sizeX = 3, sizeY = 1, sizeZ = 2, palette = new (byte, byte, byte, byte)[256] };
        vox.palette[1] = (200, 40, 40, 255); vox.palette[2] = (40, 40, 200, 255);
        for (byte x = 0; x < 3; x++) for (byte z = 0; z < 2; z++) vox.voxels.Add((x, 0, z, (byte)(z + 1)));
        return VoxelModelImport.ToModelFile(vox);
    }

    static void Type(MenuWorld m, string text)
    {
        m.w.backend.nextInput.typed.Append(text);
        m.w.Frames();
    }

    /// <summary>
    /// Holds the key for one frame and releases it for the next. Without the released frame,
    /// repeated calls would look like one key held down, and three BACKSPACE calls could not count
    /// as three presses.
    /// </summary>
    static void Key(MenuWorld m, string key)
    {
        m.w.backend.nextInput.keysDown.Add(key);
        m.w.Frames();
        m.w.backend.nextInput.keysDown.Remove(key);
        m.w.Frames();
    }

    [Fact]
    public void The_Created_grid_shows_the_create_entry_first_then_the_works_newest_first_and_the_entry_asks_for_a_file()
    {
        using var m = new MenuWorld();
        // The player's file is outside the data folder.
        var chosen = Path.Combine(Path.GetTempPath(), "huecube-chosen-" + Path.GetRandomFileName() + ".bmp");
        File.WriteAllBytes(chosen, ImageFileCheckTests.Bmp(40, 40, (_, _) => (10, 200, 10)));
        var chooser = new FakeChooser(chosen);
        // The chooser goes in before the first click on the create entry, so that the click
        // already meets it.
        m.w.UsePlatform(WithChooser(m.w.platform, chooser));
        CreatedWorks.AddPicture(m.w.runtime, Picture(), "old");
        CreatedWorks.AddPicture(m.w.runtime, Picture(), "new");
        CreatedWorks.AddModel(m.w.runtime, Wall(), VoxelPreview.FrontView(Wall()), "wall");

        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Created"));
        Assert.True(m.w.globals.created && m.w.globals.myWork);
        // Three works and the create entry, which takes cell 0 and moves the newest work to cell
        // 1.
        Assert.Equal(4, m.w.globals.totalIcons);
        Assert.Same(CreateSprites.CreateEntry.texture, m.Cell(0).GetComponent<HueCube.Game.Menu.GridCell>()!.thumb.sprite!.texture);
        Assert.Equal(new[] { "wall", "new", "old" }, m.w.globals.createdWorks.Select(w => w.name));
        Assert.Equal(HueCube.Game.Menu.CellView.VoxelTag, m.Cell(1).tag);
        Assert.False(m.w.Find("Menu/Canvas/strips/myWorkList").activeSelf);

        m.w.ClickObject(m.Cell(0));
        Assert.Equal(1, chooser.asked);
        var panel = m.w.Find("Menu/Canvas/importPanelBack/importPanel").GetComponent<ImportPanel>()!;
        // The click only starts the import; the panel sets ready some frames later, once the
        // chosen picture has been read.
        Until(m, () => panel.ready != null, "the chosen file did not reach the panel");

        // Back to the Library: its grid and category come back.
        panel.Hide();
        m.w.Frames(30);
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Library"));
        Assert.False(m.w.globals.created || m.w.globals.myWork);
        Assert.InRange(m.w.globals.currentCategory, 0, 7);
    }

    /// <summary>
    /// Builds a platform that differs only in its chooser. The other services are passed on as the
    /// same objects, so settings, files and the recording gallery stay those the world already
    /// uses; a service left out here would be missing from the swapped platform.
    /// </summary>
    static Platform WithChooser(Platform p, IFileChooser chooser) => new()
    {
        settings = p.settings, files = p.files, persistentDataPath = p.persistentDataPath, streamingAssetsPath = p.streamingAssetsPath,
        share = p.share, gallery = p.gallery, urls = p.urls, analytics = p.analytics, fileChooser = chooser,
    };

    [Fact]
    public void A_work_is_renamed_by_typing_exported_and_deleted_from_its_panel()
    {
        using var m = new MenuWorld();
        CreatedWorks.AddPicture(m.w.runtime, Picture(), "old");
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Created"));
        // Cell 0 is the create entry, so the only work is in cell 1.
        m.w.ClickObject(m.Cell(1));
        var panel = m.w.Find("Menu/Canvas/createdPanelBack/createdPanel").GetComponent<CreatedPanel>()!;
        Assert.True(panel.panel.activeInHierarchy);
        Assert.Equal("old", panel.title.text);

        m.w.ClickObject(m.w.Find("Menu/Canvas/createdPanelBack/createdPanel/rename"));
        // One press for each letter of "old", which leaves the entry empty before the new name is
        // typed.
        for (int i = 0; i < 3; i++) Key(m, "BACKSPACE");
        // The line break and the bell character must be dropped while the spaces stay, so the name
        // remains one printable line.
        Type(m, "Sky\n\u0007 at noon");
        Assert.Equal("Sky at noon", panel.nameEntry.text);
        Key(m, "ENTER");
        Assert.Equal("Sky at noon", Assert.Single(CreatedWorks.List(m.w.platform)).name);
        Assert.Equal("Sky at noon", panel.title.text);

        var gallery = (RecordingGallery)m.w.platform.gallery;
        m.w.ClickObject(m.w.Find("Menu/Canvas/createdPanelBack/createdPanel/export"));
        var (album, file, png) = Assert.Single(gallery.saved);
        Assert.Equal(AppInfo.productName, album);
        Assert.EndsWith(".png", file);
        // The exported file's name must not carry the title the player typed.
        Assert.DoesNotContain("Sky", file);
        var big = Texture2D.FromPng(png)!;
        Assert.True(Math.Max(big.width, big.height) >= WorkExport.MinExportSide);
        // Compares the proportions by cross-multiplying, which avoids rounding: a 30 × 20 picture
        // enlarged to 1500 × 1000 gives 30000 on both sides. A stretched or padded export would
        // fail.
        Assert.Equal(big.width * 20, big.height * 30);

        m.w.ClickObject(m.w.Find("Menu/Canvas/createdPanelBack/createdPanel/delete"));
        Assert.Empty(CreatedWorks.List(m.w.platform));
        // Only the create entry is left in the grid.
        Assert.Equal(1, m.w.globals.totalIcons);
        Assert.False(File.Exists(StoreLayout.CreatedColorFile(m.w.dataFolder, 0)));
    }

    [Fact]
    public void A_voxel_work_exports_with_the_colours_the_player_gave_it()
    {
        using var w = new TestWorld();
        var model = Wall();
        CreatedWorks.AddModel(w.runtime, model, VoxelPreview.FrontView(model), "wall");
        int c = CreatedWorks.Category;
        // Colour group 0 (the blue top row, sorted first) got a custom colour; one of its cubes and none of the other group are coloured.
        w.settings.SetString(StoreLayout.CustomColorKey(c, 0, 0), "0.5,1,0");
        // Groups are separated by colons, and each holds the number of cubes still uncoloured, a
        // dash, and one flag per cube. Here 2-0,1,0 means that the middle cube of three is done
        // and two remain, while 3-0,0,0 is an untouched group.
        w.settings.SetString(StoreLayout.VoxelRecordKey(c, 0), "2-0,1,0:3-0,0,0");
        var vox = VoxFile.Read(WorkExport.VoxelWork(w.platform, c, 0));
        Assert.Equal(6, vox.voxels.Count);
        var colours = vox.voxels.Select(v => vox.palette[v.colour]).ToList();
        // The custom colour 0.5,1,0 becomes 128,255,0 in bytes, as 0.5 × 255 = 127.5 is rounded
        // up. The other five cubes come out in the light grey 204, whatever colour their group
        // has.
        Assert.Equal(1, colours.Count(p => p == (128, 255, 0, 255)));
        Assert.Equal(5, colours.Count(p => p == (204, 204, 204, 255)));
        // The coloured cube is the middle one of the top row, in the file's own axes (z up).
        var coloured = vox.voxels.Single(v => vox.palette[v.colour] == (128, 255, 0, 255));
        Assert.Equal((1, 0, 1), (coloured.x, coloured.y, coloured.z));
    }

    [Fact]
    public void A_shipped_model_in_My_Work_exports_as_a_voxel_file_with_its_coloured_cubes()
    {
        // The shipped model is copied into the world's own data folder, and both the progress list
        // and the model's percentage are set, so that My Work has an entry to show.
        using var m = new MenuWorld(w =>
        {
            Directory.CreateDirectory(w.dataFolder + "/Json File/0");
            File.Copy(Path.Combine(ContentPaths.StreamingAssets, "Json File", "0", "0.json"), w.dataFolder + "/Json File/0/0.json");
            w.settings.SetString(StoreLayout.Progress, "V0-0");
            w.settings.SetFloat("V0-0", 10f);
        });
        var model = VoxelProject.ModelFile.Parse(File.ReadAllText(m.w.dataFolder + "/Json File/0/0.json"));
        int cubes = model.info.Sum(i => VoxelProject.ModelFile.ParseGroups(i.Positions).Count);
        // The first two cubes of colour 0 are coloured.
        var first = VoxelProject.ModelFile.ParseGroups(model.info[0].Positions).Count;
        // Writes a record for each colour group with just the first two cubes of group 0 coloured.
        // A group 0 of five cubes gives 3-1,1,0,0,0 and a group 1 of four gives 4-0,0,0,0. The
        // count before the dash has to agree with the zeros after it, and group 0 needs at least
        // two cubes.
        m.w.settings.SetString("S0-0", string.Join(":", model.info.Select((info, g) =>
        {
            int n = VoxelProject.ModelFile.ParseGroups(info.Positions).Count;
            return (g == 0 ? n - 2 : n) + "-" + string.Join(",", Enumerable.Range(0, n).Select(k => g == 0 && k < 2 ? "1" : "0"));
        })));
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        m.w.ClickObject(m.Cell(0));
        m.w.Frames(30); // the panel has grown to its size
        m.w.ClickObject(m.w.Find("Menu/Canvas/resumePanelBack/resumePanel/export"));
        var (_, file, bytes) = Assert.Single(((RecordingGallery)m.w.platform.gallery).saved);
        Assert.EndsWith(".vox", file);
        var vox = VoxFile.Read(bytes);
        Assert.Equal(cubes, vox.voxels.Count);
        var own = VoxelProject.ModelFile.ParseGroup(model.info[0].Color);
        // The model file keeps colours as fractions from 0 to 1; they are rounded to bytes here to
        // compare with the exported palette.
        var colour0 = ((byte)MathF.Round(own.X * 255), (byte)MathF.Round(own.Y * 255), (byte)MathF.Round(own.Z * 255), (byte)255);
        // Exactly two cubes may carry the group's own colour, which also shows that its uncoloured
        // cubes were not exported as if they were finished.
        Assert.Equal(2, vox.voxels.Count(v => vox.palette[v.colour] == colour0));
    }

    [Fact]
    public void A_finished_picture_makes_its_timelapse_again_from_My_Work_and_an_unfinished_one_says_so()
    {
        using var m = new MenuWorld();
        var work = CreatedWorks.AddPicture(m.w.runtime, Picture(), "flag");
        var unfinished = CreatedWorks.AddPicture(m.w.runtime, Picture(), "half");
        // The keys are written out with category 8 and numbers 0 and 1. The last assertion of the
        // test checks that the two works really got these numbers, since otherwise the percentages
        // would belong to nothing.
        m.w.settings.SetFloat("P8-0", 100f);
        m.w.settings.SetFloat("P8-1", 40f);
        m.w.settings.SetString(StoreLayout.Progress, "8-1,8-0");
        // The list held in memory is set along with the stored one, so that both name the same
        // works in the same order. The latest entry stands last, and the grid shows it first.
        m.w.globals.trackList = new() { "8-1", "8-0" };
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/MyWork"));
        m.w.ClickObject(m.Cell(0)); // newest first: 8-0
        m.w.Frames(30);
        m.w.ClickObject(m.w.Find("Menu/Canvas/resumePanelBack/resumePanel/timelapse"));
        var gallery = (RecordingGallery)m.w.platform.gallery;
        Until(m, () => gallery.saved.Count > 0, "no timelapse");
        var (_, file, gif) = Assert.Single(gallery.saved);
        Assert.EndsWith(".gif", file);
        Assert.Equal("GIF89a", System.Text.Encoding.ASCII.GetString(gif, 0, 6));

        m.manager.closepanel(m.manager.resumePanel);
        m.w.Frames(30);
        m.w.ClickObject(m.Cell(1));
        m.w.Frames(30);
        m.w.ClickObject(m.w.Find("Menu/Canvas/resumePanelBack/resumePanel/timelapse"));
        Assert.Equal("Finish the picture first", m.w.runtime.toast!.toast_Text!.text);
        // A few more frames give a timelapse time to appear if one had been started after all; the
        // gallery must still hold only the first.
        m.w.Frames(10);
        Assert.Single(gallery.saved);
        Assert.Equal((0, 1), (work.number, unfinished.number));
    }

    [Fact]
    public void A_file_dialog_that_never_answers_or_fails_never_keeps_Create_from_working()
    {
        using var m = new MenuWorld();
        var chooser = new PendingChooser();
        m.w.UsePlatform(WithChooser(m.w.platform, chooser));
        var flow = CreateFlow.For(m.w.runtime)!;
        string Toast() => m.w.runtime.toast!.toast_Text!.text;
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Created"));

        // A second Create at once says the dialog is open and opens no other.
        m.w.ClickObject(m.Cell(0));
        m.w.ClickObject(m.Cell(0));
        Assert.Single(chooser.asked);
        Assert.Equal("The file dialog is already open", Toast());

        // Later, one that has not answered is closed and asked for again; its late answer is dropped.
        m.w.Frames((int)(flow.askAgainAfter / TestWorld.Step) + 10);
        m.w.ClickObject(m.Cell(0));
        Assert.Equal(2, chooser.asked.Count);
        // Asking again must cancel the token of the first request and leave that of the new one
        // alone.
        Assert.True(chooser.asked[0].cancel.IsCancellationRequested);
        Assert.False(chooser.asked[1].cancel.IsCancellationRequested);
        // The path does not have to exist: an answer to a request already given up must not start
        // an import, which busy would show.
        chooser.asked[0].answer.SetResult("/late/answer.png");
        m.w.Frames(5);
        Assert.False(flow.busy);

        // A dialog that breaks down says so and asks for a typed path instead.
        var pathPanel = m.w.Find("Menu/Canvas/pathPanelBack/pathPanel");
        // The failure travels through the task as an exception, and the player sees a short
        // message instead of the exception's own text.
        chooser.asked[1].answer.SetException(new FileChooserException("the desktop portal failed: the portal left the bus before it answered"));
        Until(m, () => pathPanel.activeInHierarchy, "no typed path was asked for");
        Assert.Equal("The file dialog failed: type the file's path", Toast());
        m.manager.HidePanel(pathPanel);
        m.w.Frames(30);

        // One with no answer at all is given up after a while, and Create asks again.
        flow.giveUpAfter = 2;
        m.w.ClickObject(m.Cell(0));
        Assert.Equal(3, chooser.asked.Count);
        m.w.Frames((int)(2 / TestWorld.Step) + 10);
        Assert.True(chooser.asked[2].cancel.IsCancellationRequested);
        Assert.Equal("The file dialog gave no answer: choose again", Toast());
        // A fourth request proves that giving up also cleared the waiting state; otherwise this
        // click would only say that the dialog is open.
        m.w.ClickObject(m.Cell(0));
        Assert.Equal(4, chooser.asked.Count);
    }

    [Fact]
    public void Without_a_file_dialog_the_create_entry_asks_for_a_typed_path()
    {
        // The world keeps its own platform here, with no chooser put in, and the click must lead
        // to the path panel.
        using var m = new MenuWorld();
        var path = Path.Combine(Path.GetTempPath(), "huecube-typed-" + Path.GetRandomFileName() + ".bmp");
        File.WriteAllBytes(path, ImageFileCheckTests.Bmp(20, 20, (_, _) => (200, 30, 30)));
        m.w.ClickObject(m.w.Find("Menu/Canvas/modes/Created"));
        m.w.ClickObject(m.Cell(0));
        var pathPanel = m.w.Find("Menu/Canvas/pathPanelBack/pathPanel");
        Assert.True(pathPanel.activeInHierarchy);
        Type(m, path);
        Key(m, "ENTER");
        var panel = m.w.Find("Menu/Canvas/importPanelBack/importPanel").GetComponent<ImportPanel>()!;
        Until(m, () => panel.ready != null, "the typed file did not reach the panel");
        // The size is that of the file written above, so it is this picture that reached the
        // panel.
        Assert.Equal((20, 20), (panel.ready!.width, panel.ready.height));
    }
}
