using HueCube.Engine;
using HueCube.Game.Menu;

namespace PixelArtProject;

// The help button: the first-visit tutorial, opened again on request.
public sealed partial class GameManager
{
    /// <summary>The tutorial open now, if any.</summary>
    public VideoTutorial? tutorial => firstVisitTutorial is { gameObject.isDestroyed: false } t ? t : null;

    public void showHelp()
    {
        if (videoPlayer == null || background == null || leaving) return;
        if (tutorial is { isOpen: true }) return;
        if (tutorial == null)
        {
            var copy = GameObject.Instantiate(videoPlayer, background);
            copy.SetActive(true);
            firstVisitTutorial = copy.GetComponent<VideoTutorial>();
        }
        tutorial?.openTutorialPanel();
    }
}
