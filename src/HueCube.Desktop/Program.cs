/*
 * Runs the desktop game from process start to exit code. Main settles what needs no window first
 * (bad options, the version, a script that cannot be read or parsed), then Run takes the data
 * folder's lock, starts the background work, opens the window and joins the two once the platform
 * services are ready. Loop then steps the game frame by frame on the same thread until the game
 * quits, the script ends or a close request has gone through. Failures travel up as exceptions and
 * become exit codes in Main, after Run has written its statistics and closed the services.
 */
using System.Diagnostics;
using HueCube.Desktop;
using HueCube.Desktop.Automation;
using HueCube.Desktop.Backend;
using HueCube.Engine;
using HueCube.Game;

namespace HueCube.Desktop
{
    public static class Program
    {
        /// <summary>
        /// An unreadable script file counts as a bad command line; one that does not parse, fails
        /// while running, or an --open that is turned down counts as a failed script.
        /// </summary>
        const int ExitOk = 0, ExitFailure = 1, ExitBadCommandLine = 2, ExitScriptFailed = 3;

        public static int Main(string[] args)
        {
            // Both calls come before anything is written to the console.
            Platform.WindowsConsole.AttachToParent();
            NativeStandardError.KeepManagedLogApart();
            CommandLine options;
            List<ScriptCommand>? script = null;
            try
            {
                options = CommandLine.Parse(args);
            }
            catch (CommandLineException e)
            {
                Console.Error.WriteLine($"{AppInfo.productName}: {e.Message}");
                Console.Error.WriteLine(CommandLine.Usage);
                return ExitBadCommandLine;
            }
            if (options.version)
            {
                Console.WriteLine($"{AppInfo.productName} {AppInfo.version}");
                return ExitOk;
            }
            // Parsed before the lock and the window are taken, so a mistake in the script ends the
            // run without either.
            if (options.scriptPath != null)
            {
                string text;
                try { text = File.ReadAllText(options.scriptPath); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"{AppInfo.productName}: cannot read script {options.scriptPath}: {e.Message}");
                    return ExitBadCommandLine;
                }
                try { script = Script.Parse(text); }
                catch (ScriptException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return ExitScriptFailed;
                }
            }
            // By the time a handler below runs, Run has unwound: its finally block is done, and
            // the window and lock are disposed.
            try
            {
                return Run(options, script);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitScriptFailed;
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                return ExitFailure;
            }
        }

        /// <summary>content/ beside the executable, or $HUECUBE_CONTENT (the content folder, or its Resources folder).</summary>
        static (string contentRoot, string resources) ContentFolders()
        {
            var env = Environment.GetEnvironmentVariable("HUECUBE_CONTENT");
            if (!string.IsNullOrEmpty(env))
            {
                // With /a/content holding a Resources folder the result is /a/content and
                // /a/content/Resources. Given /a/content/Resources itself, the parent becomes the
                // root, which yields the same pair. A path without a parent serves as both.
                var full = Path.GetFullPath(env);
                if (Directory.Exists(Path.Combine(full, "Resources"))) return (full, Path.Combine(full, "Resources"));
                return (Path.GetDirectoryName(full) ?? full, full);
            }
            var root = Path.Combine(AppContext.BaseDirectory, "content");
            return (root, Path.Combine(root, "Resources"));
        }

