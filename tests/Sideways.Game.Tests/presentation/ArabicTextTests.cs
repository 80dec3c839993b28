using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

/// <summary>Joined letter forms and right-to-left order of the texts the game draws.</summary>
public sealed class ArabicTextTests : GameTestBase
{
    static string Hex(string s) => string.Join(" ", s.Select(c => c < 0x80 ? $"'{c}'" : ((int)c).ToString("X4")));

    // Word, its shaped letters in reading order, then as drawn left to right.
    [Theory]
    [InlineData("سلام", "FEB3 FEFC FEE1", "FEE1 FEFC FEB3")]                       // lam-alef after a joining letter takes its final form
    [InlineData("لا", "FEFB", "FEFB")]                                             // lam-alef alone
    [InlineData("الإعدادات", "FE8D FEF9 FECB FEAA FE8D FEA9 FE8D FE95", "FE95 FE8D FEA9 FE8D FEAA FECB FEF9 FE8D")]
    [InlineData("دار", "FEA9 FE8D FEAD", "FEAD FE8D FEA9")]                       // dal, alef and reh never join onwards
    [InlineData("محمد", "FEE3 FEA4 FEE4 FEAA", "FEAA FEE4 FEA4 FEE3")]            // initial, medial, medial, final
    [InlineData("المستوى 3", "FE8D FEDF FEE4 FEB4 FE98 FEEE FEEF ' ' '3'", "'3' ' ' FEEF FEEE FE98 FEB4 FEE4 FEDF FE8D")]
    [InlineData("(فيديو)", "'(' FED3 FEF4 FEAA FEF3 FEEE ')'", "'(' FEEE FEF3 FEAA FEF4 FED3 ')'")] // brackets mirror
    [InlineData("مجانًا", "FEE3 FEA0 FE8E FEE7 FE8E", "FE8E FEE7 FE8E FEA0 FEE3")]          // the vowel mark is left out
    [InlineData("شاهد GT 500", "FEB7 FE8E FEEB FEAA ' ' 'G' 'T' ' ' '5' '0' '0'", "'G' 'T' ' ' '5' '0' '0' ' ' FEAA FEEB FE8E FEB7")]
    public void Words_are_joined_and_drawn_right_to_left(string word, string shaped, string drawn)
    {
        var s = ArabicShaper.Shape(word);
        Assert.Equal(shaped, Hex(s));
        Assert.Equal(drawn, Hex(Bidi.ToDisplayOrder(s)));
    }

    // A line written in English with an Arabic word in it stays left to right; only the word turns round.
    [Theory]
    [InlineData("A  العربية", "'A' ' ' ' ' FE94 FEF4 FE91 FEAE FECC FEDF FE8D")]
    [InlineData("pick دار now", "'p' 'i' 'c' 'k' ' ' FEAD FE8D FEA9 ' ' 'n' 'o' 'w'")]
    [InlineData("E (لا) F", "'E' ' ' '(' FEFB ')' ' ' 'F'")]
    public void Arabic_words_in_an_english_line_turn_round_in_place(string line, string drawn)
    {
        var s = ArabicShaper.Shape(line);
        Assert.False(Bidi.StartsRightToLeft(s));
        Assert.Equal(drawn, Hex(Bidi.ToDisplayOrderLeftToRight(s)));
    }

    [Fact]
    public void Text_without_arabic_letters_passes_through_unchanged()
    {
        const string latin = "SPIN & WIN 450";
        Assert.Same(latin, ArabicShaper.Shape(latin));
        Assert.False(ArabicShaper.HasRightToLeft(latin));
    }

    // Labels built with numbers find their fixed part; numbers keep their digits and order.
    [Theory]
    [InlineData("DAY 3", "اليوم 3")]
    [InlineData("LAP 2 / 3", "اللفة 2 / 3")]
    [InlineData("WATCH VIDEO  +2,000", "شاهد الفيديو  +2,000")]
    [InlineData("Next free spin in: 05:59:12", "الدورة المجانية التالية بعد: 05:59:12")]
    [InlineData("SETTINGS", "الإعدادات")]
    [InlineData("LEVEL 3", "المرحلة 3")]          // only "LEVEL" is in the table: the words are put in their place
    [InlineData("TARGET 3000", "الهدف 3000")]
    public void Labels_with_numbers_translate_their_fixed_part(string english, string arabic)
    {
        Texts.Install();
        Texts.Language = GameLanguage.Arabic;
        Assert.Equal(ArabicShaper.Shape(arabic), UiText.Resolve(english, true, out bool rtl));
        Assert.True(rtl);
        Texts.Language = GameLanguage.English;
        Assert.Equal(english, UiText.Resolve(english, true, out rtl));
        Assert.False(rtl);
    }

    [Fact]
    public void A_label_lays_out_its_arabic_right_aligned_and_numbers_only_labels_stay()
    {
        Texts.Install();
        Texts.Language = GameLanguage.Arabic;
        LoadEmptyScene();
        var canvas = Ui.Canvas("C", 0);
        var label = Ui.Text("L", canvas.transform, "SETTINGS", 30, TextAnchor.MiddleLeft);
        var number = Ui.Text("N", canvas.transform, "12,500", 30, TextAnchor.MiddleLeft);
        var key = Ui.Text("K", canvas.transform, "OK", 30);
        key.localise = false;
        Runtime.Step(Frame);
        Assert.Equal(ArabicShaper.Shape("الإعدادات"), label.GetLines()[0]);
        Assert.Equal(TextAnchor.MiddleRight, label.displayAlignment);
        Assert.Equal("SETTINGS", label.text); // the source stays for the code that wrote it
        Assert.Equal("12,500", number.GetLines()[0]);
        Assert.Equal(TextAnchor.MiddleLeft, number.displayAlignment);
        Assert.Equal("OK", key.GetLines()[0]);
    }
}
