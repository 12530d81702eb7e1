using System.Numerics;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Tests.Support;

/// <summary>
/// A headless engine with a fresh data folder for one test: frames stepped at 1/60 s, input scripted between frames.
/// Each world has its own runtime, game state and services, so tests run side by side.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const float Step = 1f / 60f;
    public readonly HeadlessBackend backend;
    public readonly EngineRuntime runtime;
    public readonly string dataFolder;
    public readonly MemorySettings settings = new();
    public readonly RecordingAnalytics analytics = new();
    public readonly HueCube.Game.Platform.Platform platform;

    public TestWorld(int width = 1080, int height = 1920, IContentLoader? content = null)
    {
        StoredValueWarnings.Reset();
        backend = new HeadlessBackend(width, height, content);
        runtime = new EngineRuntime(backend);
        dataFolder = Path.Combine(Path.GetTempPath(), "huecube-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataFolder);
        platform = new HueCube.Game.Platform.Platform
        {
            settings = settings,
            files = new DesktopFileSystem(dataFolder, ContentPaths.StreamingAssets),
            persistentDataPath = dataFolder,
            streamingAssetsPath = ContentPaths.StreamingAssets,
            share = new RecordingShareSheet(),
            gallery = new RecordingGallery(),
            urls = new RecordingUrls(),
            analytics = analytics,
        };
        GameContext.Install(runtime, platform);
    }

    /// <summary>Puts other platform services in place for the rest of the test (a share sheet, a failing file system).</summary>
    public void UsePlatform(HueCube.Game.Platform.Platform replacement)
    {
        runtime.services.Set(replacement);
        replacement.share.BindTo(runtime);
    }

    /// <summary>The game state the screens of this world hand to each other.</summary>
    public GlobalValues globals => runtime.globals;

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++) runtime.Step(Step);
    }

    /// <summary>Runs frames until the condition holds, at most the given number; returns the frames run.</summary>
    public int FramesUntil(Func<bool> condition, int max = 600)
    {
        // The condition is tested before each step, so a condition that already holds returns 0
        // and runs no frame.
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i;
            runtime.Step(Step);
        }
        throw new TimeoutException("condition not met in " + max + " frames");
    }

    /// <summary>
    /// Runs frames until work on another thread (a decode, a file request) has made the condition true, giving that
    /// thread time between frames; the limit is in seconds, since worker threads are slow when the machine is busy.
    /// </summary>
    public int FramesUntilWorkerDone(Func<bool> condition, double seconds = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; ; i++)
        {
            if (condition()) return i;
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"condition not met in {seconds} s ({i} frames)");
            Thread.Sleep(1);
            runtime.Step(Step);
        }
    }

    /// <summary>Presses and releases the left button at a window pixel (top-left origin) over two frames.</summary>
    public void Click(float x, float y)
    {
        backend.nextInput.pointer = new Vector2(x, y);
        backend.nextInput.left = true;
        // The press needs a frame of its own; setting and clearing the button between two frames
        // would leave no press to see.
        Frames();
        backend.nextInput.left = false;
        Frames();
    }

    public void ClickObject(GameObject obj)
    {
        // An object without a screen rectangle fails here by name, instead of a click landing
        // somewhere meaningless.
        var rect = runtime.ScreenRectOf(obj) ?? throw new InvalidOperationException(obj.name + " is not on screen");
        Click(rect.x + rect.width / 2, rect.y + rect.height / 2);
    }

    public GameObject Find(string path) => runtime.FindByPath(path) ?? throw new InvalidOperationException("no object at " + path);

    public void Dispose()
    {
        // A file that is still open must not turn a passed test into a failed one, so the folder
        // may stay behind.
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }
}

public static class ContentPaths
{
    public static string RepoRoot
    {
        get
        {
            // Climbs from the test binaries towards the drive root and stops at the first folder
            // holding the solution file, so the tests do not depend on the working directory.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "HueCube.sln"))) return dir.FullName;
            throw new DirectoryNotFoundException("repository root not found");
        }
    }
    public static string Content => Path.Combine(RepoRoot, "content");
    public static string StreamingAssets => Path.Combine(Content, "StreamingAssets");
}
