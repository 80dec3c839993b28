using System.Numerics;

namespace Sideways.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }

/// <summary>How big a line of text is when drawn; the backend supplies one that knows its fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and line height in the same units as <paramref name="fontSize"/> (window pixels).</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A rough measurer for runs without fonts: 0.55 × size per character, 1.2 × size per line.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
        => new((text?.Length ?? 0) * fontSize * 0.55f, fontSize * 1.2f);
}

public static class UiText
{
    public static readonly ITextMeasurer Approximate = new ApproximateTextMeasurer();
    static ITextMeasurer measurer = Approximate;
    static int version;

    /// <summary>Set by the backend; text is laid out again when it changes.</summary>
    public static ITextMeasurer Measurer
    {
        get => measurer;
        set { measurer = value ?? Approximate; version++; }
    }

    internal static int Version => version;

    static ITextLocaliser localiser;
    static int localiserVersion;

    /// <summary>
    /// Set by the game: turns a label's source text into the text shown (its translation, shaped).
    /// Labels keep their source in <see cref="Text.text"/>, so code and tests read what they wrote.
    /// </summary>
    public static ITextLocaliser Localiser
    {
        get => localiser;
        set { localiser = value; Relocalise(); }
    }

    /// <summary>Every label is resolved again on its next frame (the language changed).</summary>
    public static void Relocalise() => localiserVersion++;

    internal static int LocaliserVersion => localiserVersion + (localiser?.Version ?? 0);

    static UiText() => Runtime.RegisterReset(() => { localiser = null; localiserVersion++; });

    /// <summary>The text a label shows for its source, and whether it reads right to left.</summary>
    public static string Resolve(string source, bool lookUp, out bool rightToLeft)
    {
        source ??= "";
        if (localiser != null) return localiser.Localise(source, lookUp, out rightToLeft);
        rightToLeft = false;
        return source;
    }
}

/// <summary>Translates and shapes the texts labels show; results are cached, so a frame that shows the same texts allocates nothing.</summary>
public interface ITextLocaliser
{
    /// <summary>Changes whenever the same source would come out differently (a new language).</summary>
    int Version { get; }

    /// <summary>
    /// The text shown for <paramref name="source"/>: its translation when <paramref name="lookUp"/>
    /// (numbers and names kept), shaped when it holds Arabic; <paramref name="rightToLeft"/> says it reads right to left.
    /// </summary>
    string Localise(string source, bool lookUp, out bool rightToLeft);
}

