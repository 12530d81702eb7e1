using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Game.State;

/// <summary>
/// A visit's paint order while its save runs: "List/c/p.order.new" (or "List/c/Voxel/m.order.new"), written after the
/// save note and before the picture, so that the start that completes an interrupted save completes the order with
/// it. Once the settings are in, the order takes its place and the staged copy goes; recovery moves it into place
/// when it completes the save and removes it when it drops the save. Only recovery reads it, and only under a note.
/// </summary>
public static class PendingPaintOrder
{
    public const string Suffix = ".new";

    public static string PathFor(string orderPath) => orderPath + Suffix;

    /// <summary>Save, after the note: the visit's order beside the work. Without one, a leftover is removed so that
    /// recovery cannot take it for this save's.</summary>
    public static void Stage(IFileSystem files, string orderPath, byte[]? order)
    {
        var staged = PathFor(orderPath);
        try
        {
            if (order != null) files.WriteAllBytes(staged, order);
            else if (files.FileExists(staged)) files.Delete(staged);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The order never costs the work: the save goes on, and the order is squared with the picture when read.
            Log.Warning($"paint order {staged} not staged: {e.Message}");
            TryDelete(files, staged);
        }
    }

    /// <summary>Save, once the settings are in: the order in its place, then the staged copy goes.</summary>
    public static void Commit(IFileSystem files, string orderPath, byte[]? order)
    {
        if (order == null) return;
        try { files.WriteAllBytes(orderPath, order); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"paint order {orderPath} not written, the timelapse follows the work's own order for this visit: {e.Message}");
        }
        TryDelete(files, PathFor(orderPath));
    }

    /// <summary>
    /// Recovery: a completed save's staged order (at most <paramref name="maxBytes"/>) replaces the work's; a dropped
    /// save's goes. Write errors are thrown, so that the note stays for the next start.
    /// </summary>
    public static void Finish(IFileSystem files, string orderPath, bool completed, long maxBytes)
    {
        var staged = PathFor(orderPath);
        if (!files.FileExists(staged)) return;
        if (completed)
        {
            var bytes = files.ReadAllBytesAtMost(staged, maxBytes);
            if (bytes != null) files.WriteAllBytes(orderPath, bytes);
            else Log.Warning($"recovery: the staged paint order {staged} is larger than its work allows; dropped");
        }
        files.Delete(staged);
    }

    static void TryDelete(IFileSystem files, string path)
    {
        try { if (files.FileExists(path)) files.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"staged paint order {path} could not be removed: {e.Message}");
        }
    }
}
