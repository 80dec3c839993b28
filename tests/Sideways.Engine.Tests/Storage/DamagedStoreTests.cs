using Microsoft.Data.Sqlite;
using Xunit;
using Sideways.Engine;

namespace Sideways.Engine.Tests.Storage;

/// <summary>
/// Damaged files made from a real profile, case by case from generators (cuts, flipped bytes,
/// journals, rows, schemas, keys, special files). Every case: the store opens without an exception
/// and without hanging, keeps every value that can still be read, says in the log what it did when
/// anything was lost, and saves again afterwards.
/// </summary>
public sealed class DamagedStoreTests : PrefsFixture
{
    // Written and folded into the database file (what an earlier session left).
    static readonly (string key, object value)[] BasePlain = { ("userName", "Ann"), ("QualityLevel", 2), ("myVolume", 0.5f), ("Initial", 5) };
    static readonly (string key, int value)[] BaseSecure = { ("MC_CKENC", 123456), ("MC_SKENC", 9001), ("MC_WBKENCCar1(Clone)", 1) };
    // Written in the last session, still in the journal when it ended.
    static readonly (string key, object value)[] SessionPlain = { ("QualityLevel", 1), ("levelNo", 7), ("myVolume", 0.25f) };
    static readonly (string key, int value)[] SessionSecure = { ("MC_CKENC", 130000), ("MC_SCK", 1) };

    string WalPath => DatabasePath + "-wal";

    // ---- the cases ----

    public static TheoryData<string, int> MainFileCases()
    {
        var d = new TheoryData<string, int>();
        foreach (int per in new[] { 0, 1, 10, 25, 50, 75, 99 }) d.Add("cut", per);
        for (int seed = 0; seed < 30; seed++) d.Add("flip", seed);
        for (int seed = 0; seed < 6; seed++) d.Add("flip-many", seed);
        return d;
    }

    public static TheoryData<string, int> JournalCases()
    {
        var d = new TheoryData<string, int>();
        d.Add("missing", 0);
        d.Add("emptied", 0);
        foreach (int per in new[] { 1, 20, 50, 80, 99 }) d.Add("cut", per);
        for (int seed = 0; seed < 24; seed++) d.Add("flip", seed);
        for (int at = 0; at < 32; at += 4) d.Add("header", at);
        return d;
    }

    public static TheoryData<string, int> SchemaCases()
    {
        // One changed byte at each place of each table's definition.
        var d = new TheoryData<string, int>();
        foreach (var table in new[] { "prefs", "secure" })
            for (int at = 0; at < 96; at += 3) d.Add(table, at);
        return d;
    }

    public enum Row { NullKind, NullValueOfInt, UnknownKind, TextForInt, BlobForText, RealForInt, HugeInt, BlobKey, NullSealed, ShortSealed, TextSealed }

    public enum KeyDamage { Missing, Replaced, Truncated, Fifo, LinkToZero, Folder }

    public enum Special { DatabaseFifo, JournalFifo, DatabaseLinkToZero, KeyFifo }

    // ---- the profile ----

