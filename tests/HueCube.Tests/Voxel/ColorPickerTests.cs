/*
 * Checks ColorPicker on a bare canvas in a headless world: setting its colour from code, dragging
 * on the saturation and value square, pressing the hue bar, and converting to HSV and back. The
 * nested Screen creates the picker and collects its onValueChanged notices in heard, which tests
 * clear after setting a start colour so that only later changes count. At gives the window pixel
 * for a spot in an area, and Hold and Release each run one frame so that the picker sees the
 * input.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public class ColorPickerTests
{
    sealed class Screen : IDisposable
    {
        public readonly TestWorld w = new();
        public readonly ColorPicker picker;
        public readonly List<Color> heard = new();

        public Screen()
        {
            var canvas = new GameObject("canvas", w.runtime);
            canvas.AddComponent<Canvas>();
            canvas.transform.isRect = true;
            picker = ColorPicker.Create(canvas, "picker", new Vector2(600, 700));
            picker.onValueChanged.AddListener(heard.Add);
            w.Frames();
        }

        /// <summary>Window pixel (top-left origin) at a fraction of an area, x from the left and y from the bottom.</summary>
        public Vector2 At(Image area, float u, float v)
        {
            var r = w.runtime.ScreenRectOf(area.gameObject)!.Value;
            // Window y grows downwards, so v is flipped: v = 1 gives the top edge r.y, v = 0 the
            // bottom edge.
            return new Vector2(r.x + u * r.width, r.y + (1 - v) * r.height);
        }

        public void Hold(Vector2 p) { w.backend.nextInput.pointer = p; w.backend.nextInput.left = true; w.Frames(); }
        public void Release() { w.backend.nextInput.left = false; w.Frames(); }
        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void Setting_a_different_colour_notifies_once_and_setting_the_same_one_does_not()
    {
        using var s = new Screen();
        var c = new Color(0.2f, 0.4f, 0.6f);
        s.picker.color = c;
        s.picker.color = c;
        Assert.Equal(new[] { c }, s.heard);
        s.picker.color = Color.black;
        Assert.Equal(2, s.heard.Count);
        Assert.Equal(Color.black, s.heard[^1]);
    }

    [Fact]
    public void Pressing_the_square_picks_saturation_and_value_and_every_move_of_a_drag_notifies()
    {
        using var s = new Screen();
        s.picker.color = new Color(1f, 0f, 0f); // hue 0
        s.heard.Clear();
        var square = s.picker.saturationValueArea!;

        // Across is saturation and up is value: saturation 0.5 at value 1 and hue 0 is (1, 0.5,
        // 0.5).
        s.Hold(s.At(square, 0.5f, 1f));
        AssertClose(new Color(1f, 0.5f, 0.5f), s.picker.color);
        Assert.Single(s.heard);

        s.Hold(s.At(square, 1f, 0.5f));
        s.Hold(s.At(square, 1f, 0.25f));
        s.Hold(s.At(square, 1f, 0.25f)); // resting: no change, no notice
        // One notice from the first press and two from the moves; the repeated position adds none.
        Assert.Equal(3, s.heard.Count);
        AssertClose(new Color(0.25f, 0f, 0f), s.picker.color);

        // Past the square's edge the pick stays on the edge.
        s.Hold(s.At(square, 1.4f, -0.3f));
        // The pick at 1.4, -0.3 is held to saturation 1 and value 0, which is black.
        AssertClose(Color.black, s.picker.color);
        s.Release();
        int count = s.heard.Count;
        // With the button up, passing over the square must not pick anything.
        s.w.backend.nextInput.pointer = s.At(square, 0.1f, 0.9f);
        s.w.Frames(2);
        Assert.Equal(count, s.heard.Count);
    }

    [Fact]
    public void The_hue_bar_turns_the_hue_and_keeps_saturation_and_value()
    {
        using var s = new Screen();
        s.picker.color = new Color(1f, 0.5f, 0.5f); // hue 0, saturation 0.5, value 1
        s.heard.Clear();
        // A third of the way along the bar is hue 1/3, pure green, so red and green trade places
        // in the colour.
        s.Hold(s.At(s.picker.hueArea!, 1f / 3f, 0.5f));
        s.Release();
        AssertClose(new Color(0.5f, 1f, 0.5f), s.picker.color);
        Assert.Single(s.heard);
        Assert.Equal(1f / 3f, s.picker.hsv.X, 2);
    }

    /// <summary>
    /// The last row is a grey: its saturation is 0 and its hue has no meaning, yet it must come
    /// back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.7f, 0.3f)]
    [InlineData(0.9f, 0.9f, 0.1f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    public void Colours_go_to_hue_saturation_value_and_back(float r, float g, float b)
    {
        var c = new Color(r, g, b);
        ColorPicker.ToHsv(c, out var h, out var sat, out var v);
        AssertClose(c, ColorPicker.FromHsv(h, sat, v));
    }

    static void AssertClose(Color expected, Color actual)
    {
        // Two decimals leave room for rounding in the pick and the conversion. Alpha is not
        // compared.
        Assert.Equal(expected.r, actual.r, 2);
        Assert.Equal(expected.g, actual.g, 2);
        Assert.Equal(expected.b, actual.b, 2);
    }
}
