using System.Text;
using System.Text.Json;
using Sideways.Engine;

namespace Sideways.Game;

/// <summary>One shown text in both languages. Labels built with numbers give their fixed part with {0}, {1} for the numbers.</summary>
public sealed class TextRow : IContentRow
{
    public string En { get; set; }
    public string Ar { get; set; }

    public string Name => En;

    public void Check(List<string> problems)
    {
        if (string.IsNullOrWhiteSpace(Ar)) { problems.Add("has no Arabic text"); return; }
        // A key name or a number ("F3") may stay as it is; words need Arabic letters.
        if (Texts.NeedsWords(En ?? "") && !Ar.Any(c => c >= '\u0621' && c <= '\u064A')) problems.Add($"its Arabic text \"{Ar}\" holds no Arabic letters");
        if (TextTable.Places(En) != TextTable.Places(Ar)) problems.Add($"its Arabic text \"{Ar}\" does not use the same number places");
    }
}

/// <summary>
/// The table of texts: every file of <c>content/texts/</c>, each an array of English and Arabic
/// rows, one file per area of the game. Files shipped beside the program are read first and the
/// built-in copies stand in for missing or broken ones. A text given two different Arabic texts
/// keeps the first (files in name order) and names both.
/// </summary>
public sealed class TextTable
{
    public const string Subfolder = "texts";

    readonly Dictionary<string, string> arabic = new(StringComparer.Ordinal);

    /// <summary>Everything wrong with the files, one sentence each (also logged).</summary>
    public readonly List<string> Problems = new();

    public int Count => arabic.Count;

    /// <summary>The Arabic for an English source exactly as written (with {0} places for numbers), or null.</summary>
    public string Arabic(string english) => english != null && arabic.TryGetValue(english, out var a) ? a : null;

    public IEnumerable<string> EnglishTexts => arabic.Keys;

    /// <summary>The shipped table.</summary>
    public static TextTable LoadShipped() => Load(Path.Combine(Content.Folder, Subfolder), builtIns: true);

    /// <summary>The table from <paramref name="folder"/>; with <paramref name="builtIns"/> the game's own files fill in.</summary>
    public static TextTable Load(string folder, bool builtIns)
    {
        var table = new TextTable();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(folder))
                foreach (var f in Directory.EnumerateFiles(folder, "*.json")) names.Add(Path.GetFileName(f));
            else if (!builtIns) table.Problems.Add($"The texts folder {folder} is missing.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            table.Problems.Add($"The texts folder {folder} could not be listed ({e.Message}).");
        }
        if (builtIns) foreach (var n in Content.BuiltInFiles(Subfolder)) names.Add(n);

        var from = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            var rows = table.ReadFile(folder, name, builtIns);
            if (rows == null) continue;
            foreach (var p in Content.Problems(rows)) table.Problems.Add($"Texts {name}: {p}");
            foreach (var r in rows)
            {
                if (r == null || string.IsNullOrWhiteSpace(r.En) || string.IsNullOrWhiteSpace(r.Ar)) continue;
                if (table.arabic.TryGetValue(r.En, out var had))
                {
                    if (had != r.Ar)
                        table.Problems.Add($"The text \"{r.En}\" has two Arabic texts, \"{had}\" in {from[r.En]} and \"{r.Ar}\" in {name}; the first is used.");
                    continue;
                }
                table.arabic[r.En] = r.Ar;
                from[r.En] = name;
            }
        }
        foreach (var p in table.Problems) Log.Warn(p);
        return table;
    }

    TextRow[] ReadFile(string folder, string name, bool builtIns)
    {
        string path = Path.Combine(folder, name);
        string builtIn = builtIns ? Content.BuiltInOrNull(Subfolder + "/" + name) : null;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > Content.MaxTableBytes) Problems.Add($"Texts file {name} is larger than any table should be{Fallback(builtIn)}.");
            else if (info.Exists) return Content.Parse<TextRow>(File.ReadAllText(path));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Problems.Add($"Texts file {name} could not be read ({e.Message}){Fallback(builtIn)}.");
        }
        if (builtIn == null) return null;
        try { return Content.Parse<TextRow>(builtIn); }
        catch (JsonException e) { Problems.Add($"The built-in texts file {name} is broken ({e.Message})."); return null; }
    }

    static string Fallback(string builtIn) => builtIn != null ? "; using the built-in copy" : "; its texts stay in English";

    /// <summary>How many number places ({0}, {1}, ...) a text has.</summary>
    public static int Places(string s)
    {
        int n = 0;
        if (s == null) return 0;
        for (int i = 0; i + 2 < s.Length; i++)
            if (s[i] == '{' && char.IsDigit(s[i + 1]) && s[i + 2] == '}') n++;
        return n;
    }

    /// <summary>
    /// The fixed part of a label built with numbers: each number ("221", "1,500", "3.5", "01:20")
    /// becomes a place {0}, {1}, ... and the numbers go to <paramref name="numbers"/>. Null when the text holds no number.
    /// </summary>
    public static string Pattern(string s, List<string> numbers)
    {
        numbers.Clear();
        StringBuilder sb = null;
        int i = 0, copied = 0;
        while (i < s.Length)
        {
            if (!char.IsAsciiDigit(s[i])) { i++; continue; }
            int start = i;
            while (i < s.Length && (char.IsAsciiDigit(s[i]) || ((s[i] == ',' || s[i] == '.' || s[i] == ':') && i + 1 < s.Length && char.IsAsciiDigit(s[i + 1])))) i++;
            sb ??= new StringBuilder(s.Length);
            sb.Append(s, copied, start - copied).Append('{').Append(numbers.Count).Append('}');
            numbers.Add(s[start..i]);
            copied = i;
        }
        if (sb == null) return null;
        sb.Append(s, copied, s.Length - copied);
        return sb.ToString();
    }

    /// <summary>
    /// A pattern whose every run of words between its places has an Arabic text of its own
    /// ("LEVEL {0}" from "LEVEL"), put together in the same order; null when a run has none.
    /// </summary>
    public static string ByParts(TextTable table, string pattern)
    {
        var sb = new StringBuilder(pattern.Length + 8);
        int i = 0;
        while (i < pattern.Length)
        {
            int next = pattern.IndexOf('{', i);
            while (next >= 0 && !(next + 2 < pattern.Length && char.IsDigit(pattern[next + 1]) && pattern[next + 2] == '}')) next = pattern.IndexOf('{', next + 1);
            int end = next < 0 ? pattern.Length : next;
            var part = pattern[i..end];
            var words = part.Trim();
            if (Texts.NeedsWords(words))
            {
                var ar = table.Arabic(words);
                if (ar == null) return null;
                int lead = part.Length - part.TrimStart().Length, trail = part.Length - part.TrimEnd().Length;
                sb.Append(part, 0, lead).Append(ar).Append(part, part.Length - trail, trail);
            }
            else sb.Append(part);
            if (next < 0) break;
            sb.Append(pattern, next, 3);
            i = next + 3;
        }
        return sb.ToString();
    }

    /// <summary>The pattern with its places filled by the numbers.</summary>
    public static string Fill(string pattern, List<string> numbers)
    {
        var sb = new StringBuilder(pattern.Length + 8);
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == '{' && i + 2 < pattern.Length && char.IsDigit(pattern[i + 1]) && pattern[i + 2] == '}')
            {
                int k = pattern[i + 1] - '0';
                sb.Append(k < numbers.Count ? numbers[k] : "");
                i += 2;
            }
            else sb.Append(pattern[i]);
        }
        return sb.ToString();
    }
}
