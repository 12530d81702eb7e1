/*
 * Checks two small pieces of the colouring screen: the brush control and the praise popup. The
 * brush tests cover what it does at start, which needs a frame to run, and what selectBrush does
 * within the call. The praise test wires the popup by hand as the layout would and follows its
 * fade by counting frames.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.State;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

public class BrushAndPraiseTests
{
    static Sprite Tiny(string name) => new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f)) { name = name };

    /// <summary>
    /// A missing setting counts as on, so null hides the brush just as 1 does, and a stored 0 alone
    /// leaves it visible. The scale starts at 2 to show that it is reset to 1 in both cases.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_brush_hides_itself_at_start_while_long_press_colouring_is_on(int? isLongPress, bool visible)
    {
        using var w = new TestWorld();
        if (isLongPress is int v) w.settings.SetInt(StoreLayout.IsLongPress, v);
        var o = new GameObject("brush", w.runtime);
        o.transform.localScale = new Vector3(2, 2, 2);
        o.AddComponent<Brush>();
        w.Frames();
        Assert.Equal(visible, o.activeSelf);
        Assert.Equal(Vector3.One, o.transform.localScale);
    }

    /// <summary>
    /// The sprite order matters: index 0 is shown when the flag becomes false and index 1 when it
    /// becomes true. No frame is run, so the picture and the flag must both change inside
    /// selectBrush.
    /// </summary>
    [Fact]
    public void Selecting_the_brush_swaps_the_picture_and_flips_the_gesture_flag()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        var hand = UiBuilder.AddImage(UiBuilder.Rect(canvas, "hand", UiBuilder.Centre, Vector2.Zero, new Vector2(80, 80)), Color.white);
        var brush = canvas.AddComponent<Brush>();
        brush.brushSprites = new Sprite?[] { Tiny("unlocked"), Tiny("locked") };
        brush.handImage = hand;
        Assert.True(w.globals.isGestureUnlock);

        brush.selectBrush();
        Assert.Equal(("unlocked", false), (hand.sprite!.name, w.globals.isGestureUnlock));
        brush.selectBrush();
        Assert.Equal(("locked", true), (hand.sprite!.name, w.globals.isGestureUnlock));
    }

    /// <summary>
    /// Half a second is 30 frames and the fade is linear, so alpha is 0.5 at frame 15, 1 at 30 and
    /// 0.5 again at 45. Fading out leaves the text object active; it is Deactive that switches it
    /// off. With a single gradient in the array the chosen one is known, while the phrase may be
    /// either of two.
    /// </summary>
    [Fact]
    public void The_praise_popup_fades_a_phrase_in_and_out_over_half_a_second_each()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.Canvas(w.runtime, "Canvas");
        var popup = UiBuilder.Rect(canvas, "appreciation", UiBuilder.Centre, Vector2.Zero, new Vector2(600, 200));
        var text = UiBuilder.Stretch(popup, "text");
        var label = UiBuilder.AddLabel(text, "", 60, Color.white);
        var gradient = text.AddComponent<GradientText>();
        text.SetActive(false);
        var fade = popup.AddComponent<FadeGroup>();
        fade.alpha = 0;
        var praise = popup.AddComponent<Appreciation>();
        praise.phrases = new[] { "Great!", "Lovely!" };
        var warm = new GradientColors(new Color(1, 0.8f, 0.2f), new Color(1, 0.3f, 0.1f));
        praise.gradientColorsArray = new[] { warm };
        praise.gradientText = gradient;
        praise.aprreciatetionText = label; // as the layout sets it
        w.Frames();

        praise.Appreciate();
        Assert.Contains(label.text, praise.phrases);
        Assert.True(text.activeSelf);
        Assert.Equal(warm, gradient.gradient);

        w.Frames(15);
        Assert.Equal(0.5f, fade.alpha, 3);
        w.Frames(15);
        Assert.Equal(1f, fade.alpha, 3);
        w.Frames(15);
        Assert.Equal(0.5f, fade.alpha, 3);
        w.FramesUntil(() => w.runtime.isIdle);
        Assert.Equal(0f, fade.alpha);

        praise.Deactive();
        Assert.False(text.activeSelf);
        Assert.Contains(praise.GetPhrase(), praise.phrases);
    }
}
