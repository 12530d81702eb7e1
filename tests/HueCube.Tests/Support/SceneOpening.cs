using HueCube.Game;

namespace HueCube.Tests.Support;

public static class SceneOpening
{
    /// <summary>Loads a game scene as the menu would, unloading it first if a test left it open, and runs the frame that builds it.</summary>
    public static void LoadSceneAfresh(this TestWorld world, string scene)
    {
        HueCubeGame.RegisterScenes(world.runtime);
        if (world.runtime.scenes.GetSceneByName(scene) != null)
        {
            world.runtime.scenes.UnloadSceneAsync(scene);
            world.Frames();
        }
        world.runtime.scenes.LoadSceneAsync(scene);
        world.Frames();
    }
}
