using Microsoft.Data.Sqlite;

namespace Sideways.Engine;

/// <summary>
/// The in-memory side of one preference table: every value read at open, every change remembered
/// until the database has it. Callers hold <see cref="PrefsStorage.Gate"/>.
/// </summary>
internal abstract class PrefTable
{
    protected readonly Dictionary<string, PrefValue> values = new(StringComparer.Ordinal);
    // Rows on disk that could not be read: absent to the game, left alone until it writes or deletes them.
    protected readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    protected readonly HashSet<string> dirty = new(StringComparer.Ordinal);
    protected bool clearPending;

    public bool TryGet(string key, out PrefValue value) => values.TryGetValue(key, out value);
    public bool Has(string key) => values.ContainsKey(key);
    public int Count => values.Count;

    public virtual bool HasPending => AnyPending;
    bool AnyPending => clearPending || dirty.Count > 0;

    public void Set(string key, in PrefValue value)
    {
        // Rewriting what is already on disk would only cost a sync.
        if (values.TryGetValue(key, out var old) && old.SameAs(value) && !dirty.Contains(key)) return;
        values[key] = value;
        unreadable.Remove(key);
        dirty.Add(key);
        PrefsStorage.Flush();
    }

    public void Delete(string key)
    {
        bool had = values.Remove(key);
        had |= unreadable.Remove(key);
        if (!had) return;
        dirty.Add(key);
        PrefsStorage.Flush();
    }

    public void Clear()
    {
        values.Clear();
        unreadable.Clear();
        dirty.Clear();
        clearPending = true;
        PrefsStorage.Flush();
    }

    /// <summary>Writes what changed since the last successful write, inside the caller's transaction.</summary>
    public virtual void WritePending(SqliteConnection db, SqliteTransaction tx)
    {
        if (!AnyPending) return;
        if (clearPending)
        {
            using var wipe = db.CreateCommand();
            wipe.Transaction = tx;
            wipe.CommandText = DeleteAllSql;
            wipe.ExecuteNonQuery();
        }
        if (dirty.Count == 0) return;
        using var upsert = db.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = UpsertSql;
        using var delete = db.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = DeleteSql;
        var deleteKey = delete.Parameters.Add("$key", SqliteType.Text);
        foreach (var key in dirty)
        {
            if (values.TryGetValue(key, out var v))
            {
                upsert.Parameters.Clear();
                upsert.Parameters.AddWithValue("$key", key);
                BindValue(upsert, key, v);
                upsert.ExecuteNonQuery();
            }
            else
            {
                deleteKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
    }

    /// <summary>The transaction holding <see cref="WritePending"/>'s rows committed.</summary>
    public virtual void MarkWritten()
    {
        dirty.Clear();
        clearPending = false;
    }

    /// <summary>Every value is to be written again (carried over into a fresh database).</summary>
    public void MarkAllDirty()
    {
        foreach (var key in values.Keys) dirty.Add(key);
    }

    /// <summary>Drops everything held in memory (the store is closing).</summary>
    public virtual void Forget()
    {
        values.Clear();
        unreadable.Clear();
        dirty.Clear();
        clearPending = false;
    }

    /// <summary>Reads every row of the table into memory.</summary>
    public abstract void Load(SqliteConnection db);

    protected abstract string UpsertSql { get; }
    protected abstract string DeleteSql { get; }
    protected abstract string DeleteAllSql { get; }
    protected abstract void BindValue(SqliteCommand upsert, string key, in PrefValue value);
}

/// <summary>The plain store's table: one row per key with its type and value in the open.</summary>
internal sealed class PlainTable : PrefTable
{
    public const string CreateSql = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID";
    protected override string UpsertSql => "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
    protected override string DeleteSql => "DELETE FROM prefs WHERE key = $key";
    protected override string DeleteAllSql => "DELETE FROM prefs";

    protected override void BindValue(SqliteCommand upsert, string key, in PrefValue v)
    {
        upsert.Parameters.AddWithValue("$kind", (int)v.Kind);
        switch (v.Kind)
        {
            case PrefKind.Int: upsert.Parameters.AddWithValue("$value", (long)v.Int); break;
            // SQLite has no NaN (the driver refuses it): NULL stands for it and reads back as NaN.
            case PrefKind.Float:
                upsert.Parameters.AddWithValue("$value", float.IsNaN(v.Float) ? DBNull.Value : (double)v.Float);
                break;
            default: upsert.Parameters.AddWithValue("$value", v.Text); break;
        }
    }

    public override void Load(SqliteConnection db)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            // Every field is taken as whatever it holds: a damaged row must not stop the rows after it.
            if (r.GetValue(0) is not string key) { Log.Warn("Preferences: a stored setting without a readable name is skipped"); continue; }
            object kind = r.GetValue(1), raw = r.GetValue(2);
            PrefValue? v = kind is long k ? Decode((PrefKind)k, raw is DBNull ? null : raw) : null;
            if (v is { } value) values[key] = value;
            else
            {
                unreadable.Add(key);
                Log.Warn($"Preferences: the stored value of '{key}' cannot be read; it reads as absent");
            }
        }
    }

