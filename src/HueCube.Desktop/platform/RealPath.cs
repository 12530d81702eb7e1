/*
 * Resolves links by walking the path from its root, one part at a time. Parts still to visit wait
 * in a queue, while the resolved prefix grows beside it. A link puts its target's parts ahead of
 * the rest and restarts the walk at the target's root, so links inside targets are resolved too.
 */
namespace HueCube.Desktop.Platform;

/// <summary>
/// The absolute path with every symbolic link along it resolved, also for a path whose last parts do not exist yet
/// (a file about to be written): the existing part is resolved and the rest appended.
/// </summary>
public static class RealPath
{
    const int MaxLinks = 40;

    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var pending = new Queue<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var current = root;
        int links = 0;
        bool missing = false;
        while (pending.Count > 0)
        {
            var part = pending.Dequeue();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(current)) ?? root; continue; }
            var next = Path.Combine(current, part);
            if (!missing)
            {
                FileSystemInfo info = Directory.Exists(next) ? new DirectoryInfo(next) : new FileInfo(next);
                string? target = null;
                try { target = info.LinkTarget; }
                catch (IOException) { }
                if (target != null)
                {
                    // Counted over the whole call; a cycle such as a to b to a would otherwise
                    // requeue parts forever.
                    if (++links > MaxLinks) throw new IOException($"too many links resolving {path}");
                    // A relative target starts from the link's own folder: for /a/link/f with link
                    // pointing to ../b, this gives /b, and the queue becomes b, f.
                    var resolved = Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target));
                    var rest = pending.ToArray();
                    pending.Clear();
                    var rroot = Path.GetPathRoot(resolved) ?? "/";
                    foreach (var p in resolved[rroot.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries)) pending.Enqueue(p);
                    foreach (var p in rest) pending.Enqueue(p);
                    current = rroot;
                    continue;
                }
                // Nothing can exist below a missing part, so later parts are appended without
                // asking the disk.
                if (!info.Exists) missing = true;
            }
            current = next;
        }
        return Path.TrimEndingDirectorySeparator(current);
    }
}
