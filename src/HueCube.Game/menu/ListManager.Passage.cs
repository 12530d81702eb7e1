using System.Collections;
using HueCube.Engine;
using HueCube.Game.State;

namespace HueCube.Game.Menu;

// The passage to a colouring screen, and the menu shown again when the screen hands control back.
public sealed partial class ListManager
{
    /// <summary>Progress of the work being opened, read as the passage starts, to tell a first finish.</summary>
    float progressBeforePassage = -1;

    public void loadingAsynScene() => StartPassage(HueCubeGame.PixelArtScene);
    public void loadingAsynVoxelScene() => StartPassage(HueCubeGame.VoxelScene);

    void StartPassage(string scene)
    {
        progressBeforePassage = settings.GetFloat(OpenedWorkKey(scene == HueCubeGame.VoxelScene), 0f);
        stripTween?.Cancel();
        runtime.tweens.Cancel(gameObject);
        passage.Open(scene);
    }

    string OpenedWorkKey(bool voxel) => voxel
        ? StoreLayout.VoxelProgressKey(globals.currentCategory, globals.currentVoxelModel)
        : StoreLayout.PictureProgressKey(globals.currentCategory, globals.currentModel);

    /// <summary>Runs every time a colouring screen hands control back to the menu.</summary>
    public void menuShownAgain()
    {
        // What the screen just left handed over holds for this return only, whichever way the menu goes on.
        bool fromVoxel = globals.comingfromVoxelScene;
        globals.comingfromVoxelScene = false;
        var sprite = globals.sprite;
        globals.sprite = null;
        CountFirstFinish(fromVoxel);
        ratingCheck();
        if (currentCell == null) return;
        if (globals.myWork)
        {
            StartCoroutine(loadData());
            return;
        }
        int c = globals.currentCategory;
        var parts = currentCell.GetComponent<GridCell>();
        var thumb = parts?.thumb;
        if (thumb != null) thumb.color = Color.white;
        if (!fromVoxel)
        {
            float v = settings.GetFloat(StoreLayout.PictureProgressKey(currentCategoryNumber, currentCellNumber), 0f);
            if (v > 0 && thumb != null)
            {
                if (v != 100f && sprite != null)
                {
                    thumb.sprite = sprite;
                    thumbnails.Remember(StoreLayout.CombinedPictureFile(platform.persistentDataPath, c, globals.currentModel), sprite);
                }
                else if (v == 100f) thumb.sprite = runtime.resources.LoadSprite(StoreLayout.ColorBitmap(c, globals.currentModel));
            }
            parts?.newBadge.SetActive(false);
            return;
        }
        int m = globals.currentVoxelModel;
        if (thumb != null)
        {
            if (settings.GetFloat(StoreLayout.VoxelProgressKey(c, m), 0f) > 0 && sprite != null)
            {
                thumb.sprite = sprite;
                thumbnails.Remember(StoreLayout.VoxelPictureFile(platform.persistentDataPath, c, m), sprite);
            }
            else thumb.sprite = CellView.VoxelPreview(runtime.resources, c, m);
        }
    }

    /// <summary>Back in My Work: the list is reloaded at its start, where the work just saved now is.</summary>
    public IEnumerator loadData()
    {
        yield return WaitForEndOfFrame.instance;
        globals.myWorkScrollPosition[0] = simpleDemo.scrollPosition;
        ForgetOpenedThumbnail();
        simpleDemo.loadData();
        if (settings.GetFloat(StoreLayout.PictureProgressKey(globals.currentCategory, globals.currentModel), 0f) == 0f)
            simpleDemo.scrollPosition = globals.myWorkScrollPosition[0];
        if (emptyMyWork != null) emptyMyWork.SetActive(globals.totalIcons == 0);
    }

    // The saved picture of the work just left changed on disk; the next fill reads it again.
    void ForgetOpenedThumbnail()
    {
        var data = platform.persistentDataPath;
        int c = globals.currentCategory;
        thumbnails.Forget(StoreLayout.CombinedPictureFile(data, c, globals.currentModel));
        thumbnails.Forget(StoreLayout.VoxelPictureFile(data, c, globals.currentVoxelModel));
    }

    // A work that reached 100 % on the visit just ended counts towards the rating prompt.
    void CountFirstFinish(bool fromVoxel)
    {
        if (progressBeforePassage < 0 || currentCell == null) return;
        bool voxel = fromVoxel || currentCell.CompareTag(CellView.VoxelTag);
        float now = settings.GetFloat(OpenedWorkKey(voxel), 0f);
        if (progressBeforePassage != 100f && now == 100f) globals.completedImages++;
        progressBeforePassage = -1;
    }

    /// <summary>Opens the rating panel once, when enough works have been finished and the player has not agreed to rate yet.</summary>
    public void ratingCheck()
    {
        if (settings.GetInt(StoreLayout.RemindLater, 0) != 0) return;
        if (globals.completedImages != requiredCompletedImages) return;
        globals.completedImages++;
        openPanel(ratingPanel);
    }
}
