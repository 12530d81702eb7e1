using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace HueCube.Bench;

/// <summary>
/// The yardstick for start-up: a blank Raylib window opened the way the game opens its own, timed from process start
/// to its first drawn frame. Compare with the game's startupMs (--frame-stats) on the same machine.
/// </summary>
public static class BlankWindow
{
    public static void Run()
    {
        var start = Process.GetCurrentProcess().StartTime;
        SetTraceLogLevel(TraceLogLevel.Warning);
        SetConfigFlags(ConfigFlags.ResizableWindow);
        InitWindow(720, 1280, "blank");
        SetTargetFPS(0);
        BeginDrawing();
        ClearBackground(Color.Black);
        EndDrawing();
        Console.WriteLine($"blank window, process start to first frame: {(DateTime.Now - start).TotalMilliseconds:0.0} ms");
        CloseWindow();
    }
}
