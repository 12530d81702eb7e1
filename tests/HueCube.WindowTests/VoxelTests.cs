/*
 * Plays the voxel screen through scripts given to the real game, then judges it by the dumps,
 * screenshots, settings and pictures it leaves. Each test builds a script, runs it through the
 * shared GameProcess and reads the results with the static helpers: Dump and Cubes for objects,
 * Pixel and Share for colours, Setting for the database. A cube's index within its colour links
 * the model file, the click path and the dump, so all three must keep the same order. Tests that
 * need a second launch pass the first run's data folder on, which is how saved work reaches the
 * next process.
 */
using System.Globalization;
using System.Text.Json;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>The voxel screen in the real window: colouring cubes by clicks and the bucket, leaving, and the replay on reopening.</summary>
[Collection(WindowCollection.Name)]
public sealed class VoxelTests(GameProcess game)
{
    /// <summary>
    /// Scripts append /[0]/[k] to this path, where k is the cube's position within colour 0's list.
    /// </summary>
    const string Root = "Voxel/character/[0]";

    /// <summary>Cubes of colour 0 of model 0/0 that face the camera near the middle: the frontmost of their column.</summary>
    static List<int> FrontCubesOfColour0(int count)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameProcess.RepoRoot(), "content", "StreamingAssets", "Json File", "0", "0.json")));
        var cubes = new List<(float x, float y, float z, int colour, int index)>();
        int colour = 0;
        foreach (var info in doc.RootElement.GetProperty("info").EnumerateArray())
        {
            // Restarts for each colour, so the index counts within one group and can be used both
            // in a click path and on the list from Cubes.
            int k = 0;
            foreach (var g in info.GetProperty("Positions").GetString()!.Split('|'))
            {
                var p = g.Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                cubes.Add((p[0], p[1], p[2], colour, k++));
            }
            colour++;
        }
        // The frontmost cube of each column is chosen across all colours before filtering.
        // Filtering first would pick hidden cubes: with colour 1 at z = -2 and colour 0 at z = 1
        // in one column, a click there would hit colour 1, so that column gives nothing. The rest
        // are sorted by distance from the middle, and fewer than count come back if there are not
        // enough.
        return cubes.GroupBy(c => (c.x, c.y)).Select(g => g.MinBy(c => c.z)).Where(c => c.colour == 0)
            .OrderBy(c => MathF.Abs(c.x) + MathF.Abs(c.y)).Take(count).Select(c => c.index).ToList();
    }

    /// <summary>
    /// Indexes a dump by object path. Where several objects share a path the first one wins, so
    /// single cubes have to be read through Cubes instead.
    /// </summary>
    static Dictionary<string, JsonElement> Dump(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var byPath = new Dictionary<string, JsonElement>();
        // Elements belong to their document, which is disposed on return; the clones outlive it.
        var list = doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
        foreach (var e in list) byPath.TryAdd(e.GetProperty("path").GetString()!, e);
        return byPath;
    }

    /// <summary>
    /// Tells levels apart by counting slashes: under Voxel/character/ a path with three is a colour
    /// group and one with four is a cube. The colour argument is the group's place in the dump, and
    /// a place beyond the last group throws.
    /// </summary>
    static List<JsonElement> Cubes(string file, int colour)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
        var groups = doc.RootElement.EnumerateArray().Where(e => e.GetProperty("path").GetString()!.StartsWith("Voxel/character/", StringComparison.Ordinal)
            && e.GetProperty("path").GetString()!.Count(ch => ch == '/') == 4).Select(e => e.Clone()).ToList();
        // Cubes of one colour share their group's path; the dump lists them in sibling order.
        var groupPath = doc.RootElement.EnumerateArray().Where(e => e.GetProperty("path").GetString()!.Count(ch => ch == '/') == 3
            && e.GetProperty("path").GetString()!.StartsWith("Voxel/character/", StringComparison.Ordinal)).ElementAt(colour).GetProperty("path").GetString()!;
        // The closing slash keeps a group whose path ends in 1 from also collecting the cubes of
        // one ending in 10.
        return groups.Where(e => e.GetProperty("path").GetString()!.StartsWith(groupPath + "/", StringComparison.Ordinal)).ToList();
    }

    /// <summary>
    /// Takes y from the top, as the dumps do, and flips it for the texture, whose rows count from
    /// the bottom: in a shot 1280 high, y = 0 reads row 1279. Fractions are cut off.
    /// </summary>
    static (int r, int g, int b) Pixel(Texture2D shot, float x, float yFromTop)
    {
        var (r, g, b, _) = shot.GetPixel32((int)x, shot.height - 1 - (int)yFromTop);
        return (r, g, b);
    }

    /// <summary>
    /// The rectangle is x, y, width, height, so 100, 200, 20, 20 gives the point 110, 210.
    /// </summary>
    static (float x, float y) Centre(JsonElement cube)
    {
        var r = cube.GetProperty("screenRect");
        return (r[0].GetSingle() + r[2].GetSingle() / 2, r[1].GetSingle() + r[3].GetSingle() / 2);
    }

    /// <summary>
    /// Opens the database read-only and without pooling, so a check neither changes it nor keeps it
    /// open. The result is null when the key has no row and otherwise has whatever type SQLite
    /// stored, which is why callers cast or convert it.
    /// </summary>
    static object? Setting(string data, string key)
    {
        using var db = new SqliteConnection($"Data Source={Path.Combine(data, "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar();
    }

    [Fact]
    public void Colouring_by_clicks_and_the_bucket_then_leaving_saves_the_model_and_reopening_replays_it()
    {
        // The same indices build the clicks and later select the cubes to check, so they are
        // worked out once.
        var taps = FrontCubesOfColour0(3);
        var script = string.Join('\n', new[]
        {
            "wait-scene Voxel",
            "seconds 1", // a model is built over a few frames when the machine is busy
            "dump before.json",
            "screenshot before.png",
        }.Concat(taps.Select(k => $"click-object {Root}/[0]/[{k}]")).Concat(new[]
        {
            "seconds 0.8",
            "screenshot tapped.png",
            "dump tapped.json",
            "key B",
            "seconds 2.5",
            "dump filled.json",
            "key ESCAPE",
            "wait-scene !Voxel 5",
            "frames 2",
            "quit",
        }));
        var r = game.Run(script, "--open", "voxel", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());

        // The clicked cubes turned from grey to their colour on screen, and their tags say so.
        var before = Texture2D.FromPng(File.ReadAllBytes(r.File("before.png")))!;
        var tapped = Texture2D.FromPng(File.ReadAllBytes(r.File("tapped.png")))!;
        var beforeCubes = Cubes(r.File("before.json"), 0);
        var tappedCubes = Cubes(r.File("tapped.json"), 0);
        // Confirms the group is complete before it is indexed; the saved record below is expected
        // to hold the same 999 cubes.
        Assert.Equal(999, tappedCubes.Count);
        foreach (var k in taps)
        {
            // The position from the first dump is used in both screenshots, so the same pixel is
            // compared before and after; this relies on the view staying still between them.
            var (x, y) = Centre(beforeCubes[k]);
            var (br, bg, bb) = Pixel(before, x, y);
            // Grey means neighbouring channels differ by less than 12; the coloured state below
            // needs red to exceed blue by more than 60, so no pixel can pass both.
            Assert.True(Math.Abs(br - bg) < 12 && Math.Abs(bg - bb) < 12, $"cube {k} before colouring shows {(br, bg, bb)}");
            var (tr, tg, tb) = Pixel(tapped, x, y);
            Assert.True(tr > tb + 60, $"cube {k} after colouring shows {(tr, tg, tb)}");
            Assert.Equal("color", tappedCubes[k].GetProperty("tag").GetString());
        }
        // An exact count shows that the clicks coloured no neighbouring cubes.
        Assert.Equal(3, tappedCubes.Count(c => c.GetProperty("tag").GetString() == "color"));

        // The bucket finished colour 0 and the next colour is selected.
        var filled = Dump(r.File("filled.json"));
        Assert.All(Cubes(r.File("filled.json"), 0), c => Assert.Equal("color", c.GetProperty("tag").GetString()));
        Assert.All(Cubes(r.File("filled.json"), 1), c => Assert.Equal("grey", c.GetProperty("tag").GetString()));
        Assert.Equal("205", filled["Voxel/character/205"].GetProperty("name").GetString());

        // Leaving wrote the record, the percentage, My Work and the picture.
        var data = Path.Combine(r.workDir, "data");
        var record = (string)Setting(data, "S0-0")!;
        var sections = record.Split(':');
        Assert.Equal(7, sections.Length);
        // Each section is a colour number, a dash and one comma-separated flag per cube, where 1
        // means coloured.
        Assert.Equal("0-" + string.Join(",", Enumerable.Repeat("1", 999)), sections[0]);
        // Only the part after the dash is searched, since the colour number in front may itself
        // contain a 1.
        Assert.All(sections.Skip(1), s => Assert.DoesNotContain("1", s.Split('-')[1]));
        // 999 of the model's 1204 cubes is about 82.973 percent, compared to three decimals.
        Assert.Equal(999.0 / 1204 * 100, Convert.ToDouble(Setting(data, "V0-0"), CultureInfo.InvariantCulture), 3);
        Assert.Equal("V0-0", Setting(data, "Progress"));
        var pictureBytes = File.ReadAllBytes(Path.Combine(data, "List", "0", "Voxel", "0.png"));
        // Byte 25 of a PNG is the colour type in its header, and 2 means RGB without an alpha
        // channel.
        Assert.Equal(2, pictureBytes[25]);
        var picture = Texture2D.FromPng(pictureBytes)!;
        Assert.InRange(Math.Max(picture.width, picture.height), 240, 300);
        var (cr, cg, cb) = Pixel(picture, picture.width / 2f, picture.height * 0.72f);
        Assert.True(cr > cb + 60, $"the middle of the picture shows {(cr, cg, cb)}, not the coloured body");
        Assert.Equal((255, 255, 255), Pixel(picture, 0, 0));

        // Reopening replays the record over a few frames and then offers colour 1.
        var probes = Enumerable.Range(0, 12).Select(i => $"frames 6\ndump early{i}.json");
        var replay = game.Run(string.Join('\n', new[] { "wait-scene Voxel" }.Concat(probes).Concat(new[] { "seconds 3", "dump late.json", "screenshot reopened.png", "quit" })),
            "--data-dir", data, "--open", "voxel", "0", "0");
        Assert.True(replay.exitCode == 0, replay.ToString());
        // About a 120th of the model a frame: some probe during the first seconds sees the replay half done.
        var early = Enumerable.Range(0, 12).Select(i => Cubes(replay.File($"early{i}.json"), 0).Count(c => c.GetProperty("tag").GetString() == "color")).ToList();
        Assert.Contains(early, n => n > 0 && n < 999);
        Assert.All(Cubes(replay.File("late.json"), 0), c => Assert.Equal("color", c.GetProperty("tag").GetString()));
        Assert.All(Cubes(replay.File("late.json"), 1), c => Assert.Equal("grey", c.GetProperty("tag").GetString()));
        var reopened = Texture2D.FromPng(File.ReadAllBytes(replay.File("reopened.png")))!;
        // The centre comes from this run's own dump, because the earlier positions belong to
        // another process.
        var (rx, ry) = Centre(Cubes(replay.File("late.json"), 0)[taps[0]]);
        var (rr, _, rb) = Pixel(reopened, rx, ry);
        Assert.True(rr > rb + 60, $"a replayed cube shows {(rr, rb)}");
    }

    /// <summary>Pixels inside a screen rectangle (x, y, w, h from the top-left) that pass the test, as a share of the area.</summary>
    static double Share(Texture2D shot, JsonElement rect, Func<(int r, int g, int b), bool> test)
    {
        int x0 = (int)rect[0].GetSingle(), y0 = (int)rect[1].GetSingle(), w = (int)rect[2].GetSingle(), h = (int)rect[3].GetSingle();
        int hits = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (test(Pixel(shot, x, y))) hits++;
        // A rectangle without area divides zero by zero and gives NaN, which fails every threshold
        // comparison in the callers.
        return (double)hits / (w * h);
    }

    static bool Warm((int r, int g, int b) p) => p.r > p.b + 60;
    /// <summary>
    /// The range on red keeps out white and near-black pixels, whose channels are also equal: 255,
    /// 255, 255 is not grey here, but 150, 150, 150 is.
    /// </summary>
    static bool Grey((int r, int g, int b) p) => Math.Abs(p.r - p.g) < 12 && Math.Abs(p.g - p.b) < 12 && p.r is > 80 and < 200;

    [Fact]
    public void A_model_opened_from_its_menu_cell_and_coloured_shows_its_saved_picture_in_that_cell_after_back()
    {
        // The menu as it starts: the first voxel cell shows the model's shipped preview, a fully coloured model.
        var menu = game.Run("seconds 1.5\ndump menu.json\nscreenshot menu.png\nquit");
        Assert.True(menu.exitCode == 0, menu.ToString());
        // Takes the first voxel cell that is active and has a rectangle on screen, since only such
        // a cell can be clicked and measured.
        var cell = Dump(menu.File("menu.json")).Values.First(e => e.GetProperty("tag").GetString() == "Voxel"
            && e.GetProperty("activeInHierarchy").GetBoolean() && e.GetProperty("screenRect").ValueKind == JsonValueKind.Array);
        // The path found here is clicked in the second run and looked up again in its dump, so the
        // menu must be built alike in both launches.
        var cellPath = cell.GetProperty("path").GetString()!;
        var preview = Texture2D.FromPng(File.ReadAllBytes(menu.File("menu.png")))!;
        // Proves the starting point: without colour over more than a tenth of the cell, the later
        // check for missing colour would show nothing.
        Assert.True(Share(preview, cell.GetProperty("screenRect"), Warm) > 0.1, "the shipped preview is a coloured model");

        // Tap the cell, colour a few cubes, leave with back.
        var script = string.Join('\n', new[] { $"click-object {cellPath}", "wait-scene Voxel", "seconds 1" }
            .Concat(FrontCubesOfColour0(3).Select(k => $"click-object {Root}/[0]/[{k}]"))
            .Concat(new[] { "seconds 0.8", "click-object Voxel/Canvas/topIcons/back", "wait-scene !Voxel 5", "seconds 1",
                "dump back.json", "screenshot back.png", "quit" }));
        var data = Path.Combine(menu.workDir, "data");
        var r = game.Run(script, "--data-dir", data);
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.True(File.Exists(Path.Combine(data, "List", "0", "Voxel", "0.png")), "the model's picture was written");

        // The same cell now shows the saved picture: a grey, mostly uncoloured model, not the coloured preview.
        var back = Dump(r.File("back.json"))[cellPath];
        var shot = Texture2D.FromPng(File.ReadAllBytes(r.File("back.png")))!;
        var rect = back.GetProperty("screenRect");
        // The limit is above zero because the three cubes just coloured may show up in the saved
        // picture.
        Assert.True(Share(shot, rect, Warm) < 0.03, $"the cell still shows colour over {Share(shot, rect, Warm):P0} of it");
        Assert.True(Share(shot, rect, Grey) > 0.1, $"the cell shows grey over only {Share(shot, rect, Grey):P0} of it");
    }

    [Fact]
    public void Opening_a_model_that_does_not_exist_fails_with_a_reason()
    {
        var r = game.Run("frames 2\nquit\n", "--open", "voxel", "6", "0");
        // Checking the exit code and the message together keeps an unrelated crash from passing as
        // the expected refusal.
        Assert.Equal(3, r.exitCode);
        Assert.Contains("no voxel model", r.stderr);
    }
}
