using HueCube.Game.Platform;

namespace HueCube.Tests.Support;

/// <summary>
/// Settings in memory with the store's typing rule: a key read under another type reads as the default.
/// Transactions are real (all or nothing); <see cref="failWrites"/> makes every write fail as a full or read-only
/// store would.
/// </summary>
public sealed class MemorySettings : ISettingsStore
{
    public readonly Dictionary<string, object> values = new();
    /// <summary>
    /// Counts single writes, also inside a transaction, and is not wound back by a rollback.
    /// </summary>
    public int writes;
    public bool failWrites;
    public bool reset;
    /// <summary>Called before each write reaches the store (once per transaction); a throw stands for a crash there.</summary>
    public Action? beforeDurableWrite;
    /// <summary>
    /// Non-null exactly while a transaction is open; it holds the values to restore.
    /// </summary>
    Dictionary<string, object>? snapshot;

    // The leave's save writes from a worker while the game thread may read: one lock, as the real store has.
    readonly object gate = new();

    /// <summary>
    /// The boxed value's runtime type serves as the type tag, with no conversion: after SetInt(key,
    /// 5), GetFloat(key) returns its default.
    /// </summary>
    public int GetInt(string key, int d = 0) { lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : d; }
    public float GetFloat(string key, float d = 0f) { lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : d; }
    public string GetString(string key, string d = "") { lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : d; }
    public void SetInt(string key, int value) => Store(key, value);
    public void SetFloat(string key, float value) => Store(key, value);
    public void SetString(string key, string value) => Store(key, value);
    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) { Check(); values.Remove(key); writes++; } }
    public bool wasReset => reset;

    public void RenameKey(string from, string to)
    {
        lock (gate)
        {
            // A missing source returns before Check, so it neither fails under failWrites nor
            // counts as a write. An existing target is overwritten.
            if (!values.TryGetValue(from, out var v)) return;
            Check();
            values[to] = v;
            values.Remove(from);
            writes++;
        }
    }

    public void RunInTransaction(Action body)
    {
        lock (gate)
        {
            // The lock is re-entrant, so the body may call the setters or this method again. A
            // nested call takes no snapshot of its own: its writes are undone only if the outer
            // body throws.
            if (snapshot != null) { body(); return; }
            // Runs before the snapshot is taken, so a throw here leaves the values untouched and
            // no transaction open.
            beforeDurableWrite?.Invoke();
            snapshot = new Dictionary<string, object>(values);
            try { body(); }
            catch
            {
                values.Clear();
                foreach (var kv in snapshot) values[kv.Key] = kv.Value;
                throw;
            }
            finally { snapshot = null; }
        }
    }

    void Store(string key, object value) { lock (gate) { Check(); values[key] = value; writes++; } }

    /// <summary>
    /// Must come before the change it guards. Inside a transaction the hook has already run once,
    /// but failWrites is still tested on each write, which makes the whole transaction roll back.
    /// </summary>
    void Check()
    {
        if (snapshot == null) beforeDurableWrite?.Invoke();
        if (failWrites) throw new SettingsWriteException("settings store is read-only (test)");
    }
}

public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public int initialised;
    public void Initialize() => initialised++;
    public void DesignEvent(string id) => events.Add(id);
    /// <summary>
    /// The invariant culture keeps the text the same on any machine: 1.5 is recorded as "id =1.5",
    /// not "1,5".
    /// </summary>
    public void DesignEvent(string id, float value) => events.Add(id + " =" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void ProgressionEvent(ProgressionStatus status, string progression, int score) => events.Add($"progression {status} {progression} {score}");
}

public sealed class RecordingShareSheet : IShareSheet
{
    public readonly List<(string file, string? subject, string? text, string? target)> shares = new();
    public ShareResult result = ShareResult.Shared;
    public readonly HashSet<string> installed = new();
    public void Share(string filePath, string? subject, string? text, string? targetApp, Action<ShareResult, string> onResult)
    {
        shares.Add((filePath, subject, text, targetApp));
        // The callback runs before Share returns, with the call already recorded; a null target is
        // reported as an empty string.
        onResult(result, targetApp ?? "");
    }
    public bool IsAppInstalled(string packageName) => installed.Contains(packageName);
}

public sealed class RecordingGallery : IGallery
{
    public readonly List<(string album, string file, byte[] png)> saved = new();
    /// <summary>
    /// Answers RequestPermission only; SaveImage records the picture and reports Granted whatever
    /// this holds.
    /// </summary>
    public PermissionState permission = PermissionState.Granted;
    public PermissionState RequestPermission() => permission;
    public PermissionState SaveImage(byte[] png, string album, string fileName)
    {
        saved.Add((album, fileName, png));
        return PermissionState.Granted;
    }
}

public sealed class RecordingUrls : IUrlHandler
{
    public readonly List<string> opened = new();
    /// <summary>Set to stand for a desktop without an opener: nothing opens.</summary>
    public bool failing;
    public bool Open(string url)
    {
        if (failing) return false;
        opened.Add(url);
        return true;
    }
}
