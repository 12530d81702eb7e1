/*
 * Checks how the menu changes category: by direct call, by tapping the strip, by arrow key and by
 * dragging across the grid. Each test opens its own MenuWorld, acts through the manager or
 * simulated input, lets frames run, and reads the outcome from the global values, the settings,
 * the list and the strip. The menu starts in category 0, and several tests first move elsewhere so
 * that the step under test is a real change.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using Xunit;

namespace HueCube.Tests.Menu;

public class CategoryTests
{
    /// <summary>
    /// The target is a fraction of the strip's scroll range. Position 3 gives 0.4714, slightly
    /// beyond 3/7 = 0.4286, while positions 0 and 7 land exactly on the ends.
    /// </summary>
    [Theory]
    [InlineData(7, 1f)]
    [InlineData(3, 0.4714f)]
    [InlineData(0, 0f)]
    public void The_strip_scrolls_a_little_ahead_of_the_chosen_button(int position, float expected)
    {
        Assert.Equal(expected, ListManager.StripTarget(position), 3);
        using var m = new MenuWorld();
        // Choosing the category that is already selected changes nothing, so position 0 needs a
        // detour for the second call to set a strip target.
        if (position == 0) m.manager.categorySelectionOnSwipe(1);
        m.manager.categorySelectionOnSwipe(m.globals.categoriesOrder[position]);
        m.Settle(0.5f);
        Assert.Equal(expected, m.manager.lastStripTarget, 3);
    }

    [Fact]
    public void A_tap_on_a_category_switches_the_grid_and_is_remembered()
    {
        using var m = new MenuWorld();
        var food = m.w.Find("Menu/Canvas/strips/scrollRect/categoryList/1");
        int before = m.clicks;
        m.w.ClickObject(food);
        Assert.Equal(before + 1, m.clicks);
        Assert.Equal((1, 1), (m.manager.currentCategoryNumber, m.globals.currentCategory));
        Assert.Equal(1, m.w.settings.GetInt(StoreLayout.CurrentCategory));
        // Child 0 of a category button is active only while that category is the chosen one, so
        // the old button must lose it.
        Assert.True(food.GetChild(0).activeSelf);
        Assert.False(m.w.Find("Menu/Canvas/strips/scrollRect/categoryList/0").GetChild(0).activeSelf);
        Assert.Equal(41, m.globals.totalIcons);
    }

    [Fact]
    public void A_tap_on_the_selected_category_only_plays_the_click()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(5);
        // The strip has to come to rest before its position is recorded, or leftover movement
        // would look like an effect of the tap.
        m.Settle();
        m.list.scrollPosition = 500;
        m.w.Frames();
        int writes = m.w.settings.writes, clicks = m.clicks, created = m.list.createdCellViewCount;
        var strip = m.manager.scrollRect.content!.transform.anchoredPosition;
        m.w.ClickObject(m.w.Find("Menu/Canvas/strips/scrollRect/categoryList/5"));
        m.Settle();
        Assert.Equal(clicks + 1, m.clicks);
        // An unchanged write count shows that the tap stored nothing, not even the same value
        // again.
        Assert.Equal(writes, m.w.settings.writes);
        Assert.Equal(500, m.list.scrollPosition);
        Assert.Equal(strip, m.manager.scrollRect.content!.transform.anchoredPosition);
        Assert.Equal(5, m.globals.currentCategory);
    }

    [Fact]
    public void Each_category_keeps_its_own_scroll_position()
    {
        using var m = new MenuWorld();
        m.manager.categorySelectionOnSwipe(5);
        m.list.scrollPosition = 700;
        m.manager.categorySelectionOnSwipe(1);
        // Category 1 has not been scrolled yet, so it opens at the top and does not inherit 700.
        Assert.Equal(0, m.list.scrollPosition);
        m.manager.categorySelectionOnSwipe(5);
        Assert.Equal(700, m.list.scrollPosition);
    }

    [Theory]
    [InlineData("RIGHT", 1)]
    [InlineData("LEFT", 0)]
    public void Arrow_keys_swipe_to_the_neighbouring_category(string key, int expected)
    {
        using var m = new MenuWorld();
        // LEFT needs a neighbour to go to, so the test first leaves category 0.
        if (key == "LEFT") m.manager.categorySelectionOnSwipe(1);
        m.Key(key);
        Assert.Equal(expected, m.globals.currentCategory);
    }

    [Fact]
    public void A_sideways_drag_across_the_grid_switches_category_and_a_vertical_one_scrolls()
    {
        using var m = new MenuWorld();
        var rect = m.w.runtime.ScreenRectOf(m.manager.scroller)!.Value;
        var input = m.w.backend.nextInput;
        // Presses at the centre of the grid, moves in six equal steps with a frame after each,
        // then releases. A dx of -300 thus moves 50 pixels per frame, which the input code sees as
        // a drag and not as a jump.
        void Drag(float dx, float dy)
        {
            float x = rect.center.X, y = rect.center.Y;
            input.pointer = new(x, y); input.left = true; m.w.Frames();
            for (int i = 1; i <= 6; i++) { input.pointer = new(x + dx * i / 6, y + dy * i / 6); m.w.Frames(); }
            input.left = false; m.w.Frames();
        }
        Drag(-300, 0);
        Assert.Equal(1, m.globals.currentCategory);
        Assert.Null(m.w.runtime.scenes.GetSceneByName("Main")); // the drag did not tap a cell
        Drag(0, -250);
        Assert.Equal(1, m.globals.currentCategory);
        // Moving the pointer towards smaller y scrolls the list forward. The bound is loose, so
        // the exact distance is not fixed here.
        Assert.True(m.list.scrollPosition > 100, m.list.scrollPosition.ToString());
    }
}
