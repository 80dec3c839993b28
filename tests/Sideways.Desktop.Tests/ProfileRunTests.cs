/*
 * Drives the profile panel of the real program through headless runs steered by scripts. Each test
 * makes its own temporary folder, writes an advert configuration there, starts the program through
 * ProgramRunner and judges it by its exit code. The first test builds its script and a picture in
 * code and also looks at the files left in the data folder; the second uses a script kept in the
 * repository.
 */
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The real program's profile: a name typed, a picture from the pictures folder, both kept across a restart.</summary>
public class ProfileRunTests
{
    static byte[] Png(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        // Red is constant and green follows the column, wrapping at 256, so column 300 gets 44.
        // Blue stays 0 and alpha is full.
        for (int i = 0; i < w * h; i++) { rgba[i * 4] = 250; rgba[i * 4 + 1] = (byte)(i % w); rgba[i * 4 + 3] = 255; }
        // The full name is needed because Png alone means this method here.
        return Sideways.Engine.Png.Encode(new Sideways.Engine.Picture(w, h, rgba));
    }

    [Fact]
    public void TheProfilePanelTakesANameAndAPictureFromThePicturesFolder()
    {
        var dir = ProgramRunner.TempDir();
        var pictures = Path.Combine(dir, "Pictures");
        Directory.CreateDirectory(pictures);
        // The script expects 512 x 128 from this 1200 x 300 picture: the width is brought down to
        // 512 and the shape is kept, 300 * 512 / 1200 = 128.
        File.WriteAllBytes(Path.Combine(pictures, "wide.png"), Png(1200, 300));
        // No advert ever fills, so none stands in front of the panels.
        var settings = Path.Combine(dir, "never-fill.json");
        File.WriteAllText(settings, """
            { "networks": {
                "direct":    { "name": "AdMob",    "fillRate": 0, "loadSeconds": 0.2 },
                "mediation": { "name": "AppLovin", "fillRate": 0, "loadSeconds": 0.2 } } }
            """);
        // The steps follow the order of the first start, so a panel added or moved there has to be
        // matched here. The empty last entry makes the joined text end with a newline.
        var first = new List<string>
        {
            "until-shown AcceptBtn 3", "click AcceptBtn",
            "until-shown ConsentAcceptBtn 3", "click ConsentAcceptBtn",
            "until-shown ConsentAcceptBtn 3", "click ConsentAcceptBtn",
            "until-shown PickLanguageButtonBtn1 20", "click PickLanguageButtonBtn1", "wait 0.8", "click-if ClosePopupBtn",
            "until-shown BtnsToClaimReward0 20", "click BtnsToClaimReward0",
            "wait 0.8", "click-if TapTocontinueBtn", "click-if CollectButton", "click-if DailyRewbackbtns0",
            // The first start brings the profile after the calendar.
            "until-shown PlayerProfile 5",
            "hold 1 0.05", "type Kai", "hold Enter 0.05",
            "expect-text UserName Kai",
            "hold P 0.05", "until-shown PickEntry0Btn 2", "hold Enter 0.05",
            "wait 0.2", "expect-text PictureStatus Picture set from wide.png (512 x 128).",
            "quit", "",
        };
        var script = Path.Combine(dir, "first.txt");
        File.WriteAllText(script, string.Join('\n', first));
        var data = Path.Combine(dir, "data");
        // Points the program at the test's folder, so wide.png is the entry found and the user's
        // own pictures play no part.
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = pictures };
        var r = ProgramRunner.Run(new[] { "--headless", "--fixed-dt", "0.02", "--ads-config", settings, "--script", script, "--data-dir", data },
            withoutDisplay: true, timeoutSeconds: 120, environment: env);
        // A failed script step gives a non-zero exit code, so 0 also means that the expect-text
        // steps held.
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        Assert.True(File.Exists(Path.Combine(data, "profile_picture.png")));
        // No temporary file may stay beside the finished picture.
        Assert.False(File.Exists(Path.Combine(data, "profile_picture.png.tmp")));
    }

    [Fact]
    public void TheGamepadScriptTypesANameAndAnAgeOnTheOnScreenKeyboard()
    {
        var dir = ProgramRunner.TempDir();
        // The script is read from the source tree, so the search climbs from the test's output
        // folder to the one holding the solution file.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Sideways.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var settings = Path.Combine(dir, "never-fill.json");
        File.WriteAllText(settings, """{ "networks": { "direct": { "fillRate": 0 }, "mediation": { "fillRate": 0 } } }""");
        var data = Path.Combine(dir, "data");
        // Its own checks (the typed line, the stored name and age shown) fail the run with exit 3.
        var r = ProgramRunner.Run(new[] { "--headless", "--fixed-dt", "0.02", "--ads-config", settings, "--data-dir", data,
            "--script", Path.Combine(root.FullName, "scripts", "profile-gamepad.txt") }, withoutDisplay: true, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
    }
}
