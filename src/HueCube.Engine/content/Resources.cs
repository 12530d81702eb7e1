namespace HueCube.Engine;

/// <summary>Shipped content loaded by a path without extension, cached so each file is read once.</summary>
public sealed class Resources
{
    readonly IContentLoader loader;
    readonly Dictionary<string, object?> cache = new();

    internal Resources(IContentLoader loader) => this.loader = loader;

    public Texture2D? LoadTexture(string path) => Cached("tex:" + path, () =>
        prefetching.Remove(path, out var decoding) ? decoding.GetAwaiter().GetResult() : loader.LoadTexture(path));

    readonly Dictionary<string, Task<Texture2D?>> prefetching = new();

    /// <summary>
    /// Starts reading and decoding a texture on a worker, for a screen that will ask for it soon; the later
    /// <see cref="LoadTexture"/> takes the result (waiting for it if it is not ready yet).
    /// </summary>
    public void PrefetchTexture(string path)
    {
        if (cache.ContainsKey("tex:" + path) || prefetching.ContainsKey(path)) return;
        prefetching[path] = Task.Run(() =>
        {
            try { return loader.LoadTexture(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"content: {path} could not be read: {e.Message}");
                return null;
            }
        });
    }

    /// <summary>A whole-image sprite with a centred pivot, one pixel per unit unless told otherwise.</summary>
    public Sprite? LoadSprite(string path, float pixelsPerUnit = 1f)
    {
        var tex = LoadTexture(path);
        return tex == null ? null : Cached("spr:" + path + ":" + pixelsPerUnit, () => Sprite.Whole(tex, pixelsPerUnit));
    }

    public TextAsset? LoadText(string path) => Cached("txt:" + path, () => loader.LoadText(path));
    /// <summary>An asset made in code (a blank sprite, a shared mesh), kept like a loaded one: one per runtime.</summary>
    public T Made<T>(string key, Func<T> make) where T : class => Cached("made:" + key, make)!;

    public Font? LoadFont(string path) => Cached("font:" + path, () => loader.LoadFont(path));
    public AudioClip? LoadAudio(string path) => Cached("audio:" + path, () => loader.LoadAudio(path));
    public bool Exists(string path, string extension) => loader.Exists(path, extension);

    /// <summary>A shared material described by a small JSON file: shader name, colour and an optional texture path.</summary>
    public Material? LoadMaterial(string path) => Cached("mat:" + path, () =>
    {
        var text = LoadText(path);
        if (text == null) return null;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(text.text);
            var root = doc.RootElement;
            var m = new Material { name = path };
            if (root.TryGetProperty("shader", out var sh) && sh.ValueKind == System.Text.Json.JsonValueKind.String) m.shader = sh.GetString()!;
            if (root.TryGetProperty("color", out var col) && col.ValueKind == System.Text.Json.JsonValueKind.Array && col.GetArrayLength() >= 3)
            {
                float c(int i) => i < col.GetArrayLength() ? col[i].GetSingle() : 1f;
                m.color = new Color(c(0), c(1), c(2), c(3));
            }
            if (root.TryGetProperty("texture", out var tx) && tx.ValueKind == System.Text.Json.JsonValueKind.String) m.mainTexture = LoadTexture(tx.GetString()!);
            return m;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or FormatException)
        {
            Log.Warning($"material {path} is malformed: {e.Message}");
            return null;
        }
    });

    T? Cached<T>(string key, Func<T?> load) where T : class
    {
        if (cache.TryGetValue(key, out var v)) return v as T;
        var loaded = load();
        if (loaded == null) Log.Debug($"resource not found: {key}");
        cache[key] = loaded;
        return loaded;
    }
}
