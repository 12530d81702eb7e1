using System.Numerics;
using HueCube.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;
using ETexture = HueCube.Engine.Texture2D;
using EMesh = HueCube.Engine.Mesh;
using RTexture = Raylib_cs.Texture2D;
using RMesh = Raylib_cs.Mesh;
using RMaterial = Raylib_cs.Material;

namespace HueCube.Desktop.Backend;

/// <summary>GPU copies of engine textures, uploaded when the texture's version moves on.</summary>
internal sealed unsafe class TextureCache(GpuResources gpu)
{
    sealed class Gpu
    {
        public RTexture texture;
        public int width, height;
        public FilterMode? filter;
        public bool? repeat;
        public bool mipmapped;
    }

    /// <summary>The texture's GPU copy; <paramref name="repeat"/> makes it repeat for this draw whatever the texture says.</summary>
    public RTexture Get(ETexture t, bool repeat = false)
    {
        var g = t.backendHandle as Gpu;
        if (g == null || t.backendVersion != t.version)
        {
            fixed (byte* p = t.rawPixels)
            {
                if (g == null || g.width != t.width || g.height != t.height)
                {
                    if (g != null) { UnloadTexture(g.texture); gpu.Remove(g); }
                    // Rows go up bottom-first, so texture v runs from the bottom like the engine's rows.
                    var img = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    g ??= new Gpu();
                    g.texture = LoadTextureFromImage(img);
                    g.width = t.width; g.height = t.height;
                    g.filter = null; g.repeat = null;
                    gpu.Add(g, GpuResources.Texture, GpuResources.ImageBytes(t.width, t.height));
                }
                else UpdateTexture(g.texture, p);
            }
            t.backendHandle = g;
            t.backendVersion = t.version;
            // Fresh pixels need a fresh chain of smaller copies.
            g.mipmapped = false;
        }
        if (t.mipmaps && !g.mipmapped)
        {
            GenTextureMipmaps(ref g.texture);
            g.mipmapped = true;
            gpu.Add(g, GpuResources.Texture, GpuResources.ImageBytes(t.width, t.height, mipmaps: g.texture.Mipmaps > 1));
            g.filter = null;
        }
        if (g.filter != t.filterMode)
        {
            var smooth = g.texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear;
            SetTextureFilter(g.texture, t.filterMode == FilterMode.Point ? TextureFilter.Point : smooth);
            g.filter = t.filterMode;
        }
        bool wrap = t.repeat || repeat;
        if (g.repeat != wrap)
        {
            SetTextureWrap(g.texture, wrap ? TextureWrap.Repeat : TextureWrap.Clamp);
            g.repeat = wrap;
        }
        return g.texture;
    }

    public void Release(ETexture t)
    {
        if (t.backendHandle is not Gpu g) return;
        UnloadTexture(g.texture);
        gpu.Remove(g);
    }
}

/// <summary>GPU copies of engine meshes, rebuilt when the mesh's version moves on.</summary>
internal sealed unsafe class MeshCache(GpuResources gpu)
{
    sealed class Gpu { public RMesh mesh; public bool empty; }

