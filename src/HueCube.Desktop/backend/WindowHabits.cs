using HueCube.Desktop.Platform;
using HueCube.Engine;
using static Raylib_cs.Raylib;

namespace HueCube.Desktop.Backend;

/// <summary>
/// The desktop window's habits: F11 and Alt+Enter switch full screen (a borderless window over the screen), and the
/// size, position and full-screen state are kept for the next start.
/// </summary>
public sealed class WindowHabits
{
    readonly string dataFolder;
    readonly WindowScale scale;
    // The position in the window system's coordinates; the size in window units, so that it means the same on a screen of another density.
    int x, y, width, height;

    internal WindowHabits(string dataFolder, WindowScale scale) { this.dataFolder = dataFolder; this.scale = scale; Note(); }

    public bool fullScreen => IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// At start: the kept placement, unless it fits no screen. A size given on the command line stands; only the
    /// full-screen state is then taken.
    /// </summary>
    public void Restore(bool sizeGiven)
    {
        var p = WindowPlacement.Read(dataFolder);
        if (p == null) return;
        if (sizeGiven)
        {
            if (p.fullScreen) ToggleBorderlessWindowed();
            return;
        }
        var screens = new List<(int, int, int, int)>();
        for (int m = 0; m < GetMonitorCount(); m++)
        {
            var at = GetMonitorPosition(m);
            screens.Add(((int)at.X, (int)at.Y, GetMonitorWidth(m), GetMonitorHeight(m)));
        }
        if (screens.Count > 0 && !(p with { width = scale.ToWindow(p.width), height = scale.ToWindow(p.height) }).FitsOn(screens))
        {
            Log.Info("window: the kept placement lies off every screen; the window opens at its usual place");
            return;
        }
        SetWindowSize(scale.ToWindow(p.width), scale.ToWindow(p.height));
        SetWindowPosition(p.x, p.y);
        Note();
        if (p.fullScreen) ToggleBorderlessWindowed();
    }

    /// <summary>Per frame, after the game's step: the toggles, and the windowed placement to keep.</summary>
    public void Step(InputState input)
    {
        bool alt = input.GetKey("LEFT_ALT") || input.GetKey("RIGHT_ALT");
        if (input.GetKeyDown("F11") || alt && (input.GetKeyDown("ENTER") || input.GetKeyDown("KP_ENTER")))
        {
            if (!fullScreen) Note();
            ToggleBorderlessWindowed();
            Log.Info(fullScreen ? "window: full screen" : "window: back to a window");
        }
        else if (!fullScreen) Note();
    }

    void Note()
    {
        if (IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) return;
        var at = GetWindowPosition();
        x = (int)at.X; y = (int)at.Y; width = scale.ToUnits(GetScreenWidth()); height = scale.ToUnits(GetScreenHeight());
    }

    /// <summary>At exit: the windowed placement and whether the window was full screen.</summary>
    public void Keep() => new WindowPlacement(x, y, width, height, fullScreen).Write(dataFolder);
}