/// <summary>
/// A label. Lines are laid out here (wrapping at word boundaries, breaking words that cannot fit,
/// optional best fit) and emitted one draw command per line. The source text goes through the
/// game's localiser (<see cref="UiText.Localiser"/>: translation and Arabic shaping) first;
/// right-to-left text is shown with its runs in display order and left alignments turned to the right.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 14;
    public bool bold;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;
    public float lineSpacing = 1f;
    public bool isRightToLeft;
    /// <summary>False keeps the words as written (a player's name, a language's own name, key caps); Arabic is still shaped.</summary>
    public bool localise = true;

    public bool rtl { get => isRightToLeft; set => isRightToLeft = value; }

    /// <summary>Set by an input field that has the focus (or an on-screen keyboard's line): a caret is drawn after the text.</summary>
    [NonSerialized] public bool showCaret;

    [NonSerialized] Layout cache;

    /// <summary>The size used the last time the text was laid out (differs from fontSize under best fit).</summary>
    public int cachedFontSize => cache?.size ?? fontSize;

    /// <summary>The text as shown: the source translated and shaped by the game's localiser.</summary>
    public string shownText => UiText.Resolve(text, localise, out _);

    bool ShownRightToLeft(out string shown)
    {
        shown = UiText.Resolve(text, localise, out bool rtl);
        return rtl || isRightToLeft;
    }

    /// <summary>The effective alignment (left turns right for right-to-left text).</summary>
    public TextAnchor displayAlignment
    {
        get
        {
            return RightToLeftAlignment(ShownRightToLeft(out _));
        }
    }

    TextAnchor RightToLeftAlignment(bool rtl) => !rtl ? alignment : alignment switch
    {
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        _ => alignment,
    };

    /// <summary>Width (canvas units) of the text on one line per paragraph.</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var para in shownText.Replace("\r", "").Split('\n'))
                w = MathF.Max(w, UiText.Measurer.Measure(para, fontSize, bold).X);
            return w;
        }
    }

    /// <summary>Height (canvas units) the text takes when wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = new List<string>();
            float width = horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity;
            TextLayout.Wrap(shownText, fontSize, bold, width, lines);
            return lines.Count * LineHeight(fontSize);
        }
    }

    /// <summary>The lines as laid out for the last frame (logical order), for tests and tools.</summary>
    public IReadOnlyList<string> GetLines()
    {
        if (cache != null) return cache.logical;
        var lines = new List<string>();
        TextLayout.Wrap(shownText, fontSize, bold, horizontalOverflow == HorizontalWrapMode.Wrap ? rectTransform.rect.width : float.PositiveInfinity, lines);
        return lines;
    }

    float LineHeight(float px)
    {
        float h = UiText.Measurer.Measure("Ag", px, bold).Y;
        if (!(h > 0f)) h = px * 1.2f;
        return h * (lineSpacing > 0f ? lineSpacing : 1f);
    }

    sealed class Layout
    {
        public string text, source;
        public int fontSize, minSize, maxSize, measurerVersion, localiserVersion;
        public bool bestFit, bold, rtl, wrap, truncate, sourceRtl;
        public float scale, width, height, lineSpacing;
        public int size;
        public float px, lineHeight;
        public readonly List<string> logical = new();
        public readonly List<string> display = new();
        public readonly List<float> widths = new();
    }

    /// <summary>Lays the text out for a box of local size, at the canvas scale (pixels per canvas unit).</summary>
    Layout Prepare(float boxW, float boxH, float scale)
    {
        var c = cache;
        string src = text ?? "";
        int locVersion = UiText.LocaliserVersion;
        // The same source object in the same language shows the same text: no look-up at all.
        bool rtl;
        string t;
        if (c != null && ReferenceEquals(c.source, src) && c.localiserVersion == locVersion) { t = c.text; rtl = c.sourceRtl; }
        else t = UiText.Resolve(src, localise, out rtl);
        bool sourceRtl = rtl;
        rtl |= isRightToLeft;
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap, truncate = verticalOverflow == VerticalWrapMode.Truncate;
        if (c != null && ReferenceEquals(c.text, t) && c.fontSize == fontSize && c.bestFit == resizeTextForBestFit
            && c.minSize == resizeTextMinSize && c.maxSize == resizeTextMaxSize && c.bold == bold && c.rtl == rtl
            && c.wrap == wrap && c.truncate == truncate && c.scale == scale && c.width == boxW && c.height == boxH
            && c.lineSpacing == lineSpacing && c.measurerVersion == UiText.Version)
        {
            c.source = src; c.localiserVersion = locVersion; c.sourceRtl = sourceRtl;
            return c;
        }
        c ??= new Layout();
        c.text = t; c.source = src; c.localiserVersion = locVersion; c.sourceRtl = sourceRtl; c.fontSize = fontSize; c.bestFit = resizeTextForBestFit; c.minSize = resizeTextMinSize; c.maxSize = resizeTextMaxSize;
        c.bold = bold; c.rtl = rtl; c.wrap = wrap; c.truncate = truncate; c.scale = scale; c.width = boxW; c.height = boxH;
        c.lineSpacing = lineSpacing; c.measurerVersion = UiText.Version;

        float widthPx = wrap ? boxW * scale : float.PositiveInfinity, heightPx = boxH * scale;
        int size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            // The largest size whose lines fit the box; fitting shrinks with the size, so halve the range.
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(t, mid * scale, widthPx, heightPx, c.logical)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        c.size = size;
        c.px = size * scale;
        c.lineHeight = LineHeight(c.px);
        TextLayout.Wrap(t, c.px, bold, widthPx, c.logical);
        if (truncate && c.logical.Count > 1)
        {
            int keep = Math.Max(1, (int)MathF.Floor(heightPx / c.lineHeight + 1e-3f));
            if (keep < c.logical.Count) c.logical.RemoveRange(keep, c.logical.Count - keep);
        }
        c.display.Clear(); c.widths.Clear();
        for (int i = 0; i < c.logical.Count; i++)
        {
            var line = c.logical[i];
            c.display.Add(rtl ? Bidi.ToDisplayOrderKept(line) : Bidi.HasRightToLeft(line) ? Bidi.ToDisplayOrderKept(line, rightToLeft: false) : line);
            c.widths.Add(UiText.Measurer.Measure(line, c.px, bold).X);
        }
        cache = c;
        return c;
    }

    bool Fits(string t, float px, float widthPx, float heightPx, List<string> scratch)
    {
        TextLayout.Wrap(t, px, bold, widthPx, scratch);
        if (scratch.Count * LineHeight(px) > heightPx + 1e-3f) return false;
        if (float.IsPositiveInfinity(widthPx)) return true;
        for (int i = 0; i < scratch.Count; i++)
            if (UiText.Measurer.Measure(scratch[i], px, bold).X > widthPx + 1e-3f) return false;
        return true;
    }

    internal override void Emit(in UiNode n, List<UiCommand> into)
    {
        var local = n.local;
        float s = n.canvasScale > 0f ? n.canvasScale : 1f;
        var c = Prepare(local.width, local.height, s);
        var m = n.toWindow;
        float ay = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float lineH = c.lineHeight / s, total = lineH * c.display.Count;
        var align = RightToLeftAlignment(c.rtl);
        int row = (int)align / 3, col = (int)align % 3;
        float top = row == 0 ? local.yMax : row == 1 ? local.center.Y + total / 2f : local.yMin + total;
        var color = DrawColor(n);
        for (int i = 0; i < c.display.Count; i++)
        {
            float w = c.widths[i] / s;
            float x = col == 0 ? local.xMin : col == 1 ? local.center.X - w / 2f : local.xMax - w;
            var box = new Rect(x, top - (i + 1) * lineH, w, lineH);
            var cmd = new UiCommand
            {
                kind = UiCommandKind.Text, color = color, text = c.display[i], fontSize = c.px * ay / s,
                alignment = align, bold = bold, fillAmount = 1f,
            };
            if (w > 0f) UiRenderList.AddQuad(into, n, box, ref cmd);
        }
        if (showCaret && ((int)(Time.realtimeSinceStartup * 2f) & 1) == 0)
        {
            float w = c.widths.Count > 0 ? c.widths[^1] / s : 0f;
            int last = Math.Max(0, c.display.Count - 1);
            float lineTop = c.display.Count > 0 ? top - last * lineH : (row == 0 ? local.yMax : row == 1 ? local.center.Y + lineH / 2f : local.yMin + lineH);
            float x = col == 0 ? local.xMin : col == 1 ? local.center.X - w / 2f : local.xMax - w;
            float caretX = c.rtl ? x : x + w;
            float caretW = MathF.Max(1f / s, c.px * 0.08f / s);
            var cmd = new UiCommand { kind = UiCommandKind.Rect, color = color };
            UiRenderList.AddQuad(into, n, new Rect(caretX, lineTop - lineH, caretW, lineH), ref cmd);
        }
    }
}

