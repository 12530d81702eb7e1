/*
 * Checks what SqliteSettingsStore promises in ordinary use and after abrupt ends: typed values
 * persist, mismatched types read as defaults, a damaged file is replaced, and a killed writer
 * leaves consistent data. Each test works on its own temporary database, made by the constructor
 * and cleaned up by Dispose. Persistence is proved by disposing one store and opening another on
 * the same path, and the kill test lets a separate process do the writing.
 */
using System.Diagnostics;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Tests.Support;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.Tests.Store;

public class SettingsStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "huecube-store-" + Guid.NewGuid().ToString("N"));
    string Db => Path.Combine(folder, "settings.db");

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(folder);
        HueCube.Game.State.StoredValueWarnings.Reset();
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_type_survives_a_reopen_and_missing_keys_read_their_defaults()
    {
        using (var s = new SqliteSettingsStore(Db))
        {
            Assert.Equal(1, s.GetInt("IsMusicOn", 1));
            Assert.Equal(0f, s.GetFloat("P3-12"));
            Assert.Equal("", s.GetString("Progress"));
            Assert.Equal("Simple", s.GetString("M0-1", "Simple"));
            s.SetInt("currentCategory", 5);
            s.SetFloat("P3-12", 50f);
            // 99.9 has no exact binary form, so the equality after reopening holds only if the
            // very same float comes back.
            s.SetFloat("V0-4", 99.9f);
            s.SetString("Progress", "0-3,2-7");
            s.SetString("C1-2-3", "0.25,0.50,1.00");
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        using (var s = new SqliteSettingsStore(Db))
        {
            Assert.Equal(5, s.GetInt("currentCategory"));
            Assert.Equal(50f, s.GetFloat("P3-12"));
            Assert.Equal(99.9f, s.GetFloat("V0-4"));
            Assert.Equal("0-3,2-7", s.GetString("Progress"));
            Assert.Equal("0.25,0.50,1.00", s.GetString("C1-2-3"));
            Assert.False(s.HasKey("gone"));
            Assert.Equal(7, s.GetInt("gone", 7));
        }
        // The file is plain SQLite in WAL mode with the documented table.
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // SQLite records WAL mode in the database file, so a fresh connection sees what the store
        // chose.
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
        cmd.CommandText = "SELECT type FROM settings WHERE key = 'P3-12'";
        Assert.Equal("float", cmd.ExecuteScalar());
    }

    [Fact]
    public void Reading_under_another_type_gives_the_default_and_logs_once()
    {
        var lines = new List<string>();
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            using var s = new SqliteSettingsStore(Db);
            s.SetString("P1-1", "fifty");
            Assert.Equal(0f, s.GetFloat("P1-1"));
            Assert.Equal(3, s.GetInt("P1-1", 3));
            Assert.Equal(0f, s.GetFloat("P1-1"));
            Assert.Equal("fifty", s.GetString("P1-1"));
            // Three of the four reads mismatch, under two different types, yet one line is
            // expected: the warning is per key, not per read or per requested type.
            Assert.Single(lines, l => l.Contains("\"P1-1\""));
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_a_new_store_starts()
    {
        File.WriteAllBytes(Db, System.Text.Encoding.ASCII.GetBytes(new string('x', 5000)));
        using var s = new SqliteSettingsStore(Db);
        Assert.Equal(0, s.GetInt("anything"));
        s.SetInt("k", 2);
        Assert.Equal(2, s.GetInt("k"));
        Assert.Single(Directory.GetFiles(folder, "settings.db.damaged-*"));
    }

    [Fact]
    public void A_writer_killed_mid_write_leaves_every_key_at_its_old_or_new_value()
    {
        const int keys = 60;
        // Four levels up from the test output, as in HueCube.Tests/bin/Debug/net, is the folder
        // that holds both projects. The writer must be built beforehand; the newest build of any
        // configuration is taken.
        var writer = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "HueCube.StoreWriter", "bin");
        var dll = Directory.GetFiles(writer, "HueCube.StoreWriter.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc).First();
        // The attempts share one database, so later ones also start from a file whose last writer
        // was killed.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(dll); psi.ArgumentList.Add(Db); psi.ArgumentList.Add(keys.ToString());
            using var p = Process.Start(psi)!;
            // Waiting for this line keeps process start-up out of the delay, which is 400, 550 and
            // then 700 ms.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(400 + attempt * 150);
            p.Kill(); // SIGKILL on Linux
            p.WaitForExit();

            using var s = new SqliteSettingsStore(Db);
            var rounds = new List<int>();
            for (int k = 0; k < keys; k++)
            {
                // The key's index picks its type, and each branch decodes back to a round number:
                // a float of 7.5 gives 7, "round 7" gives 7. The defaults all decode to round 0,
                // so a key not yet written counts as 0.
                int r = (k % 3) switch
                {
                    0 => s.GetInt("i" + k, 0),
                    1 => (int)(s.GetFloat("f" + k, 0.5f) - 0.5f),
                    _ => int.Parse(s.GetString("s" + k, "round 0")["round ".Length..]),
                };
                rounds.Add(r);
            }
            // Keys are written in order each round: the values step down by at most one, at one place.
            Assert.True(rounds.Max() - rounds.Min() <= 1, string.Join(",", rounds));
            // With the range check above, 7,7,6,6 passes as a round cut short, while 7,6,7 fails.
            for (int k = 1; k < keys; k++) Assert.True(rounds[k] <= rounds[k - 1], string.Join(",", rounds));
            // Without this, a writer that stored nothing would pass with zeros throughout.
            Assert.True(rounds[0] >= 1);
        }
    }
}
