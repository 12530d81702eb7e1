using System.Collections;
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Audio;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>Custom colours, the background colour and paint textures.</summary>
public sealed partial class GameManager
{
    /// <summary>The paint textures in the order of the drop-down's choices.</summary>
    public static readonly string[] PaintTextures = { "Simple", "Caryon", "Glitter", "Water", "Oil" };
    /// <summary>The control that opens the palette for the background carries this name.</summary>
    public const string BackgroundOpenerName = "background";
    static readonly Vector3 chosenScale = new(0.94f, 0.94f, 1f);

    // Set by the layout.
    public GameObject? colorPallete;
    /// <summary>The palette's card, which grows into view when the palette opens; set by the layout.</summary>
    public GameObject? colorPalleteCard;
    public ColorPicker? colorPicker;
    public Image? defaultColorinColorPallete;
    public Image? currentColorinColorPallete;
    public GameObject? shaderBase;
    /// <summary>The bar whose colour follows the background's.</summary>
    public Image? backgroundBar;
    /// <summary>The button named "background" that opens the palette for the background.</summary>
    public GameObject? backgroundButton;

    // Palette state.
    public Color currentcolorinpallete = Color.white;
    public GameObject? colorPalleteOpener;
    public GameObject? currentShaderChoice;
    bool pickerSubscribed;

    HueCube.Game.Platform.ISettingsStore paletteSettings => platform.settings;
    int category => globals.currentCategory;
    int model => globals.currentVoxelModel;
    bool openedForBackground => colorPalleteOpener != null && colorPalleteOpener.name == BackgroundOpenerName;

    /// <summary>Set by the layout: the picture of each paint texture in the drop-down, in <see cref="PaintTextures"/> order.</summary>
    public Image?[] paintSamples = new Image?[PaintTextures.Length];

    /// <summary>Gives each drop-down sample its texture, one a frame: each is a picture to decode.</summary>
    public IEnumerator loadPaintSamples()
    {
        var frame = new FrameWait(runtime);
        var resources = runtime.resources;
        for (int i = 1; i < PaintTextures.Length && i < paintSamples.Length; i++)
        {
            yield return frame.Next();
            if (paintSamples[i] is not { } look) continue;
            var texture = resources.LoadTexture(StoreLayout.EffectTexture(PaintTextures[i]));
            if (texture == null) continue;
            look.sprite = Sprite.Whole(texture);
            look.type = ImageType.Simple;
        }
    }

    /// <summary>Applies the stored paint texture to the colour material template, before building.</summary>
    public void paintTextureSelection()
    {
        var name = StoredPaintTexture(category, model);
        ApplyPaintTexture(runtime.resources, colorMaterial, name);
        var choice = ChoiceObject(name);
        if (choice != null) choice.transform.localScale = chosenScale;
        currentShaderChoice = choice;
    }

    /// <summary>Deletes every stored custom colour of this model (a model started afresh).</summary>
    public void defaultColors()
    {
        for (int i = 0; i < colorList.Count; i++) paletteSettings.DeleteKey(StoreLayout.CustomColorKey(category, model, i));
    }

    /// <summary>Applies the stored custom colours after building.</summary>
    public void userSelectedColors()
    {
        for (int i = 0; i < colorList.Count; i++)
        {
            var key = StoreLayout.CustomColorKey(category, model, i);
            var stored = paletteSettings.GetString(key, StoreLayout.CustomColorDefault);
            if (stored.Length == 0) continue;
            if (!TryParseCustomColor(stored, out var c))
            {
                Log.WarningOnce("customcolor:" + key, $"custom colour {key} = \"{stored}\" is not three numbers from 0 to 1; the model's own colour is kept");
                continue;
            }
            SetButtonColor(i, c);
            if (i < colorMaterialList.Count) colorMaterialList[i].color = c;
            SetGreyTone(i, c);
        }
    }

    /// <summary>Opens the palette for the selected colour (its button pressed again).</summary>
    public void openColorPalleteForSelection()
    {
        if (isOpeningUnderWay || leaving) return;
        int s = colorIdentifer;
        if (s < 0 || s >= colorList.Count) return;
        colorPalleteOpener = ColorButton(s);
        if (defaultColorinColorPallete != null) defaultColorinColorPallete.color = colorList[s];
        if (colorPicker != null && s < colorMaterialList.Count) colorPicker.color = colorMaterialList[s].color;
        if (currentColorinColorPallete != null) currentColorinColorPallete.color = currentcolorinpallete;
        ShowPalette(defaultSwatch: true);
        if (colorPalleteCard != null) openepanel(colorPalleteCard);
        globals.isPanelOpen = true;
    }

