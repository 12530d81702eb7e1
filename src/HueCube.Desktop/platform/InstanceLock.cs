using HueCube.Engine;

namespace HueCube.Desktop.Platform;

/// <summary>
/// One copy of the game per data folder: "huecube.lock" in the folder, held locked (flock) while the game runs, so a
/// second start (a double click on the icon) finds it taken. That one leaves "huecube.raise" behind and exits; the
/// running copy sees it within half a second and brings its window forward. The lock goes with the process, also
/// when it is killed, so a crash never leaves the folder locked.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "huecube.lock", RaiseFileName = "huecube.raise";
    // Windows reports a held file as a sharing or lock violation; Unix as the errno of a refused flock, EWOULDBLOCK.
    const int SharingViolation = 32, LockViolation = 33, WouldBlock = 11;

    readonly FileStream stream;
    readonly string raisePath;
    readonly Timer watch;
    volatile bool raiseAsked;

    InstanceLock(FileStream stream, string raisePath)
    {
        this.stream = stream;
        this.raisePath = raisePath;
        watch = new Timer(_ => Look(), null, 500, 500);
    }

    public enum Outcome { Taken, HeldElsewhere, Unavailable }

    /// <summary>
    /// Takes the folder's lock. HeldElsewhere: another copy runs on it (a raise request has been left for it).
    /// Unavailable: no lock file could be made (a read-only or full folder); the game runs without one.
    /// </summary>
    public static Outcome TryTake(string dataFolder, out InstanceLock? held)
    {
        held = null;
        var root = RealPath.Resolve(dataFolder);
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // A link here would lead the lock (and its creation) out of the folder: it is not ours to follow.
            if (new FileInfo(path).LinkTarget != null && !DataFolderGuard.Inside(path, root)) File.Delete(path);
            if (RegularFile.IsSpecial(path))
            {
                Log.Warning($"{path} is not a regular file; running without the one-copy lock");
                return Outcome.Unavailable;
            }
            var fs = new FileStream(DataFolderGuard.Writable(root, path), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            held = new InstanceLock(fs, Path.Combine(dataFolder, RaiseFileName));
            return Outcome.Taken;
        }
        catch (IOException e) when (OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is SharingViolation or LockViolation : e.HResult == WouldBlock)
        {
            try { AtomicFile.Write(DataFolderGuard.Writable(root, Path.Combine(dataFolder, RaiseFileName)), System.Text.Encoding.UTF8.GetBytes(Environment.ProcessId + "\n")); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { Log.Warning($"could not ask the running copy to come forward: {again.Message}"); }
            return Outcome.HeldElsewhere;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the one-copy lock {path} cannot be taken ({e.Message}); running without it");
            return Outcome.Unavailable;
        }
    }

    void Look()
    {
        try
        {
            if (!File.Exists(raisePath)) return;
            File.Delete(raisePath);
            raiseAsked = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True once after another start asked this copy to come forward.</summary>
    public bool TakeRaiseRequest()
    {
        if (!raiseAsked) return false;
        raiseAsked = false;
        return true;
    }

    public void Dispose()
    {
        watch.Dispose();
        stream.Dispose();
    }
}
