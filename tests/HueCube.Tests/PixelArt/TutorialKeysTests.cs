/*
 * Presses each picture shortcut twice, once with the tutorial open and once after Escape has
 * closed it, and compares text snapshots of the picture screen. The first press must leave the
 * snapshot as it was. The second must change it, which proves that the key had something to do and
 * the first check was not empty.
 */
using HueCube.Engine;
using HueCube.Game.Menu;
using HueCube.Game.State;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>Input goes to what is on top: while the tutorial is open no shortcut of the picture acts behind it.</summary>
public class TutorialKeysTests
{
    /// <summary>
    /// Joins what the shortcuts can alter, painted cells, chosen colour and camera, into one
    /// string, so a single comparison covers them.
    /// </summary>
    static string Shown(PixelArtWorld pw)
    {
        var gm = pw.gm;
        var cells = new System.Text.StringBuilder();
        for (int y = 0; y < gm.sourceImage.height; y++)
            for (int x = 0; x < gm.sourceImage.width; x++) cells.Append(pw.IsPainted(x, y) ? '#' : '.');
        var cam = gm.mainCamera;
        return FormattableString.Invariant($"cells {cells} colour {gm.currentColorButton?.name} size {cam.orthographicSize:0.###} at {cam.transform.position:0.###}");
    }

    /// <summary>
    /// Keys joined by '+' go down in the same frame. The 60 frames after the release let movement
    /// such as a zoom come to rest before the next snapshot.
    /// </summary>
    static void Press(PixelArtWorld pw, string keys)
    {
        foreach (var k in keys.Split('+')) pw.w.backend.nextInput.keysDown.Add(k);
        pw.w.Frames();
        pw.w.backend.nextInput.keysDown.Clear();
        pw.w.Frames(60);
    }

    [Theory]
    [InlineData("B")]
    [InlineData("H")]
    [InlineData("N")]
    [InlineData("1")]
    [InlineData("LEFT_CONTROL+Z")]
    [InlineData("LEFT_CONTROL+Y")]
    [InlineData("EQUAL")]
    [InlineData("KP_ADD")]
    public void With_the_tutorial_open_no_shortcut_acts_and_once_it_is_closed_they_act_again(string keys)
    {
        using var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, new[] { "rrb", "bbr" }, new Dictionary<char, Color> { ['r'] = new Color(0.9f, 0.1f, 0.1f), ['b'] = new Color(0.1f, 0.2f, 0.9f) });
        var gm = pw.Open();
        pw.w.Frames(30);
        // A cell of the chosen colour painted: something to undo.
        for (int i = 0; i < 6 && !Enumerable.Range(0, 6).Any(j => pw.IsPainted(j % 3, j / 3)); i++)
        {
            // A tap paints only a cell of the chosen colour, so cells are tried in turn until one
            // takes.
            pw.TapCell(i % 3, i / 3);
            pw.w.Frames(10);
        }
        Assert.Contains('#', Shown(pw));
        // Redo needs an undone step, or its second press would change nothing.
        if (keys.EndsWith("+Y")) { Press(pw, "LEFT_CONTROL+Z"); }
        gm.showHelp();
        var tutorial = gm.tutorial!;
        pw.w.Frames(30);
        Assert.True(tutorial.isOpen);
        var before = Shown(pw);

        Press(pw, keys);

        Assert.Equal(before, Shown(pw));
        Assert.True(tutorial.isOpen);
        Press(pw, "ESCAPE");
        Assert.False(tutorial.isOpen);
        Assert.Equal(before, Shown(pw));
        Press(pw, keys);
        Assert.NotEqual(before, Shown(pw));
    }
}
