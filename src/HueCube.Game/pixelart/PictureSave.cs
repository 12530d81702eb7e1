using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

/// <summary>
/// The leave's save, run on a worker so no frame waits for PNG encoding or the disk. Order, each step atomic:
/// the save note (<see cref="SaveJournal"/>), the visit's paint order staged beside it (<see cref="PendingPaintOrder"/>),
/// the colour layer, the combined picture, then "P" and "Progress" in one settings transaction, then the paint order,
/// then the note goes. A crash anywhere leaves the old state, or a new layer that the next start completes from the
/// note, paint order included. The game thread only reads the result, once <see cref="isDone"/>.
/// </summary>
public sealed class PictureSave
{
    readonly HueCube.Game.Platform.Platform platform;
    readonly int c, p;
    readonly Texture2D layer, grey;
    readonly float percent;
    /// <summary>The My Work list as it is once the save is stored (merged with what the store held).</summary>
    public List<string> list { get; private set; }
    readonly Task task;

    /// <summary>The combined picture, for the menu's thumbnail; set when the save succeeded.</summary>
    public Texture2D? combined { get; private set; }
    /// <summary>Why the save failed; null on success.</summary>
    public string? error { get; private set; }

    PictureSave(HueCube.Game.Platform.Platform platform, int c, int p, Texture2D layer, Texture2D grey, float percent, List<string> list, byte[]? paintOrder, PictureSave? after)
    {
        this.platform = platform; this.c = c; this.p = p; this.paintOrder = paintOrder;
        this.layer = layer; this.grey = grey; this.percent = percent; this.list = list;
        // Two saves of one picture never overlap: the older one's settings could land after the newer one's files.
        task = after == null || after.isDone ? Task.Run(Run) : after.task.ContinueWith(_ => Run(), TaskScheduler.Default);
    }

    /// <summary>Copies what the save needs (the images are the screen's and keep changing), then starts it, after
    /// <paramref name="after"/> when that save is still running.</summary>
    public static PictureSave Start(HueCube.Game.Platform.Platform platform, int c, int p, Texture2D colorLayer, Texture2D greyPicture, float percent, List<string> listAfter,
        byte[]? paintOrder = null, PictureSave? after = null) =>
        new(platform, c, p, colorLayer.Copy(), greyPicture.Copy(), percent, listAfter, paintOrder, after);

    /// <summary>
    /// The visit's paint order: staged under the note and put in place with the settings, so that it lands with the
    /// save. Its failures never fail the save: it is squared with the layer on reading (cells it lacks follow in
    /// reading order, cells the layer lacks are dropped).
    /// </summary>
    readonly byte[]? paintOrder;

    public bool isDone => task.IsCompleted;

    /// <summary>Blocks until the save has finished; normally it has, long before the screen's leave delay is over.</summary>
    public void Wait() => task.Wait();

    /// <summary>
    /// Moves the entry to the end of "Progress" as the store holds it now, inside the caller's transaction, so an entry
    /// another copy of the game added meanwhile is kept. Returns the list stored.
    /// </summary>
    public static List<string> MoveToEnd(HueCube.Game.Platform.ISettingsStore settings, string entry) =>
        WorkEntry.ParseList(settings.UpdateString(StoreLayout.Progress,
            text => WorkEntry.JoinList(PictureProgress.MovedToEnd(WorkEntry.ParseList(text), entry))));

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
            var orderPath = StoreLayout.PaintOrderFile(data, c, p);
            PendingPaintOrder.Stage(files, orderPath, paintOrder);
            files.WriteAllBytes(StoreLayout.ColorLayerFile(data, c, p), layerPng);
            files.WriteAllBytes(StoreLayout.CombinedPictureFile(data, c, p), picturePng);
            var settings = platform.settings;
            List<string> stored = list;
            settings.RunInTransaction(() =>
            {
                settings.SetFloat(StoreLayout.PictureProgressKey(c, p), percent);
                stored = MoveToEnd(settings, StoreLayout.PictureEntry(c, p));
            });
            list = stored;
            PendingPaintOrder.Commit(files, orderPath, paintOrder);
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
