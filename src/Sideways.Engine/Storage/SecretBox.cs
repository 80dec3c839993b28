using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Sideways.Engine;

/// <summary>
/// Seals preference values with AES-GCM. A sealed value is
/// [format 1][key id 8][nonce 12][tag 16][ciphertext of kind byte + payload];
/// the entry's name is authenticated too, so a value copied onto another name does not open.
/// </summary>
internal sealed class SecretBox : IDisposable
{
    public const int KeySize = 32;
    const byte Format = 1;
    const int IdSize = 8, NonceSize = 12, TagSize = 16;
    const int HeaderSize = 1 + IdSize + NonceSize + TagSize;
    static readonly byte[] Context = "sideways-prefs-1:"u8.ToArray();
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public enum Outcome { Opened, OtherKey, Damaged }

    readonly AesGcm aes;
    readonly byte[] keyId;

    /// <summary>Which key sealed values carry (a digest, not the key).</summary>
    public ReadOnlySpan<byte> KeyId => keyId;

    /// <summary>The key id a sealed value carries; empty when it is too short to carry one.</summary>
    public static byte[] KeyIdOf(byte[] sealedValue)
        => sealedValue != null && sealedValue.Length >= 1 + IdSize ? sealedValue[1..(1 + IdSize)] : Array.Empty<byte>();

    public SecretBox(ReadOnlySpan<byte> key)
    {
        aes = new AesGcm(key, TagSize);
        // A digest of the key tells "written with a lost key" apart from "tampered with".
        keyId = SHA256.HashData(key)[..IdSize];
    }

    public byte[] Seal(string name, in PrefValue value)
    {
        byte[] plain = Encode(value);
        var sealedValue = new byte[HeaderSize + plain.Length];
        sealedValue[0] = Format;
        keyId.CopyTo(sealedValue, 1);
        var nonce = sealedValue.AsSpan(1 + IdSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        aes.Encrypt(nonce, plain, sealedValue.AsSpan(HeaderSize), sealedValue.AsSpan(1 + IdSize + NonceSize, TagSize), Associated(name));
        CryptographicOperations.ZeroMemory(plain);
        return sealedValue;
    }

    public Outcome Open(string name, byte[] sealedValue, out PrefValue value)
    {
        value = default;
        if (sealedValue == null || sealedValue.Length < HeaderSize + 1 || sealedValue[0] != Format) return Outcome.Damaged;
        if (!sealedValue.AsSpan(1, IdSize).SequenceEqual(keyId)) return Outcome.OtherKey;
        var plain = new byte[sealedValue.Length - HeaderSize];
        try
        {
            aes.Decrypt(sealedValue.AsSpan(1 + IdSize, NonceSize), sealedValue.AsSpan(HeaderSize),
                sealedValue.AsSpan(1 + IdSize + NonceSize, TagSize), plain, Associated(name));
            return Decode(plain, out value) ? Outcome.Opened : Outcome.Damaged;
        }
        catch (CryptographicException) { return Outcome.Damaged; }
        finally { CryptographicOperations.ZeroMemory(plain); }
    }

    static byte[] Associated(string name)
    {
        var bytes = new byte[Context.Length + Encoding.UTF8.GetByteCount(name)];
        Context.CopyTo(bytes, 0);
        Encoding.UTF8.GetBytes(name, 0, name.Length, bytes, Context.Length);
        return bytes;
    }

    static byte[] Encode(in PrefValue v)
    {
        switch (v.Kind)
        {
            case PrefKind.Int:
            {
                var b = new byte[5];
                b[0] = (byte)PrefKind.Int;
                BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(1), v.Int);
                return b;
            }
            case PrefKind.Float:
            {
                var b = new byte[5];
                b[0] = (byte)PrefKind.Float;
                BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(1), v.Float);
                return b;
            }
            default:
            {
                var b = new byte[1 + Encoding.UTF8.GetByteCount(v.Text)];
                b[0] = (byte)PrefKind.String;
                Encoding.UTF8.GetBytes(v.Text, 0, v.Text.Length, b, 1);
                return b;
            }
        }
    }

    static bool Decode(byte[] b, out PrefValue v)
    {
        v = default;
        switch ((PrefKind)b[0])
        {
            case PrefKind.Int when b.Length == 5:
                v = PrefValue.Of(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(1)));
                return true;
            case PrefKind.Float when b.Length == 5:
                v = PrefValue.Of(BinaryPrimitives.ReadSingleLittleEndian(b.AsSpan(1)));
                return true;
            case PrefKind.String:
                try { v = PrefValue.Of(StrictUtf8.GetString(b, 1, b.Length - 1)); return true; }
                catch (DecoderFallbackException) { return false; }
            default:
                return false;
        }
    }

    public void Dispose() => aes.Dispose();
}

/// <summary>The per-installation key file beside the database: 32 random bytes, owner-only.</summary>
internal static class KeyFile
{
    /// <summary>The key, or null when the file is missing (problem null) or unusable (problem says why).</summary>
    public static byte[] TryRead(string path, out string problem)
    {
        problem = null;
        // A pipe or an endless device here must neither hang the start nor fill the memory.
        var bytes = DataFile.ReadSmall(path, 4096, out problem);
        if (bytes == null) return null;
        if (bytes.Length == SecretBox.KeySize) return bytes;
        problem = $"it holds {bytes.Length} bytes instead of {SecretBox.KeySize}";
        CryptographicOperations.ZeroMemory(bytes);
        return null;
    }

    /// <summary>
    /// Makes a new key file, readable by its owner only, complete on disk before it takes the name.
    /// When another process made one first, that one is returned. Throws when the folder cannot be written.
    /// </summary>
    public static byte[] Create(string path)
    {
        var key = RandomNumberGenerator.GetBytes(SecretBox.KeySize);
        string temp = $"{path}.{Guid.NewGuid():N}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var f = new FileStream(temp, options))
            {
                f.Write(key);
                f.Flush(true);
            }
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            try
            {
                File.Move(temp, path, false);
            }
            catch (IOException) when (File.Exists(path))
            {
                CryptographicOperations.ZeroMemory(key);
                var theirs = TryRead(path, out var problem);
                if (theirs == null) throw new IOException($"{path} appeared meanwhile and cannot be used: {problem}");
                return theirs;
            }
            return key;
        }
        finally
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
