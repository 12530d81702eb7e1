/*
 * Turns the program's arguments into one options object that start-up and the frame loop read
 * afterwards. Parsing is a single pass from left to right in which each option takes its own
 * values by moving the shared index forward. The first argument that does not fit ends the pass
 * with an exception whose message is meant for the user, so a caller gets either a complete object
 * or none.
 */
using System.Globalization;

namespace HueCube.Desktop;

/// <summary>The parsed command line; <see cref="Parse"/> throws <see cref="CommandLineException"/> on anything it does not accept.</summary>
public sealed class CommandLine
{
    public const int MinWidth = 480, MinHeight = 640;

    /// <summary>
    /// Null means the option was not given, here and for the other string options; the default
    /// folder is chosen by the caller.
    /// </summary>
    public string? dataDir;
    public int windowWidth = 720, windowHeight = 1280;
    /// <summary>The size was given with --window; a kept window size is then not used.</summary>
    public bool windowSizeGiven;
    public string? scriptPath;
    public bool fixedStep;
    public bool uncapped;
    public string? frameStatsPath;
    /// <summary>
    /// Null unless --open was given in full; the category and number below mean something only when
    /// this is set.
    /// </summary>
    public string? openKind;
    public int openCategory, openNumber;
    public bool version;
    public string? importPath;

    /// <summary>A script always runs on fixed steps so that its timings replay the same.</summary>
    public bool useFixedStep => fixedStep || scriptPath != null;

    /// <summary>
    /// An empty list gives the defaults. An option given twice keeps its last value, since each
    /// case simply assigns.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value taken is not read again as an option on the
            // next turn.
            string Value(string what)
            {
                if (i + 1 >= args.Count) throw new CommandLineException($"{a} needs {what}");
                return args[++i];
            }
            switch (a)
            {
                case "--data-dir": c.dataDir = Value("a folder"); break;
                case "--window":
                    {
                        var v = Value("a size WxH");
                        var parts = v.Split('x', 'X');
                        // "720x1280" splits into two parts and passes; "720", "0x600" and "1x2x3"
                        // are refused. The numbers go straight into the fields, which is harmless
                        // on failure because the half-filled object is dropped with the exception.
                        if (parts.Length != 2 || !TryPositive(parts[0], out c.windowWidth) || !TryPositive(parts[1], out c.windowHeight))
                            throw new CommandLineException($"--window expects WxH, got '{v}'");
                        c.windowSizeGiven = true;
                        break;
                    }
                case "--script": c.scriptPath = Value("a file"); break;
                case "--fixed-step": c.fixedStep = true; break;
                case "--uncapped": c.uncapped = true; break;
                case "--frame-stats": c.frameStatsPath = Value("a file"); break;
                case "--open":
                    {
                        var kind = Value("picture|voxel, a category and a number");
                        if (kind != "picture" && kind != "voxel") throw new CommandLineException($"--open expects picture or voxel, got '{kind}'");
                        // The index stands on the kind here, so both numbers must still follow: in
                        // "--open picture 2 5" it is 1, and 1 + 2 is below the count of 4.
                        if (i + 2 >= args.Count) throw new CommandLineException("--open needs a category and a number");
                        // Only the form is checked: a negative or too large number passes here and
                        // is left to whoever opens the item.
                        if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out c.openCategory) ||
                            !int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out c.openNumber))
                            throw new CommandLineException("--open expects whole numbers for the category and the number");
                        c.openKind = kind;
                        break;
                    }
                // Made absolute at once, against the folder the program was started in.
                case "--import": c.importPath = Path.GetFullPath(Value("a file")); break;
                case "--version": c.version = true; break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        return c;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces fail; the range accepted is 1 to
    /// 16384.
    /// </summary>
    static bool TryPositive(string s, out int v) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v > 0 && v <= 16384;

    /// <summary>
    /// Printed after the error when parsing fails. Kept by hand, so a change to the switch above
    /// needs one here too.
    /// </summary>
    public const string Usage = """
        usage: HueCube [options]
          --data-dir DIR        persistent data folder (default: $XDG_DATA_HOME/HueCube on Linux,
                                %APPDATA%\HueCube on Windows, ~/Library/Application Support/HueCube on macOS)
          --window WxH          initial window size in pixels
          --script FILE         run the automation script, then quit
          --fixed-step          advance game time by exactly 1/60 s per frame (on by default with --script)
          --uncapped            no frame-rate cap and no vsync (benchmarks)
          --frame-stats FILE    at exit, write frame statistics as JSON
          --open picture C P    after the menu has started, open pixel-art picture P of category C
          --open voxel C M      the same for voxel model M of category C
          --import FILE         import a picture (PNG, JPEG, BMP, GIF, WebP) or a .vox model and open it
          --version             print the version and exit
        """;
}

public sealed class CommandLineException(string message) : Exception(message);
