using Lintora.Engine;

namespace Lintora.Game;

/// <summary>A display object that can show a downloaded picture.</summary>
public interface IPictureTarget
{
    /// <summary>The picture shown, or null.</summary>
    Texture2D? Texture { get; set; }
}

/// <summary>Turns downloaded bytes into pictures and back, through the engine's image codec.</summary>
internal static class PictureCodec
{
    /// <summary>The decoder in use; the engine's PNG codec plugs in here.</summary>
    internal static Func<byte[], Texture2D?>? Decoder;

    /// <summary>The encoder in use.</summary>
    internal static Func<Texture2D, byte[]?>? Encoder;

    /// <summary>The picture in the bytes, or null (logged) when they are not a picture this build reads.</summary>
    public static Texture2D? Decode(byte[] bytes, string name)
    {
        try
        {
            var tex = Decoder?.Invoke(bytes);
            if (tex == null) Log.Error($"picture {name} could not be decoded");
            else tex.Name = name;
            return tex;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"picture {name} could not be decoded: {e.Message}");
            return null;
        }
    }

    /// <summary>PNG bytes of a picture, or null when no encoder is present.</summary>
    public static byte[]? Encode(Texture2D tex) => Encoder?.Invoke(tex);
}
