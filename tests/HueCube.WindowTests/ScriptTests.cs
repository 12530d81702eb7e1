/*
 * Drives the real game with small text scripts and judges each run by its exit code, its error
 * output and the files it leaves. A test passes a script to game.Run, checks the exit code first,
 * and only then reads stderr or parses JSON files through the run result. The tests cover scripts
 * that must stop at a bad command, one that must succeed, and the shape of the scene dump and
 * frame statistics.
 */
using System.Text.Json;
using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>
/// xUnit runs classes that name the same collection one after another, so these tests don't run in
/// parallel with the others in it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptTests(GameProcess game)
{
    [Theory]
    [InlineData("frames 1\nfly 3 4\n", 2)]
    [InlineData("frames 1\nframes many\n", 2)]
    [InlineData("frames 1\n\n# a comment\nexpect Menu/Canvas/header/title text Not the title\n", 4)]
    [InlineData("expect Menu/Canvas/nothing name nothing\n", 1)]
    [InlineData("frames 2\nclick-object Menu/Canvas/nothing\n", 2)]
    [InlineData("wait-scene Voxel 0.2\n", 1)]
    [InlineData("expect Menu/Canvas/loadingBarPanel/bar fill 0.5\n", 1)]
    [InlineData("frames 1\nopen picture 99 0\n", 2)]
    [InlineData("frames 1\nopen sketch 0 0\n", 2)]
    [InlineData("frames 1\nopen picture 8 0\n", 2)]
    [InlineData("frames 1\nopen voxel 8 -1\n", 2)]
    [InlineData("frames 1\nkey-combo Z\n", 2)]
    [InlineData("key-combo META+Z\n", 1)]
    [InlineData("key-combo CTRL+\n", 1)]
    [InlineData("frames 1\nresize 100 100\n", 2)]
    [InlineData("hover 10\n", 1)]
    [InlineData("down 100 100\nhover 120 120\n", 2)]
    public void FailingCommandExitsWithThreeNamingTheLine(string script, int line)
    {
        // The script and the options travel separately, so the options don't shift the line
        // numbers.
        var r = game.Run(script, "--uncapped");
        Assert.True(r.exitCode == 3, r.ToString());
        Assert.Contains($"script: line {line}:", r.stderr);
    }

    [Fact]
    public void PassingExpectationsAndQuitExitCleanly()
    {
        // The last expectation contradicts the first one, so it would fail if it ran. Exit code 0
        // therefore also shows that quit ends the script at once.
        var r = game.Run("""
            expect Menu/Canvas/header/title text HueCube
            expect Menu/Canvas/modes/Library active true
            expect Menu/Main Camera tag MainCamera
            wait-scene Menu 1
            wait-scene !Voxel 1
            wait-idle 5
            quit
            frames 5
            expect Menu/Canvas/header/title text never reached
            """, "--uncapped");
        Assert.True(r.exitCode == 0, r.ToString());
    }

    [Fact]
    public void DumpListsEveryObjectWithTheDocumentedFields()
    {
        var r = game.Run("frames 2\ndump out/scene.json\n", "--uncapped", "--frame-stats", "stats.json");
        // Checked before the files are opened, so a failed run shows its own output instead of a
        // missing-file exception.
        Assert.True(r.exitCode == 0, r.ToString());
        using var dump = JsonDocument.Parse(File.ReadAllBytes(r.File("out/scene.json")));
        Assert.Equal(JsonValueKind.Array, dump.RootElement.ValueKind);
        var paths = new List<string>();
        foreach (var o in dump.RootElement.EnumerateArray())
        {
            // GetProperty throws when a name is absent, so each read in this loop also proves that
            // the field is there, even where its value may be null.
            paths.Add(o.GetProperty("path").GetString()!);
            Assert.Equal(JsonValueKind.String, o.GetProperty("name").ValueKind);
            Assert.Equal(JsonValueKind.String, o.GetProperty("tag").ValueKind);
            Assert.True(o.GetProperty("active").ValueKind is JsonValueKind.True or JsonValueKind.False);
            Assert.True(o.GetProperty("activeInHierarchy").ValueKind is JsonValueKind.True or JsonValueKind.False);
            Assert.True(o.GetProperty("siblingIndex").GetInt32() >= 0);
            Assert.Equal(3, o.GetProperty("scale").GetArrayLength());
            var rect = o.GetProperty("screenRect");
            // The null test must come first, because GetArrayLength throws on anything but an
            // array.
            Assert.True(rect.ValueKind == JsonValueKind.Null || rect.GetArrayLength() == 4);
            Assert.True(o.GetProperty("text").ValueKind is JsonValueKind.Null or JsonValueKind.String);
            Assert.True(o.GetProperty("fill").ValueKind is JsonValueKind.Null or JsonValueKind.Number);
        }
        // Hierarchy order: a parent comes before its children.
        int canvas = paths.IndexOf("Menu/Canvas"), button = paths.IndexOf("Menu/Canvas/modes/Library");
        // IndexOf gives -1 for a missing path. Requiring canvas >= 0 and button > canvas thus
        // proves both exist as well as their order.
        Assert.True(canvas >= 0 && button > canvas, string.Join("\n", paths));
        var start = dump.RootElement.EnumerateArray().First(o => o.GetProperty("path").GetString() == "Menu/Canvas/modes/Library/Text");
        Assert.Equal("Library", start.GetProperty("text").GetString());
        var b = Rect(dump, "Menu/Canvas/modes/Library");
        // The positive size is required separately, since an empty rectangle could lie within the
        // 720 by 1280 bounds too.
        Assert.True(b.x >= 0 && b.y >= 0 && b.xMax <= 720 && b.yMax <= 1280 && b.width > 0 && b.height > 0, b.ToString());

        using var stats = JsonDocument.Parse(File.ReadAllBytes(r.File("stats.json")));
        var s = stats.RootElement;
        // The script waits for two frames, and the statistics must count more than those.
        Assert.True(s.GetProperty("frames").GetInt32() >= 3);
        Assert.True(s.GetProperty("startupMs").GetDouble() > 0);
        Assert.True(s.GetProperty("peakRssMb").GetDouble() > 0);
        foreach (var name in new[] { "frameMs", "updateMs", "drawMs" })
        {
            var p = s.GetProperty(name);
            double p50 = p.GetProperty("p50").GetDouble(), p95 = p.GetProperty("p95").GetDouble();
            double p99 = p.GetProperty("p99").GetDouble(), max = p.GetProperty("max").GetDouble();
            Assert.True(0 <= p50 && p50 <= p95 && p95 <= p99 && p99 <= max, $"{name}: {p}");
        }
    }

    /// <summary>
    /// Takes the first object with exactly this path and copies its four numbers, so the result
    /// outlives the dump. It throws if no object matches or if the object's screenRect is null.
    /// </summary>
    internal static Rect Rect(JsonDocument dump, string path)
    {
        var o = dump.RootElement.EnumerateArray().First(e => e.GetProperty("path").GetString() == path);
        var a = o.GetProperty("screenRect");
        return new Rect(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle(), a[3].GetSingle());
    }
}
