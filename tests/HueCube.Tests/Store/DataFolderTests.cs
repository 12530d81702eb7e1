using HueCube.Desktop.Platform;
using Xunit;
using static HueCube.Desktop.Platform.DesktopPlatform;

namespace HueCube.Tests.Store;

/// <summary>Where each platform keeps the player's data when no --data-dir is given.</summary>
public sealed class DataFolderTests
{
    const string Home = "/home/ann", Roaming = "/roaming";

    public static TheoryData<DataHome, string?, string> Cases => new()
    {
        { DataHome.Xdg, null, Path.Combine(Home, ".local", "share", "HueCube") },
        { DataHome.Xdg, "", Path.Combine(Home, ".local", "share", "HueCube") },
        { DataHome.Xdg, "/data/xdg", Path.Combine("/data/xdg", "HueCube") },
        // A relative XDG_DATA_HOME is to be ignored.
        { DataHome.Xdg, "relative/xdg", Path.Combine(Home, ".local", "share", "HueCube") },
        // The other platforms never read XDG_DATA_HOME, even when it is set.
        { DataHome.Windows, "/data/xdg", Path.Combine(Roaming, "HueCube") },
        { DataHome.MacOS, "/data/xdg", Path.Combine(Home, "Library", "Application Support", "HueCube") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Data_folder_is_the_platform_s_usual_place(DataHome kind, string? xdg, string expected)
    {
        string? Environment(string name) => name == "XDG_DATA_HOME" ? xdg : null;
        Assert.Equal(expected, DataFolderFor(kind, Environment, Home, Roaming));
    }
}
