/*
 * Checks that the shaped Arabic for each English text in the shipped table can be drawn: its
 * characters must be among the code points FontSet loads and be mapped by both the regular and the
 * bold font. FontCodepoints reads the font files' character maps directly, so the answer does not
 * depend on the drawing code. Gaps are collected and reported together.
 */
using System.Buffers.Binary;
using Sideways.Desktop.Overlay;
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>Every letter form the shaper writes for the table of texts is loaded into the atlases and drawn by the font.</summary>
public sealed class ArabicGlyphTests
{
    [Fact]
    public void Every_shaped_arabic_text_is_in_the_atlas_and_in_the_font()
    {
        var loaded = new HashSet<int>(FontSet.Codepoints());
        var inFont = FontCodepoints(FontSet.RegularPath);
        var boldFont = FontCodepoints(FontSet.BoldPath);
        // The reader sees the lam-alef ligature and not a script the font lacks.
        Assert.Contains(0xFEFB, inFont);
        Assert.DoesNotContain(0x4E00, inFont);
        var table = TextTable.LoadShipped();
        Assert.Empty(table.Problems);
        var missing = new SortedSet<string>();
        int checkedTexts = 0;
        foreach (var en in table.EnglishTexts)
        {
            var shaped = ArabicShaper.Shape(table.Arabic(en));
            checkedTexts++;
            foreach (char c in shaped)
            {
                // Placeholders such as {0} are skipped, braces and digits alike.
                if (c == '{' || c == '}' || char.IsAsciiDigit(c)) continue;
                if (!loaded.Contains(c)) missing.Add($"U+{(int)c:X4} not loaded (\"{en}\")");
                if (c != ' ' && !inFont.Contains(c)) missing.Add($"U+{(int)c:X4} not in DejaVu Sans (\"{en}\")");
                if (c != ' ' && !boldFont.Contains(c)) missing.Add($"U+{(int)c:X4} not in DejaVu Sans Bold (\"{en}\")");
            }
        }
        // Without a minimum count, an almost empty table would leave nothing missing and pass.
        Assert.True(checkedTexts > 300);
        Assert.True(missing.Count == 0, string.Join("\n", missing.Take(40)));
    }

    /// <summary>The code points a TrueType font maps to a glyph, from its Unicode BMP character map (format 4).</summary>
    static HashSet<int> FontCodepoints(string path)
    {
        var f = File.ReadAllBytes(path);
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(at));
        int tables = U16(4), cmap = -1;
        // Table records start at byte 12 and take 16 bytes each, with the table's file offset 8
        // bytes in.
        for (int i = 0; i < tables; i++)
            if (U32(12 + i * 16) == 0x636D6170) cmap = (int)U32(12 + i * 16 + 8);
        Assert.True(cmap >= 0, "the font has no character map");
        int sub = -1;
        for (int i = 0, n = U16(cmap + 2); i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            // The record's offset counts from the start of the character map, hence the added
            // cmap.
            if (U16(rec) == 3 && U16(rec + 2) == 1) sub = cmap + (int)U32(rec + 4);
        }
        Assert.True(sub >= 0 && U16(sub) == 4, "the font has no Unicode BMP map");
        int segs = U16(sub + 6) / 2;
        // Four parallel arrays of 16-bit values, with one padding word after the first. With 3
        // segments they start at sub + 14, + 22, + 28 and + 34.
        int ends = sub + 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, offsets = deltas + segs * 2;
        var set = new HashSet<int>();
        for (int s = 0; s < segs; s++)
        {
            int end = U16(ends + s * 2), start = U16(starts + s * 2);
            short delta = (short)U16(deltas + s * 2);
            int ro = U16(offsets + s * 2);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits: code 65 with delta -29 gives glyph 36.
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts in bytes from its own place in the offsets
                    // array. A stored 0 means no glyph, so it must not get the delta.
                    int g = U16(offsets + s * 2 + ro + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }
}
