using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace PixelArtProject;

// Saving without leaving: in the background once the player has paused, and as the leave's save when the window closes.
public sealed partial class GameManager
{
    /// <summary>Seconds without a change after which the open picture is saved in the background.</summary>
    public const float AutosaveQuiet = 20f;
    public const string CloseNotSaved = "Could not save your progress. Close again to quit without saving.";

    bool unsavedChanges;
    float quietLeft;
    PictureSave? autosave;
    bool closing, closeRefused, closeTriedSave;

    /// <summary>The background save under way, until it is done; null otherwise.</summary>
    public PictureSave? backgroundSave => autosave;

    /// <summary>Painting changed the picture: the background save follows once the player pauses.</summary>
    void MarkChanged()
    {
        IsUserColorTheTexture = true;
        unsavedChanges = true;
        quietLeft = AutosaveQuiet;
    }

    /// <summary>Per frame: counts the quiet down, starts the background save, and takes in its result.</summary>
    void AutosaveStep(float dt)
    {
        if (autosave is { isDone: true } done)
        {
            autosave = null;
            // A later save (a leave's) may have moved the list on since; the leave publishes its own.
            if (done.error == null && pendingSave == null)
            {
                globals.trackList = done.list;
                globals.progressString = WorkEntry.JoinList(done.list);
            }
            else if (done.error != null)
            {
                unsavedChanges = true;
                quietLeft = AutosaveQuiet;
                toast?.Show("Could not save your progress in the background", 2f);
            }
        }
        if (!unsavedChanges || leaving || !isLoaded || autosave != null) return;
        quietLeft -= dt;
        if (quietLeft > 0) return;
        unsavedChanges = false;
        autosave = StartSave();
    }

    /// <summary>The save unit of this picture as it is now; it runs after a save still under way, never beside it.</summary>
    PictureSave StartSave()
    {
        int c = globals.currentCategory, p = globals.currentModel;
        return PictureSave.Start(platform, c, p, colorImage, greyImage, completeProgress.fillAmount * 100f,
            PictureProgress.MovedToEnd(StoredList(), StoreLayout.PictureEntry(c, p)), after: autosave);
    }

    /// <summary>
    /// The window is to close: the picture is saved and the screen left as home would, once. Answers whether that is
    /// under way, done (the screen is going), or refused because the save failed (the window stays; a second close
    /// quits without saving).
    /// </summary>
    public CloseRequest.State CloseStep()
    {
        if (closeRefused)
        {
            closeRefused = false;
            closing = false;
            return CloseRequest.State.Refused;
        }
        if (!closing)
        {
            closing = true;
            // A close tries the save once more, even after a back whose save failed; a refused close then quits.
            if (!closeTriedSave) { closeTriedSave = true; saveFailed = false; }
            if (!leaving) Leave();
        }
        return CloseRequest.State.Saving;
    }
}