    void WriteProfile(bool withSession)
    {
        foreach (var (k, v) in BasePlain) SetPlain(k, v);
        foreach (var (k, v) in BaseSecure) EncryptedPrefs.SetInt(k, v);
        PrefsStorage.Checkpoint();
        if (!withSession) { PrefsStorage.Shutdown(); return; }
        foreach (var (k, v) in SessionPlain) SetPlain(k, v);
        foreach (var (k, v) in SessionSecure) EncryptedPrefs.SetInt(k, v);
        // The files as a kill would leave them: database and journal as they are now.
        string image = Path.Combine(Folder, "image");
        Directory.CreateDirectory(image);
        File.Copy(DatabasePath, Path.Combine(image, "db"));
        File.Copy(WalPath, Path.Combine(image, "wal"));
        PrefsStorage.Shutdown();
        foreach (var f in Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + "*")) File.Delete(f);
        File.Move(Path.Combine(image, "db"), DatabasePath);
        File.Move(Path.Combine(image, "wal"), WalPath);
        Directory.Delete(image);
    }

    static void SetPlain(string key, object v)
    {
        switch (v)
        {
            case int i: Prefs.SetInt(key, i); break;
            case float f: Prefs.SetFloat(key, f); break;
            default: Prefs.SetString(key, (string)v); break;
        }
    }

    static object ReadPlain(string key, object like) => like switch
    {
        int => Prefs.HasKey(key) ? Prefs.GetInt(key, int.MinValue) : null,
        float => Prefs.HasKey(key) ? Prefs.GetFloat(key, float.NaN) : null,
        _ => Prefs.HasKey(key) ? Prefs.GetString(key, null) : null,
    };

    /// <summary>Opens the store the way the game does, failing the test instead of hanging.</summary>
    void OpenStore()
    {
        var open = Task.Run(() => { Prefs.HasKey("x"); EncryptedPrefs.HasKey("x"); });
        Assert.True(open.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        Assert.Null(open.Exception);
    }

    int Warnings()
    {
        lock (LogLines.Lines) return LogLines.Lines.Count(l => l.StartsWith("[Warning] Preferences:", StringComparison.Ordinal));
    }

    /// <summary>After any damage: a new value is saved and read back after reopening.</summary>
    void AssertSavesAgain()
    {
        Assert.True(PrefsStorage.IsPersistent, "the store was left in memory");
        Prefs.SetInt("afterDamage", 11);
        EncryptedPrefs.SetInt("MC_RUENC", 1);
        PrefsStorage.Shutdown();
        Assert.Equal(11, Prefs.GetInt("afterDamage"));
        Assert.Equal(1, EncryptedPrefs.GetInt("MC_RUENC"));
    }

    /// <summary>What a plain reader gets from the damaged file: rows whose fields decode, per key.</summary>
    Dictionary<string, object> ReadableRows(string path)
    {
        var rows = new Dictionary<string, object>();
        string copy = Path.Combine(Folder, "oracle-" + Guid.NewGuid().ToString("N"));
        File.Copy(path, copy);
        try
        {
            using var c = OpenDirect(copy);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, value FROM prefs";
            using var r = cmd.ExecuteReader();
            while (r.Read())
                if (r.GetValue(0) is string k && r.GetValue(1) is long kind)
                {
                    object v = r.GetValue(2);
                    object decoded = (kind, v) switch
                    {
                        (1, long l) when l >= int.MinValue && l <= int.MaxValue => (int)l,
                        (2, double f) => (float)f,
                        (3, string s) => s,
                        _ => null,
                    };
                    if (decoded != null) rows[k] = decoded;
                }
        }
        catch (SqliteException) { }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var f in Directory.GetFiles(Folder, Path.GetFileName(copy) + "*")) File.Delete(f);
        }
        return rows;
    }

    // ---- the main file ----

    [Theory]
    [MemberData(nameof(MainFileCases))]
    public void A_damaged_database_file_keeps_every_value_it_still_holds(string how, int n)
    {
        WriteProfile(withSession: false);
        var bytes = File.ReadAllBytes(DatabasePath);
        var rng = new Random(n);
        switch (how)
        {
            case "cut": bytes = bytes[..(bytes.Length * n / 100)]; break;
            case "flip": bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8)); break;
            default: for (int i = 0; i < 40; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256); break;
        }
        File.WriteAllBytes(DatabasePath, bytes);
        var readable = ReadableRows(DatabasePath);

        OpenStore();
        bool lost = false;
        foreach (var (k, v) in BasePlain)
        {
            var now = ReadPlain(k, v);
            if (readable.TryGetValue(k, out var still) && still.GetType() == v.GetType()) Assert.Equal(still, now);
            lost |= !Equals(now, v);
        }
        foreach (var (k, v) in BaseSecure)
        {
            // A sealed value opens as it was written or not at all.
            if (EncryptedPrefs.HasKey(k)) Assert.Equal(v, EncryptedPrefs.GetInt(k));
            else lost = true;
        }
        if (lost && how != "flip") Assert.True(Warnings() >= 1, "values were lost without a word in the log");
        AssertDamagedFilesKept();
        AssertSavesAgain();
    }

    /// <summary>Nothing is deleted: a file moved aside is still there beside the fresh one.</summary>
    void AssertDamagedFilesKept()
    {
        int aside = Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + ".corrupt-*").Length;
        int mentioned;
        lock (LogLines.Lines) mentioned = LogLines.Lines.Count(l => l.Contains("moved it to", StringComparison.Ordinal));
        Assert.True(aside >= mentioned - 1, "a file the log says was moved aside is gone");
    }

    // ---- the journal ----

    [Theory]
    [MemberData(nameof(JournalCases))]
    public void A_damaged_journal_never_costs_what_the_database_file_holds(string how, int n)
    {
        WriteProfile(withSession: true);
        var wal = File.ReadAllBytes(WalPath);
        var rng = new Random(n);
        switch (how)
        {
            case "missing": File.Delete(WalPath); break;
            case "emptied": File.WriteAllBytes(WalPath, Array.Empty<byte>()); break;
            case "cut": File.WriteAllBytes(WalPath, wal[..(32 + (wal.Length - 32) * n / 100)]); break;
            case "header": wal[n + rng.Next(4)] ^= 0x10; File.WriteAllBytes(WalPath, wal); break;
            default: wal[32 + rng.Next(wal.Length - 32)] ^= (byte)(1 << rng.Next(8)); File.WriteAllBytes(WalPath, wal); break;
        }

        OpenStore();
        bool rolledBack = false;
        var session = SessionPlain.ToDictionary(p => p.key, p => p.value);
        foreach (var (k, v) in BasePlain)
        {
            var now = ReadPlain(k, v);
            if (session.TryGetValue(k, out var newer) && Equals(now, newer)) continue;
            Assert.Equal(v, now);
            rolledBack |= session.ContainsKey(k);
        }
        foreach (var (k, v) in SessionPlain.Where(p => !BasePlain.Any(b => b.key == p.key)))
            rolledBack |= !Equals(ReadPlain(k, v), v);
        foreach (var (k, v) in BaseSecure)
        {
            int now = EncryptedPrefs.GetInt(k, -1);
            if (SessionSecure.Any(s => s.key == k && s.value == now)) continue;
            Assert.Equal(v, now);
            rolledBack |= SessionSecure.Any(s => s.key == k);
        }
        if (rolledBack && how is "flip" or "header")
        {
            Assert.True(Warnings() >= 1, "the journal's changes were dropped without a word in the log");
            Assert.Single(Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + "-wal.corrupt-*"));
        }
        // The journal is folded in at open: the database file alone holds the settings now.
        Assert.True(!File.Exists(WalPath) || new FileInfo(WalPath).Length == 0);
        AssertSavesAgain();
    }

    [Fact]
    public void A_flipped_byte_in_the_middle_of_the_journal_is_named_in_the_log_and_copied_aside()
    {
        WriteProfile(withSession: true);
        var wal = File.ReadAllBytes(WalPath);
        int pageSize = (wal[8] << 24) | (wal[9] << 16) | (wal[10] << 8) | wal[11];
        wal[32 + 24 + 100] ^= 1;  // the first change's page
        File.WriteAllBytes(WalPath, wal);

        OpenStore();
        Assert.Equal(2, Prefs.GetInt("QualityLevel"));  // as the database file held it
        Assert.Equal(123456, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.Equal(1, LinesContaining("journal"));
        var copy = Assert.Single(Directory.GetFiles(Folder, "prefs.db-wal.corrupt-*"));
        Assert.Equal(wal, File.ReadAllBytes(copy));
        Assert.True(wal.Length > 32 + pageSize);
    }

    [Fact]
    public void Closing_leaves_no_journal_so_an_emptied_one_loses_nothing()
    {
        WriteProfile(withSession: false);
        foreach (var (k, v) in SessionPlain) SetPlain(k, v);
        PrefsStorage.Shutdown();
        if (File.Exists(WalPath)) File.WriteAllBytes(WalPath, Array.Empty<byte>());

        Assert.Equal(7, Prefs.GetInt("levelNo"));
        Assert.Equal(123456, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.True(new FileInfo(DatabasePath).Length > 4096);
    }

    // ---- schemas and rows ----

    [Theory]
    [MemberData(nameof(SchemaCases))]
    public void A_changed_byte_in_a_table_definition_keeps_both_tables(string table, int at)
    {
        WriteProfile(withSession: false);
        var bytes = File.ReadAllBytes(DatabasePath);
        int start = IndexOf(bytes, System.Text.Encoding.ASCII.GetBytes($"CREATE TABLE {table} "));
        Assert.True(start > 0);
        int end = Array.IndexOf(bytes, (byte)'D', start + 40);  // ... WITHOUT ROWID ends the text
        int pos = start + Math.Min(at, end - start);
        bytes[pos] = bytes[pos] == (byte)'#' ? (byte)'@' : (byte)'#';
        File.WriteAllBytes(DatabasePath, bytes);

        OpenStore();
        foreach (var (k, v) in BasePlain) Assert.Equal(v, ReadPlain(k, v));
        foreach (var (k, v) in BaseSecure) Assert.Equal(v, EncryptedPrefs.GetInt(k));
        AssertSavesAgain();
    }

    static int IndexOf(byte[] hay, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= hay.Length; i++)
            if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    [Theory]
    [InlineData(Row.NullKind)]
    [InlineData(Row.NullValueOfInt)]
    [InlineData(Row.UnknownKind)]
    [InlineData(Row.TextForInt)]
    [InlineData(Row.BlobForText)]
    [InlineData(Row.RealForInt)]
    [InlineData(Row.HugeInt)]
    [InlineData(Row.BlobKey)]
    [InlineData(Row.NullSealed)]
    [InlineData(Row.ShortSealed)]
    [InlineData(Row.TextSealed)]
    public void A_row_that_cannot_be_read_costs_only_itself(Row row)
    {
        WriteProfile(withSession: false);
        using (var c = OpenDirect())
        {
            // Constraints off, as a damaged or hand-edited file may have them.
            Scalar(c, "PRAGMA writable_schema = ON");
            Scalar(c, "UPDATE sqlite_master SET sql = 'CREATE TABLE prefs (key PRIMARY KEY NOT NULL, kind, value) WITHOUT ROWID' WHERE name = 'prefs'");
            Scalar(c, "UPDATE sqlite_master SET sql = 'CREATE TABLE secure (key PRIMARY KEY NOT NULL, value) WITHOUT ROWID' WHERE name = 'secure'");
        }
        SqliteConnection.ClearAllPools();
        using (var c = OpenDirect())
        {
            string sql = row switch
            {
                Row.NullKind => "INSERT INTO prefs VALUES ('bad', NULL, 3)",
                Row.NullValueOfInt => "INSERT INTO prefs VALUES ('bad', 1, NULL)",
                Row.UnknownKind => "INSERT INTO prefs VALUES ('bad', 99, 3)",
                Row.TextForInt => "INSERT INTO prefs VALUES ('bad', 1, 'three')",
                Row.BlobForText => "INSERT INTO prefs VALUES ('bad', 3, x'00ff')",
                Row.RealForInt => "INSERT INTO prefs VALUES ('bad', 1, 2.5)",
                Row.HugeInt => "INSERT INTO prefs VALUES ('bad', 1, 99999999999)",
                Row.BlobKey => "INSERT INTO prefs VALUES (x'00ff', 1, 3)",
                Row.NullSealed => "INSERT INTO secure VALUES ('bad', NULL)",
                Row.ShortSealed => "INSERT INTO secure VALUES ('bad', x'01')",
                _ => "INSERT INTO secure VALUES ('bad', 'text')",
            };
            Scalar(c, sql);
        }
        SqliteConnection.ClearAllPools();

        OpenStore();
        foreach (var (k, v) in BasePlain) Assert.Equal(v, ReadPlain(k, v));
        foreach (var (k, v) in BaseSecure) Assert.Equal(v, EncryptedPrefs.GetInt(k));
        Assert.False(Prefs.HasKey("bad") || EncryptedPrefs.HasKey("bad"));
        Assert.True(Warnings() >= 1);
        AssertSavesAgain();
    }

    // ---- the key ----

    [UnixTheory]
    [InlineData(KeyDamage.Missing)]
    [InlineData(KeyDamage.Replaced)]
    [InlineData(KeyDamage.Truncated)]
    [InlineData(KeyDamage.Fifo)]
    [InlineData(KeyDamage.LinkToZero)]
    [InlineData(KeyDamage.Folder)]
    public void A_key_that_is_gone_for_a_run_loses_nothing_once_it_is_back(KeyDamage how)
    {
        WriteProfile(withSession: false);
        string saved = Path.Combine(Folder, "key-backup");
        File.Move(KeyPath, saved);
        switch (how)
        {
            case KeyDamage.Replaced: File.WriteAllBytes(KeyPath, System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)); break;
            case KeyDamage.Truncated: File.WriteAllBytes(KeyPath, File.ReadAllBytes(saved)[..20]); break;
            case KeyDamage.Fifo: MakeFifo(KeyPath); break;
            case KeyDamage.LinkToZero: File.CreateSymbolicLink(KeyPath, "/dev/zero"); break;
            case KeyDamage.Folder: Directory.CreateDirectory(KeyPath); break;
        }

        // The run without the key: the profile reads as fresh, and the player earns and saves.
        OpenStore();
        Assert.False(EncryptedPrefs.HasKey("MC_CKENC"));
        Assert.True(Warnings() >= 1);
        EncryptedPrefs.SetInt("MC_CKENC", 1000 + 50);
        EncryptedPrefs.SetInt("MC_SCK", 1);
        Assert.Equal(1050, EncryptedPrefs.GetInt("MC_CKENC"));
        PrefsStorage.Shutdown();

        // The key is put back: every value of the old profile comes back.
        if (Directory.Exists(KeyPath)) Directory.Delete(KeyPath);
        else File.Delete(KeyPath);
        File.Move(saved, KeyPath);
        foreach (var (k, v) in BaseSecure) Assert.Equal(v, EncryptedPrefs.GetInt(k));
        foreach (var (k, v) in BasePlain) Assert.Equal(v, ReadPlain(k, v));
        // A folder cannot be moved aside like a file, so that run wrote nothing under a new key.
        Assert.Equal(how == KeyDamage.Folder ? 0 : 1, LinesContaining("restored"));
        AssertSavesAgain();
        Assert.Equal(123456, EncryptedPrefs.GetInt("MC_CKENC"));
    }

    [Fact]
    public void Swapping_between_two_keys_keeps_both_profiles()
    {
        WriteProfile(withSession: false);
        string first = Path.Combine(Folder, "first.key"), second = Path.Combine(Folder, "second.key");
        File.Copy(KeyPath, first);
        File.Delete(KeyPath);
        EncryptedPrefs.SetInt("MC_CKENC", 5);
        PrefsStorage.Shutdown();
        File.Copy(KeyPath, second);

        for (int round = 0; round < 2; round++)
        {
            File.Copy(first, KeyPath, true);
            Assert.Equal(123456, EncryptedPrefs.GetInt("MC_CKENC"));
            PrefsStorage.Shutdown();
            File.Copy(second, KeyPath, true);
            Assert.Equal(5, EncryptedPrefs.GetInt("MC_CKENC"));
            Assert.False(EncryptedPrefs.HasKey("MC_SKENC"));
            PrefsStorage.Shutdown();
        }
    }

    // ---- special files ----

    [UnixTheory]
    [InlineData(Special.DatabaseFifo)]
    [InlineData(Special.JournalFifo)]
    [InlineData(Special.DatabaseLinkToZero)]
    [InlineData(Special.KeyFifo)]
    public void A_pipe_or_device_where_a_file_belongs_is_refused_at_once(Special what)
    {
        if (what is Special.JournalFifo or Special.KeyFifo) WriteProfile(withSession: false);
        switch (what)
        {
            case Special.DatabaseFifo: MakeFifo(DatabasePath); break;
            case Special.JournalFifo: MakeFifo(DatabasePath + "-wal"); break;
            case Special.DatabaseLinkToZero: File.CreateSymbolicLink(DatabasePath, "/dev/zero"); break;
            case Special.KeyFifo: File.Delete(KeyPath); MakeFifo(KeyPath); break;
        }

        OpenStore();
        Assert.True(LinesContaining("not a regular file") + LinesContaining("holds 0 bytes") >= 1);
        if (what == Special.JournalFifo) foreach (var (k, v) in BasePlain) Assert.Equal(v, ReadPlain(k, v));
        AssertSavesAgain();
    }

    static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}

/// <summary>A theory about pipes, devices and links, which only Unix has in this form.</summary>
public sealed class UnixTheoryAttribute : TheoryAttribute
{
    public UnixTheoryAttribute()
    {
        if (OperatingSystem.IsWindows()) Skip = "Unix pipes and devices only";
    }
}
