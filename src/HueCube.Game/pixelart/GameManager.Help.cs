using HueCube.Engine;
using HueCube.Game.Menu;

namespace PixelArtProject;

// The help button: the first-visit tutorial, opened again on request.
public sealed partial class GameManager
{
    /// <summary>
    /// Input goes to what is on top: while the tutorial is open the keys are its own (Escape closes it) and no shortcut
    /// of the picture acts behind it.
    /// </summary>
    public bool keysTaken => tutorial is { isOpen: true };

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