/// <summary>Greedy word wrapping with a measurer.</summary>
internal static class TextLayout
{
    public static void Wrap(string text, float px, bool bold, float maxWidth, List<string> lines)
    {
        lines.Clear();
        var measure = UiText.Measurer;
        int start = 0;
        while (true)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            int pEnd = end > start && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, start, pEnd, px, bold, maxWidth, measure, lines);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    static void WrapParagraph(string text, int start, int end, float px, bool bold, float maxWidth, ITextMeasurer measure, List<string> lines)
    {
        if (start >= end) { lines.Add(""); return; }
        if (float.IsPositiveInfinity(maxWidth) || measure.Measure(text.Substring(start, end - start), px, bold).X <= maxWidth)
        {
            lines.Add(text.Substring(start, end - start));
            return;
        }
        int i = start;
        while (i < end)
        {
            int lineEnd = i;
            int j = i;
            while (j < end)
            {
                int k = j;
                while (k < end && text[k] == ' ') k++;
                while (k < end && text[k] != ' ') k++;
                float w = measure.Measure(text.Substring(i, k - i), px, bold).X;
                if (w <= maxWidth) { lineEnd = k; j = k; continue; }
                if (lineEnd == i)
                {
                    // A word longer than the line: break it between characters (at least one per line).
                    int c = i + 1;
                    while (c < k && measure.Measure(text.Substring(i, c + 1 - i), px, bold).X <= maxWidth) c++;
                    lineEnd = c;
                }
                break;
            }
            int trimmed = lineEnd;
            while (trimmed > i && text[trimmed - 1] == ' ') trimmed--;
            lines.Add(text.Substring(i, trimmed - i));
            i = lineEnd;
            while (i < end && text[i] == ' ') i++;
        }
    }
}

/// <summary>
/// Display order for right-to-left lines: the runs of the line in reverse, right-to-left runs
/// reversed inside (with mirrored brackets), left-to-right runs such as numbers and Latin words kept.
/// </summary>
public static class Bidi
{
    /// <summary>Hebrew and Arabic letters (Arabic-Indic digits read left to right, like other numbers).</summary>
    public static bool IsRightToLeftChar(char c)
        => ((c >= '\u0590' && c <= '\u08FF') || (c >= '\uFB1D' && c <= '\uFDFF') || (c >= '\uFE70' && c <= '\uFEFF')) && !IsArabicDigit(c);

