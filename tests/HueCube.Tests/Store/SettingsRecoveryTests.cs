/*
 * Exercises SqliteSettingsStore on real files in trouble: content it cannot use, locks held by a
 * second connection, mistyped rows, aborted transactions and concurrent access. The constructor
 * makes a temporary folder and Dispose removes it, so a test starts with nothing at Db. Tests
 * prepare that path through Sql or a first store, then open the store and judge it by its flags,
 * its reads and what lies in the folder. The transaction test also runs on MemorySettings, which
 * holds the fake to the same contract.
 */
using HueCube.Desktop.Platform;
using HueCube.Game.Platform;
using HueCube.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.Tests.Store;

public class SettingsRecoveryTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "huecube-recover-" + Guid.NewGuid().ToString("N"));
    string Db => Path.Combine(folder, "settings.db");

    public SettingsRecoveryTests()
    {
        Directory.CreateDirectory(folder);
        HueCube.Game.State.StoredValueWarnings.Reset();
    }

    public void Dispose()
    {
        // Pooled connections keep their file handles after being closed, which can make the delete
        // fail; an IOException from the delete must not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opening creates the database if it is absent. With pooling off, the file is released on
    /// return, before the store opens it.
    /// </summary>
    void Sql(string statements)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = statements;
        cmd.ExecuteNonQuery();
    }

    [Theory]
    [InlineData("schema")]
    [InlineData("folder")]
    [InlineData("garbage")]
    [InlineData("no-key-column")]
    public void An_unusable_store_is_moved_aside_and_a_new_one_starts(string kind)
    {
        switch (kind)
        {
            case "schema": Sql("CREATE TABLE settings(name TEXT, data BLOB); INSERT INTO settings VALUES ('Progress', x'00')"); break;
            // The key column exists here; what the table lacks is the PRIMARY KEY that makes keys
            // unique.
            case "no-key-column": Sql("CREATE TABLE settings(key TEXT, type TEXT, value)"); break;
            // A directory sits where the file should be; the text inside lets the last assertion
            // show that its contents moved with it.
            case "folder": Directory.CreateDirectory(Db); File.WriteAllText(Path.Combine(Db, "inside.txt"), "kept"); break;
            default: File.WriteAllBytes(Db, System.Text.Encoding.ASCII.GetBytes(new string('x', 5000))); break;
        }
        var lines = new List<string>();
        HueCube.Engine.Log.Sink = (_, m) => lines.Add(m);
        try
        {
            using (var s = new SqliteSettingsStore(Db))
            {
                Assert.True(s.wasReset);
                Assert.False(s.inMemoryOnly);
                Assert.Equal("", s.GetString("Progress"));
                s.SetString("Progress", "0-1");
            }
            // wasReset describes one opening only: the second finds the replacement usable and
            // reads what the first wrote.
            using (var again = new SqliteSettingsStore(Db))
            {
                Assert.False(again.wasReset);
                Assert.Equal("0-1", again.GetString("Progress"));
            }
        }
        finally { HueCube.Engine.Log.Sink = null; }
        Assert.Single(lines, l => l.Contains("moved it to"));
        // Directories must match too, for the folder case. SQLite's -wal and -shm companions may
        // be set aside beside the main entry, so they are not counted.
        var aside = Directory.GetFileSystemEntries(folder, "settings.db.damaged-*").Single(e => !e.EndsWith("-wal") && !e.EndsWith("-shm"));
        if (kind == "folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
    }

    [Fact]
    public void A_store_held_by_another_process_is_left_where_it_is()
    {
        using (var s = new SqliteSettingsStore(Db)) s.SetString("Progress", "0-1");
        using var other = new SqliteConnection($"Data Source={Db};Pooling=False");
        other.Open();
        using (var lockIt = other.CreateCommand())
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets other connections read; the exclusive
            // locking mode, set first, shuts them out as well. The transaction stays open, so the
            // store meets the lock while it opens.
            lockIt.CommandText = "PRAGMA locking_mode=EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE settings SET value = value;";
            lockIt.ExecuteNonQuery();
        }
        using (var s = new SqliteSettingsStore(Db, busyTimeoutMs: 50))
        {
            Assert.True(s.inMemoryOnly);
            Assert.False(s.wasReset);
        }
        Assert.Empty(Directory.GetFileSystemEntries(folder, "settings.db.damaged-*"));
    }

    [Fact]
    public void Rows_whose_value_does_not_match_their_type_tag_read_as_defaults_and_stay_in_the_file()
    {
        // The value column has no declared type, so SQLite keeps each value as inserted: 'loud'
        // stays text under an int tag and x'01' stays a blob under a float tag.
        Sql("CREATE TABLE settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value); " +
            "INSERT INTO settings VALUES ('IsMusicOn', 'int', 'loud'), ('P1-1', 'float', x'01'), ('Progress', 'int', 5), ('ok', 'string', 'fine')");
        using var s = new SqliteSettingsStore(Db);
        Assert.False(s.wasReset);
        Assert.Equal(1, s.GetInt("IsMusicOn", 1));
        Assert.Equal(0f, s.GetFloat("P1-1"));
        // This row is consistent, an int holding 5, but it is read as a string; HasKey then shows
        // that the failed read did not drop it.
        Assert.Equal("", s.GetString("Progress"));
        Assert.True(s.HasKey("Progress"));
        Assert.Equal("fine", s.GetString("ok"));
    }

    [Fact]
    public void A_write_that_cannot_reach_the_file_throws_keeps_the_old_value_and_later_writes_work()
    {
        using var s = new SqliteSettingsStore(Db, busyTimeoutMs: 50);
        s.SetFloat("P0-1", 10f);
        using (var other = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            other.Open();
            using var lockIt = other.CreateCommand();
            lockIt.CommandText = "BEGIN EXCLUSIVE";
            lockIt.ExecuteNonQuery();
            Assert.Throws<SettingsWriteException>(() => s.SetFloat("P0-1", 20f));
            Assert.Equal(10f, s.GetFloat("P0-1"));
            Assert.Throws<SettingsWriteException>(() => s.RunInTransaction(() =>
            {
                s.SetString("Progress", "0-1");
                s.SetFloat("P0-1", 30f);
            }));
            Assert.Equal(10f, s.GetFloat("P0-1"));
            Assert.False(s.HasKey("Progress"));
        }
        // Disposing the other connection rolled back its open transaction and released the lock,
        // so the same store instance can write again.
        s.SetFloat("P0-1", 40f);
        Assert.Equal(40f, s.GetFloat("P0-1"));
    }

    public static TheoryData<string> Stores => new() { "sqlite", "memory" };

    ISettingsStore Make(string kind) => kind == "sqlite" ? new SqliteSettingsStore(Db) : new MemorySettings();

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_transaction_stores_all_of_its_writes_or_none(string kind)
    {
        var s = Make(kind);
        try
        {
            s.SetFloat("P0-1", 10f);
            s.SetString("Progress", "0-1");
            Assert.Throws<InvalidOperationException>(() => s.RunInTransaction(() =>
            {
                s.SetFloat("P0-1", 55f);
                s.DeleteKey("Progress");
                s.SetString("new", "x");
                throw new InvalidOperationException("cut short");
            }));
            Assert.Equal(10f, s.GetFloat("P0-1"));
            Assert.Equal("0-1", s.GetString("Progress"));
            Assert.False(s.HasKey("new"));

            s.RunInTransaction(() =>
            {
                s.SetFloat("P0-1", 55f);
                s.RunInTransaction(() => s.SetString("Progress", "0-1,0-2")); // nested calls join
            });
            Assert.Equal(55f, s.GetFloat("P0-1"));
            Assert.Equal("0-1,0-2", s.GetString("Progress"));

            // The key held a string until now: a set replaces the type along with the value, and
            // the rename must carry both.
            s.SetInt("Progress", 5);
            s.RenameKey("Progress", "Progress.aside");
            Assert.False(s.HasKey("Progress"));
            Assert.Equal(5, s.GetInt("Progress.aside"));
        }
        finally { (s as IDisposable)?.Dispose(); }
        if (kind == "sqlite")
        {
            // A new instance has to load from the file, so these reads prove the commits and not
            // the first store's cache.
            using var reopened = new SqliteSettingsStore(Db);
            Assert.Equal(55f, reopened.GetFloat("P0-1"));
            Assert.Equal(5, reopened.GetInt("Progress.aside"));
            Assert.False(reopened.HasKey("Progress"));
        }
    }

    [Fact]
    public async Task Writes_from_a_worker_and_reads_on_the_game_thread_do_not_collide()
    {
        using var s = new SqliteSettingsStore(Db);
        var worker = Task.Run(() =>
        {
            for (int i = 0; i < 300; i++) s.RunInTransaction(() => { s.SetInt("a", i); s.SetInt("b", i); });
        });
        int reads = 0;
        // Reads begin at 0, the default while "a" is missing, and may skip rounds but not fall
        // back. Awaiting the worker afterwards rethrows any failure from its thread.
        while (!worker.IsCompleted)
        {
            // A value never goes back: the cache is only changed under the store's lock, in write order.
            int a = s.GetInt("a");
            Assert.True(a >= reads);
            reads = a;
        }
        await worker;
        Assert.Equal(299, s.GetInt("b"));
    }
}
