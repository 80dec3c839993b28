using Sideways.Engine;

namespace Sideways.Desktop;

// TO BE REPLACED ON MERGE: stand-ins for Application.SetDataPath and LogSetup.Start, which are
// being written in src/Sideways.Engine/Services. When they land, call those from GameHost and
// delete this file.

/// <summary>Stand-in for the application's data folder.</summary>
internal static class InterimApplication
{
    public static string persistentDataPath { get; private set; }

    /// <summary>The given folder, else $XDG_DATA_HOME/sideways, else ~/.local/share/sideways.</summary>
    public static string SetDataPath(string dir)
    {
        if (string.IsNullOrEmpty(dir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = !string.IsNullOrEmpty(xdg) ? Path.Combine(xdg, "sideways") : Path.Combine(home, ".local", "share", "sideways");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        persistentDataPath = dir;
        return dir;
    }
}

/// <summary>Stand-in for the log set-up: a file in the data folder, and the console when verbose.</summary>
internal static class InterimLogSetup
{
    public static string LogFile { get; private set; }

    public static void Start(bool verbose)
    {
        Log.ClearSinks();
        LogFile = Path.Combine(InterimApplication.persistentDataPath ?? Path.GetTempPath(), "sideways.log");
        try { Log.AddSink(new FileLogSink(LogFile)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { LogFile = null; }
        if (verbose) Log.AddSink(new ConsoleLogSink());
    }
}
