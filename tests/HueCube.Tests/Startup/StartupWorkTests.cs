/*
 * Checks the work that runs while the window opens. StartupWork.Begin opens the platform and
 * starts reading pictures ahead through the content loader; WaitForPlatform then hands the
 * platform over or throws the error that stopped it. What is read ahead comes from the banners
 * remembered in the settings and from the picture list that StartupPictures keeps in the data
 * folder. Tests therefore prepare that folder first, and close one platform before the next is
 * opened on the same data.
 */
using HueCube.Desktop;
using HueCube.Desktop.Backend;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Startup;

/// <summary>The platform opened beside the window reaches the main thread with its first pictures already on their way.</summary>
public sealed class StartupWorkTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every test a folder of
    /// its own.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "huecube-startup-" + Guid.NewGuid().ToString("N"));

    public StartupWorkTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// Waits for any font still being read before freeing it, and passes over fonts that have no
    /// read to take.
    /// </summary>
    public void Dispose()
    {
        // The shipped fonts read ahead are nobody's here: free them.
        foreach (var file in new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources")).FontFiles())
            FontFiles.Take(file)?.GetAwaiter().GetResult()?.image?.Free();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_platform_is_handed_over_with_the_remembered_banners_on_their_way()
    {
        var data = Path.Combine(folder, "data");
        // An earlier run stores 3 for the first banner and closes, so the next platform has to
        // read it back from the folder.
        var first = Open(data);
        first.settings.SetInt(StoreLayout.AdKey(0), 3);
        Close(first);

        var loader = new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources"));
        bool compiled = false;
        var work = StartupWork.Begin(data, ContentPaths.Content, loader, compileAhead: () => compiled = true);
        var platform = work.WaitForPlatform();
        try
        {
            // The compile step has run by the time the platform is handed over, without a separate
            // wait.
            Assert.True(compiled);
            Assert.Equal(3, platform.settings.GetInt(StoreLayout.AdKey(0), -1));
            // Both banners were asked for before the platform was handed over.
            Assert.Equal(2, loader.prefetchedWaiting);
            // Banner/3 comes from the stored value; nothing was stored for the second slot, which
            // gets Banner/1. Each load takes its picture off the waiting count, which ends at 0.
            Assert.Equal("Banner/3", loader.LoadTexture("Banner/3")!.name);
            Assert.Equal("Banner/1", loader.LoadTexture("Banner/1")!.name);
            Assert.Equal(0, loader.prefetchedWaiting);
        }
        finally { Close(platform); }
    }

    [Fact]
    public void What_the_last_first_frame_loaded_is_read_ahead_and_kept_anew_only_when_it_changed()
    {
        var data = Path.Combine(folder, "data");
        // Opening once sets up the data folder in which the list is then saved.
        Close(Open(data));
        StartupPictures.Save(data, new[] { "List/0/Grey/1", "Images/0/0" }, Array.Empty<string>());

        var loader = new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources"));
        var work = StartupWork.Begin(data, ContentPaths.Content, loader);
        var platform = work.WaitForPlatform();
        Close(platform);
        Assert.Equal(new[] { "List/0/Grey/1", "Images/0/0" }, work.rememberedPictures);
        // The two banners and the two remembered pictures.
        Assert.Equal(4, loader.prefetchedWaiting);

        loader.StartRecording();
        // A picture loaded twice is recorded once, at its first place, so four loads give three
        // paths.
        foreach (var p in new[] { "Banner/0", "List/0/Grey/1", "Banner/0", "List/0/Grey/2" }) loader.LoadTexture(p);
        // A worker reading ahead for a later screen is not what the frame loaded.
        var worker = new Thread(() => loader.LoadTexture("Tutorial/0"));
        worker.Start();
        // The worker's load has finished before the recording stops, so its absence from the list
        // is not a matter of timing.
        worker.Join();
        var shown = loader.StopRecording();
        Assert.Equal(new[] { "Banner/0", "List/0/Grey/1", "List/0/Grey/2" }, shown);
        // Images/0/0 was read ahead but never loaded, so it would still be waiting.
        loader.DropPrefetched();
        Assert.Equal(0, loader.prefetchedWaiting);

        var file = StartupPictures.PathIn(data);
        // The last argument is the list already kept. It differs from what was shown, so the file
        // is written.
        StartupPictures.Save(data, shown, work.rememberedPictures);
        Assert.Equal(shown, StartupPictures.Read(data));
        var written = File.GetLastWriteTimeUtc(file);
        // Moving the time back an hour makes any rewrite visible, however quickly it follows.
        // Saving an equal list must leave this time alone.
        File.SetLastWriteTimeUtc(file, written.AddHours(-1));
        StartupPictures.Save(data, shown, shown);
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(file));
    }

    /// <summary>
    /// Blank lines, either kind of line end, spaces around a path and repeats are dropped; the
    /// order stays.
    /// </summary>
    [Theory]
    [InlineData("", new string[0])]
    [InlineData("Banner/0\n\nBanner/0\r\n  List/0/Grey/1  \n", new[] { "Banner/0", "List/0/Grey/1" })]
    public void A_kept_list_reads_as_distinct_trimmed_paths(string text, string[] expected)
    {
        Assert.Equal(expected, StartupPictures.Parse(System.Text.RegularExpressions.Regex.Unescape(text)));
    }

    [Fact]
    public void A_kept_list_that_names_files_outside_the_content_only_costs_a_refused_read()
    {
        var data = Path.Combine(folder, "data");
        Close(Open(data));
        // Two paths lead outside the content and one lies inside it.
        File.WriteAllText(StartupPictures.PathIn(data), "../../etc/passwd\n/etc/passwd\nList/0/Grey/1\n");
        var loader = new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources"));
        var work = StartupWork.Begin(data, ContentPaths.Content, loader);
        // The bad entries must not make the start itself fail.
        Close(work.WaitForPlatform());
        Assert.Null(loader.LoadTexture("../../etc/passwd"));
        Assert.Null(loader.LoadTexture("/etc/passwd"));
        // The refused paths before it do not stop a good one from loading.
        Assert.NotNull(loader.LoadTexture("List/0/Grey/1"));
    }

    [Fact]
    public void A_first_start_has_the_shipped_models_copied_before_the_platform_is_handed_over()
    {
        // This folder does not exist yet, which makes it a first start.
        var data = Path.Combine(folder, "fresh");
        var work = StartupWork.Begin(data, ContentPaths.Content, new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources")));
        var platform = work.WaitForPlatform();
        try
        {
            Assert.True(File.Exists(Path.Combine(data, StoreLayout.ModelFile(0, 0))));
            // The default of 0 would fail here, so a version must have been stored.
            Assert.True(platform.settings.GetFloat(StoreLayout.AppVersion, 0f) > 0f);
        }
        finally { Close(platform); }
    }

    [Fact]
    public void A_platform_that_cannot_open_fails_the_wait_with_its_own_error()
    {
        // A plain file stands where the data folder should be, so the platform cannot open there.
        var notAFolder = Path.Combine(folder, "file");
        File.WriteAllText(notAFolder, "in the way");
        var work = StartupWork.Begin(notAFolder, ContentPaths.Content, new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources")));
        // Any kind of IOException passes, but one wrapped in an AggregateException would not.
        Assert.ThrowsAny<IOException>(() => work.WaitForPlatform());
    }

    /// <summary>
    /// Opens a platform directly, without StartupWork, to prepare a data folder as an earlier run
    /// would.
    /// </summary>
    static HueCube.Game.Platform.Platform Open(string data) => HueCube.Desktop.Platform.DesktopPlatform.Create(data, ContentPaths.Content);

    /// <summary>
    /// Disposes the analytics and the settings where they can be disposed, and passes over those
    /// that cannot.
    /// </summary>
    static void Close(HueCube.Game.Platform.Platform p)
    {
        (p.analytics as IDisposable)?.Dispose();
        (p.settings as IDisposable)?.Dispose();
    }
}
