using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Services;

public class LogSetupTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-log-" + Guid.NewGuid().ToString("N"));
    readonly TextWriter realError = Console.Error;
    readonly StringWriter console = new();

    public LogSetupTests()
    {
        Runtime.Reset();
        Directory.CreateDirectory(folder);
        Console.SetError(console);
    }

    public void Dispose()
    {
        LogSetup.Stop();
        Console.SetError(realError);
        Application.SetDataPath(null);
        Directory.Delete(folder, true);
    }

    [Fact]
    public void The_log_goes_to_the_data_folder_and_the_console_only_when_verbose()
    {
        Application.SetDataPath(folder);
        string path = LogSetup.Start(verbose: false);
        Assert.Equal(Path.Combine(folder, "sideways.log"), path);
        Log.Info("first line");
        LogSetup.Start(verbose: true);  // replaces, does not double
        Log.Info("second line");
        LogSetup.Stop();
        Log.Info("after stop");

        var lines = File.ReadAllLines(path);
        Assert.Single(lines, l => l.Contains("first line"));
        Assert.Single(lines, l => l.Contains("second line"));
        Assert.DoesNotContain(lines, l => l.Contains("after stop"));
        Assert.DoesNotContain("first line", console.ToString());
        Assert.Contains("second line", console.ToString());
    }

    [Fact]
    public void An_unwritable_folder_falls_back_to_the_console_with_one_sentence()
    {
        string blocker = Path.Combine(folder, "a-file");
        File.WriteAllText(blocker, "");
        Application.SetDataPath(Path.Combine(blocker, "data"));

        Assert.Null(LogSetup.Start(verbose: false));
        Log.Info("still logged");

        var text = console.ToString();
        Assert.Single(text.Split('\n'), l => l.Contains("console only"));
        Assert.Contains("still logged", text);
    }
}
