using HueCube.Engine;
using HueCube.Game.Layouts;

namespace HueCube.Game;

/// <summary>Start-up of the game: registers every screen layout and loads the menu, which stays loaded.</summary>
public static class HueCubeGame
{
    public const string MenuScene = "Menu";
    public const string PixelArtScene = "Main";
    public const string VoxelScene = "Voxel";

    public static void RegisterScenes(EngineRuntime runtime)
    {
        runtime.scenes.Register(MenuScene, MenuLayout.Build);
        runtime.scenes.Register(PixelArtScene, MainLayout.Build);
        runtime.scenes.Register(VoxelScene, VoxelLayout.Build);
    }

    /// <summary>Registers the scenes and builds the menu at once, so the first frame already shows it.</summary>
    public static void Start(EngineRuntime runtime)
    {
        RegisterScenes(runtime);
        var recovery = State.SaveRecovery.Run(Platform.Platform.Current, runtime.resources);
        // The model files reach the data folder before any model can be opened.
        VoxelProject.MoveJSON.CopyModelFiles();
        runtime.scenes.LoadScene(MenuScene);
        // A first visit to a picture opens the tutorial: its first clip is decoded while the menu is shown.
        if (Platform.Platform.Current.settings.GetInt(State.StoreLayout.IsLearning, 0) == 0)
            runtime.resources.PrefetchTexture(Layouts.TutorialLayout.ClipPath(0));
        State.SaveRecovery.Tell(recovery);
    }
}
