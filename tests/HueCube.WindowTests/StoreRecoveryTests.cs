/*
 * Launches the game twice on one temporary data folder to check that painted work outlives an
 * unusable settings.db. The first launch paints a picture and leaves its colour layer on disk; the
 * test then puts a folder or a database with the wrong columns in place of settings.db, and the
 * second launch has to recover. Run starts each process and returns its exit code and stderr,
 * while the remaining evidence is read from the files left behind. The layer bytes are captured
 * before the database is destroyed, so they can be compared afterwards.
 */
using System.Diagnostics;
using System.Text.Json;
using HueCube.Desktop.Platform;
using HueCube.Engine;
using HueCube.Game.State;
using Microsoft.Data.Sqlite;
using Xunit;

namespace HueCube.WindowTests;

/// <summary>A settings file that cannot be used: the game starts, says so, and finds the saved pictures again.</summary>
[Collection(WindowCollection.Name)]
public sealed class StoreRecoveryTests(GameProcess game)
{
    (int exit, string stderr) Run(string work, string script, params string[] args)
    {
        File.WriteAllText(Path.Combine(work, "s.script"), script);
        var psi = new ProcessStartInfo(game.executable)
        {
            WorkingDirectory = work, RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = game.display;
        // With HOME inside the work folder and XDG_DATA_HOME unset, any default data path also
        // resolves under this test's own folder.
        psi.Environment["HOME"] = work;
        psi.Environment.Remove("XDG_DATA_HOME");
        foreach (var a in new[] { "--data-dir", Path.Combine(work, "data"), "--window", "720x1280", "--script", "s.script" }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the game runs, because a child that fills an unread pipe
        // blocks and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEndAsync();
        // A hang becomes exit code -1, so the callers' check for 0 fails with "timed out" as its
        // message.
        if (!p.WaitForExit(90_000)) { p.Kill(); return (-1, "timed out"); }
        p.WaitForExit();
        return (p.ExitCode, err.Result);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("schema")]
    public void An_unusable_settings_file_is_set_aside_and_the_saved_pictures_are_found_again(string kind)
    {
        var work = Directory.CreateTempSubdirectory("huecube-store-").FullName;
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "settings.db");
        using (var s = new SqliteSettingsStore(db)) s.SetInt(StoreLayout.IsLearning, 1);
        // Disposed connections stay in the pool with the file open, so the pool is emptied before
        // another process uses the database.
        SqliteConnection.ClearAllPools();

        var paint = Run(work, "wait-scene Main\nframes 3\nkey B\nframes 2\nkey ESCAPE\nwait-scene !Main 5\nframes 2\nquit\n", "--open", "picture", "0", "3");
        Assert.True(paint.exit == 0, paint.stderr);
        var layerPath = StoreLayout.ColorLayerFile(data, 0, 3);
        var layerBytes = File.ReadAllBytes(layerPath);

        // The pattern also catches SQLite's -wal and -shm companions, which must not be left
        // beside the replacement.
        foreach (var f in Directory.GetFiles(data, "settings.db*")) File.Delete(f);
        if (kind == "folder") Directory.CreateDirectory(db);
        else
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE settings(name TEXT, blob BLOB)";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();

        var start = Run(work, "frames 10\ndump menu.json\nquit\n");
        Assert.True(start.exit == 0, start.stderr);
        Assert.Contains("moved it to", start.stderr);
        using (var dump = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(work, "menu.json"))))
            Assert.Contains(dump.RootElement.EnumerateArray(), o =>
                o.GetProperty("text").ValueKind == JsonValueKind.String &&
                o.GetProperty("text").GetString()!.StartsWith("Your settings could not be read", StringComparison.Ordinal));
        Assert.Single(Directory.GetFileSystemEntries(data, "settings.db.damaged-*"), e => !e.EndsWith("-wal") && !e.EndsWith("-shm"));

        Assert.Equal(layerBytes, File.ReadAllBytes(layerPath));
        SqliteConnection.ClearAllPools();
        using var store = new SqliteSettingsStore(db);
        Assert.False(store.wasReset);
        // The old progress list went with the deleted database, so entry 0-3 has to come from what
        // is still on disk.
        Assert.Contains("0-3", WorkEntry.ParseList(store.GetString(StoreLayout.Progress)));
        var bitmap = Texture2D.FromPng(File.ReadAllBytes(Path.Combine(GameProcess.RepoRoot(), "content", "Resources", "List", "0", "Color", "3.png")))!;
        var layer = Texture2D.FromPng(layerBytes)!;
        // The expected percentage is recomputed from the shipped picture and the saved layer; the
        // default of -1 makes a missing key fail.
        Assert.Equal(PictureProgress.Percent(bitmap, layer), store.GetFloat(StoreLayout.PictureProgressKey(0, 3), -1f));
        Assert.True(store.GetFloat(StoreLayout.PictureProgressKey(0, 3)) > 0);
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
