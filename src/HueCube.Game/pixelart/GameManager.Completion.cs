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
        AnalyticsEvents.PictureCompleted();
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
        if (IsUserColorTheTexture && isLoaded && !saveFailed && !TrySave())
        {
            // Stay, so nothing painted is lost; a second press leaves without saving.
            saveFailed = true;
            Toast.current?.Show("Could not save your progress. Press back again to leave without saving.", 3f);
            return;
        }
        leaving = true;
        Invoke(nameof(moveToHomeScreen), LeaveDelay);
    }

    /// <summary>Writes both pictures, then the settings; the settings only once both files are in place.</summary>
    bool TrySave()
    {
        int c = GlobalValues.currentCategory, p = GlobalValues.currentModel;
        string folder = "List/" + c.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string name = p.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            saveTextureToFile(colorImage, folder, name + "c");
            saveTextureToFile(combineTwoTexture(), folder, name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"saving picture {c}/{p} failed, earlier progress kept: {e.Message}");
            return false;
        }
        progressRecord();
        return true;
    }

    public void saveTextureToFile(Texture2D texture, string folderName, string fileName)
    {
        var files = Platform.Current.files;
        var folder = Platform.Current.persistentDataPath + "/" + folderName;
        if (!files.DirectoryExists(folder)) files.CreateDirectory(folder);
        files.WriteAllBytes(folder + "/" + fileName + ".png", texture.EncodeToPNG());
    }

    /// <summary>Painted cells over the grey picture; also published as the menu's new thumbnail.</summary>
    public Texture2D combineTwoTexture()
    {
        var combined = new Texture2D(w, h) { filterMode = FilterMode.Point, name = "combined" };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = colorImage.GetPixel32(x, y);
                if (a / 255f > 0.5f) combined.SetPixel32(x, y, r, g, b, a);
                else
                {
                    var (gr, gg, gb, ga) = x < greyImage.width && y < greyImage.height ? greyImage.GetPixel32(x, y) : ((byte)0, (byte)0, (byte)0, (byte)0);
                    combined.SetPixel32(x, y, gr, gg, gb, ga);
                }
            }
        combined.Apply();
        GlobalValues.sprite = Sprite.Create(combined, new Rect(0, 0, w, h), new Vector2(1, 1), 100f);
        return combined;
    }

    /// <summary>Stores the percentage and moves the picture to the end of the My Work list.</summary>
    public void progressRecord()
    {
        int c = GlobalValues.currentCategory, p = GlobalValues.currentModel;
        var s = settings;
        s.SetFloat(StoreLayout.PictureProgressKey(c, p), completeProgress.fillAmount * 100f);
        if (GlobalValues.progressString == null)
        {
            // The menu normally loads the list at start; never overwrite a stored list we have not read.
            GlobalValues.trackList = WorkEntry.ParseList(s.GetString(StoreLayout.Progress, StoreLayout.ProgressDefault));
            GlobalValues.progressString = WorkEntry.JoinList(GlobalValues.trackList);
        }
        var id = StoreLayout.PictureEntry(c, p);
        if (GlobalValues.trackList.Contains(id))
        {
            GlobalValues.trackList.Remove(id);
            GlobalValues.trackList.Add(id);
            GlobalValues.progressString = WorkEntry.JoinList(GlobalValues.trackList);
            s.SetString(StoreLayout.Progress, GlobalValues.progressString);
        }
        else
        {
            if (GlobalValues.trackList.Count > 0) GlobalValues.progressString += ",";
            GlobalValues.progressString += id;
            s.SetString(StoreLayout.Progress, GlobalValues.progressString);
            GlobalValues.trackList.Add(id);
        }
    }

    /// <summary>Unloads this screen and switches the menu's objects back on.</summary>
    public void moveToHomeScreen()
    {
        EngineRuntime.Current.scenes.UnloadSceneAsync(HueCubeGame.PixelArtScene);
        GlobalValues.menuCameraObject?.SetActive(true);
        GlobalValues.menuCanvasObject?.SetActive(true);
        GlobalValues.menuEventObject?.SetActive(true);
    }
}
