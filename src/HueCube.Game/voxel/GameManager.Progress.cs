using System.Collections;
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace VoxelProject;

// Saved progress: the replay when the screen opens, the view resets, and saving with the model's picture on the way out.
public sealed partial class GameManager
{
    /// <summary>The replay paints this share of the model per frame, so it takes about this many frames at most.</summary>
    public const float ReplayFrames = 120f;
    /// <summary>The same words as the pixel-art screen's: the screen stays, and a second back leaves without saving.</summary>
    public const string ProgressNotSaved = "Could not save your progress. Press back again to leave without saving.";
    bool leaving;
    /// <summary>Set when a leave's save did not land; the next back or home leaves without saving.</summary>
    bool saveFailed;
    Vector3 scaleBeforeCapture;
    string pendingRecord = "";

    /// <summary>True from the moment back or home starts a leave; further presses are ignored.</summary>
    public bool isLeaving => leaving;

    /// <summary>Replays the stored record onto the freshly built model, a slice per frame.</summary>
    public IEnumerator getValues()
    {
        isVideoComplete = false;
        var frame = new FrameWait(runtime);
        int.TryParse(character.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var cubes);
        float speed = cubes / ReplayFrames, counter = 0;
        int sum = 0;
        bool selected = false, matches = true;
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        var sections = settings.GetString(StoreLayout.VoxelRecordKey(c, m), StoreLayout.VoxelRecordDefault).Split(':');
        int groups = character.childCount - 1;
        if (sections.Length != groups) matches = false;
        for (int i = 0; i < groups; i++)
        {
            var group = character.GetChild(i);
            var material = colorMaterialList[i];
            if (!ProgressRecord.TryFlags(sections, i, group.childCount, out var colored)) matches = false;
            int left = 0;
            var children = group.Children;
            for (int j = 0; j < children.Count; j++)
            {
                var cube = children[j];
                if (!colored[j]) { if (cube.tag != MouseListener.Colored) left++; continue; }
                counter++;
                cube.tag = MouseListener.Colored;
                if (cube.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
                if (counter > speed)
                {
                    counter -= speed;
                    yield return frame.Next();
                }
            }
            // What is left comes from the cubes themselves, so a record that does not fit can never strand a colour.
            if (i < sections.Length && !sections[i].StartsWith(left.ToString(CultureInfo.InvariantCulture) + "-", StringComparison.Ordinal)) matches = false;
            var leftText = left.ToString(CultureInfo.InvariantCulture);
            group.GetComponent<ColorCompletion>()?.setName(leftText);
            sum += left;
            if (left == 0) checkButton(i);
            else if (!selected)
            {
                colorButtonSelection(i);
                selected = true;
            }
        }
        if (!matches) Log.Warning($"voxel model {c}/{m}: the saved record does not match the model; applied as far as it fits, counts taken from the cubes");
        // Cubes coloured by touch while the replay ran are already off their colour's count; the model's count follows those.
        sum = 0;
        for (int i = 0; i < groups; i++) sum += character.GetChild(i).GetComponent<ColorCompletion>()?.numberofchild ?? 0;
        character.GetComponent<LevelCompletion>()?.setName(sum.ToString(CultureInfo.InvariantCulture));
        setButtonsActive();
        RestorePaintOrder(c, m);
        isVideoComplete = true;
        // The last cube may have been coloured by the replay itself, or by a tap while it ran: the model is finished.
        if (sum == 0 && !fireCrackers.activeSelf && !leaving) onComplete(true);
    }

    /// <summary>Back: leaves the completion view of the done action, otherwise saves and leaves.</summary>
    public void back()
    {
        if (leaving) return;
        if (!globals.isDone)
        {
            music?.click();
            setValues(0);
            globals.isDone = false;
            return;
        }
        if (!fireCrackers.activeSelf)
        {
            returnToColoring();
            return;
        }
        setValues(0);
        globals.isDone = false;
    }

    /// <summary>Home: saves and leaves.</summary>
    public void Home()
    {
        if (leaving) return;
        music?.click();
        setValues(1);
    }

    /// <summary>Saves the record and the percentage, captures the model's picture and leaves.</summary>
    public void setValues(int sceneIdentifier)
    {
        if (leaving) return;
        leaving = true;
        if (!isLoaded || !isVideoComplete)
        {
            // Nothing is saved for a model that never opened, or while its saved progress is still being replayed.
            moveToHomeScreen();
            return;
        }
        if (saveFailed)
        {
            StartCoroutine(leaveWithoutSaving());
            return;
        }
        // The model's picture shows the model alone, never a panel over it.
        ClosePanels();
        reset();
        pendingRecord = ProgressRecord.Build(character);
        int.TryParse(character.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var left);
        percent = totalCells == 0 ? 0f : (totalCells - left) / (float)totalCells * 100f;
        fireCrackers.SetActive(false);
        scaleBeforeCapture = character.transform.localScale;
        textureCreation();
        StartCoroutine(saveCustomizeScreenshot(0, sceneIdentifier));
    }

    /// <summary>Puts the view back at once: camera, model turn, zoom, a white background and grey mode.</summary>
    public void reset()
    {
        var tweens = runtime.tweens;
        tweens.Cancel(gameObject);
        tweens.Cancel(character);
        transform.position = initialPosition;
        character.transform.localEulerAngles = initialRotation;
        mainCamera.fieldOfView = initialZoom;
        mainCamera.backgroundColor = Color.white;
        if (backgroundBar != null) backgroundBar.color = Color.white;
        convertGrayScale();
    }

    /// <summary>Puts the view back over the given seconds; a second request while one runs is ignored.</summary>
    public void resetWithAnimation(float time)
    {
        if (!canReset || !isLoaded) return;
        convertGrayScale();
        var tweens = runtime.tweens;
        tweens.Move(gameObject, initialPosition, time).SetEase(Ease.Linear);
        // The turn goes the short way round: between the two orientations, not between their angle triples.
        var root = character;
        var from = root.transform.localRotation;
        var to = Mathf.Euler(initialRotation);
        var target = initialRotation;
        tweens.Value(root, 0f, 1f, time).SetEase(Ease.Linear)
            .SetOnUpdate(t => root.transform.localRotation = Quaternion.Slerp(from, to, t))
            .SetOnComplete(() => root.transform.localEulerAngles = target);
        tweens.Value(gameObject, mainCamera.fieldOfView, initialZoom, time).SetEase(Ease.Linear)
            .SetOnUpdate(changeFieldOfView).SetOnComplete(movetoInitialSize);
        canReset = false;
    }

    public void changeFieldOfView(float value) => mainCamera.fieldOfView = value;

    public void movetoInitialSize() => canReset = true;

    /// <summary>Scales the model so its larger side is about <see cref="imageSizeLimit"/> pixels and sets the capture rectangle.</summary>
    public void textureCreation()
    {
        var frame = character.GetChild(character.childCount - 1);
        if (frame.childCount < 4) { rect = default; return; }
        Vector3 P(int j) => mainCamera.WorldToScreenPoint(frame.GetChild(j).transform.position);
        float w = P(0).X - P(1).X, h = P(2).Y - P(3).Y;
        float s = w > h ? w : h;
        if (s > 1f) character.transform.localScale *= imageSizeLimit / s;
        var right = P(0); var left = P(1); var top = P(2); var bottom = P(3);
        rect = new Rect(left.X, bottom.Y, MathF.Ceiling(right.X - left.X), MathF.Ceiling(top.Y - bottom.Y));
        if (rect.width < 2 || rect.height < 2 || !float.IsFinite(rect.x) || !float.IsFinite(rect.y))
        {
            // Markers that span nothing (a model file without its bounds) give no picture; the menu shows the preview.
            Log.Warning($"voxel: the model's bounds span {rect.width}x{rect.height} pixels; no picture is taken");
            texture = null;
            globals.sprite = null;
            return;
        }
        // In the display's pixels: a high-density display gives a sharper picture of the same model.
        int tw = Math.Min(ScreenCapture.PixelLength(runtime, rect.width), 4096), th = Math.Min(ScreenCapture.PixelLength(runtime, rect.height), 4096);
        texture = new Texture2D(tw, th) { name = "voxel picture" };
        globals.sprite = Sprite.Create(texture, new Rect(0, 0, tw, th), new Vector2(1, 1), 100f);
    }

    /// <summary>
    /// At the end of the frame: the model's part of the screen is read, and made into the picture on a worker. From the
    /// next frame the picture, the record, the percentage and My Work are saved as one unit off the frame while frames
    /// go on and the model is taken down, and the screen is left once both are done.
    /// </summary>
    public IEnumerator saveCustomizeScreenshot(int identifer, int sceneIdentifier)
    {
        yield return WaitForEndOfFrame.instance;
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        var target = texture;
        var part = target != null ? ScreenCapture.Read(runtime, target, rect) : null;
        var composing = part != null ? Task.Run(() => ScreenCapture.Compose(part, target!)) : null;
        var frame = new FrameWait(runtime);
        yield return frame.Next();
        // What was read stands in for the model from now on; the cubes are let go once the save has landed.
        ShowStandIn(part);
        Texture2D? picture = null;
        if (composing != null)
        {
            // Started a frame ago and a few milliseconds long: done by now, or nearly.
            try { composing.Wait(); picture = target; }
            catch (AggregateException e) { Log.Error($"voxel model {c}/{m}: the picture could not be made: {e.InnerException?.Message}"); }
        }
        // Without a fresh picture the menu shows the model's preview rather than an empty one.
        if (picture == null) globals.sprite = null;
        VoxelSave? save = null;
        try { save = VoxelSave.Start(platform, globals, c, m, picture, pendingRecord, percent, after: autosave, order: EncodedPaintOrder()); }
        catch (ArgumentException e) { Log.Error($"voxel model {c}/{m}: not saved: {e.Message}"); }
        pendingSave = save;
        if (save != null)
        {
            yield return new WaitUntil(() => save.isDone);
            pendingSave = null;
        }
        if (save is not { error: null })
        {
            // The unit did not land: the screen stays with everything coloured since it opened, as the pixel-art
            // screen does; a second back leaves without saving.
            globals.sprite = null;
            saveFailed = true;
            character.transform.localScale = scaleBeforeCapture;
            ShowModelAgain();
            leaving = false;
            toast?.Show(ProgressNotSaved, 3f);
            yield break;
        }
        save.Publish();
        DismissModel();
        // The cubes go a slice a frame behind the picture.
        do yield return frame.Next();
        while (!TakeDownSlice(teardownBudgetMs));
        moveToHomeScreen();
    }

    /// <summary>After a save that did not land, the second back: out without saving, the cubes still going a slice a frame.</summary>
    IEnumerator leaveWithoutSaving()
    {
        Log.Warning($"voxel model {globals.currentCategory}/{globals.currentVoxelModel}: left without saving at the player's second back");
        ShowStandIn(null);
        DismissModel();
        var frame = new FrameWait(runtime);
        do yield return frame.Next();
        while (!TakeDownSlice(teardownBudgetMs));
        moveToHomeScreen();
    }

    VoxelSave? pendingSave;

    /// <summary>The save of the leave under way, until it is done; null otherwise.</summary>
    public VoxelSave? leaveSave => pendingSave;

    /// <summary>Leaves the voxel screen, its flags put back: back to the menu.</summary>
    public void moveToHomeScreen()
    {
        leaving = true;
        globals.comingfromVoxelScene = true;
        globals.isDone = false;
        globals.isPanelOpen = false;
        globals.isGestureUnlock = true;
        // The scene goes at the start of the next frame; until then only the menu shows, not this screen's controls over it.
        if (UiLayout.CanvasOf(topIcons) is { } canvas) canvas.gameObject.SetActive(false);
        screens.Return(HueCubeGame.VoxelScene);
    }

    protected override void OnDestroy()
    {
        // The scene's objects go with it; shared references to them must not outlive it.
        if (globals.character == character) globals.character = null;
        if (globals.paintBucket == paintBucket) globals.paintBucket = null;
        if (globals.colorProgressBar == colorProgressBar) globals.colorProgressBar = null;
        if (globals.modelProgressBar == modelProgressBar) globals.modelProgressBar = null;
        if (globals.voxelEffectsParent == voxelEffectsParent) globals.voxelEffectsParent = null;
        if (globals.longPressEffect == longPressEffect) globals.longPressEffect = null;
    }
}
