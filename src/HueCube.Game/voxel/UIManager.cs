using System.Collections;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Audio;
using HueCube.Game.Sharing;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>
/// The voxel screen's chrome: back, home, share, share to Facebook, save to the gallery, and the back key. The picture
/// actions capture the model as shown, with the chrome hidden on a white background for exactly one frame.
/// </summary>
public sealed class UIManager : GameComponent
{
    public GameObject? fireCrackersCamera;
    public GameObject backButton = null!;
    public GameObject bottomIcons = null!;
    public GameManager gameManager = null!;
    public VoxelHelp? help;
    public Color currentColor;
    /// <summary>The last picture taken of the screen; made at the first capture (a window's worth of pixels).</summary>
    public Texture2D? texture;
    public Rect rect;

    Texture2D CaptureTexture => texture ??= new Texture2D(ScreenCapture.PixelLength(runtime, rect.width), ScreenCapture.PixelLength(runtime, rect.height)) { name = "voxel capture" };

    bool capturing;

    protected override void Awake()
    {
        var rt = runtime;
        rect = new Rect(0, 0, rt.screenWidth, rt.screenHeight);
    }

    protected override void Update()
    {
        if (!input.backKeyDown || SharePanel.TakesBackKey(runtime)) return;
        if (help != null && help.isOpen)
        {
            help.close();
            return;
        }
        if (globals.isPanelOpen)
        {
            gameManager.saveColor();
            return;
        }
        if (gameManager.videoPlayerObject == null) gameManager.back();
        else if (gameManager.videoPlayerObject.activeSelf) moveToHomeScreen();
    }

    public void back()
    {
        music?.click();
        gameManager.back();
    }

    public void home()
    {
        if (gameManager.isLeaving) return;
        music?.click();
        gameManager.setValues(1);
    }

    public void share() => StartCapture(0);

    /// <summary>The completion view's timelapse: the finished model turning as its colours come in.</summary>
    public void timelapse()
    {
        music?.click();
        HueCube.Game.Create.CreateFlow.For(runtime)?.MakeVoxelTimelapse(globals.currentCategory, globals.currentVoxelModel, finished: true);
    }
    public void downloadImageToGallery() => StartCapture(1);
    public void shareFb() => StartCapture(2);

    void StartCapture(int identifer)
    {
        music?.click();
        if (capturing || gameManager.isLeaving) return;
        capturing = true;
        disapperUIbeforeScreenshot();
        StartCoroutine(saveCustomizeScreenshot(identifer));
    }

    /// <summary>After the frame is drawn without the chrome: the capture, the chrome back, then the action.</summary>
    public IEnumerator saveCustomizeScreenshot(int identifer)
    {
        yield return WaitForEndOfFrame.instance;
        bool captured = ScreenCapture.CopyInto(runtime, CaptureTexture, rect);
        apperUIAfterScreenshot();
        capturing = false;
        if (!captured)
        {
            toast?.Show("The picture could not be taken", 1.5f);
            yield break;
        }
        if (identifer == 0) sharing?.ShareScreenshotWithText(CaptureTexture, false, withAlpha: false);
        else if (identifer == 1) savetoGallery();
        else if (identifer == 2) sharing?.ShareScreenshotWithText(CaptureTexture, true, withAlpha: false);
    }

    public void savetoGallery() => GallerySave.savetoGallery(this, () => CaptureTexture, withAlpha: false);
    public void downloadToGallery() => GallerySave.downloadToGallery(this, () => CaptureTexture, withAlpha: false);

    public void disapperUIbeforeScreenshot()
    {
        backButton.SetActive(false);
        bottomIcons.SetActive(false);
        fireCrackersCamera?.SetActive(false);
        var camera = gameManager.mainCamera;
        currentColor = camera.backgroundColor;
        camera.backgroundColor = Color.white;
    }

    public void apperUIAfterScreenshot()
    {
        backButton.SetActive(true);
        bottomIcons.SetActive(true);
        fireCrackersCamera?.SetActive(true);
        gameManager.mainCamera.backgroundColor = currentColor;
    }

    /// <summary>Leaves without saving.</summary>
    public void moveToHomeScreen() => screens.Return(HueCubeGame.VoxelScene);
}
