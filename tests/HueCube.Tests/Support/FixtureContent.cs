using HueCube.Engine;

namespace HueCube.Tests.Support;

/// <summary>Content for tests: pictures made in code, registered by resource path; sounds exist for every path.</summary>
public sealed class FixtureContent : IContentLoader
{
    public readonly Dictionary<string, Texture2D> textures = new();

    public Texture2D? LoadTexture(string path) => textures.TryGetValue(path, out var t) ? t : null;
    public TextAsset? LoadText(string path) => null;
    public Font? LoadFont(string path) => new(path, path) { digitSpaces = path == "Fonts/numbers" ? 2 : 0 };
    public AudioClip? LoadAudio(string path) => new(path, path);
    public bool Exists(string path, string extension) => extension == ".png" && textures.ContainsKey(path);

    /// <summary>
    /// A picture from rows of characters, the top row first as it reads; '.' is a transparent cell and every other
    /// character is a colour from the key. Also registers a light grey picture of the same size.
    /// </summary>
    public Texture2D AddPicture(int category, int picture, string[] rows, IReadOnlyDictionary<char, Color> key, bool isNew = false)
    {
        int h = rows.Length, w = rows[0].Length;
        var t = new Texture2D(w, h);
        var grey = new Texture2D(w, h);
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                int y = h - 1 - r;
                char ch = rows[r][x];
                if (ch == '.') { t.SetPixel32(x, y, 0, 0, 0, 0); grey.SetPixel32(x, y, 0, 0, 0, 0); continue; }
                t.SetPixel(x, y, key[ch]);
                grey.SetPixel32(x, y, 220, 220, 220, 255);
            }
        textures[$"List/{category}/Color/{picture}"] = t;
        textures[$"List/{category}/Grey/{picture}" + (isNew ? "n" : "")] = grey;
        return t;
    }

    /// <summary>A w × h picture whose cell colour comes from a function of the cell.</summary>
    public Texture2D AddPicture(int category, int picture, int w, int h, Func<int, int, Color> colour)
    {
        var t = new Texture2D(w, h);
        var grey = new Texture2D(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var c = colour(x, y);
                t.SetPixel(x, y, c);
                grey.SetPixel32(x, y, 220, 220, 220, c.a >= 0.5f ? (byte)255 : (byte)0);
            }
        textures[$"List/{category}/Color/{picture}"] = t;
        textures[$"List/{category}/Grey/{picture}"] = grey;
        return t;
    }
}
