/*
 * Fills the category strip with one button per entry of categoriesOrder and switches the grid
 * between categories. A button's child index is its position in that order, while its name holds
 * the category number; the two are converted with IndexOf and int.TryParse. Taps and switches made
 * from code both end in SwitchCategory, which moves the highlight, stores the choice, reloads the
 * grid and slides the strip. Strip positions run from 0 to 1 and are turned into pixel offsets
 * only when read or applied.
 */
using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

// The category strip and the switch between categories.
public sealed partial class ListManager
{
    public const float StripScrollTime = 0.3f;
    Tween? stripTween;

    /// <summary>Builds the eight category buttons and selects the remembered category.</summary>
    public void categoryCreation()
    {
        var order = globals.categoriesOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var button = GameObject.Instantiate(categoryButtonTemplate, categoryList);
            button.SetActive(true);
            SetScale(button, i == 0 ? 1f : 0.95f);
            SetButtonText(button, i == 0 ? highightedColor : unHighlightedColor);
            Choice.Mark(button, i == 0);
            // The name carries the category number that SwitchCategory parses back, so it must
            // stay plain digits.
            button.name = N(order[i]);
            var b = button.GetComponent<Button>()!;
            b.onClick.RemoveAllListeners();
            b.onClick.AddListener(categorySelection);
            var label = button.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.text = GlobalValues.categories[order[i]];
        }
        currentCategory = categoryList.childCount > 0 ? categoryList.GetChild(0) : null;
        int k = settings.GetInt(StoreLayout.CurrentCategory, 0);
        // A stored 0 can mean category 0 or nothing saved, so the category in globals decides
        // then; a number outside the table falls back to 0.
        if (k == 0) k = globals.currentCategory;
        if (k < 0 || k >= GlobalValues.categories.Length) k = 0;
        categorySelectionOnSwipe(k);
    }

    /// <summary>Tap handler of the category buttons: the pressed button is the current selection.</summary>
    public void categorySelection()
    {
        music?.clickSource.Play();
        var target = runtime.eventSystem.currentSelectedGameObject;
        if (target != null) SwitchCategory(target);
    }

    /// <summary>
    /// Takes a category number, not a button position; a category without a button in the strip is
    /// ignored.
    /// </summary>
    public void categorySelectionOnSwipe(int k)
    {
        int at = globals.categoriesOrder.IndexOf(k);
        if (at < 0 || at >= categoryList.childCount) return;
        SwitchCategory(categoryList.GetChild(at));
    }

    void SwitchCategory(GameObject target)
    {
        currentCategory = target;
        if (!int.TryParse(target.name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k)) return;
        // Choosing the category already shown ends here, so the grid is not reloaded and keeps its
        // scroll position.
        if (k == currentCategoryNumber) return;
        settings.SetInt(StoreLayout.CurrentCategory, k);
        SetScale(target, 1f);
        Choice.Mark(target, true);
        SetButtonText(target, highightedColor);
        var order = globals.categoriesOrder;
        int previousAt = order.IndexOf(currentCategoryNumber);
        if (previousAt >= 0 && previousAt < categoryList.childCount)
        {
            var previous = categoryList.GetChild(previousAt);
            SetScale(previous, 0.95f);
            Choice.Mark(previous, false);
            SetButtonText(previous, unHighlightedColor);
        }
        globals.scrollPosition[previousAt] = simpleDemo.scrollPosition;
        currentCategoryNumber = k;
        // Set before loadData, because the grid's cells read globals.currentCategory when they are
        // filled.
        globals.currentCategory = k;
        simpleDemo.loadData();
        simpleDemo.scrollPosition = globals.scrollPosition[k];
        // Two running tweens would both move the strip; the new one starts from wherever the strip
        // stands now.
        stripTween?.Cancel();
        stripTween = runtime.tweens.Value(gameObject, stripPosition, StripTarget(order.IndexOf(k)), StripScrollTime)
            .SetEase(Ease.Linear).SetOnUpdate(moveScroller);
    }

    /// <summary>Where the strip scrolls to for the button at a position: a little ahead, so the next button shows too.</summary>
    public static float StripTarget(int position) => Math.Clamp(position / 7f * 1.1f, 0f, 1f);

    /// <summary>The strip's horizontal position: 0 at its start, 1 at its end.</summary>
    public float stripPosition
    {
        get
        {
            var content = scrollRect.content;
            if (content == null) return 0;
            float range = content.transform.sizeDelta.X - StripViewWidth();
            // Content 1400 wide in a view of 1000 has a range of 400, so an X of -100 gives 0.25.
            return range <= 0 ? 0 : Math.Clamp(-content.transform.anchoredPosition.X / range, 0, 1);
        }
    }

    float StripViewWidth() => UiLayout.Place(scrollRect.gameObject)?.size.X ?? 0;

    /// <summary>
    /// The inverse of stripPosition: content slides left as the position grows, and content
    /// narrower than the view stays at X 0.
    /// </summary>
    public void moveScroller(float position)
    {
        var content = scrollRect.content;
        if (content == null) return;
        float range = Math.Max(0, content.transform.sizeDelta.X - StripViewWidth());
        var t = content.transform;
        t.anchoredPosition = new System.Numerics.Vector2(-Math.Clamp(position, 0, 1) * range, t.anchoredPosition.Y);
        lastStripTarget = position;
    }

    /// <summary>The position last asked of the strip, before any clamping to its length.</summary>
    public float lastStripTarget { get; private set; }
}
