/*
 * Exercises the voxel screen's palette: custom colours stored per model, live recolouring through
 * the picker, the background colour, and the paint texture with its drop-down list. Each test
 * builds its own Palette fixture, which wires a GameManager by hand, then calls the manager's
 * methods directly and compares materials, buttons and stored settings. The fixture sets category
 * 3 and model 7, so the keys of the model under test contain 3-7, while a key with 3-8 stands for
 * a neighbour that must stay untouched. The drop-down moves over several frames, so those tests
 * advance time themselves with w.Frames.
 */
using HueCube.Game;
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using HueCube.Tests.Support;
using VoxelProject;
using Xunit;

namespace HueCube.Tests.Voxel;

public class PaletteTests
{
    /// <summary>A controller with two built colours, their buttons, the palette and the drop-down, as the screen has them.</summary>
    sealed class Palette : IDisposable
    {
        public readonly FixtureContent content = new();
        public readonly TestWorld w;
        public readonly GameManager gm;
        public readonly Color fileRed = new(0.8f, 0.1f, 0.1f), fileBlue = new(0.1f, 0.2f, 0.9f);
        public readonly GameObject background;

        /// <summary>A controller on an object that stays switched off: its own start-up never runs, its runtime is the world's.</summary>
        static GameManager Idle(TestWorld w)
        {
            // The holder is switched off before the component is added, so the manager never sits
            // on an active object, not even for a moment.
            var holder = new GameObject("GameManager", w.runtime);
            holder.SetActive(false);
            return holder.AddComponent<GameManager>();
        }

        public Palette()
        {
            // The texture is registered before the world is built on this content, so it is there
            // from the world's first lookup on.
            content.textures["Effects/Glitter/Texture"] = new Texture2D(4, 4) { name = "glitter" };
            w = new TestWorld(1080, 1920, content);
            gm = Idle(w);
            w.globals.currentCategory = 3;
            w.globals.currentVoxelModel = 7;
            var camera = new GameObject("Main Camera", w.runtime) { tag = "MainCamera" };
            gm.mainCamera = camera.AddComponent<Camera>();
            var canvas = new GameObject("canvas", w.runtime);
            canvas.AddComponent<Canvas>();
            canvas.transform.isRect = true;
            gm.buttonList = new GameObject("buttonList", canvas);
            // One pass per colour gives the button and its entry in each list the same index,
            // which the manager relies on. The name is the count before the colour is added, so
            // the buttons are called "0" and "1".
            foreach (var c in new[] { fileRed, fileBlue })
            {
                var b = new GameObject(gm.colorList.Count.ToString(), gm.buttonList);
                b.AddComponent<Image>().color = c;
                gm.colorList.Add(c);
                gm.greyColorList.Add(GameManager.GreyTone(c));
                gm.greyMaterialList.Add(new Material { color = GameManager.GreyTone(c) });
                gm.colorMaterialList.Add(new Material(gm.colorMaterial) { color = c });
            }
            gm.colorPallete = new GameObject("colorPallete", canvas);
            gm.colorPalleteCard = new GameObject("panel", gm.colorPallete);
            // Scale zero is the closed palette: opening brings it to one, and saving brings it
            // back to zero.
            gm.colorPallete.transform.localScale = Vector3.Zero;
            // GetChild(0) is the panel only because it was created first under colorPallete; the
            // default and current swatches must be added after it.
            gm.colorPicker = ColorPicker.Create(gm.colorPallete.GetChild(0), "picker", new Vector2(500, 600));
            gm.defaultColorinColorPallete = new GameObject("default", gm.colorPallete).AddComponent<Image>();
            gm.currentColorinColorPallete = new GameObject("current", gm.colorPallete).AddComponent<Image>();
            gm.backgroundBar = new GameObject("bar", canvas).AddComponent<Image>();
            background = new GameObject(GameManager.BackgroundOpenerName, canvas);
            gm.backgroundButton = background;
            gm.shaderBase = new GameObject("shaderBase", canvas);
            // The children follow the order of PaintTextures, so the index of a child is the index
            // of its texture: 0 is Simple and 2 is Glitter.
            foreach (var n in GameManager.PaintTextures) new GameObject(n, gm.shaderBase);
            // Only X is zero, because the list opens and closes along X alone.
            gm.shaderBase.transform.localScale = new Vector3(0, 1, 1);
            // Colour 0, the red one, is selected, so palette calls act on it unless the background
            // opened the palette.
            gm.colorIdentifer = 0;
            // Subscribing comes last because it needs the picker created above; without it a
            // change of picker colour would reach no material.
            gm.subscribeColorPicker();
        }

