using System.Diagnostics;
using HueCube.Desktop.Platform;
using HueCube.Game.Platform;
using Microsoft.Data.Sqlite;
using Xunit;
using Xunit.Abstractions;

namespace HueCube.Tests.Store;

/// <summary>
/// What a store that cannot be opened normally becomes: a damaged one is set aside for a new one; one that cannot be
/// written (I/O error, full disk, read-only) stays where it is, is read as it stands and the run is read-only; never is
/// an empty store left where the player's was.
/// </summary>
public sealed class StoreErrorClassTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huecube-errclass-").FullName;
    readonly List<string> mounts = new();
    string Db => Path.Combine(folder, "settings.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        foreach (var m in mounts) Run("umount", m);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    static bool Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>A store with the player's data in it, closed (its log checkpointed into the file).</summary>
    static void Seed(string db)
    {
        using (var s = new SqliteSettingsStore(db))
        {
            s.SetString("Progress", "0-1,V2-5");
            s.SetFloat("P0-1", 40f);
            s.SetInt("IsLearning", 1);
        }
        SqliteConnection.ClearAllPools();
    }

    static void AssertKeptAndReadOnly(SqliteSettingsStore s, string folder)
    {
        Assert.False(s.wasReset);
        Assert.True(s.isReadOnly);
        Assert.NotNull(s.readOnlyReason);
        // Read as it stands.
        Assert.Equal("0-1,V2-5", s.GetString("Progress"));
        Assert.Equal(40f, s.GetFloat("P0-1"));
        // A single value changes for this run only; a work's save fails and says so.
        s.SetInt("IsMusicOn", 0);
        Assert.Equal(0, s.GetInt("IsMusicOn", 1));
        Assert.Throws<SettingsWriteException>(() => s.RunInTransaction(() => s.SetFloat("P0-1", 90f)));
        Assert.Throws<SettingsWriteException>(() => ((ISettingsStore)s).UpdateString("Progress", _ => ""));
        Assert.Equal(40f, s.GetFloat("P0-1"));
        Assert.Empty(Directory.GetFileSystemEntries(folder, "settings.db.damaged-*"));
    }

    [Fact]
    public void An_io_error_keeps_the_store_in_place_read_as_it_stands_and_the_next_start_has_everything()
    {
        Seed(Db);
        var before = File.ReadAllBytes(Db);
        // A folder where the write-ahead log goes: every writable open fails with an I/O error, the file is sound.
        Directory.CreateDirectory(Db + "-wal");
        using (var s = new SqliteSettingsStore(Db, busyTimeoutMs: 50)) AssertKeptAndReadOnly(s, folder);
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(Db));

        Directory.Delete(Db + "-wal");
        using var again = new SqliteSettingsStore(Db);
        Assert.False(again.isReadOnly);
        Assert.Equal("0-1,V2-5", again.GetString("Progress"));
        Assert.Equal(1, again.GetInt("IsLearning"));
    }

    /// <summary>A small tmpfs, when this machine lets the tests mount one (root on Linux); null otherwise.</summary>
    string? SmallFileSystem(string name, int kilobytes)
    {
        var at = Path.Combine(folder, name);
        Directory.CreateDirectory(at);
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", at))
        {
            output.WriteLine("cannot mount a tmpfs here; the full and read-only disks are stood in for by an I/O error");
            return null;
        }
        mounts.Add(at);
        return at;
    }

    [Theory]
    [InlineData("full")]
    [InlineData("24 KB free")]
    [InlineData("read-only")]
    public void A_full_or_read_only_disk_keeps_the_store_in_place_and_leaves_nothing_behind(string kind)
    {
        var disk = SmallFileSystem(kind, 512);
        if (disk == null)
        {
            An_io_error_keeps_the_store_in_place_read_as_it_stands_and_the_next_start_has_everything();
            return;
        }
        var db = Path.Combine(disk, "settings.db");
        Seed(db);
        var before = File.ReadAllBytes(db);
        var filler = Path.Combine(disk, "filler");
        if (kind != "read-only")
        {
            // Fill to the last block, as a disk with 0 KB free; then give back a few blocks.
            using (var f = new FileStream(filler, FileMode.Create))
            {
                var block = new byte[4096];
                try { while (true) { f.Write(block); f.Flush(); } }
                catch (IOException) { }
            }
            if (kind != "full") File.WriteAllBytes(filler, new byte[new FileInfo(filler).Length - 24 * 1024]);
        }
        else Assert.True(Run("mount", "-o", "remount,ro", disk));

        using (var s = new SqliteSettingsStore(db, busyTimeoutMs: 50)) AssertKeptAndReadOnly(s, disk);
        SqliteConnection.ClearAllPools();
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Empty(Directory.GetFiles(disk, "settings.db.damaged-*"));

        // Space back: everything is there.
        if (kind != "read-only") File.Delete(filler);
        else Assert.True(Run("mount", "-o", "remount,rw", disk));
        using var again = new SqliteSettingsStore(db);
        Assert.False(again.isReadOnly);
        Assert.False(again.wasReset);
        Assert.Equal("0-1,V2-5", again.GetString("Progress"));
        Assert.Equal(1, again.GetInt("IsLearning"));
    }

    [Fact]
    public void A_damaged_store_that_cannot_be_replaced_leaves_no_empty_store_in_its_place()
    {
        var disk = SmallFileSystem("damaged", 256);
        var at = disk ?? folder;
        var db = Path.Combine(at, "settings.db");
        File.WriteAllBytes(db, System.Text.Encoding.ASCII.GetBytes(new string('x', 5000)));
        if (disk != null)
        {
            using var f = new FileStream(Path.Combine(disk, "filler"), FileMode.Create);
            var block = new byte[4096];
            try { while (true) { f.Write(block); f.Flush(); } }
            catch (IOException) { }
        }
        else Directory.CreateDirectory(db + "-wal.blocker");
        using (var s = new SqliteSettingsStore(db, busyTimeoutMs: 50))
        {
            Assert.True(s.wasReset);
            if (disk != null)
            {
                Assert.True(s.inMemoryOnly);
                Assert.True(s.isReadOnly);
            }
        }
        SqliteConnection.ClearAllPools();
        var aside = Directory.GetFiles(at, "settings.db.damaged-*").Single(e => !e.EndsWith("-wal") && !e.EndsWith("-shm"));
        Assert.Equal(5000, new FileInfo(aside).Length);
        // On the full disk no new file could be made whole: none stands where the set-aside one was.
        if (disk != null) Assert.False(File.Exists(db));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link-out")]
    [InlineData("log-link-out")]
    public async Task A_settings_file_that_is_a_fifo_or_a_link_out_of_the_folder_is_never_opened_through(string kind)
    {
        var outside = Directory.CreateTempSubdirectory("huecube-outside-").FullName;
        try
        {
            var target = Path.Combine(outside, "settings.db");
            if (kind == "fifo") Assert.True(Run("mkfifo", Db));
            else if (kind == "log-link-out")
            {
                Seed(Db);
                Seed(target);
                File.CreateSymbolicLink(Db + "-wal", target);
            }
            else
            {
                Seed(target);
                File.CreateSymbolicLink(Db, target);
            }
            var before = kind == "fifo" ? null : File.ReadAllBytes(target);
            var open = Task.Run(() =>
            {
                using var s = new SqliteSettingsStore(Db, busyTimeoutMs: 50, dataRoot: RealPath.Resolve(folder));
                Assert.True(s.wasReset);
                Assert.Equal("", s.GetString("Progress"));
                s.SetString("Progress", "3-3");
            });
            await open.WaitAsync(TimeSpan.FromSeconds(20));
            SqliteConnection.ClearAllPools();
            // The new store is a plain file in the folder; the link's target is untouched.
            Assert.Null(new FileInfo(Db).LinkTarget);
            Assert.Null(new FileInfo(Db + "-wal").LinkTarget);
            if (before != null) Assert.Equal(before, File.ReadAllBytes(target));
            Assert.DoesNotContain(Directory.GetFiles(outside), f => f != target);
        }
        finally { Directory.Delete(outside, true); }
    }
}
