/*
 * Checks Png.Decode against PNG bytes built in memory and against a few fixture files. Data
 * filters and compresses the rows, Chunk adds length and checksum, File puts the signature in
 * front and IEND behind, and Rgb joins them into a whole test image. None of these helpers
 * compares the header with the rows, which lets a case state a size, depth or colour type that its
 * data does not match. A good file must give RGBA pixels and a null problem; a bad one must give
 * no picture and one line of text.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Sideways.Engine;
using Xunit;

namespace Sideways.Game.Tests.Garage.Settings;

/// <summary>Reading PNG files the player picks: good ones of every kind, and the damaged, cut, huge and foreign ones.</summary>
public class PictureTests : GameTestBase
{
    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "garage", "settings", "fixtures", name);

    // ---- a small PNG writer for the cases, any colour type, depth and row filter ----

    static byte[] Chunk(string type, byte[] body, bool breakCrc = false)
    {
        var ms = new MemoryStream();
        var len = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)body.Length);
        ms.Write(len);
        // Type and body share one buffer because the checksum covers both, but not the length
        // written before them.
        var tb = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, tb);
        body.CopyTo(tb, 4);
        ms.Write(tb);
        var crc = new byte[4];
        // With breakCrc set, the lowest bit is flipped, so the checksum is wrong while the rest of
        // the chunk stays intact.
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(tb) ^ (breakCrc ? 1u : 0u));
        ms.Write(crc);
        return ms.ToArray();
    }

    /// <summary>
    /// Bit-by-bit CRC-32 as PNG uses it: the register starts with all bits set, takes the lowest
    /// bit first and is inverted at the end. It is slow but needs no table, and the test files are
    /// small.
    /// </summary>
    static uint Crc(byte[] b)
    {
        uint c = 0xFFFFFFFF;
        foreach (var x in b)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }

    /// <summary>
    /// Bytes 10 and 11, the compression and filter methods, stay 0, the only values PNG defines.
    /// Depth and type go in unchecked so that a case can write a combination that PNG does not
    /// allow.
    /// </summary>
    static byte[] Header(uint w, uint h, byte depth, byte type, byte interlace = 0)
    {
        var b = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(b, w);
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(4), h);
        b[8] = depth; b[9] = type; b[12] = interlace;
        return b;
    }

    /// <summary>Rows of raw samples, each filtered with <paramref name="filter"/>, compressed.</summary>
    static byte[] Data(byte[][] rows, int bpp, int filter)
    {
        var raw = new MemoryStream();
        // The row above the first one counts as zeros. There must be at least one row, and no row
        // may be longer than the one before it, or the lookup in prev runs past its end.
        var prev = new byte[rows[0].Length];
        foreach (var row in rows)
        {
            raw.WriteByte((byte)filter);
            for (int i = 0; i < row.Length; i++)
            {
                // The neighbours are the byte one pixel to the left, the byte above and the byte
                // above-left. With bpp 3, byte 4 looks back at byte 1; the first bpp bytes have no
                // left neighbour and use 0.
                int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 takes the neighbour closest to a + b - c, with ties going to a, then b.
                // For a = 10, b = 20, c = 15 the estimate is 15, the distances are 5, 5 and 0, and
                // c is chosen.
                int pred = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, 4 => pa <= pb && pa <= pc ? a : pb <= pc ? b : c, _ => 0 };
                // The cast wraps around 256, as the format expects: 5 minus a prediction of 10 is
                // written as 251, and adding 10 back gives 5.
                raw.WriteByte((byte)(row[i] - pred));
            }
            prev = row;
        }
        var z = new MemoryStream();
        // Disposing the compressor writes its last bytes, so it has to happen before z is read.
        using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw.ToArray());
        return z.ToArray();
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the fixture reads below spell
    /// out the full name.
    /// </summary>
    static byte[] File(params byte[][] chunks)
    {
        var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        foreach (var c in chunks) ms.Write(c);
        ms.Write(Chunk("IEND", Array.Empty<byte>()));
        return ms.ToArray();
    }

    /// <summary>
    /// Red depends on the column, green on the row and blue on both, so swapped axes or channels
    /// show up. Pixel (2, 3) is 80, 180, 45.
    /// </summary>
    static byte[] Rgb(int w, int h, int filter)
    {
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 3];
            for (int x = 0; x < w; x++) { rows[y][x * 3] = (byte)(x * 40); rows[y][x * 3 + 1] = (byte)(y * 60); rows[y][x * 3 + 2] = (byte)(x * y * 7 + 3); }
        }
        return File(Chunk("IHDR", Header((uint)w, (uint)h, 8, 2)), Chunk("IDAT", Data(rows, 3, filter)));
    }

    /// <summary>
    /// Pixels lie row by row, four bytes each: in a picture 5 wide, (2, 1) starts at byte 28.
    /// </summary>
    static byte[] Px(Picture p, int x, int y) => p.Rgba.AsSpan((y * p.Width + x) * 4, 4).ToArray();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_row_filter_gives_back_the_same_pixels(int filter)
    {
        var p = Png.Decode(Rgb(5, 4, filter), 512, out var problem);
        Assert.Null(problem);
        Assert.Equal((5, 4), (p.Width, p.Height));
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(new byte[] { (byte)(x * 40), (byte)(y * 60), (byte)(x * y * 7 + 3), 255 }, Px(p, x, y));
    }

    [Fact]
    public void Palettes_grey_and_deep_pictures_read_as_their_colours()
    {
        // Two-bit palette, four pixels a byte, the last entry see-through.
        var plte = new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 9, 9, 9 };
        // The first byte holds indices 0 to 3, highest bits first; the fifth pixel is the 01 at
        // the top of the second byte, and the other six bits are padding. The tRNS chunk gives one
        // alpha per palette entry, so only entry 3 is see-through.
        var pal = File(Chunk("IHDR", Header(5, 1, 2, 3)), Chunk("PLTE", plte), Chunk("tRNS", new byte[] { 255, 255, 255, 0 }),
            Chunk("IDAT", Data(new[] { new byte[] { 0b00_01_10_11, 0b01_000000 } }, 1, 0)));
        var p = Png.Decode(pal, 512, out var problem);
        Assert.Null(problem);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(p, 0, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(p, 2, 0));
        Assert.Equal(0, Px(p, 3, 0)[3]);
        Assert.Equal(new byte[] { 0, 255, 0, 255 }, Px(p, 4, 0));

        // Sixteen-bit grey with alpha: the high bytes count.
        var grey = File(Chunk("IHDR", Header(1, 1, 16, 4)), Chunk("IDAT", Data(new[] { new byte[] { 0x80, 0x01, 0x40, 0xFF } }, 4, 0)));
        p = Png.Decode(grey, 512, out problem);
        Assert.Null(problem);
        // Alpha 0x40FF must come out as 0x40. Scaling it to eight bits with rounding would give
        // 0x41, so this pins down that the low byte is dropped.
        Assert.Equal(new byte[] { 0x80, 0x80, 0x80, 0x40 }, Px(p, 0, 0));

        // One-bit grey: 0 black, 1 white.
        var bits = File(Chunk("IHDR", Header(3, 1, 1, 0)), Chunk("IDAT", Data(new[] { new byte[] { 0b101_00000 } }, 1, 0)));
        p = Png.Decode(bits, 512, out problem);
        Assert.Equal(new byte[] { 255, 0, 255 }, new[] { Px(p, 0, 0)[0], Px(p, 1, 0)[0], Px(p, 2, 0)[0] });
    }

    [Fact]
    public void Files_from_an_image_editor_read_interlaced_or_not_alike()
    {
        var plain = Png.Decode(System.IO.File.ReadAllBytes(Fixture("plain.png")), 512, out var p1);
        var inter = Png.Decode(System.IO.File.ReadAllBytes(Fixture("interlaced.png")), 512, out var p2);
        var pal = Png.Decode(System.IO.File.ReadAllBytes(Fixture("palette.png")), 512, out var p3);
        Assert.Null(p1); Assert.Null(p2); Assert.Null(p3);
        Assert.Equal((37, 23), (plain.Width, plain.Height));
        Assert.Equal(plain.Rgba, inter.Rgba);
        // A red to blue gradient from top to bottom.
        Assert.True(Px(plain, 18, 0)[0] > 240 && Px(plain, 18, 22)[2] > 240);
        Assert.Equal((40, 30), (pal.Width, pal.Height));
    }

    /// <summary>
    /// Each case holds a label for the failure message, the file's bytes and a fragment the problem
    /// text must contain.
    /// </summary>
    public static IEnumerable<object[]> BadFiles()
    {
        var good = Rgb(6, 6, 4);
        var flipped = (byte[])good.Clone();
        flipped[45] ^= 0x55; // inside the IDAT body: its checksum no longer matches
        yield return new object[] { "damaged", flipped, "damaged" };
        yield return new object[] { "truncated", good[..(good.Length / 2)], "cut short" };
        // The signature takes 8 bytes and the IHDR chunk 25 (4 length, 4 type, 13 body, 4
        // checksum), so 33 bytes end exactly before IDAT.
        yield return new object[] { "header only", good[..33], "no picture data" };
        // Broken compressed data under a checksum that matches.
        yield return new object[] { "bad deflate", File(Chunk("IHDR", Header(4, 4, 8, 6)), Chunk("IDAT", new byte[] { 0x78, 0x9C, 0xFF, 0xFF, 0xFF, 0x00, 0x12 })), "damaged" };
        // The header promises 9 rows of 17 bytes, filter byte included, but the data holds one.
        yield return new object[] { "too few rows", File(Chunk("IHDR", Header(4, 9, 8, 6)), Chunk("IDAT", Data(new[] { new byte[16] }, 4, 0))), "cut short" };
        // There is no IDAT here or in the next case, so the size has to be refused from the header
        // alone, before the lack of picture data is reported.
        yield return new object[] { "huge header", File(Chunk("IHDR", Header(100000, 90000, 8, 6))), "100000 x 90000" };
        yield return new object[] { "too many pixels", File(Chunk("IHDR", Header(16000, 16000, 8, 6))), "larger than" };
        yield return new object[] { "no such depth", File(Chunk("IHDR", Header(4, 4, 3, 2)), Chunk("IDAT", new byte[] { 1 })), "does not exist" };
        yield return new object[] { "palette missing", File(Chunk("IHDR", Header(2, 2, 8, 3)), Chunk("IDAT", Data(new[] { new byte[2], new byte[2] }, 1, 0))), "palette" };
        yield return new object[] { "jpeg", new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 16, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0 }, "not a PNG" };
        yield return new object[] { "text", System.Text.Encoding.UTF8.GetBytes("hello, not a picture at all"), "not a PNG" };
        yield return new object[] { "empty", Array.Empty<byte>(), "not a PNG" };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_sentence_and_no_picture(string kind, byte[] data, string says)
    {
        var p = Png.Decode(data, 512, out var problem);
        Assert.Null(p);
        Assert.False(string.IsNullOrEmpty(problem), kind);
        Assert.Contains(says, problem);
        Assert.DoesNotContain("\n", problem);
    }

    [Theory]
    [InlineData(1023, 517, 512, 259)]
    [InlineData(517, 1023, 259, 512)]
    [InlineData(513, 1, 512, 1)]
    [InlineData(300, 200, 300, 200)]
    public void Big_pictures_shrink_to_512_keeping_their_shape(int w, int h, int ew, int eh)
    {
        // The longer side becomes 512 and the other is rounded: 517 * 512 / 1023 is 258.75, so
        // 259. The 513 by 1 case must keep a height of 1, and 300 by 200 already fits and is not
        // enlarged.
        var rows = new byte[h][];
        for (int y = 0; y < h; y++)
        {
            rows[y] = new byte[w * 4];
            for (int x = 0; x < w; x++) { rows[y][x * 4] = 200; rows[y][x * 4 + 1] = (byte)(x < w / 2 ? 0 : 250); rows[y][x * 4 + 3] = 255; }
        }
        var data = File(Chunk("IHDR", Header((uint)w, (uint)h, 8, 6)), Chunk("IDAT", Data(rows, 4, 1)));
        var p = Png.Decode(data, 512, out var problem);
        Assert.Null(problem);
        Assert.Equal((ew, eh), (p.Width, p.Height));
        // The left half stays red, the right half yellow.
        Assert.Equal(new byte[] { 200, 0, 0, 255 }, Px(p, 0, eh - 1));
        Assert.Equal(new byte[] { 200, 250, 0, 255 }, Px(p, ew - 1, 0));
    }

    [Fact]
    public void What_is_written_reads_back_the_same()
    {
        var rgba = new byte[7 * 3 * 4];
        // Random alpha makes the round trip strict: colours under low or zero alpha must survive
        // too. The fixed seed repeats the same bytes in every run, and 7 by 3 is small enough not
        // to be shrunk.
        new Random(4).NextBytes(rgba);
        var p = new Picture(7, 3, rgba);
        var back = Png.Decode(Png.Encode(p), 512, out var problem);
        Assert.Null(problem);
        Assert.Equal(rgba, back.Rgba);
    }
}
