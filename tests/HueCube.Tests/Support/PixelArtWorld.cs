/*
 * Wraps a TestWorld for tests of the pixel-art screen: the constructor builds the engine on
 * fixture content, Open loads the scene and fills gm, and the remaining helpers turn cells into
 * window pixels and script the pointer. Call Open first, because gm is null until then and camera
 * and IsPainted read it. Press, MoveTo and Release each change the scripted input and run one
 * frame, so a gesture is their calls in order.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using PixelArtProject;

namespace HueCube.Tests.Support;

/// <summary>A headless world with the pixel-art screen open on a fixture picture.</summary>
public sealed class PixelArtWorld : IDisposable
{
    public HueCube.Engine.EngineRuntime runtime => world.runtime;
    public HueCube.Game.State.GlobalValues globals => world.globals;
    public readonly TestWorld world;
    public readonly FixtureContent content = new();
    public GameManager gm = null!;
    public CameraHandler camera => gm.cameraHandler;

    public PixelArtWorld(int width = 1080, int height = 1920)
    {
        world = new TestWorld(width, height, content);
        world.settings.SetInt(StoreLayout.IsLearning, 1); // no tutorial unless a test asks for it
        SharedLayout.CreateMusicManager(world.runtime);
        SharedLayout.CreateToast(world.runtime);
    }

    public TestWorld w => world;

    /// <summary>Opens the screen on picture p of category c and runs its first frame.</summary>
    public GameManager Open(int c = 0, int p = 0)
    {
        // Category and picture go in before the load, because LoadSceneAfresh already runs the
        // frame that builds the screen.
        world.globals.currentCategory = c;
        world.globals.currentModel = p;
        world.LoadSceneAfresh(HueCubeGame.PixelArtScene);
        gm = GameAutomation.FindPixelArt(world.runtime) ?? throw new InvalidOperationException("the pixel-art screen did not load");
        world.Frames();
        return gm;
    }

    /// <summary>Window pixel (top-left origin) of the centre of a cell.</summary>
    public Vector2 CellPixel(int x, int y)
    {
        if (!GameAutomation.TryCellScreenPoint(world.runtime, x, y, out var p, out var why)) throw new InvalidOperationException(why);
        return p;
    }

    public void TapCell(int x, int y)
    {
        var p = CellPixel(x, y);
        world.Click(p.X, p.Y);
    }

    public void Press(Vector2 windowPixel) { world.backend.nextInput.pointer = windowPixel; world.backend.nextInput.left = true; world.Frames(); }
    public void MoveTo(Vector2 windowPixel) { world.backend.nextInput.pointer = windowPixel; world.Frames(); }
    public void Release() { world.backend.nextInput.left = false; world.Frames(); }

    /// <summary>
    /// Needs an alpha above 127 in colorImage and at least 128 in sourceImage, so a cell that is
    /// transparent in the source never counts as painted.
    /// </summary>
    public bool IsPainted(int x, int y) => gm.colorImage.GetPixel32(x, y).Item4 > 127 && !IsTransparentCell(x, y);
    bool IsTransparentCell(int x, int y) => gm.sourceImage.GetPixel32(x, y).Item4 < 128;

    public void Dispose() => world.Dispose();
}
