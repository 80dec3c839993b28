using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One row of a content table: named, and able to say what is wrong with itself.</summary>
public interface IContentRow
{
    string Name { get; }

    /// <summary>Adds a sentence to <paramref name="problems"/> for every value out of range.</summary>
    void Check(List<string> problems);
}

/// <summary>
/// Loads the game's content tables: JSON arrays of named rows in the <c>content</c> folder shipped
/// beside the program. Every table file is also built into the game, so a missing, unreadable or
/// broken file gives one clear log line and the shipped rows instead of a game without cars.
/// </summary>
public static class Content
{
    public const string FolderName = "content";
    // Far above any real table; a larger file is not read at all.
    const long MaxBytes = 4 << 20;

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt field is an error, not a silent default.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
    };

    /// <summary>The folder the shipped table files are read from.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>The rows of a table, e.g. <c>Load&lt;CarRow&gt;("cars.json")</c>; problems in them are logged.</summary>
    public static T[] Load<T>(string file) where T : IContentRow => Load<T>(file, Folder);

    /// <summary>The same from another folder (a modded copy, or a test's).</summary>
    public static T[] Load<T>(string file, string folder) where T : IContentRow
    {
        T[] rows = null;
        string path = Path.Combine(folder, file);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) Log.Warn($"Content file {file} is missing from {folder}; using the built-in table.");
            else if (info.Length > MaxBytes) Log.Warn($"Content file {file} is larger than any table should be; using the built-in table.");
            else rows = Parse<T>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"Content file {file} could not be read ({e.Message}); using the built-in table.");
        }
        rows ??= Parse<T>(BuiltIn(file));
        foreach (var p in Problems(rows)) Log.Warn($"Content {file}: {p}");
        return rows;
    }

    /// <summary>Everything wrong with a table: empty or repeated names and each row's own checks.</summary>
    public static List<string> Problems<T>(IReadOnlyList<T> rows) where T : IContentRow
    {
        var problems = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (r is null) { problems.Add($"row {i} is empty"); continue; }
            if (string.IsNullOrWhiteSpace(r.Name)) problems.Add($"row {i} has no name");
            else if (!seen.Add(r.Name)) problems.Add($"the name \"{r.Name}\" is used twice");
            int before = problems.Count;
            r.Check(problems);
            for (int k = before; k < problems.Count; k++) problems[k] = $"{r.Name ?? "row " + i}: {problems[k]}";
        }
        return problems;
    }

    internal static T[] Parse<T>(string json)
    {
        var rows = JsonSerializer.Deserialize<T[]>(json, options);
        return rows ?? throw new JsonException("the file holds no table");
    }

    /// <summary>The built-in copy of a table, or null when the game has none of that name.</summary>
    internal static string BuiltInOrNull(string file)
    {
        using var s = typeof(Content).Assembly.GetManifestResourceStream(FolderName + "/" + file);
        if (s == null) return null;
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }

    /// <summary>Names (under the content folder) of the built-in tables in <paramref name="subfolder"/>.</summary>
    internal static IEnumerable<string> BuiltInFiles(string subfolder)
    {
        string prefix = FolderName + "/" + subfolder + "/";
        foreach (var n in typeof(Content).Assembly.GetManifestResourceNames())
            if (n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".json", StringComparison.Ordinal)) yield return n[prefix.Length..];
    }

    internal const long MaxTableBytes = MaxBytes;

    static string BuiltIn(string file)
    {
        using var s = typeof(Content).Assembly.GetManifestResourceStream(FolderName + "/" + file)
            ?? throw new InvalidOperationException($"No built-in content table {file}.");
        using var reader = new StreamReader(s);
        return reader.ReadToEnd();
    }
}

/// <summary>Range checks shared by the tables' rows.</summary>
public static class ContentCheck
{
    public static void InRange(List<string> problems, string field, float value, float min, float max)
    {
        if (!(value >= min && value <= max)) problems.Add($"{field} {value} is outside {min}..{max}");
    }

    public static void Colour(List<string> problems, string field, string html)
    {
        if (!Color.TryParseHtml(html, out _)) problems.Add($"{field} \"{html}\" is not a colour");
    }
}