    public RMesh? Get(EMesh m)
    {
        var g = m.backendHandle as Gpu;
        if (g != null && m.backendVersion == m.version) return g.empty ? null : g.mesh;
        if (g != null && !g.empty) { UnloadMesh(g.mesh); gpu.Remove(g); }
        g ??= new Gpu();
        m.backendHandle = g;
        m.backendVersion = m.version;
        int n = m.vertices.Length;
        if (n == 0 || m.triangles.Length < 3) { g.empty = true; return null; }
        var rm = new RMesh(n, m.triangles.Length / 3);
        rm.AllocVertices(); rm.AllocNormals(); rm.AllocTexCoords(); rm.AllocIndices();
        var v = rm.VerticesAs<Vector3>();
        m.vertices.AsSpan().CopyTo(v);
        var normals = rm.NormalsAs<Vector3>();
        if (m.normals.Length == n) m.normals.AsSpan().CopyTo(normals); else normals.Fill(Vector3.UnitY);
        var uv = rm.TexCoordsAs<Vector2>();
        if (m.uv.Length == n) m.uv.AsSpan().CopyTo(uv); else uv.Clear();
        m.triangles.AsSpan(0, rm.TriangleCount * 3).CopyTo(rm.IndicesAs<ushort>());
        UploadMesh(ref rm, false);
        // The buffers hold the mesh now and the engine keeps its own arrays: Raylib's vertex copies would only double
        // the memory of a large model (UnloadMesh frees null pointers as nothing). The indices stay: Raylib's DrawMesh
        // draws a mesh without them as a plain vertex list, which scrambles every indexed mesh.
        if (rm.VaoId != 0) FreeVertexCopies(ref rm);
        g.mesh = rm;
        g.empty = false;
        gpu.Add(g, GpuResources.Mesh, (long)n * (12 + 12 + 8) + m.triangles.Length * 2L);
        return rm;
    }

    static void FreeVertexCopies(ref RMesh rm)
    {
        MemFree(rm.Vertices); rm.Vertices = null;
        MemFree(rm.Normals); rm.Normals = null;
        MemFree(rm.TexCoords); rm.TexCoords = null;
    }

    public void Release(EMesh m)
    {
        if (m.backendHandle is not Gpu g || g.empty) return;
        // Raylib frees the CPU arrays it was given along with the buffers.
        UnloadMesh(g.mesh);
        g.empty = true;
        gpu.Remove(g);
    }
}

/// <summary>One Raylib material per shader name; colour and texture are set before each draw.</summary>
internal sealed unsafe class Materials
{
    internal sealed class Entry
    {
        public RMaterial material;
        public int tilingLoc = -1, lightLoc = -1, viewLoc = -1;
        public int pass = -1;
    }

    readonly Dictionary<string, Entry> byShader = new();
    Entry? standard;
    RTexture whiteTexture;
    public RTexture white => whiteTexture.Id != 0 ? whiteTexture
        : whiteTexture = new RTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    static string? FragmentFor(string shader) => shader switch
    {
        "Standard" => Shaders.Standard,
        "Unlit" => Shaders.Unlit,
        "Vandro/Caryon" => Shaders.Crayon,
        "Vandro/Glitter" => Shaders.Glitter,
        "Vandro/Water" => Shaders.Water,
        "Vandro/Oil" => Shaders.Oil,
        _ => null,
    };

    public Entry For(string shader, int pass, Vector3 lightDir, Vector3 viewPos)
    {
        if (!byShader.TryGetValue(shader, out var e))
        {
            var fs = FragmentFor(shader);
            if (fs == null) Log.WarningOnce("shader:" + shader, $"unknown shader '{shader}', drawing it as Standard");
            e = fs == null || shader == "Standard" ? Standard() : Create(shader, fs) ?? Standard();
            byShader[shader] = e;
        }
        if (e.pass != pass)
        {
            e.pass = pass;
            if (e.lightLoc >= 0) SetShaderValue(e.material.Shader, e.lightLoc, &lightDir, ShaderUniformDataType.Vec3);
            if (e.viewLoc >= 0) SetShaderValue(e.material.Shader, e.viewLoc, &viewPos, ShaderUniformDataType.Vec3);
        }
        return e;
    }

    Entry Standard() => standard ??= Create("Standard", Shaders.Standard) ?? new Entry { material = LoadMaterialDefault() };

    static Entry? Create(string name, string fragment)
    {
        var sh = LoadShaderFromMemory(Shaders.Vertex, fragment);
        // Raylib hands back its default shader when compiling fails, so that id counts as a
        // failure as well as 0.
        if (sh.Id == 0 || sh.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning($"shader '{name}' did not compile");
            return null;
        }
        var m = LoadMaterialDefault();
        m.Shader = sh;
        return new Entry
        {
            material = m,
            tilingLoc = GetShaderLocation(sh, "tiling"),
            lightLoc = GetShaderLocation(sh, "lightDir"),
            viewLoc = GetShaderLocation(sh, "viewPos"),
        };
    }
}

