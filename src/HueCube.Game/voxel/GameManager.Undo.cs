using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

// Undo and redo of the player's steps on the model, and the keys that choose colours directly.
public sealed partial class GameManager
{
    /// <summary>One step as the player sees it: a tap, one held stroke or one bucket fill; the cubes in colouring order.</summary>
    public sealed class CubeStep
    {
        public readonly List<GameObject> cubes = new();
        public readonly List<int> colors = new();
    }

    public readonly UndoHistory<CubeStep> history = new();
    CubeStep? openStep;
    int openStepFrame;
    static readonly Vector3 restScale = new(HueCube.Game.Layouts.VoxelLayout.CubeScale);

    bool canEditHistory => isLoaded && isVideoComplete && !isOpeningUnderWay && !globals.isDone && !globals.isPanelOpen
                           && !leaving && paintBucket.tag == BucketIdle;

    /// <summary>A cube was coloured by the player: it joins the step under way, or starts one.</summary>
    public void RecordColored(GameObject cube)
    {
        if (!isVideoComplete || cube.parent == null) return;
        OrderAdd(cube);
        var step = openStep ??= new CubeStep();
        step.cubes.Add(cube);
        step.colors.Add(cube.parent.GetSiblingIndex());
        openStepFrame = clock.frameCount;
    }

    public void EndStep()
    {
        if (openStep is { cubes.Count: > 0 } step) history.Push(step);
        openStep = null;
    }

    /// <summary>A step ends when the press that made it is over, and a bucket's when its fill is done.</summary>
    void StepBoundary()
    {
        if (openStep != null && paintBucket.tag == BucketIdle && !input.GetMouseButton(0) && clock.frameCount > openStepFrame) EndStep();
    }

    public bool Undo()
    {
        if (!canEditHistory) return false;
        EndStep();
        var step = history.TakeUndo();
        if (step == null) return false;
        music?.click();
        var tweens = runtime.tweens;
        for (int k = step.cubes.Count - 1; k >= 0; k--)
        {
            var cube = step.cubes[k];
            int g = step.colors[k];
            if (cube.isDestroyed || cube.tag != MouseListener.Colored) continue;
            tweens.Cancel(cube);
            cube.transform.localScale = restScale;
            cube.tag = g == colorIdentifer ? MouseListener.Grey : MouseListener.Empty;
            if (cube.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = greyMaterialList[g];
            character.GetChild(g).GetComponent<ColorCompletion>()?.Uncomplete();
            OrderRemove(cube);
        }
        int last = -1;
        for (int k = 0; k < step.colors.Count; k++)
        {
            int g = step.colors[k];
            if (g == last) continue;
            last = g;
            ShowNumber(g);
        }
        SelectForStep(step.colors[0]);
        return true;
    }

    public bool Redo()
    {
        if (!canEditHistory) return false;
        EndStep();
        var step = history.TakeRedo();
        if (step == null) return false;
        music?.click();
        SelectForStep(step.colors[0]);
        for (int k = 0; k < step.cubes.Count; k++)
        {
            var cube = step.cubes[k];
            if (cube.isDestroyed || cube.tag == MouseListener.Colored) continue;
            var tracker = character.GetChild(step.colors[k]).GetComponent<ColorCompletion>();
            if (tracker == null) continue;
            cube.tag = MouseListener.Colored;
            if (cube.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = tracker.material;
            OrderAdd(cube);
            // The last cube of a colour checks it and moves on, the last of the model finishes it, as painting does.
            tracker.complete();
        }
        return true;
    }

    void SelectForStep(int g)
    {
        if (g != colorIdentifer)
        {
            deselectPerviousColors();
            selectCurrentColors(g);
        }
        else character.GetChild(g).GetComponent<ColorCompletion>()?.settotalBlocks();
        colorProgressBar.gameObject.parent?.SetActive(true);
    }

    /// <summary>A colour with cubes left again shows its number in place of the check mark.</summary>
    void ShowNumber(int g)
    {
        if (character.GetChild(g).GetComponent<ColorCompletion>() is not { numberofchild: > 0 }) return;
        var label = buttonList.GetChild(g).GetComponentInChildren<Label>(includeInactive: true);
        var made = colorButton.GetComponentInChildren<Label>(includeInactive: true);
        if (label == null || made == null) return;
        label.text = (g + 1).ToString(CultureInfo.InvariantCulture);
        label.font = made.font;
        label.fontSize = made.fontSize;
    }

    /// <summary>Ctrl+Z undoes, Ctrl+Shift+Z and Ctrl+Y redo; answers whether a control combination was held.</summary>
    bool HistoryShortcuts()
    {
        if (!input.GetKey("LEFT_CONTROL") && !input.GetKey("RIGHT_CONTROL")) return false;
        bool shift = input.GetKey("LEFT_SHIFT") || input.GetKey("RIGHT_SHIFT");
        if (input.GetKeyDown("Z")) { if (shift) Redo(); else Undo(); }
        else if (input.GetKeyDown("Y")) Redo();
        return true;
    }

    static readonly string[] DigitKeys = { "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>Digits 1 to 9 choose the colour whose button shows that number; Shift+Tab goes back one colour.</summary>
    bool ColourKeys()
    {
        if (input.GetKeyDown("TAB") && (input.GetKey("LEFT_SHIFT") || input.GetKey("RIGHT_SHIFT")))
        {
            selectPreviousColor();
            return true;
        }
        for (int d = 0; d < DigitKeys.Length; d++)
        {
            if (!input.GetKeyDown(DigitKeys[d])) continue;
            if (d < colorMaterialList.Count && d != colorIdentifer)
            {
                music?.colorButtonSound();
                colorButtonSelection(d);
            }
            return true;
        }
        return false;
    }

    /// <summary>The unfinished colour before the selected one, wrapping round.</summary>
    public void selectPreviousColor()
    {
        int n = colorMaterialList.Count;
        for (int step = 1; step <= n; step++)
        {
            int i = (((colorIdentifer < 0 ? 0 : colorIdentifer) - step) % n + n) % n;
            if (i == colorIdentifer || character.GetChild(i).name == "0") continue;
            music?.colorButtonSound();
            colorButtonSelection(i);
            return;
        }
    }
}
