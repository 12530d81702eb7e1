using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>
/// The visibility settings of the settings panel: the highlight strength and the size of the numbers (a press moves to
/// the next of each) and the colour-blind aid (a switch). Each press is stored at once; the colouring screens read them as they open.
/// </summary>
public sealed class VisibilityPanel : GameComponent
{
    public Label? highlightValue;
    public Label? numberSizeValue;
    public Image? colorBlindSwitch;
    public Sprite?[] switchSprites = new Sprite?[2];

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    public void nextHighlight()
    {
        music?.click();
        var s = platform.settings;
        VisibilitySettings.SetHighlight(s, (VisibilitySettings.Highlight(s) + 1) % VisibilitySettings.HighlightNames.Length);
        Show();
    }

    public void nextNumberSize()
    {
        music?.click();
        var s = platform.settings;
        VisibilitySettings.SetNumberSize(s, (VisibilitySettings.NumberSize(s) + 1) % VisibilitySettings.NumberSizeNames.Length);
        Show();
    }

    public void toggleColorBlindAid()
    {
        music?.click();
        var s = platform.settings;
        VisibilitySettings.SetColorBlindAid(s, !VisibilitySettings.ColorBlindAid(s));
        Show();
    }

    void Show()
    {
        var s = platform.settings;
        if (highlightValue != null) highlightValue.text = VisibilitySettings.HighlightNames[VisibilitySettings.Highlight(s)];
        if (numberSizeValue != null) numberSizeValue.text = VisibilitySettings.NumberSizeNames[VisibilitySettings.NumberSize(s)];
        if (colorBlindSwitch != null) colorBlindSwitch.sprite = switchSprites[VisibilitySettings.ColorBlindAid(s) ? 1 : 0];
    }
}
