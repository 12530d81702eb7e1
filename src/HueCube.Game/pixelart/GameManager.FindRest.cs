using System.Numerics;
using HueCube.Engine;

namespace PixelArtProject;

// Find the rest: the view goes to the selected colour's remaining cell nearest the middle of the view, at a zoom where
// it can be tapped, and all its remaining cells flash once.
public sealed partial class GameManager
{
    /// <summary>The camera size the view goes to when it is farther out: a cell is then large enough to tap.</summary>
    public const float FindZoom = 12f;
    public const float FindTime = 0.45f, FlashTime = 0.45f;
    public static readonly Color FlashColor = new(1f, 0.85f, 0.1f, 1f);
    float flashLeft;

    /// <summary>The selected colour's remaining cell nearest the middle of the view, or -1.</summary>
    public int NearestRemainingCell()
    {
        if (currentList.Count == 0) return -1;
        var cam = mainCamera.transform.position;
        var picture = spriteController.transform.position;
        float cx = cam.X - picture.X + offset.X, cy = cam.Y - picture.Y + offset.Y;
        int best = -1;
        float bestDistance = float.MaxValue;
        foreach (int i in currentList)
        {
            float dx = i % w + 0.5f - cx, dy = i / w + 0.5f - cy, d = dx * dx + dy * dy;
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    /// <summary>True while the remaining cells flash.</summary>
    public bool isFlashing => flashLeft > 0;

    public void findTheRest()
    {
        if (!isLoaded || isDone || isTextureComplete || !canReset) return;
        music?.click();
        int i = NearestRemainingCell();
        if (i < 0) return;
        int cx = i % w, cy = i / w;
        var cam = mainCamera.transform.position;
        var z = spriteController.transform.position.Z;
        var tweens = runtime.tweens;
        // The cell's centre comes to the camera's axis.
        tweens.Move(spriteController, new Vector3(cam.X - (cx + 0.5f - offset.X), cam.Y - (cy + 0.5f - offset.Y), z), FindTime).SetEase(Ease.Linear);
        float zoom = Math.Max(CameraHandler.ClosestZoom, Math.Min(mainCamera.orthographicSize, FindZoom));
        tweens.Value(gameObject, mainCamera.orthographicSize, zoom, FindTime).SetEase(Ease.Linear)
            .SetOnUpdate(changeOrthographicSize).SetOnComplete(nowYoucanReset);
        canReset = false;
        Flash();
    }

    void Flash()
    {
        foreach (int i in currentList) highlightedImage.SetPixel(i % w, i / w, FlashColor);
        highlightedImage.Apply();
        flashLeft = FlashTime;
    }

    /// <summary>Per frame: the flash ends by itself.</summary>
    void FlashStep(float dt)
    {
        if (flashLeft <= 0) return;
        flashLeft -= dt;
        if (flashLeft > 0 || !isLoaded) return;
        foreach (int i in currentList) highlightedImage.SetPixel(i % w, i / w, highlightColor);
        highlightedImage.Apply();
    }
}
