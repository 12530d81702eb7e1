/*
 * Plays parsed commands as a coroutine: Run is an iterator in which each yielded true gives the
 * caller one frame, and Advance resumes it where it stopped. Input commands change the shared
 * RawInput and then yield, so the coming frame sees the change; commands that write files or check
 * state mostly run on into the next command without a frame. Waits compare game time or count
 * frames. A failing command throws ScriptException out of Advance. Closing and resizing need the
 * host, which polls TakeCloseRequest, answers a refusal with CloseDropped and supplies
 * resizeWindow.
 */
using System.Globalization;
using System.Numerics;
using HueCube.Engine;
using HueCube.Game;

namespace HueCube.Desktop.Automation;

/// <summary>
/// Plays a script against the running game. <see cref="Advance"/> is called before every frame: it carries out
/// commands that need no frame (dump, expect) and sets the input of the coming frame; false means the script is over.
/// </summary>
public sealed class ScriptRunner
{
    readonly EngineRuntime runtime;
    readonly RawInput input;
    /// <summary>
    /// Called from the runtime's drawn-frame callback during a screenshot command; a null result
    /// fails that command.
    /// </summary>
    readonly Func<Engine.Texture2D?> readScreen;
    readonly IEnumerator<bool> steps;
    readonly string workingDirectory;
    /// <summary>
    /// This and resourceTable are optional: without them a script still runs, and only frame-stats
    /// or resources fails when it is reached.
    /// </summary>
    readonly FrameStats? stats;
    readonly Func<byte[]>? resourceTable;
    readonly TextWriter output;
    public bool quitRequested { get; private set; }
    /// <summary>Frames the resize command waits for the window system to deliver the new size.</summary>
    public const int ResizeFrames = 120;

    public ScriptRunner(EngineRuntime runtime, IReadOnlyList<ScriptCommand> commands, RawInput input, Func<Engine.Texture2D?> readScreen, string workingDirectory,
        FrameStats? stats = null, Func<byte[]>? resourceTable = null, TextWriter? output = null)
    {
        this.runtime = runtime;
        this.input = input;
        this.readScreen = readScreen;
        this.workingDirectory = workingDirectory;
        this.stats = stats;
        this.resourceTable = resourceTable;
        this.output = output ?? Console.Out;
        // This only builds the iterator. No command runs before the first Advance, by which time
        // the init-only resizeWindow has been set.
        steps = Run(commands).GetEnumerator();
    }

    /// <summary>
    /// Two flags, because taking the request is not yet its answer: closeAsked is cleared by the
    /// first TakeCloseRequest, while closeOpen holds the script in close-window until CloseDropped.
    /// </summary>
    bool closeAsked, closeOpen;

    /// <summary>True once after close-window: the main loop treats it as the window's own close request.</summary>
    public bool TakeCloseRequest()
    {
        bool asked = closeAsked;
        closeAsked = false;
        return asked;
    }

    /// <summary>The game kept its window (the save failed): the script goes on after close-window.</summary>
    public void CloseDropped() => closeOpen = false;

    /// <summary>Set by the resize command; the backend changes the window's size.</summary>
    public Action<int, int>? resizeWindow { get; init; }

    /// <summary>
    /// Shared with Script.Validate so that both accept the same words. A word added here also needs
    /// its own case in Expect, whose default branch handles fill.
    /// </summary>
    public static bool IsProperty(string s) => s is "active" or "name" or "tag" or "text" or "fill";

    /// <summary>Runs the script up to the next frame. False when it has ended or asked to quit.</summary>
    bool started;

    /// <summary>
    /// The quit command also ends the iterator, so quitRequested mainly lets the caller tell a quit
    /// from a script that ran out of commands.
    /// </summary>
    public bool Advance()
    {
        // The first phase of frame statistics covers the script's own frames, from its first command on.
        if (!started) { started = true; stats?.StartPhase(); }
        // The wheel and the back press last one frame, so they are cleared before the script can
        // set them again: after "wheel 1" and "frames 3" only the first frame sees the wheel.
        // Pointer, buttons and held keys stay until a command changes them.
        input.wheel = 0;
        input.backPressed = false;
        return steps.MoveNext() && !quitRequested;
    }

