/*
 * Exercises LocalLeaderboard against a real file in the test's data folder: adding scores, reading
 * them back and coping with damaged content. The first two tests call it directly with times
 * counted from a fixed day. The last raises the game's run-ended event instead and lets a
 * LeaderboardPoster component turn it into an entry.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage;

/// <summary>The local leaderboard's file: best first, ten kept, written whole, read leniently.</summary>
public class LeaderboardFileTests : GameTestBase
{
    static readonly DateTime Day = new(2026, 12, 1, 20, 0, 0);
    string FilePath => Path.Combine(DataDir, LocalLeaderboard.FileName);

    [Fact]
    public void Scores_are_kept_best_first_ten_at_most_and_ties_keep_the_earlier_run_ahead()
    {
        var scores = new[] { 500, 7000, 300, 7000, 12, 9000, 45, 800, 66, 2500, 100, 1 };
        // The index gives both the name and the minute, so the two runs of 7000 are P1 and P3, and
        // P1, the earlier, must come first of the two. Twelve scores go in, so the lowest two, 12
        // and 1, fall off.
        for (int i = 0; i < scores.Length; i++)
            LocalLeaderboard.Add(LocalLeaderboard.DefaultBoard, "P" + i, scores[i], Day.AddMinutes(i));
        var rows = LocalLeaderboard.Read(LocalLeaderboard.DefaultBoard);
        Assert.Equal(new[] { 9000, 7000, 7000, 2500, 800, 500, 300, 100, 66, 45 }, rows.Select(r => r.Score));
        Assert.Equal("P1", rows[1].Name);
        Assert.False(LocalLeaderboard.Add(LocalLeaderboard.DefaultBoard, "late", 2, Day));  // does not make the board
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Empty(LocalLeaderboard.Read("another board"));
    }

    [Fact]
    public void Damaged_entries_are_skipped_with_a_log_line_and_the_rest_is_kept()
    {
        var log = new MemoryLogSink();
        // Log is static, hence the finally below, which takes this sink out even when an assertion
        // throws.
        Log.AddSink(log);
        try
        {
            File.WriteAllText(FilePath, """
                { "sideways_best_drift": [
                    { "name": "Ann", "score": 900, "when": "2026-12-01T20:00:00" },
                    { "name": "Bob", "score": "lots", "when": "2026-12-01T20:00:00" },
                    { "name": "Eve\u0007\n", "score": 400, "when": "2026-12-01T21:00:00" },
                    { "name": 3, "score": 100, "when": "2026-12-01T20:00:00" },
                    { "name": "Neg", "score": -5, "when": "2026-12-01T20:00:00" },
                    7 ],
                  "other": "not a list" }
                """);
            // Ann passes as written, and Eve once the control characters are stripped from the
            // name. The text score, the numeric name, the negative score and the bare 7 are
            // dropped, and the board that is not a list does no harm to this one.
            var rows = LocalLeaderboard.Read(LocalLeaderboard.DefaultBoard);
            Assert.Equal(new[] { ("Ann", 900), ("Eve", 400) }, rows.Select(r => (r.Name, r.Score)));
            Assert.True(log.Contains("damaged entries were skipped"));

            File.WriteAllText(FilePath, "{ not json");
            Assert.Empty(LocalLeaderboard.Read(LocalLeaderboard.DefaultBoard));
            Assert.True(log.Contains("leaderboard.json is damaged"));
            // The next score starts a new board and keeps the unreadable file beside it.
            Assert.True(LocalLeaderboard.Add(LocalLeaderboard.DefaultBoard, "Ann", 10, Day));
            Assert.Equal("{ not json", File.ReadAllText(FilePath + ".damaged"));
            Assert.Single(LocalLeaderboard.Read(LocalLeaderboard.DefaultBoard));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_run_that_ends_in_the_city_posts_its_score_under_the_players_name()
    {
        LoadEmptyScene();
        Prefs.SetString(PrefKeys.UserName, "ENTER NAME");  // never named: listed as YOU
        new GameObject("LeaderboardPoster").AddComponent<LeaderboardPoster>();
        // The poster gets a frame to start before the events are raised.
        Runtime.Step(Frame);
        OpenWorldEvents.RunEnded(4321);
        OpenWorldEvents.RunEnded(0);
        var rows = LocalLeaderboard.Read(LocalLeaderboard.DefaultBoard);
        // The single row also shows that the run of zero points was not posted.
        Assert.Equal(new[] { ("YOU", 4321) }, rows.Select(r => (r.Name, r.Score)));
    }
}
