/*
 * Returns the picture and camera to the fitted view, swaps the colouring controls for the
 * completion bar, shows brief messages, and hands the combined picture to sharing or the gallery.
 * The isvisible field ties these together: setIconsVisibility sets it to the opposite of its
 * argument, and both resets read it to choose the fitted or completion view, so switch the
 * controls before resetting.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.Platform;
using HueCube.Game.Sharing;

namespace PixelArtProject;

// Around the picture: the animated view reset, the two sets of controls, the message line, sharing and links.
public sealed partial class GameManager
{
    public void resetButtonClick(float time)
    {
        music?.click();
        resetWithAnimation(time);
    }

    public void resetWithAnimation(float time)
    {
        // canReset is cleared once the tweens start, so a repeated click cannot start a second
        // pair; the zoom tween's completion calls nowYoucanReset.
        if (!canReset) return;
        var tweens = runtime.tweens;
        // The completion view has its own fit: its bar at the bottom is taller than the colour bar.
        var (position, zoom) = isvisible ? (donePosition, doneZoom) : (initialPosition, initialZoom);
        tweens.Move(spriteController, position, time).SetEase(Ease.Linear);
        tweens.Value(gameObject, mainCamera.orthographicSize, zoom, time).SetEase(Ease.Linear)
            .SetOnUpdate(changeOrthographicSize).SetOnComplete(nowYoucanReset);
        canReset = false;
    }

    /// <summary>
    /// Runs on each zoom tween step so the grey picture's fade and the pan limits follow the size.
    /// Unlike zoomingCamera it neither clamps the size nor shifts the picture, which the move tween
    /// is placing.
    /// </summary>
    public void changeOrthographicSize(float value)
    {
        mainCamera.orthographicSize = value;
        cameraHandler.smoothTransition(value);
        cameraHandler.UpdateTheLimit();
    }

    public void reset()
    {
        spriteController.transform.position = isvisible ? donePosition : initialPosition;
        mainCamera.orthographicSize = isvisible ? doneZoom : initialZoom;
    }

    public void setIconsVisibility(bool isVisible)
    {
        // Starts at 1, so the first top icon keeps its state in both views.
        for (int i = 1; i < topIcons.childCount; i++) topIcons.GetChild(i).SetActive(isVisible);
        highlightRenderer.gameObject.SetActive(isVisible);
        middleIcons.SetActive(isVisible);
        colorButtonList.parent?.SetActive(isVisible);
        bottomIcons.transform.localScale = isVisible ? Vector3.Zero : Vector3.One;
        if (isVisible)
        {
            isvisible = false;
            return;
        }
        isvisible = true;
        // Slides in from the left edge with a spring.
        var place = bottomIcons.transform.localPosition;
        var canvasWidth = UiLayout.CanvasOf(bottomIcons)?.size.X ?? 1080f;
        runtime.tweens.Cancel(bottomIcons);
        runtime.tweens.MoveLocal(bottomIcons, place, 1f).SetFrom(place - new Vector3(canvasWidth, 0, 0)).SetEase(Ease.Spring);
        // Moves the bar to its starting place at once, without waiting for the tween's first step.
        bottomIcons.transform.localPosition = place - new Vector3(canvasWidth, 0, 0);
    }

    public void showAlertMessage(string message)
    {
        alertMessage.text = message;
        alertMessage.enabled = true;
        // Drops the earlier hide, so a message shown one second after another still gets its full
        // 1.5 seconds.
        CancelInvoke(nameof(hideAlertMessage));
        Invoke(nameof(hideAlertMessage), 1.5f);
    }

    public void hideAlertMessage() => alertMessage.enabled = false;

    public void share()
    {
        analytics.Share();
        music?.click();
        sharing?.ShareScreenshotWithText(PictureExport.ScaledUp(combineTwoTexture()), false);
    }

    public void shareFB(Texture2D? texture)
    {
        analytics.FacebookShare();
        music?.click();
        sharing?.ShareScreenshotWithText(PictureExport.ScaledUp(combineTwoTexture()), true);
    }

    public void savetoGallery()
    {
        analytics.SaveToGallery();
        // Passes a function, so the picture is combined only when the gallery save calls it.
        GallerySave.savetoGallery(this, () => PictureExport.ScaledUp(combineTwoTexture()));
    }

    public void privacyPolicy() => OpenPage("/privacypolicy/", "the privacy policy");
    public void termofUse() => OpenPage("/terms-of-service/", "the terms of use");

    void OpenPage(string path, string what)
    {
        music?.click();
        // The paths begin with a slash, so trailing ones are cut from the host.
        var host = settings.GetString(HueCube.Game.State.StoreLayout.WebHost, DefaultWebHost).TrimEnd('/');
        if (!host.StartsWith("https://", StringComparison.Ordinal))
        {
            HueCube.Engine.Log.Warning($"links: web host \"{host}\" is not a secure address; using {DefaultWebHost}");
            host = DefaultWebHost;
        }
        HueCube.Game.Sharing.PageOpener.Open(runtime, host + path, what);
    }
}