    static PrefValue? Decode(PrefKind kind, object raw) => kind switch
    {
        PrefKind.Int when raw is long l && l >= int.MinValue && l <= int.MaxValue => PrefValue.Of((int)l),
        PrefKind.Float when raw is null => PrefValue.Of(float.NaN),
        PrefKind.Float when raw is double d => PrefValue.Of((float)d),
        PrefKind.Float when raw is long l => PrefValue.Of((float)l),
        PrefKind.String when raw is string s => PrefValue.Of(s),
        _ => null,
    };
}

/// <summary>
/// The encrypted store's table. Key names are stored in the clear (the game looks them up and lists
/// nothing secret in them); values are sealed with <see cref="SecretBox"/>. A row sealed with a key
/// this installation no longer has is moved into "secure_kept" before its name is written again, and
/// comes back from there when its key does (the old key file put back).
/// </summary>
internal sealed class SecureTable : PrefTable
{
    public const string CreateSql = "CREATE TABLE IF NOT EXISTS secure (key TEXT PRIMARY KEY NOT NULL, value BLOB NOT NULL) WITHOUT ROWID";
    public const string CreateKeptSql = "CREATE TABLE IF NOT EXISTS secure_kept (key TEXT NOT NULL, keyid BLOB NOT NULL, value BLOB NOT NULL, PRIMARY KEY (key, keyid)) WITHOUT ROWID";
    protected override string UpsertSql => "INSERT INTO secure (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
    protected override string DeleteSql => "DELETE FROM secure WHERE key = $key";
    protected override string DeleteAllSql => "DELETE FROM secure";
    const string KeepSql = "INSERT INTO secure_kept (key, keyid, value) VALUES ($key, $keyid, $value) ON CONFLICT (key, keyid) DO UPDATE SET value = excluded.value";
    const string UnkeepSql = "DELETE FROM secure_kept WHERE key = $key AND keyid = $keyid";

    // Sealed rows read at open, waiting for the key.
    readonly Dictionary<string, byte[]> sealedRows = new(StringComparer.Ordinal);
    // Rows set aside under other keys, as read at open.
    readonly List<(string name, byte[] keyId, byte[] value)> keptRows = new();
    // Rows in "secure" sealed with another key: moved aside before their name is written.
    readonly Dictionary<string, byte[]> otherKeyRows = new(StringComparer.Ordinal);
    // Names whose value came back from "secure_kept" with this key: their kept row goes once rewritten.
    readonly HashSet<string> restored = new(StringComparer.Ordinal);
    SecretBox box;
    bool persist;
    bool rewriteSealed;

    public bool Ready => box != null;
    public int SealedRowCount => sealedRows.Count + keptRows.Count;

    /// <summary>False when this run's key cannot be kept: writing would bury values no later run can open.</summary>
    public override bool HasPending => rewriteSealed || (persist && base.HasPending);

    /// <summary>The sealed rows read at open go into the database again as they are.</summary>
    public void RewriteSealedRows() => rewriteSealed = sealedRows.Count + keptRows.Count > 0;

