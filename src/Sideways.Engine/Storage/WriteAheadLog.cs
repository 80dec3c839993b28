using System.Buffers.Binary;

namespace Sideways.Engine;

/// <summary>
/// Reads the database's write-ahead journal the way the database will replay it: frames are applied
/// up to the first whose checksum fails, silently. Committed frames after that point are changes
/// the database would drop without a word, so they are reported.
/// </summary>
internal static class WriteAheadLog
{
    const int HeaderSize = 32, FrameHeaderSize = 24;
    const long MaxBytes = 256L << 20;

    /// <summary>Null when the journal is absent, empty or applies in full; else what cannot be applied.</summary>
    public static string Problem(string walPath) => Inspect(walPath, out _);

    /// <summary>
    /// Like <see cref="Problem(string)"/>; <paramref name="note"/> tells of an unfinished last write,
    /// which a crash leaves behind and the database drops as it should.
    /// </summary>
    public static string Inspect(string walPath, out string note)
    {
        note = null;
        var data = DataFile.ReadSmall(walPath, MaxBytes, out string unreadable);
        if (data == null) return unreadable;
        return Inspect(data, out note);
    }

    internal static string Inspect(ReadOnlySpan<byte> data, out string note)
    {
        note = null;
        if (data.Length == 0) return null;
        if (data.Length < HeaderSize) { note = $"it ends after {data.Length} bytes, inside its header"; return null; }
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(data);
        bool bigEndian = magic == 0x377f0683;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        uint s0 = 0, s1 = 0;
        Sum(data[..24], bigEndian, ref s0, ref s1);
        bool headerOk = (magic == 0x377f0682 || bigEndian)
            && pageSize >= 512 && pageSize <= 65536 && (pageSize & (pageSize - 1)) == 0
            && s0 == BinaryPrimitives.ReadUInt32BigEndian(data[24..]) && s1 == BinaryPrimitives.ReadUInt32BigEndian(data[28..]);
        if (!headerOk) return data.Length > HeaderSize ? "its header is damaged, so none of it is applied" : null;
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(data[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);

        int frameSize = FrameHeaderSize + pageSize;
        long at = HeaderSize;
        int applied = 0;
        bool chainHolds = false;
        for (; at + frameSize <= data.Length; at += frameSize, applied++)
        {
            var frame = data.Slice((int)at, frameSize);
            uint f0 = s0, f1 = s1;
            Sum(frame[..8], bigEndian, ref f0, ref f1);
            Sum(frame[FrameHeaderSize..], bigEndian, ref f0, ref f1);
            chainHolds = f0 == BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) && f1 == BinaryPrimitives.ReadUInt32BigEndian(frame[20..]);
            if (!SameSalt(frame, salt1, salt2) || !chainHolds) break;
            s0 = f0; s1 = f1;
        }
        // Past the replayed part: whole frames of this journal's generation (older generations carry
        // other salts and are rightly ignored). A frame whose salt alone is damaged still continues the chain.
        int dropped = 0;
        for (long o = at; o + frameSize <= data.Length; o += frameSize)
        {
            var frame = data.Slice((int)o, frameSize);
            if (SameSalt(frame, salt1, salt2) || (o == at && chainHolds)) dropped++;
        }
        if (dropped > 0) return $"{dropped} page(s) from page {applied + 1} on fail their checksums and would be dropped";
        long tail = (data.Length - HeaderSize) % frameSize;
        if (at + frameSize > data.Length && tail > 0 && at == data.Length - tail)
            note = "it ends in an unfinished write, which is dropped";
        return null;
    }

    static bool SameSalt(ReadOnlySpan<byte> frame, uint salt1, uint salt2)
        => BinaryPrimitives.ReadUInt32BigEndian(frame[8..]) == salt1 && BinaryPrimitives.ReadUInt32BigEndian(frame[12..]) == salt2;

    static void Sum(ReadOnlySpan<byte> bytes, bool bigEndian, ref uint s0, ref uint s1)
    {
        for (int i = 0; i + 8 <= bytes.Length; i += 8)
        {
            uint x0 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[i..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[i..]);
            uint x1 = bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(bytes[(i + 4)..]) : BinaryPrimitives.ReadUInt32LittleEndian(bytes[(i + 4)..]);
            s0 += x0 + s1;
            s1 += x1 + s0;
        }
    }
}
