using HueCube.Desktop.Backend;
using HueCube.Engine;

namespace HueCube.Bench;

/// <summary>
/// Windows opened one after another in one process, as the benchmarks do: each draws a frame and reads a rectangle of
/// it back, the way the voxel screen captures its model on the way out. A read through a graphics function kept from an
/// earlier window would jump into a library unloaded with that window and crash.
/// </summary>
public static class WindowAfterWindow
{
    public static int Run(int windows)
    {
        var content = new FolderContentLoader(BenchContent.Resources);
        int wrong = 0;
        var held = new List<nint>();
        for (int i = 0; i < windows; i++)
        {
            using var backend = new RaylibBackend(720, 1280, content);
            var clear = new Color(0.2f, 0.6f, 0.4f);
            var r = backend.renderer;
            r.BeginFrame(clear);
            r.FinishDrawing();
            var read = backend.ReadScreenPixels(20, 30, 16, 8);
            r.EndFrame();
            var (pr, pg, pb, _) = read?.GetPixel32(3, 3) ?? (0, 0, 0, 0);
            bool same = read != null && Math.Abs(pr - clear.R8) <= 1 && Math.Abs(pg - clear.G8) <= 1 && Math.Abs(pb - clear.B8) <= 1;
            if (!same) wrong++;
            // Memory taken between windows, as a model's opening takes it: the libraries the next window loads land
            // elsewhere than those the last one unloaded.
            for (int k = 0; k < 400; k++) held.Add(System.Runtime.InteropServices.Marshal.AllocHGlobal(256 * 1024));
            Console.WriteLine($"window {i + 1}: read {(read == null ? "nothing" : $"{read.width}x{read.height}, pixel {pr},{pg},{pb}")}{(same ? "" : " (not the frame's colour)")}");
        }
        foreach (var p in held) System.Runtime.InteropServices.Marshal.FreeHGlobal(p);
        Console.WriteLine(wrong == 0 ? $"{windows} windows: every read gave the frame" : $"{wrong} of {windows} reads were wrong");
        return wrong == 0 ? 0 : 1;
    }
}
