using HueCube.Engine;
using HueCube.Game.State;

namespace PixelArtProject;

// What is left, in numbers: cells left on each colour button and the picture's percentage on the progress bar.
public sealed partial class GameManager
{
    public const string CellsLeftName = "cellsLeft";
    /// <summary>Set by the layout: the percentage on the picture's progress bar.</summary>
    public Label? percentLabel;
    readonly CountTexts countTexts = new();
    int[] shownLeft = Array.Empty<int>();
    int shownPercent = -1;

    /// <summary>After every change of the frame, the numbers follow; only those that changed are written.</summary>
    protected override void LateUpdate()
    {
        if (!isLoaded) return;
        UpdatePatterns();
        int n = mapping.Count;
        if (shownLeft.Length != n) { shownLeft = new int[n]; Array.Fill(shownLeft, -1); }
        for (int i = 0; i < n && i < colorButtonList.childCount; i++)
        {
            int left = mapping[i].Count;
            if (left == shownLeft[i]) continue;
            shownLeft[i] = left;
            var button = colorButtonList.GetChild(i);
            if (button.FindChild(CellsLeftName) is not { } badge) continue;
            badge.SetActive(left > 0);
            if (badge.GetComponent<Label>() is { } label)
            {
                label.text = countTexts.Of(left);
                label.color = fontColorCalculation(button.GetComponent<Image>()!.color);
            }
        }
        int percent = CountTexts.PercentOf(completeProgress.fillAmount);
        if (percent != shownPercent && percentLabel != null)
        {
            shownPercent = percent;
            percentLabel.text = countTexts.Percent(completeProgress.fillAmount);
        }
    }

    /// <summary>The number the button of colour c shows as left, as the player reads it.</summary>
    public string? CellsLeftText(int c) =>
        c >= 0 && c < colorButtonList.childCount && colorButtonList.GetChild(c).FindChild(CellsLeftName) is { activeSelf: true } b
            ? b.GetComponent<Label>()?.text : null;
}
