/*
 * Checks how the car table is loaded from a folder: a missing or unreadable file gives the
 * built-in rows, while a readable one is kept even when its values are faulty. Each test writes
 * its own text to a private temporary folder, loads from there and looks for the reason in a log
 * sink that the constructor attaches.
 */
using Sideways.Engine;
using Sideways.Game;
using Xunit;

namespace Sideways.Game.Tests.ContentFiles;

public sealed class ContentTests : GameTestBase
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "sideways-content-tests", Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public ContentTests()
    {
        Directory.CreateDirectory(dir);
        Log.AddSink(log);
    }

    /// <summary>
    /// Detaches the sink so later tests do not write into it; a folder that cannot be deleted must
    /// not fail the test.
    /// </summary>
    public override void Dispose()
    {
        Log.RemoveSink(log);
        try { Directory.Delete(dir, true); } catch (IOException) { }
        base.Dispose();
    }

    static string Shipped => File.ReadAllText(Path.Combine(Content.Folder, CarCatalog.File));

    // A broken table file never leaves the game without cars: the built-in table stands in, and the log says why.
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("[{\"name\": \"Pip Hatch\", ", "could not be read")]
    [InlineData("null", "could not be read")]
    [InlineData("[{\"name\": \"Pip Hatch\", \"prize\": 0}]", "could not be read")]     // misspelt field
    [InlineData("[{\"name\": \"Pip Hatch\", \"style\": \"Tank\"}]", "could not be read")] // unknown body style
    public void A_broken_table_falls_back_to_the_built_in_one(string text, string said)
    {
        // Null writes no file at all, which is the missing case.
        if (text != null) File.WriteAllText(Path.Combine(dir, CarCatalog.File), text);
        var rows = Content.Load<CarRow>(CarCatalog.File, dir);
        Assert.Equal(CarCatalog.Count, rows.Length);
        Assert.Equal("Pip Hatch", rows[0].Name);
        Assert.True(log.Contains(said), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_readable_table_is_used_as_it_stands_and_its_faults_are_named()
    {
        // Two cars with one name, one of them too heavy and with a tail that grips more than the nose.
        string text = Shipped.Replace("\"Kestrel GT\"", "\"Pip Hatch\"").Replace("\"massKg\": 1180", "\"massKg\": 9000")
            .Replace("\"gripFront\": 1.12", "\"gripFront\": 0.9");
        File.WriteAllText(Path.Combine(dir, CarCatalog.File), text);
        var rows = Content.Load<CarRow>(CarCatalog.File, dir);
        // The faulty mass comes through unchanged: checking reports values but does not correct
        // them.
        Assert.Equal(9000f, rows[1].MassKg);
        var problems = Content.Problems(rows);
        // One problem per edit: the repeated name, the mass, and a rear grip of 1 against a front
        // grip lowered to 0.9.
        Assert.Equal(3, problems.Count);
        Assert.Contains(problems, p => p.Contains("\"Pip Hatch\" is used twice"));
        Assert.Contains(problems, p => p.Contains("massKg 9000"));
        Assert.Contains(problems, p => p.Contains("gripRear 1 is not below gripFront 0.9"));
        Assert.True(log.Contains("massKg 9000"));
    }
}
