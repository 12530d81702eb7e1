using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;

namespace HueCube.Desktop.Platform;

/// <summary>
/// Settings in an SQLite file: table settings(key, type, value) in WAL mode, one durable transaction per write or per
/// <see cref="RunInTransaction"/>. Reads are served from memory; a key read under another type than stored reads as the
/// default. Only a store that is really unreadable (not a database, another schema, failing its integrity check, not a
/// plain file, a link out of the data folder) is moved aside for a new one. One that cannot be written (an I/O error, a
/// full disk, a read-only file or folder) stays where it is and is read as it stands: the run is then read-only (see
/// <see cref="isReadOnly"/>). Safe to use from more than one thread (the leave's save runs off the frame).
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
    bool warnedReadOnly;

    public string path { get; }
    /// <summary>Where the unusable store was moved, when it had to be; null otherwise.</summary>
    public string? movedAsideTo { get; private set; }
    public bool wasReset => movedAsideTo != null;
    /// <summary>True when the file is not in use this run (in use elsewhere, or not even a new one could be made).</summary>
    public bool inMemoryOnly { get; private set; }
    /// <summary>
    /// True when nothing reaches the file this run. A single setting then changes for this run only; a transaction (a
    /// work's save, delete or restart) fails, so the screen that asked keeps what it holds and says so.
    /// </summary>
    public bool isReadOnly { get; private set; }
    /// <summary>Why the run is read-only, for the log and the player; null when it is not.</summary>
    public string? readOnlyReason { get; private set; }

    /// <param name="busyTimeoutMs">how long a write waits for another process's lock before it fails</param>
    /// <param name="dataRoot">the data folder, resolved: a settings file that is a link leading out of it is refused</param>
    public SqliteSettingsStore(string path, int busyTimeoutMs = 2000, string? dataRoot = null)
    {
        this.path = path;
        connection = OpenOrRecover(path, busyTimeoutMs, dataRoot);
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

    enum Trouble { InUse, Damaged, Unwritable }

    /// <summary>
    /// What a failed open means. Corruption, a foreign file or schema is the file's own fault and it is set aside; busy
    /// means another process; everything else (I/O error, full disk, read-only, permissions) is the disk's, and the
    /// file is left alone.
    /// </summary>
    static Trouble Classify(Exception e) => e switch
    {
        SqliteException { SqliteErrorCode: 5 or 6 } => Trouble.InUse,
        SqliteException { SqliteErrorCode: 11 or 26 } => Trouble.Damaged,
        InvalidDataException => Trouble.Damaged,
        _ => Trouble.Unwritable,
    };

    SqliteConnection OpenOrRecover(string path, int busyTimeoutMs, string? dataRoot)
    {
        try
        {
            // The log and the shared-memory file are written as much as the store itself.
            if (dataRoot != null)
                foreach (var suffix in new[] { "", "-wal", "-shm" })
                    if (new FileInfo(path + suffix).LinkTarget != null && !DataFolderGuard.Inside(path + suffix, dataRoot))
                        throw new InvalidDataException($"{Path.GetFileName(path + suffix)} is a link leading out of the data folder");
            if (RegularFile.IsSpecial(path)) throw new InvalidDataException("a folder or special file stands where the settings file should be");
            return Open(path, busyTimeoutMs, writable: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SqliteConnection.ClearAllPools();
            cache.Clear();
            switch (Classify(e))
            {
                case Trouble.InUse:
                    // Another copy of the game has it open. The file is fine; it is not ours to move.
                    Log.Error($"settings store {path} is in use by another process ({e.Message}); settings last for this run only");
                    return InMemory("the saved data is in use by another copy of the game");
                case Trouble.Unwritable:
                    return ReadAsItStands(path, busyTimeoutMs, e);
                default:
                    return SetAside(path, busyTimeoutMs, e);
            }
        }
    }

    /// <summary>The file stays where it is; its values are read if at all possible, and nothing is written to it.</summary>
    SqliteConnection ReadAsItStands(string path, int busyTimeoutMs, Exception why)
    {
        isReadOnly = true;
        readOnlyReason = "the saved data cannot be written (" + why.Message + ")";
        if (File.Exists(path))
        {
            // Read-only first (sees what the write-ahead log holds); then as immutable, which needs no lock files at all
            // and so works on a full disk or a read-only folder, though it misses an uncheckpointed log.
            foreach (var immutable in new[] { false, true })
            {
                try
                {
                    var c = Open(path, busyTimeoutMs, writable: false, immutable);
                    Log.Error($"settings store {path} cannot be written ({why.Message}); kept in place and read as it stands, nothing is saved this run");
                    return c;
                }
                catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
                {
                    cache.Clear();
                    Log.Warning($"settings store {path}: read-only open{(immutable ? " as immutable" : "")} failed: {e.Message}");
                }
            }
        }
        Log.Error($"settings store {path} cannot be opened ({why.Message}); kept in place, settings last for this run only");
        return InMemory(readOnlyReason);
    }

    /// <summary>The unusable store is kept beside the new one, so nothing is thrown away for good.</summary>
    SqliteConnection SetAside(string path, int busyTimeoutMs, Exception why)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                var from = path + suffix;
                if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, aside + suffix);
                else if (File.Exists(from) || new FileInfo(from).LinkTarget != null) File.Move(from, aside + suffix, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"settings store {path} could not be used ({why.Message}) nor moved aside ({e.Message}); settings last for this run only");
            return InMemory("the saved data could not be read");
        }
        movedAsideTo = aside;
        Log.Error($"settings store {path} could not be used ({why.Message}); moved it to {aside} and started a new one");
        try { return Open(path, busyTimeoutMs, writable: true); }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A new file that could not be made whole must not stand in for the one set aside: the next start would
            // take it for the player's store. Without it, the next start makes one and finds the works on disk again.
            SqliteConnection.ClearAllPools();
            cache.Clear();
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                try { File.Delete(path + suffix); }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { Log.Warning($"could not remove {path + suffix}: {again.Message}"); }
            }
            Log.Error($"settings store {path}: a new one could not be started ({e.Message}); settings last for this run only");
            return InMemory("a new settings store could not be started (" + e.Message + ")");
        }
    }

    SqliteConnection InMemory(string reason)
    {
        inMemoryOnly = true;
        isReadOnly = true;
        readOnlyReason ??= reason;
        return Open(":memory:", 50, writable: true);
    }

    SqliteConnection Open(string path, int busyTimeoutMs, bool writable, bool immutable = false)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("a folder stands where the settings file should be");
        // The driver retries a busy file for its own timeout (in seconds) on top of SQLite's: keep both short.
        var source = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path;
        var c = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = source, Pooling = false, Mode = writable ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            DefaultTimeout = Math.Max(1, (busyTimeoutMs + 999) / 1000),
        }.ToString());
        try
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = writable
                ? $"PRAGMA busy_timeout={busyTimeoutMs}; PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL; " +
                  "CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY, type TEXT NOT NULL, value);"
                : $"PRAGMA busy_timeout={busyTimeoutMs}; PRAGMA query_only=1;";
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
            if (KeepInMemory("delete \"" + key + "\""))
            {
                lock (cacheGate) cache.Remove(key);
                return;
            }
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
            if (KeepInMemory("rename \"" + from + "\""))
            {
                lock (cacheGate)
                {
                    cache[to] = moved;
                    cache.Remove(from);
                }
                return;
            }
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
            if (isReadOnly)
            {
                Log.Error($"settings: a transaction was refused, {readOnlyReason}");
                throw new SettingsWriteException("settings are read-only this run: " + readOnlyReason);
            }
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

    /// <summary>
    /// Changes the text under <paramref name="key"/> from what the file holds now, inside one transaction: another
    /// process's write since this store was opened is merged in, never overwritten. Returns the text stored.
    /// </summary>
    public string UpdateString(string key, Func<string, string> change)
    {
        string result = "";
        RunInTransaction(() =>
        {
            string current = "";
            Execute(() =>
            {
                using var read = connection.CreateCommand();
                read.Transaction = transaction;
                read.CommandText = "SELECT value FROM settings WHERE key = $k AND type = 'string' AND typeof(value) = 'text'";
                read.Parameters.AddWithValue("$k", key);
                current = read.ExecuteScalar() as string ?? "";
            }, "read \"" + key + "\"");
            result = change(current);
            SetString(key, result);
        });
        return result;
    }

    /// <summary>True when writes only change the values in memory this run (logged once).</summary>
    bool KeepInMemory(string what)
    {
        if (!isReadOnly) return false;
        if (!warnedReadOnly)
        {
            warnedReadOnly = true;
            Log.Warning($"settings: {what} and later changes last for this run only, {readOnlyReason}");
        }
        return true;
    }

    void Write(string key, string type, object value)
    {
        lock (gate)
        {
            if (KeepInMemory("write \"" + key + "\""))
            {
                lock (cacheGate) cache[key] = (type, value);
                return;
            }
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
