using HueCube.Game.Platform;

namespace HueCube.Tests.Support;

/// <summary>
/// Counts the steps that make data durable (file writes, deletions, settings commits) and throws at step
/// <see cref="crashAt"/> and every step after it, as if the process had been killed there: what is on disk afterwards
/// is exactly what a kill at that moment leaves, since each step is atomic.
/// </summary>
public sealed class CrashPlan
{
    public int crashAt = int.MaxValue;
    public int steps;
    public bool crashed => steps > crashAt;

    public void Step()
    {
        if (steps++ >= crashAt) throw new IOException($"simulated crash at step {crashAt}");
    }
}

public sealed class CrashingFileSystem : IFileSystem
{
    readonly IFileSystem inner;
    readonly CrashPlan plan;

    public CrashingFileSystem(IFileSystem inner, CrashPlan plan) { this.inner = inner; this.plan = plan; }

    public bool FileExists(string path) => inner.FileExists(path);
    public bool DirectoryExists(string path) => inner.DirectoryExists(path);
    public void CreateDirectory(string path) => inner.CreateDirectory(path);
    public byte[] ReadAllBytes(string path) => inner.ReadAllBytes(path);
    public string ReadAllText(string path) => inner.ReadAllText(path);
    public void WriteAllBytes(string path, byte[] bytes) { plan.Step(); inner.WriteAllBytes(path, bytes); }
    public void WriteAllText(string path, string text) { plan.Step(); inner.WriteAllText(path, text); }
    public void Copy(string from, string to, bool overwrite) { plan.Step(); inner.Copy(from, to, overwrite); }
    public void Delete(string path) { plan.Step(); inner.Delete(path); }
    public IReadOnlyList<string> ListPng(string folder) => inner.ListPng(folder);
    public IFileRequest Request(string url) => inner.Request(url);
    public byte[]? ReadAllBytesAtMost(string path, long maxBytes) => inner.ReadAllBytesAtMost(path, maxBytes);
    public IReadOnlyList<string> ListFiles(string folder, string suffix) => inner.ListFiles(folder, suffix);

    /// <summary>The world's platform with this file system and the plan hooked into its settings.</summary>
    public static HueCube.Game.Platform.Platform Install(TestWorld world, CrashPlan plan)
    {
        var p = world.platform;
        world.settings.beforeDurableWrite = plan.Step;
        var crashing = new HueCube.Game.Platform.Platform
        {
            settings = p.settings, files = new CrashingFileSystem(p.files, plan), persistentDataPath = p.persistentDataPath,
            streamingAssetsPath = p.streamingAssetsPath, share = p.share, gallery = p.gallery, urls = p.urls, analytics = p.analytics,
        };
        world.UsePlatform(crashing);
        return crashing;
    }

    /// <summary>Back to the world's own platform, as a new start would be.</summary>
    public static void Uninstall(TestWorld world)
    {
        world.settings.beforeDurableWrite = null;
        world.UsePlatform(world.platform);
    }
}
