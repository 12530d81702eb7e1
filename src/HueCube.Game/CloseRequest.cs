using HueCube.Engine;

namespace HueCube.Game;

/// <summary>
/// The window's close request (its close button, the system's close, a termination signal): the open picture or model
/// is saved as a leave saves it, the screen goes, then the game may close. Asked every frame while the close stands.
/// </summary>
public static class CloseRequest
{
    public enum State
    {
        /// <summary>A save or a screen change is under way: keep running frames.</summary>
        Saving,
        /// <summary>Nothing is left to save: the game may close now.</summary>
        Done,
        /// <summary>The save failed and the work stays open; the close is dropped.</summary>
        Refused,
    }

    public static State Step(EngineRuntime runtime)
    {
        if (GameAutomation.FindPixelArt(runtime) is { } picture) return picture.CloseStep();
        if (VoxelScreen(runtime) is { } model) return model.CloseStep();
        return runtime.scenes.isLoading ? State.Saving : State.Done;
    }

    static VoxelProject.GameManager? VoxelScreen(EngineRuntime runtime)
    {
        var voxel = runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene);
        if (voxel == null) return null;
        foreach (var root in voxel.GetRootGameObjects())
            if (root.GetComponentInChildren<VoxelProject.GameManager>(includeInactive: true) is { } gm) return gm;
        return null;
    }
}
