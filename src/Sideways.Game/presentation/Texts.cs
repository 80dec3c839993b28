using Sideways.Engine;

namespace Sideways.Game;

public enum GameLanguage { English, Arabic }

/// <summary>
/// The language every label shows. Labels keep their English source; the engine asks this
/// localiser for the shown text, so every screen, present and future, follows the language
/// without its builder knowing. Results are kept per source, so a frame that shows the texts it
/// showed before allocates nothing; a new number or a new language costs one look-up.
/// </summary>
public sealed class Texts : ITextLocaliser
{
    // Profile values: the first language of the list is the default of the stored index.
    public const int ArabicIndex = 0, EnglishIndex = 1;
    // A bound on the kept results: timers and scores make new texts every second.
    const int MaxKept = 4096;

    static Texts current;
    static TextTable shipped;

    static Texts() => Runtime.RegisterReset(() => current = null);

    /// <summary>The game's localiser, installed for this run (scene registration calls it).</summary>
    public static Texts Install()
    {
        current ??= new Texts();
        UiText.Localiser = current;
        return current;
    }

    /// <summary>The shipped table, read once per process (it does not change while the game runs).</summary>
    public static TextTable Table => shipped ??= TextTable.LoadShipped();

    public static GameLanguage Language
    {
        get => (current ?? Install()).language;
        set => (current ?? Install()).Set(value);
    }

    /// <summary>The language a stored profile index means; no choice yet reads as English.</summary>
    public static GameLanguage FromIndex(bool selected, int index) => selected && index == ArabicIndex ? GameLanguage.Arabic : GameLanguage.English;

    public static int ToIndex(GameLanguage l) => l == GameLanguage.Arabic ? ArabicIndex : EnglishIndex;

    /// <summary>What a source shows in the current language (for code that draws text itself).</summary>
    public static string Show(string english) => UiText.Resolve(english, true, out _);

    GameLanguage language;
    int version;
    readonly Dictionary<string, (string text, bool rtl)> keptArabic = new(StringComparer.Ordinal);
    readonly Dictionary<string, (string text, bool rtl)> keptAsWritten = new(StringComparer.Ordinal);
    readonly List<string> numbers = new();

    /// <summary>English sources shown in Arabic without an Arabic text (for the check and the log).</summary>
    public readonly HashSet<string> Missing = new(StringComparer.Ordinal);

    Texts()
    {
        // The profile holds the choice; it is read straight from the store so every scene,
        // the first included, starts in the chosen language.
        language = FromIndex(EncryptedPrefs.HasKey(PrefKeys.Language), EncryptedPrefs.GetInt(PrefKeys.Language, 0));
    }

    void Set(GameLanguage l)
    {
        if (l == language) return;
        language = l;
        version++;
    }

    public int Version => version;

    public string Localise(string source, bool lookUp, out bool rightToLeft)
    {
        var kept = lookUp && language == GameLanguage.Arabic ? keptArabic : keptAsWritten;
        if (kept.TryGetValue(source, out var k)) { rightToLeft = k.rtl; return k.text; }
        bool translated = kept == keptArabic;
        string shown = translated ? Translate(source) : source;
        if (ArabicShaper.NeedsShaping(shown)) shown = ArabicShaper.Shape(shown);
        // An Arabic text reads right to left; one written as it stands takes its first letter's direction.
        rightToLeft = translated ? ArabicShaper.HasRightToLeft(shown) : Bidi.StartsRightToLeft(shown);
        if (kept.Count >= MaxKept) kept.Clear();
        kept[source] = (shown, rightToLeft);
        return shown;
    }

    string Translate(string source)
    {
        if (source.Length == 0 || !NeedsWords(source) || ArabicShaper.HasRightToLeft(source)) return source;
        var table = Table;
        var ar = table.Arabic(source);
        if (ar != null) return ar;
        var pattern = TextTable.Pattern(source, numbers);
        if (pattern != null && (ar = table.Arabic(pattern)) != null) return TextTable.Fill(ar, numbers);
        // A table may give only the fixed words ("LEVEL" for "LEVEL 3"): each run of words between the numbers is put in its place.
        if (pattern != null && (ar = TextTable.ByParts(table, pattern)) != null) return TextTable.Fill(ar, numbers);
        if (NeedsWords(source) && Missing.Add(pattern ?? source) && Missing.Count <= 50)
            Log.Info($"No Arabic text for \"{pattern ?? source}\".");
        return source;
    }

    /// <summary>Whether a text holds words to translate (numbers, signs and single letters do not).</summary>
    public static bool NeedsWords(string s)
    {
        int run = 0;
        foreach (char c in s)
        {
            if (char.IsLetter(c)) { if (++run >= 2) return true; }
            else run = 0;
        }
        return false;
    }
}
