using System.Text;

namespace Sideways.Engine;

/// <summary>
/// Joins Arabic letters into their contextual forms (Unicode Arabic Presentation Forms B), lam-alef
/// ligatures included, so a font without a shaping engine draws connected script. The result stays
/// in logical order; <see cref="Bidi.ToDisplayOrder"/> turns each line round for drawing.
/// </summary>
public static class ArabicShaper
{
    // Per letter from U+0621: isolated form, then whether it has final, initial and medial forms.
    // Letters with only isolated and final forms join to the letter before them, never to the next.
    readonly struct Forms
    {
        public readonly char isolated;
        public readonly byte count; // 1 no joining, 2 joins on the right only, 4 joins both sides
        public Forms(char isolated, byte count) { this.isolated = isolated; this.count = count; }
        public bool JoinsNext => count == 4;
        public bool JoinsPrevious => count >= 2;
    }

    static readonly Forms[] letters = BuildTable();

    static Forms[] BuildTable()
    {
        var t = new Forms[0x064A - 0x0621 + 1];
        void Set(char c, int iso, byte n) => t[c - 0x0621] = new Forms((char)iso, n);
        Set('\u0621', 0xFE80, 1); // hamza
        Set('\u0622', 0xFE81, 2); // alef with madda
        Set('\u0623', 0xFE83, 2); // alef with hamza above
        Set('\u0624', 0xFE85, 2); // waw with hamza
        Set('\u0625', 0xFE87, 2); // alef with hamza below
        Set('\u0626', 0xFE89, 4); // yeh with hamza
        Set('\u0627', 0xFE8D, 2); // alef
        Set('\u0628', 0xFE8F, 4); // beh
        Set('\u0629', 0xFE93, 2); // teh marbuta
        Set('\u062A', 0xFE95, 4); // teh
        Set('\u062B', 0xFE99, 4); // theh
        Set('\u062C', 0xFE9D, 4); // jeem
        Set('\u062D', 0xFEA1, 4); // hah
        Set('\u062E', 0xFEA5, 4); // khah
        Set('\u062F', 0xFEA9, 2); // dal
        Set('\u0630', 0xFEAB, 2); // thal
        Set('\u0631', 0xFEAD, 2); // reh
        Set('\u0632', 0xFEAF, 2); // zain
        Set('\u0633', 0xFEB1, 4); // seen
        Set('\u0634', 0xFEB5, 4); // sheen
        Set('\u0635', 0xFEB9, 4); // sad
        Set('\u0636', 0xFEBD, 4); // dad
        Set('\u0637', 0xFEC1, 4); // tah
        Set('\u0638', 0xFEC5, 4); // zah
        Set('\u0639', 0xFEC9, 4); // ain
        Set('\u063A', 0xFECD, 4); // ghain
        Set('\u0641', 0xFED1, 4); // feh
        Set('\u0642', 0xFED5, 4); // qaf
        Set('\u0643', 0xFED9, 4); // kaf
        Set('\u0644', 0xFEDD, 4); // lam
        Set('\u0645', 0xFEE1, 4); // meem
        Set('\u0646', 0xFEE5, 4); // noon
        Set('\u0647', 0xFEE9, 4); // heh
        Set('\u0648', 0xFEED, 2); // waw
        Set('\u0649', 0xFEEF, 2); // alef maksura
        Set('\u064A', 0xFEF1, 4); // yeh
        return t;
    }

    const char Tatweel = '\u0640', Lam = '\u0644';

    static bool IsLetter(char c) => c >= '\u0621' && c <= '\u064A' && letters[c - 0x0621].count != 0;

    /// <summary>Harakat and other marks sit on a letter and do not break the joining.</summary>
    static bool IsMark(char c) => (c >= '\u064B' && c <= '\u065F') || c == '\u0670' || (c >= '\u06D6' && c <= '\u06ED');

    static bool JoinsNext(char c) => c == Tatweel || (IsLetter(c) && letters[c - 0x0621].JoinsNext);
    static bool JoinsPrevious(char c) => c == Tatweel || (IsLetter(c) && letters[c - 0x0621].JoinsPrevious);

    /// <summary>The isolated-form code of lam followed by this alef, or 0 when it is no alef.</summary>
    static char LamAlef(char alef) => alef switch
    {
        '\u0622' => '\uFEF5',
        '\u0623' => '\uFEF7',
        '\u0625' => '\uFEF9',
        '\u0627' => '\uFEFB',
        _ => '\0',
    };

    /// <summary>Whether the text holds Arabic letters or marks that shaping would change.</summary>
    public static bool NeedsShaping(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text) if ((c >= '\u0621' && c <= '\u064A') || IsMark(c)) return true;
        return false;
    }

    /// <summary>Whether the text holds any right-to-left letter (shaped or not).</summary>
    public static bool HasRightToLeft(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        foreach (char c in text) if (Bidi.IsRightToLeftChar(c)) return true;
        return false;
    }

    /// <summary>The text with every Arabic letter in its joined form; other characters pass through.</summary>
    public static string Shape(string text)
    {
        if (!NeedsShaping(text)) return text ?? "";
        var sb = new StringBuilder(text.Length);
        int n = text.Length;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            // Vowel marks are left out: a font drawn letter after letter cannot place them over
            // the letter, and everyday Arabic is written without them.
            if (IsMark(c)) continue;
            if (!IsLetter(c)) { sb.Append(c); continue; }
            bool joinsBefore = JoinsPrevious(c) && JoinsNext(Previous(text, i));
            if (c == Lam)
            {
                int a = NextIndex(text, i);
                char lig = a < n ? LamAlef(text[a]) : '\0';
                if (lig != '\0')
                {
                    // The ligature takes lam's join to the letter before it; alef never joins onwards.
                    sb.Append((char)(lig + (joinsBefore ? 1 : 0)));
                    i = a;
                    continue;
                }
            }
            var f = letters[c - 0x0621];
            bool joinsAfter = f.JoinsNext && JoinsPrevious(Next(text, i));
            int form;
            if (f.count == 1) form = 0;
            else if (f.count == 2) form = joinsBefore ? 1 : 0;
            else form = joinsBefore ? (joinsAfter ? 3 : 1) : (joinsAfter ? 2 : 0);
            sb.Append((char)(f.isolated + form));
        }
        return sb.ToString();
    }

    static char Previous(string s, int i)
    {
        for (int k = i - 1; k >= 0; k--) if (!IsMark(s[k])) return s[k];
        return '\0';
    }

    static int NextIndex(string s, int i)
    {
        int k = i + 1;
        while (k < s.Length && IsMark(s[k])) k++;
        return k;
    }

    static char Next(string s, int i)
    {
        int k = NextIndex(s, i);
        return k < s.Length ? s[k] : '\0';
    }
}
