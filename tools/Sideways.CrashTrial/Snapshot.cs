using Microsoft.Data.Sqlite;

namespace Sideways.CrashTrial;

/// <summary>Every committed row of the profile database, as raw text (plain rows and sealed values alike).</summary>
public sealed class Snapshot
{
    public readonly Dictionary<string, string> Rows = new(StringComparer.Ordinal);
    public string Integrity = "ok";

    /// <summary>
    /// Reads what is committed, without writing anything (a read-only connection never folds the
    /// journal in, so the game's own start still meets the files the kill left). Null when the
    /// database is busy at that moment.
    /// </summary>
    public static Snapshot Take(string folder, bool checkIntegrity) => Take(folder, checkIntegrity, readOnly: true);

    static Snapshot Take(string folder, bool checkIntegrity, bool readOnly)
    {
        var snap = new Snapshot();
        string path = Path.Combine(folder, "prefs.db");
        if (!File.Exists(path)) return snap;
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 2 }.ToString();
        try
        {
            using var c = new SqliteConnection(cs);
            c.Open();
            if (checkIntegrity) snap.Integrity = Scalar(c, "PRAGMA integrity_check") as string ?? "no answer";
            var tables = new HashSet<string>(StringComparer.Ordinal);
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table'";
                using var r = cmd.ExecuteReader();
                while (r.Read()) tables.Add(r.GetString(0));
            }
            if (tables.Contains("prefs")) Read(c, "SELECT 'p:' || key, kind || ':' || quote(value) FROM prefs", snap.Rows);
            if (tables.Contains("secure")) Read(c, "SELECT 's:' || key, hex(value) FROM secure", snap.Rows);
            if (tables.Contains("secure_kept")) Read(c, "SELECT 'k:' || key || ':' || hex(keyid), hex(value) FROM secure_kept", snap.Rows);
            return snap;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is 5 or 6)  // BUSY, LOCKED: caught mid-recovery
        {
            return null;
        }
        catch (SqliteException e)
        {
            snap.Integrity = "unreadable: " + e.Message;
            return snap;
        }
    }

    /// <summary>
    /// What a crash at this moment leaves on disk, read from a copy of the database and its journal
    /// (the game must be frozen). A live reader would miss a commit whose journal frames are written
    /// but whose index is not yet updated; the copy, opened afresh, replays the journal as the next
    /// start will.
    /// </summary>
    public static Snapshot TakeDurable(string folder)
    {
        string copy = Path.Combine(Path.GetTempPath(), "sideways-crash-snapshot-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(copy);
        try
        {
            foreach (var name in new[] { "prefs.db", "prefs.db-wal" })
            {
                string from = Path.Combine(folder, name);
                if (File.Exists(from)) File.Copy(from, Path.Combine(copy, name));
            }
            return Take(copy, false, readOnly: false);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(copy, true); } catch (IOException) { }
        }
    }

    static void Read(SqliteConnection c, string sql, Dictionary<string, string> into)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        using var r = cmd.ExecuteReader();
        while (r.Read()) into[r.GetString(0)] = r.IsDBNull(1) ? "NULL" : r.GetString(1);
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    /// <summary>The rows of this snapshot that <paramref name="later"/> does not hold as they were.</summary>
    public List<string> LostIn(Snapshot later)
    {
        var lost = new List<string>();
        foreach (var (k, v) in Rows)
            if (!later.Rows.TryGetValue(k, out var now) || now != v) lost.Add(k);
        return lost;
    }
}