    /// <summary>Press handler of the background button: opens the palette for the background.</summary>
    public void openColorPallete()
    {
        if (isOpeningUnderWay || leaving) return;
        click();
        // The pressed control; called from code (a shortcut, a script), the background button stands for it.
        colorPalleteOpener = runtime.eventSystem.currentSelectedGameObject is { name: BackgroundOpenerName } pressed
            ? pressed : backgroundButton;
        if (currentColorinColorPallete != null) currentColorinColorPallete.color = currentcolorinpallete;
        if (colorPicker != null) colorPicker.color = currentcolorinpallete;
        ShowPalette(defaultSwatch: false);
        globals.isPanelOpen = true;
    }

    /// <summary>Subscribes to the colour picker's change notification (last step of loading).</summary>
    public void subscribeColorPicker()
    {
        if (colorPicker == null || pickerSubscribed) return;
        pickerSubscribed = true;
        colorPicker.onValueChanged.AddListener(onColorPicked);
    }

    /// <summary>Every colour the picker reports: applied, shown on the swatch and remembered.</summary>
    public void onColorPicked(Color c)
    {
        changeColor(c);
        if (currentColorinColorPallete != null) currentColorinColorPallete.color = c;
        currentcolorinpallete = c;
    }

    /// <summary>Applies a colour from the picker to the background or to the selected colour, live.</summary>
    public void changeColor(Color color)
    {
        if (isFirstTimeColorChange)
        {
            isFirstTimeColorChange = false;
            return;
        }
        if (currentColorinColorPallete != null) currentColorinColorPallete.color = color;
        if (openedForBackground)
        {
            SetBackground(color);
            return;
        }
        int s = colorIdentifer;
        if (s < 0 || s >= colorMaterialList.Count) return;
        colorMaterialList[s].color = color;
        if (globals.colorProgressBar != null) globals.colorProgressBar.color = color;
        SetButtonColor(s, color);
        SetGreyTone(s, color);
    }

    /// <summary>Closes the palette and stores the colour of the selected colour (the background is not stored).</summary>
    public void saveColor()
    {
        click();
        globals.isPanelOpen = false;
        HidePalette();
        if (openedForBackground) return;
        int s = colorIdentifer;
        if (s < 0 || s >= colorList.Count) return;
        paletteSettings.SetString(StoreLayout.CustomColorKey(category, model, s), FormatCustomColor(currentcolorinpallete));
    }

    /// <summary>Puts back the file colour (or a white background) and closes the palette.</summary>
    public void resetColor()
    {
        click();
        if (openedForBackground) SetBackground(Color.white);
        else if (colorIdentifer >= 0 && colorIdentifer < colorList.Count)
        {
            int s = colorIdentifer;
            var file = colorList[s];
            if (s < colorMaterialList.Count) colorMaterialList[s].color = file;
            if (globals.colorProgressBar != null) globals.colorProgressBar.color = file;
            SetButtonColor(s, file);
            // The uncoloured cubes go back to the file colour's grey too, not only the coloured ones.
            SetGreyTone(s, file);
            paletteSettings.DeleteKey(StoreLayout.CustomColorKey(category, model, s));
        }
        HidePalette();
        globals.isPanelOpen = false;
    }

    /// <summary>Pop-in of a panel: from half size to full with a slight overshoot.</summary>
    public void openepanel(GameObject panel)
    {
        panel.SetActive(true);
        var tweens = runtime.tweens;
        tweens.Cancel(panel);
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        tweens.Scale(panel, Vector3.One, 0.35f).SetEase(Ease.EaseOutBack);
    }

    /// <summary>Opens the paint-texture drop-down when it is closed and closes it when it is open; ignored while it moves.</summary>
    public void dropDownListFunction()
    {
        if (isOpeningUnderWay || leaving) return;
        click();
        if (shaderBase == null) return;
        float x = shaderBase.transform.localScale.X;
        if (x == 0f) runtime.tweens.ScaleX(shaderBase, 1f, 0.2f);
        else if (x == 1f) runtime.tweens.ScaleX(shaderBase, 0f, 0.2f);
    }

    /// <summary>Press handler of a paint-texture choice: stores it and gives every colour material its look.</summary>
    public void textureColorSelection(GameObject Object)
    {
        // The colours not built yet would miss the new look.
        if (isOpeningUnderWay || leaving) return;
        click();
        var name = IsPaintTexture(Object.name) ? Object.name : PaintTextures[0];
        paletteSettings.SetString(StoreLayout.PaintTextureKey(category, model), name);
        foreach (var m in colorMaterialList) ApplyPaintTexture(runtime.resources, m, name);
        ApplyCubePatterns();
        if (currentShaderChoice != null) currentShaderChoice.transform.localScale = Vector3.One;
        Object.transform.localScale = chosenScale;
        if (shaderBase != null) runtime.tweens.ScaleX(shaderBase, 0f, 0.2f).SetDelay(0.15f);
        currentShaderChoice = Object;
    }

