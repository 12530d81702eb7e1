using System.Text.Json;

namespace HueCube.Desktop.Backend;

/// <summary>
/// Every copy the backend holds for the engine (textures, mesh buffers, render targets, font atlases, sounds), with its
/// size, so a test or a benchmark can see what is alive and that what a closed screen used was given back. One per
/// backend.
/// </summary>
public sealed class GpuResources
{
    public const string Texture = "texture", Mesh = "mesh", RenderTarget = "renderTarget", Font = "font", Sound = "sound";
    static readonly string[] kinds = { Texture, Mesh, RenderTarget, Font, Sound };

    readonly record struct Entry(string kind, long bytes);
    readonly Dictionary<object, Entry> live = new(ReferenceEqualityComparer.Instance);

    internal void Add(object handle, string kind, long bytes) => live[handle] = new Entry(kind, bytes);
    internal void Remove(object handle) => live.Remove(handle);

    public long Bytes(string kind)
    {
        long n = 0;
        foreach (var e in live.Values) if (e.kind == kind) n += e.bytes;
        return n;
    }

    public int Count(string kind)
    {
        int n = 0;
        foreach (var e in live.Values) if (e.kind == kind) n++;
        return n;
    }

    /// <summary>Count and bytes of each kind and in all: {"texture": {"count": n, "bytes": b}, …, "total": {…}}.</summary>
    public byte[] ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            long allBytes = 0;
            foreach (var k in kinds)
            {
                int n = 0; long bytes = 0;
                foreach (var e in live.Values) if (e.kind == k) { n++; bytes += e.bytes; }
                allBytes += bytes;
                w.WriteStartObject(k);
                w.WriteNumber("count", n);
                w.WriteNumber("bytes", bytes);
                w.WriteEndObject();
            }
            w.WriteStartObject("total");
            w.WriteNumber("count", live.Count);
            w.WriteNumber("bytes", allBytes);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Bytes of an RGBA image, with a third more for a mipmap chain.</summary>
    public static long ImageBytes(int width, int height, bool mipmaps = false)
    {
        long b = 4L * width * height;
        return mipmaps ? b * 4 / 3 : b;
    }
}
