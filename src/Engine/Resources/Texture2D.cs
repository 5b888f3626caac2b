namespace Lintora.Engine;

/// <summary>
/// A picture in memory: RGBA, 8 bits a channel, rows from the top. The backend uploads it when drawn. A picture decoded
/// from a file keeps that file's bytes instead of its pixels: they are decoded when first read (a screen loads many
/// pictures it may never draw, a hall's rooms out of view), let go once the GPU has them and decoded again when read.
/// </summary>
public sealed class Texture2D
{
    byte[]? pixels;
    // The PNG or JPEG this picture was decoded from, while the pixels are still exactly what it decodes to.
    byte[]? encoded;

    /// <summary>A picture of a size, all transparent.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A picture over existing RGBA bytes.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        pixels = rgba;
    }

    Texture2D(int width, int height, string name, byte[] encodedFile)
    {
        Width = width;
        Height = height;
        Name = name;
        encoded = encodedFile;
    }

    // A picture of a file that decoded whole to this size, holding the file until its pixels are read.
    internal static Texture2D OfFile(int width, int height, byte[] encodedFile, string name) => new(width, height, name, encodedFile);

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A label for logs (usually the resource path or address).</summary>
    public string Name { get; set; }

    /// <summary>RGBA bytes, rows from the top (decoded from the picture's file when not in memory).</summary>
    public byte[] Pixels
    {
        get
        {
            var p = pixels;
            if (p != null) return p;
            // The file decoded once already, and the codec is deterministic.
            p = ImageCodec.Decode(encoded!).pixels!;
            pixels = p;
            return p;
        }
    }

    /// <summary>True while the pixels are in memory.</summary>
    public bool HasPixels => pixels != null;

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Says the pixels were edited: they are now the only copy and are kept.</summary>
    public void MarkChanged()
    {
        _ = Pixels;
        encoded = null;
        Version++;
    }

    /// <summary>
    /// Lets go of the pixels when the picture can decode them again from its file (the backend calls it once the GPU
    /// holds a copy); a picture made or edited in memory keeps them. True when they were let go.
    /// </summary>
    public bool ReleasePixels()
    {
        if (encoded == null) return false;
        pixels = null;
        return true;
    }
}
