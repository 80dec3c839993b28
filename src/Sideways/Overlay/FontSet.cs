using System.Numerics;
using Raylib_cs;
using Sideways.Engine;

namespace Sideways.Desktop.Overlay;

/// <summary>
/// DejaVu Sans (regular and bold) rasterised at a few sizes with the glyphs the game writes:
/// Latin-1, general punctuation, currency signs and Arabic with its presentation forms. Text is
/// drawn from the nearest size at or above the one asked for, scaled down. Without the font file
/// it falls back to Raylib's built-in font.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const float LineHeight = 1.25f;

    static readonly int[] RegularSizes = { 16, 24, 36, 54, 80 };
    static readonly int[] BoldSizes = { 24, 54 };

    sealed class Face
    {
        public Font font;
        public int size;
        public Dictionary<int, int> index;
        public int fallbackGlyph;
        public bool owned;
    }

    readonly Face[] regular, bold;
    public bool UsingFallback { get; }

    /// <summary>The code points loaded into every atlas.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);     // ASCII
        Range(0xA0, 0xFF);     // Latin-1 supplement
        Range(0x2000, 0x206F); // general punctuation (dashes, quotes, ellipsis)
        Range(0x20A0, 0x20CF); // currency signs
        Range(0x0600, 0x06FF); // Arabic
        Range(0xFE70, 0xFEFF); // Arabic presentation forms B (shaped letters)
        return list.ToArray();
    }

    public FontSet()
    {
        if (!File.Exists(RegularPath))
        {
            Log.Warn($"The font {RegularPath} is missing (Debian package fonts-dejavu-core); text uses the built-in font, without Arabic.");
            UsingFallback = true;
            var f = Make(Raylib.GetFontDefault(), false);
            regular = new[] { f };
            bold = new[] { f };
            return;
        }
        var cps = Codepoints();
        regular = Load(RegularPath, RegularSizes, cps);
        bold = File.Exists(BoldPath) ? Load(BoldPath, BoldSizes, cps) : regular;
    }

    static Face[] Load(string path, int[] sizes, int[] cps)
    {
        var faces = new Face[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            var font = Raylib.LoadFontEx(path, sizes[i], cps, cps.Length);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            faces[i] = Make(font, true);
        }
        return faces;
    }

    static Face Make(Font font, bool owned)
    {
        var f = new Face { font = font, size = Math.Max(1, font.BaseSize), index = new Dictionary<int, int>(font.GlyphCount), owned = owned };
        for (int i = 0; i < font.GlyphCount; i++) f.index[font.Glyphs[i].Value] = i;
        f.fallbackGlyph = f.index.TryGetValue('?', out var q) ? q : 0;
        return f;
    }

    Face Pick(float size, bool isBold)
    {
        var set = isBold ? bold : regular;
        for (int i = 0; i < set.Length; i++) if (set[i].size >= size) return set[i];
        return set[^1];
    }

    /// <summary>The line height used by multi-line text of this size.</summary>
    public static float LineStep(float size) => size * LineHeight;

    /// <summary>Width of one line (up to a newline) at <paramref name="size"/> pixels.</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size, bool isBold = false)
    {
        var face = Pick(size, isBold);
        float scale = size / face.size, w = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp == '\n') break;
            w += Advance(face, cp, scale);
        }
        return w;
    }

    /// <summary>Width of the widest line and the height of all lines.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool isBold = false)
    {
        float widest = 0f;
        int lines = 1, start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                widest = MathF.Max(widest, MeasureLine(text[start..i], size, isBold));
                if (i < text.Length) { lines++; start = i + 1; }
            }
        }
        return new Vector2(widest, size + (lines - 1) * LineStep(size));
    }

    /// <summary>Draws one line with its top left at <paramref name="pos"/>; stops at a newline.</summary>
    public void DrawLine(ReadOnlySpan<char> text, Vector2 pos, float size, Raylib_cs.Color tint, bool isBold = false)
    {
        var face = Pick(size, isBold);
        float scale = size / face.size;
        var font = face.font;
        float pad = font.GlyphPadding;
        float x = pos.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp == '\n') break;
            int g = Glyph(face, cp);
            if (cp != ' ' && cp != '\t')
            {
                var rec = font.Recs[g];
                var info = font.Glyphs[g];
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * scale, pos.Y + (info.OffsetY - pad) * scale, (rec.Width + 2 * pad) * scale, (rec.Height + 2 * pad) * scale);
                Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
            }
            x += Advance(face, cp, scale);
        }
    }

    static int Glyph(Face f, int cp) => f.index.TryGetValue(cp, out var g) ? g : f.fallbackGlyph;

    static float Advance(Face f, int cp, float scale)
    {
        int g = Glyph(f, cp);
        var info = f.font.Glyphs[g];
        return (info.AdvanceX != 0 ? info.AdvanceX : f.font.Recs[g].Width) * scale;
    }

    static int Next(ReadOnlySpan<char> s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, s[i]);
        }
        return c;
    }

    public void Dispose()
    {
        foreach (var f in regular) if (f.owned) Raylib.UnloadFont(f.font);
        if (!ReferenceEquals(bold, regular)) foreach (var f in bold) if (f.owned) Raylib.UnloadFont(f.font);
    }
}
