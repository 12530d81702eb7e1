/*
 * Walks the object tree of each loaded scene depth first and writes one flat JSON array. ToJson
 * opens the array and hands each root to Write, which emits the object and then recurses into its
 * children. Nesting shows only in the path, which starts with the scene name and gains "/" and the
 * object's name at each level.
 */
using System.Text.Json;
using HueCube.Engine;

namespace HueCube.Desktop.Automation;

/// <summary>Every object of the loaded scenes as a JSON array, in hierarchy order.</summary>
public static class SceneDump
{
    public static byte[] ToJson(EngineRuntime runtime)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartArray();
            foreach (var scene in runtime.AllScenes())
                foreach (var root in scene.GetRootGameObjects())
                    Write(w, runtime, root, scene.name + "/" + root.name);
            w.WriteEndArray();
        }
        // The inner using has closed the writer by now, so its buffered text has reached the
        // stream.
        return ms.ToArray();
    }

    static void Write(Utf8JsonWriter w, EngineRuntime runtime, GameObject o, string path)
    {
        // Returning here skips the destroyed object's children too.
        if (o.isDestroyed) return;
        w.WriteStartObject();
        w.WriteString("path", path);
        w.WriteString("name", o.name);
        w.WriteString("tag", o.tag);
        w.WriteBoolean("active", o.activeSelf);
        w.WriteBoolean("activeInHierarchy", o.activeInHierarchy);
        w.WriteNumber("siblingIndex", o.GetSiblingIndex());
        var s = o.transform.localScale;
        w.WriteStartArray("scale"); w.WriteNumberValue(s.X); w.WriteNumberValue(s.Y); w.WriteNumberValue(s.Z); w.WriteEndArray();
        // Utf8JsonWriter throws on NaN and infinity, so a rectangle holding one is written as
        // null, as for an object without a rectangle.
        if (runtime.ScreenRectOf(o) is Rect r && float.IsFinite(r.x) && float.IsFinite(r.y) && float.IsFinite(r.width) && float.IsFinite(r.height))
        {
            w.WriteStartArray("screenRect");
            w.WriteNumberValue(r.x); w.WriteNumberValue(r.y); w.WriteNumberValue(r.width); w.WriteNumberValue(r.height);
            w.WriteEndArray();
        }
        else w.WriteNull("screenRect");
        if (o.GetComponent<Label>() is { } label) w.WriteString("text", label.text); else w.WriteNull("text");
        if (o.GetComponent<Image>() is { type: ImageType.Filled } img) w.WriteNumber("fill", img.fillAmount); else w.WriteNull("fill");
        w.WriteEndObject();
        foreach (var child in o.Children) Write(w, runtime, child, path + "/" + child.name);
    }
}
