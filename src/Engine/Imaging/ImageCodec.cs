using StbImageSharp;
using StbImageWriteSharp;

namespace Lintora.Engine;

/// <summary>Pictures in and out: PNG and JPEG read through StbImageSharp, PNG written through StbImageWriteSharp.</summary>
public static class ImageCodec
{
    /// <summary>The most pixels a picture may have (32 Mi, 128 MiB of RGBA): far above anything the game draws, and
    /// checked against the file's header before any pixel memory is taken.</summary>
    public const long MaxPixels = 1L << 25;

    /// <summary>Decodes a PNG or JPEG file into RGBA rows from the top; throws <see cref="InvalidDataException"/> for a
    /// broken, foreign or oversized file. With <paramref name="keepFile"/> the picture keeps a copy of the file instead of
    /// the pixels, which it decodes again when they are read (the whole file decoded here, so that cannot fail).</summary>
    public static Texture2D Decode(ReadOnlySpan<byte> bytes, string name = "", bool keepFile = false)
    {
        var (width, height) = ReadSize(bytes);
        ImageResult result;
        try
        {
            result = WithStream(bytes, s => ImageResult.FromStream(s, StbImageSharp.ColorComponents.RedGreenBlueAlpha));
        }
        // The decoder reports damage with several exception types; to callers all of them mean "not a picture".
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged {FormatOf(bytes)} ({e.Message})", e);
        }
        if (result.Width != width || result.Height != height || result.Data.Length != (long)width * height * 4)
            throw new InvalidDataException($"damaged {FormatOf(bytes)} (its pixels do not match its header)");
        return keepFile
            ? Texture2D.OfFile(width, height, bytes.ToArray(), name)
            : new Texture2D(width, height, result.Data, name);
    }

    /// <summary>Decodes a PNG or JPEG file, or says why it cannot (<paramref name="keepFile"/> as for <see cref="Decode"/>).</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Texture2D? texture, out string? error, bool keepFile = false)
    {
        try
        {
            texture = Decode(bytes, keepFile: keepFile);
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

    /// <summary>The width and height a PNG or JPEG header declares; throws <see cref="InvalidDataException"/> when the
    /// header is unreadable or declares more than <see cref="MaxPixels"/>.</summary>
    public static (int Width, int Height) ReadSize(ReadOnlySpan<byte> bytes)
    {
        string format = FormatOf(bytes);
        if (format.Length == 0) throw new InvalidDataException("not a PNG or JPEG file");
        if (format == "JPEG") CheckJpegSegments(bytes);
        else CheckPngChunks(bytes);
        ImageInfo? info;
        try
        {
            info = WithStream(bytes, ImageInfo.FromStream);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"damaged {format} header ({e.Message})", e);
        }
        if (info == null) throw new InvalidDataException($"damaged or oversized {format} header");
        var (w, h) = (info.Value.Width, info.Value.Height);
        if (w <= 0 || h <= 0) throw new InvalidDataException($"{format} of {w} x {h} pixels");
        if ((long)w * h > MaxPixels) throw new InvalidDataException($"{format} of {w} x {h} pixels is larger than the {MaxPixels} pixels a picture may have");
        return (w, h);
    }

    /// <summary>Encodes a picture as an 8-bit RGBA PNG.</summary>
    public static byte[] EncodePng(Texture2D texture)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(texture.Pixels, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    // The decoder reads other formats too (GIF, BMP, PSD, HDR, ...); only the two the game ships and downloads are let in,
    // which keeps the code that outside bytes reach small.
    static string FormatOf(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 8 && b[..8].SequenceEqual((ReadOnlySpan<byte>)[137, 80, 78, 71, 13, 10, 26, 10])) return "PNG";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return "JPEG";
        return "";
    }

    // The decoder sizes its buffer from the lengths the chunks claim, so a claim past the end of the file (a gigabyte in
    // a 2 KB download) is refused before it reaches the decoder.
    static void CheckPngChunks(ReadOnlySpan<byte> b)
    {
        int at = 8;
        // A chunk cut off after its length still has that length read, so it is checked as soon as the length is there.
        while (at + 4 <= b.Length)
        {
            uint length = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
            if (at + 12 > b.Length || length > (uint)(b.Length - at - 12)) throw new InvalidDataException("damaged PNG (a chunk runs past the end)");
            bool end = b.Slice(at + 4, 4).SequenceEqual("IEND"u8);
            at += 12 + (int)length;
            if (end) return;
        }
    }

    // The decoder loops for ever on a header segment that claims to run past the end of the file, so every segment up
    // to the start of the picture data is walked here first.
    static void CheckJpegSegments(ReadOnlySpan<byte> b)
    {
        int at = 2;
        while (true)
        {
            if (at >= b.Length || b[at] != 0xFF) throw new InvalidDataException("damaged JPEG (no marker where one must be)");
            while (at < b.Length && b[at] == 0xFF) at++;
            if (at >= b.Length) throw new InvalidDataException("damaged JPEG (it ends inside its header)");
            byte marker = b[at++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7)) continue;
            if (marker is 0xD8 or 0xD9) throw new InvalidDataException("damaged JPEG (its header ends before the picture)");
            if (at + 2 > b.Length) throw new InvalidDataException("damaged JPEG (it ends inside its header)");
            int length = (b[at] << 8) | b[at + 1];
            if (length < 2 || at + length > b.Length) throw new InvalidDataException("damaged JPEG (a header segment runs past the end)");
            at += length;
            if (marker == 0xDA) return;
        }
    }

    static unsafe T WithStream<T>(ReadOnlySpan<byte> bytes, Func<Stream, T> read)
    {
        fixed (byte* p = bytes)
        {
            using var stream = new UnmanagedMemoryStream(p, bytes.Length);
            return read(stream);
        }
    }
}
