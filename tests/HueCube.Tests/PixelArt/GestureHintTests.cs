/*
 * Checks when the gesture hint appears and what removes it. Each test opens the same two-colour
 * checkerboard, lets 310 frames pass without input until the hint is active, and then either waits
 * or sends one input. A further 600 idle frames show that it stays away.
 */
using System.Numerics;
using HueCube.Engine;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.PixelArt;

/// <summary>The "Drag to move, scroll to zoom" hint comes to an idle player and does not stay over the picture.</summary>
public class GestureHintTests
{
    static PixelArtWorld Open()
    {
        var pw = new PixelArtWorld();
        pw.content.AddPicture(0, 0, 20, 20, (x, y) => (x + y) % 2 == 0 ? new Color(0.9f, 0.6f, 0.2f) : new Color(0.2f, 0.4f, 0.8f));
        pw.Open();
        return pw;
    }

    [Fact]
    public void The_hint_goes_by_itself_after_a_few_seconds_and_does_not_come_back()
    {
        using var pw = Open();
        var hint = pw.camera.tutorial!;
        pw.w.Frames(310);
        Assert.True(hint.activeSelf);
        // hintShowTime is in seconds and the frames run at 60 a second; the 5 extra frames allow
        // for rounding.
        pw.w.Frames((int)(pw.camera.hintShowTime * 60) + 5);
        Assert.False(hint.activeSelf);
        pw.w.Frames(600);
        Assert.False(hint.activeSelf);
    }

    [Theory]
    [InlineData("wheel")]
    [InlineData("key")]
    [InlineData("press")]
    public void A_wheel_a_key_or_a_press_puts_the_hint_away_for_this_visit(string what)
    {
        using var pw = Open();
        var hint = pw.camera.tutorial!;
        pw.w.Frames(310);
        Assert.True(hint.activeSelf);
        var input = pw.w.backend.nextInput;
        switch (what)
        {
            // Each input lasts a single frame and is then withdrawn, so the 600 frames that follow
            // are idle again.
            case "wheel": input.wheel = 1; pw.w.Frames(); input.wheel = 0; break;
            case "key": input.keysDown.Add("N"); pw.w.Frames(); input.keysDown.Remove("N"); break;
            default: pw.w.Click(540, 960); break;
        }
        pw.w.Frames();
        Assert.False(hint.activeSelf);
        pw.w.Frames(600);
        Assert.False(hint.activeSelf);
    }
}
