using Lintora.Engine;

namespace Lintora.Game.Content;

/// <summary>Turns downloaded bytes into pictures through the engine's picture codec.</summary>
internal static class PictureCodec
{
    /// <summary>The picture in the bytes, or null (logged) when they are not a picture this build reads.</summary>
    public static Texture2D? Decode(byte[] bytes, string name)
    {
        if (ImageCodec.TryDecode(bytes, out var tex, out string? error, keepFile: true) && tex != null)
        {
            tex.Name = name;
            return tex;
        }
        Log.Error($"picture {name} could not be decoded: {error}");
        return null;
    }
}
