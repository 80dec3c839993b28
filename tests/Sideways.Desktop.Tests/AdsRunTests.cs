/*
 * Runs the program headless through ProgramRunner with advert settings named on the command line,
 * and judges it from outside by its exit code, its standard error and the files left in its data
 * folder. One test writes settings with a fill rate of zero and a script that clicks through menus
 * into play; the other names a settings file that does not exist.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The real program with advert settings under which no advert ever loads.</summary>
public class AdsRunTests
{
    [Fact]
    public void AHeadlessRunWithAdvertsThatNeverLoadStillPlaysThroughEveryRewardPath()
    {
        var dir = ProgramRunner.TempDir();
        var settings = Path.Combine(dir, "never-fill.json");
        // Both networks get a fill rate of 0, so a load ends in "No fill" after its 0.2 seconds;
        // the first log check below relies on that.
        File.WriteAllText(settings, """
            { "networks": {
                "direct":    { "name": "AdMob",    "fillRate": 0, "loadSeconds": 0.2 },
                "mediation": { "name": "AppLovin", "fillRate": 0, "loadSeconds": 0.2 } } }
            """);
        var script = Path.Combine(dir, "run.txt");
        // One command a line, run in order. The wait and its five click-if lines come five times
        // over, as closing one popup may uncover another, and click-if serves for buttons that may
        // not be there. The empty last entry makes the text end with a line break after quit.
        File.WriteAllText(script, string.Join('\n',
            "until-shown AcceptBtn 3",
            "click AcceptBtn",
            "until-shown ConsentDeclineBtn 3",
            "hold N 0.1",
            "until-shown ConsentAcceptBtn 3",
            "click ConsentAcceptBtn",
            // The first menu opens on the calendar and the wheel (an interstitial that never loads
            // comes and goes between them); then the chain to the modes.
            "until-shown PickLanguageButtonBtn1 20", "click PickLanguageButtonBtn1", "wait 0.8", "click-if ClosePopupBtn",
            "until-shown BtnsToClaimReward0 20", "click BtnsToClaimReward0",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0", "click-if ProfilePanelSaveBtn", "click-if Backbtn",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0", "click-if ProfilePanelSaveBtn", "click-if Backbtn",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0", "click-if ProfilePanelSaveBtn", "click-if Backbtn",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0", "click-if ProfilePanelSaveBtn", "click-if Backbtn",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0", "click-if ProfilePanelSaveBtn", "click-if Backbtn",
            "wait 0.8", "click-if GoToGarageBtn",
            "until-shown PlayButton 10", "wait 1", "click PlayButton",
            "until-shown GotoModeBtn 10", "wait 1", "click GotoModeBtn",
            "until-shown OpenWorldBtn 15", "wait 1",
            "click OpenWorldBtn",
            "click ContinueBtn",
            "until-shown SkipCutSceneButton 10",
            "click SkipCutSceneButton",
            "until-shown LoadingAdPanel 1",
            "until-shown StartObjectivePanel 5",
            "wait 0.5",
            "expect-hidden LoadingAdPanel",
            "expect-hidden NoInternetPanel",
            "hold Enter 0.1",
            "wait 0.5",
            "hold Escape 0.1",
            "until-shown ResumeButton 2",
            "click ResumeButton",
            "wait 1",
            "expect-shown PauseButton",
            "expect-hidden LoadingAdPanel",
            "quit", ""));
        // The program's data gets a folder of its own, below the one with the settings and script;
        // the log and the events are read back from it.
        var data = Path.Combine(dir, "data");
        var r = ProgramRunner.Run(new[] { "--headless", "--fixed-dt", "0.02", "--ads-config", settings, "--script", script, "--data-dir", data },
            withoutDisplay: true, timeoutSeconds: 180);
        // The exit code comes first, with standard error in the message, because a run that died
        // early may have left no files to read below.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "sideways.log"));
        // These traces show that the run took the intended path: an interstitial was requested and
        // failed, the consent choice was stored, and the skip reward was still recorded although
        // no advert had loaded.
        Assert.Contains("AdMob Interstitial Failed to Load: No fill", log);
        Assert.Contains("Advert consent stored: non-personalised adverts only", log);
        Assert.Contains("CutSceneSkipRewardWatched", File.ReadAllText(Path.Combine(data, "events.jsonl")));
    }

    [Fact]
    public void AnUnreadableAdvertSettingsFileIsOneLogLineAndTheShippedSettings()
    {
        var dir = ProgramRunner.TempDir();
        // Nothing creates missing.json, so opening the settings has to fail; 30 frames then show
        // that the game still runs.
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "30", "--ads-config", Path.Combine(dir, "missing.json"), "--data-dir", dir },
            withoutDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Standard error must stay empty, as the fallback is reported in the log alone.
        Assert.Equal("", r.Stderr);
        Assert.Contains("using the shipped ones", File.ReadAllText(Path.Combine(dir, "sideways.log")));
    }
}
