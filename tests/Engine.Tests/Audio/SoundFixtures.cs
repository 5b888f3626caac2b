/*
 * Builds small WAV and Ogg files in memory for tests that read a sound's length. Wav writes a
 * complete header and zeroed samples. OggVorbis and OggOpus each make an identification header and
 * pass it to Ogg, which strings pages together through Page. Since the length of an Ogg stream
 * follows from its granule positions, the audio pages carry filler bytes, and checksums stay zero.
 */
using System.Buffers.Binary;
using System.Text;

namespace Lintora.Engine.Tests.Audio;

/// <summary>Tiny hand-built sound files: a WAV header with silent samples, and Ogg pages carrying only what a length reader needs.</summary>
static class SoundFixtures
{
    /// <summary>
    /// The size follows from the format: 2 channels at 24 bits make 6 bytes per frame, so 12000
    /// frames take 72000 bytes. declaredDataSize changes only the number in the data header, not
    /// the bytes written, so a file can claim more than it holds.
    /// </summary>
    public static byte[] Wav(int sampleRate, int channels, int bitsPerSample, int frames, bool extraChunk = false, uint? declaredDataSize = null)
    {
        int blockAlign = channels * bitsPerSample / 8;
        int dataSize = frames * blockAlign;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0); // patched below
        w.Write("WAVE"u8);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            w.Write(5);
            w.Write("INFOx"u8);
            w.Write((byte)0); // odd chunk sizes are padded to an even byte
        }
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write((short)bitsPerSample);
        w.Write("data"u8);
        w.Write(declaredDataSize ?? (uint)dataSize);
        w.Write(new byte[dataSize]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size itself, and is known
        // only once all chunks are written.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    public static byte[] OggVorbis(int sampleRate, params long[] granules)
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 2; // channels
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), sampleRate);
        return Ogg(id, granules);
    }

    /// <summary>
    /// The rate field says 44100 although Opus granules count at 48 kHz, so a reader that divides
    /// by the field gets a wrong length.
    /// </summary>
    public static byte[] OggOpus(int preSkip, params long[] granules)
    {
        var head = new byte[19];
        Encoding.ASCII.GetBytes("OpusHead").CopyTo(head, 0);
        head[8] = 1;
        head[9] = 2;
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(10), (ushort)preSkip);
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(12), 44100);
        return Ogg(head, granules);
    }

    /// <summary>
    /// Both header pages have granule 0. With no granules given, the stream ends after them and has
    /// no audio.
    /// </summary>
    static byte[] Ogg(byte[] header, long[] granules)
    {
        var ms = new MemoryStream();
        Page(ms, 0, header, 0x02);
        Page(ms, 0, new byte[300], 0); // comment-like page larger than one segment
        foreach (long g in granules) Page(ms, g, new byte[100], 0);
        return ms.ToArray();
    }

    static void Page(MemoryStream ms, long granule, byte[] body, byte type)
    {
        ms.Write("OggS"u8);
        ms.WriteByte(0);
        ms.WriteByte(type);
        var b8 = new byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(b8, granule);
        ms.Write(b8);
        var b4 = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b4, 0x1234);
        ms.Write(b4); // serial
        ms.Write(new byte[8]); // sequence, checksum (not needed for the length)
        var segments = new List<byte>();
        int left = body.Length;
        // A page lists its body as segment sizes, ending with one below 255: 300 bytes give 255
        // and 45, and an exact multiple of 255 ends with 0. The count must fit in one byte, which
        // limits a body to 65024 bytes.
        while (left >= 255) { segments.Add(255); left -= 255; }
        segments.Add((byte)left);
        ms.WriteByte((byte)segments.Count);
        ms.Write(segments.ToArray());
        ms.Write(body);
    }
}
