/*
 * Checks the program's own reports of GPU resources, memory and frame times. The first test writes
 * the resource table in the menu, with a picture open and after leaving it, for two visits in one
 * process, so that anything left behind shows as a difference between tables. The second splits
 * one run into two measured phases and checks that each counts its own frames.
 */
using System.Text.Json;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>What the backend holds on the GPU, counted through its resource table (the script's resources command).</summary>
[Collection(WindowCollection.Name)]
public sealed class ResourceTests(GameProcess game)
{
    /// <summary>
    /// Each property of the report is a resource kind with a count and a size in bytes. They become
    /// one tuple, so a single comparison covers both.
    /// </summary>
    static Dictionary<string, (int count, long bytes)> Table(RunResult r, string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(r.File(file)));
        return doc.RootElement.EnumerateObject().ToDictionary(p => p.Name, p => (p.Value.GetProperty("count").GetInt32(), p.Value.GetProperty("bytes").GetInt64()));
    }

    [Fact]
    public void The_gpu_copies_of_a_closed_picture_are_released()
    {
        // The second visit opens a different picture, so its resources cannot simply be those of
        // the first. The tutorial panel is closed on the first visit only. After each Escape the
        // script waits for Main to go and lets five frames pass before it reads the table.
        var script = string.Join('\n',
            "frames 3",
            "resources menu.json",
            "open picture 0 0",
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
            "resources open1.json",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 5",
            "resources left1.json",
            "open picture 0 1",
            "wait-scene Main",
            "seconds 0.6",
            "resources open2.json",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 5",
            "resources left2.json",
            "quit");
        var r = game.Run(script);
        Assert.True(r.exitCode == 0, r.ToString());
        var menu = Table(r, "menu.json");
        var open1 = Table(r, "open1.json");
        var left1 = Table(r, "left1.json");
        var open2 = Table(r, "open2.json");
        var left2 = Table(r, "left2.json");

        // Open, the picture's layers and its number labels are on the GPU.
        Assert.True(open1["texture"].count > menu["texture"].count, $"open: {open1["texture"]}, menu: {menu["texture"]}");
        Assert.True(open2["texture"].count > left1["texture"].count);
        // Either kind is enough here, so the check does not depend on how the picture is drawn.
        Assert.True(open1["renderTarget"].count + open1["mesh"].count > 0);
        // Closed, all of that is given back: the menu holds what it held before, visit after visit.
        foreach (var kind in new[] { "texture", "mesh", "renderTarget" })
        {
            // Count and bytes must both match, so a texture replaced by a larger one fails even
            // though the number is unchanged.
            Assert.True(left1[kind] == menu[kind], $"{kind} after the first visit {left1[kind]}, before {menu[kind]}");
            Assert.True(left2[kind] == left1[kind], $"{kind} after the second visit {left2[kind]}, after the first {left1[kind]}");
        }
        // The total is compared between the two visits only, not with the menu before the first.
        Assert.Equal(left1["total"], left2["total"]);
    }

    [Fact]
    public void Rss_and_phase_statistics_are_reported_on_request()
    {
        // The phases have different lengths on purpose: a counter that was not reset would report
        // 11 in the second file instead of 7.
        var r = game.Run("frames 4\nframe-stats a.json\nrss\nframes 7\nframe-stats b.json\nquit\n");
        Assert.True(r.exitCode == 0, r.ToString());
        // Single throws unless exactly one line starts with "rss ", so a missing or repeated
        // report fails.
        var line = r.stdout.Split('\n').Single(l => l.StartsWith("rss "));
        // Skips the four characters of "rss " and parses the rest with a decimal point, whatever
        // the machine's locale.
        Assert.True(double.Parse(line[4..], System.Globalization.CultureInfo.InvariantCulture) > 10, line);
        using var a = JsonDocument.Parse(File.ReadAllBytes(r.File("a.json")));
        using var b = JsonDocument.Parse(File.ReadAllBytes(r.File("b.json")));
        // The second phase counts only its own frames; the start-up figure is the same in both.
        Assert.Equal(7, b.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(4, a.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(a.RootElement.GetProperty("startupMs").GetDouble(), b.RootElement.GetProperty("startupMs").GetDouble());
    }
}
