using HueCube.Engine;
using HueCube.Game.Layouts;
using HueCube.Game.State;

namespace PixelArtProject;

// The colour-blind aid: each colour's mark on its button and, once painted, on its cells; and the highlight strength.
public sealed partial class GameManager
{
    /// <summary>Pixels per cell of the pattern layer.</summary>
    public const int PatternCell = ColorPatterns.Size;
    public bool colorBlindAid { get; private set; }
    /// <summary>The marks on painted cells, a layer over the colours; null while the aid is off.</summary>
    public Texture2D? patternLayer;
    ulong[] masks = Array.Empty<ulong>();
    int[] cellColour = Array.Empty<int>();
    bool[] marked = Array.Empty<bool>();
    int seenColorVersion = -1;

    /// <summary>Reads the visibility settings; the highlight and the number size before the picture is read, the aid after.</summary>
    void ReadHighlightSetting()
    {
        highlightColor = VisibilitySettings.PictureHighlight[VisibilitySettings.Highlight(settings)];
        // Every number label is cloned from the template, so they all take the size from it.
        if (textTemplate?.GetComponent<Label>() is { } numbers) numbers.worldGlyphScale = VisibilitySettings.NumberScale(settings);
    }

    void ApplyColorBlindAid()
    {
        if (!isLoaded || !VisibilitySettings.ColorBlindAid(settings)) return;
        colorBlindAid = true;
        masks = ColorPatterns.Masks(mapping.Count);
        for (int c = 0; c < mapping.Count && c < colorButtonList.childCount; c++)
        {
            var button = colorButtonList.GetChild(c);
            PatternSprites.AddBadge(button, masks[c], fontColorCalculation(button.GetComponent<Image>()!.color));
        }
        cellColour = new int[w * h];
        marked = new bool[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = sourceImage.GetPixel32(x, y);
                cellColour[x + y * w] = a < 128 ? -1 : colorTrack.TryGetValue(Quantizer.Quantize(r, g, b, a), out var n) ? n : -1;
            }
        patternLayer = new Texture2D(w * PatternCell, h * PatternCell) { filterMode = FilterMode.Point, name = "patterns" };
        var layer = new GameObject("patternLayer", spriteController);
        var renderer = layer.AddComponent<SpriteRenderer>();
        renderer.sprite = Sprite.Whole(patternLayer, PatternCell);
        renderer.sortingOrder = 5;
        UpdatePatterns();
    }

    /// <summary>After a frame that changed the colour layer: the marks follow the painted cells, changed cells only.</summary>
    void UpdatePatterns()
    {
        if (patternLayer == null || colorImage.version == seenColorVersion) return;
        seenColorVersion = colorImage.version;
        bool changed = false;
        for (int i = 0; i < cellColour.Length; i++)
        {
            int c = cellColour[i];
            if (c < 0) continue;
            bool painted = colorImage.GetPixel32(i % w, i / w).a > 127;
            if (painted == marked[i]) continue;
            marked[i] = painted;
            changed = true;
            var ink = painted ? fontColorCalculation(colorButtonList.GetChild(c).GetComponent<Image>()!.color).WithAlpha(0.45f) : Color.clear;
            int x0 = i % w * PatternCell, y0 = i / w * PatternCell;
            for (int y = 0; y < PatternCell; y++)
                for (int x = 0; x < PatternCell; x++)
                    patternLayer.SetPixel(x0 + x, y0 + y, painted && ColorPatterns.IsSet(masks[c], x, y) ? ink : Color.clear);
        }
        if (changed) patternLayer.Apply();
    }
}
