/*
 * Turns PNG bytes into an RGBA Picture and a Picture back into PNG bytes. Decode wraps
 * DecodeChecked and turns the exceptions of a bad stream into a sentence. DecodeChecked first
 * walks the chunks, gathering header, palette, transparency and the joined compressed data, then
 * inflates it row by row: ReadRow undoes the filter using the row before, ToRgba widens the result
 * to four bytes a pixel, and Shrinker averages it into the target size until Finish builds the
 * Picture. Encode writes plain 8-bit RGBA rows through WriteChunk, which shares Crc32 with the
 * reader.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Sideways.Engine;

/// <summary>A decoded picture: 8-bit RGBA, top row first.</summary>
public sealed class Picture
{
    public readonly int Width, Height;
    /// <summary>
    /// Four bytes a pixel, so pixel (x, y) starts at (y * Width + x) * 4. The constructor keeps the
    /// caller's array rather than a copy, so later writes to it change the picture.
    /// </summary>
    public readonly byte[] Rgba;

    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0 || rgba == null || rgba.Length != width * height * 4)
            throw new ArgumentException("A picture needs a positive size and four bytes a pixel.");
        Width = width; Height = height; Rgba = rgba;
    }

    /// <summary>A texture of the picture (the texture's first row is the picture's top row).</summary>
    public Texture2D ToTexture(string name)
    {
        var tex = new Texture2D(Width, Height) { name = name, repeat = false };
        // i counts pixels while p counts bytes, hence the step of four; dividing by 255f maps
        // 0..255 onto 0..1.
        for (int i = 0, p = 0; i < tex.pixels.Length; i++, p += 4)
            tex.pixels[i] = new Color(Rgba[p] / 255f, Rgba[p + 1] / 255f, Rgba[p + 2] / 255f, Rgba[p + 3] / 255f);
        tex.Apply();
        return tex;
    }
}

/// <summary>
/// PNG files read and written in managed code, so pictures load the same with or without a window.
/// Reading never trusts the file: the signature, every chunk's length and checksum and the header's
/// size are checked before any pixel is decoded, and rows are shrunk as they are read, so a huge
/// picture costs time but never the memory of its full size.
/// </summary>
public static class Png
{
    /// <summary>Largest side and pixel count a header may claim before the file is refused unread.</summary>
    public const int MaxSide = 16384;
    /// <summary>
    /// Tighter than MaxSide on both sides together: 16384 x 4096 is exactly 67,108,864 pixels and
    /// passes, 16384 x 16384 does not. At four bytes a pixel the limit is 268,435,456 bytes, which
    /// still fits an int index.
    /// </summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>True when <paramref name="data"/> starts like a PNG file.</summary>
    public static bool HasSignature(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    /// <summary>
    /// Decodes <paramref name="data"/>, shrunk (keeping its shape) so no side exceeds
    /// <paramref name="maxSide"/>. Null with one sentence in <paramref name="problem"/> for a file
    /// that is not a PNG, is damaged or cut short, or claims a size past the limits.
    /// </summary>
    public static Picture Decode(byte[] data, int maxSide, out string problem)
    {
        try
        {
            // A maxSide below 1 is raised to 1, because Shrinker clamps its target size to
            // 1..maxSide and Math.Clamp throws when the upper bound is below the lower.
            return DecodeChecked(data, Math.Max(1, maxSide), out problem);
        }
        catch (InvalidDataException)
        {
            problem = "its picture data is damaged";
        }
        catch (EndOfStreamException)
        {
            problem = "its picture data ends early (the file is cut short)";
        }
        catch (OverflowException)
        {
            problem = "its header is damaged";
        }
        // Reached only after a catch block has set the problem; the normal path returns inside the
        // try.
        return null;
    }

    struct Header
    {
        public int Width, Height, BitDepth, ColorType, Interlace;
        /// <summary>
        /// An unknown colour type gives 0 channels, but ValidDepth refuses such a header before any
        /// row size is taken from it.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        public int BitsPerPixel => Channels * BitDepth;
        /// <summary>
        /// Rows are padded to whole bytes, so the bit count is rounded up: 10 pixels of 1 bit give
        /// (10 + 7) / 8 = 2 bytes.
        /// </summary>
        public int RowBytes => (int)((Width * (long)BitsPerPixel + 7) / 8);
    }

    static Picture DecodeChecked(byte[] data, int maxSide, out string problem)
    {
        problem = null;
        if (data == null || !HasSignature(data)) { problem = "it is not a PNG picture"; return null; }
        var h = new Header();
        bool seenHeader = false, seenEnd = false;
        byte[] palette = null, transparency = null;
        var compressed = new MemoryStream();
        int at = 8;
        // Stops at IEND, so bytes after it are ignored. A file whose last chunk ends exactly at
        // the end of the data is also accepted without IEND.
        while (at < data.Length && !seenEnd)
        {
            // 12 is the size of a chunk with no body: four bytes each for length, type and
            // checksum.
            if (data.Length - at < 12) { problem = "it ends in the middle of a chunk (the file is cut short)"; return null; }
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            // The check above keeps the right-hand side from going negative. Passing here makes
            // the int casts and slices below stay inside the array.
            if (length > int.MaxValue || length > data.Length - at - 12) { problem = "it ends in the middle of a chunk (the file is cut short)"; return null; }
            var type = data.AsSpan(at + 4, 4);
            var body = data.AsSpan(at + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8 + (int)length));
            // The checksum covers type and body but not the length field, so it starts at at + 4
            // and spans 4 + length bytes.
            if (Crc32(data.AsSpan(at + 4, 4 + (int)length)) != crc) { problem = "it is damaged (a chunk's checksum does not match)"; return null; }
            at += 12 + (int)length;
            string name = System.Text.Encoding.ASCII.GetString(type);
            if (!seenHeader && name != "IHDR") { problem = "it has no picture header"; return null; }
            // There is no default case: chunks of other names are skipped once their checksum has
            // matched.
            switch (name)
            {
                case "IHDR":
                    if (seenHeader || body.Length != 13) { problem = "its header is damaged"; return null; }
                    seenHeader = true;
                    uint w = BinaryPrimitives.ReadUInt32BigEndian(body), ht = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                    if (w == 0 || ht == 0) { problem = "its header gives no size"; return null; }
                    // The product is taken as long before comparing; the side and pixel limits
                    // hold before any buffer is sized from the header.
                    if (w > MaxSide || ht > MaxSide || (long)w * ht > MaxPixels)
                    {
                        problem = $"it is {w} x {ht} pixels, larger than the {MaxSide} x {MaxSide} (and {MaxPixels / (1024 * 1024)} million pixels) a picture may be";
                        return null;
                    }
                    h.Width = (int)w; h.Height = (int)ht;
                    h.BitDepth = body[8]; h.ColorType = body[9]; h.Interlace = body[12];
                    if (body[10] != 0 || body[11] != 0 || h.Interlace > 1 || !ValidDepth(h.ColorType, h.BitDepth))
                    {
                        problem = "its header names a kind of PNG that does not exist";
                        return null;
                    }
                    break;
                case "PLTE":
                    // Three bytes an entry and at most 256 entries, hence 768.
                    if (body.Length % 3 != 0 || body.Length == 0 || body.Length > 768) { problem = "its palette is damaged"; return null; }
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // Its meaning depends on the colour type, so ToRgba checks the length where it
                    // uses it.
                    transparency = body.ToArray();
                    break;
                case "IDAT":
                    // The bodies are parts of one zlib stream that may be split at any byte, so
                    // they are joined before inflating.
                    compressed.Write(body);
                    break;
                case "IEND":
                    seenEnd = true;
                    break;
            }
        }
        if (!seenHeader) { problem = "it has no picture header"; return null; }
        if (compressed.Length == 0) { problem = "it holds no picture data"; return null; }
        if (h.ColorType == 3 && palette == null) { problem = "its palette is missing"; return null; }
        // Interlaced rows are spread over the picture, so it is held whole while decoding.
        if (h.Interlace == 1 && (long)h.Width * h.Height > MaxPixels / 4)
        {
            // The limit here is a quarter of MaxPixels, 16,777,216 pixels: 4096 x 4096 just passes
            // and takes 67,108,864 bytes in the full buffer.
            problem = $"it is an interlaced picture of {h.Width} x {h.Height} pixels, too large to open; save it without interlacing";
            return null;
        }
        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        var shrink = new Shrinker(h.Width, h.Height, maxSide);
        var rgbaRow = new byte[h.Width * 4];
        if (h.Interlace == 0)
        {
            // The all-zero array stands for the missing row above the first one. The two buffers
            // then swap after each row, so prev holds the last unfiltered row and nothing is
            // allocated per row.
            var prev = new byte[h.RowBytes];
            var row = new byte[h.RowBytes];
            for (int y = 0; y < h.Height; y++)
            {
                ReadRow(z, h, row, prev);
                ToRgba(h, row, h.Width, palette, transparency, rgbaRow);
                shrink.AddRow(y, rgbaRow);
                (prev, row) = (row, prev);
            }
        }
        else
        {
            // Interlaced pictures arrive in seven passes; each pass's pixels go straight to their place.
            var full = new byte[h.Width * h.Height * 4];
            // For each pass, sx and sy give the first column and row it fills, dx and dy the steps
            // between its pixels.
            int[] sx = { 0, 4, 0, 2, 0, 1, 0 }, sy = { 0, 0, 4, 0, 2, 0, 1 }, dx = { 8, 8, 4, 4, 2, 2, 1 }, dy = { 8, 8, 8, 4, 4, 2, 2 };
            for (int pass = 0; pass < 7; pass++)
            {
                // Rounds up the number of steps that fit. In the second pass (start 4, step 8) a
                // width of 5 gives (5 - 4 + 7) / 8 = 1 column and a width of 4 gives 7 / 8 = 0.
                int pw = (h.Width - sx[pass] + dx[pass] - 1) / dx[pass], ph = (h.Height - sy[pass] + dy[pass] - 1) / dy[pass];
                // An empty pass has no bytes in the stream, not even filter bytes, so reading a
                // row for it would misalign the passes after it.
                if (pw <= 0 || ph <= 0) continue;
                // Header is a struct, so this is a copy: narrowing it makes RowBytes fit the pass
                // while h keeps the full width.
                var ph2 = h; ph2.Width = pw;
                // Filtering restarts with each pass, so the row above must be zero again.
                var prev = new byte[ph2.RowBytes];
                var row = new byte[ph2.RowBytes];
                for (int y = 0; y < ph; y++)
                {
                    ReadRow(z, ph2, row, prev);
                    ToRgba(ph2, row, pw, palette, transparency, rgbaRow);
                    int ty = sy[pass] + y * dy[pass];
                    for (int x = 0; x < pw; x++)
                        Buffer.BlockCopy(rgbaRow, x * 4, full, (ty * h.Width + sx[pass] + x * dx[pass]) * 4, 4);
                    (prev, row) = (row, prev);
                }
            }
            for (int y = 0; y < h.Height; y++)
            {
                Buffer.BlockCopy(full, y * h.Width * 4, rgbaRow, 0, h.Width * 4);
                shrink.AddRow(y, rgbaRow);
            }
        }
        return shrink.Finish();
    }

    static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        2 or 4 or 6 => depth is 8 or 16,
        _ => false,
    };

    /// <summary>
    /// Reads one filter byte and then a full row, and undoes the filter in place from left to
    /// right, since later bytes build on restored earlier ones. prev must already be unfiltered and
    /// as long as row. Byte sums wrap at 256, as the format requires: 200 + 100 gives 44.
    /// </summary>
    static void ReadRow(Stream z, Header h, byte[] row, byte[] prev)
    {
        int filter = z.ReadByte();
        if (filter < 0) throw new EndOfStreamException();
        z.ReadExactly(row);
        // Distance back to the same byte of the pixel on the left: 8 for 16-bit RGBA, and at least
        // 1 where several pixels share a byte.
        int bpp = Math.Max(1, h.BitsPerPixel / 8);
        switch (filter)
        {
            case 0: break;
            case 1: for (int i = bpp; i < row.Length; i++) row[i] += row[i - bpp]; break;
            case 2: for (int i = 0; i < row.Length; i++) row[i] += prev[i]; break;
            // The sum is an int before it is halved, so the carry survives: (255 + 255) >> 1 is
            // 255.
            case 3:
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= bpp ? row[i - bpp] : 0) + prev[i]) >> 1);
                break;
            // Adds whichever of left, above and above-left lies nearest to a + b - c, ties going
            // in that order. With a = 10, b = 20, c = 12, p is 18 and the distances are 8, 2 and
            // 6, so b is added.
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= bpp ? row[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new InvalidDataException();
        }
    }

    /// <summary>One row in the file's own form to RGBA bytes.</summary>
    static void ToRgba(Header h, byte[] row, int width, byte[] palette, byte[] trns, byte[] o)
    {
        int depth = h.BitDepth;
        for (int x = 0; x < width; x++)
        {
            byte r, g, b, a = 255;
            switch (h.ColorType)
            {
                case 0:
                {
                    int v = Sample(row, x, depth);
                    // Compared before scaling, because the chunk stores the clear grey at the
                    // file's own depth; after scaling, different 16-bit values could look equal.
                    if (trns is { Length: >= 2 } && v == BinaryPrimitives.ReadUInt16BigEndian(trns)) a = 0;
                    r = g = b = Scale(v, depth);
                    break;
                }
                case 3:
                {
                    int i = Sample(row, x, depth);
                    // An index past the end of the palette becomes black instead of failing.
                    // DecodeChecked has already made sure a palette exists for this colour type.
                    if (i * 3 + 2 < palette.Length) { r = palette[i * 3]; g = palette[i * 3 + 1]; b = palette[i * 3 + 2]; }
                    else r = g = b = 0;
                    // The table may be shorter than the palette; indices beyond it stay opaque.
                    if (trns != null && i < trns.Length) a = trns[i];
                    break;
                }
                case 2:
                {
                    int pr = Channel(row, x * 3, depth), pg = Channel(row, x * 3 + 1, depth), pb = Channel(row, x * 3 + 2, depth);
                    if (trns is { Length: >= 6 } && pr == BinaryPrimitives.ReadUInt16BigEndian(trns) && pg == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                        && pb == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4))) a = 0;
                    r = Scale(pr, depth); g = Scale(pg, depth); b = Scale(pb, depth);
                    break;
                }
                case 4:
                    r = g = b = Scale(Channel(row, x * 2, depth), depth);
                    a = Scale(Channel(row, x * 2 + 1, depth), depth);
                    break;
                // Only colour type 6 gets here, since ValidDepth refuses the types not listed.
                default:
                    r = Scale(Channel(row, x * 4, depth), depth); g = Scale(Channel(row, x * 4 + 1, depth), depth);
                    b = Scale(Channel(row, x * 4 + 2, depth), depth); a = Scale(Channel(row, x * 4 + 3, depth), depth);
                    break;
            }
            o[x * 4] = r; o[x * 4 + 1] = g; o[x * 4 + 2] = b; o[x * 4 + 3] = a;
        }
    }

    /// <summary>A packed sample (1, 2, 4, 8 or 16 bits) of a one-channel row.</summary>
    static int Sample(byte[] row, int x, int depth)
    {
        if (depth == 8) return row[x];
        if (depth == 16) return row[x * 2] << 8 | row[x * 2 + 1];
        // The leftmost pixel sits in the highest bits. At depth 2, x = 5 gives 4 per byte, byte 1
        // and shift 8 - 2 * 2 = 4, so bits 5 and 4 are read.
        int perByte = 8 / depth, shift = 8 - depth * (x % perByte + 1);
        return row[x / perByte] >> shift & ((1 << depth) - 1);
    }

    /// <summary>
    /// The index counts samples, not pixels, so callers multiply x by the channel count. One byte a
    /// sample is enough otherwise, as multi-channel types are only allowed 8 or 16 bits.
    /// </summary>
    static int Channel(byte[] row, int index, int depth) => depth == 16 ? row[index * 2] << 8 | row[index * 2 + 1] : row[index];

    /// <summary>
    /// Shallow samples are stretched so the largest becomes 255: at 2 bits, 0 to 3 give 0, 85, 170
    /// and 255. 16-bit samples keep their high byte.
    /// </summary>
    static byte Scale(int v, int depth) => depth switch
    {
        16 => (byte)(v >> 8),
        8 => (byte)v,
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    /// <summary>Averages rows into the smaller picture as they arrive (colour weighted by opacity, so clear pixels leave no dark fringe).</summary>
    sealed class Shrinker
    {
        readonly int w, h, tw, th;
        /// <summary>
        /// One pixel adds up to 255 * 255 = 65,025, so 32 bits would overflow after 66,051 pixels
        /// falling on one target.
        /// </summary>
        readonly ulong[] sums; // r·a, g·a, b·a, a per target pixel
        readonly uint[] counts;
        readonly int[] column;
        /// <summary>
        /// Set only when the size stays the same; the sums and counts are then empty.
        /// </summary>
        readonly byte[] copy;

        public Shrinker(int width, int height, int maxSide)
        {
            w = width; h = height;
            // Capped at 1, so small pictures are not enlarged. 4000 x 1000 with maxSide 1024 gives
            // 0.256 and so 1024 x 256; the clamps keep a very thin picture at least one pixel wide
            // and high.
            double s = Math.Min(1.0, maxSide / (double)Math.Max(width, height));
            tw = Math.Clamp((int)Math.Round(width * s), 1, maxSide);
            th = Math.Clamp((int)Math.Round(height * s), 1, maxSide);
            if (tw == width && th == height) { copy = new byte[width * height * 4]; sums = Array.Empty<ulong>(); counts = Array.Empty<uint>(); }
            else
            {
                sums = new ulong[tw * th * 4];
                counts = new uint[tw * th];
            }
            column = new int[width];
            // Maps each source column to its target column: 5 columns into 2 give 0, 0, 0, 1, 1.
            for (int x = 0; x < width; x++) column[x] = (int)((long)x * tw / width);
        }

        bool Same => tw == w && th == h;

        /// <summary>
        /// Takes the row's values at once, so the caller may reuse the buffer. Each source row must
        /// be added exactly once before Finish, or the averages come out wrong.
        /// </summary>
        public void AddRow(int y, byte[] rgba)
        {
            // Kept as it is when no shrinking is needed, clear pixels' colours included.
            if (Same) { Buffer.BlockCopy(rgba, 0, copy, y * w * 4, w * 4); return; }
            int ty = (int)((long)y * th / h), rowAt = ty * tw;
            for (int x = 0; x < w; x++)
            {
                int t = rowAt + column[x], p = x * 4;
                uint a = rgba[p + 3];
                sums[t * 4] += (ulong)(rgba[p] * a);
                sums[t * 4 + 1] += (ulong)(rgba[p + 1] * a);
                sums[t * 4 + 2] += (ulong)(rgba[p + 2] * a);
                sums[t * 4 + 3] += a;
                counts[t]++;
            }
        }

        /// <summary>
        /// Colour is the weighted sum divided by the summed alpha, and alpha is the plain average.
        /// An opaque pixel with red 255 and a clear one give red 65,025 / 255 = 255 and alpha (255
        /// + 1) / 2 = 128.
        /// </summary>
        public Picture Finish()
        {
            if (Same) return new Picture(tw, th, copy);
            var o = new byte[tw * th * 4];
            for (int t = 0; t < counts.Length; t++)
            {
                ulong a = sums[t * 4 + 3];
                uint n = Math.Max(1u, counts[t]);
                // Without any opacity there is nothing to divide by, so the pixel stays all zero.
                if (a > 0)
                {
                    o[t * 4] = (byte)(sums[t * 4] / a);
                    o[t * 4 + 1] = (byte)(sums[t * 4 + 1] / a);
                    o[t * 4 + 2] = (byte)(sums[t * 4 + 2] / a);
                }
                o[t * 4 + 3] = (byte)((a + n / 2) / n);
            }
            return new Picture(tw, th, o);
        }
    }

    /// <summary>The picture as a PNG file (8-bit RGBA).</summary>
    public static byte[] Encode(Picture picture)
    {
        var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)picture.Width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr[4..], (uint)picture.Height);
        // Depth 8 and colour type 6 (RGBA), then compression, filter and interlace methods all 0,
        // a combination DecodeChecked accepts.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);
        var raw = new MemoryStream();
        // The using block closes the compressor before raw is read, which flushes the end of the
        // zlib stream; leaveOpen keeps raw itself open.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = picture.Width * 4;
            for (int y = 0; y < picture.Height; y++)
            {
                // Each row starts with its filter byte; 0 means the bytes follow unchanged.
                z.WriteByte(0);
                z.Write(picture.Rgba, y * stride, stride);
            }
        }
        WriteChunk(ms, "IDAT", raw.ToArray());
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> body)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(four, (uint)body.Length);
        s.Write(four);
        // Type and body are joined so one Crc32 call covers both, while the length written above
        // counts the body alone.
        var typeAndBody = new byte[4 + body.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typeAndBody);
        body.CopyTo(typeAndBody.AsSpan(4));
        s.Write(typeAndBody);
        BinaryPrimitives.WriteUInt32BigEndian(four, Crc32(typeAndBody));
        s.Write(four);
    }

    static readonly uint[] crcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works out the effect of one byte's eight bits in advance, lowest bit first, so Crc32
            // needs one lookup a byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Starts from all ones and inverts at the end, as PNG requires; an empty input gives 0.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = crcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