    IEnumerable<bool> Run(IReadOnlyList<ScriptCommand> commands)
    {
        foreach (var c in commands)
        {
            switch (c.name)
            {
                case "frames":
                    for (int i = c.Whole(0); i > 0; i--) yield return true;
                    break;
                case "seconds":
                    {
                        // The small tolerance absorbs rounding in summed frame times: ten steps of
                        // 0.1 add up to 0.9999999999999999, and without it "seconds 1" would take
                        // an eleventh frame.
                        double end = runtime.time.time + c.Number(0);
                        while (runtime.time.time < end - 1e-9) yield return true;
                        break;
                    }
                case "click":
                    // Click is an iterator too, so its frames must be yielded on from here;
                    // calling it alone would do nothing.
                    foreach (var f in Click(new Vector2(c.Number(0), c.Number(1)))) yield return f;
                    break;
                // The button stays down after this frame, so down, move and up on successive lines
                // make a drag.
                case "down": input.pointer = new Vector2(c.Number(0), c.Number(1)); input.left = true; yield return true; break;
                case "move": input.pointer = new Vector2(c.Number(0), c.Number(1)); yield return true; break;
                case "up": input.left = false; yield return true; break;
                case "rdown": input.pointer = new Vector2(c.Number(0), c.Number(1)); input.right = true; yield return true; break;
                case "rmove": input.pointer = new Vector2(c.Number(0), c.Number(1)); yield return true; break;
                case "rup": input.right = false; yield return true; break;
                case "wheel": input.wheel = c.Number(0); yield return true; break;
                case "key":
                    {
                        var name = c.args[0].ToUpperInvariant();
                        // The key is held for one frame and absent for the next, so two key
                        // commands in a row give two separate presses.
                        input.keysDown.Add(name);
                        yield return true;
                        input.keysDown.Remove(name);
                        yield return true;
                        break;
                    }
                case "click-object":
                    foreach (var f in Click(ObjectCentre(c))) yield return f;
                    break;
                case "click-cell":
                    {
                        if (!GameAutomation.TryCellScreenPoint(runtime, c.Whole(0), c.Whole(1), out var p, out var why))
                            throw new ScriptException(c.line, $"click-cell: {why}");
                        // Checked before the press, so a cell outside the window fails the script
                        // instead of sending a click there.
                        if (!OnScreen(p)) throw new ScriptException(c.line, $"click-cell: cell ({c.args[0]}, {c.args[1]}) is off screen");
                        foreach (var f in Click(p)) yield return f;
                        break;
                    }
                case "wait-scene":
                    {
                        var name = c.args[0];
                        bool unloaded = name.StartsWith('!');
                        if (unloaded) name = name[1..];
                        double limit = c.args.Length > 1 ? c.Number(1) : 10, start = runtime.time.time;
                        // Waits while the scene's presence is the opposite of what is wanted. For
                        // "!Menu" with Menu loaded this is true == true, so it goes on waiting. A
                        // condition that already holds costs no frame, and the limit, 10 by
                        // default, is in game seconds.
                        while ((runtime.scenes.GetSceneByName(name) != null) == unloaded)
                        {
                            if (runtime.time.time - start >= limit)
                                throw new ScriptException(c.line, $"scene {name} was {(unloaded ? "still loaded" : "not loaded")} after {limit.ToString(CultureInfo.InvariantCulture)} s");
                            yield return true;
                        }
                        break;
                    }
                case "wait-idle":
                    {
                        double limit = c.args.Length > 0 ? c.Number(0) : 10, start = runtime.time.time;
                        while (!runtime.isIdle)
                        {
                            // Checked only while the game is busy, so becoming idle exactly at the
                            // limit still passes.
                            if (runtime.time.time - start >= limit)
                                throw new ScriptException(c.line, $"still busy after {limit.ToString(CultureInfo.InvariantCulture)} s: {runtime.DescribeBusy()}");
                            yield return true;
                        }
                        break;
                    }
                case "screenshot":
                    {
                        var file = Resolve(c.rest);
                        Texture2D? shot = null;
                        bool read = false;
                        // The callback must be registered before the yield for a coming frame to
                        // be caught. The separate read flag is needed because shot may be null
                        // even after the callback has run.
                        runtime.ReadNextDrawnFrame(() => { shot = readScreen(); read = true; });
                        do yield return true; while (!read);
                        if (shot == null) throw new ScriptException(c.line, "screenshot: the screen could not be read");
                        Write(c, file, shot.EncodeToPNG());
                        break;
                    }
                case "dump":
                    {
                        var file = Resolve(c.rest);
                        Write(c, file, SceneDump.ToJson(runtime));
                        break;
                    }
                case "expect": Expect(c); break;
                case "frame-stats":
                    if (stats == null) throw new ScriptException(c.line, "frame-stats: no statistics are kept in this run");
                    // Also ends the phase: the next frame-stats covers only the frames recorded
                    // after this one.
                    Write(c, Resolve(c.rest), stats.PhaseToJson());
                    break;
                case "open":
                    if (!GameAutomation.TryOpen(runtime, c.args[0], c.Whole(1), c.Whole(2), out var openWhy))
                        throw new ScriptException(c.line, $"open: {openWhy}");
                    break;
                case "rss":
                    output.WriteLine("rss " + FrameStats.RssMb().ToString("0.0", CultureInfo.InvariantCulture));
                    // Flushed so that a process reading the output gets the line while the script
                    // is still running.
                    output.Flush();
                    break;
                case "resources":
                    if (resourceTable == null) throw new ScriptException(c.line, "resources: the backend keeps no resource table");
                    Write(c, Resolve(c.rest), resourceTable());
                    break;
                case "key-combo":
                    {
                        var (mods, key) = Script.Combo(c);
                        // Modifiers and key are all in place before the yield, so one frame sees
                        // the whole combination; the second frame sees them released.
                        foreach (var m in mods) input.keysDown.Add(m);
                        input.keysDown.Add(key);
                        yield return true;
                        input.keysDown.Remove(key);
                        foreach (var m in mods) input.keysDown.Remove(m);
                        yield return true;
                        break;
                    }
                case "hover":
                    // Moving with a button held would be a drag, which is what move is for.
                    if (input.left || input.right || input.middle) throw new ScriptException(c.line, "hover: a button is held (release it first, or use move)");
                    input.pointer = new Vector2(c.Number(0), c.Number(1));
                    yield return true;
                    break;
                case "close-window":
                    // The loop ends once the game has saved and closed; a refused close lets the script go on.
                    closeAsked = closeOpen = true;
                    while (closeOpen) yield return true;
                    break;
                case "resize":
                    {
                        if (resizeWindow == null) throw new ScriptException(c.line, "resize: this window cannot be resized");
                        int width = c.Whole(0), height = c.Whole(1);
                        resizeWindow(width, height);
                        // The window system answers within a few frames; the game lays out for the new size as it comes.
                        for (int i = 0; runtime.screenWidth != width || runtime.screenHeight != height; i++)
                        {
                            // Allows ResizeFrames waits before failing, counted in frames, not in
                            // game time.
                            if (i >= ResizeFrames)
                                throw new ScriptException(c.line, $"resize: the window is {runtime.screenWidth}x{runtime.screenHeight}, not {width}x{height}, after {ResizeFrames} frames");
                            yield return true;
                        }
                        // One more frame, so that the next command finds a frame already run at
                        // the new size. It is the only frame taken when the size was right from
                        // the start.
                        yield return true;
                        break;
                    }
                case "quit": quitRequested = true; yield break;
            }
        }
    }

