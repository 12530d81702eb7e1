/*
 * Turns script text into a list of checked commands for the runner to play. Parse splits the text
 * into lines, checks each command's argument count against the arity table, and lets Validate try
 * the numbers and keywords with the same readers (Number, Whole, Combo) that ScriptRunner calls
 * again while playing. Arguments stay strings in between. Whatever fails raises ScriptException
 * with the line number, counted from 1. A new command therefore needs an entry in arity, a case in
 * ScriptRunner.Run and, if it takes numbers, a case in Validate.
 */
using System.Globalization;

namespace HueCube.Desktop.Automation;

/// <summary>A script command failed; the runner reports it as "script: line N: WHY".</summary>
public sealed class ScriptException(int line, string reason) : Exception($"script: line {line}: {reason}")
{
    public int line { get; } = line;
    public string reason { get; } = reason;
}

/// <summary>One parsed command: its name, its arguments, and the line it came from.</summary>
public sealed record ScriptCommand(int line, string name, string[] args)
{
    /// <summary>
    /// Index i counts from 0 while the message counts from 1. The invariant culture makes "1.5"
    /// read alike on every machine; a missing argument, NaN or a value that overflows to infinity
    /// ends in the same exception.
    /// </summary>
    public float Number(int i)
    {
        if (i >= args.Length || !float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
            throw new ScriptException(line, $"{name}: argument {i + 1} must be a number");
        return v;
    }

    /// <summary>
    /// A sign is accepted, so callers that need a range check it themselves; "2.0" and values
    /// outside int fail.
    /// </summary>
    public int Whole(int i)
    {
        if (i >= args.Length || !int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw new ScriptException(line, $"{name}: argument {i + 1} must be a whole number");
        return v;
    }

    /// <summary>Everything after the command name, for arguments that may hold spaces (paths, file names).</summary>
    public string rest => string.Join(' ', args);
}

/// <summary>Reads automation scripts: one command a line, blank lines and # comments skipped.</summary>
public static class Script
{
    /// <summary>Commands and how many arguments each takes (min, max; -1: any number, at least min).</summary>
    static readonly Dictionary<string, (int min, int max)> arity = new()
    {
        ["frames"] = (1, 1), ["seconds"] = (1, 1),
        ["click"] = (2, 2), ["down"] = (2, 2), ["move"] = (2, 2), ["up"] = (0, 0),
        ["rdown"] = (2, 2), ["rmove"] = (2, 2), ["rup"] = (0, 0),
        ["wheel"] = (1, 1), ["key"] = (1, 1),
        ["click-object"] = (1, -1), ["click-cell"] = (2, 2),
        ["wait-scene"] = (1, -1), ["wait-idle"] = (0, 1),
        ["screenshot"] = (1, -1), ["dump"] = (1, -1),
        ["expect"] = (2, -1), ["quit"] = (0, 0),
        ["frame-stats"] = (1, -1), ["open"] = (3, 3), ["rss"] = (0, 0), ["resources"] = (1, -1),
        ["key-combo"] = (1, 1), ["hover"] = (2, 2), ["close-window"] = (0, 0), ["resize"] = (2, 2),
    };

    /// <summary>Modifier names of key-combo and the key each holds.</summary>
    static readonly Dictionary<string, string> modifiers = new(StringComparer.OrdinalIgnoreCase)
    {
        ["CTRL"] = "LEFT_CONTROL", ["SHIFT"] = "LEFT_SHIFT", ["ALT"] = "LEFT_ALT",
    };

    /// <summary>The keys of "MODS+NAME": the held modifiers' keys and the key pressed, upper case.</summary>
    public static (string[] mods, string key) Combo(ScriptCommand c)
    {
        // "CTRL+SHIFT+Z" gives three parts: the last is the key, the two before it become
        // LEFT_CONTROL and LEFT_SHIFT. "Z" alone has too few parts and "CTRL+" ends in an empty
        // one, so both are refused.
        var parts = c.args[0].Split('+');
        if (parts.Length < 2 || parts[^1].Length == 0)
            throw new ScriptException(c.line, "key-combo: expected MODS+NAME, such as CTRL+Z");
        var mods = new string[parts.Length - 1];
        for (int i = 0; i < mods.Length; i++)
            if (!modifiers.TryGetValue(parts[i], out mods[i]!))
                throw new ScriptException(c.line, $"key-combo: '{parts[i]}' is not a modifier (CTRL, SHIFT, ALT)");
        return (mods, parts[^1].ToUpperInvariant());
    }

    public static List<ScriptCommand> Parse(string text)
    {
        var list = new List<ScriptCommand>();
        // Blank lines stay in the array, which keeps i + 1 equal to the line number in the script.
        // Trim below also removes the '\r' of Windows line ends.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            var name = parts[0];
            var args = parts[1..];
            if (!arity.TryGetValue(name, out var a)) throw new ScriptException(i + 1, $"unknown command '{name}'");
            // A max of -1 switches the upper limit off, so only min counts for commands whose last
            // argument may hold spaces.
            if (args.Length < a.min || a.max >= 0 && args.Length > a.max)
                throw new ScriptException(i + 1, $"{name}: wrong number of arguments");
            var cmd = new ScriptCommand(i + 1, name, args);
            Validate(cmd);
            list.Add(cmd);
        }
        return list;
    }

    /// <summary>Checks numeric arguments up front, so a typo fails before the game has run for minutes.</summary>
    static void Validate(ScriptCommand c)
    {
        // The readers are called only for the exceptions they throw; their results are dropped. A
        // command without a case here has had just its argument count checked.
        switch (c.name)
        {
            case "frames": if (c.Whole(0) < 0) throw new ScriptException(c.line, "frames: must not be negative"); break;
            case "seconds": if (c.Number(0) < 0) throw new ScriptException(c.line, "seconds: must not be negative"); break;
            case "click" or "down" or "move" or "rdown" or "rmove" or "hover": c.Number(0); c.Number(1); break;
            case "key-combo": Combo(c); break;
            case "resize":
                if (c.Whole(0) < CommandLine.MinWidth || c.Whole(1) < CommandLine.MinHeight)
                    throw new ScriptException(c.line, $"resize: the window is at least {CommandLine.MinWidth}x{CommandLine.MinHeight}");
                break;
            case "wheel": c.Number(0); break;
            case "click-cell": c.Whole(0); c.Whole(1); break;
            case "open":
                if (c.args[0] is not ("picture" or "voxel")) throw new ScriptException(c.line, "open: the kind must be picture or voxel");
                c.Whole(1); c.Whole(2);
                break;
            case "wait-idle" when c.args.Length == 1: c.Number(0); break;
            case "wait-scene" when c.args.Length == 2: c.Number(1); break;
            case "wait-scene" when c.args.Length > 2: throw new ScriptException(c.line, "wait-scene: wrong number of arguments");
            case "expect":
                // The search starts at 1 because the path takes at least one word. Finding a
                // property word is enough here; which one ends the path depends on the objects in
                // the running game, so ScriptRunner.Expect settles that.
                if (Array.FindIndex(c.args, 1, a => ScriptRunner.IsProperty(a)) < 0)
                    throw new ScriptException(c.line, "expect: the property must be one of active, name, tag, text, fill");
                break;
        }
    }
}
