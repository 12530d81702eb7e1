using System.Globalization;
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Game.State;

/// <summary>
/// Start-up repair of saved works, before the menu reads the My Work list. The colour layer on disk is the truth:
/// a save cut short by a crash is completed from its note (or dropped, when the layer is still the old one); a
/// "Progress" value that cannot be read is kept aside under another key and the list rebuilt from the works on disk;
/// after the settings store had to be started anew, the works on disk are found again and their percentages recomputed.
/// </summary>
public static class SaveRecovery
{
    public const string UnreadableProgressPrefix = "Progress.unreadable-";
    const string Unreadable = "\u0000unreadable";

    /// <summary>What the repair did, and the message for the player when there is something to tell.</summary>
    public sealed record Report(int savesCompleted, int savesDropped, int worksFound, string? message);

    public static Report Run(HueCube.Game.Platform.Platform platform, Resources resources)
    {
        // Repair must never be the reason the game does not start.
        try { return Repair(platform, resources); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"recovery: stopped early: {e}");
            return new Report(0, 0, 0, null);
        }
    }

    static Report Repair(HueCube.Game.Platform.Platform platform, Resources resources)
    {
        int completed = 0, dropped = 0, found = 0;
        var settings = platform.settings;
        if (settings.isReadOnly)
        {
            // Nothing can be written: the notes stay for a start that can finish them.
            Log.Error("recovery: the settings store is read-only this run; interrupted saves are left for the next start");
            return new Report(0, 0, 0, ReadOnlyMessage);
        }
        var data = platform.persistentDataPath;
        var made = new MadeWorks(platform);
        // Folder by folder: one that cannot be listed (a link the guard refuses) costs only its own works.
        foreach (int c in Categories)
        {
            int category = c;
            Notes(platform, StoreLayout.ListFolder(data, c), SaveJournal.Suffix, note => FinishSave(platform, resources, made, category, note), ref completed, ref dropped);
            Notes(platform, StoreLayout.ListFolder(data, c), WorkErase.Suffix, note => WorkErase.Finish(platform, false, category, note), ref completed, ref dropped);
            Notes(platform, StoreLayout.VoxelPictureFolder(data, c), SaveJournal.Suffix, note => FinishVoxelSave(platform, made, category, note), ref completed, ref dropped);
            Notes(platform, StoreLayout.VoxelPictureFolder(data, c), WorkErase.Suffix, note => WorkErase.Finish(platform, true, category, note), ref completed, ref dropped);
        }

        string? message = null;
        string? why = null;
        string stored = settings.GetString(StoreLayout.Progress, Unreadable);
        if (stored == Unreadable && settings.HasKey(StoreLayout.Progress)) why = "it holds a value of another type";
        if (stored == Unreadable) stored = "";
        var list = WorkEntry.ParseList(stored, out int malformed);
        if (why == null && malformed > 0) why = $"{malformed} of its entries are malformed";
        // At every start, not only after a reset: a store that lacks works the folder holds (an empty store left by a
        // full disk, one restored from a backup) gets them back.
        try
        {
            // The erase notes above may have taken works out of the index.
            made.Reload();
            found = Rebuild(platform, resources, made, list, stored, why);
            if (why != null || settings.wasReset)
                message = settings.wasReset
                    ? $"Your settings could not be read and were reset. {Works(found)} found again."
                    : $"Your My Work list could not be read. It was rebuilt: {Works(found)} found again.";
            else if (found > 0) message = found == 1 ? "1 saved work was found again and is back in My Work." : $"{found.ToString(CultureInfo.InvariantCulture)} saved works were found again and are back in My Work.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"recovery: the My Work list could not be rebuilt: {e.Message}");
            if (why != null || settings.wasReset) message = "Your My Work list could not be read or rebuilt.";
        }
        if (completed + dropped > 0) Log.Info($"recovery: {completed} interrupted saves completed, {dropped} dropped (the old state was whole)");
        return new Report(completed, dropped, found, message);
    }

    /// <summary>The shipped categories, then the player's own works.</summary>
    static IEnumerable<int> Categories => Enumerable.Range(0, GlobalValues.totalModels.Length).Append(StoreLayout.CreatedCategory).Distinct();

    /// <summary>
    /// The made-works index as recovery sees it: files in the made works' folders belong to a work only when the index
    /// lists it (its bitmap or model file lives beside the index). Anything else is left where it is, logged once.
    /// </summary>
    sealed class MadeWorks(HueCube.Game.Platform.Platform platform)
    {
        HashSet<(bool voxel, int n)> listed = Read(platform);
        readonly HashSet<string> told = new();

        static HashSet<(bool, int)> Read(HueCube.Game.Platform.Platform platform) =>
            Create.CreatedWorks.List(platform).Select(w => (w.voxel, w.number)).ToHashSet();

        public void Reload() => listed = Read(platform);

        /// <summary>True when the file is in the made works' category but its work is not listed.</summary>
        public bool Unlisted(int c, bool voxel, int n, string path)
        {
            if (!Create.CreatedWorks.IsCreated(c) || listed.Contains((voxel, n))) return false;
            if (told.Add(path)) Log.Warning($"recovery: {path} belongs to no made work in the index; left alone");
            return true;
        }
    }

    public const string ReadOnlyMessage = "Your saved works cannot be written (the disk may be full or read-only). Nothing will be saved until the game is restarted.";

    /// <summary>
    /// Finishes or drops the notes of one folder. A note whose write the data-folder guard refuses would be refused at
    /// every start: it is dropped once logged. A note that failed for a passing reason (a full disk) stays for the next start.
    /// </summary>
    static void Notes(HueCube.Game.Platform.Platform platform, string folder, string suffix, Func<string, bool?> finish, ref int completed, ref int dropped)
    {
        IReadOnlyList<string> notes;
        try { notes = platform.files.ListFiles(folder, suffix); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"recovery: {folder} cannot be listed, its works are skipped: {e.Message}");
            return;
        }
        foreach (var note in notes)
        {
            try
            {
                // null: left alone, neither finished nor dropped.
                var done = finish(note);
                if (done == true) completed++;
                else if (done == false) dropped++;
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Error($"recovery: the interrupted save or erase {note} was refused ({e.Message}); its note is dropped");
                try { platform.files.Delete(note); dropped++; }
                catch (Exception again) when (again is IOException or UnauthorizedAccessException) { Log.Error($"recovery: {note} could not be removed either: {again.Message}"); }
            }
            catch (IOException e)
            {
                Log.Error($"recovery: the interrupted save or erase {note} could not be completed: {e.Message}");
            }
        }
    }

    static string Works(int n) => n == 1 ? "1 saved picture was" : $"{n.ToString(CultureInfo.InvariantCulture)} saved pictures were";

    /// <summary>
    /// Shows the report's message on the toast, if any, as soon as the toast is up (it starts with the menu's first
    /// frame); call after the menu scene is loaded.
    /// </summary>
    public static void Tell(EngineRuntime runtime, Report report)
    {
        if (report.message == null) return;
        new GameObject("RecoveryNotice", runtime).AddComponent<Notice>().message = report.message;
    }

    /// <summary>Waits for the toast, shows the message once, and switches itself off.</summary>
    sealed class Notice : GameComponent
    {
        public string message = "";
        int frames;

        protected override void Update()
        {
            var toast = this.toast;
            if (toast?.toast_Text == null && ++frames < 600) return;
            toast?.Show(message, 4f);
            gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// Completes or drops one interrupted save. Returns true when the layer on disk is the new one and the rest
    /// (combined picture, "P", the entry at the end of My Work) was brought in line with it.
    /// </summary>
    static bool? FinishSave(HueCube.Game.Platform.Platform platform, Resources resources, MadeWorks made, int c, string notePath)
    {
        var files = platform.files;
        var name = Path.GetFileName(notePath);
        var number = name[..^SaveJournal.Suffix.Length];
        if (!WorkEntry.TryParse(c.ToString(CultureInfo.InvariantCulture) + "-" + number, out var entry) || entry.isVoxel)
        {
            Log.Warning($"recovery: {notePath} does not name a picture; removed");
            files.Delete(notePath);
            return false;
        }
        int p = entry.number;
        // A made picture's bitmap lives in the data folder: without its index entry there is nothing to finish against.
        if (made.Unlisted(c, false, p, notePath)) return null;
        var noteBytes = files.ReadAllBytesAtMost(notePath, 4096);
        var data = platform.persistentDataPath;
        var orderPath = StoreLayout.PaintOrderFile(data, c, p);
        if (noteBytes == null || !SaveJournal.TryParse(System.Text.Encoding.UTF8.GetString(noteBytes), out var journal))
        {
            Log.Warning($"recovery: save note {notePath} is unreadable; removed");
            PendingPaintOrder.Finish(files, orderPath, completed: false, 0);
            files.Delete(notePath);
            return false;
        }
        var layerPath = StoreLayout.ColorLayerFile(data, c, p);
        var bitmap = Create.CreatedWorks.ColourBitmap(platform, resources, c, p);
        var limits = bitmap != null ? PngLimits.Fitting(bitmap.width, bitmap.height) : PngLimits.Default;
        var layerBytes = files.FileExists(layerPath) ? files.ReadAllBytesAtMost(layerPath, limits.maxFileBytes) : null;
        if (layerBytes == null || SaveJournal.Hash(layerBytes) != journal.layerHash)
        {
            // The crash came before the new layer was in place: nothing else was written after it but the staged order.
            PendingPaintOrder.Finish(files, orderPath, completed: false, 0);
            files.Delete(notePath);
            return false;
        }
        var grey = Create.CreatedWorks.GreyPicture(platform, resources, c, p);
        var layer = bitmap != null ? PictureProgress.DecodeLayer(layerBytes, bitmap.width, bitmap.height, out _) : null;
        if (layer != null && grey != null)
            files.WriteAllBytes(StoreLayout.CombinedPictureFile(data, c, p), PictureProgress.Combine(layer, grey).EncodeToPNG());
        var settings = platform.settings;
        settings.RunInTransaction(() =>
        {
            settings.SetFloat(StoreLayout.PictureProgressKey(c, p), journal.percent);
            // A list of another type is left for the rebuild below, which keeps it aside first.
            if (!settings.HasKey(StoreLayout.Progress) || settings.GetString(StoreLayout.Progress, Unreadable) != Unreadable)
                PixelArtProject.PictureSave.MoveToEnd(settings, StoreLayout.PictureEntry(c, p));
        });
        // The visit's order, staged before the layer, lands with the save (without the picture's size it cannot be bounded).
        PendingPaintOrder.Finish(files, orderPath, completed: bitmap != null, bitmap != null ? Create.PaintOrder.MaxBytes(bitmap.width, bitmap.height) : 0);
        files.Delete(notePath);
        Log.Info($"recovery: completed the interrupted save of picture {c}/{p}");
        return true;
    }

    /// <summary>Completes a voxel save whose picture reached the disk (the record and percentage come from the note), or drops it.</summary>
    static bool? FinishVoxelSave(HueCube.Game.Platform.Platform platform, MadeWorks made, int c, string notePath)
    {
        var files = platform.files;
        var number = Path.GetFileName(notePath)[..^SaveJournal.Suffix.Length];
        var noteBytes = files.ReadAllBytesAtMost(notePath, VoxelSaveNote.MaxRecordLength + 256);
        if (!WorkEntry.TryParse("V" + c.ToString(CultureInfo.InvariantCulture) + "-" + number, out var entry) ||
            noteBytes == null || !VoxelSaveNote.TryParse(System.Text.Encoding.UTF8.GetString(noteBytes), out var note))
        {
            Log.Warning($"recovery: save note {notePath} is unreadable; removed");
            files.Delete(notePath);
            return false;
        }
        int m = entry.number;
        if (made.Unlisted(c, true, m, notePath)) return null;
        var picturePath = StoreLayout.VoxelPictureFile(platform.persistentDataPath, c, m);
        var orderPath = StoreLayout.VoxelPaintOrderFile(platform.persistentDataPath, c, m);
        var picture = files.FileExists(picturePath) ? files.ReadAllBytesAtMost(picturePath, PngLimits.Default.maxFileBytes) : null;
        if (picture == null || SaveJournal.Hash(picture) != note.pictureHash)
        {
            PendingPaintOrder.Finish(files, orderPath, completed: false, 0);
            files.Delete(notePath);
            return false;
        }
        // The picture is the new one: the kept copy of the record goes beside it, as the save would have left it.
        files.WriteAllBytes(VoxelSaveNote.KeptPathFor(platform.persistentDataPath, c, m), noteBytes);
        var settings = platform.settings;
        if (settings.HasKey(StoreLayout.Progress) && settings.GetString(StoreLayout.Progress, Unreadable) == Unreadable)
            settings.RunInTransaction(() =>
            {
                settings.SetString(StoreLayout.VoxelRecordKey(c, m), note.record);
                settings.SetFloat(StoreLayout.VoxelProgressKey(c, m), note.percent);
            });
        else
        {
            VoxelSave.Store(settings, c, m, note.record, note.percent);
        }
        // A model has no more cubes than its record has characters.
        PendingPaintOrder.Finish(files, orderPath, completed: true, Create.PaintOrder.MaxBytes(note.record.Length, 1));
        files.Delete(notePath);
        Log.Info($"recovery: completed the interrupted save of voxel model {c}/{m}");
        return true;
    }

    /// <summary>
    /// Keeps an unreadable value aside, then stores the valid entries followed by every picture with a colour layer on
    /// disk that the store lacks (its entry, or its percentage, recomputed from the layer), and every voxel model whose
    /// record was kept beside its picture and that the store lacks, with that record and percentage. Works the store
    /// already holds cost no read. Nothing is written when nothing is missing. Returns how many works on disk were added
    /// to the list.
    /// </summary>
    static int Rebuild(HueCube.Game.Platform.Platform platform, Resources resources, MadeWorks made, List<string> valid, string storedText, string? why)
    {
        var settings = platform.settings;
        var files = platform.files;
        var data = platform.persistentDataPath;
        var present = new HashSet<string>(valid);
        var additions = new List<string>();
        var percents = new List<(string key, float value)>();
        bool reset = settings.wasReset;
        foreach (int c in Categories)
        {
            foreach (var png in Listed(files, StoreLayout.ListFolder(data, c)))
            {
                var name = Path.GetFileNameWithoutExtension(png);
                if (!name.EndsWith('c')) continue;
                if (!WorkEntry.TryParse(c.ToString(CultureInfo.InvariantCulture) + "-" + name[..^1], out var entry) || entry.isVoxel) continue;
                var id = entry.ToString();
                var key = StoreLayout.PictureProgressKey(c, entry.number);
                bool hasPercent = settings.HasKey(key) && !reset;
                if (hasPercent && present.Contains(id)) continue;
                if (made.Unlisted(c, false, entry.number, png)) continue;
                if (!hasPercent)
                {
                    var percent = Recompute(platform, resources, png, c, entry.number);
                    if (percent == null) continue;
                    percents.Add((key, percent.Value));
                }
                if (present.Add(id)) additions.Add(id);
            }
        }
        var models = new List<(int c, int m, VoxelSaveNote kept)>();
        foreach (int c in Categories)
        {
            foreach (var png in Listed(files, StoreLayout.VoxelPictureFolder(data, c)))
            {
                if (!WorkEntry.TryParse("V" + c.ToString(CultureInfo.InvariantCulture) + "-" + Path.GetFileNameWithoutExtension(png), out var e)) continue;
                bool hasRecord = settings.HasKey(StoreLayout.VoxelRecordKey(c, e.number)) && !reset;
                // A model at 0 % has no entry; only a missing record or a missing entry beside a percentage is worth a read.
                if (hasRecord && (present.Contains(e.ToString()) || settings.GetFloat(StoreLayout.VoxelProgressKey(c, e.number)) <= 0)) continue;
                if (made.Unlisted(c, true, e.number, png)) continue;
                var kept = KeptRecord(files, data, c, png);
                if (kept == null) continue;
                var (m, note) = kept.Value;
                if (!hasRecord) models.Add((c, m, note));
                var id = StoreLayout.VoxelEntry(c, m);
                if (note.percent > 0 && present.Add(id)) additions.Add(id);
            }
        }
        if (why == null && !reset && additions.Count == 0 && percents.Count == 0 && models.Count == 0) return 0;
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        settings.RunInTransaction(() =>
        {
            foreach (var (c, m, kept) in models)
            {
                settings.SetString(StoreLayout.VoxelRecordKey(c, m), kept.record);
                settings.SetFloat(StoreLayout.VoxelProgressKey(c, m), kept.percent);
            }
            if (why != null)
            {
                var aside = UnreadableProgressPrefix + stamp;
                if (settings.GetString(StoreLayout.Progress, Unreadable) == Unreadable) settings.RenameKey(StoreLayout.Progress, aside);
                else settings.SetString(aside, storedText);
                Log.Error($"recovery: the My Work list could not be read ({why}); kept it as \"{aside}\" and rebuilt it from the saved works");
                settings.SetString(StoreLayout.Progress, WorkEntry.JoinList(valid.Concat(additions)));
            }
            else
                settings.UpdateString(StoreLayout.Progress, text =>
                {
                    var now = WorkEntry.ParseList(text);
                    foreach (var id in additions) if (!now.Contains(id)) now.Add(id);
                    return WorkEntry.JoinList(now);
                });
            foreach (var (key, value) in percents) settings.SetFloat(key, value);
            // Works on disk mean the tutorial was seen (it opens with the first picture); a store that lost its flag
            // would otherwise show it again.
            if (additions.Count > 0 && !settings.HasKey(StoreLayout.IsLearning)) settings.SetInt(StoreLayout.IsLearning, 1);
        });
        if (additions.Count > 0) Log.Info($"recovery: {additions.Count} saved works on disk that the store lacked were added back to My Work");
        return additions.Count;
    }

    /// <summary>The pictures of one folder; a folder that cannot be listed is logged and skipped.</summary>
    static IReadOnlyList<string> Listed(IFileSystem files, string folder)
    {
        try { return files.ListPng(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"recovery: {folder} cannot be listed, its works are skipped: {e.Message}");
            return Array.Empty<string>();
        }
    }

    /// <summary>The record kept beside a model picture, when it is readable and was written with this very picture.</summary>
    static (int m, VoxelSaveNote note)? KeptRecord(IFileSystem files, string data, int c, string picturePath)
    {
        if (!WorkEntry.TryParse("V" + c.ToString(CultureInfo.InvariantCulture) + "-" + Path.GetFileNameWithoutExtension(picturePath), out var entry))
            return null;
        int m = entry.number;
        var keptPath = VoxelSaveNote.KeptPathFor(data, c, m);
        if (!files.FileExists(keptPath)) return null;
        byte[]? text, picture;
        try
        {
            text = files.ReadAllBytesAtMost(keptPath, VoxelSaveNote.MaxRecordLength + 256);
            picture = files.ReadAllBytesAtMost(picturePath, PngLimits.Default.maxFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"recovery: {keptPath} or its picture cannot be read ({e.Message}); left out");
            return null;
        }
        if (text == null || picture == null || !VoxelSaveNote.TryParse(System.Text.Encoding.UTF8.GetString(text), out var note) ||
            note.pictureHash != SaveJournal.Hash(picture))
        {
            StoredValueWarnings.Warn("recovery-voxel-record", $"recovery: {keptPath} is unreadable or not that of the model picture; left out");
            return null;
        }
        return (m, note);
    }

    static float? Recompute(HueCube.Game.Platform.Platform platform, Resources resources, string layerPath, int c, int p)
    {
        var files = platform.files;
        var bitmap = Create.CreatedWorks.ColourBitmap(platform, resources, c, p);
        if (bitmap == null) return null;
        byte[]? bytes;
        try { bytes = files.ReadAllBytesAtMost(layerPath, PngLimits.Fitting(bitmap.width, bitmap.height).maxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"recovery: {layerPath} cannot be read ({e.Message}); left out of My Work");
            return null;
        }
        if (bytes == null || bytes.Length == 0) return null;
        var layer = PictureProgress.DecodeLayer(bytes, bitmap.width, bitmap.height, out var why);
        if (layer == null)
        {
            StoredValueWarnings.Warn("recovery-layer", $"recovery: {layerPath} refused ({why}); left out of My Work");
            return null;
        }
        return PictureProgress.Percent(bitmap, layer);
    }
}
