using HueCube.Desktop.Platform;
using Xunit;

namespace HueCube.Tests.Startup;

/// <summary>The kept window placement: written whole, read back, and refused when it cannot be a window on a screen.</summary>
public class WindowPlacementTests
{
    static string Folder() => Directory.CreateTempSubdirectory("huecube-window-").FullName;

    [Fact]
    public void A_placement_written_is_read_back_and_leaves_no_temporary_file()
    {
        var folder = Folder();
        new WindowPlacement(120, 80, 900, 1200, true).Write(folder);
        Assert.Equal(new WindowPlacement(120, 80, 900, 1200, true), WindowPlacement.Read(folder));
        Assert.Equal(new[] { WindowPlacement.FileName }, Directory.GetFiles(folder).Select(Path.GetFileName));
        new WindowPlacement(10, 20, 700, 900, false).Write(folder);
        Assert.Equal(new WindowPlacement(10, 20, 700, 900, false), WindowPlacement.Read(folder));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"x\":1}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":10,\"height\":10,\"fullScreen\":false}")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":\"wide\",\"height\":900,\"fullScreen\":false}")]
    [InlineData("[1,2,3]")]
    public void A_file_that_is_not_a_window_placement_is_not_used(string text)
    {
        var folder = Folder();
        File.WriteAllText(Path.Combine(folder, WindowPlacement.FileName), text);
        Assert.Null(WindowPlacement.Read(folder));
    }

    [Fact]
    public void No_file_is_no_placement() => Assert.Null(WindowPlacement.Read(Folder()));

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 100, true)]     // on the second screen
    [InlineData(-600, 100, true)]     // partly off the left edge, its top still there to grab
    [InlineData(5000, 100, false)]    // right of every screen
    [InlineData(100, -200, false)]    // its top above the screen
    [InlineData(100, 1070, false)]    // only its top edge left at the bottom
    public void A_placement_is_used_only_if_its_top_lies_on_a_screen(int x, int y, bool fits)
    {
        var screens = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(fits, new WindowPlacement(x, y, 720, 900, false).FitsOn(screens));
    }
}
