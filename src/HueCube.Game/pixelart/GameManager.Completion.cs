using System.Numerics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Analytics;
using HueCube.Game.Menu;
using HueCube.Game.Platform;
using HueCube.Game.State;

namespace PixelArtProject;

// Finishing colours and the picture, the overview, saving on the way out and handing control back to the menu.
public sealed partial class GameManager
{
    public const float LeaveDelay = 0.2f;
    bool leaving;
    bool saveFailed;

    /// <summary>A colour has just run out of cells: move on to the next unfinished one, or finish the picture.</summary>
    public void isTextureCompletlyColor()
    {
        isTextureComplete = true;
        int n = mapping.Count;
        for (int i = 0; i < n; i++)
        {
            int j = (currentIndex + i) % n;
            if (mapping[j].Count == 0) continue;
            unSlectPerviousColorNumbers();
            currentColorButton = colorButtonList.GetChild(j);
            selectcurrentColorNumbers();
            isTextureComplete = false;
            music?.completionSound();
            appreciation?.Appreciate();
            return;
        }
        done(false);
        music?.successSound();
    }

    /// <summary>Hides the controls and shows the whole picture; with status true it is the overview the player asked for.</summary>
    public void done(bool status)
    {
        isDone = status;
        setIconsVisibility(false);
        resetWithAnimation(0.5f);
        if (!isTextureComplete)
        {
            music?.click();
            return;
        }
        confeti.SetActive(true);
        analytics.PictureCompleted();
        grid.SetActive(false);
        canvas.SetActive(false);
    }

    /// <summary>Back: leaves the overview, or saves and leaves the screen.</summary>
    public void back()
    {
        if (leaving) return;
        music?.click();
        if (isDone)
        {
            isDone = false;
            setIconsVisibility(true);
            return;
        }
        Leave();
    }

    /// <summary>Home: saves and leaves, also from the overview.</summary>
    public void home()
    {
        if (leaving) return;
        music?.click();
        Leave();
    }

    void Leave()
    {
        leaving = true;
        if (IsUserColorTheTexture && isLoaded && !saveFailed)
        {
            unsavedChanges = false;
            pendingSave = StartSave();
        }
        Invoke(nameof(FinishLeave), LeaveDelay);
    }

    PictureSave? pendingSave;

    /// <summary>The leave delay is over: unload once the save is stored, or stay (and say so) if it failed.</summary>
    void FinishLeave()
    {
        var save = pendingSave;
        pendingSave = null;
        if (save != null)
        {
            save.Wait();
            if (save.error != null)
            {
                // Stay, so nothing painted is lost; a second press leaves without saving.
                saveFailed = true;
                leaving = false;
                if (closing) closeRefused = true;
                toast?.Show(closing ? CloseNotSaved : "Could not save your progress. Press back again to leave without saving.", 3f);
                return;
            }
            globals.trackList = save.list;
            globals.progressString = WorkEntry.JoinList(save.list);
            globals.sprite = Sprite.Create(save.combined!, new Rect(0, 0, w, h), new Vector2(1, 1), 100f);
        }
        moveToHomeScreen();
    }

    /// <summary>Painted cells over the grey picture; also published as the menu's new thumbnail.</summary>
    public Texture2D combineTwoTexture()
    {
        var combined = PictureProgress.Combine(colorImage, greyImage);
        globals.sprite = Sprite.Create(combined, new Rect(0, 0, w, h), new Vector2(1, 1), 100f);
        return combined;
    }

    /// <summary>Stores the percentage and moves the picture to the end of the My Work list, both in one transaction.</summary>
    public void progressRecord()
    {
        int c = globals.currentCategory, p = globals.currentModel;
        var list = PictureProgress.MovedToEnd(StoredList(), StoreLayout.PictureEntry(c, p));
        var joined = WorkEntry.JoinList(list);
        settings.RunInTransaction(() =>
        {
            settings.SetFloat(StoreLayout.PictureProgressKey(c, p), completeProgress.fillAmount * 100f);
            settings.SetString(StoreLayout.Progress, joined);
        });
        globals.trackList = list;
        globals.progressString = joined;
    }

    /// <summary>The My Work list in memory; read from the store if the menu has not loaded it, never overwritten unread.</summary>
    List<string> StoredList() =>
        globals.progressString == null
            ? WorkEntry.ParseList(settings.GetString(StoreLayout.Progress, StoreLayout.ProgressDefault))
            : globals.trackList;

    /// <summary>Leaves this screen: back to the menu.</summary>
    public void moveToHomeScreen() => screens.Return(HueCubeGame.PixelArtScene);
}
