using System.Text;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// Writing and reading the customisation files in the data folder. Writes go to a temporary file
/// that is flushed to disk and then renamed over the old one, so a crash leaves the old file or
/// the new one, never half of either. Reads never throw: a file that cannot be read is null.
/// </summary>
public static class SaveFiles
{
    // A record or progress file is a few kilobytes; anything far larger is not ours.
    public const long MaxBytes = 1 << 20;

    public static readonly JsonWriterOptions Indented = new() { Indented = true, IndentSize = 2 };

    /// <summary>Writes <paramref name="write"/>'s JSON whole to <paramref name="path"/>; false (logged) when the folder refuses.</summary>
    public static bool WriteWhole(string path, Action<Utf8JsonWriter> write)
    {
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(f, Indented)) write(w);
                f.Flush(true);
            }
            File.Move(temp, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not save {Path.GetFileName(path)} ({e.Message}); the choice lasts until the game closes.");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>The parsed file, or null when it is missing; a damaged one is logged and null.</summary>
    public static JsonDocument Read(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxBytes)
            {
                Log.Warn($"{info.Name} is far larger than any save file; it is left as it is and not read.");
                return null;
            }
            var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { MaxDepth = 16 });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            Log.Warn($"{info.Name} does not hold an object; its values are not read.");
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{Path.GetFileName(path)} is damaged ({FirstLine(e.Message)}); what it held is not read.");
            return null;
        }
    }

    /// <summary>An int member: null when absent or not a whole number that fits.</summary>
    public static int? Int(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null;
    }

    public static bool? Bool(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out var v)) return null;
        return v.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => null };
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
