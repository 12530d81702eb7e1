using System.Numerics;

namespace HueCube.Engine;

/// <summary>A part of an image shown in the world or the UI, with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name = "";
    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero for a plain sprite.</summary>
    public Vector4 border;

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f) => new(texture, rect, pivot, pixelsPerUnit);
    public static Sprite Whole(Texture2D texture, float pixelsPerUnit = 1f) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit) { name = texture.name };
}

/// <summary>A surface look: shader by name, colour, main texture and its tiling.</summary>
public sealed class Material
{
    public string name = "";
    public string shader = "Standard";
    public Color color = Color.white;
    public Texture2D? mainTexture;
    public Vector2 mainTextureScale = Vector2.One;

    public Material() { }
    public Material(Material other)
    {
        name = other.name; shader = other.shader; color = other.color; mainTexture = other.mainTexture; mainTextureScale = other.mainTextureScale;
    }
}

/// <summary>Triangles in local space; the renderer uploads them again when the version changes.</summary>
public sealed class Mesh : BackendAsset
{
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] normals = Array.Empty<Vector3>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public ushort[] triangles = Array.Empty<ushort>();
    public int version { get; private set; }

    public void MarkChanged() => version++;

    /// <summary>A closed surface whose triangles all wind the same way outward: faces turned away may be skipped.</summary>
    public bool cullBackFaces;

    /// <summary>Texture coordinates run past 0..1 (a face merged from several cells shows the texture once a cell): the
    /// texture is drawn repeating.</summary>
    public bool repeatsTexture;

    public static Mesh Cube(float size = 1f)
    {
        var m = new Mesh();
        var verts = new List<Vector3>(); var norms = new List<Vector3>(); var uvs = new List<Vector2>(); var tris = new List<ushort>();
        float h = size / 2;
        Vector3[] n = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var normal in n)
        {
            var u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var side = Vector3.Cross(normal, u);
            var up = Vector3.Cross(side, normal);
            int b = verts.Count;
            verts.Add((normal - side - up) * h); verts.Add((normal + side - up) * h); verts.Add((normal + side + up) * h); verts.Add((normal - side + up) * h);
            for (int i = 0; i < 4; i++) norms.Add(normal);
            uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(1, 0)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(0, 1));
            tris.AddRange(new[] { (ushort)b, (ushort)(b + 1), (ushort)(b + 2), (ushort)b, (ushort)(b + 2), (ushort)(b + 3) });
        }
        m.vertices = verts.ToArray(); m.normals = norms.ToArray(); m.uv = uvs.ToArray(); m.triangles = tris.ToArray();
        return m;
    }
}

/// <summary>A TrueType font loaded by the backend; <see cref="advanceScale"/> lets a font widen its digits.</summary>
public sealed class Font : BackendAsset
{
    public string name { get; }
    public string path { get; }
    /// <summary>When set, every digit advances exactly this many space-widths (the number-label font uses 2).</summary>
    public float digitSpaces;

    public Font(string name, string path) { this.name = name; this.path = path; }
}

/// <summary>A sound loaded by the backend.</summary>
public sealed class AudioClip : BackendAsset
{
    public string name { get; }
    public string path { get; }
    public AudioClip(string name, string path) { this.name = name; this.path = path; }
}

/// <summary>Text content loaded by path.</summary>
public sealed class TextAsset
{
    public string text { get; }
    public byte[] bytes { get; }
    public TextAsset(byte[] bytes) { this.bytes = bytes; text = System.Text.Encoding.UTF8.GetString(bytes); }
}