    static bool IsArabicDigit(char c) => (c >= '\u0660' && c <= '\u0669') || (c >= '\u06F0' && c <= '\u06F9');

    static bool IsStrongLeftToRight(char c) => IsArabicDigit(c) || (char.IsLetterOrDigit(c) && !IsRightToLeftChar(c));

    // Labels that swap between a few texts (a car's name and stats) find their drawn order here
    // instead of building it again; bounded, because timers make a new text every second.
    static readonly Dictionary<string, string> kept = new(StringComparer.Ordinal);
    const int MaxKept = 2048;

    static readonly Dictionary<string, string> keptLeftToRight = new(StringComparer.Ordinal);

    /// <summary>
    /// <see cref="ToDisplayOrder"/> (or, for a left-to-right line, <see cref="ToDisplayOrderLeftToRight"/>),
    /// remembered per line, so showing a line again allocates nothing.
    /// </summary>
    public static string ToDisplayOrderKept(string line, bool rightToLeft = true)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        var store = rightToLeft ? kept : keptLeftToRight;
        if (store.TryGetValue(line, out var d)) return d;
        if (store.Count >= MaxKept) store.Clear();
        return store[line] = rightToLeft ? ToDisplayOrder(line) : ToDisplayOrderLeftToRight(line);
    }

    public static bool HasRightToLeft(string line)
    {
        foreach (char ch in line) if (IsRightToLeftChar(ch)) return true;
        return false;
    }

    /// <summary>Whether the first letter of the text reads right to left (how a line written as it stands takes its direction).</summary>
    public static bool StartsRightToLeft(string text)
    {
        foreach (char ch in text)
        {
            if (IsRightToLeftChar(ch)) return true;
            if (char.IsLetter(ch)) return false;
        }
        return false;
    }

    /// <summary>
    /// Display order of a left-to-right line with right-to-left words in it ("E  English  A  العربية"):
    /// the line stays in order and each right-to-left run (with the spaces inside it) is turned round.
    /// </summary>
    public static string ToDisplayOrderLeftToRight(string line)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        var chars = line.ToCharArray();
        int n = chars.Length, i = 0;
        while (i < n)
        {
            if (!IsRightToLeftChar(chars[i])) { i++; continue; }
            int end = i + 1, last = i;
            // The run goes on over neutrals as long as another right-to-left letter follows.
            while (end < n && !IsStrongLeftToRight(chars[end]))
            {
                if (IsRightToLeftChar(chars[end])) last = end;
                end++;
            }
            Array.Reverse(chars, i, last - i + 1);
            for (int k = i; k <= last; k++) chars[k] = Mirror(chars[k]);
            i = last + 1;
        }
        return new string(chars);
    }

    public static string ToDisplayOrder(string line)
    {
        if (string.IsNullOrEmpty(line)) return line ?? "";
        int n = line.Length;
        // Direction of each character: strong ones as they are, neutrals between two
        // left-to-right characters stay left-to-right, the rest follow the paragraph (right to left).
        var ltr = new bool[n];
        for (int i = 0; i < n; i++) ltr[i] = IsStrongLeftToRight(line[i]);
        for (int i = 0; i < n; i++)
        {
            if (ltr[i] || IsRightToLeftChar(line[i]) || char.IsLetterOrDigit(line[i])) continue;
            int a = i - 1; while (a >= 0 && !IsStrong(line[a])) a--;
            int b = i + 1; while (b < n && !IsStrong(line[b])) b++;
            ltr[i] = a >= 0 && b < n && ltr[a] && IsStrongLeftToRight(line[b]);
        }
        var outChars = new char[n];
        int o = 0;
        int end = n;
        while (end > 0)
        {
            int s = end - 1;
            bool dir = ltr[s];
            while (s > 0 && ltr[s - 1] == dir) s--;
            if (dir) for (int k = s; k < end; k++) outChars[o++] = line[k];
            else for (int k = end - 1; k >= s; k--) outChars[o++] = Mirror(line[k]);
            end = s;
        }
        return new string(outChars);
    }

    static bool IsStrong(char c) => IsRightToLeftChar(c) || char.IsLetterOrDigit(c);

    static char Mirror(char c) => c switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        _ => c,
    };
}
