namespace HueCube.Game.Platform;

/// <summary>
/// Typed values per key that survive restarts. A key never written reads as the given default.
/// A write that cannot be stored throws <see cref="SettingsWriteException"/> and leaves the value as it was.
/// </summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Runs <paramref name="writes"/> (Set/Delete calls on this store) as one unit: after a crash or a failure either
    /// all of them are stored or none. A failure rolls every value back and throws <see cref="SettingsWriteException"/>;
    /// an exception thrown by <paramref name="writes"/> itself also rolls back and is rethrown. Calls nested inside
    /// <paramref name="writes"/> join the outer unit.
    /// </summary>
    void RunInTransaction(Action writes);

    /// <summary>
    /// Moves a stored value, whatever its type, to another key (replacing it there), so that a value the game cannot
    /// read is kept rather than overwritten. Nothing happens when <paramref name="from"/> is not stored.
    /// </summary>
    void RenameKey(string from, string to);

    /// <summary>True when the store found at start could not be used and was moved aside for a new, empty one.</summary>
    bool wasReset => false;

    /// <summary>
    /// True when nothing reaches storage this run (a full disk, a read-only store): single values change in memory only
    /// and every <see cref="RunInTransaction"/> fails.
    /// </summary>
    bool isReadOnly => false;

    /// <summary>
    /// Replaces the text under <paramref name="key"/> by <paramref name="change"/> of what storage holds now, in one
    /// transaction, so that a write by another process in between is kept. Returns the text stored.
    /// </summary>
    string UpdateString(string key, Func<string, string> change)
    {
        string result = "";
        RunInTransaction(() =>
        {
            result = change(GetString(key, ""));
            SetString(key, result);
        });
        return result;
    }
}

/// <summary>A settings write that did not reach storage; the stored values are as they were before it.</summary>
public sealed class SettingsWriteException : IOException
{
    public SettingsWriteException(string message, Exception? inner = null) : base(message, inner) { }
}
