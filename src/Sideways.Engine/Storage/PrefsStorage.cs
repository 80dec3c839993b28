using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;

namespace Sideways.Engine;

/// <summary>
/// The one database behind <see cref="Prefs"/> and <see cref="EncryptedPrefs"/>: "prefs.db" in the data
/// folder, opened on first use. Every change is committed (and synced) before the setter returns, so
/// a crash never loses a finished write; reads come from memory.
/// <para>When things go wrong the game keeps running: a file that is not a database is renamed to
/// "prefs.db.corrupt-&lt;time&gt;" and a fresh one is started; a folder or file that cannot be written
/// leaves the values in memory for this run; a failed write is retried with the next change.</para>
/// </summary>
public static class PrefsStorage
{
    public const string DatabaseFileName = "prefs.db";
    public const string KeyFileName = "prefs.key";

    internal static readonly object Gate = new();
    internal static readonly PlainTable Plain = new();
    internal static readonly SecureTable Secure = new();

    enum State { Closed, Open, MemoryOnly }

    static State state;
    static SqliteConnection db;
    static string folder;
    static bool writeFailing;

    /// <summary>Seconds a write waits for another process holding the database.</summary>
    internal static int BusyTimeoutSeconds = 1;

    /// <summary>Whether changes reach the disk (false: kept in memory for this run).</summary>
    internal static bool IsPersistent { get { lock (Gate) return state == State.Open; } }

    /// <summary>Writes anything still unsaved, closes the database and forgets the values in memory.
    /// The stores open again on next use (in the data folder of that moment).</summary>
    public static void Shutdown()
    {
        lock (Gate)
        {
            if (state == State.Open)
            {
                Checkpoint();
                if (Plain.HasPending || Secure.HasPending)
                    Log.Warn("Preferences: some changes could not be saved before closing and are lost");
            }
            db?.Dispose();
            db = null;
            Plain.Forget();
            Secure.Forget();
            state = State.Closed;
            folder = null;
            writeFailing = false;
        }
    }

    /// <summary>
    /// Opens both stores as a start does, every repair included, and says what they hold. False when
    /// anything had to be repaired or set aside, or changes cannot be saved; the log has the details.
    /// </summary>
    public static bool Check(out string summary)
    {
        var seen = new MemoryLogSink();
        Log.AddSink(seen);
        int plain, secure;
        bool persistent;
        try
        {
            lock (Gate)
            {
                EnsureSecure();
                plain = Plain.Count;
                secure = Secure.Count;
                persistent = state == State.Open;
            }
        }
        finally { Log.RemoveSink(seen); }
        int problems;
        lock (seen.Lines) problems = seen.Lines.Count(l => l.StartsWith("[Warning] Preferences:", StringComparison.Ordinal));
        summary = $"Saves in {folder}: {plain} settings and {secure} profile values; "
            + (problems == 0 && persistent ? "no damage found."
                : $"{problems} problem(s) found and handled{(persistent ? "" : ", and changes cannot be saved")}; the log says what was done.");
        return problems == 0 && persistent;
    }

    // ---- opening (callers hold Gate) ----

    internal static void EnsureOpen()
    {
        if (state != State.Closed) return;
        folder = Application.persistentDataPath;
        state = State.MemoryOnly;
        writeFailing = false;
        string path = Path.Combine(folder, DatabaseFileName);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warn($"Preferences: the data folder {folder} cannot be created ({e.Message}); settings are kept in memory for this run only");
            return;
        }

        if (!UsableDatabasePath(path)) return;
        InspectJournal(path);
        // SQLite takes an empty file for a new database; after a key was made here, it was emptied.
        bool emptied = DataFile.Probe(path, out long size) == DataFile.Kind.Regular && size == 0;
        emptied &= DataFile.Probe(path + "-wal", out long walSize) != DataFile.Kind.Regular || walSize == 0;
        if (emptied && File.Exists(Path.Combine(folder, KeyFileName)))
            Log.Warn($"Preferences: {path} is empty although settings were saved here before; starting with defaults");

