/*
 * Runs the game executable with various arguments and checks its exit code and output: 0 with the
 * version on stdout, or 2 with a message on stderr.
 */
using HueCube.Engine;
using Xunit;

namespace HueCube.WindowTests;

[Collection(WindowCollection.Name)]
public sealed class CommandLineTests(GameProcess game)
{
    [Fact]
    public void VersionPrintsProductAndVersionAndExitsCleanly()
    {
        var r = game.Run(null, "--version");
        Assert.True(r.exitCode == 0, r.ToString());
        Assert.Equal($"{AppInfo.productName} {AppInfo.version}", r.stdout.Trim());
        Assert.Matches(@"^HueCube \d+\.\d+", r.stdout);
    }

    /// <summary>
    /// Cases cover an unknown option, missing values, a zero width, non-numeric values, an unknown
    /// kind to open and a script file that is absent.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window")]
    [InlineData("--window", "720")]
    [InlineData("--window", "0x1280")]
    [InlineData("--window", "axb")]
    [InlineData("--open", "film", "1", "2")]
    [InlineData("--open", "picture", "one", "2")]
    [InlineData("--open", "voxel", "1")]
    [InlineData("--script")]
    [InlineData("--script", "does-not-exist.script")]
    public void BadCommandLineExitsWithTwo(params string[] args)
    {
        var r = game.Run(null, args);
        Assert.True(r.exitCode == 2, r.ToString());
        Assert.NotEqual("", r.stderr.Trim());
    }
}
