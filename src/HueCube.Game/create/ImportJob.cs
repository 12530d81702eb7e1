using HueCube.Engine;
using VoxelProject;

namespace HueCube.Game.Create;

/// <summary>
/// Reading, checking and decoding one imported file on a worker, so no frame waits for it. The main thread polls
/// <see cref="isDone"/> and then reads the result: an image to reduce, or a model ready to store.
/// </summary>
public sealed class ImportJob
{
    /// <summary>A voxel file with a scene graph and materials stays well under this.</summary>
    public const long MaxVoxFileBytes = 16L * 1024 * 1024;

    public readonly string path;
    public readonly string name;
    readonly Task task;
    volatile float progressValue;

    public SourceImage? image { get; private set; }
    public parentInfo? model { get; private set; }
    public byte[]? modelPreview { get; private set; }
    /// <summary>Why the file was refused, in words for the player; null when it imported.</summary>
    public string? error { get; private set; }
    /// <summary>A note for the player about something left out (later models of a voxel file).</summary>
    public string? note { get; private set; }

    public bool isDone => task.IsCompleted;
    public float progress => progressValue;

    readonly Platform.IImageDecoder? decoder;

    ImportJob(string path, Func<string, long, byte[]?> read, Platform.IImageDecoder? decoder)
    {
        this.path = path;
        this.decoder = decoder;
        name = CreatedWorks.NameFromPath(path);
        task = Task.Run(() => Run(read));
    }

    public static ImportJob Start(Platform.Platform platform, string path) => new(path, platform.files.ReadImportAtMost, platform.imageDecoder);

    /// <summary>For tests and the benchmark: the same work with a reader of their own.</summary>
    public static ImportJob Start(string path, Func<string, long, byte[]?> read, Platform.IImageDecoder? decoder = null) => new(path, read, decoder);

    public void Wait() => task.Wait();

    void Run(Func<string, long, byte[]?> read)
    {
        try
        {
            byte[]? bytes;
            try { bytes = read(path, Math.Max(ImageFileCheck.MaxFileBytes, MaxVoxFileBytes)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail("The file could not be read", e.Message);
                return;
            }
            if (bytes == null) { Fail("This is not a file that can be imported (a folder, or larger than 64 MB)", "larger than the import bounds or not a plain file"); return; }
            progressValue = 0.2f;
            if (bytes.AsSpan().StartsWith("VOX "u8))
            {
                if (bytes.Length > MaxVoxFileBytes) { Fail("The model file is too large", $"{bytes.Length} bytes"); return; }
                VoxModel vox;
                try { vox = VoxFile.Read(bytes); }
                catch (VoxFile.VoxFormatException e) { Fail("This model cannot be opened: " + e.Message, e.Message); return; }
                progressValue = 0.5f;
                model = VoxelModelImport.ToModelFile(vox);
                progressValue = 0.8f;
                modelPreview = VoxelPreview.FrontView(model);
                if (vox.modelsSkipped > 0) note = $"Only the first of {vox.modelsSkipped + 1} models was imported";
            }
            else
            {
                if (bytes.Length > ImageFileCheck.MaxFileBytes) { Fail("The picture file is too large", $"{bytes.Length} bytes"); return; }
                image = SourceImage.Decode(bytes, decoder, out var why);
                if (image == null) { Fail("This picture cannot be imported: " + why, why); return; }
            }
            progressValue = 1f;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail("The file could not be imported", e.ToString());
        }
    }

    void Fail(string message, string detail)
    {
        error = message;
        Log.Error($"import of {path} refused: {detail}");
    }
}