        static int Run(CommandLine options, List<ScriptCommand>? script)
        {
            // Taken from the operating system, so the start-up time also covers what passed before
            // Main was entered.
            var processStart = Process.GetCurrentProcess().StartTime;
            StartupTrace.SetProcessAge((DateTime.Now - processStart).TotalMilliseconds);
            StartupTrace.Mark("main");
            var dataDir = options.dataDir ?? Platform.DesktopPlatform.DefaultDataFolder();
            // One copy per data folder: a second start hands over to the first and is done.
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"data folder {dataDir} cannot be made: {e.Message}"); }
            // Only a lock held elsewhere ends this start. Any other outcome goes on, possibly with
            // a null lock, which is why Loop checks for null.
            if (Platform.InstanceLock.TryTake(dataDir, out var instanceLock) == Platform.InstanceLock.Outcome.HeldElsewhere)
            {
                Console.Error.WriteLine($"{AppInfo.productName} is already running on the data folder {dataDir}; its window is brought forward.");
                return ExitOk;
            }
            // Declared before the window, so it is disposed after it: the data folder stays
            // claimed until the window is gone.
            using var heldLock = instanceLock;
            var (contentRoot, resources) = ContentFolders();
            if (!Directory.Exists(resources)) Log.Warning($"content folder {resources} is missing");

            var loader = new FolderContentLoader(resources);
            // Recording starts before the background work gets the loader and stops after the
            // first frame, so the loads in between can be remembered for the next start.
            loader.StartRecording();
            // The main thread goes straight to the window; the rest of start-up runs beside it. The code is compiled
            // ahead on a thread of its own, drawing first, then the game.
            var work = StartupWork.Begin(dataDir, contentRoot, loader, compileAhead: () =>
                Prejit.Start(typeof(Program).Assembly, typeof(EngineRuntime).Assembly, typeof(Game.HueCubeGame).Assembly,
                    typeof(StbImageSharp.ImageResult).Assembly));
            StartupTrace.Mark("window opening");
            using var backend = new RaylibBackend(options.windowWidth, options.windowHeight, loader);
            StartupTrace.Mark("window open");
            var habits = new Backend.WindowHabits(dataDir, backend.scale);
            habits.Restore(options.windowSizeGiven);
            var runtime = new EngineRuntime(backend) { drawAfterSceneBuild = true };
            // Blocks until the background work hands the platform over. If opening it failed, the
            // exception is rethrown here, before the try block, and Main turns it into a plain
            // failure.
            var platform = work.WaitForPlatform();
            StartupTrace.Mark("platform ready");
            Game.GameContext.Install(runtime, platform);
            var stats = new FrameStats();
            try
            {
                // Registered before the game starts, so the request is already there when Start
                // runs.
                if (options.importPath != null) runtime.services.Set(new Game.Create.ImportRequest(options.importPath));
                Game.HueCubeGame.Start(runtime);
                StartupTrace.Mark("menu built");
                // What the first frame loaded is kept for the next start to read ahead; what was read ahead and not
                // asked for is let go.
                void AfterFirstFrame()
                {
                    // Loop calls this once. The list of remembered pictures is fetched here and
                    // not in the task; it was filled before the platform was handed over, so it is
                    // complete by now. Only the saving goes to the pool, to keep file writing out
                    // of the frame.
                    var shown = loader.StopRecording();
                    loader.DropPrefetched();
                    var kept = work.rememberedPictures;
                    Task.Run(() => StartupPictures.Save(platform.persistentDataPath, shown, kept));
                }
                int code = Loop(options, script, backend, runtime, stats, processStart, new WarmUp(runtime, backend, loader), AfterFirstFrame, work.quit, instanceLock, habits);
                // Reached only when the loop returns normally; an exception leaves the window's
                // habits as they were last kept.
                habits.Keep();
                return code;
            }
            finally
            {
                // Written in the finally block so that a run ended by an exception still leaves
                // its statistics. A failed write is logged and does not replace the exit code.
                if (options.frameStatsPath != null)
                {
                    try { File.WriteAllBytes(options.frameStatsPath, stats.ToJson()); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        Log.Error($"cannot write frame statistics to {options.frameStatsPath}: {e.Message}");
                    }
                }
                // A failing analytics sink changes neither the exit code nor the store's close.
                try { (platform.analytics as IDisposable)?.Dispose(); }
                catch (Exception e) { Log.Error($"analytics could not be closed: {e.Message}"); }
                (platform.settings as IDisposable)?.Dispose();
            }
        }

        /// <summary>Another start asked for this window: it comes forward where the desktop allows, and says why.</summary>
        static void ComeForward(EngineRuntime runtime)
        {
            Log.Info("another start asked for this window");
            // A minimised window is restored first, and only then asked to take the focus.
            if (Raylib_cs.Raylib.IsWindowMinimized()) Raylib_cs.Raylib.RestoreWindow();
            Raylib_cs.Raylib.SetWindowFocused();
            runtime.toast?.Show($"{AppInfo.productName} is already running.", 3f);
        }

        /// <summary>
        /// Runs frames until a quit request, the end of the script or a finished close, all of
        /// which give ExitOk; only an --open that is turned down returns ExitScriptFailed. The
        /// order within a frame matters: script, close handling, warm-up, game step, presenting,
        /// waiting, then recording.
        /// </summary>
        static int Loop(CommandLine options, List<ScriptCommand>? script, RaylibBackend backend, EngineRuntime runtime, FrameStats stats, DateTime processStart, WarmUp warmUp, Action afterFirstFrame, Platform.QuitRequest quit, Platform.InstanceLock? instanceLock, Backend.WindowHabits habits)
        {
            const float FixedDelta = 1f / 60f;
            const double FrameBudgetMs = 1000.0 / 60;
            bool fixedStep = options.useFixedStep;
            ScriptRunner? runner = null;
            if (script != null)
            {
                // Backend and runner share this one object, so the input the script writes is what
                // the backend has to read.
                backend.scriptedInput = new RawInput();
                runner = new ScriptRunner(runtime, script, backend.scriptedInput, backend.ReadScreenPixels, Environment.CurrentDirectory,
                    stats, backend.gpu.ToJson) { resizeWindow = backend.ResizeWindow };
            }
            var renderer = backend.raylibRenderer;
            var clock = Stopwatch.StartNew();
            double lastFrameStart = 0;
            bool first = true;
            using var signals = new Platform.CloseSignals();
            bool closing = false;
            while (!quit.isRequested)
            {
                // The first frame shows the menu; --open and the script act on what it laid out.
                if (!first && runner != null && !runner.Advance()) break;
                // A close request (the window's, a signal's, or the script's) saves the open work before the game goes.
                bool asked = Raylib_cs.Raylib.WindowShouldClose() | signals.Take() | (runner?.TakeCloseRequest() ?? false);
                // The sources above are joined with | and not ||, so each one is asked every frame
                // and a request pending in one is taken even when another has already answered.
                if (asked && !closing) Log.Info("close requested: saving the open work first");
                closing |= asked;
                if (closing)
                {
                    // Called once per frame while closing. Any state but Done or Refused lets the
                    // frame run on, so the game keeps stepping until the close is settled.
                    var state = Game.CloseRequest.Step(runtime);
                    if (state == Game.CloseRequest.State.Done) break;
                    if (state == Game.CloseRequest.State.Refused)
                    {
                        // The game goes on as before. Clearing the flag lets a later request start
                        // afresh, and the signals and the script are told that this one came to
                        // nothing.
                        closing = false;
                        signals.CloseDropped();
                        runner?.CloseDropped();
                    }
                }
                double now = clock.Elapsed.TotalMilliseconds;
                // In seconds. A gap of 50 ms gives 0.05, but a stall of 250 ms gives only 0.1, so
                // game time does not leap after a hang.
                float dt = fixedStep ? FixedDelta : (float)Math.Clamp((now - lastFrameStart) / 1000.0, 0.0, 0.1);
                // There is no earlier frame to measure from, so the first one counts as a normal
                // 1/60 s.
                if (first && !fixedStep) dt = FixedDelta;
                lastFrameStart = now;

                // Taken once the toast is up (from the menu's first frames), so the message is never lost.
                if (instanceLock != null && runtime.toast != null && instanceLock.TakeRaiseRequest()) ComeForward(runtime);
                // Compared again after the step: an unchanged count means that the step ended no
                // frame.
                int ended = renderer.framesEnded;
                // After the first frame, the pieces of the warm-up go one per frame.
                if (!first) warmUp.Step();
                double warmMs = clock.Elapsed.TotalMilliseconds - now;
                runtime.Step(dt);
                habits.Step(runtime.input);
                if (renderer.framesEnded == ended)
                {
                    // With drawing enabled but skipped this time, the last picture is kept; in the
                    // remaining cases the frame is presented as undrawn. Either way the renderer
                    // is called even when nothing was drawn.
                    if (runtime.drawEnabled && !runtime.lastFrameDrawn) renderer.KeepLastFrame();
                    else renderer.PresentUndrawnFrame();
                }
                if (StartupTrace.enabled && stats.frames < 40)
                    StartupTrace.Mark($"frame {stats.frames}: warm-up {warmMs:0.0}, update {runtime.lastUpdateMs:0.0}, draw {runtime.lastDrawMs:0.0}, all {clock.Elapsed.TotalMilliseconds - now:0.0}");
                if (!options.uncapped)
                {
                    // A frame that took 10 ms waits about 6.7 ms more; one that took 20 ms gives a
                    // negative rest and does not wait. WaitTime takes seconds, hence the division.
                    double left = FrameBudgetMs - (clock.Elapsed.TotalMilliseconds - now);
                    if (left > 0) Raylib_cs.Raylib.WaitTime(left / 1000.0);
                }
                // A frame lasts until the next may start, including any wait for the frame-rate cap.
                stats.Record(clock.Elapsed.TotalMilliseconds - now, runtime.lastUpdateMs, runtime.lastDrawMs);

                if (first)
                {
                    first = false;
                    // Taken before the follow-up work below, which therefore does not count as
                    // start-up time.
                    stats.startupMs = (DateTime.Now - processStart).TotalMilliseconds;
                    afterFirstFrame();
                    // Returning from here still passes through Run, so the window's habits are
                    // kept and the statistics written.
                    if (options.openKind != null &&
                        !Game.GameAutomation.TryOpen(runtime, options.openKind, options.openCategory, options.openNumber, out var why))
                    {
                        Console.Error.WriteLine($"{AppInfo.productName}: --open {options.openKind} {options.openCategory} {options.openNumber}: {why}");
                        return ExitScriptFailed;
                    }
                }
            }
            return ExitOk;
        }
    }
}