    /// <summary>The click sound, for the layout's buttons.</summary>
    public void click() => music?.click();

    // ---- values ----

    public static bool IsPaintTexture(string name) => Array.IndexOf(PaintTextures, name) >= 0;

    /// <summary>The model's stored paint texture; anything that is not one of the five reads as "Simple".</summary>
    public string StoredPaintTexture(int c, int m)
    {
        var key = StoreLayout.PaintTextureKey(c, m);
        var stored = paletteSettings.GetString(key, StoreLayout.PaintTextureDefault);
        if (IsPaintTexture(stored)) return stored;
        Log.WarningOnce("painttexture:" + key, $"paint texture {key} = \"{stored}\" is not one of {string.Join(", ", PaintTextures)}; drawing it as {PaintTextures[0]}");
        return PaintTextures[0];
    }

    /// <summary>"Simple" is the plain lit look; the others are our paint shaders with their texture.</summary>
    public static void ApplyPaintTexture(Resources resources, Material m, string name)
    {
        if (!IsPaintTexture(name) || name == PaintTextures[0])
        {
            m.shader = StoreLayout.StandardShader;
            m.mainTexture = null;
            return;
        }
        m.shader = StoreLayout.PaintShader(name);
        m.mainTexture = resources.LoadTexture(StoreLayout.EffectTexture(name));
    }

    /// <summary>Red, green and blue to the nearest hundredth with a "." decimal point, whatever the culture: "0.50,0.25,1.00".</summary>
    public static string FormatCustomColor(Color c) => Hundredths(c.r) + "," + Hundredths(c.g) + "," + Hundredths(c.b);

    static string Hundredths(float v) =>
        Math.Round(Math.Clamp((double)v, 0.0, 1.0), 2, MidpointRounding.AwayFromZero).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored custom colour: exactly three numbers from 0 to 1 with "." decimal points.</summary>
    public static bool TryParseCustomColor(string text, out Color color)
    {
        color = Color.white;
        var parts = text.Split(',');
        if (parts.Length != 3) return false;
        Span<float> v = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return false;
            if (!float.IsFinite(v[i]) || v[i] < 0f || v[i] > 1f) return false;
        }
        color = new Color(v[0], v[1], v[2], 1f);
        return true;
    }

    // ---- helpers ----

    GameObject? ColorButton(int i) => buttonList != null && i >= 0 && i < buttonList.childCount ? buttonList.GetChild(i) : null;

    void SetButtonColor(int i, Color c)
    {
        var image = ColorButton(i)?.GetComponent<Image>();
        if (image != null) image.color = c;
    }

    /// <summary>The grey tone of colour i follows its colour; uncoloured cubes show it while grey mode is on.</summary>
    void SetGreyTone(int i, Color c)
    {
        if (i >= greyColorList.Count) return;
        greyColorList[i] = GreyTone(c);
        if (globals.isGrayScale && i < greyMaterialList.Count) greyMaterialList[i].color = greyColorList[i];
    }

    void SetBackground(Color c)
    {
        var cam = mainCamera != null ? mainCamera : runtime.mainCamera;
        if (cam != null) cam.backgroundColor = c;
        if (backgroundBar != null) backgroundBar.color = c;
    }

    GameObject? ChoiceObject(string name)
    {
        if (shaderBase == null) return null;
        int index = Array.IndexOf(PaintTextures, name);
        return index >= 0 && index < shaderBase.childCount ? shaderBase.GetChild(index) : null;
    }

    void ShowPalette(bool defaultSwatch)
    {
        if (colorPallete == null) return;
        colorPallete.SetActive(true);
        colorPallete.transform.localScale = Vector3.One;
        // In front of whatever the screen added after it.
        colorPallete.transform.SetAsLastSibling();
        // The file colour only means something for a model colour.
        if (defaultColorinColorPallete != null) defaultColorinColorPallete.gameObject.SetActive(defaultSwatch);
    }

    void HidePalette()
    {
        if (colorPallete != null) colorPallete.transform.localScale = Vector3.Zero;
    }

    /// <summary>Closes the palette and the paint-texture drop-down at once, without storing anything (the leave's capture).</summary>
    void ClosePanels()
    {
        HidePalette();
        if (shaderBase != null)
        {
            runtime.tweens.Cancel(shaderBase);
            var s = shaderBase.transform.localScale;
            shaderBase.transform.localScale = new Vector3(0f, s.Y, s.Z);
        }
        globals.isPanelOpen = false;
    }
}
