using System.Collections;
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;

namespace VoxelProject;

// Choosing a colour, the paint bucket and the check marks on finished colours.
public sealed partial class GameManager
{
    public const string BucketIdle = "unselected", BucketRunning = "selected";
    public const string AlreadyColored = "Cells Already Colored";
    public const float SelectedButtonScale = 0.87f;
    /// <summary>Cubes the bucket colours in its first frame is one more than this; every later frame this many.</summary>
    public const int BucketCubesPerFrame = 10;
    public static readonly Color SelectedNumberTint = new(0.5f, 0.5f, 0.5f, 1f);
    const string CheckMark = "\uf00c";

    Routine? bucketFill;

    /// <summary>Per-frame step: the burst timer and the keyboard shortcuts.</summary>
    protected override void Update()
    {
        globals.time += clock.deltaTime;
        RefitIfResized();
        Shortcuts();
        StrokeStep();
        StepBoundary();
        HoverStep();
        TurntableStep();
        AutosaveStep(clock.deltaTime);
    }

    // Desktop shortcuts, the same letters as on the pixel-art screen.
    void Shortcuts()
    {
        if (!isLoaded || !isVideoComplete || globals.isDone || globals.isPanelOpen || leaving || keysTaken) return;
        if (HistoryShortcuts() || ColourKeys()) return;
        if (input.GetKeyDown("B")) paintbucket();
        if (input.GetKeyDown("F")) findTheRest();
        if (input.GetKeyDown("R") && isVideoComplete) { music?.click(); resetWithAnimation(0.5f); }
        if (input.GetKeyDown("N") || input.GetKeyDown("TAB")) selectFollowingColor();
    }

    /// <summary>Press handler of every colour button: the button's name is its colour index.</summary>
    public void selectColor()
    {
        music?.colorButtonSound();
        var pressed = runtime.eventSystem.currentSelectedGameObject;
        if (pressed == null || !int.TryParse(pressed.name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index)) return;
        colorButtonSelection(index);
    }

    /// <summary>The child of a colour button that opens the colour editor; shown on the selected colour's button only.</summary>
    public const string EditBadgeName = "edit";

    /// <summary>Selects a colour; the selected colour's button pressed again does nothing (its edit badge opens the palette).</summary>
    public void colorButtonSelection(int currentColor)
    {
        // A colour chosen while the model is still built would reach only the cubes built so far.
        if (isOpeningUnderWay || paintBucket.tag != BucketIdle) return;
        if (currentColor < 0 || currentColor >= colorMaterialList.Count) return;
        if (currentColor != colorIdentifer)
        {
            deselectPerviousColors();
            selectCurrentColors(currentColor);
        }
    }

    /// <summary>A tap that could not colour anything: the selected colour's button gives a short nod, and nothing else changes.</summary>
    public void NudgeSelectedColour()
    {
        if (!isLoaded || isOpeningUnderWay || leaving || globals.isDone || colorIdentifer < 0 || colorIdentifer >= buttonList.childCount) return;
        var button = buttonList.GetChild(colorIdentifer);
        runtime.tweens.Cancel(button);
        button.transform.localScale = new Vector3(SelectedButtonScale, SelectedButtonScale, 1f);
        runtime.tweens.PunchScale(button, new Vector3(0.12f, 0.12f, 0f), NudgeTime);
    }

    public const float NudgeTime = 0.35f;

    public void deselectPerviousColors()
    {
        if (colorIdentifer < 0 || colorIdentifer >= colorMaterialList.Count) return;
        runtime.tweens.Cancel(buttonList.GetChild(colorIdentifer));
        if (!globals.isGrayScale) greyMaterialList[colorIdentifer].color = Color.white;
        Retag(character.GetChild(colorIdentifer), MouseListener.Grey, MouseListener.Empty);
        var old = buttonList.GetChild(colorIdentifer);
        old.transform.localScale = Vector3.One;
        old.FindChild(EditBadgeName)?.SetActive(false);
    }

