/*
 * Lines up children in equal cells and scrolls a content object along one axis. Changing a
 * LayoutGroup property only invalidates the layout; Arrange later writes the child positions and,
 * when fitting, the group's own sizeDelta. ScrollView reads that sizeDelta from its content as the
 * scrollable length, so the two work together when the content carries a LayoutGroup on the same
 * axis. Drag, wheel and Reveal all end in MoveBy, which holds the limits.
 */
using System.Numerics;

namespace HueCube.Engine;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Places the active children in a row or a column of equal cells, from the start edge, and sizes itself to fit them
/// (so a scroll view knows how far its content reaches).
/// </summary>
public sealed class LayoutGroup : Component
{
    LayoutAxis _axis = LayoutAxis.Horizontal;
    Vector2 _cellSize = new(100, 100);
    float _spacing = 10, _padding = 10;
    bool _fitContent = true;
    public LayoutAxis axis { get => _axis; set { if (_axis != value) { _axis = value; Rearrange(); } } }
    public Vector2 cellSize { get => _cellSize; set { if (_cellSize != value) { _cellSize = value; Rearrange(); } } }
    public float spacing { get => _spacing; set { if (_spacing != value) { _spacing = value; Rearrange(); } } }
    public float padding { get => _padding; set { if (_padding != value) { _padding = value; Rearrange(); } } }
    public bool fitContent { get => _fitContent; set { if (_fitContent != value) { _fitContent = value; Rearrange(); } } }

    /// <summary>
    /// The null check lets a property be set before the component has a game object.
    /// </summary>
    void Rearrange() => gameObject?.InvalidateLayout();

    internal void Arrange()
    {
        float along = padding;
        int placed = 0;
        foreach (var child in gameObject.children)
        {
            // Inactive children take no slot, so the later ones close the gap.
            if (!child.activeSelf) continue;
            var t = child.transform;
            t.isRect = true;
            if (axis == LayoutAxis.Horizontal)
            {
                t.anchorMin = t.anchorMax = new Vector2(0, 0.5f);
                t.pivot = new Vector2(0, 0.5f);
                t.anchoredPosition = new Vector2(along, 0);
                along += cellSize.X + spacing;
            }
            else
            {
                t.anchorMin = t.anchorMax = new Vector2(0.5f, 1);
                t.pivot = new Vector2(0.5f, 1);
                // Offsets are negative because y grows upward and the cells hang from the top
                // edge.
                t.anchoredPosition = new Vector2(0, -along);
                along += cellSize.Y + spacing;
            }
            if (t.sizeDelta != cellSize) t.sizeDelta = cellSize;
            placed++;
        }
        if (!fitContent) return;
        // The loop leaves one spacing too many after the last cell. With the defaults, three cells
        // start at 10, 120 and 230 and along ends at 340, so the length is 340 - 10 + 10 = 340.
        float length = placed == 0 ? 2 * padding : along - spacing + padding;
        var own = transform;
        // Only the length along the axis is replaced; the cross size stays as set.
        own.sizeDelta = axis == LayoutAxis.Horizontal ? new Vector2(length, own.sizeDelta.Y) : new Vector2(own.sizeDelta.X, length);
    }
}

/// <summary>
/// Lets its content child be dragged or wheeled along one axis inside this object's rectangle, never past its ends.
/// Use with a <see cref="RectMask"/> on the same object.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public GameObject? content;
    public LayoutAxis axis = LayoutAxis.Horizontal;
    public float wheelStep = 120f;

    /// <summary>
    /// Nothing to remember at the start: each OnDrag applies just its own frame's movement.
    /// </summary>
    public void OnBeginDrag(Vector2 screen) { }
    public void OnEndDrag(Vector2 screen) { }

    public void OnDrag(Vector2 screen, Vector2 delta)
    {
        var canvas = UiLayout.CanvasOf(gameObject);
        float scale = canvas?.scaleFactor ?? 1f;
        // Pointer movement is in screen pixels, while anchoredPosition is in layout units, hence
        // the division by the canvas scale.
        MoveBy(axis == LayoutAxis.Horizontal ? delta.X / scale : delta.Y / scale);
    }

    public void OnScroll(float delta) => MoveBy(delta * wheelStep);

    /// <summary>Brings a child of the content fully into view.</summary>
    public void Reveal(GameObject child)
    {
        // Horizontal only; a vertical list returns unchanged.
        if (content == null || axis != LayoutAxis.Horizontal) return;
        float view = ViewLength();
        // Treats x as the child's left edge, which holds with the pivot LayoutGroup sets. In a 300
        // wide view at position 0, a child at 230 of width 100 ends at 330, so the content moves
        // by -30.
        float x = child.transform.anchoredPosition.X, w = child.transform.sizeDelta.X;
        float pos = content.transform.anchoredPosition.X;
        if (x + pos < 0) MoveBy(-(x + pos));
        else if (x + w + pos > view) MoveBy(view - (x + w + pos));
    }

    float ViewLength()
    {
        var p = UiLayout.Place(gameObject);
        return p == null ? 0 : (axis == LayoutAxis.Horizontal ? p.Value.size.X : p.Value.size.Y);
    }

    public void MoveBy(float amount)
    {
        if (content == null) return;
        var t = content.transform;
        float view = ViewLength();
        float length = axis == LayoutAxis.Horizontal ? t.sizeDelta.X : t.sizeDelta.Y;
        // Content shorter than the view gives 0, which pins it to the start. A view of 300 and a
        // length of 340 give -40, so x stays within -40 to 0, or y within 0 to 40.
        float min = Math.Min(0, view - length);
        if (axis == LayoutAxis.Horizontal)
            t.anchoredPosition = new Vector2(Math.Clamp(t.anchoredPosition.X + amount, min, 0), t.anchoredPosition.Y);
        else
            t.anchoredPosition = new Vector2(t.anchoredPosition.X, Math.Clamp(t.anchoredPosition.Y - amount, 0, -min));
    }
}
