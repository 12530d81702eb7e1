using System.Diagnostics;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

// Taking the model down on the way out: a big model's cubes would cost one long frame if the scene's unload destroyed
// them all at once, so they go a slice a frame once the save has landed, with the captured picture standing in for them.
public sealed partial class GameManager
{
    /// <summary>Time a frame of the leave may spend destroying cubes (checked every 64 cubes); the rest go in the next frames.</summary>
    public double teardownBudgetMs = 4;

    /// <summary>Set by the layout: an image behind the controls that shows the model's captured picture while it goes.</summary>
    public Image? leavePicture;

    /// <summary>True from the frame after the capture, once nothing of the model is drawn any more.</summary>
    public bool isModelHidden { get; private set; }

    /// <summary>
    /// The model as captured stays on screen, drawn from its picture at the place it was read from; the cubes themselves
    /// are no longer drawn, and neither the bucket nor a tap changes them any more.
    /// </summary>
    void ShowStandIn(ScreenCapture.Part? part)
    {
        StopCoroutine(bucketFill);
        bucketFill = null;
        if (part != null && leavePicture != null && UiLayout.CanvasOf(leavePicture.gameObject) is { } canvas)
        {
            var pixels = part.pixels;
            float s = canvas.scaleFactor, k = part.scale;
            var t = leavePicture.transform;
            t.anchorMin = t.anchorMax = Vector2.Zero;
            t.pivot = Vector2.Zero;
            t.anchoredPosition = new Vector2(MathF.Floor(rect.x * k) + part.x, MathF.Floor(rect.y * k) + part.y) / k / s;
            t.sizeDelta = new Vector2(pixels.width, pixels.height) / k / s;
            pixels.name = "voxel leave picture";
            leavePicture.sprite = Sprite.Whole(pixels, 100f);
            leavePicture.gameObject.SetActive(true);
        }
        isModelHidden = true;
    }

    /// <summary>The save has landed: nothing of the model is drawn any more and its chunks are freed.</summary>
    void DismissModel() => character.GetComponent<VoxelBatch>()?.Dismiss();

    /// <summary>The save did not land: the picture goes and the model, never let go, is drawn and coloured again.</summary>
    void ShowModelAgain()
    {
        if (leavePicture != null) leavePicture.gameObject.SetActive(false);
        isModelHidden = false;
    }

    /// <summary>Destroys cubes from the last colour group's end while the budget lasts; true once every cube is gone.</summary>
    bool TakeDownSlice(double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        int destroyed = 0;
        // Every child of the model root but the last, the bounds frame, is a colour group.
        for (int i = character.childCount - 2; i >= 0; i--)
        {
            var cubes = character.GetChild(i).Children;
            while (cubes.Count > 0)
            {
                GameObject.Destroy(cubes[^1]);
                if (++destroyed % 64 == 0 && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) return false;
            }
        }
        return true;
    }
}
