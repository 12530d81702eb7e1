using System.Globalization;
using System.Text;
using HueCube.Engine;

namespace HueCube.Game.State;

/// <summary>
/// The note a voxel model's save leaves while it runs: "List/c/Voxel/m.saving", written before the model picture and
/// removed after the settings. It carries the picture's SHA-256, the percentage and the per-cube record, so the next
/// start can finish a save the process did not live to finish: the picture on disk says whether it got that far.
/// </summary>
public readonly record struct VoxelSaveNote(string pictureHash, float percent, string record)
{
    const string Magic = "huecube-voxel-save 1";
    public const int MaxRecordLength = 1 << 20;

    public static string PathFor(string data, int c, int m) =>
        StoreLayout.VoxelPictureFolder(data, c) + "/" + m.ToString(CultureInfo.InvariantCulture) + SaveJournal.Suffix;

    /// <summary>
    /// "List/c/Voxel/m.record": the same text, kept beside the model picture once it is written. The per-cube record
    /// otherwise lives only in the settings store; after a store reset the model is found again from this file.
    /// </summary>
    public static string KeptPathFor(string data, int c, int m) =>
        StoreLayout.VoxelPictureFolder(data, c) + "/" + m.ToString(CultureInfo.InvariantCulture) + KeptSuffix;

    public const string KeptSuffix = ".record";

    public string Format() => Magic + "\n" + pictureHash + "\n" + percent.ToString("R", CultureInfo.InvariantCulture) + "\n" + record + "\n";

    public byte[] ToBytes() => Encoding.UTF8.GetBytes(Format());

    /// <summary>True for a record of sections "count-flags" joined by ":", flags "0" or "1" joined by ","; or "0".</summary>
    public static bool IsRecord(string record)
    {
        if (record.Length == 0 || record.Length > MaxRecordLength) return false;
        foreach (var ch in record) if (ch is not ((>= '0' and <= '9') or '-' or ',' or ':')) return false;
        return true;
    }

    /// <summary>Strict: the exact shape <see cref="Format"/> writes.</summary>
    public static bool TryParse(string? text, out VoxelSaveNote note)
    {
        note = default;
        if (text == null || text.Length > MaxRecordLength + 256) return false;
        var lines = text.Split('\n');
        if (lines.Length != 5 || lines[0] != Magic || lines[4] != "") return false;
        var hash = lines[1];
        if (hash.Length != 64 || !hash.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'f')) return false;
        if (!float.TryParse(lines[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) ||
            !float.IsFinite(percent) || percent < 0 || percent > 100) return false;
        if (!IsRecord(lines[3])) return false;
        note = new VoxelSaveNote(hash, percent, lines[3]);
        return true;
    }

    /// <summary>
    /// My Work after saving model m: an entry already there moves to the end; a new one is appended only with
    /// progress above 0; otherwise the list is unchanged.
    /// </summary>
    public static List<string> ListAfter(IReadOnlyList<string> list, int c, int m, float percent)
    {
        var entry = StoreLayout.VoxelEntry(c, m);
        if (list.Contains(entry) || percent > 0) return PictureProgress.MovedToEnd(list, entry);
        return new List<string>(list);
    }
}

/// <summary>
/// A voxel model's save as one unit, run off the frame: the note, the order the cubes were coloured in staged beside it
/// (<see cref="PendingPaintOrder"/>), the model picture (PNG, RGB), then "S", "V" and "Progress" in one settings
/// transaction, then the order, then the note goes. Start it on
/// the game thread with what the screen captured; once <see cref="isDone"/>, call <see cref="Publish"/> on the game thread (when <see cref="error"/> is
/// null) to bring the My Work list in memory in line, then leave.
/// </summary>
public sealed class VoxelSave
{
    readonly HueCube.Game.Platform.Platform platform;
    readonly GlobalValues globals;
    readonly int c, m;
    readonly Texture2D? picture;
    readonly string record;
    readonly float percent;
    readonly byte[]? order;
    List<string> list;
    readonly Task task;

    public string? error { get; private set; }
    public bool isDone => task.IsCompleted;
    public void Wait() => task.Wait();

    VoxelSave(HueCube.Game.Platform.Platform platform, GlobalValues globals, int c, int m, Texture2D? picture, string record, float percent, byte[]? order, List<string> list, VoxelSave? after)
    {
        this.order = order;
        this.platform = platform; this.globals = globals; this.c = c; this.m = m; this.picture = picture;
        this.record = record; this.percent = percent; this.list = list;
        // Two saves of one model never overlap: the older one's settings could land after the newer one's.
        task = after == null || after.isDone ? Task.Run(Run) : after.task.ContinueWith(_ => Run(), TaskScheduler.Default);
    }

