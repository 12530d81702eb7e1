/*
 * Follows the number size setting from the settings database to the pixels drawn with it. The
 * stored index is read through VisibilitySettings, which turns it into a scale; the menu's panel
 * row steps that index, and the picture and model screens pick it up when they are opened.
 * NumberCellFit then cuts a requested scale to what a cell can hold, and the tests check that cut
 * by geometry for pictures and by measured ink for model faces. A change is therefore tested as
 * set, open again, then read the labels or materials anew.
 */
using System.Numerics;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using HueCube.Tests.Voxel;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.Tests.Menu;

/// <summary>The number size: stored with the other settings, and followed by the picture's labels and the model's faces.</summary>
public class NumberSizeTests
{
    /// <summary>
    /// Each row gives how the value is written, the value, and the index expected back. "missing"
    /// matches no case in the test's switch, so nothing is written. The fallback covers the nearest
    /// indexes outside 0 to 3 (-1 and 4), and also values of another type: the text "3" is not
    /// parsed and the float 2 is not converted.
    /// </summary>
    public static TheoryData<string, object?, int> StoredValues => new()
    {
        { "missing", null, VisibilitySettings.DefaultNumberSize },
        { "int", 0, 0 },
        { "int", 1, 1 },
        { "int", 2, 2 },
        { "int", 3, 3 },
        { "int", -1, VisibilitySettings.DefaultNumberSize },
        { "int", 4, VisibilitySettings.DefaultNumberSize },
        { "int", int.MaxValue, VisibilitySettings.DefaultNumberSize },
        { "text", "Extra large", VisibilitySettings.DefaultNumberSize },
        { "text", "3", VisibilitySettings.DefaultNumberSize },
        { "float", 2f, VisibilitySettings.DefaultNumberSize },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void The_stored_size_survives_a_restart_and_anything_unreadable_reads_as_normal(string kind, object? stored, int expected)
    {
        // A folder of its own keeps one case's stored value from being read by another.
        var folder = Directory.CreateTempSubdirectory("huecube-numbersize-").FullName;
        var db = Path.Combine(folder, "settings.db");
        try
        {
            // The first store is disposed before the second is opened on the same path, so the
            // value read below has to come from the database file and not from memory.
            using (var s = new SqliteSettingsStore(db))
            {
                switch (kind)
                {
                    case "int": s.SetInt(VisibilitySettings.NumberSizeKey, (int)stored!); break;
                    case "text": s.SetString(VisibilitySettings.NumberSizeKey, (string)stored!); break;
                    case "float": s.SetFloat(VisibilitySettings.NumberSizeKey, (float)stored!); break;
                }
            }
            using (var s = new SqliteSettingsStore(db))
            {
                Assert.Equal(expected, VisibilitySettings.NumberSize(s));
                Assert.Equal(VisibilitySettings.NumberScales[expected], VisibilitySettings.NumberScale(s));
            }
        }
        finally
        {
            // Microsoft.Data.Sqlite pools connections, so the file can stay open after a store is
            // disposed, and an open file cannot be deleted on Windows. Clearing the pools has to
            // come before the delete; a folder that still cannot be removed is left behind without
            // failing the test.
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Normal_is_todays_size_and_the_sizes_grow_in_order()
    {
        Assert.Equal(1f, VisibilitySettings.NumberScales[VisibilitySettings.DefaultNumberSize]);
        Assert.Equal("Normal", VisibilitySettings.NumberSizeNames[VisibilitySettings.DefaultNumberSize]);
        // One index is used for both arrays, so a size added to one needs its entry in the other.
        Assert.Equal(VisibilitySettings.NumberSizeNames.Length, VisibilitySettings.NumberScales.Length);
        for (int i = 1; i < VisibilitySettings.NumberScales.Length; i++) Assert.True(VisibilitySettings.NumberScales[i] > VisibilitySettings.NumberScales[i - 1]);
        // The scales were just shown to grow strictly, so checking the last against the cap covers
        // them all.
        Assert.True(VisibilitySettings.NumberScales[^1] <= NumberCellFit.MaxScale);
    }

    [Fact]
    public void The_panel_row_steps_through_the_sizes_and_stores_each()
    {
        using var m = new MenuWorld();
        m.w.ClickObject(m.w.Find("Menu/Canvas/header/actions/setting"));
        m.Settle();
        m.w.ClickObject(m.w.Find("Menu/Canvas/settingPanelBack/settingPanel/visibility"));
        m.Settle();
        var row = "Menu/Canvas/visibilityPanelBack/visibilityPanel/numberSize";
        Assert.Equal("Normal", m.w.Find(row + "/switch/value").GetComponent<Label>()!.text);
        // Four clicks go once round from Normal, index 1: to 2, 3, then past the end to 0, and
        // back to 1. The stored index and the shown name are compared after each click, so neither
        // can lag behind the other.
        foreach (var (index, name) in new[] { (2, "Large"), (3, "Extra large"), (0, "Small"), (1, "Normal") })
        {
            m.w.ClickObject(m.w.Find(row));
            Assert.Equal(index, VisibilitySettings.NumberSize(m.w.settings));
            Assert.Equal(name, m.w.Find(row + "/switch/value").GetComponent<Label>()!.text);
        }
    }

    /// <summary>
    /// Number labels are recognised by their object's name, "Font", among the canvas's direct
    /// children. Renaming or nesting those objects would empty this list, which is why the callers
    /// check that it is not empty before using Assert.All, which passes on an empty list.
    /// </summary>
    static List<Label> NumberLabels(PixelArtProject.GameManager gm) =>
        gm.canvas.Children.Where(o => o.name == "Font").Select(o => o.GetComponent<Label>()!).ToList();

    [Fact]
    public void Every_number_label_of_the_picture_carries_the_size_and_a_change_shows_at_the_next_opening()
    {
        using var pw = new PixelArtWorld();
        var red = new Color(0.9f, 0.1f, 0.1f); var blue = new Color(0.1f, 0.2f, 0.9f);
        pw.content.AddPicture(0, 0, new[] { "rrb", "bbr" }, new Dictionary<char, Color> { ['r'] = red, ['b'] = blue });
        var gm = pw.Open();
        var labels = NumberLabels(gm);
        Assert.NotEmpty(labels);
        // Untouched, the numbers are drawn as they always were, about the middle of one-unit cells.
        Assert.All(labels, l => Assert.Equal(1f, l.worldGlyphScale));
        Assert.All(labels, l => Assert.Equal(0.5f - PixelArtProject.GameManager.LabelBaseline, l.worldCellMiddle, 5));

        // The largest size comes first and the smallest after it, so the second opening must also
        // replace a size set earlier. The manager and labels are fetched again after each opening,
        // because the size is applied there.
        foreach (int size in new[] { 3, 0 })
        {
            VisibilitySettings.SetNumberSize(pw.w.settings, size);
            gm = pw.Open();
            labels = NumberLabels(gm);
            Assert.NotEmpty(labels);
            Assert.All(labels, l => Assert.Equal(VisibilitySettings.NumberScales[size], l.worldGlyphScale));
        }
    }

    // A digit's ink from its pen and baseline, in cells (one unit wide, six spaces of 1/6): about the numbers font's.
    static readonly Vector4 digitInk = new(0.03f, -0.005f, 0.305f, 0.43f);
    /// <summary>
    /// The cell's middle as seen from the text baseline, the same value the picture's labels are
    /// expected to carry in worldCellMiddle.
    /// </summary>
    const float space = 1f / 6, middle = 0.5f - PixelArtProject.GameManager.LabelBaseline;

    /// <summary>
    /// Pairs one, two and three digits with each offered scale and with one half as large again as
    /// the cap, so that the cap itself is put to the test.
    /// </summary>
    public static TheoryData<int, float> DigitsAndSizes()
    {
        var d = new TheoryData<int, float>();
        foreach (int n in new[] { 1, 2, 3 })
            foreach (float s in VisibilitySettings.NumberScales.Append(NumberCellFit.MaxScale * 1.5f)) d.Add(n, s);
        return d;
    }

    [Theory]
    [MemberData(nameof(DigitsAndSizes))]
    public void A_grown_number_of_any_length_stays_inside_its_cell(int digits, float requested)
    {
        // Laid out as the labels' text places it: centred in the cell's six spaces.
        int start = 3 - digits;
        // A digit takes two of the six spaces, so the start leaves equal room on both sides: one
        // digit starts at space 2, two at 1, and three at 0, where they fill the cell.
        var ink = NumberCellFit.NumberInk(digits, start, space, 2, 6, digitInk, middle);
        float s = NumberCellFit.Scale(requested, ink, Vector2.One);
        // Sizes up to 1 must come back untouched, since fitting applies to growth alone.
        if (requested <= 1f) { Assert.Equal(requested, s); return; }
        Assert.InRange(s, 1f, MathF.Min(requested, NumberCellFit.MaxScale));
        // The ink is measured from the cell's middle, so multiplying it grows the number about
        // that point and the cell's edges lie at -0.5 and 0.5. X and Y are the low sides, Z and W
        // the high ones.
        var scaled = ink * s;
        // Today's size keeps today's place (inside the cell's six spaces); a grown number keeps clear of the edge too.
        float room = (s == 1f ? 0.5f : 0.5f - NumberCellFit.Margin) + 1e-5f;
        Assert.True(scaled.X >= -room && scaled.Z <= room && scaled.Y >= -room && scaled.W <= room,
            $"{digits} digits at {s} reach {scaled} in a cell of ±0.5");
        // Only as much is taken off as the cell needs: a single digit gets the whole size asked for, up to the cap.
        if (digits == 1) Assert.Equal(MathF.Min(requested, NumberCellFit.MaxScale), s);
        else if (s < MathF.Min(requested, NumberCellFit.MaxScale) && s > 1f)
            Assert.True(MathF.Abs(MathF.Max(-scaled.X, scaled.Z) - (0.5f - NumberCellFit.Margin)) < 1e-4f || MathF.Abs(MathF.Max(-scaled.Y, scaled.W) - (0.5f - NumberCellFit.Margin)) < 1e-4f);
    }

    [Fact]
    public void The_cut_never_goes_below_todays_size_even_when_three_digits_fill_the_cell()
    {
        // Three digits whose ink runs to the edges of their advances cannot grow at all.
        var wide = new Vector4(0f, 0f, 2 * space, 0.43f);
        // Each digit's ink is two spaces wide, so three cover 3 × 2 × 1/6 = 1, the full cell
        // width. The margin alone would ask for less than 1, and the floor has to win.
        var ink = NumberCellFit.NumberInk(3, 0, space, 2, 6, wide, middle);
        Assert.Equal(1f, NumberCellFit.Scale(1.75f, ink, Vector2.One));
        // NaN compares false with every number, so it can slip through plain range checks; here it
        // must give the normal size.
        Assert.Equal(1f, NumberCellFit.Scale(float.NaN, ink, Vector2.One));
        // Two digits have room to grow, but not as far as one.
        float two = NumberCellFit.Scale(1.75f, NumberCellFit.NumberInk(2, 1, space, 2, 6, digitInk, middle), Vector2.One);
        Assert.InRange(two, 1.1f, 1.7f);
    }

    [Fact]
    public void The_models_face_numbers_are_redrawn_at_the_size_inside_their_frame()
    {
        // Measures the number's ink inside the frame, passing the pixel just within the frame's
        // corner as the reference colour. A face without ink gives null and makes this throw
        // instead of comparing nothing.
        Vector4 Ink(Texture2D t)
        {
            int frame = VoxelProject.NumberTextures.FrameWidth(t);
            return VoxelProject.NumberTextures.InkBounds(t, frame, t.GetPixel32(frame, frame))!.Value;
        }

        using var v = new VoxelWorld();
        v.WriteModel(0, 0, VoxelWorld.ModelJson((3, "0.9,0.5,0.2"), (3, "0.2,0.5,0.9")));
        var gm = v.Open();
        gm.convertRGB();
        var original = v.runtime.resources.LoadTexture(StoreLayout.NumberTexture(1))!;
        // Untouched, the faces show the number textures themselves.
        Assert.Same(original, gm.greyMaterialList[0].mainTexture);
        // Kept to compare at the end: scaling must draw into a new texture and leave the loaded
        // one, which later openings use again, as it was.
        var before = Ink(original);
        int frameWidth = VoxelProject.NumberTextures.FrameWidth(original);
        Assert.InRange(frameWidth, 1, 8);

        foreach (int size in new[] { 3, 0 })
        {
            VisibilitySettings.SetNumberSize(v.settings, size);
            gm = v.Open();
            gm.convertRGB();
            for (int i = 0; i < 2; i++)
            {
                // Materials count from 0 and number textures from 1, so material i shows the
                // number i + 1.
                var source = v.runtime.resources.LoadTexture(StoreLayout.NumberTexture(i + 1))!;
                var face = gm.greyMaterialList[i].mainTexture!;
                Assert.NotSame(source, face);
                Assert.Equal((source.width, source.height), (face.width, face.height));
                Assert.True(face.mipmaps && face.filterMode == FilterMode.Bilinear);
                // The frame is kept pixel for pixel.
                for (int k = 0; k < source.width; k++)
                    for (int b = 0; b < frameWidth; b++)
                    {
                        Assert.Equal(source.GetPixel32(k, b), face.GetPixel32(k, b));
                        Assert.Equal(source.GetPixel32(b, k), face.GetPixel32(b, k));
                    }
                var a = Ink(source); var z = Ink(face);
                // Growth is the ratio of ink widths, so it shows what was really drawn and not the
                // scale asked for.
                float grow = (z.Z - z.X) / (a.Z - a.X);
                if (size == 0) Assert.InRange(grow, 0.7f, 0.9f);
                else
                {
                    Assert.True(grow > 1.3f, $"colour {i + 1}'s number grew only {grow}");
                    // The margin is a share of the texture's width, here turned into pixels and
                    // kept clear inside the frame. The checks allow one pixel for rounding.
                    float room = source.width * NumberCellFit.Margin;
                    Assert.True(z.X >= frameWidth + room - 1 && z.Z <= source.width - frameWidth - room + 1 && z.Y >= frameWidth + room - 1 && z.W <= source.height - frameWidth - room + 1,
                        $"colour {i + 1}'s grown number reaches {z}");
                }
            }
        }
        Assert.Equal(before, Ink(original));

        // The widest number, two digits, is cut to what its face holds instead of running into the frame.
        var widest = v.runtime.resources.LoadTexture(StoreLayout.NumberTexture(14))!;
        var wa = Ink(widest);
        var grown = Ink(VoxelProject.NumberTextures.Scaled(widest, VisibilitySettings.NumberScales[^1]));
        float inside = widest.width * NumberCellFit.Margin + frameWidth;
        Assert.True((grown.Z - grown.X) / (wa.Z - wa.X) > 1.2f, $"14 grew from {wa} only to {grown}");
        Assert.True(grown.X >= inside - 1 && grown.Z <= widest.width - inside + 1, $"14 grown reaches {grown}, the face's inside ends {inside} from its edges");
    }
}
