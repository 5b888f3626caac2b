using Lintora.Engine;

namespace Lintora.Game.Tests.Content;

/// <summary>Which fixture picture a widget shows: the red channel of its first pixel, '-' for none.</summary>
internal static class Shown
{
    public static char Of(Texture2D? t) => t == null ? '-' : (char)t.Pixels[0];

    public static char Of(RawImage w) => Of(w.Texture);

    public static char Of(Image w) => Of(w.Sprite?.Texture);
}
