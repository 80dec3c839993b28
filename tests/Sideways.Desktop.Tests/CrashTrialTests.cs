/*
 * Checks the crash trial from two sides: Trials.Run against the built program, which it starts and
 * kills, and Snapshot.LostIn against two small snapshots filled by hand. The second test needs no
 * process.
 */
using Sideways.CrashTrial;
using Xunit;

namespace Sideways.Desktop.Tests;

public class CrashTrialTests
{
    [Fact]
    public void Killing_the_game_at_random_moments_of_play_loses_no_committed_value()
    {
        if (!OperatingSystem.IsLinux()) return;  // the trials send Linux signals
        var log = new StringWriter();
        var r = Trials.Run(new TrialOptions
        {
            Trials = 5,
            Seed = 7,
            GameDll = ProgramRunner.Dll,
            DataDir = ProgramRunner.TempDir(),
            MaxKillSeconds = 3,
            Output = log,
        });
        // Up to two of the five trials may pass without a kill; the log is the failure text, so it
        // shows which.
        Assert.True(r.Kills >= 3, log.ToString());
        Assert.True(r.ValuesChecked > 0, log.ToString());
        Assert.True(r.WrittenBeforeKills > 0, "the killed runs saved nothing, so the trial proved nothing\n" + log);
        Assert.True(r.Clean, string.Join("\n", r.Problems) + "\n" + log);
    }

    [Fact]
    public void A_lost_value_is_caught_by_the_comparison()
    {
        // The trial's own oracle: a row that changed or went missing counts, one that stayed does not.
        var committed = new Snapshot();
        committed.Rows["p:a"] = "1:5";
        committed.Rows["s:b"] = "01AB";
        committed.Rows["s:c"] = "02CD";
        var after = new Snapshot();
        after.Rows["p:a"] = "1:5";
        after.Rows["s:b"] = "01AC";
        after.Rows["p:new"] = "1:1";
        // The changed s:b and the missing s:c are expected in this order, while p:new, found only
        // afterwards, is no loss.
        Assert.Equal(new[] { "s:b", "s:c" }, committed.LostIn(after));
    }
}
