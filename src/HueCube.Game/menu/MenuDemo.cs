using System.Collections;
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>The first menu's start button: the panel grows with a tween, and a routine turns it green half a second later.</summary>
public sealed class MenuDemo : Component
{
    public GameObject? resultPanel;
    public Image? resultImage;
    public Label? resultLabel;
    public static readonly Color readyColor = new(0.25f, 0.75f, 0.35f);

    public void onStartClicked()
    {
        if (resultPanel == null) return;
        EngineRuntime.Current.tweens.Cancel(resultPanel);
        resultPanel.transform.localScale = Vector3.One;
        EngineRuntime.Current.tweens.Scale(resultPanel, new Vector3(1.2f, 1.2f, 1f), 0.35f).SetEase(Ease.EaseOutBack);
        StartCoroutine(turnReady());
    }

    IEnumerator turnReady()
    {
        yield return new WaitForSeconds(0.5f);
        if (resultImage != null) resultImage.color = readyColor;
        if (resultLabel != null) resultLabel.text = "\uf00c";
    }
}