        public MemorySettings settings => w.settings;
        /// <summary>
        /// Category, model, then colour index: Key(1) is "C3-7-1", the key of the blue colour.
        /// </summary>
        public string Key(int i) => $"C3-7-{i}";
        public void Dispose() => w.Dispose();
    }

    /// <summary>
    /// Rounding goes both ways: 0.126 becomes 0.13, 0.004 becomes 0.00 and 0.995 becomes 1.00, each
    /// padded to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0.126f, 0.5f, 1f, "0.13,0.50,1.00")]
    [InlineData(0f, 0.004f, 0.995f, "0.00,0.00,1.00")]
    [InlineData(0.25f, 0.333f, 0.666f, "0.25,0.33,0.67")]
    public void A_saved_colour_is_written_to_hundredths_with_a_point_whatever_the_culture(float r, float g, float b, string stored)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, which would clash with the comma between channels: 0.5
        // would come out as "0,50" and read back as two numbers.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var p = new Palette();
            p.gm.openColorPalleteForSelection();
            // The colour is put straight into the field that is saved, so the picker cannot alter
            // the value before it is written.
            p.gm.currentcolorinpallete = new Color(r, g, b);
            p.gm.saveColor();
            Assert.Equal(stored, p.settings.GetString(p.Key(0)));
            Assert.False(p.w.globals.isPanelOpen);
            Assert.Equal(Vector3.Zero, p.gm.colorPallete!.transform.localScale);
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The cases are a channel above 1, too few and too many channels, decimal commas that split
    /// into six parts, words, a negative channel, and NaN, which can parse as a number yet lies in
    /// no range.
    /// </summary>
    [Theory]
    [InlineData("1.20,0.00,0.00")]
    [InlineData("0.50,0.50")]
    [InlineData("0.10,0.20,0.30,0.40")]
    [InlineData("0,50,0,25,1,00")]
    [InlineData("red,green,blue")]
    [InlineData("-0.10,0.20,0.30")]
    [InlineData("NaN,0.20,0.30")]
    public void A_stored_custom_colour_that_is_not_three_numbers_from_0_to_1_is_ignored(string stored)
    {
        using var p = new Palette();
        p.settings.SetString(p.Key(1), stored);
        p.gm.userSelectedColors();
        // Rejection must leave the material, the button and the grey tone all at the file colour,
        // with none of them half changed.
        Assert.Equal(p.fileBlue, p.gm.colorMaterialList[1].color);
        Assert.Equal(p.fileBlue, p.gm.buttonList.GetChild(1).GetComponent<Image>()!.color);
        Assert.Equal(GameManager.GreyTone(p.fileBlue), p.gm.greyColorList[1]);
    }

    [Fact]
    public void Stored_custom_colours_recolour_the_button_the_coloured_cubes_and_the_grey_tone_at_load()
    {
        using var p = new Palette();
        // 0.5, 0.25 and 1 are exact in binary, so the parsed colour can be compared without a
        // tolerance.
        p.settings.SetString(p.Key(1), "0.50,0.25,1.00");
        p.gm.userSelectedColors();
        var custom = new Color(0.5f, 0.25f, 1f);
        Assert.Equal(custom, p.gm.colorMaterialList[1].color);
        Assert.Equal(custom, p.gm.buttonList.GetChild(1).GetComponent<Image>()!.color);
        Assert.Equal(GameManager.GreyTone(custom), p.gm.greyColorList[1]);
        Assert.Equal(GameManager.GreyTone(custom), p.gm.greyMaterialList[1].color);
        Assert.Equal(p.fileRed, p.gm.colorMaterialList[0].color);
    }

