/*
 * Plays one whole picture through a script at 1280 by 720 and checks the saved result. The test
 * reads the picture's bitmap to work out the colour order, turns every numbered cell into a click,
 * and runs the game on a fresh data folder. It then reads the settings database that the run left
 * there, so the game must exit first.
 */
using System.Globalization;
using HueCube.Engine;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>A landscape window: the picture lies clear of the bars, so clicking every cell finishes it.</summary>
[Collection(WindowCollection.Name)]
public sealed class LandscapeTests(GameProcess game)
{
    /// <summary>
    /// Rounds a channel to the nearest tenth of 255, so near shades share one number: 100 gives
    /// 3.92, then 4, then 102, and 104 also ends at 102.
    /// </summary>
    static byte Q(byte v) => (byte)Math.Round(MathF.Round(v / 255f * 10f, MidpointRounding.ToEven) / 10f * 255f);

    [Fact]
    public void At_1280_by_720_clicking_every_cell_finishes_the_picture()
    {
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Color", "0.png")))!;
        // Colours are numbered in scan order of first appearance; finishing one selects the next.
        var order = new Dictionary<(byte, byte, byte, byte), int>();
        var cells = new List<(int colour, int x, int y)>();
        for (int y = 0; y < bitmap.height; y++)
            for (int x = 0; x < bitmap.width; x++)
            {
                var (cr, cg, cb, ca) = bitmap.GetPixel32(x, y);
                if (ca < 128) continue;
                var key = (Q(cr), Q(cg), Q(cb), Q(ca));
                // The count is read before the entry is added, so the first colour gets 0.
                if (!order.TryGetValue(key, out var n)) order[key] = n = order.Count;
                cells.Add((n, x, y));
            }
        // The sort is stable: cells of one colour stay in scan order, and no colour is clicked
        // before the earlier ones are done.
        var clicks = cells.OrderBy(c => c.colour).Select(c => $"click-cell {c.x} {c.y}");
        var script = string.Join('\n', new[]
        {
            "wait-scene Main",
            "frames 5",
            "click-object Main/TutorialCanvas/background/videoPlayer/panel/close",
            "seconds 0.6",
        }.Concat(clicks).Concat(new[]
        {
            "seconds 2",
            "expect Main/Canvas/topIcons/hint active false",
            "key ESCAPE",
            "wait-scene !Main 5",
            "frames 2",
            "quit",
        }));
        var work = Directory.CreateTempSubdirectory("huecube-wt-").FullName;
        File.WriteAllText(Path.Combine(work, "s.script"), script);
        var r = game.Run(null, TimeSpan.FromSeconds(240), "--data-dir", Path.Combine(work, "data"), "--window", "1280x720",
            "--script", Path.Combine(work, "s.script"), "--open", "picture", "0", "0");
        Assert.True(r.exitCode == 0, r.ToString());
        // Read-only mode makes a missing database fail here instead of being created empty.
        using var db = new SqliteConnection($"Data Source={Path.Combine(work, "data", "settings.db")};Pooling=False;Mode=ReadOnly");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'P0-0'";
        Assert.Equal(100.0, Convert.ToDouble(cmd.ExecuteScalar(), CultureInfo.InvariantCulture));
    }
}
