using System.Numerics;
using HueCube.Engine;
using HueCube.Game.Analytics;
using HueCube.Game.State;

namespace VoxelProject;

// The completion view: the whole model on show with the sharing bar, after the last cube or the player's done action.
public sealed partial class GameManager
{
    /// <summary>Shows the completion view; with isComplete the model is finished and it celebrates.</summary>
    public void onComplete(bool isComplete)
    {
        setIconsVisibility(false);
        resetWithAnimation(0.5f);
        if (isComplete)
        {
            analytics.VoxelModelCompleted();
            fireCrackers.SetActive(true);
        }
        globals.isDone = true;
    }

    /// <summary>The player's done action: the completion view without the celebration.</summary>
    public void done(bool status)
    {
        if (!isLoaded || globals.isDone || leaving) return;
        music?.click();
        deselectPerviousColors();
        onComplete(false);
    }

    /// <summary>Back out of the completion view reached by the done action: the controls return and colouring goes on.</summary>
    void returnToColoring()
    {
        setIconsVisibility(true);
        if (colorIdentifer >= 0) selectCurrentColors(colorIdentifer);
        globals.isDone = false;
    }

    /// <summary>Shows or hides the colouring controls; the sharing bar does the opposite and slides in when shown.</summary>
    public void setIconsVisibility(bool isVisible)
    {
        for (int i = 1; i < topIcons.childCount; i++) topIcons.GetChild(i).SetActive(isVisible);
        middleIcons.SetActive(isVisible);
        (buttonList.parent ?? buttonList).SetActive(isVisible);
        paintBucket.SetActive(isVisible);
        shaderBase?.parent?.SetActive(isVisible);
        var tweens = runtime.tweens;
        tweens.Cancel(bottomIcons);
        bottomIcons.transform.localScale = isVisible ? Vector3.Zero : Vector3.One;
        if (isVisible) return;
        var place = bottomIcons.transform.localPosition;
        if (bottomIconsHome is { } home) place = home; else bottomIconsHome = place;
        tweens.MoveLocal(bottomIcons, place, 1f).SetFrom(new Vector3(-500, place.Y, place.Z)).SetEase(Ease.Spring);
        bottomIcons.transform.localPosition = new Vector3(-500, place.Y, place.Z);
    }

    Vector3? bottomIconsHome;
}
