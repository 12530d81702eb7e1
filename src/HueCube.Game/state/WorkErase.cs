using System.Globalization;
using System.Text;
using HueCube.Engine;

namespace HueCube.Game.State;

/// <summary>
/// My Work's Delete and Restart as one unit, like a save: a note "List/c/p.erasing" (or "List/c/Voxel/m.erasing") first,
/// then the work's settings and its My Work entry in one transaction, then its files, then the note goes. A crash
/// anywhere leaves the work whole (no note yet, or the transaction not committed: the note is then finished at the next
/// start, as the player asked) or gone; never a thumbnail over an empty layer or a record without its percentage.
/// A made work's Delete is the same unit with a delete note: its model keys join the transaction, and its index entry
/// and own files go after its progress files.
/// </summary>
public static class WorkErase
{
    public const string Suffix = ".erasing";
    static readonly byte[] noteBytes = Encoding.UTF8.GetBytes("huecube-erase 1\n");
    // A made work's Delete: its progress and then the work itself (index entry, bitmaps or model file).
    static readonly byte[] deleteNoteBytes = Encoding.UTF8.GetBytes("huecube-delete 1\n");

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static string NotePath(string data, bool voxel, int c, int n) =>
        (voxel ? StoreLayout.VoxelPictureFolder(data, c) : StoreLayout.ListFolder(data, c)) + "/" + N(n) + Suffix;

    /// <summary>The work's files, in the order they go: the kept record before the model picture, so a model picture is
    /// never found again after a store reset without the record that goes with it.</summary>
    static string[] Files(string data, bool voxel, int c, int n) => voxel
        ? [VoxelSaveNote.KeptPathFor(data, c, n), StoreLayout.VoxelPictureFile(data, c, n), StoreLayout.VoxelPaintOrderFile(data, c, n),
           PendingPaintOrder.PathFor(StoreLayout.VoxelPaintOrderFile(data, c, n)), VoxelSaveNote.PathFor(data, c, n)]
        : [StoreLayout.ColorLayerFile(data, c, n), StoreLayout.CombinedPictureFile(data, c, n), StoreLayout.PaintOrderFile(data, c, n),
           PendingPaintOrder.PathFor(StoreLayout.PaintOrderFile(data, c, n)), SaveJournal.PathFor(data, c, n)];

    /// <summary>
    /// Erases the work. Returns the My Work list as stored. Throws when the settings could not be changed: then nothing
    /// was erased (the note is taken back). Files that cannot be removed once the settings are committed are left to
    /// the next start, which finishes from the note.
    /// </summary>
    public static List<string> Run(HueCube.Game.Platform.Platform platform, bool voxel, int c, int n, bool deleteWork = false)
    {
        deleteWork &= Create.CreatedWorks.IsCreated(c);
        var files = platform.files;
        var data = platform.persistentDataPath;
        var note = NotePath(data, voxel, c, n);
        var folder = Path.GetDirectoryName(note)!;
        if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
        files.WriteAllBytes(note, deleteWork ? deleteNoteBytes : noteBytes);
        List<string> list;
        try { list = Commit(platform.settings, voxel, c, n, deleteWork); }
        catch
        {
            try { files.Delete(note); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"erase note {note} could not be taken back; the next start finishes the erase: {e.Message}"); }
            throw;
        }
        RemoveFiles(platform, voxel, c, n, note, deleteWork);
        return list;
    }

    /// <summary>The work's keys and its My Work entry, in one transaction that merges with what the store holds.</summary>
    static List<string> Commit(HueCube.Game.Platform.ISettingsStore settings, bool voxel, int c, int n, bool deleteWork)
    {
        var entry = voxel ? StoreLayout.VoxelEntry(c, n) : StoreLayout.PictureEntry(c, n);
        List<string> list = new();
        settings.RunInTransaction(() =>
        {
            if (voxel)
            {
                settings.DeleteKey(StoreLayout.VoxelProgressKey(c, n));
                settings.DeleteKey(StoreLayout.VoxelRecordKey(c, n));
            }
            else settings.DeleteKey(StoreLayout.PictureProgressKey(c, n));
            if (deleteWork && voxel)
            {
                // The model's paint look and custom colours go with the model, not with a restart.
                settings.DeleteKey(StoreLayout.PaintTextureKey(c, n));
                for (int i = 0; i < 256; i++) settings.DeleteKey(StoreLayout.CustomColorKey(c, n, i));
            }
            var stored = settings.UpdateString(StoreLayout.Progress, text =>
            {
                var l = WorkEntry.ParseList(text);
                l.Remove(entry);
                return WorkEntry.JoinList(l);
            });
            list = WorkEntry.ParseList(stored);
        });
        return list;
    }

    static void RemoveFiles(HueCube.Game.Platform.Platform platform, bool voxel, int c, int n, string note, bool deleteWork)
    {
        var files = platform.files;
        try
        {
            foreach (var path in Files(platform.persistentDataPath, voxel, c, n))
                if (files.FileExists(path)) files.Delete(path);
            if (deleteWork) Create.CreatedWorks.RemoveWorkFiles(platform, voxel, n);
            files.Delete(note);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"erasing work {(voxel ? "V" : "")}{c}-{n}: a file could not be removed ({e.Message}); the next start finishes it");
        }
    }

    /// <summary>
    /// Start-up: finishes an erase a crash cut short. Returns true when it is done; false when it could not be finished
    /// (the note stays for the next start).
    /// </summary>
    public static bool Finish(HueCube.Game.Platform.Platform platform, bool voxel, int c, string notePath)
    {
        var name = Path.GetFileName(notePath)[..^Suffix.Length];
        if (!WorkEntry.TryParse((voxel ? "V" : "") + N(c) + "-" + name, out var entry))
        {
            Log.Warning($"recovery: {notePath} does not name a work; removed");
            platform.files.Delete(notePath);
            return false;
        }
        bool deleteWork = Create.CreatedWorks.IsCreated(c) && IsDeleteNote(platform.files, notePath);
        Commit(platform.settings, voxel, c, entry.number, deleteWork);
        RemoveFiles(platform, voxel, c, entry.number, notePath, deleteWork);
        Log.Info($"recovery: finished the interrupted erase of {entry}");
        return !platform.files.FileExists(notePath);
    }

    /// <summary>Whether a note asks for the whole made work to go; one that cannot be read is taken as an erase, which
    /// keeps the work's own files.</summary>
    static bool IsDeleteNote(HueCube.Game.Platform.IFileSystem files, string notePath)
    {
        var bytes = files.ReadAllBytesAtMost(notePath, 64);
        return bytes != null && bytes.AsSpan().SequenceEqual(deleteNoteBytes);
    }
}
