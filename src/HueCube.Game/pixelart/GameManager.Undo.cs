using HueCube.Engine;
using HueCube.Game.State;

namespace PixelArtProject;

// Undo and redo of the player's steps, and the keys that choose colours directly.
public sealed partial class GameManager
{
    public readonly UndoHistory<PaintStep> history = new();
    /// <summary>The step the cells painted now belong to; a tap or bucket closes it at once, a stroke at its release.</summary>
    PaintStep? openStep;

    bool canEditHistory => isLoaded && !isDone && !isTextureComplete && !leaving;

    void BeginStep() => openStep ??= new PaintStep();

    void EndStep()
    {
        if (openStep is { count: > 0 } step) history.Push(step);
        openStep = null;
    }

    /// <summary>Notes a cell about to be painted with the selected colour; at is its place in the colour's list.</summary>
    void RecordPaint(int x, int y, int at, Color painted, bool clearsHighlight)
    {
        var step = openStep ??= new PaintStep();
        step.cells.Add(x + y * w);
        step.colors.Add(currentIndex);
        step.listAt.Add(at);
        step.colorBefore.Add(PaintStep.Pack(colorImage.GetPixel32(x, y)));
        step.colorAfter.Add(PaintStep.Pack((painted.R8, painted.G8, painted.B8, painted.A8)));
        uint highlight = PaintStep.Pack(highlightedImage.GetPixel32(x, y));
        step.highlightBefore.Add(highlight);
        step.highlightAfter.Add(clearsHighlight ? 0 : highlight);
    }

    void RecordHint(int x, int y, Color tint)
    {
        var step = new PaintStep { isHint = true };
        step.cells.Add(x + y * w);
        step.colors.Add(currentIndex);
        step.listAt.Add(-1);
        uint colour = PaintStep.Pack(colorImage.GetPixel32(x, y));
        step.colorBefore.Add(colour);
        step.colorAfter.Add(colour);
        step.highlightBefore.Add(PaintStep.Pack(highlightedImage.GetPixel32(x, y)));
        step.highlightAfter.Add(PaintStep.Pack((tint.R8, tint.G8, tint.B8, tint.A8)));
        history.Push(step);
    }

    /// <summary>Takes back the newest step: cells, counts, check marks, bars and the step's colour selected again.</summary>
    public bool Undo()
    {
        if (!canEditHistory) return false;
        EndStep();
        var step = history.TakeUndo();
        if (step == null) return false;
        music?.click();
        SelectForStep(step.colors[0]);
        for (int k = step.count - 1; k >= 0; k--)
        {
            int i = step.cells[k], x = i % w, y = i / w, c = step.colors[k];
            if (!step.isHint)
            {
                var list = mapping[c];
                list.Insert(Math.Clamp(step.listAt[k], 0, list.Count), i);
                totalColorPixels--;
                paintOrder?.Remove(i);
            }
            PaintStep.Unpack(colorImage, x, y, step.colorBefore[k]);
            if (c == currentIndex) PaintStep.Unpack(highlightedImage, x, y, step.highlightBefore[k]);
            else highlightedImage.SetPixel32(x, y, 0, 0, 0, 0);
        }
        AfterHistoryStep(step);
        return true;
    }

    /// <summary>Does the newest undone step again.</summary>
    public bool Redo()
    {
        if (!canEditHistory) return false;
        EndStep();
        var step = history.TakeRedo();
        if (step == null) return false;
        music?.click();
        SelectForStep(step.colors[0]);
        for (int k = 0; k < step.count; k++)
        {
            int i = step.cells[k], x = i % w, y = i / w, c = step.colors[k];
            if (!step.isHint)
            {
                var list = mapping[c];
                int at = step.listAt[k];
                if (at >= 0 && at < list.Count && list[at] == i) list.RemoveAt(at);
                else list.Remove(i);
                totalColorPixels++;
                paintOrder?.Add(i);
            }
            PaintStep.Unpack(colorImage, x, y, step.colorAfter[k]);
            PaintStep.Unpack(highlightedImage, x, y, step.highlightAfter[k]);
        }
        AfterHistoryStep(step);
        // A redo may finish the colour, or the picture, as the step itself did.
        if (currentList.Count == 0) isTextureCompletlyColor();
        return true;
    }

    void SelectForStep(int c)
    {
        if (c == currentIndex && currentColorButton != null) return;
        unSlectPerviousColorNumbers();
        currentColorButton = colorButtonList.GetChild(c);
        selectcurrentColorNumbers();
    }

    void AfterHistoryStep(PaintStep step)
    {
        colorImage.Apply();
        highlightedImage.Apply();
        int last = -1;
        for (int k = 0; k < step.count; k++)
        {
            int c = step.colors[k];
            if (c == last) continue;
            last = c;
            var button = colorButtonList.GetChild(c);
            if (mapping[c].Count == 0) ShowCheck(button);
            else ShowNumber(button, c);
        }
        UpdateColorProgress();
        completeProgress.fillAmount = totalPixels == 0 ? 1f : (float)totalColorPixels / totalPixels;
        MarkChanged();
    }

    /// <summary>The colour's number back in place of its check mark, as the button was made.</summary>
    void ShowNumber(GameObject button, int c)
    {
        var label = ColorButtonParts.Of(button);
        var made = ColorButtonParts.Of(colorButtonTemplate);
        label.text = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.fontSize = made.fontSize;
        label.font = made.font;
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

    /// <summary>Digits choose the colour whose button shows that number; Shift+Tab goes back one colour.</summary>
    bool ColourKeys()
    {
        if (input.GetKeyDown("TAB") && (input.GetKey("LEFT_SHIFT") || input.GetKey("RIGHT_SHIFT")))
        {
            selectPreviousColor();
            return true;
        }
        for (int d = 0; d <= 9; d++)
        {
            if (!input.GetKeyDown(DigitKeys[d])) continue;
            if (d < mapping.Count) SelectColour(d);
            return true;
        }
        return false;
    }

    static readonly string[] DigitKeys = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    /// <summary>Selects colour c as its button would, finished colours included.</summary>
    public void SelectColour(int c)
    {
        if (c < 0 || c >= mapping.Count || c == currentIndex && currentColorButton != null) return;
        music?.colorButtonSound();
        unSlectPerviousColorNumbers();
        currentColorButton = colorButtonList.GetChild(c);
        selectcurrentColorNumbers();
    }

    /// <summary>The unfinished colour before the selected one, wrapping round.</summary>
    public void selectPreviousColor()
    {
        int n = mapping.Count;
        for (int i = 1; i <= n; i++)
        {
            int j = ((currentIndex - i) % n + n) % n;
            if (mapping[j].Count == 0 || j == currentIndex && currentColorButton != null) continue;
            SelectColour(j);
            return;
        }
    }
}
