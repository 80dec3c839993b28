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
    public static string Problem(string walPath)
    {
        var data = DataFile.ReadSmall(walPath, MaxBytes, out string unreadable);
        if (data == null) return unreadable;
        return Problem(data);
    }

    internal static string Problem(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return null;
        if (data.Length < HeaderSize) return $"it ends after {data.Length} bytes, inside its header";
        uint magic = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (magic != 0x377f0682 && magic != 0x377f0683) return "its header is damaged";
        bool bigEndian = magic == 0x377f0683;
        int pageSize = (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (pageSize < 512 || pageSize > 65536 || (pageSize & (pageSize - 1)) != 0) return "its header is damaged";
        uint salt1 = BinaryPrimitives.ReadUInt32BigEndian(data[16..]), salt2 = BinaryPrimitives.ReadUInt32BigEndian(data[20..]);
        uint s0 = 0, s1 = 0;
        Sum(data[..24], bigEndian, ref s0, ref s1);
        if (s0 != BinaryPrimitives.ReadUInt32BigEndian(data[24..]) || s1 != BinaryPrimitives.ReadUInt32BigEndian(data[28..]))
            return "its header is damaged";

        int frameSize = FrameHeaderSize + pageSize;
        long at = HeaderSize;
        for (; at + frameSize <= data.Length; at += frameSize)
        {
            var frame = data.Slice((int)at, frameSize);
            if (!SameSalt(frame, salt1, salt2)) break;
            uint f0 = s0, f1 = s1;
            Sum(frame[..8], bigEndian, ref f0, ref f1);
            Sum(frame[FrameHeaderSize..], bigEndian, ref f0, ref f1);
            if (f0 != BinaryPrimitives.ReadUInt32BigEndian(frame[16..]) || f1 != BinaryPrimitives.ReadUInt32BigEndian(frame[20..])) break;
            s0 = f0; s1 = f1;
        }
        // Past the replayed part: whole frames of this journal's generation that end a transaction.
        int lost = 0;
        for (; at + frameSize <= data.Length; at += frameSize)
        {
            var frame = data.Slice((int)at, frameSize);
            if (SameSalt(frame, salt1, salt2) && BinaryPrimitives.ReadUInt32BigEndian(frame[4..]) != 0) lost++;
        }
        return lost > 0 ? $"{lost} committed change(s) in it fail their checksums" : null;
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
