using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.State;

namespace VoxelProject;

// The visibility settings on the model: the selected colour's tint, and the colour-blind aid's marks on the buttons
// and on coloured cubes.
public sealed partial class GameManager
{
    /// <summary>The tint of the selected colour's uncoloured cubes in numbered mode; its strength is a visibility setting.</summary>
    public Color selectedTint => VisibilitySettings.CubeHighlight[VisibilitySettings.Highlight(settings)];
    public bool colorBlindAid { get; private set; }
    ulong[] masks = Array.Empty<ulong>();
    Texture2D?[] patternTiles = Array.Empty<Texture2D?>();

    /// <summary>Once the buttons are made: each colour's mark on its button and, with the plain look, on its cubes.</summary>
    void ApplyColorBlindAid()
    {
        if (colorBlindAid || !isLoaded || !VisibilitySettings.ColorBlindAid(settings)) return;
        colorBlindAid = true;
        int n = Math.Min(colorMaterialList.Count, buttonList.childCount);
        masks = ColorPatterns.Masks(n);
        patternTiles = new Texture2D?[n];
        for (int i = 0; i < n; i++)
        {
            var button = buttonList.GetChild(i);
            PatternSprites.AddBadge(button, masks[i], PixelArtProject.GameManager.fontColorCalculation(button.GetComponent<Image>()?.color ?? Color.white));
        }
        ApplyCubePatterns();
    }

    /// <summary>The plain look carries the marks; a paint texture has its own picture and keeps it.</summary>
    void ApplyCubePatterns()
    {
        if (!colorBlindAid) return;
        for (int i = 0; i < patternTiles.Length && i < colorMaterialList.Count; i++)
        {
            var m = colorMaterialList[i];
            if (m.shader != StoreLayout.StandardShader || m.mainTexture != null && m.mainTexture != patternTiles[i]) continue;
            m.mainTexture = patternTiles[i] ??= PatternSprites.Tile(masks[i]);
        }
    }
}
