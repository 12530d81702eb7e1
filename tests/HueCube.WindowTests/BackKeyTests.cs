/*
 * Opens a picture with its tutorial showing and presses Escape twice by script: the first press
 * closes the tutorial panel, the second leaves the Main scene.
 */
using Xunit;

namespace HueCube.WindowTests;

/// <summary>Escape closes what is on top first, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BackKeyTests(GameProcess game)
{
    [Fact]
    public void Escape_on_a_first_visit_closes_the_tutorial_and_the_second_escape_leaves()
    {
        var r = game.Run(string.Join('\n',
            "wait-scene Main",
            "frames 10",
            "expect Main/TutorialCanvas/background/videoPlayer/panel active true",
            "key ESCAPE",
            "seconds 0.8",
            "expect Main/TutorialCanvas/background/videoPlayer/panel active false",
            "expect Main/Canvas/topIcons/back active true",
            "key ESCAPE",
            "wait-scene !Main 5",
            "quit"), "--open", "picture", "0", "0");
        // The checks are in the script, so the exit code carries their verdict.
        Assert.True(r.exitCode == 0, r.ToString());
    }
}