        bool salvaged = false;
        for (int attempt = 0; ; attempt++)
        {
            SqliteConnection c = null;
            try
            {
                c = Connect(path, SqliteOpenMode.ReadWriteCreate);
                if (SQLitePCL.raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                    throw new IOException("the file is read-only");
                Prepare(c);
                Plain.Load(c);
                Secure.Load(c);
                db = c;
                state = State.Open;
                if (salvaged)
                {
                    Plain.MarkAllDirty();
                    Secure.RewriteSealedRows();
                    Flush();
                }
                Checkpoint();
                return;
            }
            catch (Exception e) when (attempt == 0 && !CannotWrite(e))
            {
                // Keep what can still be read, then put the file aside and carry that over to a fresh one.
                int kept = Salvage(c, path);
                c?.Dispose();
                string moved = MoveAside(path);
                if (moved == null)
                {
                    Log.Warn($"Preferences: {path} is damaged ({e.Message}) and cannot be moved aside; settings are kept in memory for this run only");
                    return;
                }
                Log.Warn($"Preferences: {path} was not a readable database ({e.Message}); moved it to {Path.GetFileName(moved)} and started a fresh one"
                    + (kept > 0 ? $" with the {kept} values that could still be read" : ""));
                salvaged = true;
            }
            catch (Exception e)
            {
                c?.Dispose();
                bool read = salvaged;
                if (!salvaged)
                {
                    Plain.Forget();
                    Secure.Forget();
                    read = TryLoadReadOnly(path);
                }
                Log.Warn($"Preferences: {path} cannot be written ({e.Message}); "
                    + (read ? "stored settings are read, but changes" : "settings") + " are kept in memory for this run only");
                return;
            }
        }
    }

    /// <summary>Errors of the disk or of permissions, not of the file's contents.</summary>
    static bool CannotWrite(Exception e) => e is IOException or UnauthorizedAccessException
        || e is SqliteException { SqliteErrorCode: 3 or 5 or 6 or 7 or 8 or 10 or 13 or 14 or 23 };  // PERM BUSY LOCKED NOMEM READONLY IOERR FULL CANTOPEN AUTH

    /// <summary>Largest database the game opens; its real size is a few kilobytes.</summary>
    const long MaxDatabaseBytes = 256L << 20;

    /// <summary>A pipe, device or absurdly large file where the database or its journal should be is moved aside.</summary>
    static bool UsableDatabasePath(string path)
    {
        if (DataFile.Probe(path, out _) == DataFile.Kind.Directory) return true;  // opening says it cannot be written
        foreach (var p in new[] { path, path + "-wal", path + "-shm" })
        {
            string problem = DataFile.Problem(p, MaxDatabaseBytes);
            if (problem == null) continue;
            string moved = MoveAsideOne(p);
            if (moved == null)
            {
                Log.Warn($"Preferences: {p} cannot be used ({problem}) nor moved aside; settings are kept in memory for this run only");
                return false;
            }
            Log.Warn($"Preferences: {p} cannot be used ({problem}); moved it to {Path.GetFileName(moved)}");
        }
        return true;
    }

    /// <summary>
    /// A journal whose committed changes fail their checksums is copied aside and named in the log
    /// before the database opens; the database then keeps what it held and the changes before the damage.
    /// </summary>
    static void InspectJournal(string path)
    {
        string wal = path + "-wal";
        string problem = WriteAheadLog.Inspect(wal, out string note);
        if (note != null) Log.Info($"Preferences: the journal {wal}: {note}");
        if (problem == null) return;
        string copy = CopyAside(wal);
        Log.Warn($"Preferences: the journal {wal} cannot be applied in full ({problem}); "
            + (copy != null ? $"copied it to {Path.GetFileName(copy)}; " : "")
            + "the settings keep what the database held and the changes before the damage");
    }

