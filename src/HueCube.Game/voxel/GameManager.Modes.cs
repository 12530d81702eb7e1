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

    /// <summary>Numbered mode: uncoloured cubes are white with their number; those of the selected colour are tinted.</summary>
    public void convertRGB()
    {
        globals.isGrayScale = false;
        var resources = runtime.resources;
        for (int i = 0; i < greyMaterialList.Count; i++)
        {
            var material = greyMaterialList[i];
            var number = resources.LoadTexture(StoreLayout.NumberTexture(i + 1));
            // Smoothed and mipmapped, so small far cubes show soft numbers instead of a flicker of single pixels.
            if (number != null)
            {
                number.filterMode = FilterMode.Bilinear;
                number.mipmaps = true;
            }
            material.mainTexture = number;
            material.color = Color.white;
            if (i == colorIdentifer && !globals.isDone) material.color = selectedTint;
        }
    }
}