    public void selectCurrentColors(int currentColor)
    {
        if (currentColor < 0 || currentColor >= colorMaterialList.Count) return;
        colorIdentifer = currentColor;
        if (!globals.isGrayScale) greyMaterialList[currentColor].color = selectedTint;
        var group = character.GetChild(currentColor);
        Retag(group, MouseListener.Empty, MouseListener.Grey);
        group.GetComponent<ColorCompletion>()?.settotalBlocks();
        var button = buttonList.GetChild(currentColor);
        runtime.tweens.Cancel(button);
        button.transform.localScale = new Vector3(SelectedButtonScale, SelectedButtonScale, 1f);
        button.FindChild(EditBadgeName)?.SetActive(true);
        var container = colorProgressBar.gameObject.parent;
        container?.SetParent(button, worldPositionStays: false);
        buttonList.parent?.GetComponent<ScrollView>()?.Reveal(button);
    }

    static void Retag(GameObject group, string from, string to)
    {
        var cubes = group.Children;
        for (int k = 0; k < cubes.Count; k++) if (cubes[k].tag == from) cubes[k].tag = to;
    }

    /// <summary>Selects the first colour, in colour order, that still has cubes to colour.</summary>
    public void selectNextColorButton()
    {
        for (int i = 0; i < colorMaterialList.Count; i++)
        {
            if (character.GetChild(i).name == "0") continue;
            colorButtonSelection(i);
            return;
        }
    }

    /// <summary>The next unfinished colour after the selected one, wrapping round (the N key).</summary>
    public void selectFollowingColor()
    {
        int n = colorMaterialList.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = ((colorIdentifer < 0 ? -1 : colorIdentifer) + step) % n;
            if (i == colorIdentifer || character.GetChild(i).name == "0") continue;
            music?.colorButtonSound();
            colorButtonSelection(i);
            return;
        }
    }

    /// <summary>Makes the colour buttons and the bucket usable once the model is ready for colouring.</summary>
    public void setButtonsActive()
    {
        int c = globals.currentCategory, m = globals.currentVoxelModel;
        if (settings.GetFloat(StoreLayout.VoxelProgressKey(c, m), 0f) != 100f) colorProgressBar.gameObject.parent?.SetActive(true);
        for (int i = 0; i < buttonList.childCount; i++)
            if (buttonList.GetChild(i).GetComponent<Button>() is { } b) b.interactable = true;
        if (paintBucket.GetComponent<Button>() is { } bucket) bucket.interactable = true;
        ApplyColorBlindAid();
    }

    /// <summary>Puts the check mark in place of a finished colour's number.</summary>
    public void checkButton(int index)
    {
        if (index < 0 || index >= buttonList.childCount) return;
        var label = buttonList.GetChild(index).GetComponentInChildren<Label>(includeInactive: true);
        if (label == null) return;
        if (fontAwesome != null) label.font = fontAwesome;
        label.fontSize = 50;
        label.text = CheckMark;
    }

    /// <summary>Press handler of the paint bucket: fills the rest of the selected colour over a few frames.</summary>
    public void paintbucket()
    {
        music?.colorButtonSound();
        if (paintBucket.tag != BucketIdle || colorIdentifer < 0 || !isLoaded) return;
        if (character.GetChild(colorIdentifer).name != "0") bucketFill = StartCoroutine(coloringBlockAnimation());
        else toast?.Show(AlreadyColored, 1.5f);
    }

    public IEnumerator coloringBlockAnimation()
    {
        EndStep();
        paintBucket.tag = BucketRunning;
        var frame = new FrameWait(runtime);
        SetBucketPicture(1);
        var group = character.GetChild(colorIdentifer);
        var tracker = group.GetComponent<ColorCompletion>();
        var material = colorMaterialList[colorIdentifer];
        int counter = 0;
        var cubes = group.Children;
        for (int k = 0; k < cubes.Count; k++)
        {
            var cube = cubes[k];
            if (cube.tag != MouseListener.Grey) continue;
            cube.tag = MouseListener.Colored;
            RecordColored(cube);
            if (cube.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = material;
            tracker?.complete();
            counter++;
            if (counter > BucketCubesPerFrame)
            {
                counter -= BucketCubesPerFrame;
                yield return frame.Next();
            }
        }
        SetBucketPicture(0);
        paintBucket.tag = BucketIdle;
        bucketFill = null;
        EndStep();
    }

    void SetBucketPicture(int index)
    {
        if (paintBucketPicture == null || index >= paintBucketSprites.Length) return;
        paintBucketPicture.sprite = paintBucketSprites[index];
    }
}
