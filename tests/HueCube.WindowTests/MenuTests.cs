using System.Text.Json;
using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class MenuTests(GameProcess game)
{
    static Color32 At(Texture2D shot, float x, float yFromTop)
    {
        var (r, g, b, _) = shot.GetPixel32((int)x, shot.height - 1 - (int)yFromTop);
        return new Color32(r, g, b);
    }

    readonly record struct Color32(int r, int g, int b)
    {
        public bool isGreen => g > r + 60 && g > b + 60;
        public bool isGrey => Math.Abs(r - g) < 12 && Math.Abs(g - b) < 12 && r is > 120 and < 235;
    }

    [Fact]
    public void StartButtonTurnsThePanelGreenAndGrowsIt()
    {
        var r = game.Run("""
            frames 2
            dump before.json
            screenshot before.png
            click-object Menu/Canvas/startButton
            seconds 1.5
            screenshot after.png
            dump after.json
            expect Menu/Canvas/resultPanel/Text text \uf00c
            """, "--uncapped");
        Assert.True(r.exitCode == 0, r.ToString());

        using var beforeDump = JsonDocument.Parse(File.ReadAllBytes(r.File("before.json")));
        using var afterDump = JsonDocument.Parse(File.ReadAllBytes(r.File("after.json")));
        var small = ScriptTests.Rect(beforeDump, "Menu/Canvas/resultPanel");
        var large = ScriptTests.Rect(afterDump, "Menu/Canvas/resultPanel");
        Assert.InRange(large.width / small.width, 1.15f, 1.25f);

        var before = Texture2D.FromPng(File.ReadAllBytes(r.File("before.png")))!;
        var after = Texture2D.FromPng(File.ReadAllBytes(r.File("after.png")))!;
        Assert.Equal((720, 1280), (before.width, before.height));
        Assert.Equal((720, 1280), (after.width, after.height));

        // Near the corners of the panel, clear of its label.
        (float x, float y)[] inside =
        {
            (small.x + small.width * 0.1f, small.y + small.height * 0.1f),
            (small.xMax - small.width * 0.1f, small.y + small.height * 0.1f),
            (small.x + small.width * 0.1f, small.yMax - small.height * 0.1f),
            (small.xMax - small.width * 0.1f, small.yMax - small.height * 0.1f),
        };
        foreach (var (x, y) in inside)
        {
            Assert.True(At(before, x, y).isGrey, $"before the click at ({x}, {y}): {At(before, x, y)}");
            Assert.True(At(after, x, y).isGreen, $"after the click at ({x}, {y}): {At(after, x, y)}");
        }
        // Between the old and the new edge: background before, panel after.
        float ringX = small.xMax + (large.xMax - small.xMax) / 2, ringY = small.center.Y;
        Assert.False(At(before, ringX, ringY).isGreen || At(before, ringX, ringY).isGrey, $"before, outside the panel: {At(before, ringX, ringY)}");
        Assert.True(At(after, ringX, ringY).isGreen, $"after, in the grown panel: {At(after, ringX, ringY)}");
    }
}
