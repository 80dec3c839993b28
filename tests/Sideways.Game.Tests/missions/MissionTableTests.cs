/*
 * Tests the missions table through its two stages: Load turns a folder's JSON file into rows, and
 * Problems judges the rows. The shipped table is read from the content folder beside the test
 * program. Bad input is written to temporary folders, which are deleted even when an assertion
 * fails. Load falls back to a built-in table when the file cannot be used, so a successful load
 * alone does not prove that the file was read.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Missions;

/// <summary>The shipped missions table: readable, sound, and every level its own course.</summary>
public class MissionTableTests
{
    static MissionRow[] Shipped() => MissionTable.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void The_shipped_table_is_beside_the_program_and_has_no_problems()
    {
        // This must be checked separately, because Load would answer a missing file with the
        // built-in rows and the next assertion could still pass.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", MissionTable.File)));
        var rows = Shipped();
        Assert.Empty(MissionTable.Problems(rows));
    }

    [Theory]
    [InlineData(MissionKind.Drift)]
    [InlineData(MissionKind.Checkpoints)]
    [InlineData(MissionKind.MegaRamp)]
    [InlineData(MissionKind.Parking)]
    public void Each_kind_has_at_least_three_levels_and_no_two_share_a_course(MissionKind kind)
    {
        var rows = MissionTable.OfKind(Shipped(), kind).ToList();
        Assert.True(rows.Count >= 3, $"{rows.Count} {kind} rows");
        // Joining the spawn numbers gives text that compares by value; Distinct on arrays would
        // compare references and find no duplicates.
        var starts = rows.Select(r => string.Join(",", r.Spawn)).ToList();
        Assert.Equal(starts.Count, starts.Distinct().Count());
    }

    [Fact]
    public void A_course_that_cannot_be_built_is_reported_row_by_row()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sideways-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // Both rows parse but break several rules at once, such as a three-number spawn and a
            // shared name, so Problems has to carry on past the first fault.
            File.WriteAllText(Path.Combine(dir, MissionTable.File), """
                [{ "name": "Short", "kind": "Drift", "spawn": [0, 0, 0, 0], "time": 5, "reward": 100, "points": 0, "route": [[1, 0, 1]], "after": [0, 0, 0, 0] },
                 { "name": "Short", "kind": "MegaRamp", "spawn": [0, 0, 0], "time": 60, "reward": 100, "pieces": [{ "kind": "Gap", "length": 10 }], "after": [0, 0, 0, 0] }]
                """);
            var rows = MissionTable.Load(dir);
            // Load keeps unsound rows; rejecting them is left to Problems.
            Assert.Equal(2, rows.Length);
            var problems = MissionTable.Problems(rows);
            Assert.Contains(problems, p => p.Contains("time 5"));
            Assert.Contains(problems, p => p.Contains("points 0"));
            Assert.Contains(problems, p => p.Contains("at least 2 points"));
            Assert.Contains(problems, p => p.Contains("used twice"));
            Assert.Contains(problems, p => p.Contains("starts with a deck"));
            Assert.Contains(problems, p => p.Contains("spawn needs"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_missing_or_broken_file_falls_back_to_the_built_in_table_with_a_log_line()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sideways-missions-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            // The fallback is recognised by its row count, so the built-in and shipped tables must
            // stay equally long.
            int shipped = Shipped().Length;
            Assert.Equal(shipped, MissionTable.Load(dir).Length);
            File.WriteAllText(Path.Combine(dir, MissionTable.File), "[{ not json");
            Assert.Equal(shipped, MissionTable.Load(dir).Length);
            // A misspelt field is an error, not a silent default.
            File.WriteAllText(Path.Combine(dir, MissionTable.File), """[{ "name": "X", "kind": "Drift", "rewrad": 5 }]""");
            Assert.Equal(shipped, MissionTable.Load(dir).Length);
            lock (sink.Lines)
            {
                Assert.Contains(sink.Lines, l => l.Contains("is missing"));
                Assert.Contains(sink.Lines, l => l.Contains("could not be read"));
            }
        }
        finally
        {
            // The log is shared by the whole process, so a sink left behind would go on collecting
            // other tests' lines.
            Log.RemoveSink(sink);
            Directory.Delete(dir, true);
        }
    }
}
