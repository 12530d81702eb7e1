using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

// How uncoloured cubes are drawn: in the grey tone of their colour, or white with their colour's number.
public sealed partial class GameManager
{
    /// <summary>Grey mode: uncoloured cubes show their colour's grey tone and no number.</summary>
    public void convertGrayScale()
    {
        globals.isGrayScale = true;
        int n = Math.Min(greyMaterialList.Count, greyColorList.Count);
        for (int i = 0; i < n; i++)
        {
            greyMaterialList[i].mainTexture = null;
            greyMaterialList[i].color = greyColorList[i];
        }
    }

    /// <summary>The number size the textures were made at; read when the numbers are first shown after the model opens.</summary>
    public float numberScale { get; private set; } = float.NaN;
    Texture2D?[] numberTextures = Array.Empty<Texture2D?>();

    /// <summary>Colour i's number at the chosen number size, made once per opening of the model.</summary>
    Texture2D? NumberTexture(int i)
    {
        if (float.IsNaN(numberScale))
        {
            numberScale = VisibilitySettings.NumberScale(settings);
        }
        if (numberTextures.Length < greyMaterialList.Count) Array.Resize(ref numberTextures, greyMaterialList.Count);
        if (i < numberTextures.Length && numberTextures[i] != null) return numberTextures[i];
        var number = runtime.resources.LoadTexture(StoreLayout.NumberTexture(i + 1));
        if (number == null) return null;
        // Smoothed and mipmapped, so small far cubes show soft numbers instead of a flicker of single pixels.
        number.filterMode = FilterMode.Bilinear;
        number.mipmaps = true;
        var scaled = NumberTextures.Scaled(number, numberScale);
        // A rescaled copy is the model's own and goes with its screen.
        if (scaled != number && gameObject.scene is { } scene) scaled.SetOwner(scene);
        number = scaled;
        if (i < numberTextures.Length) numberTextures[i] = number;
        return number;
    }

    /// <summary>Numbered mode: uncoloured cubes are white with their number; those of the selected colour are tinted.</summary>
    public void convertRGB()
    {
        globals.isGrayScale = false;
        for (int i = 0; i < greyMaterialList.Count; i++)
        {
            var material = greyMaterialList[i];
            material.mainTexture = NumberTexture(i);
            material.color = Color.white;
            if (i == colorIdentifer && !globals.isDone) material.color = selectedTint;
        }
    }
}
