/*
 * Decodes a PNG into a managed array of RGB triples and counts its distinct colours, so a test can
 * tell a drawn frame from a blank one.
 */
using Raylib_cs;

namespace Lintora.Smoke.Tests;

/// <summary>Reads a PNG the app wrote (raylib decodes it; no window needed) and reports its size and colours.</summary>
internal static class PngProbe
{
    public sealed record Picture(int Width, int Height, int DistinctColours, Func<int, int, (byte R, byte G, byte B)> At);

    public static Picture Read(string path)
    {
        Image image = Raylib_cs.Raylib.LoadImage(path);
        // A failed load comes back from raylib as an empty image, not as an exception.
        if (image.Width == 0) throw new InvalidDataException($"{path} is not a readable PNG.");
        var pixels = new (byte, byte, byte)[image.Width * image.Height];
        var seen = new HashSet<int>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                pixels[y * image.Width + x] = (c.R, c.G, c.B);
                seen.Add(c.R << 16 | c.G << 8 | c.B);
            }
        int w = image.Width, h = image.Height;
        Raylib_cs.Raylib.UnloadImage(image);
        // The closure reads the managed copy, so At still works after the native image is
        // unloaded.
        return new Picture(w, h, seen.Count, (x, y) => pixels[y * w + x]);
    }
}
