/*
 * Tests the recycling list through simulated input and exact scroll positions. Input is written to
 * backend.nextInput and takes effect when a frame runs, so each step sets it and then calls
 * Frames; a wheel value stays until it is set back to 0. Category 5 is used where a long grid is
 * needed.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.Menu;

/// <summary>The grid's list driven by the desktop's inputs: wheel, sideways wheel, scroll bar.</summary>
public class RecyclingListTests
{
    /// <summary>
    /// The wheel acts on what lies under the pointer, so this must come before any wheel input.
    /// </summary>
    static void Over(MenuWorld m, GameObject o)
    {
        var r = m.w.runtime.ScreenRectOf(o)!.Value;
        m.w.backend.nextInput.pointer = r.center;
    }

    [Fact]
    public void The_wheel_scrolls_the_grid_and_rows_are_reused_on_the_way()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(5);
        m.w.Frames();
        Over(m, m.manager.scroller);
        // Forty notches are more than the grid needs, so the position must stop exactly at
        // scrollSize.
        for (int i = 0; i < 40; i++) { m.w.backend.nextInput.wheel = -1; m.w.Frames(); }
        m.w.backend.nextInput.wheel = 0;
        m.w.Frames();
        Assert.Equal(m.list.scrollSize, m.list.scrollPosition);
        Assert.True(m.list.TryGetCellView(m.globals.numberofRows - 1, out _));
        Assert.False(m.list.TryGetCellView(0, out _));
        // Scrolling past all rows while creating fewer than half as many views is possible only by
        // reusing them.
        Assert.True(m.list.createdCellViewCount < m.globals.numberofRows / 2, m.list.createdCellViewCount.ToString());
        Assert.InRange(m.list.activeCellViewCount, 2, m.list.createdCellViewCount);
    }

    [Fact]
    public void A_sideways_wheel_turns_one_category_per_flick()
    {
        using var m = new MenuWorld();
        Over(m, m.manager.scroller);
        // Five frames of sideways wheel in a row count as one flick; the 0 afterwards ends it, and
        // the 30 frames let the turn finish before the opposite flick.
        for (int i = 0; i < 5; i++) { m.w.backend.nextInput.wheelX = 1; m.w.Frames(); }
        m.w.backend.nextInput.wheelX = 0;
        m.w.Frames();
        Assert.Equal(1, m.globals.currentCategory);
        m.w.Frames(30);
        m.w.backend.nextInput.wheelX = -1; m.w.Frames();
        m.w.backend.nextInput.wheelX = 0; m.w.Frames();
        Assert.Equal(0, m.globals.currentCategory);
    }

    [Fact]
    public void Pressing_the_scroll_bar_near_its_end_scrolls_there()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(5);
        m.w.Frames(2);
        var bar = m.w.Find("Menu/Canvas/gridArea/scrollBar");
        var r = m.w.runtime.ScreenRectOf(bar)!.Value;
        m.w.Click(r.center.X, r.yMax - 2);
        Assert.True(m.list.normalizedScrollPosition > 0.95f, m.list.normalizedScrollPosition.ToString());
        var thumb = m.w.runtime.ScreenRectOf(bar.GetChild(0))!.Value;
        Assert.True(thumb.yMax > r.yMax - 3 && thumb.height < r.height, $"{thumb} in {r}");
    }

    [Fact]
    public void A_row_at_the_very_edge_of_the_view_is_shown_while_any_of_it_is_inside_and_parked_once_none_is()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(5);
        m.w.Frames();
        var list = m.list;
        // Row tops lie one step apart, a row's height plus the spacing, starting below the top
        // padding.
        float h = m.manager.simpleDemo.rowHeight, step = h + list.spacing, view = list.viewSize;
        float Top(int row) => list.paddingTop + row * step;
        bool Shown(float scroll, int row)
        {
            // Keeps the position off both ends, where clamping would move it and spoil the exact
            // edge being tested.
            Assert.InRange(scroll, 0.5f, list.scrollSize - 0.5f);
            list.scrollPosition = scroll;
            return list.TryGetCellView(row, out _);
        }

        // The top edge: a row flush with it is shown, the one that ends exactly there is not; one unit more and it is.
        Assert.True(Shown(Top(3), 3));
        Assert.False(Shown(Top(2) + h, 2));
        Assert.True(Shown(Top(2) + h - 1f, 2));
        // The bottom edge: a row that ends exactly there is shown, and so is one with a single unit inside.
        int j = 3 + (int)MathF.Ceiling(view / step) + 1;
        Assert.True(Shown(Top(j) + h - view, j));
        Assert.True(Shown(Top(j) + 1f - view, j));
        Assert.False(Shown(Top(j) - 1f - view, j));
    }
}
