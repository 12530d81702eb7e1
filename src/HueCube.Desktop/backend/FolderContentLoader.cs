using System.Collections.Concurrent;
using HueCube.Engine;

namespace HueCube.Desktop.Backend;

/// <summary>Shipped content from a Resources folder, by path without extension.</summary>
public sealed class FolderContentLoader : IContentLoader
{
    static readonly string[] textExtensions = { ".json", ".txt" };
    static readonly string[] fontExtensions = { ".ttf", ".otf" };
    static readonly string[] audioExtensions = { ".wav", ".ogg", ".mp3" };

    public string root { get; }

    public FolderContentLoader(string resourcesRoot) => root = Path.GetFullPath(resourcesRoot);

    // Pictures being read and decoded on the thread pool; each is handed over once, to the first load that asks.
    readonly ConcurrentDictionary<string, Task<Texture2D?>> prefetched = new(StringComparer.Ordinal);

    public Texture2D? LoadTexture(string path)
    {
        Note(path);
        if (prefetched.TryRemove(path, out var early)) return early.GetAwaiter().GetResult();
        return ReadTexture(path);
    }

    readonly object recordGate = new();
    List<string>? recorded;
    int recordingThread;

    /// <summary>
    /// Starts noting, in order, the pictures the calling thread's loads ask for (each once): the frame's own loads, not
    /// what a worker reads ahead for later (the tutorial's clip).
    /// </summary>
    public void StartRecording()
    {
        lock (recordGate)
        {
            recorded = new List<string>();
            recordingThread = Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The pictures asked for since <see cref="StartRecording"/>; noting stops.</summary>
    public IReadOnlyList<string> StopRecording()
    {
        lock (recordGate)
        {
            var list = (IReadOnlyList<string>?)recorded ?? Array.Empty<string>();
            recorded = null;
            return list;
        }
    }

    void Note(string path)
    {
        lock (recordGate)
            if (recorded != null && Environment.CurrentManagedThreadId == recordingThread && !recorded.Contains(path, StringComparer.Ordinal))
                recorded.Add(path);
    }

    /// <summary>Forgets the pictures read ahead that no load took; they are read again if asked for.</summary>
    public void DropPrefetched() => prefetched.Clear();

    /// <summary>
    /// Starts reading and decoding pictures on the thread pool, so that their first load only waits for what is left.
    /// Any thread may call it; a path already on its way is not read twice.
    /// </summary>
    public void Prefetch(IEnumerable<string> texturePaths)
    {
        foreach (var path in texturePaths)
        {
            if (prefetched.ContainsKey(path)) continue;
            var task = new Task<Texture2D?>(() => ReadTexture(path));
            if (prefetched.TryAdd(path, task)) task.Start(TaskScheduler.Default);
        }
    }

    /// <summary>How many prefetched pictures no load has taken yet.</summary>
    public int prefetchedWaiting => prefetched.Count;

    Texture2D? ReadTexture(string path)
    {
        var file = Find(path, ".png");
        if (file == null) return null;
        var tex = Texture2D.FromPng(File.ReadAllBytes(file), path);
        if (tex == null) Log.Warning($"content: {path}.png is not a readable PNG");
        return tex;
    }

    /// <summary>Paths (without extension) of the shipped fonts, for preparing them before a screen asks.</summary>
    public IEnumerable<string> FontPaths()
    {
        var dir = Path.Combine(root, "Fonts");
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in Directory.EnumerateFiles(dir).Order(StringComparer.Ordinal))
            if (fontExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase))
                yield return "Fonts/" + Path.GetFileNameWithoutExtension(file);
    }

    /// <summary>The files of the shipped fonts, as <see cref="LoadFont"/> names them.</summary>
    public IEnumerable<string> FontFiles()
    {
        foreach (var path in FontPaths())
            if (LoadFont(path) is { } font) yield return font.path;
    }

    public TextAsset? LoadText(string path)
    {
        var file = Find(path, textExtensions);
        return file == null ? null : new TextAsset(File.ReadAllBytes(file));
    }

    public Font? LoadFont(string path)
    {
        var file = Find(path, fontExtensions);
        if (file == null) return null;
        // Number labels pad cells with spaces, so their digits must be exactly two spaces wide.
        return new Font(path, file) { digitSpaces = path == "Fonts/numbers" ? 2 : 0 };
    }

    public AudioClip? LoadAudio(string path)
    {
        var file = Find(path, audioExtensions);
        return file == null ? null : new AudioClip(path, file);
    }

    public bool Exists(string path, string extension)
    {
        if (extension.Length > 0 && extension[0] != '.') extension = "." + extension;
        return Find(path, extension) != null;
    }

    string? Find(string path, params string[] extensions)
    {
        var full = Resolve(path);
        if (full == null) return null;
        foreach (var ext in extensions)
        {
            var f = full + ext;
            if (File.Exists(f)) return f;
        }
        return null;
    }

    /// <summary>The file path for a content path, or null when the path would leave the content folder.</summary>
    internal string? Resolve(string path)
    {
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0') ||
            path.Split('/').Any(s => s == ".." || s == "."))
        {
            Log.Warning($"content: refusing path '{path}'");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            Log.Warning($"content: refusing path '{path}'");
            return null;
        }
        return full;
    }
}