    [Fact]
    public void Starting_afresh_deletes_every_custom_colour_of_the_model_and_no_other()
    {
        using var p = new Palette();
        p.settings.SetString(p.Key(0), "0.10,0.10,0.10");
        p.settings.SetString(p.Key(1), "0.20,0.20,0.20");
        // Same category and colour index but model 8, so a deletion that matched keys too loosely
        // would be caught here.
        p.settings.SetString("C3-8-0", "0.30,0.30,0.30");
        p.gm.defaultColors();
        Assert.False(p.settings.HasKey(p.Key(0)));
        Assert.False(p.settings.HasKey(p.Key(1)));
        Assert.True(p.settings.HasKey("C3-8-0"));
    }

    [Fact]
    public void Picking_applies_live_to_the_selected_colour_after_the_first_notice_and_reset_brings_back_the_file_colour()
    {
        using var p = new Palette();
        var bar = new GameObject("colorProgressBar", p.w.runtime).AddComponent<Image>();
        p.w.globals.colorProgressBar = bar;
        p.gm.openColorPalleteForSelection();
        Assert.True(p.w.globals.isPanelOpen);
        Assert.Equal(Vector3.One, p.gm.colorPallete!.transform.localScale);
        Assert.Equal(p.fileRed, p.gm.defaultColorinColorPallete!.color);
        Assert.Equal(p.fileRed, p.gm.colorPicker!.color);
        Assert.Equal(p.fileRed, p.gm.currentcolorinpallete); // the first notice was only shown

        var pick = new Color(0.2f, 0.9f, 0.3f);
        // Setting the picker's colour notifies the manager. This is the second notice since the
        // palette opened, so it is applied at once, before anything is saved.
        p.gm.colorPicker.color = pick;
        Assert.Equal(pick, p.gm.colorMaterialList[0].color);
        Assert.Equal(pick, bar.color);
        Assert.Equal(pick, p.gm.buttonList.GetChild(0).GetComponent<Image>()!.color);
        Assert.Equal(GameManager.GreyTone(pick), p.gm.greyMaterialList[0].color);
        Assert.Equal(pick, p.gm.currentColorinColorPallete!.color);
        Assert.Equal(p.fileBlue, p.gm.colorMaterialList[1].color);
        p.gm.saveColor();
        Assert.Equal("0.20,0.90,0.30", p.settings.GetString(p.Key(0)));

        // Saving closed the palette, so it is opened again. Material and button now hold the pick,
        // and the reset has to find the red elsewhere.
        p.gm.openColorPalleteForSelection();
        p.gm.resetColor();
        Assert.False(p.settings.HasKey(p.Key(0)));
        Assert.Equal(p.fileRed, p.gm.colorMaterialList[0].color);
        Assert.Equal(p.fileRed, p.gm.buttonList.GetChild(0).GetComponent<Image>()!.color);
        Assert.Equal(GameManager.GreyTone(p.fileRed), p.gm.greyMaterialList[0].color);
        Assert.False(p.w.globals.isPanelOpen);
    }

    [Fact]
    public void The_background_follows_the_picker_is_never_stored_and_resets_to_white()
    {
        using var p = new Palette();
        // With the first-change flag already cleared, the pick below is applied instead of only
        // being shown.
        p.gm.isFirstTimeColorChange = false;
        // The manager learns who opened the palette from the event system's selected object, so
        // the selection must be set before the call.
        p.w.runtime.eventSystem.SetSelectedGameObject(p.background);
        p.gm.openColorPallete();
        Assert.Same(p.background, p.gm.colorPalleteOpener);
        var sky = new Color(0.1f, 0.3f, 0.5f);
        p.gm.colorPicker!.color = sky;
        Assert.Equal(sky, p.gm.mainCamera.backgroundColor);
        Assert.Equal(sky, p.gm.backgroundBar!.color);
        // Colour 0 is still the selected colour, yet a pick for the background must not reach its
        // material.
        Assert.Equal(p.fileRed, p.gm.colorMaterialList[0].color);
        p.gm.saveColor();
        Assert.DoesNotContain(p.settings.values.Keys, k => k.StartsWith("C3-7"));

        p.w.runtime.eventSystem.SetSelectedGameObject(null); // opened from code this time
        // With nothing selected the opener must still be the background, since the reset that
        // follows depends on it.
        p.gm.openColorPallete();
        Assert.Same(p.background, p.gm.colorPalleteOpener);
        p.gm.resetColor();
        Assert.Equal(Color.white, p.gm.mainCamera.backgroundColor);
        Assert.Equal(Color.white, p.gm.backgroundBar.color);
    }

