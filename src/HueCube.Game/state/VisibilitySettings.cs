using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Game.State;

/// <summary>
/// The visibility settings, stored with the other settings: how strongly the selected colour's cells stand out, and
/// the colour-blind aid (a pattern per colour on its button and on its painted cells), and the size of the numbers.
/// </summary>
public static class VisibilitySettings
{
    public const string HighlightKey = "HighlightStrength";
    public const string ColorBlindKey = "ColorBlindAid";
    public static readonly string[] HighlightNames = { "Soft", "Clear", "Strong" };
    /// <summary>Clear: plainly visible at the fitted view, unlike the soft grey, which differs from the picture by little.</summary>
    public const int DefaultHighlight = 1;

    /// <summary>The highlight of the selected colour's unpainted cells on the picture, by strength.</summary>
    public static readonly Color[] PictureHighlight =
    {
        new(215 / 255f, 215 / 255f, 215 / 255f, 1f),
        new(175 / 255f, 195 / 255f, 245 / 255f, 1f),
        new(120 / 255f, 155 / 255f, 250 / 255f, 1f),
    };

    /// <summary>The tint of the selected colour's uncoloured cubes in numbered mode, by strength.</summary>
    public static readonly Color[] CubeHighlight =
    {
        new(0.5f, 0.5f, 0.5f, 1f),
        new(0.55f, 0.68f, 1f, 1f),
        new(0.35f, 0.55f, 1f, 1f),
    };

    public static int Highlight(ISettingsStore s)
    {
        int v = s.GetInt(HighlightKey, DefaultHighlight);
        return v is >= 0 and <= 2 ? v : DefaultHighlight;
    }

    public static bool ColorBlindAid(ISettingsStore s) => s.GetInt(ColorBlindKey, 0) == 1;

    public const string NumberSizeKey = "NumberSize";
    public static readonly string[] NumberSizeNames = { "Small", "Normal", "Large", "Extra large" };
    /// <summary>Normal: the numbers as they always were.</summary>
    public const int DefaultNumberSize = 1;
    /// <summary>How much larger than normal the numbers are drawn, by size; each is still kept inside its cell or face.</summary>
    public static readonly float[] NumberScales = { 0.8f, 1f, 1.35f, 1.75f };

    public static int NumberSize(ISettingsStore s)
    {
        int v = s.GetInt(NumberSizeKey, DefaultNumberSize);
        return v >= 0 && v < NumberScales.Length ? v : DefaultNumberSize;
    }

    public static float NumberScale(ISettingsStore s) => NumberScales[NumberSize(s)];
    public static void SetNumberSize(ISettingsStore s, int v) => s.SetInt(NumberSizeKey, Math.Clamp(v, 0, NumberScales.Length - 1));

    public static void SetHighlight(ISettingsStore s, int v) => s.SetInt(HighlightKey, Math.Clamp(v, 0, 2));
    public static void SetColorBlindAid(ISettingsStore s, bool on) => s.SetInt(ColorBlindKey, on ? 1 : 0);
}
