/*
 * Checks the toast message: it starts hidden, shows and hides on a timer, lets touches through and
 * fits its screen. A test builds its own TestWorld, gets a toast from Started, and moves time on
 * by counting frames, 60 to the second. Whether the message is visible is read through Opacity,
 * the alpha of the toast's fade group, where 1 is shown and 0 is hidden.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.Menu;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Menu;

public sealed class ToastTests
{
    /// <summary>
    /// Runs a frame after creating the toast, because the tests go straight on to dereference
    /// fadeGroup and toast_Text.
    /// </summary>
    static Toast Started(TestWorld w)
    {
        var toast = SharedLayout.CreateToast(w.runtime);
        w.Frames();
        return toast;
    }

    static float Opacity(Toast t) => t.fadeGroup!.alpha;

    [Fact]
    public void It_registers_hidden_and_finds_its_parts()
    {
        using var w = new TestWorld();
        var toast = Started(w);
        Assert.Same(toast, w.runtime.toast);
        Assert.Same(toast.GetComponent<FadeGroup>(), toast.fadeGroup);
        Assert.NotNull(toast.toast_Text);
        Assert.Equal(0f, Opacity(toast));
        Assert.True(toast.GetComponent<Canvas>()!.sortingOrder >= 100);
        Assert.Equal("DontDestroyOnLoad", toast.gameObject.scene!.name);
    }

    /// <summary>
    /// A new Show leaves the Hide of the earlier one scheduled. Counted from the first Show, the
    /// Hides fall due at frame 90 (1.5 × 60) and frame 150 (60 + 90). So "second" is still up at
    /// frame 89 and gone at 90 with one Hide pending, and none is pending at 150.
    /// </summary>
    [Fact]
    public void An_earlier_scheduled_hide_cuts_a_later_message_short()
    {
        using var w = new TestWorld();
        var toast = Started(w);
        toast.Show("first", 1.5f);
        Assert.Equal(1f, Opacity(toast));
        w.Frames(60);
        toast.Show("second", 1.5f);
        Assert.Equal("second", toast.toast_Text!.text);

        w.Frames(29);
        Assert.Equal(1f, Opacity(toast));
        w.Frames(1); // 0.5 s after the second Show: the first Hide runs
        Assert.Equal(0f, Opacity(toast));
        Assert.True(toast.IsInvoking(nameof(Toast.Hide)));

        w.Frames(60); // past the second Hide, which changes nothing that shows
        Assert.False(toast.IsInvoking(nameof(Toast.Hide)));
        Assert.Equal(0f, Opacity(toast));
        Assert.Equal("second", toast.toast_Text.text);
    }

    [Fact]
    public void A_shown_message_does_not_block_a_touch_on_what_is_beneath()
    {
        using var w = new TestWorld();
        var toast = Started(w);
        var screen = UiBuilder.Canvas(w.runtime, "Screen");
        // At 4000 by 4000 the button lies under the pill wherever the layout puts it, so a click
        // that goes through the pill must land on it.
        var button = UiBuilder.AddButton(screen, "under", Vector2.Zero, Vector2.Zero, new Vector2(4000, 4000), Color.white, "", 10, Color.black);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        toast.Show("Saved to Gallery ", 1.5f);
        w.Frames();
        var pill = toast.toast_Text!.gameObject.parent!;
        w.ClickObject(pill);
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(1080, 1920, "Saved to Gallery ")]
    [InlineData(1080, 1920, "Could not save your progress. Press back again to leave without saving.")]
    [InlineData(1920, 1080, "Could not save your progress. Press back again to leave without saving.")]
    [InlineData(480, 640, "Cells Already Colored")]
    public void The_message_fits_its_pill_and_the_pill_fits_the_screen(int width, int height, string message)
    {
        using var w = new TestWorld(width, height);
        var toast = Started(w);
        toast.Show(message, 1.5f);
        w.Frames();
        var label = toast.toast_Text!;
        var pill = label.gameObject.parent!;
        var rect = w.runtime.ScreenRectOf(pill)!.Value;
        Assert.True(rect.x >= 0 && rect.xMax <= width && rect.y >= 0 && rect.yMax <= height, $"pill at {rect} in {width}x{height}");
        // Screen y grows upwards, so a centre above half the height means the pill is in the upper
        // half.
        Assert.True(rect.y + rect.height / 2 > height / 2f, "the pill sits in the lower half");
        // Both widths are layout sizes rather than the screen pixels of rect, so they can be
        // compared whatever the canvas scale is.
        float textWidth = w.backend.fonts.Measure(label.font, message, label.fontSize).X;
        Assert.True(textWidth <= pill.transform.sizeDelta.X, $"text {textWidth} wider than its pill {pill.transform.sizeDelta.X}");
    }
}
