/*
 * Checks that symbolic links cannot carry writes or deletes out of the data folder, and that the
 * cleanup at start removes only the program's own temporary files. A second folder, outside, plays
 * the place that must stay untouched; links inside the data folder point to it. Links have to be
 * resolved for this, since each target path looks as if it lay inside. Creating them needs a
 * system and account that allow symbolic links.
 */
using HueCube.Desktop.Platform;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Store;

public class LinkAndLeftoverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own empty folder and
    /// Dispose removes it.
    /// </summary>
    readonly string outside = Directory.CreateTempSubdirectory("huecube-outside-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so cleanup trouble does not turn a
        // passing test into a failure.
        try { Directory.Delete(outside, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("folder-link")]
    [InlineData("file-link")]
    [InlineData("dangling-link")]
    [InlineData("chained-link")]
    public void Writes_through_a_link_that_leads_out_of_the_data_folder_are_refused(string kind)
    {
        using var w = new TestWorld();
        var fs = w.platform.files;
        string target;
        switch (kind)
        {
            case "folder-link":
                // The link stands at the first level, so List/0 would be created outside if only
                // the last part of the path were examined.
                Directory.CreateSymbolicLink(w.dataFolder + "/List", outside);
                target = w.dataFolder + "/List/0/1c.png";
                break;
            case "file-link":
                Directory.CreateDirectory(w.dataFolder + "/List/0");
                File.WriteAllText(outside + "/victim.txt", "mine");
                // Here the folders are real and only the last part of the path is a link.
                File.CreateSymbolicLink(w.dataFolder + "/List/0/1c.png", outside + "/victim.txt");
                target = w.dataFolder + "/List/0/1c.png";
                break;
            case "dangling-link":
                // The link's goal does not exist yet, so a check that looks only at existing files
                // would miss where a new folder would end up.
                Directory.CreateSymbolicLink(w.dataFolder + "/List", outside + "/not-yet");
                target = w.dataFolder + "/List/1.png";
                break;
            default:
                Directory.CreateDirectory(w.dataFolder + "/inner");
                // This goal is relative to the folder holding the link: from inner, two steps up
                // lead to the parent of the data folder. List then reaches it through a second
                // link, so following one link is not enough.
                Directory.CreateSymbolicLink(w.dataFolder + "/inner/hop", "../../" + Path.GetFileName(outside));
                Directory.CreateSymbolicLink(w.dataFolder + "/List", "inner/hop");
                target = w.dataFolder + "/List/x.png";
                break;
        }
        // The file-link case is left out because its parent folder is a real one inside the data
        // folder, where CreateDirectory is allowed.
        if (kind != "file-link") Assert.Throws<UnauthorizedAccessException>(() => fs.CreateDirectory(Path.GetDirectoryName(target)!));
        Assert.Throws<UnauthorizedAccessException>(() => fs.WriteAllBytes(target, new byte[] { 1 }));
        Assert.Throws<UnauthorizedAccessException>(() => fs.Delete(target));
        Assert.Empty(Directory.GetFiles(outside, "*.png", SearchOption.AllDirectories));
        // Neither the write nor the delete may have reached the file behind the link.
        if (kind == "file-link") Assert.Equal("mine", File.ReadAllText(outside + "/victim.txt"));
    }

    [Fact]
    public void A_link_that_stays_inside_the_data_folder_is_fine()
    {
        using var w = new TestWorld();
        Directory.CreateDirectory(w.dataFolder + "/real");
        // Links as such are allowed; what counts is where the resolved path ends.
        Directory.CreateSymbolicLink(w.dataFolder + "/List", w.dataFolder + "/real");
        w.platform.files.WriteAllBytes(w.dataFolder + "/List/1.png", new byte[] { 5 });
        Assert.Equal(new byte[] { 5 }, File.ReadAllBytes(w.dataFolder + "/real/1.png"));
    }

    [Fact]
    public void Leftover_temporary_files_are_removed_at_start_and_nothing_else()
    {
        using var w = new TestWorld();
        var list = Directory.CreateDirectory(w.dataFolder + "/List/3").FullName;
        File.WriteAllBytes(list + "/12.png", new byte[] { 1 });
        // A leftover has a leading dot, the target's name, eight hex digits and .tmp. The ending
        // alone is not enough, as notes.tmp shows.
        File.WriteAllBytes(list + "/.12.png.0a1b2c3d.tmp", new byte[] { 2 });
        File.WriteAllBytes(w.dataFolder + "/.settings.db.ffffffff.tmp", new byte[] { 3 });
        File.WriteAllBytes(list + "/notes.tmp", new byte[] { 4 }); // not one of ours
        File.WriteAllBytes(outside + "/.x.png.12345678.tmp", new byte[] { 5 });
        Directory.CreateSymbolicLink(w.dataFolder + "/elsewhere", outside); // links are not followed
        // The count covers one file in a subfolder and one at the top. A third would mean that the
        // link had been followed or notes.tmp taken.
        Assert.Equal(2, AtomicFile.RemoveLeftovers(w.dataFolder));
        // Sorted because the order in which a folder lists its files is not guaranteed.
        Assert.Equal(new[] { "12.png", "notes.tmp" }, Directory.GetFiles(list).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(outside + "/.x.png.12345678.tmp"));
    }
}
