/*
 * Times frames while a callback flips the number size back and forth on content that is already
 * open. Run drives a single game through three situations and gives Compare a callback for each:
 * the picture's labels change a glyph scale, the model's materials swap textures. Compare returns
 * the two medians but leaves the allocation figure in a static field, so each result has to be
 * printed before the next Compare overwrites it.
 */
using System.Diagnostics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.State;

namespace HueCube.Bench;

/// <summary>
/// The steady frame of the largest picture (fitted, then at the closest zoom) and of the largest model in numbered
/// mode, with the numbers at the normal size against the largest, in alternating blocks. Needs a display.
/// </summary>
public static class NumberSizeBenchmark
{
    public static void Run(int blocks)
    {
        // Takes the last entry, so the list has to end with its largest scale.
        float largest = VisibilitySettings.NumberScales[^1];
        using var game = new BenchGame();
        var runtime = game.runtime;
        runtime.Step(1f / 60f);

        var (c, p, _) = BenchContent.Largest();
        if (!GameAutomation.TryOpen(runtime, "picture", c, p, out var why)) throw new InvalidOperationException(why);
        for (int i = 0; i < 20; i++) runtime.Step(1f / 60f);
        var picture = GameAutomation.FindPixelArt(runtime) ?? throw new InvalidOperationException("the picture did not open");
        // The list is built once, so switching size inside a comparison needs no search of the
        // canvas.
        var labels = picture.canvas.Children.Where(o => o.name == "Font").Select(o => o.GetComponent<Label>()!).ToList();
        void Size(bool large) { foreach (var l in labels) l.worldGlyphScale = large ? largest : 1f; }
        var (normal, large) = Compare(runtime, blocks, Size);
        Console.WriteLine($"picture {c}/{p} fitted, {labels.Count} labels: normal median {normal:0.000} ms, largest {large:0.000} ms, largest ÷ normal {large / normal:0.000}, allocated per frame at the largest {largeBytes} bytes");
        // The factor is negative because zooming in shrinks the orthographic size: going from 10
        // to 2 would pass -15 * (2 - 10) = 120.
        picture.cameraHandler.zoomingCamera(-15f * (PixelArtProject.CameraHandler.ClosestZoom - picture.mainCamera.orthographicSize));
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        (normal, large) = Compare(runtime, blocks, Size);
        Console.WriteLine($"picture {c}/{p} closest: normal median {normal:0.000} ms, largest {large:0.000} ms, largest ÷ normal {large / normal:0.000}, allocated per frame at the largest {largeBytes} bytes");
        // Puts the labels back to scale 1 before the picture is left.
        Size(false);
        var (model, vc, vm) = AlternatingBlocks.LeaveForLargestModel(runtime, picture);
        model.convertRGB();
        for (int i = 0; i < 30; i++) runtime.Step(1f / 60f);
        var plain = model.greyMaterialList.Select(m => m.mainTexture).ToList();
        // Scaled textures are made before timing starts, so a switch only assigns references. A
        // null texture stays null, keeping both lists index for index with greyMaterialList.
        var grown = plain.Select(t => t == null ? null : VoxelProject.NumberTextures.Scaled(t, largest)).ToList();
        (normal, large) = Compare(runtime, blocks, big =>
        {
            for (int i = 0; i < plain.Count; i++) model.greyMaterialList[i].mainTexture = big ? grown[i] : plain[i];
        });
        Console.WriteLine($"model {vc}/{vm} numbered: normal median {normal:0.000} ms, largest {large:0.000} ms, largest ÷ normal {large / normal:0.000}, allocated per frame at the largest {largeBytes} bytes");
    }

    /// <summary>Bytes allocated per frame at the largest size in the last comparison.</summary>
    static long largeBytes;

    /// <summary>
    /// Medians gives the large figure first; the pair is returned the other way round.
    /// </summary>
    static (double normal, double large) Compare(EngineRuntime runtime, int blocks, Action<bool> size)
    {
        var (large, normal, bytes) = AlternatingBlocks.Medians(runtime, blocks, size, onFirst: false);
        largeBytes = bytes;
        return (normal, large);
    }
}
