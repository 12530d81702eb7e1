namespace HueCube.Desktop.Platform;

/// <summary>
/// Keeps every write inside the data folder: decided on the path with every link resolved, so a link in the folder
/// (a file or a sub-folder) cannot lead a write out of it.
/// </summary>
public static class DataFolderGuard
{
    /// <param name="root">the data folder, itself resolved</param>
    public static bool Inside(string path, string root)
    {
        string real;
        try { real = RealPath.Resolve(path); }
        catch (IOException) { return false; }
        return real == root || real.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>The path, when a write to it stays inside <paramref name="root"/>; refused otherwise.</summary>
    public static string Writable(string root, string path)
    {
        if (!Inside(path, root)) throw new UnauthorizedAccessException($"refusing to write outside the data folder: {path}");
        return path;
    }
}
