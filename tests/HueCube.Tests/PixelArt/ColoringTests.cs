/*
 * Checks how touches on a picture turn into painted cells, pans or colour choices, and what
 * follows when a colour or the whole picture is finished. A press starts with mouseGesture at
 * nothing and either ends as a tap, becomes drag painting after being held still, or becomes a pan
 * once it moves; release returns it to nothing. Pictures are given as rows of letters from the top
 * down, but cell coordinates count y from the bottom. Colours are numbered from the bottom-left
 * cell, and colour 0 is selected on opening.
 */
using HueCube.Game;
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using PixelArtProject;
using Xunit;

namespace HueCube.Tests.PixelArt;

public class ColoringTests
{
    static readonly Color red = new(0.9f, 0.1f, 0.1f), blue = new(0.1f, 0.2f, 0.9f), green = new(0.2f, 0.8f, 0.3f);
    static readonly Dictionary<char, Color> key = new() { ['r'] = red, ['b'] = blue, ['g'] = green };

    /// <summary>
    /// Letters must be in key; the tests use '.' for a transparent cell. The caller disposes the
    /// returned world.
    /// </summary>
    static PixelArtWorld Open(string[] rows)
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, rows, key);
        pw.Open();
        return pw;
    }

    /// <summary>
    /// Ten frames are too short to start drag painting, so the cell is painted on release instead.
    /// The overall bar divides by the 7 coloured cells and leaves out the transparent one.
    /// </summary>
    [Fact]
    public void A_quick_tap_paints_one_cell_on_release()
    {
        using var pw = Open(new[] { "rrbb", "rbb." });
        var p = pw.CellPixel(0, 0);
        pw.Press(p);
        pw.w.Frames(10);
        Assert.False(pw.IsPainted(0, 0));
        pw.Release();
        Assert.True(pw.IsPainted(0, 0));
        Assert.Equal(1, pw.gm.totalColorPixels);
        Assert.Equal(MouseGesture.nothing, pw.camera.mouseGesture);
        // Fill of the colour's bar: one of its three cells.
        Assert.Equal(1f / 3f, pw.gm.progressBar.GetChild(0).GetComponent<Image>()!.fillAmount, 4);
        Assert.Equal(1f / 7f, pw.gm.completeProgress.fillAmount, 4);
    }

    /// <summary>
    /// The hold takes effect between frame 17 and frame 20. From then on the pointer paints the
    /// cells it passes without a release, and the brush object is shown for as long as this lasts.
    /// The second row proves that cells off the path stay unpainted.
    /// </summary>
    [Fact]
    public void Holding_still_starts_drag_painting_and_every_cell_passed_is_painted()
    {
        using var pw = Open(new[] { "rrrrrr", "rrrrrr" });
        var gm = pw.gm;
        pw.Press(pw.CellPixel(0, 0));
        pw.w.Frames(17); // 0.3 s held: not yet
        Assert.Equal(MouseGesture.nothing, pw.camera.mouseGesture);
        pw.w.Frames(3);
        Assert.Equal(MouseGesture.consectiveColoring, pw.camera.mouseGesture);
        Assert.True(gm.brush.activeSelf);
        for (int x = 0; x < 6; x++) pw.MoveTo(pw.CellPixel(x, 0));
        pw.Release();
        Assert.All(Enumerable.Range(0, 6), x => Assert.True(pw.IsPainted(x, 0)));
        Assert.False(pw.IsPainted(0, 1));
        Assert.False(gm.brush.activeSelf);
    }

    [Fact]
    public void A_press_that_moves_is_a_pan_and_never_paints()
    {
        using var pw = Open(new[] { "rrrrrr", "rrrrrr" });
        var start = pw.CellPixel(1, 0);
        pw.Press(start);
        // A shift of 10.8 pixels is already enough to make the press a pan, and it stays one until
        // release, even when it crosses cells of the selected colour.
        pw.MoveTo(start + new Vector2(1080 * 0.01f, 0));
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        pw.MoveTo(pw.CellPixel(3, 0));
        pw.Release();
        Assert.Equal(0, pw.gm.totalColorPixels);
        Assert.Equal(MouseGesture.nothing, pw.camera.mouseGesture);
    }

    [Fact]
    public void Two_touches_or_the_wheel_stop_drag_painting()
    {
        using var pw = Open(new[] { "rrrrrr", "rrrrrr" });
        pw.w.runtime.input.touchSupported = true;
        pw.Press(pw.CellPixel(0, 0));
        pw.w.Frames(20);
        Assert.Equal(MouseGesture.consectiveColoring, pw.camera.mouseGesture);
        pw.w.backend.nextInput.extraTouches.Add(new Vector2(900, 300));
        pw.w.Frames();
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        Assert.False(pw.gm.brush.activeSelf);
        // Lifting the second finger does not bring drag painting back: the first finger goes on to
        // another red cell and the count must not change.
        pw.w.backend.nextInput.extraTouches.Clear();
        int painted = pw.gm.totalColorPixels;
        pw.MoveTo(pw.CellPixel(4, 1));
        Assert.Equal(painted, pw.gm.totalColorPixels);
        pw.Release();

        pw.w.runtime.input.touchSupported = false;
        pw.Press(pw.CellPixel(2, 0));
        pw.w.Frames(20);
        Assert.Equal(MouseGesture.consectiveColoring, pw.camera.mouseGesture);
        pw.w.backend.nextInput.wheel = 1;
        pw.w.Frames();
        Assert.Equal(MouseGesture.gesture, pw.camera.mouseGesture);
        Assert.False(pw.gm.brush.activeSelf);
        pw.Release();
    }

    [Fact]
    public void The_painting_rule_refuses_outside_transparent_wrong_and_painted_cells()
    {
        // The last string is row 0, so (1, 0) is blue and (2, 1) is the transparent cell at the
        // top right.
        using var pw = Open(new[] { "rb.", "rbb" });
        var gm = pw.gm;
        Assert.Equal(red, Quantizer.Quantize(red)); // the test colours sit on quantisation steps
        pw.TapCell(1, 0); // blue while red is selected
        pw.TapCell(2, 1); // transparent
        var outside = pw.CellPixel(0, 0) - new Vector2(300, 0);
        pw.w.Click(outside.X, outside.Y);
        Assert.Equal(0, gm.totalColorPixels);
        pw.TapCell(0, 0);
        Assert.Equal(1, gm.totalColorPixels);
        pw.TapCell(0, 0); // already painted
        Assert.Equal(1, gm.totalColorPixels);
        Assert.Single(gm.currentList);
    }

    /// <summary>
    /// The bottom row is blue, so blue is colour 0 and the second button is red. Selecting it
    /// shrinks that button to 0.85, puts the other back to 1 and moves the one shared progress bar
    /// under it.
    /// </summary>
    [Fact]
    public void A_touch_on_a_colour_button_selects_it_and_paints_nothing_beneath()
    {
        using var pw = Open(new[] { "rrrr", "bbbb" });
        var gm = pw.gm;
        var second = gm.colorButtonList.GetChild(1);
        pw.w.Frames();
        pw.w.ClickObject(second);
        Assert.Equal(1, gm.currentIndex);
        Assert.Equal(new Vector3(0.85f, 0.85f, 0), second.transform.localScale);
        Assert.Equal(new Vector3(1, 1, 0), gm.colorButtonList.GetChild(0).transform.localScale);
        Assert.Same(second, gm.progressBar.parent);
        Assert.Equal(red, gm.progressBar.GetChild(0).GetComponent<Image>()!.color);
        Assert.Equal(0, gm.totalColorPixels);
        // The highlight layer marks exactly the selected colour's cells.
        Assert.Equal(gm.highlightColor.R8, gm.highlightedImage.GetPixel32(0, 1).Item1);
        Assert.Equal(0, gm.highlightedImage.GetPixel32(0, 0).Item4);
    }

    [Fact]
    public void Finishing_a_colour_hands_over_to_the_next_one_with_cells_wrapping_around()
    {
        // Six colours in scan order 0..5; colour 3 has one cell, and only 1 and 5 keep cells after it.
        var colours = Enumerable.Range(0, 6).Select(i => new Color(0.1f * i + 0.1f, 0.5f, 0.3f)).ToArray();
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 7, 1, (x, _) => x < 6 ? colours[x] : colours[1]);
        var gm = pw.Open();
        // Emptying these lists makes colours 0, 2 and 4 count as finished. After colour 3 the
        // search must skip 4 and stop at 5, although colour 1 also has cells left.
        foreach (var n in new[] { 0, 2, 4 }) gm.mapping[n].Clear();
        // The order matters: the old button is deselected while currentColorButton still points to
        // it, and only then is the new one set and selected.
        gm.unSlectPerviousColorNumbers();
        gm.currentColorButton = gm.colorButtonList.GetChild(3);
        gm.selectcurrentColorNumbers();
        pw.TapCell(3, 0);
        Assert.Equal(5, gm.currentIndex);
        Assert.Equal(gm.check, gm.colorButtonList.GetChild(3).GetChild(0).GetComponent<Label>()!.text);
        Assert.Equal(40f, gm.colorButtonList.GetChild(3).GetChild(0).GetComponent<Label>()!.fontSize);
        var music = pw.runtime.music!;
        Assert.Same(music.completion, music.colorSource.clip);
    }

    [Fact]
    public void Painting_the_last_cell_finishes_the_picture_with_the_success_sound()
    {
        using var pw = Open(new[] { "rb" });
        var gm = pw.gm;
        pw.TapCell(0, 0);
        var music = pw.runtime.music!;
        Assert.Same(music.completion, music.colorSource.clip);
        // No button is pressed in between, because finishing red has already selected blue. This
        // cell completes both its colour and the picture, and the success clip must be the one
        // left on the source.
        pw.TapCell(1, 0);
        Assert.True(gm.isTextureComplete);
        Assert.Same(music.success, music.colorSource.clip);
        Assert.True(gm.confeti.activeSelf);
        Assert.False(gm.canvas.activeSelf);
        Assert.True(gm.isvisible);
        Assert.Equal(Vector3.One, gm.bottomIcons.transform.localScale);
        Assert.Contains("HueCube:1.3:Animals:UnlockComplete:0", pw.w.analytics.events);
    }
}
