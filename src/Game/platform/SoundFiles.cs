using System.Buffers.Binary;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Reads packaged sounds (.wav or .ogg) by resource path.</summary>
public static class SoundFiles
{
    static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>The clip of a resource path, or null when there is no such sound.</summary>
    public static AudioClip? Load(Resources resources, string path)
    {
        var file = resources.FindFile(path, Extensions);
        if (file == null) return null;
        try
        {
            byte[] data = File.ReadAllBytes(file);
            string format = Path.GetExtension(file).TrimStart('.');
            return new AudioClip(path, format, data, format == "wav" ? WavSeconds(data) : 0f);
        }
        catch (IOException e)
        {
            Log.Warning($"Sound {path} unreadable: {e.Message}");
            return null;
        }
    }

    /// <summary>Length of a RIFF/WAVE file from its format and data chunks; 0 when the header is not understood.</summary>
    public static float WavSeconds(ReadOnlySpan<byte> d)
    {
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return 0f;
        int byteRate = 0;
        for (int p = 12; p + 8 <= d.Length;)
        {
            var id = d.Slice(p, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(p + 4, 4));
            if (size < 0) return 0f;
            if (id.SequenceEqual("fmt "u8) && p + 16 <= d.Length - 8) byteRate = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(p + 16, 4));
            if (id.SequenceEqual("data"u8)) return byteRate > 0 ? (float)Math.Min(size, d.Length - p - 8) / byteRate : 0f;
            p += 8 + size + (size & 1);
        }
        return 0f;
    }
}
