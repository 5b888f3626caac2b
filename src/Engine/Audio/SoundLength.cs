using System.Buffers.Binary;

namespace Lintora.Engine;

/// <summary>Reads a sound file's length from its header (WAV) or its last granule position (Ogg Vorbis or Opus) without decoding it.</summary>
public static class SoundLength
{
    /// <summary>The length in seconds of a WAV file, or null when the file is not a readable WAV.</summary>
    public static float? OfWav(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8)) return null;
        int byteRate = 0;
        long at = 12;
        while (at + 8 <= wav.Length)
        {
            int i = (int)at;
            var id = wav.Slice(i, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(wav[(i + 4)..]);
            int body = i + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > wav.Length) return null;
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav[(body + 8)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (byteRate <= 0) return null;
                // Streaming writers leave the size at its maximum; what is in the file is what plays.
                long available = Math.Min(size, wav.Length - body);
                return (float)((double)available / byteRate);
            }
            at = body + size + (size & 1);
        }
        return null;
    }

    /// <summary>The length in seconds of an Ogg Vorbis or Ogg Opus file, or null when it is not readable.</summary>
    public static float? OfOgg(ReadOnlySpan<byte> ogg)
    {
        int at = 0;
        int? serial = null;
        int sampleRate = 0;
        long preSkip = 0;
        long lastGranule = -1;
        while (at + 27 <= ogg.Length)
        {
            if (!ogg.Slice(at, 4).SequenceEqual("OggS"u8))
            {
                // Lost sync (damaged page): look for the next page start.
                int next = ogg[(at + 1)..].IndexOf("OggS"u8);
                if (next < 0) break;
                at += 1 + next;
                continue;
            }
            long granule = BinaryPrimitives.ReadInt64LittleEndian(ogg[(at + 6)..]);
            int pageSerial = BinaryPrimitives.ReadInt32LittleEndian(ogg[(at + 14)..]);
            int segments = ogg[at + 26];
            if (at + 27 + segments > ogg.Length) break;
            int bodyLength = 0;
            for (int i = 0; i < segments; i++) bodyLength += ogg[at + 27 + i];
            int body = at + 27 + segments;
            if (serial == null)
            {
                // The first page of the first stream carries its identification header.
                serial = pageSerial;
                var head = ogg.Slice(body, Math.Min(bodyLength, ogg.Length - body));
                if (head.Length >= 16 && head[0] == 1 && head.Slice(1, 6).SequenceEqual("vorbis"u8))
                    sampleRate = BinaryPrimitives.ReadInt32LittleEndian(head[12..]);
                else if (head.Length >= 19 && head[..8].SequenceEqual("OpusHead"u8))
                {
                    sampleRate = 48000; // Opus granules always count 48 kHz samples
                    preSkip = BinaryPrimitives.ReadUInt16LittleEndian(head[10..]);
                }
                else return null;
                if (sampleRate <= 0) return null;
            }
            else if (pageSerial == serial && granule >= 0)
                lastGranule = Math.Max(lastGranule, granule);
            at = body + bodyLength;
        }
        if (serial == null || lastGranule < 0) return null;
        return (float)(Math.Max(0, lastGranule - preSkip) / (double)sampleRate);
    }

    /// <summary>The length of a sound by its file type ("wav" or "ogg"), or null.</summary>
    public static float? Of(string format, ReadOnlySpan<byte> data) => format switch
    {
        "wav" => OfWav(data),
        "ogg" => OfOgg(data),
        _ => null,
    };

    internal static string Describe(ReadOnlySpan<byte> data) =>
        data.Length < 4 ? $"{data.Length} bytes" : $"starts with {Convert.ToHexString(data[..4])}";
}
