/*
 * Checks that escape closes an open tutorial first and keeps the Main scene loaded, and that a
 * second escape then unloads it.
 */
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>The back key closes what is open on top before it leaves the picture.</summary>
public class BackKeyTests
{
    /// <summary>
    /// The key is down for one frame and absent for the next, so a following call counts as a new
    /// press.
    /// </summary>
    static void Escape(PixelArtWorld pw)
    {
        pw.w.backend.nextInput.keysDown.Add("ESCAPE");
        pw.w.Frames();
        pw.w.backend.nextInput.keysDown.Remove("ESCAPE");
        pw.w.Frames();
    }

    [Fact]
    public void Escape_with_the_first_visit_tutorial_open_closes_it_and_the_next_escape_leaves()
    {
        using var pw = new PixelArtWorld();
        pw.w.settings.SetInt(StoreLayout.IsLearning, 0);
        pw.content.AddPicture(0, 0, new[] { "rb" }, new Dictionary<char, Color> { ['r'] = new Color(0.9f, 0.1f, 0.1f), ['b'] = new Color(0.1f, 0.2f, 0.9f) });
        pw.Open();
        // The scene can hold more than one VideoTutorial, such as an inactive template, so the
        // search asks for one that is open.
        var tutorial = pw.w.runtime.scenes.GetSceneByName("Main")!.GetRootGameObjects()
            .Select(r => r.GetComponentInChildren<VideoTutorial>()).First(t => t != null && t.isOpen)!;
        Escape(pw);
        pw.w.Frames(30);
        Assert.False(tutorial.isOpen);
        Assert.NotNull(pw.w.runtime.scenes.GetSceneByName("Main"));
        Escape(pw);
        pw.w.FramesUntil(() => pw.w.runtime.scenes.GetSceneByName("Main") == null, 60);
    }
}
