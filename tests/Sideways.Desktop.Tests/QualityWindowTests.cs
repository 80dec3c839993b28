using Sideways.Engine;
using Xunit;

namespace Sideways.Desktop.Tests;

/// <summary>The saved graphics level reaches the window before it opens.</summary>
public class QualityWindowTests
{
    [XvfbTheory]
    [InlineData(null, "Quality Low", false)]   // nothing saved: the cheapest level, no multisampling
    [InlineData(0, "Quality Low", false)]
    [InlineData(2, "Quality High", false)]
    [InlineData(3, "Quality Ultra", true)]     // only the top level asks the window for it
    public void The_saved_level_decides_the_windows_anti_aliasing(int? saved, string logged, bool multisampled)
    {
        var dir = ProgramRunner.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        if (saved is int level)
        {
            Application.SetDataPath(data);
            try
            {
                Prefs.SetInt("QualityLevel", level);
                Prefs.Save();
            }
            finally { Application.SetDataPath(null); }
        }
        var r = ProgramRunner.Run(new[] { "--scene", "Demo", "--frames", "5", "--data-dir", data, "--verbose" }, underXvfb: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        var log = File.ReadAllText(Path.Combine(data, "sideways.log"));
        // A device with little memory always runs the lowest level, whatever was saved.
        if (SystemInfo.systemMemorySize > 4096) Assert.Contains(logged, log);
        else multisampled = false;
        Assert.Equal(multisampled, log.Contains("Trying to enable MSAA"));
    }
}
