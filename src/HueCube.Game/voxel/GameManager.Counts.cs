using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

// What is left, in numbers: cubes left on each colour button and the model's percentage on its progress bar.
public sealed partial class GameManager
{
    public const string CellsLeftName = "cellsLeft";
    /// <summary>Set by the layout: the percentage on the model's progress bar.</summary>
    public Label? percentLabel;
    readonly CountTexts countTexts = new();
    int[] shownLeft = Array.Empty<int>();
    int shownPercent = -1;

    /// <summary>After every change of the frame, the numbers follow; only those that changed are written.</summary>
    protected override void LateUpdate()
    {
        if (!isLoaded || isOpeningUnderWay) return;
        int n = Math.Min(character.childCount - 1, buttonList.childCount);
        if (n < 0) return;
        if (shownLeft.Length != n) { shownLeft = new int[n]; Array.Fill(shownLeft, -1); }
        for (int i = 0; i < n; i++)
        {
            if (character.GetChild(i).GetComponent<ColorCompletion>() is not { } tracker) continue;
            int left = tracker.numberofchild;
            if (left == shownLeft[i]) continue;
            shownLeft[i] = left;
            var button = buttonList.GetChild(i);
            if (button.FindChild(CellsLeftName) is not { } badge) continue;
            badge.SetActive(left > 0);
            if (badge.GetComponent<Label>() is { } label)
            {
                label.text = countTexts.Of(left);
                label.color = PixelArtProject.GameManager.fontColorCalculation(button.GetComponent<Image>()?.color ?? Color.white);
            }
        }
        int percent = CountTexts.PercentOf(modelProgressBar.fillAmount);
        if (percent != shownPercent && percentLabel != null)
        {
            shownPercent = percent;
            percentLabel.text = countTexts.Percent(modelProgressBar.fillAmount);
        }
    }

    /// <summary>The number the button of colour i shows as left, as the player reads it; null when it shows none.</summary>
    public string? CellsLeftText(int i) =>
        i >= 0 && i < buttonList.childCount && buttonList.GetChild(i).FindChild(CellsLeftName) is { activeSelf: true } b
            ? b.GetComponent<Label>()?.text : null;
}
