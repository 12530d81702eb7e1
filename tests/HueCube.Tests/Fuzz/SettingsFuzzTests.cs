/*
 * Tests the SQLite settings store from both sides. One test writes arbitrary rows straight into a
 * settings table, bypassing the store, then opens the store on that file and reads every key. The
 * other writes typed values through the store and reads them back through a second one. Both work
 * in a temporary folder that belongs to the test instance and is removed in Dispose, and both
 * sample on a single thread.
 */
using CsCheck;
using HueCube.Desktop.Platform;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.Tests.Fuzz;

/// <summary>Typed settings values: whatever rows a settings file holds, the store opens and reads defaults or values.</summary>
public class SettingsFuzzTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests do not share files.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("huecube-fuzz-settings-").FullName;

    public void Dispose()
    {
        // Pooled connections keep their files open, which can block the delete, so they are closed
        // first. If the delete still fails with an IOException, the folder stays behind and the
        // test result stands.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Text as the game stores it: any characters, but whole UTF-16 (the file keeps UTF-8, as every text store does).</summary>
    static Gen<string> Text(int min, int max) =>
        Gen.String[min, max].Where(s => System.Text.Encoding.UTF8.GetString(System.Text.Encoding.UTF8.GetBytes(s)) == s);

    /// <summary>
    /// Covers the five kinds of value SQLite can hold: integer, real, text, blob and null. The Bool
    /// generator serves only to produce a null.
    /// </summary>
    static readonly Gen<object?> sqlValue = Gen.OneOf<object?>(
        Gen.Long.Select(v => (object?)v), Gen.Double.Select(v => (object?)v), Gen.String.Select(v => (object?)v),
        Gen.Byte.Array[0, 16].Select(v => (object?)v), Gen.Bool.Select(_ => (object?)DBNull.Value));

    /// <summary>
    /// Type and value are drawn independently, so a row can claim "int" and hold a blob, or name a
    /// type that does not exist. Fixed keys are mixed in so that repeats and the "Progress" row
    /// written later do occur.
    /// </summary>
    static readonly Gen<(string key, string type, object? value)[]> rows =
        Gen.Select(Gen.OneOf(Text(1, 12), Gen.Const("Progress"), Gen.Const("P0-1")),
                   Gen.OneOf(Gen.Const("int"), Gen.Const("float"), Gen.Const("string"), Gen.String[0, 6]), sqlValue).Array[0, 8];

    [Fact]
    public void Any_rows_in_the_settings_table_open_and_read_without_throwing()
    {
        long n = FuzzBudget.slowIterations;
        int i = 0;
        rows.Sample(table =>
        {
            // Each sample gets a file of its own, so rows from one table cannot affect the next.
            var db = Path.Combine(folder, $"s{Interlocked.Increment(ref i)}.db");
            using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
            {
                c.Open();
                using var create = c.CreateCommand();
                // The value column has no declared type, so SQLite keeps each value in the kind it
                // was given instead of converting it.
                create.CommandText = "CREATE TABLE settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value)";
                create.ExecuteNonQuery();
                foreach (var (key, type, value) in table)
                {
                    using var insert = c.CreateCommand();
                    // Generated keys can repeat within a table; replacing keeps the last row where
                    // a plain insert would break the primary key.
                    insert.CommandText = "INSERT OR REPLACE INTO settings VALUES ($k, $t, $v)";
                    insert.Parameters.AddWithValue("$k", key);
                    insert.Parameters.AddWithValue("$t", type);
                    insert.Parameters.AddWithValue("$v", value ?? DBNull.Value);
                    insert.ExecuteNonQuery();
                }
            }
            using var s = new SqliteSettingsStore(db);
            // Strange rows alone must not make the store discard the file and start afresh.
            Assert.False(s.wasReset);
            foreach (var (key, _, _) in table)
            {
                // The results are ignored on purpose: each key is read as all three types, and the
                // only demand is that none of the reads throws.
                s.GetInt(key, 7); s.GetFloat(key, 7f); s.GetString(key, "d");
                Assert.True(s.HasKey(key));
            }
            // The store must still accept writes, even where a "Progress" row of another type or
            // kind already exists.
            s.SetString("Progress", "0-1");
            Assert.Equal("0-1", s.GetString("Progress"));
            SqliteConnection.ClearAllPools();
            // The pattern also catches side files SQLite may put next to the database, such as
            // "s1.db-wal", but not "s10.db".
            foreach (var f in Directory.GetFiles(folder, Path.GetFileName(db) + "*")) File.Delete(f);
        }, iter: n, threads: 1);
    }

    [Fact]
    public void Every_typed_value_reads_back_as_written_after_a_reopen()
    {
        var db = Path.Combine(folder, "roundtrip.db");
        // The same file serves all samples, so later ones also overwrite or add to rows left by
        // earlier ones.
        Gen.Select(Text(1, 20), Gen.Int, Gen.Float, Text(0, 40)).Array[1, 6].Sample(values =>
        {
            using (var s = new SqliteSettingsStore(db))
                s.RunInTransaction(() =>
                {
                    foreach (var (key, i, f, t) in values)
                    {
                        // The prefixes keep the three values apart; under the bare key each write
                        // would replace the one before.
                        s.SetInt("i" + key, i);
                        s.SetFloat("f" + key, f);
                        s.SetString("s" + key, t);
                    }
                });
            // The first store is disposed by now, so the values have to come from the file and not
            // from its memory.
            using var again = new SqliteSettingsStore(db);
            // A key can occur twice in one sample, and then the later write counts: after "a" = 1
            // and "a" = 2, the expected value is 2.
            var last = values.GroupBy(v => v.Item1).Select(g => g.Last());
            foreach (var (key, i, f, t) in last)
            {
                Assert.Equal(i, again.GetInt("i" + key));
                Assert.Equal(f, again.GetFloat("f" + key));
                Assert.Equal(t, again.GetString("s" + key));
            }
        }, iter: FuzzBudget.slowIterations, threads: 1);
    }
}
