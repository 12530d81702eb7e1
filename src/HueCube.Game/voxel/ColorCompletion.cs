using HueCube.Game;
using System.Globalization;
using HueCube.Engine;
using HueCube.Game.State;

namespace VoxelProject;

/// <summary>Counts what is left of one colour; it sits on the colour group, whose name mirrors the count.</summary>
public sealed class ColorCompletion : GameComponent
{
    public int numberofchild;
    public int totalchildren;
    public LevelCompletion? levelCompletion;
    public Material material = null!;

    /// <summary>Binds the tracker to its colour material and reads its totals from the group's name.</summary>
    public void initilization(Material colorMaterial)
    {
        material = colorMaterial;
        levelCompletion = gameObject.parent?.GetComponent<LevelCompletion>();
        int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out totalchildren);
        numberofchild = totalchildren;
    }

    /// <summary>Sets the count of cubes left (progress restore); the bars are left to the caller.</summary>
    public void setName(string text)
    {
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out numberofchild);
        name = text;
    }

    /// <summary>Shows this colour on the colour progress bar.</summary>
    public void settotalBlocks()
    {
        var bar = globals.colorProgressBar;
        if (bar == null) return;
        bar.color = material.color;
        bar.fillAmount = Fill;
    }

    float Fill => totalchildren == 0 ? 1f : (float)(totalchildren - numberofchild) / totalchildren;

    /// <summary>One coloured cube of this colour was taken back (undo); the bars are left to the caller.</summary>
    public void Uncomplete()
    {
        if (numberofchild >= totalchildren) return;
        numberofchild++;
        name = numberofchild.ToString(CultureInfo.InvariantCulture);
        levelCompletion?.Uncomplete();
    }

    /// <summary>One cube of this colour has been coloured.</summary>
    public void complete()
    {
        if (numberofchild <= 0) return;
        numberofchild--;
        name = numberofchild.ToString(CultureInfo.InvariantCulture);
        if (globals.colorProgressBar is { } bar) bar.fillAmount = Fill;
        levelCompletion?.complete();
        if (numberofchild != 0) return;
        if (globals.paintBucket != null) globals.paintBucket.tag = GameManager.BucketIdle;
        var gm = GameManager.Find(runtime);
        if (gm == null) return;
        gm.checkButton(gameObject.GetSiblingIndex());
        gm.selectNextColorButton();
    }
}
