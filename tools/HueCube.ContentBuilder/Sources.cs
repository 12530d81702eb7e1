/*
 * Supplies the build's outside inputs as paths on disk. NpmPackage fetches and unpacks a package
 * through Run into its own folder under cacheDir, and later calls reuse that folder; DebianFile
 * only checks that an installed font exists and does not fetch it.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;

namespace HueCube.ContentBuilder;

/// <summary>Finds the third-party inputs: npm tarballs (fetched once with `npm pack`) and Debian font files.</summary>
public sealed class Sources
{
    public const string Twemoji = "@iconify-json/twemoji@1.2.5";
    public const string FontAwesome = "font-awesome@4.7.0";
    public const string UiFontFile = "/usr/share/fonts/truetype/open-sans/OpenSans-Semibold.ttf";     // Debian: fonts-open-sans
    public const string BannerFontFile = "/usr/share/fonts/truetype/open-sans/OpenSans-Bold.ttf";       // Debian: fonts-open-sans
    public const string NumberFontFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";      // Debian: fonts-dejavu-core

    readonly string cacheDir;

    public Sources(string cacheDir)
    {
        this.cacheDir = cacheDir;
        Directory.CreateDirectory(cacheDir);
    }

    /// <summary>Returns the extracted "package" folder of an npm package, packing it on first use.</summary>
    public string NpmPackage(string spec)
    {
        var safe = spec.TrimStart('@').Replace('/', '-').Replace('@', '-');
        var dir = Path.Combine(cacheDir, safe);
        var marker = Path.Combine(dir, ".complete");
        // The marker is written only after unpacking succeeds, so a folder without it is the
        // remains of a broken run and is deleted and fetched again.
        if (File.Exists(marker)) return Path.Combine(dir, "package");

        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        // The tarball's file name is read from the last line of npm's output, so earlier lines do
        // no harm.
        var tgz = Run("npm", $"pack {spec} --silent", dir).Trim().Split('\n').Last().Trim();
        using (var file = File.OpenRead(Path.Combine(dir, tgz)))
        using (var gz = new GZipStream(file, CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gz, dir, overwriteFiles: true);
        File.WriteAllText(marker, spec);
        return Path.Combine(dir, "package");
    }

    /// <summary>Returns a Debian-packaged font file, telling how to get it when it is missing.</summary>
    public static string DebianFile(string path, string package)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"{path} is missing: run `apt-get install -y {package}`");
        return path;
    }

    static string Run(string exe, string args, string workDir)
    {
        var psi = new ProcessStartInfo(exe, args) { WorkingDirectory = workDir, RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("cannot start " + exe);
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A non-zero exit code becomes an exception carrying the error text, so NpmPackage stops
        // before it writes the marker.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{exe} {args} failed: {error}");
        return output;
    }
}