    /// <summary>
    /// Press and release each get a frame of their own, so a click takes two frames and the game
    /// sees both states.
    /// </summary>
    IEnumerable<bool> Click(Vector2 p)
    {
        input.pointer = p;
        input.left = true;
        yield return true;
        input.left = false;
        yield return true;
    }

    /// <summary>
    /// The far edges are outside: in a window 800 wide, x = 799.5 is on screen and 800 is not.
    /// </summary>
    bool OnScreen(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < runtime.screenWidth && p.Y < runtime.screenHeight;

    /// <summary>
    /// The whole rest of the line is the path, so names may hold spaces. Only the centre has to be
    /// on screen; an object partly cut off by the window's edge still passes.
    /// </summary>
    Vector2 ObjectCentre(ScriptCommand c)
    {
        var path = c.rest;
        var obj = runtime.FindByPath(path) ?? throw new ScriptException(c.line, $"click-object: no object at {path}");
        if (!obj.activeInHierarchy) throw new ScriptException(c.line, $"click-object: {path} is not active");
        var rect = runtime.ScreenRectOf(obj) ?? throw new ScriptException(c.line, $"click-object: {path} has no place on screen");
        var centre = rect.center;
        if (rect.width <= 0 || rect.height <= 0 || !OnScreen(centre))
            throw new ScriptException(c.line, $"click-object: {path} is off screen");
        return centre;
    }

    void Expect(ScriptCommand c)
    {
        // PATH may hold spaces ("Row 3"): the property is the first property word after which the path resolves.
        int at = -1;
        GameObject? obj = null;
        // The shortest path that resolves wins: "expect Row text text 5" tries "Row" first,
        // expecting "text 5", and only then "Row text", expecting "5". Script.Validate guarantees
        // at least one property word, so at is set when the loop ends.
        for (int i = 1; i < c.args.Length; i++)
        {
            if (!IsProperty(c.args[i])) continue;
            obj = runtime.FindByPath(string.Join(' ', c.args[..i]));
            at = i;
            if (obj != null) break;
        }
        var path = string.Join(' ', c.args[..at]);
        if (obj == null) throw new ScriptException(c.line, $"expect: no object at {path}");
        var property = c.args[at];
        // With nothing after the property this is the empty string, which lets a script check for
        // an empty text.
        var expected = Unquote(string.Join(' ', c.args[(at + 1)..]));
        string actual;
        switch (property)
        {
            // Reads the object's own flag, so an active object under an inactive parent counts as
            // active. click-object, in contrast, needs the whole hierarchy active.
            case "active": actual = obj.activeSelf ? "true" : "false"; expected = expected.ToLowerInvariant(); break;
            case "name": actual = obj.name; break;
            case "tag": actual = obj.tag; break;
            case "text":
                actual = obj.GetComponent<Label>()?.text ?? throw new ScriptException(c.line, $"expect: {path} has no text");
                expected = Unescape(expected);
                break;
            default:
                {
                    var img = obj.GetComponent<Image>();
                    if (img == null || img.type != ImageType.Filled) throw new ScriptException(c.line, $"expect: {path} is not a filled image");
                    if (!float.TryParse(expected, NumberStyles.Float, CultureInfo.InvariantCulture, out var want))
                        throw new ScriptException(c.line, $"expect: fill value '{expected}' is not a number");
                    // Fill is compared with a tolerance: for an expected 0.5, a fill of 0.496
                    // passes and 0.51 fails. It returns here because the string comparison below
                    // is for the other properties.
                    if (MathF.Abs(img.fillAmount - want) > 0.005f)
                        throw new ScriptException(c.line, $"expect: {path} fill is {img.fillAmount.ToString("0.###", CultureInfo.InvariantCulture)}, not {expected}");
                    return;
                }
        }
        if (actual != expected)
            throw new ScriptException(c.line, $"expect: {path} {property} is '{actual.Replace("\n", "\\n")}', not '{expected.Replace("\n", "\\n")}'");
    }

    /// <summary>Lets a script write new lines and icon code points: \n, \uXXXX, \\.</summary>
    internal static string Unescape(string s)
    {
        if (!s.Contains('\\')) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept.
            if (s[i] != '\\' || i + 1 >= s.Length) { sb.Append(s[i]); continue; }
            char n = s[++i];
            // After a backslash, "u0041" becomes "A" and skips its four digits. When four hex
            // digits do not follow, or the letter is unknown, only the backslash is dropped; that
            // same branch turns a doubled backslash into one.
            if (n == 'n') sb.Append('\n');
            else if (n == 'u' && i + 4 < s.Length && int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var cp))
            { sb.Append((char)cp); i += 4; }
            else sb.Append(n);
        }
        return sb.ToString();
    }

    static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    /// <summary>
    /// A relative file lands under the working directory; a rooted one replaces it, as Path.Combine
    /// does.
    /// </summary>
    string Resolve(string file) => Path.GetFullPath(Path.Combine(workingDirectory, Unquote(file)));

    static void Write(ScriptCommand c, string file, byte[] data)
    {
        // Creates missing folders and overwrites an existing file. I/O and access errors become
        // script failures that carry the command's line; other exceptions pass through unchanged.
        try
        {
            var dir = Path.GetDirectoryName(file);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ScriptException(c.line, $"{c.name}: cannot write {file}: {e.Message}");
        }
    }
}
