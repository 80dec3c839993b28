/*
 * Tests how TextTable loads pairs of English and Arabic text from a folder of JSON files, what it
 * reports about faulty ones, and how it turns the numbers in a label into places and back. Each
 * test writes its files into a temporary folder of its own and loads that folder, apart from those
 * for the shipped table, a missing folder and number patterns. A log sink added in the constructor
 * and removed in Dispose collects the messages.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Presentation;

/// <summary>The table of texts: every file of the folder, and what it says about the files it cannot use.</summary>
public sealed class TextTableTests : GameTestBase
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case an
    /// empty folder and no files carry over.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "sideways-text-tests", Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public TextTableTests()
    {
        Directory.CreateDirectory(dir);
        Log.AddSink(log);
    }

    public override void Dispose()
    {
        Log.RemoveSink(log);
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail a test that has passed.
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    void Write(string file, string json) => File.WriteAllText(Path.Combine(dir, file), json);

    [Fact]
    public void The_shipped_table_is_whole_and_every_row_is_sound()
    {
        var table = TextTable.LoadShipped();
        Assert.Empty(table.Problems);
        // A lower bound, so adding texts does not break the test while losing a large part of the
        // table does.
        Assert.True(table.Count > 300);
        Assert.Equal("الإعدادات", table.Arabic("SETTINGS"));
        Assert.True(File.Exists(Path.Combine(Content.Folder, TextTable.Subfolder, "screens.json")));
    }

    [Fact]
    public void Every_file_of_the_folder_is_read_and_a_repeat_with_the_same_arabic_is_no_fault()
    {
        Write("a.json", """[{ "en": "PLAY", "ar": "العب" }, { "en": "DAY {0}", "ar": "اليوم {0}" }]""");
        Write("b.json", """[{ "en": "PLAY", "ar": "العب" }, { "en": "BACK", "ar": "رجوع" }]""");
        var table = TextTable.Load(dir, builtIns: false);
        Assert.Empty(table.Problems);
        // Four rows are written, but PLAY appears in both files with the same Arabic, so it counts
        // once.
        Assert.Equal(3, table.Count);
        Assert.Equal("رجوع", table.Arabic("BACK"));
    }

    // Each fault is named with its file; the rest of the table still counts.
    [Theory]
    [InlineData("""[{ "en": "PLAY", "ar": "إلعب" }]""", "The text \"PLAY\" has two Arabic texts, \"العب\" in a.json and \"إلعب\" in b.json; the first is used.")]
    [InlineData("""[{ "en": "BACK", "ar": "" }]""", "Texts b.json: BACK: has no Arabic text")]
    [InlineData("""[{ "en": "BACK", "ar": "Back" }]""", "holds no Arabic letters")]
    [InlineData("""[{ "en": "LAP {0} / {1}", "ar": "اللفة {0}" }]""", "does not use the same number places")]
    [InlineData("""[{ "en": "BACK", "ar": "رجوع" }, { "en": "BACK", "ar": "رجوع" }]""", "the name \"BACK\" is used twice")]
    [InlineData("""[{ "en": "BACK", "arabic": "رجوع" }]""", "Texts file b.json could not be read")]
    [InlineData("""[{ "en": "BACK", """, "its texts stay in English")]
    public void A_faulty_file_is_named_and_the_good_rows_are_kept(string second, string said)
    {
        Write("a.json", """[{ "en": "PLAY", "ar": "العب" }]""");
        Write("b.json", second);
        var table = TextTable.Load(dir, builtIns: false);
        // A fault must be both listed in Problems and written to the log. If the log check fails,
        // its message prints the logged lines.
        Assert.Contains(table.Problems, p => p.Contains(said));
        Assert.True(log.Contains(said), string.Join("\n", log.Lines));
        // This holds in the conflicting case too, where b.json gives PLAY another text: the row
        // from a.json wins.
        Assert.Equal("العب", table.Arabic("PLAY"));
    }

    [Fact]
    public void A_broken_shipped_file_gives_way_to_the_built_in_copy()
    {
        Write("screens.json", "[{ broken");
        // With builtIns on, an unreadable screens.json is still reported, but its texts come from
        // the built-in copy, so SETTINGS is found although the folder holds no usable row.
        var table = TextTable.Load(dir, builtIns: true);
        Assert.Contains(table.Problems, p => p.Contains("Texts file screens.json could not be read") && p.Contains("using the built-in copy"));
        Assert.Equal("الإعدادات", table.Arabic("SETTINGS"));
    }

    [Fact]
    public void A_missing_folder_is_said_plainly()
    {
        // The folder is never created. Loading must return an empty table with a problem in it and
        // not throw.
        var table = TextTable.Load(Path.Combine(dir, "nowhere"), builtIns: false);
        Assert.Equal(0, table.Count);
        Assert.Contains(table.Problems, p => p.Contains("is missing"));
    }

    // Number patterns: the fixed part of a label and its numbers back in place.
    [Theory]
    [InlineData("221 PTS", "{0} PTS", "221")]
    [InlineData("WATCH VIDEO  +2,000", "WATCH VIDEO  +{0}", "2,000")]
    [InlineData("LAP 2 / 3", "LAP {0} / {1}", "2|3")]
    [InlineData("Next free spin in: 05:59:12", "Next free spin in: {0}", "05:59:12")]
    [InlineData("TIME 1:23.4", "TIME {0}", "1:23.4")]
    [InlineData("PLAY", null, "")]
    public void Numbers_become_places(string text, string pattern, string numbers)
    {
        var found = new List<string>();
        // Pattern returns the text with its numbers replaced and adds them to found in order.
        // Separators stay inside a number: "2,000" and "05:59:12" take one place each, while "2 /
        // 3" takes two. Text without numbers gives null and leaves the list empty.
        Assert.Equal(pattern, TextTable.Pattern(text, found));
        Assert.Equal(numbers, string.Join("|", found));
        // Filling the places again must give the exact starting text, separators and double spaces
        // included.
        if (pattern != null) Assert.Equal(text, TextTable.Fill(pattern, found));
    }
}
