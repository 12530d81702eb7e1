using HueCube.Game;
using System.Globalization;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>Counts what is left of the whole model; it sits on the model root, whose name mirrors the count.</summary>
public sealed class LevelCompletion : GameComponent
{
    public int numberofchild;
    public int totalchildren;
    bool hasTotals;

    protected override void Start() { if (!hasTotals) readTotals(); }

    /// <summary>Reads total and left from the root's name, which holds the cube count right after building.</summary>
    public void readTotals()
    {
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out totalchildren);
        numberofchild = totalchildren;
        hasTotals = true;
    }

    /// <summary>Sets the count of cubes left (progress restore) and the model progress bar.</summary>
    public void setName(string text)
    {
        if (!hasTotals) readTotals();
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out numberofchild);
        name = text;
        UpdateBar();
    }

    /// <summary>One cube of the model has been coloured; the last one opens the completion view.</summary>
    public void complete()
    {
        if (!hasTotals) readTotals();
        if (numberofchild <= 0) return;
        numberofchild--;
        UpdateBar();
        name = numberofchild.ToString(CultureInfo.InvariantCulture);
        if (numberofchild == 0) GameManager.Find(runtime)?.onComplete(true);
    }

    /// <summary>One coloured cube was taken back (undo).</summary>
    public void Uncomplete()
    {
        if (!hasTotals) readTotals();
        if (numberofchild >= totalchildren) return;
        numberofchild++;
        UpdateBar();
        name = numberofchild.ToString(CultureInfo.InvariantCulture);
    }

    void UpdateBar()
    {
        if (globals.modelProgressBar is { } bar)
            bar.fillAmount = totalchildren == 0 ? 1f : (float)(totalchildren - numberofchild) / totalchildren;
    }
}
