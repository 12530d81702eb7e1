using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;
using static HueCube.Game.Layouts.UiBuilder;

namespace HueCube.Game.Layouts;

/// <summary>The voxel screen's colour palette, background button and paint-texture drop-down.</summary>
public static class VoxelPaletteLayout
{
    static readonly Color ink = new(0.2f, 0.21f, 0.26f);
    static readonly Color accent = new(0.95f, 0.45f, 0.35f);
    static readonly Color chip = new(1f, 1f, 1f, 0.96f);
    static readonly Color quiet = new(0.9f, 0.9f, 0.92f);
    static readonly Color dim = new(0.05f, 0.06f, 0.08f, 0.45f);
    const string BackgroundGlyph = "\uf042";   // a half-filled circle: the backdrop's tone
    const string TextureGlyph = "\uf1fc";      // a paint brush
    /// <summary>What each paint texture is called on its choice; the objects keep the stored names.</summary>
    static readonly string[] captions = { "Simple", "Crayon", "Glitter", "Water", "Oil" };
    public const float ChoiceSize = 118f, ChoiceGap = 14f;

    /// <summary>Builds the palette panel, the background button and the drop-down under the canvas and sets the controller's fields.</summary>
    public static void Build(GameObject canvas, VoxelProject.GameManager gm)
    {
        var res = canvas.runtime.resources;
        var uiFont = res.LoadFont("Fonts/ui");
        var iconFont = res.LoadFont("Fonts/fontAwesome");

        // The bar that takes the background's colour lies under everything else on the canvas.
        var barObject = Rect(canvas, "backgroundBar", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0, 200), pivot: new Vector2(0.5f, 1f));
        barObject.transform.anchorMin = new Vector2(0, 1); barObject.transform.anchorMax = new Vector2(1, 1);
        barObject.transform.SetAsFirstSibling();
        var startBackground = gm.mainCamera != null ? gm.mainCamera.backgroundColor : Color.white;
        gm.backgroundBar = AddImage(barObject, startBackground, raycast: false);

        // Background colour and paint texture: two round buttons on the right, under the top bar.
        var side = Rect(canvas, "paintTextureSelector", new Vector2(1, 1), new Vector2(-75, -370), new Vector2(120, 260));
        var background = RoundButton(side, VoxelProject.GameManager.BackgroundOpenerName, BackgroundGlyph, iconFont, new Vector2(0, 70));
        background.onClick.AddListener(gm.openColorPallete);
        gm.backgroundButton = background.gameObject;
        var opener = RoundButton(side, "paintTexture", TextureGlyph, iconFont, new Vector2(0, -70));
        opener.onClick.AddListener(gm.dropDownListFunction);
        TooltipLayout.Tip(background.gameObject, "Background colour");
        TooltipLayout.Tip(opener.gameObject, "Paint look: plain, crayon, glitter, water or oil");
        gm.shaderBase = DropDown(side, gm, uiFont, res);

