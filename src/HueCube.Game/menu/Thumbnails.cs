using System.Collections;
using System.Numerics;
using HueCube.Engine;

namespace HueCube.Game.Menu;

/// <summary>
/// Pictures of saved progress for the grid, read from the data folder and decoded on a worker thread; only the upload
/// happens on the main thread. Each file is kept once decoded, so scrolling back and forth makes no new textures;
/// the menu forgets a file when a work is saved, restarted or deleted.
/// </summary>
public sealed class Thumbnails
{
    // Textures belong to one runtime, so the cache is one of its services.
    readonly Dictionary<string, Sprite> cache = new();
    /// <summary>Pictures whose saved progress was checked against the shipped bitmap in this run.</summary>
    internal readonly HashSet<string> checkedNewPictures = new();

    /// <summary>The runtime's cache, made on first use.</summary>
    public static Thumbnails For(EngineRuntime runtime)
    {
        var t = runtime.services.Find<Thumbnails>();
        if (t == null) runtime.services.Set(t = new Thumbnails());
        return t;
    }

    public bool TryGet(string path, out Sprite sprite) => cache.TryGetValue(path, out sprite!);
    public void Remember(string path, Sprite sprite) => cache[path] = sprite;
    public void Forget(string path) => cache.Remove(path);
    public int count => cache.Count;

    /// <summary>A sprite over a whole decoded picture, point filtered so pixel art stays crisp.</summary>
    public static Sprite ToSprite(Texture2D texture)
    {
        texture.filterMode = FilterMode.Point;
        texture.Apply();
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(1, 1), 100f);
    }
}

/// <summary>One running read of a thumbnail: the file request, then the decode on a worker thread.</summary>
public sealed class ThumbnailLoad
{
    public readonly string path;
    public readonly Image target;
    public Routine? routine;
    public bool cancelled { get; private set; }
    public bool finished { get; internal set; }

    readonly Thumbnails cache;

    public ThumbnailLoad(string path, Image target, Thumbnails cache) { this.path = path; this.target = target; this.cache = cache; }

    public void Cancel(Component owner)
    {
        cancelled = true;
        owner.StopCoroutine(routine);
    }

    /// <summary>Waits for the file, decodes it off the main thread and shows it; a missing or bad file changes nothing.</summary>
    public IEnumerator Run(Platform.IFileRequest request)
    {
        while (!request.isDone) yield return null;
        if (cancelled) yield break;
        var bytes = request.bytes;
        if (request.error != null || bytes == null || bytes.Length == 0) { finished = true; yield break; }
        var decode = Task.Run(() => Texture2D.FromPng(bytes, path));
        while (!decode.IsCompleted) yield return null;
        if (cancelled) yield break;
        finished = true;
        var texture = decode.Status == TaskStatus.RanToCompletion ? decode.Result : null;
        if (texture == null) { Log.Warning($"grid: {path} is not a readable picture"); yield break; }
        var sprite = Thumbnails.ToSprite(texture);
        cache.Remember(path, sprite);
        target.sprite = sprite;
        target.color = Color.white;
    }
}
