namespace Lintora.Engine;

/// <summary>A picture in memory: RGBA, 8 bits a channel, rows from the top. The backend uploads it when drawn.</summary>
public sealed class Texture2D
{
    /// <summary>A picture of a size, all transparent.</summary>
    public Texture2D(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
        Pixels = new byte[width * height * 4];
    }

    /// <summary>A picture over existing RGBA bytes.</summary>
    public Texture2D(int width, int height, byte[] rgba, string name = "")
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Name = name;
        Pixels = rgba;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>A label for logs (usually the resource path or address).</summary>
    public string Name { get; set; }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Bumped by <see cref="MarkChanged"/> so the backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Says the pixels were edited.</summary>
    public void MarkChanged() => Version++;
}
