/*
 * Checks the plain and the encrypted preference stores against real files: what survives a reopen,
 * what is rejected, and what happens when the files are damaged, locked or read-only.
 * PrefsStorage.Shutdown closes the shared store and the next Prefs or EncryptedPrefs call opens it
 * again, so a Shutdown between a write and a read makes the value come from disk instead of
 * memory. Several tests alter the database or key file while the store is closed, then let an
 * ordinary call trigger recovery. Counts of log lines check that a problem is reported without
 * being repeated.
 */
using System.Text;
using Sideways.Engine;
using Xunit;

namespace Sideways.Engine.Tests.Storage;

public class PrefsTests : PrefsFixture
{
    /// <summary>
    /// Each pair is a key and a value. Quotes, SQL fragments and parameter-like text appear on both
    /// sides, since both must be bound as data and not spliced into a statement.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "plain", "hello" },
        { "empty", "" },
        { "unicode ✓ ü 日本", "ünïcødé ✓ 🚗" },
        { "it's \"quoted\"'); DROP TABLE prefs;--", "'); DELETE FROM secure;-- $value ?1 :key" },
        { "long", new string('x', 20000) },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Texts_survive_closing_and_reopening_in_both_stores(string key, string value)
    {
        Prefs.SetString(key, value);
        // The added "!" makes the two stores hold different text under one key, so an answer from
        // the wrong store fails the test.
        EncryptedPrefs.SetString(key, value + "!");
        PrefsStorage.Shutdown();

        // The default differs from each stored text, so the empty string must come back as a
        // stored value and not pass for a missing key.
        Assert.Equal(value, Prefs.GetString(key, "absent"));
        Assert.Equal(value + "!", EncryptedPrefs.GetString(key, "absent"));
        // Nothing the text says was run as SQL: a second key is still there.
        Prefs.SetInt("other", 1);
        PrefsStorage.Shutdown();
        Assert.Equal(value, Prefs.GetString(key, "absent"));
        Assert.Equal(1, Prefs.GetInt("other"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(unchecked((int)0x80000000))]  // -0
    [InlineData(0x3DCCCCCD)]                  // 0.1
    [InlineData(0x7F7FFFFF)]                  // largest float
    [InlineData(1)]                           // smallest subnormal
    [InlineData(unchecked((int)0xFF800000))]  // -infinity
    [InlineData(0x7FC00000)]                  // a NaN (any NaN comes back as a NaN)
    public void Floats_come_back_exactly(int bits)
    {
        // The cases are given as bit patterns because comparing floats would let -0 pass for 0.
        // NaN is the exception: only its being a NaN is checked, not its payload bits.
        float value = BitConverter.Int32BitsToSingle(bits);
        Prefs.SetFloat("f", value);
        EncryptedPrefs.SetFloat("f", value);
        PrefsStorage.Shutdown();
        foreach (float read in new[] { Prefs.GetFloat("f", 123f), EncryptedPrefs.GetFloat("f", 123f) })
        {
            if (float.IsNaN(value)) Assert.True(float.IsNaN(read));
            else Assert.Equal(bits, BitConverter.SingleToInt32Bits(read));
        }
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(20000)]
    [InlineData(int.MaxValue)]
    public void Ints_survive_reopening(int value)
    {
        Prefs.SetInt("i", value);
        EncryptedPrefs.SetInt("MC_CKENC", value);
        PrefsStorage.Shutdown();
        Assert.Equal(value, Prefs.GetInt("i", 7));
        Assert.Equal(value, EncryptedPrefs.GetInt("MC_CKENC", 7));
    }

    /// <summary>
    /// The type is part of what is stored, and a getter of another type returns its default without
    /// converting. The string "5" therefore reads as -1 through GetInt("k", -1), while HasKey is
    /// true whatever the type. Without an explicit default, GetInt gives 0 and GetString gives an
    /// empty string.
    /// </summary>
    [Fact]
    public void A_key_holds_one_typed_value_and_other_types_read_as_the_default()
    {
        Prefs.SetInt("k", 5);
        Assert.Equal(5, Prefs.GetInt("k"));
        Assert.Equal(2.5f, Prefs.GetFloat("k", 2.5f));
        Assert.Equal("none", Prefs.GetString("k", "none"));
        Assert.True(Prefs.HasKey("k"));

        Prefs.SetString("k", "5");  // replaces the int
        PrefsStorage.Shutdown();
        Assert.Equal(-1, Prefs.GetInt("k", -1));
        Assert.Equal("5", Prefs.GetString("k"));

        EncryptedPrefs.SetFloat("e", 1.5f);
        Assert.Equal(9, EncryptedPrefs.GetInt("e", 9));
        Assert.Equal("", EncryptedPrefs.GetString("e"));
        Assert.Equal(0, Prefs.GetInt("absent"));
        Assert.False(Prefs.HasKey("absent"));
    }

    /// <summary>
    /// The same key name lives in both stores with different values, 1 and 2. Deletion is checked
    /// in both directions: first the encrypted store is emptied while p2 stays, then the plain one
    /// while e3 stays. The Shutdown after each round shows that the deletions reached the file.
    /// </summary>
    [Fact]
    public void The_two_stores_are_separate_and_delete_only_their_own_keys()
    {
        Prefs.SetInt("shared", 1);
        EncryptedPrefs.SetInt("shared", 2);
        Prefs.SetInt("p2", 3);
        EncryptedPrefs.SetInt("e2", 4);
        Assert.Equal(1, Prefs.GetInt("shared"));
        Assert.Equal(2, EncryptedPrefs.GetInt("shared"));

        Prefs.DeleteKey("shared");
        EncryptedPrefs.DeleteAll();
        PrefsStorage.Shutdown();

        Assert.False(Prefs.HasKey("shared"));
        Assert.Equal(3, Prefs.GetInt("p2"));
        Assert.False(EncryptedPrefs.HasKey("shared"));
        Assert.False(EncryptedPrefs.HasKey("e2"));

        EncryptedPrefs.SetInt("e3", 5);
        Prefs.DeleteAll();
        PrefsStorage.Shutdown();
        Assert.False(Prefs.HasKey("p2"));
        Assert.Equal(5, EncryptedPrefs.GetInt("e3"));
    }

    [Fact]
    public void A_finished_write_is_in_the_files_while_the_store_is_still_open()
    {
        Prefs.SetInt("nitro", 3);
        EncryptedPrefs.SetInt("MC_CKENC", 777);

        // What a crash right now would leave behind: the files as they are, the process gone.
        string crashed = Folder + "-crash";
        Directory.CreateDirectory(crashed);
        try
        {
            // The -wal file has to be copied too, because committed rows can still sit in SQLite's
            // write-ahead log while the store is open. The key file is needed to decrypt the
            // copied secure row.
            foreach (var name in new[] { PrefsStorage.DatabaseFileName, PrefsStorage.DatabaseFileName + "-wal", PrefsStorage.KeyFileName })
                if (File.Exists(Path.Combine(Folder, name))) File.Copy(Path.Combine(Folder, name), Path.Combine(crashed, name));

            // And an independent reader sees the committed row without the writer closing.
            using (var direct = OpenDirect())
                Assert.Equal(3L, Scalar(direct, "SELECT value FROM prefs WHERE key = $k", ("$k", "nitro")));

            Application.SetDataPath(crashed);
            Assert.Equal(3, Prefs.GetInt("nitro"));
            Assert.Equal(777, EncryptedPrefs.GetInt("MC_CKENC"));
        }
        finally
        {
            // The store now has the copied folder open, so it must be closed before that folder is
            // deleted.
            PrefsStorage.Shutdown();
            Directory.Delete(crashed, true);
        }
    }

    /// <summary>
    /// The writes come before the first measurement, so the cost of opening the store and filling
    /// it is not counted. After that, 1000 rounds of hits in both stores and a miss must allocate
    /// nothing on this thread, which rules out decrypting or building a string on each read.
    /// </summary>
    [Fact]
    public void Reading_does_not_allocate()
    {
        Prefs.SetInt("cnt", 2);
        Prefs.SetString("userName", "Ann");
        EncryptedPrefs.SetFloat("carMC_CSS", 0.3f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 1000; i++)
        {
            sum += Prefs.GetInt("cnt") + Prefs.GetString("userName").Length + EncryptedPrefs.GetFloat("carMC_CSS");
            if (Prefs.HasKey("absent")) sum++;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each round adds 2 + 3 + 0.3, which makes 5300 over 1000 rounds. The tolerance of 1
        // absorbs float rounding, while an absent key reported as present would add up to 1000.
        Assert.Equal(5300f, sum, 1f);
    }

    [Fact]
    public void Encrypted_values_are_not_readable_in_the_file_while_plain_ones_are()
    {
        const string secret = "hunter2-SECRET-cash";
        const int number = 0x5A17C0DE;
        EncryptedPrefs.SetString("MC_SECRET", secret);
        EncryptedPrefs.SetInt("MC_CKENC", number);
        Prefs.SetString("visible", "plain-CONTROL-text");
        PrefsStorage.Shutdown();

        var bytes = File.ReadAllBytes(DatabasePath);
        // This is the control for the checks below: if the scan could not find a plain value, not
        // finding the secret would prove nothing.
        Assert.True(Contains(bytes, Encoding.UTF8.GetBytes("plain-CONTROL-text")), "the scan would find a plain value");
        Assert.False(Contains(bytes, Encoding.UTF8.GetBytes(secret)));
        Assert.False(Contains(bytes, Encoding.Unicode.GetBytes(secret)));
        Assert.False(Contains(bytes, BitConverter.GetBytes(number)));

        using var direct = OpenDirect();
        var blob = (byte[])Scalar(direct, "SELECT value FROM secure WHERE key = $k", ("$k", "MC_SECRET"));
        Assert.False(Contains(blob, Encoding.UTF8.GetBytes(secret)));
        // Two writes of the same value differ (fresh nonce each time).
        direct.Close();
        // Another value is written in between so that the last call is a real change and not a
        // repeat of what is already stored.
        EncryptedPrefs.SetString("MC_SECRET", secret + "2");
        EncryptedPrefs.SetString("MC_SECRET", secret);
        PrefsStorage.Shutdown();
        using var again = OpenDirect();
        Assert.NotEqual(blob, (byte[])Scalar(again, "SELECT value FROM secure WHERE key = $k", ("$k", "MC_SECRET")));
    }

    /// <summary>
    /// Ways to spoil a stored row. CopyOtherKeysValue is the subtle one: the blob itself is intact
    /// but belongs to another key, so it is rejected only if the encryption ties a value to its
    /// key.
    /// </summary>
    public enum Tamper { FlipCiphertextByte, FlipTagByte, CopyOtherKeysValue, Truncate, NotABlob }

    [Theory]
    [InlineData(Tamper.FlipCiphertextByte)]
    [InlineData(Tamper.FlipTagByte)]
    [InlineData(Tamper.CopyOtherKeysValue)]
    [InlineData(Tamper.Truncate)]
    [InlineData(Tamper.NotABlob)]
    public void A_tampered_encrypted_value_reads_as_absent_with_one_log_line(Tamper how)
    {
        EncryptedPrefs.SetInt("MC_CKENC", 5000);
        EncryptedPrefs.SetInt("MC_SKENC", 42);
        PrefsStorage.Shutdown();

        using (var direct = OpenDirect())
        {
            var blob = (byte[])Scalar(direct, "SELECT value FROM secure WHERE key = 'MC_CKENC'");
            // The tag case flips the byte at index 1 + 8 + 12 = 21, and the truncated blob keeps
            // 20 bytes, so it ends before that index. The last case stores the text "5000", the
            // original number in clear, which must not be accepted as a value.
            object changed = how switch
            {
                Tamper.FlipCiphertextByte => Flip(blob, blob.Length - 1),
                Tamper.FlipTagByte => Flip(blob, 1 + 8 + 12),
                Tamper.CopyOtherKeysValue => Scalar(direct, "SELECT value FROM secure WHERE key = 'MC_SKENC'"),
                Tamper.Truncate => blob[..20],
                _ => "5000",
            };
            Scalar(direct, "UPDATE secure SET value = $v WHERE key = 'MC_CKENC'", ("$v", changed));
        }

        // Reading three times and then calling HasKey checks that the failure is remembered: the
        // log line must appear once, not once per access. The neighbouring key still reads as 42,
        // so one bad row does not spoil the rest.
        for (int i = 0; i < 3; i++) Assert.Equal(-1, EncryptedPrefs.GetInt("MC_CKENC", -1));
        Assert.False(EncryptedPrefs.HasKey("MC_CKENC"));
        Assert.Equal(42, EncryptedPrefs.GetInt("MC_SKENC"));
        Assert.Equal(1, LinesContaining("'MC_CKENC'"));

        // The bad row stays in the file until the game writes the key again.
        PrefsStorage.Shutdown();
        using (var direct = OpenDirect())
            Assert.Equal(1L, Scalar(direct, "SELECT count(*) FROM secure WHERE key = 'MC_CKENC'"));
        EncryptedPrefs.SetInt("MC_CKENC", 10);
        PrefsStorage.Shutdown();
        Assert.Equal(10, EncryptedPrefs.GetInt("MC_CKENC"));
    }

    /// <summary>
    /// A plain write must not create the key; the first encrypted write does, with 32 bytes and no
    /// temporary file left beside it. Reopening must reuse the same bytes, because a new key would
    /// make the earlier rows unreadable.
    /// </summary>
    [Fact]
    public void The_key_file_is_owner_only_and_made_on_first_encrypted_use()
    {
        Prefs.SetInt("plain", 1);
        Assert.False(File.Exists(KeyPath));
        EncryptedPrefs.SetInt("MC_CKENC", 1);
        Assert.True(File.Exists(KeyPath));
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ModeOf(KeyPath));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        var key = File.ReadAllBytes(KeyPath);
        PrefsStorage.Shutdown();
        Assert.Equal(1, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.Equal(key, File.ReadAllBytes(KeyPath));
    }

    [Fact]
    public void A_lost_key_file_keeps_the_old_rows_and_new_writes_use_a_new_key()
    {
        EncryptedPrefs.SetInt("MC_CKENC", 5000);
        EncryptedPrefs.SetInt("MC_SKENC", 42);
        PrefsStorage.Shutdown();
        File.Delete(KeyPath);

        // Only reads have happened since the key was deleted, yet the key file exists again below,
        // so opening the encrypted store is enough to make a new one. Two rows can no longer be
        // decrypted, but the loss is logged in a single line.
        Assert.Equal(0, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.False(EncryptedPrefs.HasKey("MC_SKENC"));
        Assert.True(LinesContaining("missing") >= 1);
        Assert.Equal(1, LinesContaining("no longer has"));
        Assert.True(File.Exists(KeyPath));

        EncryptedPrefs.SetInt("MC_CKENC", 100);
        PrefsStorage.Shutdown();
        Assert.Equal(100, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.False(EncryptedPrefs.HasKey("MC_SKENC"));
        PrefsStorage.Shutdown();
        using var direct = OpenDirect();
        // The row for MC_SKENC reads as absent but is still in the table: rows that the new key
        // cannot decrypt are left in place, not purged.
        Assert.Equal(1L, Scalar(direct, "SELECT count(*) FROM secure WHERE key = 'MC_SKENC'"));
    }

    [Fact]
    public void A_damaged_key_file_is_moved_aside_not_overwritten()
    {
        EncryptedPrefs.SetInt("MC_CKENC", 5000);
        PrefsStorage.Shutdown();
        // Three bytes cannot be a key, which is 32 bytes long. The file must be renamed with its
        // contents intact, and the read below must already have put a full-length, owner-only key
        // in its place.
        File.WriteAllBytes(KeyPath, new byte[] { 1, 2, 3 });

        Assert.Equal(0, EncryptedPrefs.GetInt("MC_CKENC"));
        var aside = Directory.GetFiles(Folder, PrefsStorage.KeyFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(aside[0]));
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, ModeOf(KeyPath));

        EncryptedPrefs.SetInt("MC_CKENC", 7);
        PrefsStorage.Shutdown();
        Assert.Equal(7, EncryptedPrefs.GetInt("MC_CKENC"));
    }

    /// <summary>
    /// Garbage is 5000 random bytes. HeaderOnly keeps the first 100 bytes, the size of SQLite's
    /// file header, so the file starts like a real database but has no complete page.
    /// TruncatedDatabase keeps the first half of a file holding 400 rows.
    /// </summary>
    public enum Damage { Garbage, HeaderOnly, TruncatedDatabase }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.HeaderOnly)]
    [InlineData(Damage.TruncatedDatabase)]
    public void A_damaged_database_is_moved_aside_and_a_fresh_one_works(Damage damage)
    {
        byte[] bad;
        if (damage == Damage.Garbage)
        {
            bad = new byte[5000];
            // The fixed seed gives the same bytes on every run, so a failure can be repeated.
            new Random(7).NextBytes(bad);
        }
        else
        {
            for (int i = 0; i < 400; i++) Prefs.SetString("row" + i, Row(i));
            PrefsStorage.Shutdown();
            var whole = File.ReadAllBytes(DatabasePath);
            bad = damage == Damage.HeaderOnly ? whole[..100] : whole[..(whole.Length / 2)];
        }
        File.WriteAllBytes(DatabasePath, bad);

        // This first use opens the damaged file, so moving it aside and creating the fresh one
        // both happen inside an ordinary write. The renamed file must be byte for byte what was
        // found, which keeps it usable for a manual rescue.
        Prefs.SetInt("fresh", 1);

        var aside = Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(bad, File.ReadAllBytes(aside[0]));
        Assert.Equal(1, LinesContaining("moved it to"));
        Assert.True(PrefsStorage.IsPersistent);
        PrefsStorage.Shutdown();
        Assert.Equal(1, Prefs.GetInt("fresh"));
    }

    [Fact]
    public void Values_still_readable_in_a_damaged_database_are_carried_into_the_fresh_one()
    {
        for (int i = 0; i < 400; i++) Prefs.SetString("row" + i, Row(i));
        EncryptedPrefs.SetInt("MC_CKENC", 1234);
        PrefsStorage.Shutdown();
        var bytes = File.ReadAllBytes(DatabasePath);
        // With SQLite's usual 4096-byte pages this hits the third page from the end. It skips that
        // page's first 8 bytes, a leaf's header, and overwrites the next 4000, so the page still
        // looks like a leaf while its contents are nonsense.
        new Random(3).NextBytes(bytes.AsSpan(bytes.Length - 4096 * 3 + 8, 4000));  // one leaf page scribbled over
        File.WriteAllBytes(DatabasePath, bytes);

        // This read opens the damaged file and starts the rescue. The Shutdown that follows makes
        // the later checks read the fresh file, so the carried rows must have been written there
        // and not just kept in memory.
        Assert.Equal(1234, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.Single(Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + ".corrupt-*"));
        PrefsStorage.Shutdown();

        int carried = 0;
        for (int i = 0; i < 400; i++)
        {
            if (!Prefs.HasKey("row" + i)) continue;
            carried++;
            Assert.Equal(Row(i), Prefs.GetString("row" + i));
        }
        // At least one row must be rescued and at least one lost. A result of 400 would mean that
        // the damage missed the data and the test proved nothing.
        Assert.InRange(carried, 1, 399);
        Assert.Equal(1234, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.Equal(1, LinesContaining("could still be read"));
    }

    /// <summary>
    /// The text can be worked out from the row number, so a rescued row can be checked for exact
    /// content. Row(27) is "27" followed by 200 times 'b', as 27 % 26 is 1.
    /// </summary>
    static string Row(int i) => i + new string((char)('a' + i % 26), 200);

    [Fact]
    public void Moving_aside_twice_in_one_second_keeps_both_files()
    {
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllBytes(DatabasePath, Encoding.ASCII.GetBytes("not a database, round " + round + new string('!', 600)));
            Assert.Equal(0, Prefs.GetInt("x"));
            PrefsStorage.Shutdown();
        }
        // The second move must choose a name that is still free instead of replacing the first
        // file. Journal files moved along with a database match the pattern too, so they are left
        // out of the count.
        Assert.Equal(2, Directory.GetFiles(Folder, PrefsStorage.DatabaseFileName + ".corrupt-*").Count(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")));
    }

    /// <summary>
    /// A path below an ordinary file can never become a directory, so this failure does not depend
    /// on permissions. Both stores must still act normally for the run, including replacing a value
    /// and calling Save, with one warning in total.
    /// </summary>
    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_values_in_memory()
    {
        string blocker = Path.Combine(Folder, "a-file");
        File.WriteAllText(blocker, "in the way");
        Application.SetDataPath(Path.Combine(blocker, "data"));

        Prefs.SetInt("nitro", 3);
        EncryptedPrefs.SetInt("MC_CKENC", 900);
        Prefs.SetInt("nitro", 4);
        Prefs.Save();

        Assert.Equal(4, Prefs.GetInt("nitro"));
        Assert.Equal(900, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.False(PrefsStorage.IsPersistent);
        Assert.Equal(1, LinesContaining("in memory for this run"));
    }

    /// <summary>
    /// A path that cannot be opened is not the same as a damaged database: nothing may be renamed
    /// or removed, and values stay in memory.
    /// </summary>
    [Fact]
    public void A_database_path_that_cannot_be_opened_is_left_alone()
    {
        Directory.CreateDirectory(DatabasePath);  // a folder where the file should be

        Prefs.SetString("userName", "Ann");
        Assert.Equal("Ann", Prefs.GetString("userName"));
        EncryptedPrefs.SetInt("MC_CKENC", 5);
        Assert.Equal(5, EncryptedPrefs.GetInt("MC_CKENC"));
        Assert.False(PrefsStorage.IsPersistent);
        Assert.True(Directory.Exists(DatabasePath));
        Assert.Empty(Directory.GetFileSystemEntries(Folder, "*.corrupt-*"));
        Assert.False(File.Exists(KeyPath));  // a key for values that are never written would be noise
        Assert.Equal(1, LinesContaining("cannot be written"));
    }

    /// <summary>
    /// Folder makes both the folder and the database file read-only, FolderWithoutDatabase starts
    /// with no file at all, and DatabaseFile protects the file but leaves the folder writable.
    /// </summary>
    public enum ReadOnly { Folder, FolderWithoutDatabase, DatabaseFile }

    [UnprivilegedTheory]
    [InlineData(ReadOnly.Folder)]
    [InlineData(ReadOnly.FolderWithoutDatabase)]
    [InlineData(ReadOnly.DatabaseFile)]
    public void Read_only_storage_keeps_stored_values_readable_and_changes_in_memory(ReadOnly what)
    {
        if (what != ReadOnly.FolderWithoutDatabase)
        {
            Prefs.SetInt("nitro", 1);
            EncryptedPrefs.SetInt("MC_CKENC", 5);
            PrefsStorage.Shutdown();
            File.SetUnixFileMode(DatabasePath, UnixFileMode.UserRead);
        }
        if (what != ReadOnly.DatabaseFile) File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            bool stored = what != ReadOnly.FolderWithoutDatabase;
            // Without a database there is nothing stored, so the defaults of 0 are expected;
            // otherwise the values 1 and 5 written before the permissions changed must still be
            // readable.
            Assert.Equal(stored ? 1 : 0, Prefs.GetInt("nitro"));
            Assert.Equal(stored ? 5 : 0, EncryptedPrefs.GetInt("MC_CKENC"));
            Prefs.SetInt("nitro", 2);
            EncryptedPrefs.SetInt("MC_CKENC", 6);
            Assert.Equal(2, Prefs.GetInt("nitro"));
            Assert.Equal(6, EncryptedPrefs.GetInt("MC_CKENC"));
            Assert.False(PrefsStorage.IsPersistent);
            Assert.Equal(1, LinesContaining("in memory for this run"));
        }
        finally
        {
            PrefsStorage.Shutdown();
            // Write permission must return to the folder before the fixture deletes it, since
            // removing files on Unix needs write access to their folder.
            File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Assert.Empty(Directory.GetFileSystemEntries(Folder, "*.corrupt-*"));
    }

    /// <summary>
    /// A failed write stays in memory and is pending, so reads see it at once. Both writes fail
    /// here but produce one log line. After the lock is released, Save must write both values,
    /// which a separate connection confirms before the store is reopened.
    /// </summary>
    [Fact]
    public void A_write_blocked_by_another_process_is_kept_and_saved_later()
    {
        Prefs.SetInt("before", 1);
        using (var other = OpenDirect())
        {
            Scalar(other, "BEGIN IMMEDIATE");  // holds the write lock
            Prefs.SetInt("during", 2);
            EncryptedPrefs.SetInt("MC_CKENC", 3);
            Assert.Equal(2, Prefs.GetInt("during"));
            Assert.Equal(3, EncryptedPrefs.GetInt("MC_CKENC"));
            Assert.Equal(1, LinesContaining("saving to"));
            Scalar(other, "ROLLBACK");
        }
        Prefs.Save();
        Assert.Equal(1, LinesContaining("works again"));

        using var check = OpenDirect();
        Assert.Equal(2L, Scalar(check, "SELECT value FROM prefs WHERE key = 'during'"));
        Assert.Equal(1L, Scalar(check, "SELECT count(*) FROM secure WHERE key = 'MC_CKENC'"));
        check.Close();
        PrefsStorage.Shutdown();
        Assert.Equal(3, EncryptedPrefs.GetInt("MC_CKENC"));
    }

    [Fact]
    public void Runtime_reset_closes_the_store_so_a_new_folder_takes_effect()
    {
        Prefs.SetInt("x", 1);
        Runtime.Reset();
        Assert.False(File.Exists(DatabasePath + "-wal"));  // closed cleanly: the journal folded in
        string other = Folder + "-b";
        try
        {
            // Changing the data path is enough to switch stores: there is no Shutdown between the
            // two folders, yet each read must answer from the folder that is current.
            Application.SetDataPath(other);
            Assert.False(Prefs.HasKey("x"));
            Application.SetDataPath(Folder);
            Assert.Equal(1, Prefs.GetInt("x"));
        }
        finally
        {
            PrefsStorage.Shutdown();
            Directory.Delete(other, true);
        }
    }

    static UnixFileMode ModeOf(string path) => OperatingSystem.IsWindows() ? UnixFileMode.None : File.GetUnixFileMode(path);

    /// <summary>
    /// Works on a copy so that the caller's blob stays as read. XOR with 0x40 changes exactly one
    /// bit, so the byte is sure to differ: 0x01 becomes 0x41.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    /// <summary>
    /// An empty needle counts as found at index 0, so callers must pass some bytes for the answer
    /// to mean anything.
    /// </summary>
    static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
