namespace HueCube.Game.Platform;

/// <summary>Everything the game reaches outside itself. The desktop fills it at start-up; tests fill it in memory.</summary>
public sealed class Platform
{
    public required ISettingsStore settings { get; init; }
    public required IFileSystem files { get; init; }
    public required string persistentDataPath { get; init; }
    public required string streamingAssetsPath { get; init; }
    public required IShareSheet share { get; init; }
    public required IGallery gallery { get; init; }
    public required IUrlHandler urls { get; init; }
    public required IAnalytics analytics { get; init; }
    public Func<DateTime> localNow { get; init; } = () => DateTime.Now;
    public Action quit { get; init; } = () => { };
}
