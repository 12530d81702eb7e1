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

    /// <summary>Frames the bar waits at most for a picture's images to be decoded.</summary>
    public const int PrefetchFrames = 30;

    IEnumerator Passage(string sceneName)
    {
        isLoading = true;
        var tweens = runtime.tweens;
        tweens.Cancel(gameObject);
        loadingBarPanel.SetActive(true);
        barTween = tweens.Value(gameObject, 0f, 1f, 1f).SetEase(Ease.Linear).SetLoop(LoopType.Restart).SetOnUpdate(loadingBarAnimation);
        if (sceneName == HueCubeGame.PixelArtScene)
        {
            // The picture's images are read and decoded on a worker behind the bar, not in the screen's first frame;
            // after half a second the screen is built anyway and waits for them itself.
            var resources = runtime.resources;
            var paths = PixelArtProject.GameManager.ImagePaths(resources, runtime.globals.currentCategory, runtime.globals.currentModel);
            foreach (var path in paths) resources.PrefetchTexture(path);
            for (int i = 0; i < PrefetchFrames && paths.Any(resources.IsPrefetching); i++) yield return null;
        }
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