    public override void WritePending(SqliteConnection db, SqliteTransaction tx)
    {
        if (rewriteSealed)
        {
            foreach (var (name, sealedValue) in sealedRows)
                if (sealedValue != null) Run(db, tx, UpsertSql, name, null, sealedValue);
            foreach (var (name, id, sealedValue) in keptRows) Run(db, tx, KeepSql, name, id, sealedValue);
        }
        if (!persist) return;
        // Nothing sealed with another key is overwritten: it moves aside first.
        foreach (var (name, sealedValue) in otherKeyRows)
            if (clearPending || dirty.Contains(name))
                Run(db, tx, KeepSql, name, SecretBox.KeyIdOf(sealedValue), sealedValue);
        foreach (var name in restored)
            if (dirty.Contains(name)) Run(db, tx, UnkeepSql, name, box.KeyId.ToArray(), null);
        base.WritePending(db, tx);
    }

    static void Run(SqliteConnection db, SqliteTransaction tx, string sql, string name, byte[] keyId, byte[] value)
    {
        using var cmd = db.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$key", name);
        if (keyId != null) cmd.Parameters.AddWithValue("$keyid", keyId);
        if (value != null) cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    public override void MarkWritten()
    {
        rewriteSealed = false;
        if (box != null) { sealedRows.Clear(); keptRows.Clear(); }
        if (!persist) return;
        if (clearPending) otherKeyRows.Clear();
        foreach (var name in dirty) { otherKeyRows.Remove(name); restored.Remove(name); }
        base.MarkWritten();
    }

    public override void Load(SqliteConnection db)
    {
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT key, value FROM secure";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(0) is string name) sealedRows[name] = r.GetValue(1) as byte[];
        }
        using (var cmd = db.CreateCommand())
        {
            cmd.CommandText = "SELECT key, keyid, value FROM secure_kept";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(0) is string name && r.GetValue(1) is byte[] id && r.GetValue(2) is byte[] value)
                    keptRows.Add((name, id, value));
        }
    }

    /// <summary>Opens the rows read at load with the installation's key.</summary>
    public void Unlock(SecretBox key, bool keepWrites)
    {
        box = key;
        persist = keepWrites;
        int otherKey = 0, back = 0;
        foreach (var (name, sealedValue) in sealedRows)
        {
            switch (box.Open(name, sealedValue, out var v))
            {
                case SecretBox.Outcome.Opened:
                    values[name] = v;
                    break;
                case SecretBox.Outcome.OtherKey:
                    otherKey++;
                    unreadable.Add(name);
                    otherKeyRows[name] = sealedValue;
                    break;
                default:
                    unreadable.Add(name);
                    Log.Warn($"Preferences: the encrypted value of '{name}' fails its integrity check; it reads as absent");
                    break;
            }
        }
        foreach (var (name, id, sealedValue) in keptRows)
        {
            if (!id.AsSpan().SequenceEqual(box.KeyId) || values.ContainsKey(name)) continue;
            if (box.Open(name, sealedValue, out var v) != SecretBox.Outcome.Opened) continue;
            values[name] = v;
            unreadable.Remove(name);
            restored.Add(name);
            dirty.Add(name);
            back++;
        }
        if (otherKey > 0)
            Log.Warn($"Preferences: {otherKey} encrypted value(s) were written with a key this installation no longer has; they read as absent and are set aside, never overwritten, until that key is back");
        if (back > 0)
            Log.Info($"Preferences: {back} encrypted value(s) set aside under this key open again and are restored");
        if (!rewriteSealed) { sealedRows.Clear(); keptRows.Clear(); }  // else still to be carried into a fresh file
        if (back > 0) PrefsStorage.Flush();
    }

    protected override void BindValue(SqliteCommand upsert, string key, in PrefValue v)
        => upsert.Parameters.AddWithValue("$value", box.Seal(key, v));

    public override void Forget()
    {
        base.Forget();
        sealedRows.Clear();
        keptRows.Clear();
        otherKeyRows.Clear();
        restored.Clear();
        box?.Dispose();
        box = null;
        persist = false;
        rewriteSealed = false;
    }
}
