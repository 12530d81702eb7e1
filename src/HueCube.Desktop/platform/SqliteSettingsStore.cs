using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Settings in an SQLite file: table settings(key, type, value) in WAL mode, one durable transaction per write or per
/// <see cref="RunInTransaction"/>. Reads are served from memory; a key read under another type than stored reads as the
/// default. A file that cannot be opened, has another schema, or is not a file at all is moved aside and a new store
/// starts. Safe to use from more than one thread (the leave's save runs off the frame).
/// </summary>
public sealed class SqliteSettingsStore : ISettingsStore, IDisposable
{
    const string Int = "int", Float = "float", Text = "string";
    // gate serialises statements on the connection (held across disk syncs); cacheGate guards the values in memory
    // and is only held for a lookup, so reads on the game thread never wait for a commit on the save worker.
    readonly object gate = new();
    readonly object cacheGate = new();
    readonly SqliteConnection connection;
    readonly Dictionary<string, (string type, object value)> cache = new();
    readonly HashSet<string> warnedKeys = new();
    readonly SqliteCommand upsert, delete;
    SqliteTransaction? transaction;
    Dictionary<string, (string type, object value)?>? undo;

    public string path { get; }
    /// <summary>Where the unusable store was moved, when it had to be; null otherwise.</summary>
    public string? movedAsideTo { get; private set; }
    public bool wasReset => movedAsideTo != null;
    /// <summary>True when not even a new file could be made: settings then last for this run only.</summary>
    public bool inMemoryOnly { get; private set; }