    /// <summary>
    /// Reads every row that can still be read, from the damaged file itself or else from a copy with
    /// the two tables' definitions written again; returns how many values were kept.
    /// </summary>
    static int Salvage(SqliteConnection c, string path)
    {
        Plain.Forget();
        Secure.Forget();
        bool plainRead = c != null && TryLoad(Plain, c), secureRead = c != null && TryLoad(Secure, c);
        if (!plainRead || !secureRead) SalvageFromRepairedCopy(path, !plainRead, !secureRead);
        return Plain.Count + Secure.SealedRowCount;
    }

    // Rows come in one by one, so a read that breaks off still keeps the rows before it.
    static bool TryLoad(PrefTable table, SqliteConnection c)
    {
        try { table.Load(c); return true; }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException) { return false; }
    }

    static void SalvageFromRepairedCopy(string path, bool plain, bool secure)
    {
        string copy = Path.Combine(Path.GetDirectoryName(path)!, $".salvage-{Guid.NewGuid():N}.db");
        try
        {
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            using (var c = Connect(copy, SqliteOpenMode.ReadWrite))
            {
                // The tables' pages are intact even when their definitions are not.
                Scalar(c, "PRAGMA writable_schema = ON");
                foreach (var (name, sql) in new[] { ("prefs", PlainTable.CreateSql), ("secure", SecureTable.CreateSql), ("secure_kept", SecureTable.CreateKeptSql) })
                {
                    using var fix = c.CreateCommand();
                    fix.CommandText = "UPDATE sqlite_master SET sql = $sql WHERE type = 'table' AND name = $name";
                    fix.Parameters.AddWithValue("$sql", sql.Replace(" IF NOT EXISTS", ""));
                    fix.Parameters.AddWithValue("$name", name);
                    fix.ExecuteNonQuery();
                }
            }
            using (var c = Connect(copy, SqliteOpenMode.ReadOnly))
            {
                if (plain) TryLoad(Plain, c);
                if (secure) TryLoad(Secure, c);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Debug($"Preferences: no more rows could be read from a repaired copy ({e.Message})");
        }
        finally
        {
            foreach (var suffix in new[] { "", "-wal", "-shm", "-journal" })
                try { File.Delete(copy + suffix); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Folds the journal into the database file and empties it, so the file alone holds every
    /// setting. Done at scene loads, on pause and at exit; harmless when the store is not open.
    /// </summary>
    public static void Checkpoint()
    {
        lock (Gate)
        {
            if (state != State.Open) return;
            Flush();
            try { Scalar(db, "PRAGMA wal_checkpoint(TRUNCATE)"); }
            catch (SqliteException e) { Log.Debug($"Preferences: checkpoint postponed ({e.Message})"); }
        }
    }

    /// <summary>Makes the encrypted table usable: finds or makes the key, then opens the rows read at open.</summary>
    internal static void EnsureSecure()
    {
        EnsureOpen();
        if (Secure.Ready) return;
        string keyPath = Path.Combine(folder, KeyFileName);
        bool keep = state == State.Open;
        byte[] key = KeyFile.TryRead(keyPath, out string problem);
        if (key == null && problem != null)
        {
            // Unusable but kept: it may be restorable by hand. New values get a new key.
            string moved = keep ? MoveAside(keyPath) : null;
            if (moved != null)
                Log.Warn($"Preferences: {keyPath} cannot be used ({problem}); moved it to {Path.GetFileName(moved)}; values encrypted with it read as absent and new ones use a new key");
            else
            {
                Log.Warn($"Preferences: {keyPath} cannot be used ({problem}); encrypted settings changed in this run are kept in memory only");
                keep = false;
            }
        }
        else if (key == null && Secure.SealedRowCount > 0)
            Log.Warn($"Preferences: {keyPath} is missing; values encrypted with it read as absent and new ones use a new key");

        if (key == null && keep)
        {
            try
            {
                key = KeyFile.Create(keyPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Preferences: cannot create {keyPath} ({e.Message}); encrypted settings changed in this run are kept in memory only");
                keep = false;
            }
        }
        // Without a key on disk, this run's key lives in memory only and nothing is written with it.
        key ??= RandomNumberGenerator.GetBytes(SecretBox.KeySize);
        try
        {
            Secure.Unlock(new SecretBox(key), keep);
        }
        finally
        {
            CryptographicOperations.ZeroMemory(key);
        }
    }

    static SqliteConnection Connect(string path, SqliteOpenMode mode)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            Pooling = false,  // closing must release the file (moving it aside, tests' temp folders)
            DefaultTimeout = BusyTimeoutSeconds,
        }.ToString();
        var c = new SqliteConnection(cs);
        try { c.Open(); }
        catch { c.Dispose(); throw; }
        return c;
    }

    static void Prepare(SqliteConnection c)
    {
        // WAL with a full sync per commit: a finished write survives a crash or power cut,
        // and a half-written one is rolled back on the next open.
        Scalar(c, "PRAGMA journal_mode = WAL");
        Scalar(c, "PRAGMA synchronous = FULL");
        // Checked before anything is written into it.
        string check = Scalar(c, "PRAGMA quick_check") as string;
        if (check != "ok") throw new DamagedDatabaseException(FirstLine(check ?? "no answer"));
        Scalar(c, PlainTable.CreateSql);
        Scalar(c, SecureTable.CreateSql);
        Scalar(c, SecureTable.CreateKeptSql);
    }

    static string FirstLine(string text)
    {
        // The check reports one problem per line, starting with a banner.
        foreach (var line in text.Split('\n'))
            if (line.Length > 0 && !line.StartsWith("***", StringComparison.Ordinal)) return line.Length > 160 ? line[..160] : line;
        return "damaged";
    }

    static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static bool TryLoadReadOnly(string path)
    {
        if (!File.Exists(path)) return false;
        // A journaled database in a read-only folder cannot even be read the normal way (no room for
        // its lock files); as an unchanging file it can, missing only writes a crash left in the journal.
        foreach (var source in new[] { path, new Uri(path).AbsoluteUri + "?immutable=1" })
        {
            try
            {
                using var c = Connect(source, SqliteOpenMode.ReadOnly);
                Plain.Load(c);
                Secure.Load(c);
                return true;
            }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                Plain.Forget();
                Secure.Forget();
            }
        }
        return false;
    }


    /// <summary>
    /// Renames a damaged file (and its journal files) to "name.corrupt-yyyyMMdd-HHmmss", never deleting
    /// anything. Returns the new path, or null when it could not be moved.
    /// </summary>
    internal static string MoveAside(string path)
    {
        string target = MoveAsideOne(path);
        if (target == null) return null;
        // A journal left beside a fresh file would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
        {
            try { if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Preferences: could not move {path + suffix} aside: {e.Message}");
            }
        }
        return target;
    }

    static string MoveAsideOne(string path) => Aside(path, copy: false);

    /// <summary>A copy under the aside name, the original left where it is (a journal still to be applied).</summary>
    static string CopyAside(string path) => Aside(path, copy: true);

    static string Aside(string path, bool copy)
    {
        string target = AsideName(path);
        try
        {
            if (copy) File.Copy(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static string AsideName(string path)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target) || Directory.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        return target;
    }

    // ---- writing (callers hold Gate) ----

    /// <summary>Commits every change not yet on disk in one transaction; on failure keeps them for the next try.</summary>
    internal static void Flush()
    {
        if (state != State.Open || (!Plain.HasPending && !Secure.HasPending)) return;
        try
        {
            using (var tx = db.BeginTransaction())
            {
                Plain.WritePending(db, tx);
                Secure.WritePending(db, tx);
                tx.Commit();
            }
            Plain.MarkWritten();
            Secure.MarkWritten();
            if (writeFailing)
            {
                writeFailing = false;
                Log.Info("Preferences: saving works again; the changes kept in memory are on disk now");
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
        {
            if (writeFailing) return;
            writeFailing = true;
            Log.Warn($"Preferences: saving to {Path.Combine(folder, DatabaseFileName)} failed ({e.Message}); changes are kept in memory and saved with the next change");
        }
    }

    sealed class DamagedDatabaseException(string detail) : Exception($"integrity check: {detail}");
}
