using System.Text.Json;
using System.Text.Json.Serialization;
using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>One work the player made. Only the number ever reaches a path; the name is shown and nothing else.</summary>
public sealed class CreatedWork
{
    public int number { get; set; }
    public bool voxel { get; set; }
    public string name { get; set; } = "";
}

[JsonSerializable(typeof(List<CreatedWork>))]
internal sealed partial class CreatedWorksJsonContext : JsonSerializerContext { }

/// <summary>
/// The player's own pictures and models in the data folder: an index of numbers, kinds and names, and per work the
/// files the screens read (a picture's colour and grey bitmaps, a model's model file and a preview). Every write
/// goes through the platform's atomic writes; the index is written last, so a work is listed only once it is whole.
/// </summary>
public static class CreatedWorks
{
    public const int Category = StoreLayout.CreatedCategory;
    public const int MaxNameLength = 40;
    const long MaxIndexBytes = 1 << 20;
    const int MaxNumber = 999_999;


    public static bool IsCreated(int category) => category == Category;

    /// <summary>The works in the order they were made; a damaged index is logged and read as empty.</summary>
    public static List<CreatedWork> List(Platform.Platform platform)
    {
        var path = StoreLayout.CreatedIndexFile(platform.persistentDataPath);
        try
        {
            if (!platform.files.FileExists(path)) return new();
            var bytes = platform.files.ReadAllBytesAtMost(path, MaxIndexBytes);
            if (bytes == null) { Log.Error($"created works: {path} is too large; ignoring it"); return new(); }
            var list = JsonSerializer.Deserialize(bytes, CreatedWorksJsonContext.Default.ListCreatedWork) ?? new();
            var seen = new HashSet<(bool, int)>();
            return list.Where(w => w != null && w.number is >= 0 and <= MaxNumber && seen.Add((w.voxel, w.number)))
                .Select(w => new CreatedWork { number = w.number, voxel = w.voxel, name = CleanName(w.name) }).ToList();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"created works: {path} could not be read ({e.Message}); showing none");
            return new();
        }
    }

    static void Store(Platform.Platform platform, List<CreatedWork> list)
    {
        var path = StoreLayout.CreatedIndexFile(platform.persistentDataPath);
        platform.files.CreateDirectory(Path.GetDirectoryName(path)!);
        platform.files.WriteAllBytes(path, JsonSerializer.SerializeToUtf8Bytes(list, CreatedWorksJsonContext.Default.ListCreatedWork));
    }

    /// <summary>Printable characters only, trimmed and cut to <see cref="MaxNameLength"/>; "Untitled" when nothing is left.</summary>
    public static string CleanName(string? name)
    {
        var chars = (name ?? "").Where(ch => !char.IsControl(ch) && !char.IsSurrogate(ch)).Take(MaxNameLength).ToArray();
        var s = new string(chars).Trim();
        return s.Length == 0 ? "Untitled" : s;
    }

    /// <summary>The display name an imported file gives its work: the file name without its folder and extension.</summary>
    public static string NameFromPath(string path) => CleanName(Path.GetFileNameWithoutExtension(path));

    static int NextNumber(List<CreatedWork> list, bool voxel) =>
        list.Where(w => w.voxel == voxel).Select(w => w.number + 1).DefaultIfEmpty(0).Max();

    /// <summary>
    /// Takes the next number for a new work and clears whatever a deleted work of that number left (progress, My Work
    /// entry). On the main thread, as it touches the game state; the files follow with <see cref="WritePicture"/> or
    /// <see cref="WriteModel"/>, which may run on a worker.
    /// </summary>
    public static CreatedWork Reserve(EngineRuntime runtime, bool voxel, string name)
    {
        var list = List(runtime.platform);
        var work = new CreatedWork { number = NextNumber(list, voxel), voxel = voxel, name = CleanName(name) };
        ClearProgress(runtime, work);
        return work;
    }

    /// <summary>Writes a reserved picture's two files, then lists it; throws IOException when the data folder cannot be written.</summary>
    public static void WritePicture(Platform.Platform platform, CreatedWork work, ReducedPicture picture)
    {
        var data = platform.persistentDataPath;
        var colour = StoreLayout.CreatedColorFile(data, work.number);
        var grey = StoreLayout.CreatedGreyFile(data, work.number);
        platform.files.CreateDirectory(Path.GetDirectoryName(colour)!);
        platform.files.CreateDirectory(Path.GetDirectoryName(grey)!);
        platform.files.WriteAllBytes(colour, PictureFiles.ColourPng(picture));
        platform.files.WriteAllBytes(grey, PictureFiles.GreyPng(picture));
        Append(platform, work);
    }

    /// <summary>Writes a reserved model's model file and preview, then lists it.</summary>
    public static void WriteModel(Platform.Platform platform, CreatedWork work, parentInfo model, byte[] previewPng)
    {
        var data = platform.persistentDataPath;
        platform.files.CreateDirectory(data + "/" + StoreLayout.ModelCategoryFolder(Category));
        var preview = StoreLayout.CreatedPreviewFile(data, work.number);
        platform.files.CreateDirectory(Path.GetDirectoryName(preview)!);
        platform.files.WriteAllText(data + "/" + StoreLayout.ModelFile(Category, work.number), ModelFile.Serialize(model));
        platform.files.WriteAllBytes(preview, previewPng);
        Append(platform, work);
    }

    static void Append(Platform.Platform platform, CreatedWork work)
    {
        lock (indexLock)
        {
            var list = List(platform);
            list.RemoveAll(w => w.voxel == work.voxel && w.number == work.number);
            list.Add(work);
            Store(platform, list);
        }
    }

    /// <summary>The index is written by the main thread (rename, delete) and by the store worker (a new work).</summary>
    static readonly object indexLock = new();

    public static CreatedWork AddPicture(EngineRuntime runtime, ReducedPicture picture, string name)
    {
        var work = Reserve(runtime, voxel: false, name);
        WritePicture(runtime.platform, work, picture);
        return work;
    }

    public static CreatedWork AddModel(EngineRuntime runtime, parentInfo model, byte[] previewPng, string name)
    {
        var work = Reserve(runtime, voxel: true, name);
        WriteModel(runtime.platform, work, model, previewPng);
        return work;
    }

    public static bool Rename(Platform.Platform platform, CreatedWork work, string name)
    {
        lock (indexLock) return RenameLocked(platform, work, name);
    }

    static bool RenameLocked(Platform.Platform platform, CreatedWork work, string name)
    {
        var list = List(platform);
        var found = list.FirstOrDefault(w => w.voxel == work.voxel && w.number == work.number);
        if (found == null) return false;
        found.name = work.name = CleanName(name);
        Store(platform, list);
        return true;
    }

    /// <summary>
    /// Deletes the work with its progress as one unit (<see cref="WorkErase"/>): a note first, then its settings and
    /// My Work entry, its progress files, its index entry, its own files, then the note goes. A crash leaves it whole
    /// (before the note) or gone once the next start has finished from the note. Throws when nothing could be changed.
    /// </summary>
    public static void Delete(EngineRuntime runtime, CreatedWork work) =>
        Menu.ListManager.EraseWork(runtime, work.voxel, Category, work.number, deleteWork: true);

    /// <summary>The delete unit's last part: the index entry, then the work's own files. An index that does not list
    /// the work (or cannot be read) is left as it is.</summary>
    internal static void RemoveWorkFiles(Platform.Platform platform, bool voxel, int n)
    {
        var data = platform.persistentDataPath;
        lock (indexLock)
        {
            var list = List(platform);
            if (list.RemoveAll(w => w.voxel == voxel && w.number == n) > 0) Store(platform, list);
        }
        var paths = voxel
            ? new[] { data + "/" + StoreLayout.ModelFile(Category, n), StoreLayout.CreatedPreviewFile(data, n) }
            : new[] { StoreLayout.CreatedColorFile(data, n), StoreLayout.CreatedGreyFile(data, n) };
        // A failure reaches the erase unit, which keeps its note so the next start finishes the delete.
        foreach (var path in paths)
            if (platform.files.FileExists(path)) platform.files.Delete(path);
    }

    static void ClearProgress(EngineRuntime runtime, CreatedWork work)
    {
        var platform = runtime.platform;
        Menu.ListManager.EraseWork(runtime, work.voxel, Category, work.number);
        if (!work.voxel) return;
        platform.settings.DeleteKey(StoreLayout.PaintTextureKey(Category, work.number));
        // A model has at most one colour a palette entry of its file.
        for (int i = 0; i < 256; i++) platform.settings.DeleteKey(StoreLayout.CustomColorKey(Category, work.number, i));
    }

    /// <summary>A created picture's bitmap or grey picture, checked against the import bounds before it is decoded.</summary>
    public static Texture2D? LoadPictureLayer(Platform.Platform platform, int n, bool grey)
    {
        var data = platform.persistentDataPath;
        var path = grey ? StoreLayout.CreatedGreyFile(data, n) : StoreLayout.CreatedColorFile(data, n);
        var limits = new PngLimits(ReductionOptions.MaxCells, ReductionOptions.MaxCells, (long)ReductionOptions.MaxCells * ReductionOptions.MaxCells);
        try
        {
            if (!platform.files.FileExists(path)) return null;
            var bytes = platform.files.ReadAllBytesAtMost(path, limits.maxFileBytes);
            if (bytes == null) { Log.Error($"created picture {path} is larger than a picture can be"); return null; }
            var t = Texture2D.FromPng(bytes, limits, out var why, path);
            if (t == null) Log.Error($"created picture {path} refused: {why}");
            else t.filterMode = FilterMode.Point;
            return t;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"created picture {path} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The colour bitmap of any picture: a created one from the data folder, a shipped one from the content.</summary>
    public static Texture2D? ColourBitmap(Platform.Platform platform, Resources resources, int c, int p) =>
        IsCreated(c) ? LoadPictureLayer(platform, p, grey: false) : resources.LoadTexture(StoreLayout.ColorBitmap(c, p));

    /// <summary>The grey picture of any picture, as <see cref="ColourBitmap"/>.</summary>
    public static Texture2D? GreyPicture(Platform.Platform platform, Resources resources, int c, int p) =>
        IsCreated(c) ? LoadPictureLayer(platform, p, grey: true) : resources.LoadTexture(StoreLayout.GreyPicture(c, p)) ?? resources.LoadTexture(StoreLayout.GreyPictureNew(c, p));

    public static Sprite? ColourSprite(Platform.Platform platform, Resources resources, int c, int p) =>
        IsCreated(c) ? (ColourBitmap(platform, resources, c, p) is { } t ? Sprite.Whole(t, 1f) : null) : resources.LoadSprite(StoreLayout.ColorBitmap(c, p));
}
