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

    /// <summary>
    /// Shipped pictures the menu loads for its first frame that are costly to decode (the promotion banners), as the
    /// store remembers them: a backend may read them ahead while its window opens. Only reads the store.
    /// </summary>
    public static IEnumerable<string> FirstFrameTextures(Platform.ISettingsStore settings)
    {
        for (int slot = 0; slot < Menu.ListManager.PromotionSlots; slot++)
            yield return State.StoreLayout.Banner(Menu.ListManager.BannerOf(settings, slot));
    }

    /// <summary>Draws the layouts' procedural pictures ahead, so the menu's build only copies them; safe on any thread.</summary>
    public static void DrawSpritesAhead()
    {
        Layouts.ProceduralSprites.DrawAhead();
        Layouts.MenuSprites.DrawAhead();
    }

    /// <summary>
    /// Brings the data folder up to this version: the shipped models are copied where there is no working copy yet.
    /// Works on the given platform alone; cheap once done, so a backend may run it ahead, off the main
    /// thread, before it hands the platform over.
    /// </summary>
    public static void PrepareDataFolder(Platform.Platform platform) => VoxelProject.MoveJSON.CopyModelFiles(platform);

    /// <summary>Registers the scenes and builds the menu at once, so the first frame already shows it.</summary>
    public static void Start(EngineRuntime runtime)
    {
        RegisterScenes(runtime);
        var platform = runtime.platform;
        var recovery = State.SaveRecovery.Run(platform, runtime.resources);
        // The model files reach the data folder before any model can be opened.
        PrepareDataFolder(platform);
        runtime.scenes.LoadScene(MenuScene);
        // A first visit to a picture opens the tutorial: its first clip is decoded while the menu is shown.
        if (platform.settings.GetInt(State.StoreLayout.IsLearning, 0) == 0)
            runtime.resources.PrefetchTexture(Layouts.TutorialLayout.ClipPath(0));
        State.SaveRecovery.Tell(runtime, recovery);
    }
}
