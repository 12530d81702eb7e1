using System.Text.Json;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>The script commands that stand for the window system: modifier keys, a bare pointer, a resize.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptCommandTests(GameProcess game)
{
    static JsonElement At(JsonDocument dump, string path) =>
        dump.RootElement.EnumerateArray().First(e => e.GetProperty("path").GetString() == path);

    [Fact]
    public void Key_combos_press_their_key_hover_presses_nothing_and_resize_lays_the_screen_out_anew()
    {
        const string Buttons = "Main/Canvas/paletteBar/colorButtonList";
        var r = game.Run(string.Join('\n',
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            // Tab with Shift held reaches the game with its modifier: the selection goes back one, not on.
            "key TAB",
            "frames 2",
            "key TAB",
            "frames 2",
            "key-combo SHIFT+TAB",
            "frames 2",
            "dump combo.json",
            // The pointer rests on the back button and moves off it, no button held: nothing is pressed.
            "hover 63 60",
            "seconds 0.5",
            "hover 360 640",
            "seconds 0.5",
            "expect Main/Canvas/topIcons/back active true",
            "expect Main/Canvas/middleIcons/completeProgress fill 0",
            "resize 1280 720",
            "frames 3",
            "dump resized.json",
            "click-cell 0 0",
            "quit"), "--open", "picture", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());
        using (var combo = JsonDocument.Parse(File.ReadAllBytes(r.File("combo.json"))))
        {
            Assert.Equal(1f, At(combo, Buttons + "/0").GetProperty("scale")[0].GetSingle());
            Assert.Equal(0.85f, At(combo, Buttons + "/1").GetProperty("scale")[0].GetSingle());
            Assert.Equal(1f, At(combo, Buttons + "/2").GetProperty("scale")[0].GetSingle());
        }
        using var resized = JsonDocument.Parse(File.ReadAllBytes(r.File("resized.json")));
        var canvas = At(resized, "Main/Canvas").GetProperty("screenRect");
        Assert.Equal(1280f, canvas[2].GetSingle());
        Assert.Equal(720f, canvas[3].GetSingle());
    }
}
