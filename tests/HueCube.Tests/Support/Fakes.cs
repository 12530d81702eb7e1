using HueCube.Game.Platform;

namespace HueCube.Tests.Support;

/// <summary>Settings in memory with the store's typing rule: a key read under another type reads as the default.</summary>
public sealed class MemorySettings : ISettingsStore
{
    public readonly Dictionary<string, object> values = new();
    public int writes;

    public int GetInt(string key, int d = 0) => values.TryGetValue(key, out var v) && v is int i ? i : d;
    public float GetFloat(string key, float d = 0f) => values.TryGetValue(key, out var v) && v is float f ? f : d;
    public string GetString(string key, string d = "") => values.TryGetValue(key, out var v) && v is string s ? s : d;
    public void SetInt(string key, int value) { values[key] = value; writes++; }
    public void SetFloat(string key, float value) { values[key] = value; writes++; }
    public void SetString(string key, string value) { values[key] = value; writes++; }
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) { values.Remove(key); writes++; }
}

public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();
    public int initialised;
    public void Initialize() => initialised++;
    public void DesignEvent(string id) => events.Add(id);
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
        onResult(result, targetApp ?? "");
    }
    public bool IsAppInstalled(string packageName) => installed.Contains(packageName);
}

public sealed class RecordingGallery : IGallery
{
    public readonly List<(string album, string file, byte[] png)> saved = new();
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
    public void Open(string url) => opened.Add(url);
}
