using HueCube.Desktop.Backend;
using HueCube.Engine;

namespace HueCube.Desktop;

/// <summary>
/// What start-up does beside the window, on a thread of its own so that the main thread goes straight to opening the
/// window: it starts whatever compiles the code ahead and the drawing of the menu's procedural pictures, reads and
/// rasterises the shipped fonts, opens the platform services (the settings database and the rest), then reads ahead
/// the pictures the first frame shows (the banners the store remembers, what the last start's first frame loaded) and
/// brings the data folder up to date. Nothing here touches the engine or GL; the main thread takes the platform when it
/// needs it.
/// </summary>
internal sealed class StartupWork
{
    readonly TaskCompletionSource<Game.Platform.Platform> platform = new(TaskCreationOptions.RunContinuationsAsynchronously);

    StartupWork() { }

    /// <param name="compileAhead">run first on the start-up thread; it should only start its own thread</param>
    public static StartupWork Begin(string dataDir, string contentRoot, FolderContentLoader loader, Action? compileAhead = null)
    {
        var work = new StartupWork();
        new Thread(() => work.Run(dataDir, contentRoot, loader, compileAhead)) { IsBackground = true, Name = "startup" }.Start();
        return work;
    }

    /// <summary>What the last start's first frame loaded, as kept in the data folder; read before the platform is handed over.</summary>
    public IReadOnlyList<string> rememberedPictures { get; private set; } = Array.Empty<string>();

    /// <summary>Set when the game asks to end the run.</summary>
    public readonly Platform.QuitRequest quit = new();

    /// <summary>The platform services once they are open; rethrows what stopped them from opening.</summary>
    public Game.Platform.Platform WaitForPlatform() => platform.Task.GetAwaiter().GetResult();

    void Run(string dataDir, string contentRoot, FolderContentLoader loader, Action? compileAhead)
    {
        try
        {
            compileAhead?.Invoke();
            // The menu's procedural pictures are drawn on the pool meanwhile; a failure there shows when the menu asks.
            Task.Run(Game.HueCubeGame.DrawSpritesAhead);
            // Reading ahead only saves time: when it fails, the loads that need the files read them and report.
            try { FontFiles.Prefetch(loader.FontFiles()); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"fonts not read ahead: {e.Message}"); }
            var created = Platform.DesktopPlatform.Create(dataDir, contentRoot, quit);
            StartupTrace.Mark("platform open");
            // Read before the main thread has the store, so the two never use it at once; then what the last start's
            // first frame loaded (the grid's first thumbnails, mostly).
            loader.Prefetch(Game.HueCubeGame.FirstFrameTextures(created.settings).ToArray());
            rememberedPictures = StartupPictures.Read(created.persistentDataPath);
            loader.Prefetch(rememberedPictures);
            // A first start copies the shipped models into the data folder: here, beside the window, so that the
            // game's own start finds nothing left to copy. The main thread takes the platform only after this.
            Game.HueCubeGame.PrepareDataFolder(created);
            platform.SetResult(created);
        }
        // Whatever stops the services from opening is the main thread's to report, as if it had opened them itself.
        catch (Exception e) { platform.TrySetException(e); }
    }
}
