/*
 * Runs the desktop program as a separate process, driven by a step script that asks for a picture
 * share, and judges it by its exit code, its log and the files in a fresh data folder. One run has
 * a window under Xvfb and must leave one full-size picture; the other is headless and must log the
 * failure and leave none. Both scripts expect the notice to be shown, so a missing notice turns up
 * as a non-zero exit code.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>Sharing with a picture in the real window: the picture lands whole in the data folder and its path is shown.</summary>
public class ShareRunTests
{
    [XvfbFact]
    public void A_shared_picture_is_written_whole_into_the_data_folder()
    {
        var dir = ProgramRunner.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "share.txt");
        File.WriteAllText(script, "wait 2\nsend UserInterface ShareWithPicture\nwait 1\nexpect-shown ShareNotice\nquit\n");
        var r = ProgramRunner.Run(new[] { "--scene", "SelectionScene", "--fps", "0", "--script", script, "--data-dir", data }, underXvfb: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");

        var folder = Path.Combine(data, "screenshots");
        // Single fails on a second file too, so a duplicate or a leftover partial file would break
        // the test.
        var picture = Assert.Single(Directory.GetFiles(folder));
        Assert.Matches(@"sideways-\d{8}-\d{6}\.png$", picture);
        var png = Png.Load(picture);
        Assert.Equal(1280, png.Width);
        Assert.Equal(720, png.Height);
        var log = File.ReadAllText(Path.Combine(data, "sideways.log"));
        Assert.Contains("Screenshot written to " + picture, log);
    }

    [Fact]
    public void Without_a_window_a_picture_share_says_it_failed_instead_of_waiting()
    {
        var dir = ProgramRunner.TempDir();
        var data = Path.Combine(dir, "data");
        var script = Path.Combine(dir, "share.txt");
        File.WriteAllText(script, "wait 2\nsend UserInterface ShareWithPicture\nwait 1\nexpect-shown ShareNotice\nquit\n");
        var r = ProgramRunner.Run(new[] { "--headless", "--scene", "SelectionScene", "--fixed-dt", "0.0333", "--script", script, "--data-dir", data }, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "sideways.log"));
        Assert.Contains("No picture is taken without a window", log);
        Assert.Contains("The share picture could not be written", log);
        // The folder may be missing or empty; Exists is asked first because GetFiles throws on a
        // missing folder.
        Assert.False(Directory.Exists(Path.Combine(data, "screenshots")) && Directory.GetFiles(Path.Combine(data, "screenshots")).Length > 0);
    }
}
