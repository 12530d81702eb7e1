using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>The gallery grid's data source: one list row per grid row of three cells.</summary>
public sealed class SimpleDemo : GameComponent, IRecyclingListSource
{
    public RecyclingList scroller = null!;
    public GameObject rowTemplate = null!;
    public ListManager listManager = null!;
    /// <summary>Row height in the list's layout units; the layout sets it from the grid's width so cells are square.</summary>
    public float rowHeight = 155f;

    public bool started { get; private set; }

    protected override void Start()
    {
        started = true;
        scroller.cellViewVisibilityChanged = CellViewVisibilityChanged;
        scroller.cellViewWillRecycle = CellViewWillRecycle;
        listManager.gridStarted();
        scroller.source = this;
        loadData();
    }

    /// <summary>Recomputes the grid's geometry and refills every row from the start.</summary>
    public void loadData()
    {
        globals.requiredNumberofRow();
        scroller.source ??= this;
        scroller.ReloadData();
        if (prefetch != null) StopCoroutine(prefetch);
        prefetch = globals.myWork || !isActiveAndEnabled ? null : StartCoroutine(Prefetch(globals.currentCategory));
    }

    Routine? prefetch;

    // The category's shipped pictures are read one a frame while the player looks, so scrolling never waits for a file.
    System.Collections.IEnumerator Prefetch(int c)
    {
        var resources = runtime.resources;
        var tracks = listManager.imageTrackList;
        int O = GlobalValues.VoxelOffset[c];
        for (int idx = 0; idx < globals.totalCells; idx++)
        {
            if (globals.myWork || globals.currentCategory != c) yield break;
            if (idx > 0 && idx % O == 0) resources.LoadSprite(StoreLayout.VoxelPreview(c, tracks.VoxelModel(c, idx / O)));
            else
            {
                int p = tracks.Picture(c, idx - idx / O);
                if (resources.LoadSprite(StoreLayout.GreyPicture(c, p)) == null) resources.LoadSprite(StoreLayout.GreyPictureNew(c, p));
            }
            yield return null;
        }
        prefetch = null;
    }

    public float scrollPosition
    {
        get => scroller.scrollPosition;
        set => scroller.scrollPosition = value;
    }

    public int GetNumberOfCells(RecyclingList list) => globals.numberofRows;
    public float GetCellViewSize(RecyclingList list, int dataIndex) => rowHeight;

    public GameObject GetCellView(RecyclingList list, int dataIndex, int cellIndex)
    {
        var view = list.GetCellView(rowTemplate);
        view.name = "Row " + dataIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return view;
    }

    public void CellViewVisibilityChanged(GameObject view, int row, bool visible)
    {
        var cells = view.GetComponent<CellView>();
        if (cells == null) return;
        if (!visible) { cells.ClearImage(); return; }
        if (globals.myWork) cells.myWork(row); else cells.SetData(row);
    }

    public void CellViewWillRecycle(GameObject view) => view.GetComponent<CellView>()?.WillRecycle();
}
