using HueCube.Engine;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>
/// One row of the gallery grid: three cells, each a button with a thumbnail (child 0), a marker the grid keeps hidden
/// (child 1), the "new" badge (child 2) and the voxel badge (child 3). A cell's name is what its tap opens.
/// </summary>
public sealed class CellView : GameComponent
{
    public const string VoxelTag = "Voxel";
    public const string PlainTag = "Untagged";
    const int Cells = 3;

    /// <summary>Layout sprites; element 2 stands in for some pictures that were not started.</summary>
    public Sprite?[] sprites = new Sprite?[3];
    public ThumbnailLoad?[] thumbnailLoads = new ThumbnailLoad?[Cells];
    public ImageTrackList tracks = null!;
    public int row = -1;

    ISettingsStore settings => platform.settings;
    string data => platform.persistentDataPath;
    Resources resources => runtime.resources;

    protected override void OnCloned(Component original) => thumbnailLoads = new ThumbnailLoad?[Cells];

    /// <summary>The row's cells, left to right, as the layout built them.</summary>
    public GridCell[] cells = Array.Empty<GridCell>();

    GameObject Cell(int i) => cells[i].gameObject;
    Image? Thumb(int i) => cells[i].thumb;

    /// <summary>Library fill: pictures of the current category with voxel models at the category's spacing.</summary>
    public void SetData(int r)
    {
        row = r;
        int c = globals.currentCategory, O = GlobalValues.VoxelOffset[c];
        for (int i = 0; i < Cells && i < globals.numberofCellsPerRow; i++)
        {
            CancelLoad(i);
            var cell = Cell(i);
            int idx = 3 * r + i;
            if (idx >= globals.totalIcons) { cell.SetActive(false); continue; }
            cell.SetActive(true);
            cells[i].marker.SetActive(false);
            var thumb = Thumb(i);
            if (idx > 0 && idx % O == 0)
            {
                cell.tag = VoxelTag;
                cells[i].voxelBadge.SetActive(true);
                cells[i].newBadge.SetActive(false);
                int m = tracks.VoxelModel(c, idx / O);
                cell.name = N(m);
                ModelThumb(i, c, m, settings.GetFloat(StoreLayout.VoxelProgressKey(c, m), 0f));
                continue;
            }
            cells[i].voxelBadge.SetActive(false);
            int pos = idx - idx / O;
            int p = tracks.Picture(c, pos);
            cell.tag = PlainTag;
            cell.name = N(p);
            cells[i].newBadge.SetActive(false);
            float progress = settings.GetFloat(StoreLayout.PictureProgressKey(c, p), 0f);
            var grey = resources.LoadSprite(StoreLayout.GreyPicture(c, p));
            if (grey == null && settings.GetInt(StoreLayout.SeenKey(AppInfo.version, c, p), 0) == 0)
            {
                if (DropProgressThatDoesNotFit(c, p)) progress = 0;
                cells[i].newBadge.SetActive(true);
            }
            if (progress > 0)
            {
                if (progress == 100f) SetThumb(thumb, resources.LoadSprite(StoreLayout.ColorBitmap(c, p)));
                else FromFile(i, StoreLayout.CombinedPictureFile(data, c, p));
            }
            else
            {
                var sprite = grey ?? resources.LoadSprite(StoreLayout.GreyPictureNew(c, p));
                if (pos >= 9 && pos % 6 == 5) sprite = sprites[2];
                SetThumb(thumb, sprite);
            }
        }
    }

    /// <summary>My Work fill: the shown list read from its end, so the work saved last comes first.</summary>
    public void myWork(int r)
    {
        row = r;
        var list = globals.myWorkOption != MyWorkOption.All ? globals.subtrackList : globals.trackList;
        for (int i = 0; i < Cells && i < globals.numberofCellsPerRow; i++)
        {
            CancelLoad(i);
            var cell = Cell(i);
            int k = globals.totalIcons - 1 - (3 * r + i);
            cells[i].marker.SetActive(false);
            cells[i].newBadge.SetActive(false);
            cells[i].voxelBadge.SetActive(false);
            if (k < 0 || k >= list.Count) { cell.SetActive(false); continue; }
            cell.SetActive(true);
            cell.tag = PlainTag;
            cell.name = N(k);
            var thumb = Thumb(i);
            SetThumb(thumb, null);
            if (!WorkEntry.TryParse(list[k], out var e)) continue;
            float progress = settings.GetFloat(e.progressKey, 0f);
            if (e.isVoxel)
            {
                cell.tag = VoxelTag;
                cells[i].voxelBadge.SetActive(true);
                ModelThumb(i, e.category, e.number, progress);
            }
            else if (progress == 100f) SetThumb(thumb, resources.LoadSprite(StoreLayout.ColorBitmap(e.category, e.number)));
            else if (progress > 0) FromFile(i, StoreLayout.CombinedPictureFile(data, e.category, e.number));
        }
    }

