/*
 * Damages the event log's file by hand and checks that writing and reading carry on around the
 * damage. Torn text is put between good events, foreign lines replace the whole file, and a named
 * pipe takes the file's place. ReadAll returns the events it can parse and counts the lines it
 * passed over.
 */
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Ads;

/// <summary>The event log after a crash mid-append, and where its file is not a file.</summary>
public class EventLogDamageTests : GameTestBase
{
    [Theory]
    [InlineData("{\"time\":\"2026-01-01T00:00:00Z\",\"service\":\"primary\",\"na")]  // cut inside a line
    [InlineData("{\"time\":\"2026-01-01T00:00:00Z\",\"service\":\"primary\",\"name\":\"A\"}")]  // cut before its newline
    [InlineData("\u0000\u0000\u0000")]  // a page of zeros a crash may leave
    public void After_a_torn_line_the_next_event_starts_on_its_own_line(string torn)
    {
        EventLog.Write("primary", "Before");
        File.AppendAllText(EventLog.FilePath, torn);

        EventLog.Write("primary", "After");
        EventLog.Write("design", "Later");

        var lines = File.ReadAllLines(EventLog.FilePath);
        // Before, the torn text, After and Later: the torn text stays as it was and is closed with
        // a newline, not joined to the next event.
        Assert.Equal(4, lines.Length);
        Assert.Equal(torn, lines[1]);
        var names = EventLog.ReadAll(out int skipped).Select(e => e.GetProperty("name").GetString()).ToList();
        // Just the second case ends in a brace: a whole record lacking its newline, so it is read
        // as event A and nothing is skipped.
        bool tornIsWhole = torn.EndsWith('}');
        Assert.Equal(tornIsWhole ? new[] { "Before", "A", "After", "Later" } : new[] { "Before", "After", "Later" }, names);
        Assert.Equal(tornIsWhole ? 0 : 1, skipped);
    }

    [Fact]
    public void A_reader_skips_lines_that_are_not_events()
    {
        File.WriteAllText(EventLog.FilePath, "[1,2]\n{\"name\":\"Ok\"}\nnot json\n\n{\"name\":\n");
        var all = EventLog.ReadAll(out int skipped);
        Assert.Equal("Ok", Assert.Single(all).GetProperty("name").GetString());
        // The array, the plain text and the cut object count as skipped; the blank line does not.
        Assert.Equal(3, skipped);
    }

    [Fact]
    public void A_pipe_in_place_of_the_log_is_refused_with_one_line_and_play_goes_on()
    {
        if (OperatingSystem.IsWindows()) return;
        using (var p = System.Diagnostics.Process.Start("mkfifo", new[] { EventLog.FilePath })!) p.WaitForExit();
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // Opening a pipe that nobody reads can block, so the writes run on a task with a time
            // limit.
            var write = Task.Run(() => { EventLog.Write("primary", "One"); EventLog.Write("primary", "Two"); });
            Assert.True(write.Wait(TimeSpan.FromSeconds(10)), "writing the event hung on the pipe");
            Assert.Empty(EventLog.ReadAll());
        }
        finally { Log.RemoveSink(log); }
        lock (log.Lines) Assert.Single(log.Lines, l => l.Contains("not a regular file"));
    }
}
