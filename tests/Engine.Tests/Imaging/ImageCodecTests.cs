/*
 * Checks ImageCodec against pictures whose pixels are known beforehand: two fixed PNGs, PNGs
 * assembled here for each colour type and depth, round trips through EncodePng, and JPEGs written
 * by StbImageWriteSharp. The PNG helpers build on each other: Build turns samples into filtered,
 * packed rows, Compress deflates them, Ihdr makes the header and Chunks frames it all with lengths
 * and checksums from Crc32. Further tests damage such files, or make them claim more than they
 * hold, and demand a refusal with a reason and little memory taken.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lintora.Engine.Tests.Imaging;

public sealed class ImageCodecTests
{
    // 5x3 RGB, 8 bits, Adam7, rows filtered with None, Sub, Up, Average, Paeth in turn, image data split over two IDATs
    // and a tEXt chunk in between; made by a separate script. Pixel (x, y) = (50x, 80y, 20(x + y)).
    const string InterlacedRgb =
        "89504e470d0a1a0a0000000d4948445200000005000000030802000001a35362390000000f74455874436f6d6d656e740066697874757265970fc658" +
        "0000000749444154789c63606060607959a8110000002c494441543cc110c094c2a0c1ccb0402325c0665a40008b1183085080c16881cdb40529" +
        "8c0c0122400138020007150994f9e042460000000049454e44ae426082";

    // 4x2 palette picture, 2 bits an index: red, green, blue, white; tRNS gives the first three alphas 0, 128, 255.
    // Row 0 is indices 0 1 2 3, row 1 is 3 2 1 0.
    const string PaletteTwoBit =
        "89504e470d0a1a0a0000000d494844520000000400000002020300000002c695f00000000c504c5445ff000000ff000000fffffffffb0060f6" +
        "0000000374524e530080ffecf7b3180000000c49444154789c639066780200013901004564919b0000000049454e44ae426082";

    /// <summary>
    /// Copies out one pixel as red, green, blue, alpha. Rows follow each other from the top with
    /// four bytes a pixel, so in a picture 5 wide, pixel (2, 1) starts at byte (1 x 5 + 2) x 4 =
    /// 28.
    /// </summary>
    static byte[] Pixel(Texture2D t, int x, int y) => t.Pixels.AsSpan((y * t.Width + x) * 4, 4).ToArray();

    [Fact]
    public void An_interlaced_picture_with_every_row_filter_decodes_to_its_pixels()
    {
        var t = ImageCodec.Decode(Convert.FromHexString(InterlacedRgb));
        // The largest values are 50 x 4 = 200, 80 x 2 = 160 and 20 x 6 = 120, so the byte casts
        // below lose nothing. Alpha is 255 throughout because the file has no tRNS chunk.
        Assert.Equal((5, 3), (t.Width, t.Height));
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 5; x++)
                Assert.Equal(new byte[] { (byte)(50 * x), (byte)(80 * y), (byte)(20 * (x + y)), 255 }, Pixel(t, x, y));
    }

    [Fact]
    public void A_palette_picture_takes_its_alphas_from_tRNS_and_entries_beyond_it_are_opaque()
    {
        var t = ImageCodec.Decode(Convert.FromHexString(PaletteTwoBit));
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, Pixel(t, 0, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, Pixel(t, 1, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(t, 2, 0));
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(t, 3, 0));
        // Row 1 holds the indices of row 0 in reverse, so these two checks catch a decoder that
        // reads the first row again.
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(t, 0, 1));
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, Pixel(t, 3, 1));
    }

    /// <summary>
    /// Gives 20 formats x 2 layouts x 3 sizes = 120 cases. At 7x5 and 17x9, rows of low depth end
    /// inside a byte and need padding bits; 1x1 leaves six of the seven Adam7 passes empty; 17x9
    /// reaches past one 8x8 Adam7 tile.
    /// </summary>
    public static TheoryData<string, int, int, bool, int, int> Formats()
    {
        var data = new TheoryData<string, int, int, bool, int, int>();
        (string, int, int)[] formats =
        [
            ("grey", 0, 1), ("grey", 0, 2), ("grey", 0, 4), ("grey", 0, 8), ("grey", 0, 16),
            ("grey+tRNS", 0, 8), ("grey+tRNS", 0, 16), ("grey+tRNS", 0, 2),
            ("rgb", 2, 8), ("rgb", 2, 16), ("rgb+tRNS", 2, 8), ("rgb+tRNS", 2, 16),
            ("palette", 3, 1), ("palette", 3, 2), ("palette", 3, 4), ("palette", 3, 8),
            ("grey-alpha", 4, 8), ("grey-alpha", 4, 16), ("rgba", 6, 8), ("rgba", 6, 16),
        ];
        foreach (var (name, type, depth) in formats)
            foreach (bool interlaced in new[] { false, true })
                foreach (var (w, h) in new[] { (7, 5), (1, 1), (17, 9) })
                    data.Add(name, type, depth, interlaced, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_colour_type_and_depth_decodes_plain_and_interlaced(string name, int colorType, int depth, bool interlaced, int w, int h)
    {
        // The largest sample value. At 2 bits it is 3, so Scale takes 0, 1, 2, 3 to 0, 85, 170,
        // 255.
        int max = (1 << depth) - 1;
        // Samples per pixel: a palette picture has one, the index, although it decodes to colours.
        int channels = colorType switch { 0 or 3 => 1, 2 => 3, 4 => 2, _ => 4 };
        // Samples spread over the whole range, different per channel and pixel.
        int[] Samples(int x, int y) => Enumerable.Range(0, channels).Select(c => (int)((x * 7919L + y * 104729L + c * 31L) * 2654435761L % (max + 1))).ToArray();
        // Low depths scale up exactly; 16-bit samples keep their high byte.
        byte Scale(int s) => depth == 16 ? (byte)(s >> 8) : (byte)Math.Round(s * 255.0 / max, MidpointRounding.AwayFromZero);

        byte[]? plte = null, trns = null;
        // The transparent colour is taken from the middle pixel, (3, 2) in a 7x5 picture, so at
        // least one pixel is sure to match it.
        int[] clear = Samples(w / 2, h / 2);
        if (colorType == 3)
        {
            // One entry for each possible index, so no sample can point outside the palette.
            int entries = max + 1;
            plte = Enumerable.Range(0, entries * 3).Select(i => (byte)(i * 37 + 11)).ToArray();
            // Covers just over half the entries, 3 of 4 at 2 bits, so that higher indices must
            // come out opaque. At 1 bit both entries are covered.
            trns = Enumerable.Range(0, entries / 2 + 1).Select(i => (byte)(i * 90 % 256)).ToArray();
        }
        else if (name.EndsWith("+tRNS"))
            trns = clear.SelectMany(s => new[] { (byte)(s >> 8), (byte)s }).ToArray();

        byte[] png = Build(w, h, colorType, depth, interlaced, Samples, plte, trns);
        var t = ImageCodec.Decode(png);

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int[] s = Samples(x, y);
                // The expectation comes from the samples, not from the file's bytes. The
                // transparent colour is compared before scaling: at 16 bits 0x1234 and 0x1235 both
                // decode to 0x12, but only an exact match gets alpha 0.
                byte[] expected = colorType switch
                {
                    0 => [Scale(s[0]), Scale(s[0]), Scale(s[0]), trns != null && s[0] == clear[0] ? (byte)0 : (byte)255],
                    2 => [Scale(s[0]), Scale(s[1]), Scale(s[2]), trns != null && s.SequenceEqual(clear) ? (byte)0 : (byte)255],
                    3 => [plte![s[0] * 3], plte[s[0] * 3 + 1], plte[s[0] * 3 + 2], s[0] < trns!.Length ? trns[s[0]] : (byte)255],
                    4 => [Scale(s[0]), Scale(s[0]), Scale(s[0]), Scale(s[1])],
                    _ => [Scale(s[0]), Scale(s[1]), Scale(s[2]), Scale(s[3])],
                };
                Assert.True(expected.SequenceEqual(Pixel(t, x, y)), $"{name} {depth} bits at ({x},{y}): expected {Convert.ToHexString(expected)}, got {Convert.ToHexString(Pixel(t, x, y))}");
            }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 7)]
    [InlineData(64, 33)]
    [InlineData(257, 2)]
    public void Encoding_then_decoding_gives_the_same_pixels(int w, int h)
    {
        // Seeded from the size, so a failing case shows the same noise on each run.
        var random = new Random(w * 1000 + h);
        var original = new Texture2D(w, h);
        // Half noise, half smooth gradient, so every row filter gets picked somewhere.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                if (y % 2 == 0) random.NextBytes(original.Pixels.AsSpan(o, 4));
                else
                {
                    // The casts wrap on purpose-sized pictures: at width 257 the last column, x =
                    // 256, stores 0.
                    original.Pixels[o] = (byte)x;
                    original.Pixels[o + 1] = (byte)(y * 3);
                    original.Pixels[o + 2] = (byte)(x + y);
                    original.Pixels[o + 3] = 200;
                }
            }
        byte[] png = ImageCodec.EncodePng(original);
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        // The signature takes 8 bytes, the chunk length and type 4 each, and width and height 4
        // each, which puts the depth at 24 and the colour type at 25.
        Assert.Equal(8, png[24]);  // bit depth
        Assert.Equal(6, png[25]);  // RGBA
        var back = ImageCodec.Decode(png);
        Assert.Equal((w, h), (back.Width, back.Height));
        // All four channels are compared exactly. The noise rows hold random alphas, so colours
        // under a low alpha must survive as well.
        Assert.Equal(original.Pixels, back.Pixels);
    }

    [Fact]
    public void A_flat_picture_compresses_well()
    {
        // The lower bound of 60 is just above the 57 bytes that signature, IHDR, and empty IDAT
        // and IEND chunks take by themselves (8 + 25 + 12 + 12).
        var t = new Texture2D(256, 256);
        Array.Fill(t.Pixels, (byte)200);
        // Under 2% of its 256 KiB of pixels.
        Assert.InRange(ImageCodec.EncodePng(t).Length, 60, 5000);
    }

    /// <summary>
    /// Writes a JPEG at quality 95 from a function that gives three bytes, red, green and blue, for
    /// each pixel. The format is lossy, so callers compare colours with a tolerance.
    /// </summary>
    static byte[] Jpeg(int w, int h, Func<int, int, byte[]> rgb)
    {
        var px = new byte[w * h * 3];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) rgb(x, y).CopyTo(px, (y * w + x) * 3);
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(px, w, h, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, 95);
        return ms.ToArray();
    }

    [Fact]
    public void A_jpeg_decodes_to_opaque_rgba_close_to_its_colours()
    {
        // Left half orange, right half teal, in 8x8 blocks so the halves stay clean.
        byte[] Colour(int x, int y) => x < 16 ? [230, 120, 20] : [20, 160, 170];
        var t = ImageCodec.Decode(Jpeg(32, 16, Colour));
        Assert.Equal((32, 16), (t.Width, t.Height));
        // Two points in each half, among them (13, 12) and (18, 1), which lie close to the edge at
        // x = 16.
        foreach (var (x, y) in new[] { (2, 3), (13, 12), (18, 1), (30, 14) })
        {
            var p = Pixel(t, x, y);
            var want = Colour(x, y);
            for (int c = 0; c < 3; c++) Assert.InRange(p[c], want[c] - 10, want[c] + 10);
            Assert.Equal(255, p[3]);
        }
    }

    // Patches the size in a PNG's IHDR or a JPEG's start-of-frame, leaving the rest of the file as it was.
    static byte[] Claim(byte[] file, int w, int h)
    {
        var b = (byte[])file.Clone();
        // 137 is the first byte of the PNG signature; a JPEG starts with 0xFF.
        if (b[0] == 137)
        {
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
            // The checksum covers the type and the 13 header bytes, 17 from offset 12, and is
            // stored at 29. Without a new one the file could be refused for its checksum instead
            // of its size.
            BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(29), Crc32(b.AsSpan(12, 17)));
            return b;
        }
        // Looks for a baseline (C0) or progressive (C2) frame marker. After its two bytes come a
        // two-byte length and one byte of precision, so the height is at i + 5 and the width at i
        // + 7.
        for (int i = 2; i + 9 < b.Length; i++)
            if (b[i] == 0xFF && b[i + 1] is 0xC0 or 0xC2)
            {
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 5), (ushort)h);
                BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(i + 7), (ushort)w);
                return b;
            }
        // Throwing keeps a test from going on with a file whose size was never changed.
        throw new InvalidOperationException("no frame header");
    }

    /// <summary>
    /// The smallest claim, 8192 x 4097, is 33,562,624 pixels, about 128 MiB as RGBA. Raising the
    /// codec's limit past that makes this test fail.
    /// </summary>
    [Theory]
    [InlineData("PNG", 8192, 8192)]
    [InlineData("PNG", 65535, 600)]
    [InlineData("JPEG", 8192, 4097)]
    [InlineData("JPEG", 65535, 65535)]
    public void A_picture_larger_than_the_limit_is_refused_from_its_header_before_pixels_are_taken(string format, int w, int h)
    {
        byte[] small = format == "PNG" ? Build(4, 4, 6, 8, false, (x, y) => [x, y, 9, 255], null, null) : Jpeg(16, 16, (x, y) => [9, 9, 9]);
        byte[] claimed = Claim(small, w, h);
        Assert.Equal((w, h), (Claimed(claimed).Width, Claimed(claimed).Height));
        // Counts managed bytes allocated by this thread. The 4 MiB allowed below is far under what
        // the claimed pixels would need, so taking the buffer before checking the size shows up
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(ImageCodec.TryDecode(claimed, out var t, out string? error));
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
        Assert.Null(t);
        Assert.Contains($"{w} x {h}", error);
        Assert.Contains("larger", error);
    }

    // The size the header says, read without the codec's limit, to show the fixture claims what the test says.
    static (int Width, int Height) Claimed(byte[] file)
    {
        // An unreadable header gives (-1, -1), which fails the caller's comparison with a plain
        // mismatch.
        var info = StbImageSharp.ImageInfo.FromStream(new MemoryStream(file));
        return info == null ? (-1, -1) : (info.Value.Width, info.Value.Height);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. "bad filter" has no arm of its own
    /// and takes the default one, so a new name needs its own arm or it would repeat that case.
    /// </summary>
    public static TheoryData<string> Broken => new()
    {
        "not png", "bmp", "empty", "jpeg cut short", "signature only", "cut in a chunk", "bad checksum", "no image data", "image data too short",
        "bad depth", "palette without PLTE", "unknown critical chunk", "zero width", "bad filter",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_is_refused_with_a_reason(string damage)
    {
        int[] Grey(int x, int y) => [x * 10 + y];
        byte[] good = Build(4, 4, 0, 8, false, Grey, null, null);
        // Each arm aims at one defect. A 4x4 grey picture needs 4 x (1 + 4) = 20 bytes of rows, so
        // 10 are too few, while the unknown-chunk case has its full 20. Flipping byte 20 changes
        // the height but leaves the old checksum. Dropping the last 20 bytes removes IEND, 12
        // bytes, and cuts 8 off the IDAT. The default arm uses filter type 9, where PNG defines 0
        // to 4.
        byte[] bytes = damage switch
        {
            "not png" => "GIF89a........"u8.ToArray(),
            "bmp" => [.. "BM"u8, .. new byte[60]],
            "empty" => [],
            "jpeg cut short" => Jpeg(16, 16, (x, y) => [200, 10, 10])[..40],
            "signature only" => good[..8],
            "cut in a chunk" => good[..(good.Length - 20)],
            "bad checksum" => Flip(good, 20),
            "no image data" => Chunks(Ihdr(4, 4, 8, 0, 0), ("IEND", [])),
            "image data too short" => Chunks(Ihdr(4, 4, 8, 0, 0), ("IDAT", Compress(new byte[10])), ("IEND", [])),
            "bad depth" => Chunks(Ihdr(4, 4, 16, 3, 0), ("IDAT", Compress(new byte[40])), ("IEND", [])),
            "palette without PLTE" => Chunks(Ihdr(4, 4, 8, 3, 0), ("IDAT", Compress(new byte[20])), ("IEND", [])),
            "unknown critical chunk" => Chunks(Ihdr(4, 4, 8, 0, 0), ("ABCD", [1]), ("IDAT", Compress(new byte[20])), ("IEND", [])),
            "zero width" => Chunks(Ihdr(0, 4, 8, 0, 0), ("IDAT", Compress(new byte[4])), ("IEND", [])),
            _ => Chunks(Ihdr(1, 1, 8, 0, 0), ("IDAT", Compress([9, 0])), ("IEND", [])),
        };
        // Both ways in must agree: Decode throws InvalidDataException, and TryDecode turns the
        // same damage into false, a null picture and a message.
        Assert.Throws<InvalidDataException>(() => ImageCodec.Decode(bytes));
        Assert.False(ImageCodec.TryDecode(bytes, out var t, out string? error));
        Assert.Null(t);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("PNG chunk claiming a gigabyte")]
    [InlineData("JPEG segment running past the end")]
    [InlineData("PNG cut after a chunk length claiming gigabytes")]
    public void A_length_that_claims_more_than_the_file_holds_is_refused_at_once(string damage)
    {
        byte[] bytes;
        if (damage.StartsWith("PNG cut", StringComparison.Ordinal))
        {
            // The file ends seven bytes into the next chunk's head: its length is there, its type only in part.
            var whole = Build(4, 4, 0, 8, false, (x, y) => [x + y], null, null);
            // Signature (8) and IHDR (4 + 4 + 13 + 4 = 25) end at byte 33, so the next chunk's
            // length is at 33. Seven more bytes take in that length and three letters of the type.
            bytes = whole[..(33 + 7)];
            // The top bit is set: about 2.1 GiB unsigned, but negative if read as a signed int, so
            // a length check has to hold for both readings.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(33), 0x8810_0006u);
        }
        else if (damage.StartsWith("PNG", StringComparison.Ordinal))
        {
            bytes = Build(4, 4, 0, 8, false, (x, y) => [x + y], null, null);
            // The first chunk after IHDR is the image data; its length now promises 1 GiB.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(33), 1u << 30);
        }
        else
        {
            // A comment marker slipped in before the JFIF header makes it a 64 KB segment in a file of a few hundred bytes.
            var jpeg = Jpeg(16, 16, (x, y) => [40, 90, 200]);
            // The first four bytes are the start marker and the JFIF segment's marker, so the two
            // new bytes stand where that segment's length is read: 0xFFFE, or 65,534.
            bytes = [.. jpeg[..4], 0xFF, 0xFE, .. jpeg[4..]];
        }
        // Starts as true so that the check below passes only if the reader thread really stored a
        // refusal.
        bool decoded = true;
        string? error = null;
        long allocated = 0;
        // The decoder alone loops for ever on the JPEG: a hang must fail the test, not stop the run.
        var reader = new Thread(() =>
        {
            // The counter belongs to the calling thread, so both readings are taken inside the
            // reader.
            long before = GC.GetAllocatedBytesForCurrentThread();
            decoded = ImageCodec.TryDecode(bytes, out _, out error);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        })
        { IsBackground = true };
        reader.Start();
        // A Join that returns true also guarantees that the values the reader stored are visible
        // here.
        Assert.True(reader.Join(TimeSpan.FromSeconds(10)), "the decoder did not return");
        Assert.False(decoded);
        Assert.Contains("past the end", error);
        Assert.InRange(allocated, 0, 1 << 20);
    }

    [Fact]
    public void Image_data_past_what_the_header_promises_is_not_expanded()
    {
        // 1x1 grey whose image data inflates to 200 MB: only the two bytes the picture needs are taken.
        var ms = new MemoryStream();
        // The block closes the compressor before ms is read, since the end of the zlib data is
        // written only then.
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            // One row of a 1x1 grey picture: filter type 0, then the sample 77.
            z.Write([0, 77]);
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 200; i++) z.Write(zeros);
        }
        // Read after the fixture is compressed, but the Chunks call below still counts. The 16 MiB
        // allowed leaves room for its copies of the small compressed data and stays far below the
        // 200 MiB it would inflate to.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var t = ImageCodec.Decode(Chunks(Ihdr(1, 1, 8, 0, 0), ("IDAT", ms.ToArray()), ("IEND", [])));
        Assert.Equal(new byte[] { 77, 77, 77, 255 }, t.Pixels);
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 16 << 20);
    }

    /// <summary>
    /// Inverts the lowest bit of one byte in a copy, so the caller's array stays intact.
    /// </summary>
    static byte[] Flip(byte[] b, int at)
    {
        var c = (byte[])b.Clone();
        c[at] ^= 1;
        return c;
    }

    // A reference writer for fixtures: filter 0 on every row, samples packed high bits first, optional Adam7.
    static byte[] Build(int w, int h, int colorType, int depth, bool interlaced, Func<int, int, int[]> samples, byte[]? plte, byte[]? trns)
    {
        // Collects the uncompressed rows of all passes in turn; they form one zlib stream, not one
        // for each pass.
        var raw = new MemoryStream();
        (int, int, int, int)[] passes = interlaced
            ? [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)]
            : [(0, 0, 1, 1)];
        // A pass takes every dx-th column from x0 and every dy-th row from y0. In a 7x5 picture
        // the third pass, (0, 4, 4, 8), holds only pixels (0, 4) and (4, 4). Without interlacing
        // the single pass takes each pixel.
        foreach (var (x0, y0, dx, dy) in passes)
        {
            var xs = Enumerable.Range(0, w).Where(x => x >= x0 && (x - x0) % dx == 0).ToArray();
            var ys = Enumerable.Range(0, h).Where(y => y >= y0 && (y - y0) % dy == 0).ToArray();
            // A pass without pixels adds nothing, not even filter bytes; a decoder would otherwise
            // be out of step for the passes that follow.
            if (xs.Length == 0 || ys.Length == 0) continue;
            foreach (int y in ys)
            {
                raw.WriteByte(0);
                // Each row is packed by itself and padded with zero bits to a whole byte. The
                // 2-bit samples 0, 1, 2, 3 become 00011011, or 0x1B, and a 16-bit sample comes out
                // high byte first.
                var bits = new List<bool>();
                foreach (int x in xs)
                    foreach (int s in samples(x, y))
                        for (int b = depth - 1; b >= 0; b--) bits.Add(((s >> b) & 1) != 0);
                while (bits.Count % 8 != 0) bits.Add(false);
                for (int i = 0; i < bits.Count; i += 8)
                {
                    int v = 0;
                    for (int b = 0; b < 8; b++) v = (v << 1) | (bits[i + b] ? 1 : 0);
                    raw.WriteByte((byte)v);
                }
            }
        }
        // The order matters to PNG: IHDR first, PLTE before tRNS, and both before the image data.
        var chunks = new List<(string, byte[])> { Ihdr(w, h, depth, colorType, interlaced ? 1 : 0) };
        if (plte != null) chunks.Add(("PLTE", plte));
        if (trns != null) chunks.Add(("tRNS", trns));
        chunks.Add(("IDAT", Compress(raw.ToArray())));
        chunks.Add(("IEND", []));
        return Chunks([.. chunks]);
    }

    /// <summary>
    /// Writes the values unchecked, so the tests can ask for a zero width or a depth the colour
    /// type does not allow. Bytes 10 and 11, compression and filter method, stay 0, the only value
    /// PNG defines for them.
    /// </summary>
    static (string, byte[]) Ihdr(int w, int h, int depth, int colorType, int interlace)
    {
        var d = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(d, w);
        BinaryPrimitives.WriteInt32BigEndian(d.AsSpan(4), h);
        d[8] = (byte)depth;
        d[9] = (byte)colorType;
        d[12] = (byte)interlace;
        return ("IHDR", d);
    }

    static byte[] Compress(byte[] raw)
    {
        var ms = new MemoryStream();
        // The using statement ends before ToArray, so the final block and zlib checksum are in the
        // result.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// Frames the chunks in the order given, with no check of order or completeness, which lets
    /// tests leave out or add chunks while the checksums stay right.
    /// </summary>
    static byte[] Chunks(params (string Type, byte[] Data)[] chunks)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks)
        {
            var len = new byte[4];
            // The length counts the data alone, while the checksum below covers type and data. An
            // empty IEND is therefore 12 bytes: length 0, type and checksum.
            BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
            ms.Write(len);
            byte[] td = [.. Encoding.ASCII.GetBytes(type), .. data];
            ms.Write(td);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(td));
            ms.Write(crc);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit without a table: it starts from all ones,
    /// takes the lowest bit first and inverts the result. The ASCII text "123456789" gives
    /// 0xCBF43926, a handy check after a change.
    /// </summary>
    static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
