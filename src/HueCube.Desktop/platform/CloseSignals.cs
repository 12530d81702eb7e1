using System.Runtime.InteropServices;
using HueCube.Engine;

namespace HueCube.Desktop.Platform;

/// <summary>
/// SIGTERM and SIGHUP (a logout, a system shutdown) become the window's close request, so the open work is saved
/// before the game goes. A second signal while that close is under way ends the process as the signal would.
/// </summary>
public sealed class CloseSignals : IDisposable
{
    readonly List<PosixSignalRegistration> registrations = new();
    volatile bool requested;
    volatile bool closing;

    public CloseSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try { registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                Log.Warning($"{signal} cannot be caught here ({e.Message}); it ends the game without saving");
            }
        }
    }

    void OnSignal(PosixSignalContext context)
    {
        if (closing) return; // the default action: the process ends
        context.Cancel = true;
        Log.Info($"{context.Signal}: closing after the open work is saved");
        requested = true;
    }

    /// <summary>True once for each signal caught since the last call; from then on a close is under way.</summary>
    public bool Take()
    {
        if (!requested) return false;
        requested = false;
        closing = true;
        return true;
    }

    /// <summary>The close was dropped (its save failed): a later signal asks again.</summary>
    public void CloseDropped() => closing = false;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
