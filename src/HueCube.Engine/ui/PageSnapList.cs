using System.Numerics;

namespace HueCube.Engine;

/// <summary>
/// A horizontal list of pages: each active child is one page as wide and high as the list. Dragging moves the pages
/// with the pointer; on release the list settles on the nearest page with a short tween. <see cref="onPageChanged"/>
/// reports the new page as soon as it is known (on release, or when <see cref="GoToPage"/> is called).
/// The pages reach past the list's edges, so give the list a <see cref="RectMask"/> and something under it that catches the pointer.
/// </summary>
public sealed class PageSnapList : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float snapTime = 0.25f;
    public Ease snapEase = Ease.EaseOutExpo;
    public UIEvent<int> onPageChanged = new();

    /// <summary>The page the list shows or is settling on.</summary>
    public int currentPage { get; private set; }
    /// <summary>Where the list is, in pages: 0 shows the first page, 1.5 half of the second and half of the third.</summary>
    public float position { get; private set; }
    public bool isDragging { get; private set; }

    float dragStartPosition, dragStartX, pagePixels, pressX = float.NaN;
    int arrangedCount = -1;
    float arrangedPosition = float.NaN;
    Tween? snap;
    Action<float>? moveTo;

    public int pageCount
    {
        get
        {
            int n = 0;
            foreach (var c in gameObject.children) if (c.activeSelf) n++; // the list's own enumerator: nothing allocated per frame
            return n;
        }
    }

    protected internal override void Awake() => moveTo = MoveTo;

    // The copy's tween and drag belong to the template.
    protected internal override void OnCloned(Component original)
    {
        snap = null; moveTo = null; isDragging = false; arrangedCount = -1; arrangedPosition = float.NaN;
    }

    protected internal override void Start() => Arrange();

    protected internal override void LateUpdate()
    {
        // Pages added or switched on later are placed once; nothing happens on a quiet frame.
        if (arrangedCount != pageCount || arrangedPosition != position) Arrange();
    }

    /// <summary>Moves to a page (clamped to the pages there are) and reports it if it is a new one.</summary>
    public void GoToPage(int page, bool animate = true) => Settle(page, animate, notify: true);

    /// <summary>Shows a page at once without reporting it.</summary>
    public void SetPageWithoutNotify(int page) => Settle(page, animate: false, notify: false);

    // The drag starts only once the pointer has moved a little; the pages follow it from where it went down.
    public void OnPointerDown(Vector2 screen) => pressX = screen.X;

    public void OnBeginDrag(Vector2 screen)
    {
        snap?.Cancel();
        snap = null;
        isDragging = true;
        dragStartPosition = position;
        dragStartX = float.IsNaN(pressX) ? screen.X : pressX;
        pressX = float.NaN;
        pagePixels = 0;
        if (UiLayout.Place(gameObject) is { } p)
            pagePixels = p.size.X * new Vector2(p.toScreen.M11, p.toScreen.M12).Length();
    }

    public void OnDrag(Vector2 screen, Vector2 delta)
    {
        if (!isDragging || pagePixels <= 0f) return;
        MoveTo(Math.Clamp(dragStartPosition - (screen.X - dragStartX) / pagePixels, 0f, Math.Max(0, pageCount - 1)));
    }

    public void OnEndDrag(Vector2 screen)
    {
        if (!isDragging) return;
        isDragging = false;
        Settle((int)MathF.Round(position, MidpointRounding.AwayFromZero), animate: true, notify: true);
    }

    void Settle(int page, bool animate, bool notify)
    {
        int count = pageCount;
        page = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        snap?.Cancel();
        snap = null;
        if (animate && snapTime > 0f && position != page)
        {
            moveTo ??= MoveTo;
            snap = runtime.tweens.Value(gameObject, position, page, snapTime).SetEase(snapEase).SetOnUpdate(moveTo);
        }
        else MoveTo(page);
        bool changed = page != currentPage;
        currentPage = page;
        if (changed && notify) onPageChanged.Invoke(page);
    }

    void MoveTo(float value)
    {
        position = value;
        Arrange();
    }

    void Arrange()
    {
        int i = 0;
        foreach (var child in gameObject.children)
        {
            if (!child.activeSelf) continue;
            var t = child.transform;
            float left = i - position;
            var min = new Vector2(left, 0f);
            var max = new Vector2(left + 1f, 1f);
            if (!t.isRect || t.anchorMin != min || t.anchorMax != max || t.sizeDelta != Vector2.Zero || t.anchoredPosition != Vector2.Zero)
            {
                t.isRect = true;
                t.anchorMin = min; t.anchorMax = max;
                t.pivot = new Vector2(0.5f, 0.5f);
                t.sizeDelta = Vector2.Zero;
                t.anchoredPosition = Vector2.Zero;
            }
            i++;
        }
        arrangedCount = i;
        arrangedPosition = position;
    }
}