/// <summary>
/// A label's text split into lines of code points with running advances at the font's base size, kept in the
/// label's backend cache until its text or font changes, so drawing and culling allocate nothing per frame.
/// </summary>
internal sealed class TextLayout : IDisposable
{
    public int version = -1;
    /// <summary>The whole text drawn once into a texture, for views where its glyphs are smaller than they were drawn.</summary>
    public LabelLayer? layer;
    /// <summary>The text read as a grid of numbers, drawn by one shader quad; null when the text is not one.</summary>
    public NumberGrid? grid;
    public bool gridTried;

    public void Dispose()
    {
        layer?.Dispose();
        layer = null;
        grid?.Dispose();
        grid = null;
        gridTried = false;
    }
    public LoadedFont? font;
    public int[] codepoints = Array.Empty<int>();
    public int lineCount;
    public int[] lineStart = Array.Empty<int>(), lineLength = Array.Empty<int>();
    /// <summary>
    /// Line k's place in the string, in UTF-16 units: a surrogate pair counts two here and one in
    /// lineLength, and a carriage return counts only here.
    /// </summary>
    public int[] charStart = Array.Empty<int>(), charLength = Array.Empty<int>();
    /// <summary>For line k, entries prefixStart[k] .. prefixStart[k] + lineLength[k]: advance before each code point, then the line's width.</summary>
    public float[] prefix = Array.Empty<float>();
    /// <summary>
    /// With advances 10, 12 and 8, "ab\nc" gives prefix 0, 10, 22, 0, 8 and prefixStart 0, 3, while
    /// lineStart is 0, 2: each line adds one extra entry for its width.
    /// </summary>
    public int[] prefixStart = Array.Empty<int>();

    public bool IsCurrent(Label label, LoadedFont f) => version == label.textVersion && font == f && fontGeneration == f.generation;

    public static TextLayout For(Label label, LoadedFont font)
    {
        var layout = label.backendCache as TextLayout;
        if (layout != null && layout.IsCurrent(label, font)) return layout;
        layout ??= new TextLayout();
        layout.Dispose();
        layout.Build(label.text, font);
        layout.version = label.textVersion;
        label.backendCache = layout;
        return layout;
    }

    public int fontGeneration = -1;

    void Build(string text, LoadedFont f)
    {
        f.Ensure(text);
        font = f;
        fontGeneration = f.generation;
        int lines = 1;
        foreach (var ch in text) if (ch == '\n') lines++;
        lineCount = lines;
        lineStart = new int[lines]; lineLength = new int[lines];
        charStart = new int[lines]; charLength = new int[lines];
        prefixStart = new int[lines];
        // Arrays sized for the text and trimmed once: number labels run to tens of thousands of characters.
        var cps = new int[text.Length];
        var pre = new float[text.Length + lines];
        int n = 0, m = 0;
        int line = 0, lineChar = 0;
        lineStart[0] = 0; prefixStart[0] = 0;
        float x = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                charStart[line] = lineChar; charLength[line] = i - lineChar;
                lineLength[line] = n - lineStart[line];
                pre[m++] = x;
                if (i == text.Length) break;
                line++;
                lineChar = i + 1;
                lineStart[line] = n;
                prefixStart[line] = m;
                x = 0;
                continue;
            }
            int cp = text[i];
            if (cp == '\r') continue;
            if (cp >= 0xD800 && char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(text[i], text[++i]);
            pre[m++] = x;
            cps[n++] = cp;
            x += f.Advance(cp);
        }
        codepoints = n == cps.Length ? cps : cps[..n];
        prefix = m == pre.Length ? pre : pre[..m];
    }
}
