using System.Numerics;

namespace HueCube.Engine;

/// <summary>What a <see cref="RecyclingList"/> asks of its data: how many rows, how tall each is, and a view for a row.</summary>
public interface IRecyclingListSource
{
    int GetNumberOfCells(RecyclingList list);
    float GetCellViewSize(RecyclingList list, int dataIndex);
    /// <summary>A view for the row: normally <see cref="RecyclingList.GetCellView"/> with a template.</summary>
    GameObject GetCellView(RecyclingList list, int dataIndex, int cellIndex);
}

/// <summary>
/// A vertical list that keeps only the rows in view: rows scrolled out are recycled and reused for the rows scrolled in.
/// Scrolled by the wheel, by a vertical drag (with a little glide on release) and by a <see cref="RecyclingScrollBar"/>.
/// A drag that starts mostly sideways is a swipe: it reports -1 (towards the previous page) or +1 through
/// <see cref="onSwipe"/>, as does the horizontal wheel. Put a <see cref="RectMask"/> on the same object, and something under
/// the rows that catches the pointer. Positions are in layout units from the top (0 = first row at the top edge).
/// </summary>
public sealed class RecyclingList : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public IRecyclingListSource? source;
    public float paddingTop = 10, paddingBottom = 10, spacing = 0;
    public float wheelStep = 160f;
    /// <summary>Sideways travel, in window pixels, that makes a drag a swipe.</summary>
    public float swipePixels = 90f;
    public float glideDamping = 6f;
    public RecyclingScrollBar? scrollBar;

    /// <summary>A row view came into view (true) or left it (false), with its row index.</summary>
    public Action<GameObject, int, bool>? cellViewVisibilityChanged;
    /// <summary>A row view is about to be reused for another row or to be parked.</summary>
    public Action<GameObject>? cellViewWillRecycle;
    public UIEvent<int> onSwipe = new();

    readonly Dictionary<int, GameObject> active = new();
    readonly Stack<GameObject> pool = new();
    readonly List<int> leaving = new();
    float[] offsets = new float[16];
    float[] heights = new float[16];
    int count;
    float contentHeight;
    float scroll;
    bool dirty = true;
    float viewHeightCache = -1;
    bool dragging, swiping;
    float dragStartX, velocity;
    double lastWheelSwipe = double.NegativeInfinity;
    float wheelXAccumulated;

    public int rowCount => count;
    public int activeCellViewCount => active.Count;
    /// <summary>Every row view made so far, in view or parked.</summary>
    public int createdCellViewCount { get; private set; }
    public float contentSize => contentHeight;
    public float viewSize => ViewHeight();
    /// <summary>How far the list can scroll.</summary>
    public float scrollSize => Math.Max(0, contentHeight - ViewHeight());
    public bool isDragging => dragging && !swiping;

    public float scrollPosition
    {
        get => scroll;
        set => SetScroll(value);
    }

    /// <summary>0 at the top, 1 at the bottom.</summary>
    public float normalizedScrollPosition
    {
        get { float s = scrollSize; return s <= 0 ? 0 : scroll / s; }
        set => SetScroll(Mathf.Clamp01(value) * scrollSize);
    }

    /// <summary>The view showing a row, if the row is in view.</summary>
    public bool TryGetCellView(int dataIndex, out GameObject view) => active.TryGetValue(dataIndex, out view!);

    /// <summary>A parked row view, or a new copy of the template under the list.</summary>
    public GameObject GetCellView(GameObject template)
    {
        if (pool.Count > 0) return pool.Pop();
        createdCellViewCount++;
        return GameObject.Instantiate(template, gameObject);
    }

    /// <summary>Asks the source again for everything; every view is refilled and the list starts at the top.</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        foreach (var kv in active) Park(kv.Value, kv.Key);
        active.Clear();
        count = source?.GetNumberOfCells(this) ?? 0;
        if (offsets.Length < count) { offsets = new float[count * 2]; heights = new float[count * 2]; }
        float y = paddingTop;
        for (int i = 0; i < count; i++)
        {
            heights[i] = source!.GetCellViewSize(this, i);
            offsets[i] = y;
            y += heights[i] + spacing;
        }
        contentHeight = count == 0 ? 0 : y - spacing + paddingBottom;
        velocity = 0;
        scroll = Mathf.Clamp01(scrollPositionFactor) * scrollSize;
        dirty = true;
        Refresh();
    }

    void SetScroll(float value)
    {
        float clamped = Math.Clamp(value, 0, scrollSize);
        if (clamped == scroll) return;
        scroll = clamped;
        dirty = true;
        Refresh();
    }

    public void OnScroll(float delta)
    {
        velocity = 0;
        SetScroll(scroll - delta * wheelStep);
    }

    public void OnBeginDrag(Vector2 screen)
    {
        dragging = true;
        velocity = 0;
        var d = runtime.input.mouseDelta;
        swiping = MathF.Abs(d.X) > MathF.Abs(d.Y) * 1.2f;
        dragStartX = screen.X;
    }

    public void OnDrag(Vector2 screen, Vector2 delta)
    {
        if (swiping) return;
        float units = delta.Y / PixelsPerUnit();
        SetScroll(scroll + units);
        float dt = runtime.time.deltaTime;
        if (dt > 0) velocity = Mathf.Lerp(velocity, units / dt, 0.5f);
    }

    public void OnEndDrag(Vector2 screen)
    {
        if (swiping)
        {
            float dx = screen.X - dragStartX;
            if (MathF.Abs(dx) >= swipePixels) onSwipe.Invoke(dx < 0 ? 1 : -1);
            velocity = 0;
        }
        dragging = swiping = false;
    }

    protected internal override void Update()
    {
        float wx = runtime.input.mouseScrollDeltaX;
        if (wx == 0) { wheelXAccumulated = 0; return; }
        var over = runtime.eventSystem.HitTest(runtime.input.mousePosition);
        if (over == null || !IsUnder(over)) return;
        wheelXAccumulated += wx;
        // A sideways wheel turns one page per flick, however many notches it sends.
        if (MathF.Abs(wheelXAccumulated) >= 1f && runtime.time.time - lastWheelSwipe > 0.4)
        {
            lastWheelSwipe = runtime.time.time;
            onSwipe.Invoke(wheelXAccumulated > 0 ? 1 : -1);
            wheelXAccumulated = 0;
        }
    }

    protected internal override void LateUpdate()
    {
        if (!dragging && velocity != 0)
        {
            float dt = runtime.time.deltaTime;
            float before = scroll;
            SetScroll(scroll + velocity * dt);
            velocity *= MathF.Exp(-glideDamping * dt);
            if (MathF.Abs(velocity) < 30f || scroll == before) velocity = 0;
        }
        float view = MeasureView();
        if (view != viewHeightCache) { viewHeightCache = view; dirty = true; }
        if (dirty) Refresh();
    }

    bool IsUnder(GameObject o)
    {
        for (var p = o; p != null; p = p.parent) if (p == gameObject) return true;
        return false;
    }

    float PixelsPerUnit() => UiLayout.CanvasOf(gameObject)?.scaleFactor ?? 1f;

    float ViewHeight()
    {
        if (viewHeightCache < 0) viewHeightCache = MeasureView();
        return viewHeightCache;
    }

    // Measured every frame: the view follows every rectangle above it and the window.
    float MeasureView() => Placement(gameObject)?.size.Y ?? 0;

    static UiPlacement? Placement(GameObject o)
    {
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null)
            return canvas.renderMode == CanvasMode.ScreenOverlay
                ? new UiPlacement(Vector2.Zero, canvas.size, Matrix3x2.CreateScale(canvas.scaleFactor), 1f, true, true)
                : null;
        if (o.parent == null) return null;
        var parent = Placement(o.parent);
        return parent is { } p ? UiLayout.Child(p, o) : null;
    }

    /// <summary>Parks rows that left the view, brings in the rows that entered it and places them all.</summary>
    void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        float view = ViewHeight();
        scroll = Math.Clamp(scroll, 0, scrollSize);
        int first = FirstRowAt(scroll), last = FirstRowAt(scroll + view);
        leaving.Clear();
        foreach (var kv in active) if (kv.Key < first || kv.Key > last) leaving.Add(kv.Key);
        foreach (var row in leaving)
        {
            Park(active[row], row);
            active.Remove(row);
        }
        for (int row = first; row <= last && row < count; row++)
        {
            if (active.TryGetValue(row, out var existing)) { Place(existing, row); continue; }
            if (source == null) break;
            var v = source.GetCellView(this, row, row);
            active[row] = v;
            Place(v, row);
            if (!v.activeSelf) v.SetActive(true);
            cellViewVisibilityChanged?.Invoke(v, row, true);
        }
        scrollBar?.Show(view, contentHeight, scroll);
    }

    void Park(GameObject view, int row)
    {
        cellViewWillRecycle?.Invoke(view);
        cellViewVisibilityChanged?.Invoke(view, row, false);
        view.SetActive(false);
        pool.Push(view);
    }

    int FirstRowAt(float y)
    {
        if (count == 0) return 0;
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (offsets[mid] <= y) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    void Place(GameObject view, int row)
    {
        var t = view.transform;
        var pos = new Vector2(0, -(offsets[row] - scroll));
        var size = new Vector2(0, heights[row]);
        if (!t.isRect || t.anchoredPosition != pos || t.sizeDelta != size || t.anchorMin != new Vector2(0, 1))
        {
            t.isRect = true;
            t.anchorMin = new Vector2(0, 1); t.anchorMax = new Vector2(1, 1);
            t.pivot = new Vector2(0.5f, 1);
            t.sizeDelta = size;
            t.anchoredPosition = pos;
        }
    }
}

