using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;
using Microsoft.Data.Sqlite;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Settings in an SQLite file: table settings(key, type, value) in WAL mode, one durable transaction per write.
/// Reads are served from memory after the first; a key read under another type than stored reads as the default.
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    const string Int = "int", Float = "float", Text = "string";
    readonly SqliteConnection connection;
    readonly Dictionary<string, (string type, object value)> cache = new();
    readonly SqliteCommand upsert, delete;

    public string path { get; }

    public SqliteSettingsStore(string path)
    {
        this.path = path;
        connection = OpenOrRecover(path);
        using (var load = connection.CreateCommand())
        {
            load.CommandText = "SELECT key, type, value FROM settings";
            using var r = load.ExecuteReader();
            while (r.Read())
            {
                var key = r.GetString(0);
                var type = r.GetString(1);
                object value = type switch
                {
                    Int => r.IsDBNull(2) ? 0L : r.GetInt64(2),
                    Float => r.IsDBNull(2) ? 0d : r.GetDouble(2),
                    _ => r.IsDBNull(2) ? "" : r.GetString(2),
                };
                cache[key] = (type, value);
            }
        }
        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO settings(key, type, value) VALUES ($k, $t, $v) " +
                             "ON CONFLICT(key) DO UPDATE SET type = excluded.type, value = excluded.value";
        upsert.Parameters.Add("$k", SqliteType.Text);
        upsert.Parameters.Add("$t", SqliteType.Text);
        upsert.Parameters.Add("$v", SqliteType.Blob);
        delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM settings WHERE key = $k";
        delete.Parameters.Add("$k", SqliteType.Text);
    }

    static SqliteConnection OpenOrRecover(string path)
    {
        try { return Open(path); }
        catch (SqliteException e)
        {
            // A damaged file is kept beside the new one, so nothing is thrown away for good.
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Error($"settings store {path} could not be opened ({e.Message}); moved it to {aside} and started a new one");
            SqliteConnection.ClearAllPools();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
            wasRecovered = true;
            return Open(path);
        }
    }

    /// <summary>Set when the last store opened had to be started anew because its file was damaged.</summary>
    public static bool wasRecovered { get; private set; }

    static SqliteConnection Open(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        c.Open();
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; PRAGMA busy_timeout=2000; " +
                              "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value); " +
                              "SELECT count(*) FROM settings;";
            cmd.ExecuteScalar();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new SqliteException("integrity check failed: " + result, 11);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, Int) is long v ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, Float) is double v ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Read(key, Text) as string ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, Float, (double)value);
    public void SetString(string key, string value) => Write(key, Text, value ?? "");

    public bool HasKey(string key) => cache.ContainsKey(key);

    public void DeleteKey(string key)
    {
        delete.Parameters["$k"].Value = key;
        delete.ExecuteNonQuery();
        cache.Remove(key);
    }

    object? Read(string key, string type)
    {
        if (!cache.TryGetValue(key, out var entry)) return null;
        if (entry.type == type) return entry.value;
        Log.WarningOnce("settings-type:" + key, $"settings: \"{key}\" holds a {entry.type}, read as {type}; using the default");
        return null;
    }

    void Write(string key, string type, object value)
    {
        upsert.Parameters["$k"].Value = key;
        upsert.Parameters["$t"].Value = type;
        var v = upsert.Parameters["$v"];
        v.SqliteType = type == Int ? SqliteType.Integer : type == Float ? SqliteType.Real : SqliteType.Text;
        v.Value = value;
        upsert.ExecuteNonQuery();
        cache[key] = (type, value);
    }

    public void Dispose()
    {
        upsert.Dispose();
        delete.Dispose();
        connection.Dispose();
    }
}
