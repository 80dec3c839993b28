/*
 * Sends log messages to whichever sinks are registered and supplies sinks for a file, the console
 * and memory. The level methods of Log all end in Log.Write, which passes the message to the sinks
 * in the order they were added, under one lock. Logger is a thin object over Log that drops its
 * messages when built silent.
 */
namespace Sideways.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The plain debug log. Sinks decide where lines go; with none it is silent.</summary>
public static class Log
{
    static readonly List<ILogSink> sinks = new();
    /// <summary>
    /// Guards the sink list and is held while sinks write, so messages from several threads reach
    /// them one at a time. A slow sink therefore holds up other threads that log.
    /// </summary>
    static readonly object gate = new();

    public static void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public static void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }
    /// <summary>
    /// Disposes the sinks that support it before forgetting them. RemoveSink does not dispose, so
    /// there the caller still has to close the sink.
    /// </summary>
    public static void ClearSinks() { lock (gate) { foreach (var s in sinks) (s as IDisposable)?.Dispose(); sinks.Clear(); } }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, message);
        }
    }
}

/// <summary>A logger object that can be swapped for a silent one.</summary>
public class Logger
{
    public static readonly Logger Default = new(false);
    public static readonly Logger Silent = new(true);
    readonly bool silent;
    public Logger(bool silent) { this.silent = silent; }
    public bool IsSilent => silent;
    public void Log(string message) { if (!silent) Sideways.Engine.Log.Info(message); }
    public void Warn(string message) { if (!silent) Sideways.Engine.Log.Warn(message); }
}

/// <summary>Appends timestamped lines to a file.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter writer;
    public FileLogSink(string path)
    {
        // The full path is taken first because a bare file name has no directory part to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Append keeps earlier lines, the share mode lets others open the log while it is written,
        // and AutoFlush pushes each line out at once so that a crash loses little.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }
    public void Write(LogLevel level, string message)
    {
        // A failed write, such as on a full disk, loses the line instead of stopping the program.
        try { writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {message}"); } catch (IOException) { }
    }
    public void Dispose() => writer.Dispose();
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine($"[{level}] {message}");
}

/// <summary>Collects lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Lines serves as its own lock, so code that walks the list while others log should lock it
    /// too.
    /// </summary>
    public void Write(LogLevel level, string message) { lock (Lines) Lines.Add($"[{level}] {message}"); }
    public bool Contains(string part) { lock (Lines) return Lines.Exists(l => l.Contains(part, StringComparison.OrdinalIgnoreCase)); }
}
