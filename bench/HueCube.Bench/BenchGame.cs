using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>
/// The game started as a player meets it: a real 720×1280 window, a fresh data folder, the tutorial already seen.
/// Disposing closes the stores, removes the data folder and closes the window.
/// </summary>
public sealed class BenchGame : IDisposable
{
    public readonly RaylibBackend backend;
    public readonly EngineRuntime runtime;
    readonly HueCube.Game.Platform.Platform platform;
    readonly string data;

    public BenchGame()
    {
        data = Directory.CreateTempSubdirectory("huecube-bench-").FullName;
        backend = new RaylibBackend(720, 1280, new FolderContentLoader(BenchContent.Resources));
        runtime = new EngineRuntime(backend) { drawAfterSceneBuild = true };
        platform = DesktopPlatform.Create(data, BenchContent.Root);
        platform.settings.SetInt(StoreLayout.IsLearning, 1);
        GameContext.Install(runtime, platform);
        HueCubeGame.Start(runtime);
    }

    public void Dispose()
    {
        (platform.analytics as IDisposable)?.Dispose();
        (platform.settings as IDisposable)?.Dispose();
        Directory.Delete(data, recursive: true);
        backend.Dispose();
    }
}
