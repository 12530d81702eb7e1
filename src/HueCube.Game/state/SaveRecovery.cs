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
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
        {
            foreach (var note in platform.files.ListFiles(StoreLayout.ListFolder(platform.persistentDataPath, c), SaveJournal.Suffix))
            {
                try
                {
                    if (FinishSave(platform, resources, c, note)) completed++;
                    else dropped++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"recovery: the interrupted save {note} could not be completed: {e.Message}");
                }
            }
            foreach (var note in platform.files.ListFiles(StoreLayout.VoxelPictureFolder(platform.persistentDataPath, c), SaveJournal.Suffix))
            {
                try
                {
                    if (FinishVoxelSave(platform, c, note)) completed++;
                    else dropped++;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"recovery: the interrupted save {note} could not be completed: {e.Message}");
                }
            }
        }

        string? message = null;
        string? why = null;
        string stored = settings.GetString(StoreLayout.Progress, Unreadable);
        if (stored == Unreadable && settings.HasKey(StoreLayout.Progress)) why = "it holds a value of another type";
        if (stored == Unreadable) stored = "";
        var list = WorkEntry.ParseList(stored, out int malformed);
        if (why == null && malformed > 0) why = $"{malformed} of its entries are malformed";
        if (why != null || settings.wasReset)
        {
            try
            {
                found = Rebuild(platform, resources, list, stored, why);
                message = settings.wasReset
                    ? $"Your settings could not be read and were reset. {Works(found)} found again."
                    : $"Your My Work list could not be read. It was rebuilt: {Works(found)} found again.";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"recovery: the My Work list could not be rebuilt: {e.Message}");
                message = "Your My Work list could not be read or rebuilt.";
            }
        }
        if (completed + dropped > 0) Log.Info($"recovery: {completed} interrupted saves completed, {dropped} dropped (the old state was whole)");
        return new Report(completed, dropped, found, message);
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
    static bool FinishSave(HueCube.Game.Platform.Platform platform, Resources resources, int c, string notePath)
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
        var noteBytes = files.ReadAllBytesAtMost(notePath, 4096);
        if (noteBytes == null || !SaveJournal.TryParse(System.Text.Encoding.UTF8.GetString(noteBytes), out var journal))
        {
            Log.Warning($"recovery: save note {notePath} is unreadable; removed");
            files.Delete(notePath);
            return false;
        }
        var data = platform.persistentDataPath;
        var layerPath = StoreLayout.ColorLayerFile(data, c, p);
        var bitmap = resources.LoadTexture(StoreLayout.ColorBitmap(c, p));
        var limits = bitmap != null ? PngLimits.Fitting(bitmap.width, bitmap.height) : PngLimits.Default;
        var layerBytes = files.FileExists(layerPath) ? files.ReadAllBytesAtMost(layerPath, limits.maxFileBytes) : null;
        if (layerBytes == null || SaveJournal.Hash(layerBytes) != journal.layerHash)
        {
            // The crash came before the new layer was in place: nothing else was written after it.
            files.Delete(notePath);
            return false;
        }
        var grey = resources.LoadTexture(StoreLayout.GreyPicture(c, p)) ?? resources.LoadTexture(StoreLayout.GreyPictureNew(c, p));
        var layer = bitmap != null ? PictureProgress.DecodeLayer(layerBytes, bitmap.width, bitmap.height, out _) : null;
        if (layer != null && grey != null)
            files.WriteAllBytes(StoreLayout.CombinedPictureFile(data, c, p), PictureProgress.Combine(layer, grey).EncodeToPNG());
        var settings = platform.settings;
        var list = WorkEntry.ParseList(settings.GetString(StoreLayout.Progress, ""));
        var after = PictureProgress.MovedToEnd(list, StoreLayout.PictureEntry(c, p));
        settings.RunInTransaction(() =>
        {
            settings.SetFloat(StoreLayout.PictureProgressKey(c, p), journal.percent);
            // A list of another type is left for the rebuild below, which keeps it aside first.
            if (!settings.HasKey(StoreLayout.Progress) || settings.GetString(StoreLayout.Progress, Unreadable) != Unreadable)
                settings.SetString(StoreLayout.Progress, WorkEntry.JoinList(after));
        });
        files.Delete(notePath);
        Log.Info($"recovery: completed the interrupted save of picture {c}/{p}");
        return true;
    }

    /// <summary>Completes a voxel save whose picture reached the disk (the record and percentage come from the note), or drops it.</summary>
    static bool FinishVoxelSave(HueCube.Game.Platform.Platform platform, int c, string notePath)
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
        var picturePath = StoreLayout.VoxelPictureFile(platform.persistentDataPath, c, m);
        var picture = files.FileExists(picturePath) ? files.ReadAllBytesAtMost(picturePath, PngLimits.Default.maxFileBytes) : null;
        if (picture == null || SaveJournal.Hash(picture) != note.pictureHash)
        {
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
            var list = WorkEntry.ParseList(settings.GetString(StoreLayout.Progress, ""));
            VoxelSave.Store(settings, c, m, note.record, note.percent, VoxelSaveNote.ListAfter(list, c, m, note.percent));
        }
        files.Delete(notePath);
        Log.Info($"recovery: completed the interrupted save of voxel model {c}/{m}");
        return true;
    }

    /// <summary>
    /// Keeps the unreadable value aside, then stores the valid entries followed by every picture with a colour layer on
    /// disk that the list misses, with its percentage recomputed from the layer when the store has none, and every voxel
    /// model whose record was kept beside its picture, with that record and percentage. Returns how many works on disk
    /// were added to the list.
    /// </summary>
    static int Rebuild(HueCube.Game.Platform.Platform platform, Resources resources, List<string> valid, string storedText, string? why)
    {
        var settings = platform.settings;
        var files = platform.files;
        var data = platform.persistentDataPath;
        var list = new List<string>(valid);
        var present = new HashSet<string>(valid);
        var percents = new List<(string key, float value)>();
        int added = 0;
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
        {
            foreach (var png in files.ListPng(StoreLayout.ListFolder(data, c)))
            {
                var name = Path.GetFileNameWithoutExtension(png);
                if (!name.EndsWith('c')) continue;
                if (!WorkEntry.TryParse(c.ToString(CultureInfo.InvariantCulture) + "-" + name[..^1], out var entry) || entry.isVoxel) continue;
                var id = entry.ToString();
                var key = StoreLayout.PictureProgressKey(c, entry.number);
                if (!settings.HasKey(key) || settings.wasReset)
                {
                    var percent = Recompute(files, resources, png, c, entry.number);
                    if (percent == null) continue;
                    percents.Add((key, percent.Value));
                }
                if (present.Add(id)) { list.Add(id); added++; }
            }
        }
        var models = new List<(int c, int m, VoxelSaveNote kept)>();
        for (int c = 0; c < GlobalValues.totalModels.Length; c++)
        {
            foreach (var png in files.ListPng(StoreLayout.VoxelPictureFolder(data, c)))
            {
                var kept = KeptRecord(files, data, c, png);
                if (kept == null) continue;
                var (m, note) = kept.Value;
                if (!settings.HasKey(StoreLayout.VoxelRecordKey(c, m)) || settings.wasReset) models.Add((c, m, note));
                var id = StoreLayout.VoxelEntry(c, m);
                if (note.percent > 0 && present.Add(id)) { list.Add(id); added++; }
            }
        }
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
            }
            foreach (var (key, value) in percents) settings.SetFloat(key, value);
            settings.SetString(StoreLayout.Progress, WorkEntry.JoinList(list));
        });
        if (added > 0) Log.Info($"recovery: {added} saved pictures were added back to My Work");
        return added;
    }

    /// <summary>The record kept beside a model picture, when it is readable and was written with this very picture.</summary>
    static (int m, VoxelSaveNote note)? KeptRecord(IFileSystem files, string data, int c, string picturePath)
    {
        if (!WorkEntry.TryParse("V" + c.ToString(CultureInfo.InvariantCulture) + "-" + Path.GetFileNameWithoutExtension(picturePath), out var entry))
            return null;
        int m = entry.number;
        var keptPath = VoxelSaveNote.KeptPathFor(data, c, m);
        if (!files.FileExists(keptPath)) return null;
        var text = files.ReadAllBytesAtMost(keptPath, VoxelSaveNote.MaxRecordLength + 256);
        var picture = files.ReadAllBytesAtMost(picturePath, PngLimits.Default.maxFileBytes);
        if (text == null || picture == null || !VoxelSaveNote.TryParse(System.Text.Encoding.UTF8.GetString(text), out var note) ||
            note.pictureHash != SaveJournal.Hash(picture))
        {
            StoredValueWarnings.Warn("recovery-voxel-record", $"recovery: {keptPath} is unreadable or not that of the model picture; left out");
            return null;
        }
        return (m, note);
    }

    static float? Recompute(IFileSystem files, Resources resources, string layerPath, int c, int p)
    {
        var bitmap = resources.LoadTexture(StoreLayout.ColorBitmap(c, p));
        if (bitmap == null) return null;
        var bytes = files.ReadAllBytesAtMost(layerPath, PngLimits.Fitting(bitmap.width, bitmap.height).maxFileBytes);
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
