/*
 * Checks where the voxel screen gets a model from and what it does when the file is bad. The
 * working copy in the data folder is read first; if it is damaged or missing, the shipped copy
 * replaces it, and with no sound copy the screen only shows a message. Other tests call
 * MoveJSON.CopyModelFiles, which fills in missing working copies when the app version is newer,
 * and ModelData.Read directly.
 */
using HueCube.Game;
using HueCube.Engine;
using HueCube.Game.State;
using VoxelProject;
using HueCube.Tests.Support;
using Xunit;

namespace HueCube.Tests.Voxel;

public sealed class ModelFileTests
{
    static string Shipped(int c, int m) => Path.Combine(ContentPaths.StreamingAssets, "Json File", c.ToString(), m + ".json");

    /// <summary>
    /// The first two rows are not JSON at all. The rest parse but break a rule of the content: no
    /// colours, a position with two numbers, five boundary points, and a colour that is not
    /// numeric.
    /// </summary>
    [Theory]
    [InlineData("{bad json")]
    [InlineData("")]
    [InlineData("{\"info\":[],\"Boundries\":\"\",\"ParentValues\":\"1,1,1|0,0,0|0,0,0\"}")]
    [InlineData("{\"info\":[{\"Positions\":\"1,2|3,4,5\",\"Rotation\":\"0,0,0\",\"Color\":\"1,0,0\"}],\"Boundries\":\"\",\"ParentValues\":\"1,1,1|0,0,0|0,0,0\"}")]
    [InlineData("{\"info\":[{\"Positions\":\"1,2,3\",\"Rotation\":\"0,0,0\",\"Color\":\"1,0,0\"}],\"Boundries\":\"1,0,0|0,1,0|0,0,1|1,1,1|2,2,2\",\"ParentValues\":\"1,1,1|0,0,0|0,0,0\"}")]
    [InlineData("{\"info\":[{\"Positions\":\"1,2,3\",\"Rotation\":\"0,0,0\",\"Color\":\"red\"}],\"Boundries\":\"\",\"ParentValues\":\"1,1,1|0,0,0|0,0,0\"}")]
    public void A_damaged_working_copy_is_restored_once_from_the_shipped_copy(string damaged)
    {
        using var v = new VoxelWorld();
        v.WriteModel(0, 0, damaged);
        var gm = v.Open();
        Assert.True(gm.isLoaded);
        // The shipped text must be written back to disk, not just used for this opening, so the
        // next one finds a sound file.
        Assert.Equal(File.ReadAllText(Shipped(0, 0)), File.ReadAllText(v.WorkingCopy(0, 0)));
        // The root is named by its cube count, so this shows that the shipped model was built.
        Assert.Equal("1204", v.Root.name);
        Assert.Contains(v.log, l => l.level == LogLevel.Error && l.message.Contains("restoring"));
    }

    [Fact]
    public void A_missing_working_copy_is_restored_from_the_shipped_copy()
    {
        using var v = new VoxelWorld();
        var gm = v.Open(0, 1);
        Assert.True(gm.isLoaded);
        Assert.True(File.Exists(v.WorkingCopy(0, 1)));
    }

    [Fact]
    public void A_model_with_no_sound_copy_anywhere_shows_a_message_offers_only_back_and_saves_nothing()
    {
        using var v = new VoxelWorld();
        v.WriteModel(6, 0, "{bad json");
        var gm = v.Open(6, 0);
        Assert.False(gm.isLoaded);
        Assert.True(gm.unavailableMessage!.gameObject.activeInHierarchy);
        Assert.Equal(GameManager.UnavailableText, gm.unavailableMessage.text);
        // A long wait, to show that the message stays and does not time out.
        v.w.Frames(300);
        Assert.True(gm.unavailableMessage.gameObject.activeInHierarchy, "the message went");
        Assert.True(gm.topIcons.GetChild(0).activeSelf);
        Assert.False(gm.paintBucket.activeSelf);
        Assert.False(gm.buttonList.parent!.activeSelf);
        Assert.Equal(0f, gm.bottomIcons.transform.localScale.X);
        Assert.Equal("{bad json", File.ReadAllText(v.WorkingCopy(6, 0)));
        // Counted just before leaving, so a single settings write on the way out fails the test.
        int writes = v.settings.writes;
        gm.back();
        v.w.Frames(2);
        Assert.False(v.voxelLoaded);
        Assert.Equal(writes, v.settings.writes);
        Assert.False(Directory.Exists(Path.Combine(v.w.dataFolder, "List")));
    }

    [Fact]
    public void Starting_a_newer_version_copies_only_missing_files_and_never_overwrites()
    {
        using var v = new VoxelWorld();
        // This text is not a model, so its survival shows that the copy goes by whether a file
        // exists, not by what it holds.
        v.WriteModel(0, 0, "my own working copy");
        MoveJSON.CopyModelFiles(v.runtime.platform);
        Assert.Equal("my own working copy", File.ReadAllText(v.WorkingCopy(0, 0)));
        for (int c = 0; c < GlobalValues.totalVoxelModels.Length; c++)
            for (int m = 0; m < GlobalValues.totalVoxelModels[c]; m++)
                if (c != 0 || m != 0) Assert.Equal(File.ReadAllText(Shipped(c, m)), File.ReadAllText(v.WorkingCopy(c, m)));
        Assert.Equal(float.Parse(AppInfo.version, System.Globalization.CultureInfo.InvariantCulture), v.settings.GetFloat("AppVersion"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so 999 marks "the current version" and is swapped for
    /// it at run time. An equal version must not copy; 0 and 1.2 are older and must.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.2f, true)]
    [InlineData(999f, false)]
    public void The_copy_runs_only_when_this_version_is_newer_than_the_last_copy(float stored, bool copies)
    {
        using var v = new VoxelWorld();
        float current = float.Parse(AppInfo.version, System.Globalization.CultureInfo.InvariantCulture);
        if (stored == 999f) stored = current;
        v.settings.SetFloat("AppVersion", stored);
        MoveJSON.CopyModelFiles(v.runtime.platform);
        Assert.Equal(copies, File.Exists(v.WorkingCopy(4, 12)));
    }

    [Fact]
    public void A_model_file_reads_the_same_under_a_culture_with_a_decimal_comma()
    {
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal mark and the dot for grouping, so parsing by the
            // current culture would turn 0.25 into 25. The finally block restores the culture for
            // whatever runs next on this thread.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            var data = ModelData.Read(VoxelWorld.ModelJson((2, "0.25,0.5,0.75")), 4);
            Assert.Equal(new Color(0.25f, 0.5f, 0.75f), data.colours[0].color);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = previous; }
    }
}
