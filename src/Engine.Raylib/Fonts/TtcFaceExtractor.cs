using System.Buffers.Binary;

namespace Lintora.Engine.Raylib;

/// <summary>Copies one face out of a TrueType collection (.ttc) into a plain font file, which is all raylib can read.</summary>
public static class TtcFaceExtractor
{
    const uint CollectionTag = 0x74746366; // "ttcf"
    const uint HeadTag = 0x68656164; // "head"

    /// <summary>The face's bytes as a standalone .ttf: its tables copied in their order, 4-byte aligned, with a fresh table directory and checksum adjustment.</summary>
    public static byte[] Extract(ReadOnlySpan<byte> collection, int face)
    {
        if (collection.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(collection) != CollectionTag)
            throw new InvalidDataException("Not a TrueType collection.");
        uint faces = BinaryPrimitives.ReadUInt32BigEndian(collection[8..]);
        if (face < 0 || face >= faces) throw new ArgumentOutOfRangeException(nameof(face), $"The collection has {faces} faces.");
        int faceOffset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(collection[(12 + 4 * face)..]));

        var directory = collection[faceOffset..];
        uint sfntVersion = BinaryPrimitives.ReadUInt32BigEndian(directory);
        int tableCount = BinaryPrimitives.ReadUInt16BigEndian(directory[4..]);
        int headerLength = 12 + 16 * tableCount;

        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[tableCount];
        long total = headerLength;
        for (int i = 0; i < tableCount; i++)
        {
            var record = directory[(12 + 16 * i)..];
            var t = (BinaryPrimitives.ReadUInt32BigEndian(record), BinaryPrimitives.ReadUInt32BigEndian(record[4..]),
                checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[8..])), checked((int)BinaryPrimitives.ReadUInt32BigEndian(record[12..])));
            if ((long)t.Item3 + t.Item4 > collection.Length) throw new InvalidDataException("A table lies outside the file.");
            tables[i] = t;
            total += Align4(t.Item4);
        }

        var output = new byte[total];
        var span = output.AsSpan();
        // The directory header (sfnt version, table count and the binary-search fields) is kept as it was.
        directory[..12].CopyTo(span);
        BinaryPrimitives.WriteUInt32BigEndian(span, sfntVersion);
        int cursor = headerLength;
        int headOffset = -1;
        for (int i = 0; i < tableCount; i++)
        {
            var (tag, checksum, offset, length) = tables[i];
            collection.Slice(offset, length).CopyTo(span[cursor..]);
            var record = span[(12 + 16 * i)..];
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            BinaryPrimitives.WriteUInt32BigEndian(record[4..], checksum);
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)cursor);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            if (tag == HeadTag) headOffset = cursor;
            cursor += Align4(length);
        }

        if (headOffset >= 0 && headOffset + 12 <= output.Length)
        {
            // The whole-file checksum is computed with the adjustment field zeroed, then stored as its complement.
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], 0);
            uint sum = Checksum(span);
            BinaryPrimitives.WriteUInt32BigEndian(span[(headOffset + 8)..], 0xB1B0AFBA - sum);
        }
        return output;
    }

    static int Align4(int n) => (n + 3) & ~3;

    static uint Checksum(ReadOnlySpan<byte> data)
    {
        uint sum = 0;
        for (int i = 0; i + 4 <= data.Length; i += 4) sum += BinaryPrimitives.ReadUInt32BigEndian(data[i..]);
        return sum;
    }
}
