/*
 * Checks the highlight strength and the colour-blind aid from the pattern generator to the screens
 * that use them. The panel test presses the real controls and reads the settings back, while the
 * picture and model tests write the settings first and then open a screen, since the values are
 * taken up on opening. With the aid on, a colour is marked by a bit mask from ColorPatterns,
 * chosen by the colour's index.
 */
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using Xunit;

namespace HueCube.Tests.Menu;

/// <summary>The visibility settings: stored from the settings panel, read by both colouring screens.</summary>
public class VisibilityTests
{
    /// <summary>
    /// A mask is 64 bits; none may be 0 or all ones, because such a tile would show no pattern. The
    /// last check makes the masks independent of how many are asked for, so a colour index keeps
    /// its mark in palettes of different sizes.
    /// </summary>
    [Fact]
    public void Every_colour_of_a_palette_gets_its_own_pattern_neither_empty_nor_full()
    {
        var masks = ColorPatterns.Masks(300);
        Assert.Equal(300, masks.Distinct().Count());
        Assert.DoesNotContain(0UL, masks);
        Assert.DoesNotContain(ulong.MaxValue, masks);
        // The first ones are the simple marks: an eighth to half of the tile drawn, so they read at a glance.
        Assert.All(masks.Take(8), m => Assert.InRange(System.Numerics.BitOperations.PopCount(m), 4, 32));
        Assert.Equal(masks.Take(40), ColorPatterns.Masks(40));
    }

    /// <summary>
    /// The values are read right after the click, with the panel still open, so a press must store
    /// at once. From the default, one press goes to 2 and the next wraps round to 0.
    /// </summary>
    [Fact]
    public void The_panel_stores_the_highlight_strength_and_the_aid_at_each_press()
    {
        using var m = new MenuWorld();
        Assert.Equal(VisibilitySettings.DefaultHighlight, VisibilitySettings.Highlight(m.w.settings));
        m.w.ClickObject(m.w.Find("Menu/Canvas/header/actions/setting"));
        m.Settle();
        m.w.ClickObject(m.w.Find("Menu/Canvas/settingPanelBack/settingPanel/visibility"));
        m.Settle();
        var panel = "Menu/Canvas/visibilityPanelBack/visibilityPanel/";
        Assert.Equal("Clear", m.w.Find(panel + "highlight/switch/value").GetComponent<Label>()!.text);
        m.w.ClickObject(m.w.Find(panel + "highlight"));
        Assert.Equal(2, VisibilitySettings.Highlight(m.w.settings));
        Assert.Equal("Strong", m.w.Find(panel + "highlight/switch/value").GetComponent<Label>()!.text);
        m.w.ClickObject(m.w.Find(panel + "highlight"));
        Assert.Equal(0, VisibilitySettings.Highlight(m.w.settings));
        Assert.False(VisibilitySettings.ColorBlindAid(m.w.settings));
        m.w.ClickObject(m.w.Find(panel + "colorBlind"));
        Assert.True(VisibilitySettings.ColorBlindAid(m.w.settings));
    }

    [Fact]
    public void The_picture_opens_with_the_stored_strength_and_marks_each_painted_cell_with_its_colours_pattern()
    {
        using var pw = new PixelArtWorld();
        var red = new Color(0.9f, 0.1f, 0.1f); var blue = new Color(0.1f, 0.2f, 0.9f);
        pw.content.AddPicture(0, 0, new[] { "rrb", "bbr" }, new Dictionary<char, Color> { ['r'] = red, ['b'] = blue });
        VisibilitySettings.SetHighlight(pw.w.settings, 2);
        VisibilitySettings.SetColorBlindAid(pw.w.settings, true);
        var gm = pw.Open();
        Assert.Equal(VisibilitySettings.PictureHighlight[2], gm.highlightColor);
        var masks = ColorPatterns.Masks(2);
        for (int c = 0; c < 2; c++) Assert.NotNull(gm.colorButtonList.GetChild(c).FindChild("pattern"));
        // mapping holds cell indices by colour, counted as y * width + x with y from the bottom
        // row. In this picture of width 3, index 5 is x = 5 % 3 = 2 and y = 5 / 3 = 1. Colour 0 is
        // already selected after opening, so the tap paints this cell without a button being
        // pressed.
        int r0 = gm.mapping[0][0];
        pw.TapCell(r0 % 3, r0 / 3);
        pw.w.Frames();
        var layer = gm.patternLayer!;
        int cell = PixelArtProject.GameManager.PatternCell;
        // The painted cell carries colour 0's mark and nothing else; unpainted cells carry none.
        for (int y = 0; y < cell; y++)
            for (int x = 0; x < cell; x++)
            {
                // The layer has cell × cell pixels for one picture cell, so the cell's corner lies
                // at its coordinates times cell. Alpha above 0 counts as drawn and must match the
                // mask bit for bit.
                bool drawn = layer.GetPixel32(r0 % 3 * cell + x, r0 / 3 * cell + y).a > 0;
                Assert.Equal(ColorPatterns.IsSet(masks[0], x, y), drawn);
            }
        int b0 = gm.mapping[1][0];
        // k runs over the pixels of one cell, with k % cell as the column and k / cell as the row.
        Assert.All(Enumerable.Range(0, cell * cell), k => Assert.Equal(0, layer.GetPixel32(b0 % 3 * cell + k % cell, b0 / 3 * cell + k / cell).a));
        // Undone, the mark goes with the colour.
        Assert.True(gm.Undo());
        pw.w.Frames();
        Assert.All(Enumerable.Range(0, cell * cell), k => Assert.Equal(0, layer.GetPixel32(r0 % 3 * cell + k % cell, r0 / 3 * cell + k / cell).a));
    }

    [Fact]
    public void The_model_opens_with_the_stored_tint_and_its_colours_carry_their_patterns()
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "0.9,0.5,0.2"), (3, "0.9,0.55,0.2")));
        VisibilitySettings.SetHighlight(v.settings, 0);
        VisibilitySettings.SetColorBlindAid(v.settings, true);
        var gm = v.Open();
        v.w.Frames();
        Assert.Equal(VisibilitySettings.CubeHighlight[0], gm.selectedTint);
        Assert.True(gm.colorBlindAid);
        for (int i = 0; i < 2; i++) Assert.NotNull(gm.buttonList.GetChild(i).FindChild("pattern"));
        var a = gm.colorMaterialList[0].mainTexture!; var b = gm.colorMaterialList[1].mainTexture!;
        // The two model colours differ only slightly in green, and the raw pixels are compared as
        // hex text so that textures with equal content fail even when they are separate objects.
        Assert.NotEqual(Convert.ToHexString(a.rawPixels), Convert.ToHexString(b.rawPixels));
    }
}