        gm.colorPallete = PalettePanel(canvas, gm, uiFont);
    }

    static Button RoundButton(GameObject parent, string name, string glyph, Font? iconFont, Vector2 position)
    {
        var o = Rect(parent, name, Centre, position, new Vector2(120, 120));
        AddImage(o, chip, ProceduralSprites.Circle);
        var b = o.AddComponent<Button>();
        AddLabel(Stretch(o, "glyph"), glyph, 54, ink, iconFont);
        return b;
    }

    /// <summary>The five choices in a row that grows to the left of its opener; closed at horizontal scale 0.</summary>
    static GameObject DropDown(GameObject side, VoxelProject.GameManager gm, Font? uiFont, Resources res)
    {
        int n = VoxelProject.GameManager.PaintTextures.Length;
        float width = n * ChoiceSize + (n + 1) * ChoiceGap;
        var list = Rect(side, "shaderBase", new Vector2(0, 0.5f), new Vector2(-20, -70), new Vector2(width, ChoiceSize + 70), pivot: new Vector2(1, 0.5f));
        AddImage(list, chip, ProceduralSprites.Rounded).type = ImageType.Sliced;
        for (int i = 0; i < n; i++)
        {
            var name = VoxelProject.GameManager.PaintTextures[i];
            float x = ChoiceGap + i * (ChoiceSize + ChoiceGap) + ChoiceSize / 2 - width / 2;
            var choice = Rect(list, name, Centre, new Vector2(x, 12), new Vector2(ChoiceSize, ChoiceSize + 50));
            AddImage(choice, Color.clear);
            var button = choice.AddComponent<Button>();
            var sample = Rect(choice, "sample", new Vector2(0.5f, 1), new Vector2(0, -ChoiceSize / 2), new Vector2(ChoiceSize - 10, ChoiceSize - 10));
            // Each sample shows its texture over the accent colour; the plain one is the accent alone. The textures are
            // decoded once the model is up (see GameManager.loadPaintSamples), so opening the screen does not wait for them.
            var look = AddImage(sample, accent, ProceduralSprites.Rounded, raycast: false);
            look.type = ImageType.Sliced;
            gm.paintSamples[i] = look;
            AddLabel(Rect(choice, "caption", new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(ChoiceSize + 10, 40)), captions[i], 28, ink, uiFont);
            button.onClick.AddListener(() => gm.textureColorSelection(choice));
        }
        list.transform.localScale = new Vector3(0, 1, 1);
        return list;
    }

    /// <summary>
    /// A dimmed backdrop that catches every touch, with the card in the middle: the picker, the model's own colour
    /// beside the one being chosen, and reset and done. Hidden at scale 0.
    /// </summary>
    static GameObject PalettePanel(GameObject canvas, VoxelProject.GameManager gm, Font? uiFont)
    {
        var panel = Stretch(canvas, "colorPallete");
        AddImage(panel, dim);
        var card = Rect(panel, "card", Centre, Vector2.Zero, new Vector2(760, 960));
        gm.colorPalleteCard = card;
        AddImage(card, new Color(0.98f, 0.97f, 0.95f), ProceduralSprites.Rounded).type = ImageType.Sliced;
        AddLabel(Rect(card, "title", new Vector2(0.5f, 1), new Vector2(0, -55), new Vector2(700, 70)), "Choose a colour", 46, ink, uiFont);

        var pickerHolder = Rect(card, "pickerHolder", new Vector2(0.5f, 1), new Vector2(0, -385), new Vector2(600, 580));
        var picker = ColorPicker.Create(pickerHolder, "colorPicker", new Vector2(600, 580), ProceduralSprites.Ring);
        gm.colorPicker = picker;

        gm.defaultColorinColorPallete = Swatch(card, "defaultColor", "Original", uiFont, -150);
        gm.currentColorinColorPallete = Swatch(card, "currentColor", "New", uiFont, 150);

        var size = new Vector2(320, 100);
        var reset = AddButton(card, "reset", new Vector2(0.5f, 0), new Vector2(-175, 75), size, quiet, "Reset", 40, ink, uiFont);
        reset.GetComponent<Image>()!.sprite = ProceduralSprites.Rounded;
        reset.GetComponent<Image>()!.type = ImageType.Sliced;
        reset.onClick.AddListener(gm.resetColor);
        var done = AddButton(card, "confirm", new Vector2(0.5f, 0), new Vector2(175, 75), size, accent, "Done", 40, Color.white, uiFont);
        done.GetComponent<Image>()!.sprite = ProceduralSprites.Rounded;
        done.GetComponent<Image>()!.type = ImageType.Sliced;
        done.onClick.AddListener(gm.saveColor);

        panel.transform.localScale = Vector3.Zero;
        return panel;
    }

    /// <summary>A round swatch with its caption beside it; the caption goes when the swatch is hidden.</summary>
    static Image Swatch(GameObject card, string name, string caption, Font? uiFont, float x)
    {
        var o = Rect(card, name, new Vector2(0.5f, 0), new Vector2(x, 205), new Vector2(96, 96));
        var image = AddImage(o, Color.white, ProceduralSprites.Circle, raycast: false);
        // A faint rim keeps a white or pale swatch visible on the light card.
        AddImage(Rect(o, "rim", Centre, Vector2.Zero, new Vector2(100, 100)), new Color(0, 0, 0, 0.2f), ProceduralSprites.Ring, raycast: false);
        AddLabel(Rect(o, "caption", new Vector2(1, 0.5f), new Vector2(90, 0), new Vector2(160, 50)), caption, 32, ink, uiFont, TextAnchor.MiddleLeft);
        return image;
    }
}
