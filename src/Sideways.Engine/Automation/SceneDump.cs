/*
 * Walks each loaded scene from its root objects down through their children and writes one nested
 * JSON object per game object, inactive ones included. The file and string forms both feed the
 * stream form, which opens the document and hands each root to a recursive writer. Every start
 * call needs its matching end call, or the nesting breaks.
 */
using System.Text.Json;

namespace Sideways.Engine;

/// <summary>Writes the loaded scenes' object trees as JSON, for tools and for checking a run from outside.</summary>
public static class SceneDump
{
    public static void Write(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Replaces an existing file, so a dump never keeps the tail of a longer earlier one.
        using var stream = File.Create(full);
        Write(stream);
    }

    public static string ToJson()
    {
        using var ms = new MemoryStream();
        // The writer buffers its output and flushes on dispose, so the bytes are complete only
        // once this call returns.
        Write(ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    public static void Write(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteStartArray("scenes");
        var active = SceneManager.GetActiveScene();
        foreach (var s in SceneManager.LoadedScenes)
        {
            w.WriteStartObject();
            w.WriteString("name", s.name);
            w.WriteNumber("buildIndex", s.buildIndex);
            w.WriteBoolean("active", ReferenceEquals(s, active));
            w.WriteStartArray("objects");
            foreach (var root in s.GetRootGameObjects())
                if (root) WriteObject(w, root, root.name);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// The caller builds the path: root "Canvas", child "Menu" and grandchild "Play" give
    /// "Canvas/Menu/Play". Siblings with equal names share a path, so it is no unique key.
    /// </summary>
    static void WriteObject(Utf8JsonWriter w, GameObject go, string path)
    {
        w.WriteStartObject();
        w.WriteString("name", go.name);
        w.WriteString("path", path);
        w.WriteString("tag", go.tag);
        w.WriteNumber("layer", go.layer);
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WriteBoolean("activeSelf", go.activeSelf);
        w.WriteStartArray("components");
        foreach (var c in go.Components) if (c) w.WriteStringValue(c.GetType().Name);
        w.WriteEndArray();
        w.WriteStartArray("children");
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child) WriteObject(w, child, path + "/" + child.name);
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }
}
