/*
 * Starts the built program with different command lines and judges it from outside: exit code,
 * output streams, log file, screenshots and scene dump. Each run that writes files gets a fresh
 * folder from ProgramRunner.TempDir, passed as the data folder or holding it. Tests that need a
 * window use XvfbFact and run under xvfb-run, while the others take the display away to show that
 * none is needed. The exit codes told apart are 0 for success, 2 for a bad option or missing
 * display and 3 for a failed script step.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The real program, started as the player would.</summary>
public class ProgramTests
{
    [XvfbFact]
    public void TheDemoDrawsAFullPictureAndWritesTheLastFrame()
    {
        var dir = ProgramRunner.TempDir();
        // The shots folder does not exist yet, so the program has to create it.
        var shot = Path.Combine(dir, "shots", "demo.png");
        var r = ProgramRunner.Run(new[] { "--scene", "Demo", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(shot), "the screenshot was written");

        var png = Png.Load(shot);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        var colours = new HashSet<int>();
        // Every fourth pixel each way gives 320 * 180 = 57600 samples, plenty for the count below
        // at a sixteenth of the work.
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
            {
                var (cr, cg, cb) = png[x, y];
                // Packs the three bytes into one int, so equal colours fall together in the set.
                colours.Add(cr << 16 | cg << 8 | cb);
            }
        Assert.True(colours.Count > 2000, $"a lit scene has many colours, this has {colours.Count}");

        // The sky is drawn at the top of the picture: bluish, brighter than the ground below.
        int skyBlue = 0;
        // Looks at 50 points near the middle of the third row; 11 with more blue than red are
        // enough, so scenery may cover part of the sky.
        for (int x = 400; x < 900; x += 10) { var (sr, _, sb) = png[x, 2]; if (sb > sr) skyBlue++; }
        Assert.True(skyBlue > 10, "some of the top edge is sky");
        var log = Path.Combine(dir, "data", "sideways.log");
        Assert.True(File.Exists(log), "the log goes to the data folder");
        // The fallback text makes a missing line fail the next check with a readable message
        // instead of a null reference.
        var loopLine = File.ReadAllLines(log).FirstOrDefault(l => l.Contains("Frame loop allocated")) ?? "(no frame loop line in the log)";
        Assert.True(loopLine.Contains("Frame loop allocated 0 bytes a frame"), loopLine);
    }

    [XvfbFact]
    public void EachWindowFrameStepsOnceAndTheLastFrameIsPictured()
    {
        // The window steps the next frame while the last one is drawn: the count and the final
        // picture must still match what was asked for.
        var dir = ProgramRunner.TempDir();
        var shot = Path.Combine(dir, "last.png");
        var r = ProgramRunner.Run(new[] { "--scene", "Demo", "--frames", "12", "--fps", "0", "--screenshot", shot, "--data-dir", dir }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // The count comes from the log, since the picture alone cannot show how many frames were
        // stepped.
        Assert.Contains("stopped after 12 frames", File.ReadAllText(Path.Combine(dir, "sideways.log")));
        Assert.True(File.Exists(shot), "the last frame was pictured");
    }

    [XvfbFact]
    public void TheWorldReachesTheScreenTheRightWayRound()
    {
        var dir = ProgramRunner.TempDir();
        var shot = Path.Combine(dir, "axes.png");
        var r = ProgramRunner.Run(new[] { "--scene", "AxisCheck", "--frames", "3", "--screenshot", shot, "--data-dir", dir }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var png = Png.Load(shot);

        (double x, double y, int n) Find(Func<byte, byte, byte, bool> match)
        {
            // Averages the positions of matching pixels on a grid of every second pixel. A sample
            // stands for about four pixels, so n > 100 asks for a patch of roughly 400.
            double sx = 0, sy = 0; int n = 0;
            for (int y = 0; y < png.Height; y += 2)
                for (int x = 0; x < png.Width; x += 2)
                {
                    var (cr, cg, cb) = png[x, y];
                    if (match(cr, cg, cb)) { sx += x; sy += y; n++; }
                }
            // Without a match the sums would be divided by zero and give NaN; the zero count tells
            // the caller instead.
            return n == 0 ? (0, 0, 0) : (sx / n, sy / n, n);
        }
        // The limits leave room for slight changes of colour in drawing, yet keep the four apart:
        // yellow fails the red test by its green, magenta by its blue.
        var red = Find((r, g, b) => r > 200 && g < 60 && b < 60);
        var green = Find((r, g, b) => g > 200 && r < 60 && b < 60);
        var yellow = Find((r, g, b) => r > 200 && g > 200 && b < 60);
        var magenta = Find((r, g, b) => r > 200 && b > 200 && g < 60);
        // On a picture 1280 wide the centre of the red patch must lie beyond x = 768, clearly off
        // the middle.
        Assert.True(red.n > 100 && red.x > png.Width * 0.6, $"the +x box is on the right (at {red.x:0})");
        // Rows count from the top, so a small y is high up: under 288 of 720. A picture upside
        // down would fail here.
        Assert.True(green.n > 100 && green.y < png.Height * 0.4, $"the +y box is at the top (at {green.y:0})");
        Assert.True(yellow.n > 100 && yellow.x < png.Width * 0.4, "the square facing the camera shows, on the left");
        // One matching sample is enough to fail, as a square facing away must not be drawn at all.
        Assert.True(magenta.n == 0, "the square facing away is culled");
    }

    [Fact]
    public void HeadlessRunsSixHundredFramesQuickly()
    {
        var dir = ProgramRunner.TempDir();
        var r = ProgramRunner.Run(new[] { "--headless", "--frames", "600", "--fixed-dt", "0.0166", "--data-dir", dir }, withoutDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // A good run has to keep the error stream empty, so even a harmless warning printed there
        // fails this test.
        Assert.Equal("", r.Stderr);
        // The clock covers the start of the process as well as its 600 frames.
        Assert.True(r.Elapsed < TimeSpan.FromSeconds(10), $"took {r.Elapsed.TotalSeconds:0.0} s");
        var log = File.ReadAllText(Path.Combine(dir, "sideways.log"));
        Assert.Contains("after 600 frames", log);
    }

    /// <summary>
    /// Covers an unknown option, text that is no number, values just outside a range such as levels
    /// 0 and 11, a missing value, options that exclude each other and a scene that does not exist.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--fps", "-1")]
    [InlineData("--fixed-dt", "0")]
    [InlineData("--frames")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--scene", "NoSuchScene")]
    [InlineData("--level", "0")]
    [InlineData("--level", "11")]
    [InlineData("--level", "two")]
    public void ABadOptionGetsOneSentenceAndExitCodeTwo(params string[] args)
    {
        var dir = ProgramRunner.TempDir();
        // The data folder is added at the end, so in the case of --frames alone the next word is
        // --data-dir, which must not pass as a frame count.
        var all = new List<string>(args) { "--data-dir", dir };
        var r = ProgramRunner.Run(all, withoutDisplay: true);
        Assert.Equal(2, r.ExitCode);
        var lines = ProgramRunner.Lines(r.Stderr);
        Assert.Single(lines);
        Assert.EndsWith(".", lines[0]);
        // Looks for stack trace lines; (?m) lets the pattern match at the start of each line, not
        // just of the whole text.
        Assert.DoesNotMatch(@"(?m)^\s+at \S", r.Stderr);
        Assert.DoesNotContain("Exception", r.Stderr);
        Assert.Equal("", r.Stdout.Trim());
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":93")] // set, but nothing listens there
    public void WithoutADisplayTheWindowRunSaysHowToRunIt(string display)
    {
        var dir = ProgramRunner.TempDir();
        // withoutDisplay clears what the test run itself inherited, so the null case has no
        // display and the other has only :93.
        var r = ProgramRunner.Run(new[] { "--frames", "5", "--data-dir", dir }, withoutDisplay: true, display: display);
        Assert.Equal(2, r.ExitCode);
        var lines = ProgramRunner.Lines(r.Stderr);
        Assert.Single(lines);
        // The one line must name both ways out: a virtual display, or a run without a window.
        Assert.Contains("xvfb-run", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void HelpListsTheOptions()
    {
        var r = ProgramRunner.Run(new[] { "--help" }, withoutDisplay: true);
        Assert.Equal(0, r.ExitCode);
        foreach (var o in new[] { "--data-dir", "--scene", "--frames", "--screenshot", "--fixed-dt", "--headless", "--fps", "--verbose", "--script", "--dump-scene" })
            Assert.Contains(o, r.Stdout);
    }
}

/// <summary>The command line's automation: scripts drive the UI, the scene dump is written at exit.</summary>
public class AutomationTests
{
    [Fact]
    public void AScriptPressesTheDemoButtonAndTheDumpShowsTheScene()
    {
        var dir = ProgramRunner.TempDir();
        var script = Path.Combine(dir, "fire.txt");
        // The button's name has a space and is quoted, while the expected text runs unquoted to
        // the end of the line. A failed step would give exit code 3, so the check for 0 below
        // covers the click and the text.
        File.WriteAllText(script, "wait-game 0.3\nclick \"Fire button\"\nwait 0.1\nexpect-text \"Fire button\" Light the fire\nquit\n");
        var dump = Path.Combine(dir, "scene.json");
        var r = ProgramRunner.Run(new[] { "--scene", "Demo", "--headless", "--fixed-dt", "0.02", "--script", script, "--dump-scene", dump, "--data-dir", dir }, withoutDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var json = File.ReadAllText(dump);
        // A plain text search, so it shows that the names occur in the dump but not where they
        // stand in the scene.
        Assert.Contains("Fire button", json);
        Assert.Contains("Main Camera", json);
    }

    [XvfbFact]
    public void TheSameScriptPassesInARealWindow()
    {
        var dir = ProgramRunner.TempDir();
        var script = Path.Combine(dir, "fire.txt");
        // The headless test's steps with a held key added, so keyboard steps are tried with a
        // window as well.
        File.WriteAllText(script, "wait-game 0.3\nclick \"Fire button\"\nwait 0.1\nexpect-text \"Fire button\" Light the fire\nhold w 0.2\nquit\n");
        var r = ProgramRunner.Run(new[] { "--scene", "Demo", "--fps", "0", "--script", script, "--data-dir", dir }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
    }

    [Fact]
    public void AFailingScriptStepEndsTheRunWithItsLine()
    {
        var dir = ProgramRunner.TempDir();
        var script = Path.Combine(dir, "bad.txt");
        // The first step can succeed and the second names something that is not there, so the
        // reported line must be 2. No quit follows; the failure itself has to end the run.
        File.WriteAllText(script, "wait-game 0.1\nexpect-shown \"No such thing\"\n");
        var r = ProgramRunner.Run(new[] { "--headless", "--fixed-dt", "0.02", "--script", script, "--data-dir", dir }, withoutDisplay: true);
        Assert.Equal(3, r.ExitCode);
        // Assert.Single returns the only line, so this checks both that there is just one and that
        // it names the step.
        Assert.Contains("line 2", Assert.Single(ProgramRunner.Lines(r.Stderr)));
    }

    [XvfbFact]
    public void AScriptScreenshotIsTakenFromTheWindow()
    {
        var dir = ProgramRunner.TempDir();
        var shot = Path.Combine(dir, "from-script.png");
        var script = Path.Combine(dir, "shot.txt");
        // The path is quoted because a temporary folder may have spaces in its name. No
        // --screenshot option is given, so the picture can come only from this step.
        File.WriteAllText(script, $"wait 0.2\nscreenshot \"{shot}\"\nquit\n");
        var r = ProgramRunner.Run(new[] { "--script", script, "--fps", "0", "--data-dir", dir }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        // Load throws on a cut-off file, so this also shows that the picture was fully written
        // before the program ended.
        var png = Png.Load(shot);
        Assert.Equal(1280, png.Width);
    }
}