    public void ClearImage()
    {
        for (int i = 0; i < Cells && i < gameObject.childCount; i++) SetThumb(Thumb(i), null);
    }

    public void WillRecycle()
    {
        for (int i = 0; i < Cells; i++) CancelLoad(i);
    }

    void CancelLoad(int i)
    {
        thumbnailLoads[i]?.Cancel(this);
        thumbnailLoads[i] = null;
    }

    /// <summary>Whether a thumbnail load is still running for a cell (for tests and the benchmark).</summary>
    public bool IsLoading(int i) => thumbnailLoads[i] is { finished: false, cancelled: false };

    void FromFile(int i, string path)
    {
        var thumb = Thumb(i);
        if (thumb == null) return;
        if (thumbnails.TryGet(path, out var known)) { SetThumb(thumb, known); return; }
        SetThumb(thumb, null);
        var load = new ThumbnailLoad(path, thumb, thumbnails);
        thumbnailLoads[i] = load;
        load.routine = StartCoroutine(loadingSprite(platform.files.Request("file://" + path), load));
    }

    /// <summary>
    /// A model's cell: its saved picture once it is started, else its preview. A model saved only in the background so
    /// far (the picture is taken when the screen is left) has no picture yet and shows its preview too.
    /// </summary>
    void ModelThumb(int i, int c, int m, float progress)
    {
        var path = StoreLayout.VoxelPictureFile(platform.persistentDataPath, c, m);
        if (progress > 0 && (thumbnails.TryGet(path, out _) || platform.files.FileExists(path))) FromFile(i, path);
        else SetThumb(Thumb(i), VoxelPreview(runtime.resources, c, m));
    }

    /// <summary>The thumbnail loading routine: waits for the file request, then shows the decoded picture.</summary>
    public System.Collections.IEnumerator loadingSprite(IFileRequest request, ThumbnailLoad load) => load.Run(request);

    /// <summary>The picture of a model not yet started; a rendered picture drawn smaller than made, so smoothed.</summary>
    public static Sprite? VoxelPreview(Resources resources, int c, int m)
    {
        var sprite = resources.LoadSprite(StoreLayout.VoxelPreview(c, m));
        if (sprite != null) sprite.texture.filterMode = FilterMode.Bilinear;
        return sprite;
    }

    void SetThumb(Image? thumb, Sprite? sprite)
    {
        if (thumb == null) return;
        thumb.sprite = sprite;
        thumb.color = sprite == null ? Color.clear : Color.white;
    }

    /// <summary>
    /// A new picture that was never opened in this version: its old progress is kept when the saved colour layer fits the
    /// picture, and dropped (setting and both files) when it does not, because then the slot held another picture.
    /// </summary>
    bool DropProgressThatDoesNotFit(int c, int p)
    {
        var key = StoreLayout.PictureProgressKey(c, p);
        if (!settings.HasKey(key)) return false;
        if (!thumbnails.checkedNewPictures.Add(data + "|" + AppInfo.version + key) && settings.HasKey(key)) return false;
        if (SavedLayerFits(c, p)) return false;
        Log.Info($"grid: saved progress of new picture {c}/{p} belongs to another picture; removing it");
        settings.DeleteKey(key);
        ListManager.DeleteIfPresent(platform.files, StoreLayout.CombinedPictureFile(data, c, p));
        ListManager.DeleteIfPresent(platform.files, StoreLayout.ColorLayerFile(data, c, p));
        thumbnails.Forget(StoreLayout.CombinedPictureFile(data, c, p));
        return true;
    }

    public bool SavedLayerFits(int c, int p)
    {
        var bitmap = resources.LoadTexture(StoreLayout.ColorBitmap(c, p));
        var path = StoreLayout.ColorLayerFile(data, c, p);
        var files = platform.files;
        if (bitmap == null || !files.FileExists(path)) return false;
        try
        {
            var bytes = files.ReadAllBytes(path);
            return PngSize(bytes, out int w, out int h) && w == bitmap.width && h == bitmap.height;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"grid: cannot read {path}: {e.Message}");
            return true; // unreadable now is not proof of a different picture; keep the work
        }
    }

    /// <summary>Width and height from a PNG's header.</summary>
    static bool PngSize(byte[] png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R') return false;
        width = png[16] << 24 | png[17] << 16 | png[18] << 8 | png[19];
        height = png[20] << 24 | png[21] << 16 | png[22] << 8 | png[23];
        return width > 0 && height > 0;
    }

    static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
