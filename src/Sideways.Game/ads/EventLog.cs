using System.Text;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>
/// The local analytics sink: one JSON object per line in "events.jsonl" in the data folder.
/// Each line names the service that received the event, so a log reads like the dashboards would.
/// </summary>
public static class EventLog
{
    public const string FileName = "events.jsonl";

    // The refused path, so that the log says it once.
    static string refused;

    public static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>Appends one event. Never throws: a full disk must not stop the game.</summary>
    public static void Write(string service, string name, IReadOnlyList<KeyValuePair<string, object>> parameters = null)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", DateTime.UtcNow.ToString("O"));
                w.WriteString("service", service);
                w.WriteString("name", name);
                if (parameters != null && parameters.Count > 0)
                {
                    w.WriteStartObject("params");
                    foreach (var p in parameters)
                    {
                        switch (p.Value)
                        {
                            case null: w.WriteNull(p.Key); break;
                            case double d: w.WriteNumber(p.Key, d); break;
                            case float f: w.WriteNumber(p.Key, f); break;
                            case int i: w.WriteNumber(p.Key, i); break;
                            case long l: w.WriteNumber(p.Key, l); break;
                            case bool b: w.WriteBoolean(p.Key, b); break;
                            default: w.WriteString(p.Key, p.Value.ToString()); break;
                        }
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            string path = FilePath;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opening a pipe for writing waits for a reader: never here.
            string problem = DataFile.Problem(path, long.MaxValue);
            if (problem != null)
            {
                if (refused != path) Log.Warn($"Events are not logged: {path} cannot be used ({problem})");
                refused = path;
                return;
            }
            using var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
            // A crash mid-append leaves a torn line; the next event starts on a line of its own.
            long end = file.Seek(0, SeekOrigin.End);
            if (end > 0)
            {
                file.Position = end - 1;
                bool torn = file.ReadByte() != '\n';
                file.Position = end;
                if (torn) file.WriteByte((byte)'\n');
            }
            buffer.WriteByte((byte)'\n');
            // One write, so a crash tears at most this line.
            buffer.WriteTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Event '{name}' not logged: {e.Message}");
        }
    }

    /// <summary>The events logged so far, oldest first (tools and tests read them); torn or damaged lines are skipped.</summary>
    public static List<JsonElement> ReadAll() => ReadAll(out _);

    /// <summary>Like <see cref="ReadAll()"/>, also counting the lines that were skipped.</summary>
    public static List<JsonElement> ReadAll(out int skipped)
    {
        var list = new List<JsonElement>();
        skipped = 0;
        if (DataFile.Problem(FilePath, long.MaxValue) != null || !File.Exists(FilePath)) return list;
        foreach (var line in File.ReadAllLines(FilePath, Encoding.UTF8))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                if (doc.RootElement.ValueKind == JsonValueKind.Object) { list.Add(doc.RootElement.Clone()); continue; }
            }
            catch (JsonException) { }
            skipped++;
        }
        return list;
    }
}
