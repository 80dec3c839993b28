namespace Sideways.Engine;

/// <summary>Where the game's log goes: a file in the data folder, and the console when asked.</summary>
public static class LogSetup
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "sideways.log";

    /// <summary>A log larger than this is renamed to "sideways.log.old" at start, replacing the one before.</summary>
    public const long MaxBytes = 16L << 20;

    static FileLogSink fileSink;
    static ConsoleLogSink consoleSink;

    /// <summary>
    /// Starts logging to the data folder's log file, plus the console when <paramref name="verbose"/>.
    /// When the file cannot be written the log goes to the console only. Returns the file's path, or null.
    /// Calling it again replaces the sinks it added before.
    /// </summary>
    public static string Start(bool verbose)
    {
        Stop();
        string path = Path.Combine(Application.persistentDataPath, FileName);
        string failure = null;
        try
        {
            // A pipe here would block the start until something reads it.
            var kind = DataFile.Probe(path, out long size);
            if (kind == DataFile.Kind.Special) throw new IOException("it is not a regular file (a pipe, device or socket)");
            if (kind == DataFile.Kind.Regular && size > MaxBytes) File.Move(path, path + ".old", true);
            fileSink = new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            failure = e.Message;
        }
        if (fileSink != null) Log.AddSink(fileSink);
        if (verbose || fileSink == null)
        {
            consoleSink = new ConsoleLogSink();
            Log.AddSink(consoleSink);
        }
        if (failure != null) Log.Warn($"Cannot write the log file {path} ({failure}); logging to the console only.");
        return fileSink != null ? path : null;
    }

    /// <summary>Removes and closes the sinks <see cref="Start"/> added.</summary>
    public static void Stop()
    {
        if (fileSink != null) { Log.RemoveSink(fileSink); fileSink.Dispose(); fileSink = null; }
        if (consoleSink != null) { Log.RemoveSink(consoleSink); consoleSink = null; }
    }
}