    /// <param name="picture">the captured model picture, copied so the screen may change or drop it; null when there is
    /// none (a model without bounds, a failed capture): then only the settings are stored and the old picture stays</param>
    /// <param name="record">the per-cube record for "S"</param>
    /// <param name="percent">the percentage for "V"</param>
    /// <param name="after">a save of the same model still running, if any: this one starts when it is done</param>
    /// <param name="order">the encoded order the cubes were coloured in, landing with the save; null keeps the file</param>
    public static VoxelSave Start(HueCube.Game.Platform.Platform platform, GlobalValues globals, int c, int m, Texture2D? picture, string record, float percent, VoxelSave? after = null, byte[]? order = null)
    {
        if (!VoxelSaveNote.IsRecord(record)) throw new ArgumentException("not a progress record", nameof(record));
        var current = globals.progressString == null
            ? WorkEntry.ParseList(platform.settings.GetString(StoreLayout.Progress, StoreLayout.ProgressDefault))
            : globals.trackList;
        return new VoxelSave(platform, globals, c, m, picture?.Copy(), record, percent,
            order, VoxelSaveNote.ListAfter(current, c, m, percent), after);
    }

    /// <summary>Game thread, after a successful save: the My Work list in memory as stored.</summary>
    public void Publish()
    {
        globals.trackList = new List<string>(list);
        globals.progressString = WorkEntry.JoinList(list);
    }

    void Run()
    {
        var files = platform.files;
        var data = platform.persistentDataPath;
        try
        {
            if (picture == null)
            {
                // Settings alone are one transaction already; no note is needed.
                list = Store(platform.settings, c, m, record, percent);
                WriteOrder(files, data);
                return;
            }
            var folder = StoreLayout.VoxelPictureFolder(data, c);
            if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
            var png = picture.EncodeToPNGRgb();
            var note = VoxelSaveNote.PathFor(data, c, m);
            var noteBytes = new VoxelSaveNote(SaveJournal.Hash(png), percent, record).ToBytes();
            files.WriteAllBytes(note, noteBytes);
            var orderPath = StoreLayout.VoxelPaintOrderFile(data, c, m);
            PendingPaintOrder.Stage(files, orderPath, order);
            files.WriteAllBytes(StoreLayout.VoxelPictureFile(data, c, m), png);
            files.WriteAllBytes(VoxelSaveNote.KeptPathFor(data, c, m), noteBytes);
            list = Store(platform.settings, c, m, record, percent);
            PendingPaintOrder.Commit(files, orderPath, order);
            try { files.Delete(note); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"save note {note} could not be removed: {e.Message}");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            Log.Error($"saving voxel model {c}/{m} failed, earlier progress kept: {e.Message}");
        }
    }

    /// <summary>
    /// A save without a picture has no note: the order follows the settings on its own. It is squared with the record
    /// when read, so one that is missing or stale after a crash or a failed write costs the timelapse that visit's
    /// order, never the work.
    /// </summary>
    void WriteOrder(HueCube.Game.Platform.IFileSystem files, string data)
    {
        if (order == null) return;
        var path = StoreLayout.VoxelPaintOrderFile(data, c, m);
        try
        {
            var folder = StoreLayout.VoxelPictureFolder(data, c);
            if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
            files.WriteAllBytes(path, order);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"paint order {path} not written, the timelapse follows the model's order for this visit: {e.Message}");
        }
    }

    /// <summary>
    /// "S", "V" and "Progress" together; "Progress" is changed from what the store holds at that moment, so an entry
    /// another copy of the game wrote meanwhile is kept. Returns the list stored.
    /// </summary>
    public static List<string> Store(HueCube.Game.Platform.ISettingsStore settings, int c, int m, string record, float percent)
    {
        var stored = "";
        settings.RunInTransaction(() =>
        {
            settings.SetString(StoreLayout.VoxelRecordKey(c, m), record);
            settings.SetFloat(StoreLayout.VoxelProgressKey(c, m), percent);
            stored = settings.UpdateString(StoreLayout.Progress,
                text => WorkEntry.JoinList(VoxelSaveNote.ListAfter(WorkEntry.ParseList(text), c, m, percent)));
        });
        return WorkEntry.ParseList(stored);
    }
}