    [Theory]
    [InlineData("Glitter", 2, "Vandro/Glitter", true)]
    [InlineData("Simple", 0, "Standard", false)]
    [InlineData("Marble", 0, "Standard", false)]
    [InlineData("", 0, "Standard", false)]
    public void The_stored_paint_texture_sets_up_the_template_and_an_unknown_name_reads_as_simple(string stored, int choice, string shader, bool textured)
    {
        using var p = new Palette();
        // The empty case writes no key at all, so it covers a model whose texture was never
        // chosen.
        if (stored.Length > 0) p.settings.SetString("M3-7", stored);
        p.gm.paintTextureSelection();
        Assert.Equal(shader, p.gm.colorMaterial.shader);
        Assert.Equal(textured, p.gm.colorMaterial.mainTexture != null);
        Assert.Same(p.gm.shaderBase!.GetChild(choice), p.gm.currentShaderChoice);
        // The chosen entry is marked by being drawn slightly smaller, at 0.94 instead of 1.
        Assert.Equal(0.94f, p.gm.currentShaderChoice!.transform.localScale.X);
    }

    [Fact]
    public void Choosing_a_paint_texture_stores_it_for_this_model_recolours_every_colour_material_and_closes_the_list()
    {
        using var p = new Palette();
        p.gm.paintTextureSelection();
        p.gm.dropDownListFunction();
        // Twenty frames are enough for the list to finish opening.
        p.w.Frames(20);
        Assert.Equal(1f, p.gm.shaderBase!.transform.localScale.X);

        var glitter = p.gm.shaderBase.GetChild(2);
        p.gm.textureColorSelection(glitter);
        Assert.Equal("Glitter", p.settings.GetString("M3-7"));
        Assert.All(p.gm.colorMaterialList, m => Assert.Equal("Vandro/Glitter", m.shader));
        Assert.All(p.gm.colorMaterialList, m => Assert.Equal("glitter", m.mainTexture!.name));
        // The choice goes to the materials of the colours; the template keeps the shader that
        // paintTextureSelection gave it.
        Assert.Equal("Standard", p.gm.colorMaterial.shader);
        Assert.Equal(1f, p.gm.shaderBase.GetChild(0).transform.localScale.X);
        Assert.Equal(0.94f, glitter.transform.localScale.X);
        p.w.Frames(8); // still within the delay
        Assert.Equal(1f, p.gm.shaderBase.transform.localScale.X);
        // The list stays fully open for a while after the choice; 28 frames in all cover both the
        // delay and the closing movement.
        p.w.Frames(20);
        Assert.Equal(0f, p.gm.shaderBase.transform.localScale.X);
        Assert.False(p.settings.HasKey("M3-8"));
    }

    [Fact]
    public void The_drop_down_ignores_presses_while_it_moves()
    {
        using var p = new Palette();
        p.gm.dropDownListFunction();
        p.w.Frames(3);
        float midway = p.gm.shaderBase!.transform.localScale.X;
        Assert.InRange(midway, 0.01f, 0.99f);
        // This press comes in mid-movement. Had it reversed the list, the scale would end at 0 and
        // not at 1; the next press, made at rest, does close it.
        p.gm.dropDownListFunction();
        p.w.Frames(20);
        Assert.Equal(1f, p.gm.shaderBase.transform.localScale.X);
        p.gm.dropDownListFunction();
        p.w.Frames(20);
        Assert.Equal(0f, p.gm.shaderBase.transform.localScale.X);
    }
}
