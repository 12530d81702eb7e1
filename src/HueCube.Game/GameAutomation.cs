/*
 * Lets a caller outside the game's own input open a picture or voxel model and aim at a cell of
 * the open picture. TryOpen checks the request, writes the selection into the runtime's globals
 * and asks the menu's ScreenPassage to open the scene; works the player made go through CreateFlow
 * instead. TryCellScreenPoint needs a picture that has finished loading, so it refuses until
 * isLoaded is true. The finders search a scene's root objects and give null when that scene is not
 * there, and the Try methods turn such refusals into a false result with a text in error.
 */
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game;

/// <summary>What the automation interface asks of the game beyond the engine: opening a picture, finding a cell.</summary>
public static class GameAutomation
{
    /// <summary>Opens a pixel-art picture ("picture") or voxel model ("voxel") as a tap on its grid cell would. False with a reason when it cannot.</summary>
    public static bool TryOpen(EngineRuntime runtime, string kind, int category, int number, out string error)
    {
        error = "";
        // Made works branch off before the range check and the selection below; the category is
        // not passed on, so kind and number alone pick the work.
        if (Create.CreatedWorks.IsCreated(category)) return TryOpenMade(runtime, kind, number, out error);
        if (category < 0 || category >= State.GlobalValues.totalModels.Length) { error = $"no category {category}"; return false; }
        var passage = FindPassage(runtime);
        var globals = runtime.globals;
        if (passage == null) { error = "the menu is not loaded"; return false; }
        switch (kind)
        {
            case "picture":
                // Numbers count from zero: a category with 5 pictures takes 0 to 4.
                if (number < 0 || number >= State.GlobalValues.totalModels[category]) { error = $"category {category} has no picture {number}"; return false; }
                // The selection is written before Open, so whatever the opening reads from the
                // globals already names this picture.
                globals.currentCategory = category;
                globals.currentModel = number;
                if (!passage.Open(HueCubeGame.PixelArtScene)) { error = "a screen is already opening"; return false; }
                return true;
            case "voxel":
                if (number < 0 || number >= State.GlobalValues.totalVoxelModels[category]) { error = $"category {category} has no voxel model {number}"; return false; }
                globals.currentCategory = category;
                // Voxel models keep their own number, so currentModel still holds the last picture
                // chosen.
                globals.currentVoxelModel = number;
                if (!passage.Open(HueCubeGame.VoxelScene)) { error = "a screen is already opening"; return false; }
                return true;
            default:
                error = $"unknown kind \"{kind}\" (picture or voxel)";
                return false;
        }
    }

    /// <summary>A work the player made, found by its number in the made-works index and opened as the menu opens it.</summary>
    static bool TryOpenMade(EngineRuntime runtime, string kind, int number, out string error)
    {
        error = "";
        if (kind != "picture" && kind != "voxel") { error = $"unknown kind \"{kind}\" (picture or voxel)"; return false; }
        bool voxel = kind == "voxel";
        var flow = Create.CreateFlow.For(runtime);
        if (flow == null) { error = "the menu is not loaded"; return false; }
        // Both conditions are needed: a made picture 3 and a made voxel model 3 would otherwise be
        // taken for each other.
        var work = Create.CreatedWorks.List(runtime.platform).Find(w => w.voxel == voxel && w.number == number);
        if (work == null) { error = $"there is no made {(voxel ? "voxel model" : "picture")} {number}"; return false; }
        if (!flow.Open(work)) { error = "a screen is already opening"; return false; }
        return true;
    }

    static Menu.ScreenPassage? FindPassage(EngineRuntime runtime)
    {
        var menu = runtime.scenes.GetSceneByName(HueCubeGame.MenuScene);
        if (menu == null) return null;
        foreach (var root in menu.GetRootGameObjects())
        {
            // Inactive objects are searched too, so the passage is found even while its part of
            // the menu is switched off.
            var p = root.GetComponentInChildren<Menu.ScreenPassage>(includeInactive: true);
            if (p != null) return p;
        }
        return null;
    }

    /// <summary>Window pixel (top-left origin) of the centre of cell (x, y) of the open pixel-art picture, row 0 at the bottom.</summary>
    public static bool TryCellScreenPoint(EngineRuntime runtime, int x, int y, out Vector2 windowPixel, out string error)
    {
        windowPixel = default;
        error = "";
        var gm = FindPixelArt(runtime);
        if (gm == null || !gm.isLoaded) { error = "no pixel-art picture is open"; return false; }
        int w = (int)gm.textureSize.X, h = (int)gm.textureSize.Y;
        if (x < 0 || y < 0 || x >= w || y >= h) { error = $"cell ({x}, {y}) is outside the {w}x{h} picture"; return false; }
        // A cell is one world unit wide, and the halves move from its corner to its centre. With
        // an offset of (8, 8), cell (0, 0) lies at (-7.5, -7.5) from the sprite controller.
        var centre = gm.spriteController.transform.position + new Vector3(x - gm.offset.X + 0.5f, y - gm.offset.Y + 0.5f, 0);
        var screen = gm.mainCamera.WorldToScreenPoint(centre);
        var rt = runtime;
        // A cell inside the picture can still be outside the camera's view, and then there is no
        // window pixel to give.
        if (screen.X < 0 || screen.Y < 0 || screen.X >= rt.screenWidth || screen.Y >= rt.screenHeight)
        {
            error = $"cell ({x}, {y}) is not on screen";
            return false;
        }
        // Screen points count up from the bottom, window pixels down from the top: on a screen
        // 1000 high, Y 200 becomes 800.
        windowPixel = new Vector2(screen.X, rt.screenHeight - screen.Y);
        return true;
    }

    /// <summary>The open voxel screen's controller, if any.</summary>
    public static VoxelProject.GameManager? FindVoxel(EngineRuntime runtime)
    {
        var voxel = runtime.scenes.GetSceneByName(HueCubeGame.VoxelScene);
        if (voxel == null) return null;
        foreach (var root in voxel.GetRootGameObjects())
        {
            var gm = root.GetComponentInChildren<VoxelProject.GameManager>(includeInactive: true);
            if (gm != null) return gm;
        }
        return null;
    }

    /// <summary>
    /// Checks only the root objects themselves, where FindVoxel also searches their children, so
    /// the manager must stay on a root. CloseRequest depends on this lookup too: with null here it
    /// goes on to the voxel screen.
    /// </summary>
    public static PixelArtProject.GameManager? FindPixelArt(EngineRuntime runtime)
    {
        var main = runtime.scenes.GetSceneByName(HueCubeGame.PixelArtScene);
        if (main == null) return null;
        foreach (var root in main.GetRootGameObjects())
        {
            var gm = root.GetComponent<PixelArtProject.GameManager>();
            if (gm != null) return gm;
        }
        return null;
    }
}
