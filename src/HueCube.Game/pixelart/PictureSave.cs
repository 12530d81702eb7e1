using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

/// <summary>
/// The leave's save, run on a worker so no frame waits for PNG encoding or the disk. Order, each step atomic:
/// the save note (<see cref="SaveJournal"/>), the colour layer, the combined picture, then "P" and "Progress" in one
/// settings transaction, then the note goes. A crash anywhere leaves the old state, or a new layer that the next start
/// completes from the note. The game thread only reads the result, once <see cref="isDone"/>.
/// </summary>
public sealed class PictureSave
{
    readonly HueCube.Game.Platform.Platform platform;
    readonly int c, p;
    readonly Texture2D layer, grey;
    readonly float percent;
    /// <summary>The My Work list as it is once the save is stored.</summary>
    public readonly List<string> list;
    readonly Task task;

    /// <summary>The combined picture, for the menu's thumbnail; set when the save succeeded.</summary>
    public Texture2D? combined { get; private set; }
    /// <summary>Why the save failed; null on success.</summary>
    public string? error { get; private set; }

    PictureSave(HueCube.Game.Platform.Platform platform, int c, int p, Texture2D layer, Texture2D grey, float percent, List<string> list, PictureSave? after)
    {
        this.platform = platform; this.c = c; this.p = p;
        this.layer = layer; this.grey = grey; this.percent = percent; this.list = list;
        // Two saves of one picture never overlap: the older one's settings could land after the newer one's files.
        task = after == null || after.isDone ? Task.Run(Run) : after.task.ContinueWith(_ => Run(), TaskScheduler.Default);
    }

    /// <summary>Copies what the save needs (the images are the screen's and keep changing), then starts it, after
    /// <paramref name="after"/> when that save is still running.</summary>
    public static PictureSave Start(HueCube.Game.Platform.Platform platform, int c, int p, Texture2D colorLayer, Texture2D greyPicture, float percent, List<string> listAfter, PictureSave? after = null) =>
        new(platform, c, p, colorLayer.Copy(), greyPicture.Copy(), percent, listAfter, after);

    public bool isDone => task.IsCompleted;

    /// <summary>Blocks until the save has finished; normally it has, long before the screen's leave delay is over.</summary>
    public void Wait() => task.Wait();

    void Run()
    {
        var files = platform.files;
        var data = platform.persistentDataPath;
        try
        {
            var folder = StoreLayout.ListFolder(data, c);
            if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
            var layerPng = layer.EncodeToPNG();
            var picture = PictureProgress.Combine(layer, grey);
            var picturePng = picture.EncodeToPNG();
            var note = SaveJournal.PathFor(data, c, p);
            files.WriteAllBytes(note, new SaveJournal(SaveJournal.Hash(layerPng), percent).ToBytes());
            files.WriteAllBytes(StoreLayout.ColorLayerFile(data, c, p), layerPng);
            files.WriteAllBytes(StoreLayout.CombinedPictureFile(data, c, p), picturePng);
            var settings = platform.settings;
            settings.RunInTransaction(() =>
            {
                settings.SetFloat(StoreLayout.PictureProgressKey(c, p), percent);
                settings.SetString(StoreLayout.Progress, WorkEntry.JoinList(list));
            });
            try { files.Delete(note); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Harmless: the next start finds the layer matching the note and rewrites the same values.
                Log.Warning($"save note {note} could not be removed: {e.Message}");
            }
            combined = picture;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error = e.Message;
            Log.Error($"saving picture {c}/{p} failed, earlier progress kept: {e.Message}");
        }
    }
}
