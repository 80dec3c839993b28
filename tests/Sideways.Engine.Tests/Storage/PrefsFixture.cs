/*
 * Gives a storage test its own temporary data folder and a memory log, then tears both down. The
 * constructor resets the runtime before pointing the data path at the new folder, so the store
 * opens there on first use. Tests reach the same files through their own SQLite connection and
 * count log lines to check what was reported.
 */
using Microsoft.Data.Sqlite;
using Xunit;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Storage;

/// <summary>A fresh runtime and a fresh data folder per test, with the log collected.</summary>
public abstract class PrefsFixture : IDisposable
{
    protected readonly string Folder;
    protected readonly MemoryLogSink LogLines = new();

    protected PrefsFixture()
    {
        Runtime.Reset();
        Folder = Path.Combine(Path.GetTempPath(), "sideways-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Application.SetDataPath(Folder);
        Log.AddSink(LogLines);
    }

    protected string DatabasePath => Path.Combine(Folder, PrefsStorage.DatabaseFileName);
    protected string KeyPath => Path.Combine(Folder, PrefsStorage.KeyFileName);

    /// <summary>A connection of our own to the database file, independent of the store's.</summary>
    protected SqliteConnection OpenDirect(string path = null)
    {
        // Pooling is off so that disposing the connection really closes the file; a pooled handle
        // would outlive the test's using block and could hold the database.
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path ?? DatabasePath, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    protected static object Scalar(SqliteConnection c, string sql, params (string name, object value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteScalar();
    }

    protected int LinesContaining(string part)
    {
        lock (LogLines.Lines) return LogLines.Lines.Count(l => l.Contains(part, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The store is shut down first so that its files are closed before the folder is deleted. Only
    /// an IOException is swallowed, so a permission error still fails the test.
    /// </summary>
    public void Dispose()
    {
        PrefsStorage.Shutdown();
        Log.RemoveSink(LogLines);
        Application.SetDataPath(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}

/// <summary>A theory about file permissions, which a privileged process does not meet.</summary>
public sealed class UnprivilegedTheoryAttribute : TheoryAttribute
{
    public UnprivilegedTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix permissions only";
        else if (Environment.IsPrivilegedProcess) Skip = "root writes through read-only permissions";
    }
}
