using BenchmarkDotNet.Attributes;
using HueCube.Desktop.Backend;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>Opening the largest picture, from screen set-up to its first frame, against decoding its PNG alone.</summary>
[MemoryDiagnoser]
public class SetupBenchmarks
{
    byte[] png = Array.Empty<byte>();
    int category, picture;
    string dataFolder = "";
    HueCube.Game.Platform.Platform? platform;

    [GlobalSetup]
    public void Setup()
    {
        var (c, p, path) = BenchContent.Largest();
        (category, picture) = (c, p);
        png = File.ReadAllBytes(path);
        dataFolder = Directory.CreateTempSubdirectory("huecube-bench-").FullName;
        platform = DesktopPlatform.Create(dataFolder, BenchContent.Root);
        platform.settings.SetInt(StoreLayout.IsLearning, 1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        (platform?.analytics as IDisposable)?.Dispose();
        (platform?.settings as IDisposable)?.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int DecodePng() => PngCodec.TryDecode(png, out var w, out _, out _) ? w : 0;

    [Benchmark]
    public int OpenScreenToFirstFrame()
    {
        // A fresh engine each time, so the pictures are read and decoded again like on a real opening.
        var backend = new HeadlessBackend(720, 1280, new FolderContentLoader(BenchContent.Resources));
        var runtime = new EngineRuntime(backend);
        GameContext.Install(runtime, platform!);
        runtime.globals.currentCategory = category;
        runtime.globals.currentModel = picture;
        HueCubeGame.RegisterScenes(runtime);
        runtime.scenes.LoadSceneAsync(HueCubeGame.PixelArtScene);
        runtime.Step(1f / 60f); // builds the screen and draws its first frame
        return GameAutomation.FindPixelArt(runtime)!.totalPixels;
    }
}
