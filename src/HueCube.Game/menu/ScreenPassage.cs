using System.Collections;
using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

/// <summary>
/// The passage from the menu to a colouring screen: a looping loading bar while the screen stack loads the scene on
/// top of the menu (and suspends the menu once it is built).
/// </summary>
public sealed class ScreenPassage : GameComponent
{
    public GameObject loadingBarPanel = null!;
    /// <summary>The bar's filled image, inside the panel.</summary>
    public Image? loadingBarFill;
    Tween? barTween;

    public bool isLoading { get; private set; }

    public IEnumerator loadingAsynScene() => Passage(HueCubeGame.PixelArtScene);
    public IEnumerator loadingAsynVoxelScene() => Passage(HueCubeGame.VoxelScene);

    /// <summary>Starts the passage unless one is already running; a second tap during a load is held back.</summary>
    public bool Open(string sceneName)
    {
        if (isLoading) return false;
        StartCoroutine(Passage(sceneName));
        return true;
    }

    IEnumerator Passage(string sceneName)
    {
        isLoading = true;
        var tweens = runtime.tweens;
        tweens.Cancel(gameObject);
        loadingBarPanel.SetActive(true);
        barTween = tweens.Value(gameObject, 0f, 1f, 1f).SetEase(Ease.Linear).SetLoop(LoopType.Restart).SetOnUpdate(loadingBarAnimation);
        var op = screens.Enter(sceneName);
        while (!op.isDone) yield return null;
        barTween.Cancel();
        loadingBarPanel.SetActive(false);
        isLoading = false;
        screens.Suspend(sceneName);
    }

    public void loadingBarAnimation(float value)
    {
        if (loadingBarFill != null) loadingBarFill.fillAmount = value;
    }
}