    /// <param name="busyTimeoutMs">how long a write waits for another process's lock before it fails</param>
    public SqliteSettingsStore(string path, int busyTimeoutMs = 2000)
    {
        this.path = path;
        connection = OpenOrRecover(path, busyTimeoutMs);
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

    SqliteConnection OpenOrRecover(string path, int busyTimeoutMs)
    {
        try { return Open(path, busyTimeoutMs); }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)
        {
            // Busy or locked: another copy of the game has it open. The file is fine; it is not ours to move.
            Log.Error($"settings store {path} is in use by another process ({e.Message}); settings last for this run only");
            inMemoryOnly = true;
            return Open(":memory:", busyTimeoutMs);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // The unusable store is kept beside the new one, so nothing is thrown away for good.
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            SqliteConnection.ClearAllPools();
            cache.Clear();
            try
            {
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                {
                    if (Directory.Exists(path + suffix)) Directory.Move(path + suffix, aside + suffix);
                    else if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
                }
                movedAsideTo = aside;
                Log.Error($"settings store {path} could not be used ({e.Message}); moved it to {aside} and started a new one");
                return Open(path, busyTimeoutMs);
            }
            catch (Exception again) when (again is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"settings store {path} could not be used ({e.Message}) nor replaced ({again.Message}); settings last for this run only");
                cache.Clear();
                inMemoryOnly = true;
                movedAsideTo ??= aside;
                return Open(":memory:", busyTimeoutMs);
            }
        }
    }

    SqliteConnection Open(string path, int busyTimeoutMs)
    {
        if (Directory.Exists(path)) throw new IOException("a folder stands where the settings file should be");
        // The driver retries a busy file for its own timeout (in seconds) on top of SQLite's: keep both short.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Pooling = false, Mode = SqliteOpenMode.ReadWriteCreate,
            DefaultTimeout = Math.Max(1, (busyTimeoutMs + 999) / 1000),
        }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA busy_timeout={busyTimeoutMs}; PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " +
                              "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value);";
            cmd.ExecuteNonQuery();
            using var check = c.CreateCommand();
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") throw new InvalidDataException("integrity check failed: " + result);
            CheckSchema(c);
            Load(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>A table of the same name made by something else would lose or misread values: refuse it.</summary>
    static void CheckSchema(SqliteConnection c)
    {
        using var info = c.CreateCommand();
        info.CommandText = "SELECT name, pk FROM pragma_table_info('settings')";
        var columns = new Dictionary<string, long>();
        using (var r = info.ExecuteReader())
            while (r.Read()) columns[r.GetString(0)] = r.GetInt64(1);
        if (columns.Count != 3 || !columns.TryGetValue("key", out var pk) || pk != 1 || !columns.ContainsKey("type") || !columns.ContainsKey("value"))
            throw new InvalidDataException("the settings table has another schema (" + string.Join(", ", columns.Keys) + ")");
    }

    void Load(SqliteConnection c)
    {
        using var load = c.CreateCommand();
        load.CommandText = "SELECT key, type, value, typeof(value) FROM settings";
        using var r = load.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(1)) continue;
            var key = r.GetString(0);
            var type = r.GetString(1);
            var stored = r.GetString(3);
            object value;
            switch (type)
            {
                case Int when stored is "integer" or "null": value = r.IsDBNull(2) ? 0L : r.GetInt64(2); break;
                case Float when stored is "real" or "integer" or "null": value = r.IsDBNull(2) ? 0d : r.GetDouble(2); break;
                case Text when stored is "text" or "null": value = r.IsDBNull(2) ? "" : r.GetString(2); break;
                default:
                    // Kept in the file and readable by nobody; the key reads as its default.
                    StoredValueWarnings.Warn("settings-row", $"settings: \"{StoredValueWarnings.Printable(key)}\" holds a {StoredValueWarnings.Printable(type)} tag with a {stored} value; it reads as its default");
                    value = DBNull.Value;
                    break;
            }
            cache[key] = (type, value);
        }
    }

    public int GetInt(string key, int defaultValue = 0) =>
        Read(key, Int) is long v ? (int)Math.Clamp(v, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => Read(key, Float) is double v ? (float)v : defaultValue;

    public string GetString(string key, string defaultValue = "") => Read(key, Text) as string ?? defaultValue;

    public void SetInt(string key, int value) => Write(key, Int, (long)value);
    public void SetFloat(string key, float value) => Write(key, Float, (double)value);
    public void SetString(string key, string value) => Write(key, Text, value ?? "");

    public bool HasKey(string key) { lock (cacheGate) return cache.ContainsKey(key); }

    public void DeleteKey(string key)
    {
        lock (gate)
        {
            (string, object) old;
            lock (cacheGate) if (!cache.TryGetValue(key, out old)) return;
            Execute(() =>
            {
                delete.Parameters["$k"].Value = key;
                delete.ExecuteNonQuery();
            }, "delete \"" + key + "\"");
            lock (cacheGate)
            {
                Remember(key, old);
                cache.Remove(key);
            }
        }
    }

    public void RenameKey(string from, string to)
    {
        lock (gate)
        {
            (string, object) moved;
            lock (cacheGate) if (!cache.TryGetValue(from, out moved)) return;
            RunInTransaction(() =>
            {
                bool had;
                (string, object) old;
                lock (cacheGate) had = cache.TryGetValue(to, out old);
                Execute(() =>
                {
                    using var cmd = connection.CreateCommand();
                    cmd.Transaction = transaction;
                    cmd.CommandText = "DELETE FROM settings WHERE key = $to; UPDATE settings SET key = $to WHERE key = $from";
                    cmd.Parameters.AddWithValue("$to", to);
                    cmd.Parameters.AddWithValue("$from", from);
                    cmd.ExecuteNonQuery();
                }, "rename \"" + from + "\"");
                lock (cacheGate)
                {
                    Remember(to, had ? old : null);
                    Remember(from, moved);
                    cache[to] = moved;
                    cache.Remove(from);
                }
            });
        }
    }

    public void RunInTransaction(Action writes)
    {
        lock (gate)
        {
            if (transaction != null) { writes(); return; }
            try { transaction = connection.BeginTransaction(deferred: false); }
            catch (SqliteException e) { throw Failed("begin a transaction", e); }
            undo = new();
            upsert.Transaction = delete.Transaction = transaction;
            try
            {
                writes();
                SyncPoints.Reach("settings commit");
                try { transaction.Commit(); }
                catch (SqliteException e) { throw Failed("commit", e); }
            }
            catch
            {
                try { transaction.Rollback(); } catch (Exception e) when (e is SqliteException or InvalidOperationException) { }
                lock (cacheGate)
                    foreach (var (key, old) in undo)
                    {
                        if (old is { } v) cache[key] = v;
                        else cache.Remove(key);
                    }
                throw;
            }
            finally
            {
                transaction.Dispose();
                transaction = null;
                undo = null;
                upsert.Transaction = delete.Transaction = null;
            }
        }
    }

    object? Read(string key, string type)
    {
        lock (cacheGate)
        {
            if (!cache.TryGetValue(key, out var entry)) return null;
            if (entry.type == type) return entry.value is DBNull ? null : entry.value;
            if (warnedKeys.Add(key)) StoredValueWarnings.Warn("settings-type", $"settings: \"{StoredValueWarnings.Printable(key)}\" holds a {StoredValueWarnings.Printable(entry.type)}, read as {type}; using the default");
            return null;
        }
    }

    void Write(string key, string type, object value)
    {
        lock (gate)
        {
            Execute(() =>
            {
                upsert.Parameters["$k"].Value = key;
                upsert.Parameters["$t"].Value = type;
                var v = upsert.Parameters["$v"];
                v.SqliteType = type == Int ? SqliteType.Integer : type == Float ? SqliteType.Real : SqliteType.Text;
                v.Value = value;
                upsert.ExecuteNonQuery();
            }, "write \"" + key + "\"");
            lock (cacheGate)
            {
                Remember(key, cache.TryGetValue(key, out var old) ? old : null);
                cache[key] = (type, value);
            }
        }
    }

    /// <summary>Inside a transaction, the value a key had before it, kept once so a rollback can restore the cache.</summary>
    void Remember(string key, (string, object)? old)
    {
        if (undo != null && !undo.ContainsKey(key)) undo[key] = old;
    }

    void Execute(Action statement, string what)
    {
        SyncPoints.Reach("settings " + what);
        try { statement(); }
        catch (SqliteException e) { throw Failed(what, e); }
    }

    SettingsWriteException Failed(string what, SqliteException e)
    {
        Log.Error($"settings: could not {what} in {path}: {e.Message}");
        return new SettingsWriteException($"settings could not be stored ({e.Message})", e);
    }

    public void Dispose()
    {
        lock (gate)
        {
            upsert.Dispose();
            delete.Dispose();
            connection.Dispose();
        }
    }
}
