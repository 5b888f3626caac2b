/*
 * Converts between PNG files and top-down rows of RGBA bytes held in a Texture2D. Reading runs in
 * a fixed order: ReadChunks checks the chunks and joins the compressed data, Inflate unpacks it to
 * the length the header implies, and DecodePass undoes the row filters and places the pixels, once
 * for a plain picture or once per non-empty pass for an interlaced one. Writing goes the other
 * way: each row is filtered, the rows are compressed together, and WriteChunk wraps the result.
 * The two directions share the Paeth predictor and the Crc32 table, and no state is kept between
 * calls. Broken input surfaces as InvalidDataException, which TryDecode turns into a message.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lintora.Engine;

/// <summary>PNG reading (every colour type, bit depths 1 to 16, palette and transparency chunk, Adam7 interlace) and writing (RGBA, 8 bits).</summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    // Refuses pictures whose pixels would not fit in memory; far above anything the game draws.
    const long MaxPixels = 1L << 25;

    /// <summary>Decodes a PNG file into RGBA rows from the top; throws <see cref="InvalidDataException"/> for a broken file.</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png, string name = "")
    {
        var header = ReadChunks(png, out byte[] palette, out byte[]? transparency, out byte[] compressed);
        // The result may be shorter than asked when the stream ends early; DecodePass notices that
        // and returns -1.
        byte[] raw = Inflate(compressed, ExpectedRawLength(header));
        // ReadHeader caps the picture at 2^25 pixels, so this is at most 2^27 bytes and the int
        // offsets in WriteRow cannot overflow.
        var rgba = new byte[(long)header.Width * header.Height * 4];
        if (header.Interlaced) DecodeAdam7(header, raw, palette, transparency, rgba);
        else
        {
            // A plain picture is a single pass that starts at (0, 0) and steps one pixel each way.
            int used = DecodePass(header, raw, 0, header.Width, header.Height, palette, transparency, rgba, 0, 0, 1, 1);
            if (used < 0) throw new InvalidDataException("image data is shorter than the picture");
        }
        return new Texture2D(header.Width, header.Height, rgba, name);
    }

    /// <summary>Decodes a PNG file, or says why it cannot.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> png, out Texture2D? texture, out string? error)
    {
        // Only InvalidDataException becomes a false result; other exceptions still reach the
        // caller.
        try
        {
            texture = Decode(png);
            error = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            texture = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Encodes a picture as an 8-bit RGBA PNG.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.Width, h = texture.Height, stride = w * 4;
        byte[] px = texture.Pixels;
        using var filtered = new MemoryStream();
        // Disposing the ZLibStream writes its last bytes, so this block must close before
        // filtered.ToArray is called further down.
        using (var z = new ZLibStream(filtered, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One buffer per filter, reused for every row, so the winner can be written without
            // filtering again.
            var candidate = new byte[5][];
            for (int f = 0; f < 5; f++) candidate[f] = new byte[stride];
            var zeroRow = new byte[stride];
            for (int y = 0; y < h; y++)
            {
                // Pick the filter that leaves the smallest sum of signed bytes, the usual heuristic.
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < 5; f++)
                {
                    var up = y > 0 ? px.AsSpan((y - 1) * stride, stride) : zeroRow;
                    long score = FilterRow(f, px.AsSpan(y * stride, stride), up, candidate[f]);
                    // The strict comparison gives ties to the lower filter number: an all-zero
                    // first row scores 0 five times and keeps filter 0.
                    if (score < bestScore) { bestScore = score; best = f; }
                }
                // The filter number goes before its row; this is the extra byte per row that
                // ExpectedRawLength and DecodePass count.
                z.WriteByte((byte)best);
                z.Write(candidate[best]);
            }
        }

        using var file = new MemoryStream();
        file.Write(Signature);
        // Bytes 10 to 12 stay zero, meaning standard compression, standard filtering and no
        // interlace, which ReadHeader accepts.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // RGBA
        WriteChunk(file, "IHDR", ihdr);
        WriteChunk(file, "IDAT", filtered.ToArray());
        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    // Filters one row against the row above (zeros for the first row); returns the heuristic's score.
    static long FilterRow(int filter, ReadOnlySpan<byte> x, ReadOnlySpan<byte> up, Span<byte> o)
    {
        int stride = x.Length;
        switch (filter)
        {
            case 0:
                x.CopyTo(o);
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as zero, so its four bytes
                // are stored as they are.
                for (int i = 0; i < 4; i++) o[i] = x[i];
                // The difference wraps modulo 256 and is undone the same way: 5 after 10 is stored
                // as 251, and 10 + 251 wraps back to 5.
                for (int i = 4; i < stride; i++) o[i] = (byte)(x[i] - x[i - 4]);
                break;
            case 2:
                for (int i = 0; i < stride; i++) o[i] = (byte)(x[i] - up[i]);
                break;
            case 3:
                for (int i = 0; i < 4; i++) o[i] = (byte)(x[i] - (up[i] >> 1));
                for (int i = 4; i < stride; i++) o[i] = (byte)(x[i] - ((x[i - 4] + up[i]) >> 1));
                break;
            default:
                // With left and upper-left both zero, Paeth yields the byte above, so the first
                // pixel subtracts that directly.
                for (int i = 0; i < 4; i++) o[i] = (byte)(x[i] - up[i]);
                for (int i = 4; i < stride; i++) o[i] = (byte)(x[i] - Paeth(x[i - 4], up[i], up[i - 4]));
                break;
        }
        long score = 0;
        // Bytes count by their distance from zero in signed form, so 251 scores 5. The cast to int
        // comes before Math.Abs because Abs on an sbyte of -128 would throw.
        foreach (byte b in o) score += Math.Abs((int)(sbyte)b);
        return score;
    }

    /// <summary>
    /// Writes length, type, data and checksum. The length covers the data alone, while the checksum
    /// covers type and data, chained through two Update calls as if they were one block.
    /// </summary>
    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    sealed record Header(int Width, int Height, int BitDepth, int ColorType, bool Interlaced)
    {
        /// <summary>
        /// A palette picture stores one index per pixel. The last arm stands for colour type 6,
        /// since ReadHeader rejects the types not listed here.
        /// </summary>
        public int Channels => ColorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };

        public int BitsPerPixel => Channels * BitDepth;

        // The distance in bytes to the matching byte of the previous pixel, for the filters.
        public int FilterStep => Math.Max(1, BitsPerPixel / 8);

        /// <summary>
        /// Rows are padded to whole bytes: 10 pixels at 1 bit take (10 + 7) / 8 = 2 bytes. The
        /// product is long because 2^25 pixels at 64 bits would overflow an int.
        /// </summary>
        public int RowBytes(int width) => (int)(((long)width * BitsPerPixel + 7) / 8);
    }

    /// <summary>
    /// Walks the chunks up to IEND and ignores whatever follows it. On return the header is set, a
    /// palette picture has a palette, and there is at least one byte of compressed data.
    /// </summary>
    static Header ReadChunks(ReadOnlySpan<byte> png, out byte[] palette, out byte[]? transparency, out byte[] compressed)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        Header? header = null;
        palette = [];
        transparency = null;
        using var idat = new MemoryStream();
        int at = 8;
        bool ended = false;
        while (!ended)
        {
            // The smallest chunk takes 12 bytes: length, type and checksum, four each, with no
            // data.
            if (at + 12 > png.Length) throw new InvalidDataException("file ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            // A length of 2^31 or more reads as negative. 12L makes the sum long, so a huge length
            // cannot wrap round and pass the test.
            if (length < 0 || at + 12L + length > png.Length) throw new InvalidDataException("file ends inside a chunk");
            var typeAndData = png.Slice(at + 4, 4 + length);
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            var data = typeAndData[4..];
            uint stored = BinaryPrimitives.ReadUInt32BigEndian(png[(at + 8 + length)..]);
            if ((Crc32.Update(0xFFFFFFFFu, typeAndData) ^ 0xFFFFFFFFu) != stored) throw new InvalidDataException($"{type} chunk is damaged (checksum)");
            at += 12 + length;

            switch (type)
            {
                case "IHDR":
                    header = ReadHeader(data);
                    break;
                case "PLTE":
                    // Three bytes per entry and at most 256 entries give the limit of 768.
                    if (length % 3 != 0 || length == 0 || length > 768) throw new InvalidDataException("bad palette size");
                    palette = data.ToArray();
                    break;
                case "tRNS":
                    // Kept raw because its meaning depends on the colour type: WriteRow reads it
                    // as one grey value, one RGB colour, or a list of alphas per palette index.
                    transparency = data.ToArray();
                    break;
                case "IDAT":
                    // The compressed stream may be cut at any byte between IDAT chunks, so the
                    // pieces are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
                default:
                    // Ancillary chunks (lower-case first letter) can be skipped; critical ones we do not know cannot.
                    if (char.IsUpper(type[0])) throw new InvalidDataException($"unknown critical chunk {type}");
                    break;
            }
            // Tested after each chunk, so a first chunk other than IHDR fails here, and the header
            // cannot be null once the loop ends.
            if (header == null) throw new InvalidDataException("IHDR is not the first chunk");
        }
        if (header!.ColorType == 3 && palette.Length == 0) throw new InvalidDataException("palette picture without PLTE");
        if (idat.Length == 0) throw new InvalidDataException("no image data");
        compressed = idat.ToArray();
        return header;
    }

    static Header ReadHeader(ReadOnlySpan<byte> d)
    {
        if (d.Length != 13) throw new InvalidDataException("bad IHDR size");
        int w = BinaryPrimitives.ReadInt32BigEndian(d), h = BinaryPrimitives.ReadInt32BigEndian(d[4..]);
        int depth = d[8], color = d[9];
        // The product is taken as long so that large sides cannot wrap below the limit.
        if (w <= 0 || h <= 0 || (long)w * h > MaxPixels) throw new InvalidDataException($"unsupported size {w}x{h}");
        bool ok = color switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!ok) throw new InvalidDataException($"bad colour type {color} with bit depth {depth}");
        if (d[10] != 0 || d[11] != 0) throw new InvalidDataException("unknown compression or filter method");
        if (d[12] > 1) throw new InvalidDataException("unknown interlace method");
        return new Header(w, h, depth, color, d[12] == 1);
    }

    /// <summary>
    /// Counts the unpacked bytes, including one filter byte per row: a plain 5x5 picture at 8-bit
    /// RGBA needs (20 + 1) * 5 = 105. The pass sizes must be computed as in DecodeAdam7, or the
    /// data would be cut short or misread.
    /// </summary>
    static long ExpectedRawLength(Header h)
    {
        if (!h.Interlaced) return (h.RowBytes(h.Width) + 1L) * h.Height;
        long total = 0;
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            // Rounds up the number of columns and rows the pass touches. For the pass starting at
            // column 4 with step 8, width 5 gives (5 - 4 + 7) / 8 = 1 and width 4 gives 0.
            int pw = (h.Width - x0 + dx - 1) / dx, ph = (h.Height - y0 + dy - 1) / dy;
            if (pw > 0 && ph > 0) total += (h.RowBytes(pw) + 1L) * ph;
        }
        return total;
    }

    // Stops at the size the header promises, so a small file cannot expand into gigabytes.
    static byte[] Inflate(byte[] compressed, long expected)
    {
        try
        {
            using var z = new ZLibStream(new MemoryStream(compressed), CompressionMode.Decompress);
            var output = new byte[expected];
            int filled = 0;
            // Read may return fewer bytes than asked before the end, so it is repeated until the
            // buffer is full or it returns 0.
            while (filled < output.Length)
            {
                int n = z.Read(output, filled, output.Length - filled);
                if (n == 0) break;
                filled += n;
            }
            return filled == output.Length ? output : output[..filled];
        }
        catch (InvalidDataException e)
        {
            // Wrapped in the same exception type, so TryDecode still catches it and its message
            // says which part failed.
            throw new InvalidDataException("image data is not valid zlib: " + e.Message);
        }
    }

    /// <summary>
    /// First column, first row, column step and row step of each pass, in stream order. In an 8x8
    /// block the passes hold 1, 1, 2, 4, 8, 16 and 32 pixels, 64 together, so no pixel is written
    /// twice.
    /// </summary>
    static readonly (int X0, int Y0, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// Passes lie back to back in raw, so the bytes used by one give the offset of the next.
    /// </summary>
    static void DecodeAdam7(Header h, byte[] raw, byte[] palette, byte[]? trns, byte[] rgba)
    {
        int offset = 0;
        foreach (var (x0, y0, dx, dy) in Adam7)
        {
            int pw = (h.Width - x0 + dx - 1) / dx, ph = (h.Height - y0 + dy - 1) / dy;
            if (pw <= 0 || ph <= 0) continue; // an empty pass has no bytes at all, not even filter bytes
            int used = DecodePass(h, raw, offset, pw, ph, palette, trns, rgba, x0, y0, dx, dy);
            if (used < 0) throw new InvalidDataException("image data is shorter than the picture");
            offset += used;
        }
    }

    // Unfilters one (sub-)image and writes its pixels into the picture; returns the bytes used, or -1 when data runs out.
    static int DecodePass(Header h, byte[] raw, int offset, int pw, int ph, byte[] palette, byte[]? trns, byte[] rgba, int x0, int y0, int dx, int dy)
    {
        int rowBytes = h.RowBytes(pw);
        // Checking the whole pass up front lets the row loop read without further bounds tests.
        if ((long)offset + (long)(rowBytes + 1) * ph > raw.Length) return -1;
        int step = h.FilterStep;
        // Starts as zeros, which is what the filters expect above the first row. Each interlace
        // pass gets a fresh one, because its filters do not reach into the pass before.
        var prev = new byte[rowBytes];
        var cur = new byte[rowBytes];
        for (int y = 0; y < ph; y++)
        {
            int filter = raw[offset];
            Array.Copy(raw, offset + 1, cur, 0, rowBytes);
            offset += rowBytes + 1;
            Unfilter(filter, cur, prev, step);
            // The row start is a pixel index, not a byte offset: in a picture 10 wide, the first
            // row of the pass starting at row 4 begins at 40.
            WriteRow(h, cur, pw, palette, trns, rgba, (y0 + y * dy) * h.Width, x0, dx);
            (prev, cur) = (cur, prev);
        }
        return (rowBytes + 1) * ph;
    }

    /// <summary>
    /// Restores a row in place. Bytes go from left to right because cur[i - step] must already hold
    /// its restored value; prev must be the restored row above.
    /// </summary>
    static void Unfilter(int filter, byte[] cur, byte[] prev, int step)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (int i = step; i < n; i++) cur[i] += cur[i - step];
                break;
            case 2:
                for (int i = 0; i < n; i++) cur[i] += prev[i];
                break;
            case 3:
                // The sum is an int and is halved before the cast, so 200 and 100 average to 150
                // rather than wrapping first.
                for (int i = 0; i < n; i++) cur[i] += (byte)(((i >= step ? cur[i - step] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (int i = 0; i < n; i++)
                    cur[i] += (byte)Paeth(i >= step ? cur[i - step] : 0, prev[i], i >= step ? prev[i - step] : 0);
                break;
            default:
                throw new InvalidDataException($"unknown row filter {filter}");
        }
    }

    /// <summary>
    /// Picks whichever of left, above and upper-left is closest to a + b - c. For 10, 20, 10 the
    /// estimate is 20, so the byte above wins. Ties go to a, then b; changing that order would
    /// garble rows from other encoders.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteRow(Header h, byte[] row, int pw, byte[] palette, byte[]? trns, byte[] rgba, int rowStart, int x0, int dx)
    {
        int depth = h.BitDepth;
        for (int i = 0; i < pw; i++)
        {
            // Spreads the pass's pixels over the full picture: with x0 = 4 and dx = 8, pixel 1 of
            // the top row lands at column 12, byte 48.
            int o = (rowStart + x0 + i * dx) * 4;
            switch (h.ColorType)
            {
                case 0:
                {
                    int g = Sample(row, i, depth);
                    byte v = ToByte(g, depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                    // Compares the stored sample, not the scaled byte: 16-bit greys 4660 and 4661
                    // both scale to 18, but only an exact match turns transparent.
                    rgba[o + 3] = trns is { Length: >= 2 } && g == BinaryPrimitives.ReadUInt16BigEndian(trns) ? (byte)0 : (byte)255;
                    break;
                }
                case 2:
                {
                    int r = Sample(row, i * 3, depth), g = Sample(row, i * 3 + 1, depth), b = Sample(row, i * 3 + 2, depth);
                    rgba[o] = ToByte(r, depth);
                    rgba[o + 1] = ToByte(g, depth);
                    rgba[o + 2] = ToByte(b, depth);
                    // All three stored samples must match for the pixel to be clear.
                    bool clear = trns is { Length: >= 6 }
                        && r == BinaryPrimitives.ReadUInt16BigEndian(trns)
                        && g == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2))
                        && b == BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4));
                    rgba[o + 3] = clear ? (byte)0 : (byte)255;
                    break;
                }
                case 3:
                {
                    // Used as stored; scaling it with ToByte would point to the wrong entry.
                    int index = Sample(row, i, depth);
                    // An index past the palette is an encoder bug; show it as opaque black rather than refuse the picture.
                    if (index * 3 + 2 < palette.Length)
                    {
                        rgba[o] = palette[index * 3];
                        rgba[o + 1] = palette[index * 3 + 1];
                        rgba[o + 2] = palette[index * 3 + 2];
                    }
                    else rgba[o] = rgba[o + 1] = rgba[o + 2] = 0;
                    // The alpha list may be shorter than the palette; indexes beyond it are
                    // opaque.
                    rgba[o + 3] = trns != null && index < trns.Length ? trns[index] : (byte)255;
                    break;
                }
                case 4:
                {
                    byte v = ToByte(Sample(row, i * 2, depth), depth);
                    rgba[o] = rgba[o + 1] = rgba[o + 2] = v;
                    rgba[o + 3] = ToByte(Sample(row, i * 2 + 1, depth), depth);
                    break;
                }
                default:
                    for (int c = 0; c < 4; c++) rgba[o + c] = ToByte(Sample(row, i * 4 + c, depth), depth);
                    break;
            }
        }
    }

    // The n-th sample of a row at a bit depth, as stored.
    static int Sample(byte[] row, int n, int depth) => depth switch
    {
        8 => row[n],
        16 => (row[n * 2] << 8) | row[n * 2 + 1],
        _ => (row[n * depth / 8] >> (8 - depth - (n * depth % 8))) & ((1 << depth) - 1),
    };

    /// <summary>
    /// Maps the full sample range onto 0 to 255. Two-bit samples become 0, 85, 170 and 255, exact
    /// because 255 divides by 3; 16-bit samples are rounded to nearest by adding half the divisor.
    /// </summary>
    static byte ToByte(int sample, int depth) => depth switch
    {
        8 => (byte)sample,
        16 => (byte)((sample * 255 + 32767) / 65535),
        _ => (byte)(sample * 255 / ((1 << depth) - 1)),
    };
}

/// <summary>The CRC-32 of PNG chunks (and zip): polynomial 0xEDB88320, reflected.</summary>
static class Crc32
{
    static readonly uint[] Table = MakeTable();

    /// <summary>
    /// Entry n is the result of pushing byte n through eight single-bit steps, so Update can handle
    /// a whole byte with one lookup.
    /// </summary>
    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // The lowest bit leaves first, and the polynomial is mixed in only when that bit was
            // 1.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>Continues a running CRC (start with 0xFFFFFFFF, finish by inverting).</summary>
    public static uint Update(uint crc, ReadOnlySpan<byte> data)
    {
        // The result carries the full state, so data can be fed in pieces; an empty span returns
        // crc unchanged.
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
