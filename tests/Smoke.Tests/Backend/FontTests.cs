/*
 * Checks the font shipped under assets/fonts in two ways: its table directory and checksums are
 * read straight from the bytes, and TtcFaceExtractor must produce the same bytes from the
 * installed system collection. Further tests feed the extractor input it must refuse, and check
 * how CodePointSet counts characters and moves its version. ShippedFont and TableChecksum serve
 * the font tests; the tests share no mutable state.
 */
using System.Buffers.Binary;
using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>The shipped font is a faithful copy of one face of the collection, and the atlas learns every character drawn.</summary>
public sealed class FontTests
{
    const string SystemCollection = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    static string ShippedFont()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string f = Path.Combine(dir.FullName, "assets", "fonts", "WenQuanYiMicroHei.ttf");
            if (File.Exists(f)) return f;
        }
        throw new FileNotFoundException("assets/fonts/WenQuanYiMicroHei.ttf");
    }

    [Fact]
    public void Shipped_font_is_a_plain_truetype_file_with_a_consistent_table_directory()
    {
        byte[] ttf = File.ReadAllBytes(ShippedFont());
        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(ttf));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        var tags = new List<string>();
        for (int i = 0; i < tables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes apiece: tag, checksum, offset,
            // length. Record 2 therefore starts at byte 44.
            var rec = ttf.AsSpan(12 + 16 * i);
            tags.Add(System.Text.Encoding.ASCII.GetString(rec[..4]));
            uint checksum = BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]);
            Assert.True(offset % 4 == 0 && offset + length <= ttf.Length, $"table {tags[^1]} at {offset}+{length}");
            // The head table holds the whole-file adjustment, which its own stored checksum counts
            // as zero, so a plain sum over its bytes would not match.
            if (tags[^1] != "head") Assert.Equal(checksum, TableChecksum(ttf.AsSpan(offset, length)));
        }
        // Assert.Subset takes the superset first: the file must have these seven tables and may
        // have more.
        Assert.Subset(tags.ToHashSet(), new HashSet<string> { "cmap", "glyf", "head", "hhea", "hmtx", "loca", "maxp" });
        // The whole file sums to the magic constant once the head table's adjustment is in place.
        Assert.Equal(0xB1B0AFBAu, TableChecksum(ttf));
    }

    [Fact]
    public void Extracting_face_0_from_the_system_collection_reproduces_the_shipped_font()
    {
        // fonts-wqy-microhei is one of the system packages test.sh makes sure of.
        Assert.True(File.Exists(SystemCollection), $"{SystemCollection} is missing (package fonts-wqy-microhei)");
        byte[] made = TtcFaceExtractor.Extract(File.ReadAllBytes(SystemCollection), 0);
        Assert.Equal(File.ReadAllBytes(ShippedFont()), made);
    }

    /// <summary>
    /// The first input opens with the plain TrueType version number instead of a collection tag;
    /// the second ends before a four-byte tag is complete.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x74, 0x74, 0x63 })]
    public void Extractor_refuses_what_is_not_a_collection(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => TtcFaceExtractor.Extract(data, 0));

    [Fact]
    public void Extractor_refuses_a_face_the_collection_lacks()
    {
        // A header announcing a single face, so index 1 is the first one out of range.
        byte[] header = [0x74, 0x74, 0x63, 0x66, 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16];
        Assert.Throws<ArgumentOutOfRangeException>(() => TtcFaceExtractor.Extract(header, 1));
    }

    [Fact]
    public void The_atlas_starts_with_printable_ascii_alone()
    {
        var set = CodePointSet.PrintableAscii();
        foreach (char c in " Aa0~?")
            Assert.True(set.Contains(c), $"'{c}' missing");
        Assert.Equal(95, set.Count);
        Assert.False(set.Contains('你'));
    }

    [Fact]
    public void New_characters_of_a_text_bump_the_version_once_and_known_ones_do_not()
    {
        var set = new CodePointSet();
        Assert.True(set.AddText("ab羊毛\n"));
        int version = set.Version;
        // Five characters went in and four count: the line break is left out.
        Assert.Equal(4, set.Count);
        // The slice keeps only the first two characters, both known already; the space after them
        // would have been new.
        Assert.False(set.AddText("毛a b".AsSpan(0, 2)));
        Assert.Equal(version, set.Version);
        // A character outside the basic plane counts as one code point, not two halves.
        Assert.True(set.AddText("🧶"));
        Assert.True(set.Contains(0x1F9F6));
        Assert.Equal(5, set.Count);
    }

    /// <summary>
    /// Adds the data up as big-endian 32-bit words, letting the sum wrap around. A length that is
    /// no multiple of four leaves a tail: 54 bytes give 13 whole words, then two bytes copied into
    /// a word of their own.
    /// </summary>
    static uint TableChecksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        int i = 0;
        for (; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        if (i < data.Length)
        {
            Span<byte> tail = stackalloc byte[4];
            data[i..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }
}
