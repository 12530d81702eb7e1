/*
 * Both helps take cells from currentList, where a cell is stored as x + y * w. The hint only moves
 * the view and tints a cell, leaving list and totals alone, and holds canReset false until its
 * zoom ends. The bucket empties the list, counting each cell, then lets isTextureCompletlyColor
 * pick the next colour or finish the picture.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;

namespace PixelArtProject;

// The two helps: a hint that brings the next cell of the selected colour to the centre, and the paint bucket.
public sealed partial class GameManager
{
    public const float HintZoom = 8f;
    public const float HintTintAlpha = 0.4f;

    public void hint(float time)
    {
        if (!canReset) return;
        music?.click();
        if (currentList.Count == 0) return;
        int i = currentList[0];
        int cx = i % w, cy = i / w;
        // With a picture 10 cells wide, offset.X is 5, so cell 7 gives tx = -2.5, cancelling its
        // centre's +2.5 and landing it on x = 0.
        float tx = offset.X - cx - 0.5f, ty = offset.Y - cy - 0.5f;
        PlaceHintMarker(cx, cy);
        var tweens = runtime.tweens;
        var z = spriteController.transform.position.Z;
        tweens.Move(spriteController, new Vector3(tx, ty, z), time).SetEase(Ease.Linear);
        // Outlasts the move by 0.5, so canReset comes back only after both tweens have ended.
        tweens.Value(gameObject, mainCamera.orthographicSize, HintZoom, time + 0.5f).SetEase(Ease.Linear)
            .SetOnUpdate(changeOrthographicSize).SetOnComplete(nowYoucanReset);
        canReset = false;
        RecordHint(cx, cy, currentColor.WithAlpha(HintTintAlpha));
        highlightedImage.SetPixel(cx, cy, currentColor.WithAlpha(HintTintAlpha));
        highlightedImage.Apply();
    }

    /// <summary>The marker rides on the picture and rings the hinted cell, pulsing for a moment.</summary>
    void PlaceHintMarker(int cx, int cy)
    {
        if (HintAnimation == null) return;
        var tweens = runtime.tweens;
        // A pulse still running from an earlier hint would hide the marker when it ended.
        tweens.Cancel(HintAnimation);
        HintAnimation.transform.localPosition = new Vector3(cx - offset.X + 0.5f, cy - offset.Y + 0.5f, -0.5f);
        HintAnimation.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        HintAnimation.SetActive(true);
        tweens.Scale(HintAnimation, new Vector3(1.15f, 1.15f, 1f), 0.4f).SetEase(Ease.Linear).SetLoop(LoopType.PingPong, 3)
            .SetOnComplete(() => HintAnimation.SetActive(false));
    }

    public void nowYoucanReset() => canReset = true;

    public void paintbucket()
    {
        music?.click();
        if (currentList.Count == 0)
        {
            toast?.Show("Already colored ", 1.5f);
            return;
        }
        MarkChanged();
        EndStep();
        BeginStep();
        // Backwards, so RemoveAt shifts no other entry and k is the cell's true position when
        // recorded.
        for (int k = currentList.Count - 1; k >= 0; k--)
        {
            int i = currentList[k];
            RecordPaint(i % w, i / w, k, currentColor, clearsHighlight: false);
            colorImage.SetPixel(i % w, i / w, currentColor);
            paintOrder?.Add(i);
            totalColorPixels++;
            currentList.RemoveAt(k);
        }
        EndStep();
        colorImage.Apply();
        // Must come before isTextureCompletlyColor, which can move currentColorButton to another
        // colour.
        if (currentColorButton != null) ShowCheck(currentColorButton);
        isTextureCompletlyColor();
        completeProgress.fillAmount = (float)totalColorPixels / totalPixels;
    }
}
