using System.Diagnostics;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;

namespace HueCube.Bench;

/// <summary>
/// The steady frame of the real colouring screens (largest picture, largest model) with the pointer resting on the
/// work, against the same frames with the hover outline and the tooltips switched off, in alternating blocks. On the
/// model the view turns a little every frame, so the hover picks anew each frame (its worst case). Needs a display.
/// </summary>
public static class AidsBenchmark
{
    public static void Run(int blocks)
    {
        using var game = new BenchGame();
        var runtime = game.runtime;
        game.backend.scriptedInput = new RawInput { pointer = new Vector2(360, 640) };
        runtime.Step(1f / 60f);

        var (c, p, _) = BenchContent.Largest();
        if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
        for (int i = 0; i < 20; i++) runtime.Step(1f / 60f);
        var picture = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
        var pictureTips = picture.gameObject.runtime.FindByPath("Main/Canvas")?.GetComponent<TooltipView>();
        var outline = picture.hoverOutline;
        var (on, off) = Compare(runtime, blocks, null, enable =>
        {
            picture.hoverOutline = enable ? outline : null;
            outline?.SetActive(false);
            if (pictureTips != null) pictureTips.enabled = enable;
        });
        Console.WriteLine($"picture {c}/{p}: hover and tooltips on median {on:0.000} ms, off {off:0.000} ms, on ÷ off {on / off:0.000}");
        // The new controls: the cells-left numbers, the percentage and the six buttons.
        var added = new List<GameObject>();
        for (int i = 0; i < picture.colorButtonList.childCount; i++)
            if (picture.colorButtonList.GetChild(i).FindChild(PixelArtProject.GameManager.CellsLeftName) is { } b) added.Add(b);
        foreach (var path in new[] { "Main/Canvas/middleIcons/percent", "Main/Canvas/topIcons/undo", "Main/Canvas/topIcons/redo", "Main/Canvas/middleIcons/zoomIn",
                     "Main/Canvas/middleIcons/zoomOut", "Main/Canvas/middleIcons/help", "Main/Canvas/middleIcons/findRest" })
            if (runtime.FindByPath(path) is { } o) added.Add(o);
        var (con, coff) = Compare(runtime, blocks, null, enable => { foreach (var o in added) o.SetActive(enable); });
        Console.WriteLine($"picture {c}/{p}: {added.Count} new controls shown median {con:0.000} ms, hidden {coff:0.000} ms, on ÷ off {con / coff:0.000}");
        var (model, vc, vm) = AlternatingBlocks.LeaveForLargestModel(runtime, picture);
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        var modelTips = runtime.FindByPath("Voxel/Canvas")?.GetComponent<TooltipView>();
        var cubeOutline = model.hoverOutline;
        var root = model.character.transform;
        var (von, voff) = Compare(runtime, blocks, () => root.RotateAround(root.position, Vector3.UnitY, 0.2f), enable =>
        {
            model.hoverOutline = enable ? cubeOutline : null;
            cubeOutline?.SetActive(false);
            if (modelTips != null) modelTips.enabled = enable;
        });
        Console.WriteLine($"model {vc}/{vm}: aids on median {von:0.000} ms, off {voff:0.000} ms, on ÷ off {von / voff:0.000} (turning a little each frame)");
    }

    static (double on, double off) Compare(EngineRuntime runtime, int blocks, Action? perFrame, Action<bool> aids)
    {
        var (on, off, _) = AlternatingBlocks.Medians(runtime, blocks, aids, perFrame);
        return (on, off);
    }
}
