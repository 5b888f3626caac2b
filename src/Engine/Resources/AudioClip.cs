namespace Lintora.Engine;

/// <summary>A sound resource: its encoded file bytes and length; the audio device decodes it.</summary>
public sealed class AudioClip(string name, string format, byte[] data, float lengthSeconds)
{
    /// <summary>The resource path.</summary>
    public string Name { get; } = name;

    /// <summary>File type ("wav" or "ogg").</summary>
    public string Format { get; } = format;

    /// <summary>The encoded file.</summary>
    public byte[] Data { get; } = data;

    /// <summary>Length in seconds.</summary>
    public float Length { get; } = lengthSeconds;
}
