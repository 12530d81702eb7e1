/*
 * Starts the game, clicks the menu's start button and samples the result panel: its tween runs at
 * once, its colour is unchanged after 20 frames and ready after 40.
 */
using HueCube.Engine;
using HueCube.Game;
using HueCube.Game.Menu;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Engine;

public class MenuTests
{
    [Fact]
    public void The_start_button_grows_the_panel_and_turns_it_green_half_a_second_later()
    {
        using var w = new TestWorld(720, 1280);
        HueCubeGame.Start(w.runtime);
        w.Frames();
        var panel = w.Find("Menu/Canvas/resultPanel");
        var image = panel.GetComponent<Image>()!;
        var grey = image.color;
        w.ClickObject(w.Find("Menu/Canvas/startButton"));
        Assert.True(w.runtime.tweens.IsTweening(panel));
        w.Frames(20);
        Assert.Equal(grey, image.color);
        w.Frames(20);
        Assert.Equal(MenuDemo.readyColor, image.color);
        // The exact scale comparison needs the tween to have finished, so wait for idle.
        w.FramesUntil(() => w.runtime.isIdle);
        Assert.Equal(1.2f, panel.transform.localScale.X);
    }
}
