using System.Diagnostics;

namespace Sideways.Game;

/// <summary>Opens the desktop's network settings with the first known settings tool that is installed.</summary>
public static class NetworkSettings
{
    public const string HowTo = "Open your system's network settings (the network icon in the panel, or Settings > Network) and connect, then press OK.";

    /// <summary>Tools that open a network settings window, tried in order.</summary>
    static readonly (string program, string[] args)[] tools =
    {
        ("gnome-control-center", new[] { "wifi" }),
        ("gnome-control-center", new[] { "network" }),
        ("nm-connection-editor", Array.Empty<string>()),
        ("systemsettings", new[] { "kcm_networkmanagement" }),
    };

    /// <summary>Replaced in tests so nothing is launched; returns the tool it started, or null.</summary>
    public static Func<string> Opener = OpenFirstInstalled;

    public static string Open() => (Opener ?? OpenFirstInstalled)();

    static string OpenFirstInstalled()
    {
        foreach (var (program, args) in tools)
        {
            var path = Find(program);
            if (path == null) continue;
            var start = new ProcessStartInfo(path) { UseShellExecute = false };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start);
            if (p != null) return program;
        }
        return null;
    }

    static string Find(string program)
    {
        var paths = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        foreach (var dir in paths)
        {
            var full = Path.Combine(dir, program);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
