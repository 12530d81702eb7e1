using System.Globalization;
using System.Numerics;
using HueCube.Desktop.Backend;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using VoxelProject;
using HueCube.Tests.Support;

namespace HueCube.Tests.Voxel;

/// <summary>
/// A headless world with the voxel screen opened on a model written for the test into the data folder as its working
/// copy; materials, number textures and fonts come from the shipped content.
/// </summary>
public sealed class VoxelWorld : IDisposable
{
    public HueCube.Engine.EngineRuntime runtime => world.runtime;
    public HueCube.Game.State.GlobalValues globals => world.globals;
    public readonly TestWorld world;
    public GameManager gm = null!;
    public readonly List<(LogLevel level, string message)> log = new();

    public VoxelWorld(int width = 720, int height = 1280)
    {
        world = new TestWorld(width, height, new FolderContentLoader(Path.Combine(ContentPaths.Content, "Resources")));
        SharedLayout.CreateMusicManager(world.runtime);
        SharedLayout.CreateToast(world.runtime);
        Log.Sink = (level, message) => { lock (log) log.Add((level, message)); };
    }

    public TestWorld w => world;
    public MemorySettings settings => world.settings;

    /// <summary>A model file: colour i has the given cubes, laid out in a row per colour so they never overlap.</summary>
    public static string ModelJson(params (int cubes, string color)[] colours)
    {
        var model = new parentInfo { Boundries = "4.5,0,0|-4.5,0,0|0,4.5,0|0,-4.5,0", ParentValues = "1,1,1|0,0,0|0,0,0" };
        for (int i = 0; i < colours.Length; i++)
        {
            var positions = Enumerable.Range(0, colours[i].cubes)
                .Select(k => ModelFile.FormatGroup(new Vector3(k % 16 - 8, i * 3 + k / 16 % 3, -(k / 48))));
            model.info.Add(new childInfo { Positions = string.Join("|", positions), Rotation = "0,0,0", Color = colours[i].color });
        }
        return ModelFile.Serialize(model);
    }

    public string WorkingCopy(int c, int m) => Path.Combine(world.dataFolder, "Json File", c.ToString(CultureInfo.InvariantCulture), m + ".json");

    public void WriteModel(int c, int m, string json)
    {
        var path = WorkingCopy(c, m);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    /// <summary>Opens the voxel screen on model m of category c; the frame that builds it has run when this returns.</summary>
    public GameManager Open(int c = 0, int m = 0)
    {
        world.globals.currentCategory = c;
        world.globals.currentVoxelModel = m;
        world.LoadSceneAfresh(HueCubeGame.VoxelScene);
        gm = VoxelProject.GameManager.Find(world.runtime) ?? throw new InvalidOperationException("the voxel screen did not load");
        world.FramesUntil(() => !gm.isOpening);
        return gm;
    }

    /// <summary>Starts opening the voxel screen and returns at once, with the model still being read and built.</summary>
    public GameManager StartOpening(int c = 0, int m = 0)
    {
        world.globals.currentCategory = c;
        world.globals.currentVoxelModel = m;
        world.LoadSceneAfresh(HueCubeGame.VoxelScene);
        return gm = VoxelProject.GameManager.Find(world.runtime) ?? throw new InvalidOperationException("the voxel screen did not load");
    }

    public GameObject Root => gm.character;
    public GameObject Group(int i) => gm.character.GetChild(i);
    public GameObject Cube(int i, int k) => Group(i).GetChild(k);
    public int Colored() => Enumerable.Range(0, Root.childCount - 1).Sum(i => Group(i).Children.Count(c => c.tag == MouseListener.Colored));

    /// <summary>Colours a cube as a tap on it would.</summary>
    public void Tap(int i, int k) => Cube(i, k).GetComponent<MouseListener>()!.changeColor(false);

    public bool voxelLoaded => world.runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene) != null;

    /// <summary>Runs frames until the voxel screen is unloaded: a leave saves off the frame and goes once that is done.</summary>
    public int FramesUntilLeft() => world.FramesUntil(() =>
    {
        gm.leaveSave?.Wait(); // frames here take no time; the save's own pace must not decide the count
        return !voxelLoaded;
    });

    public void Dispose()
    {
        Log.Sink = null;
        world.Dispose();
    }
}
