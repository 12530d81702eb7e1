/*
 * Saves PNG bytes into an album folder below a pictures root that is settled once, in the
 * constructor: the argument if given, otherwise what FindPictures returns. SaveImage checks the
 * names, creates the album and writes through AtomicFile, turning I/O and access failures into
 * Denied.
 */
using HueCube.Engine;
using HueCube.Game.Platform;

namespace HueCube.Desktop.Platform;

/// <summary>The photo gallery on the desktop: an album folder under the user's Pictures folder.</summary>
public sealed class DesktopGallery : IGallery
{
    readonly string picturesRoot;

    public DesktopGallery(string? picturesRoot = null) => this.picturesRoot = picturesRoot ?? FindPictures();

    static string FindPictures()
    {
        var fromEnv = Environment.GetEnvironmentVariable("HUECUBE_PICTURES");
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        var xdg = DesktopProcess.OnPath("xdg-user-dir") ? DesktopProcess.Output("xdg-user-dir", "PICTURES") : null;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // xdg-user-dir answers with the home folder itself when no pictures folder is configured,
        // so that answer falls back to Pictures.
        return !string.IsNullOrEmpty(xdg) && xdg != home ? xdg : Path.Combine(home, "Pictures");
    }

    public string albumRoot => picturesRoot;

    public PermissionState RequestPermission() => PermissionState.Granted;

    public PermissionState SaveImage(byte[] png, string album, string fileName)
    {
        // This is a plain substring test, so a name like "a..b.png" is refused too.
        if (album.Contains('/') || album.Contains("..") || fileName.Contains('/') || fileName.Contains(".."))
        {
            Log.Error($"gallery: refusing album \"{album}\" / file \"{fileName}\"");
            return PermissionState.Denied;
        }
        try
        {
            var folder = Path.Combine(picturesRoot, album);
            // Must come before the write, because AtomicFile puts its temporary file in this
            // folder without creating it.
            Directory.CreateDirectory(folder);
            AtomicFile.Write(Path.Combine(folder, fileName), png);
            return PermissionState.Granted;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"gallery: could not save {fileName}: {e.Message}");
            return PermissionState.Denied;
        }
    }
}