/// <summary>
/// The thin bar beside a <see cref="RecyclingList"/>: its thumb shows where the list is and how much of it is in view,
/// and dragging it, or pressing the track, scrolls the list. The thumb is child 0, laid out by the bar.
/// </summary>
public sealed class RecyclingScrollBar : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RecyclingList? list;
    public float minThumb = 60f;
    float trackLength, thumbLength;

    internal void Show(float view, float content, float scroll)
    {
        if (gameObject.childCount == 0) return;
        var thumb = gameObject.GetChild(0);
        bool needed = content > view + 0.5f && view > 0;
        if (thumb.activeSelf != needed) thumb.SetActive(needed);
        if (GetComponent<Graphic>() is { } track && track.enabled != needed) track.enabled = needed;
        if (!needed) return;
        trackLength = Math.Max(1, TrackLength());
        thumbLength = Math.Clamp(trackLength * view / content, Math.Min(minThumb, trackLength), trackLength);
        float travel = trackLength - thumbLength;
        float at = content - view <= 0 ? 0 : scroll / (content - view) * travel;
        var t = thumb.transform;
        var pos = new Vector2(0, -at);
        var size = new Vector2(0, thumbLength);
        if (t.anchoredPosition != pos || t.sizeDelta != size || !t.isRect)
        {
            t.isRect = true;
            t.anchorMin = new Vector2(0, 1); t.anchorMax = new Vector2(1, 1); t.pivot = new Vector2(0.5f, 1);
            t.sizeDelta = size; t.anchoredPosition = pos;
        }
    }

    float TrackLength() => transform.isRect ? (UiLayout.Place(gameObject)?.size.Y ?? 0) : 0;

    public void OnPointerDown(Vector2 screen) => JumpTo(screen);
    public void OnBeginDrag(Vector2 screen) { }
    public void OnDrag(Vector2 screen, Vector2 delta) => JumpTo(screen);
    public void OnEndDrag(Vector2 screen) { }

    // The thumb's centre follows the pointer along the track.
    void JumpTo(Vector2 screen)
    {
        if (list == null || UiLayout.Place(gameObject) is not { } p) return;
        if (!Matrix3x2.Invert(p.toScreen, out var inv)) return;
        var local = Vector2.Transform(screen, inv);
        float fromTop = p.min.Y + p.size.Y - local.Y;
        float travel = p.size.Y - thumbLength;
        if (travel <= 0) return;
        list.normalizedScrollPosition = Mathf.Clamp01((fromTop - thumbLength / 2) / travel);
    }
}
