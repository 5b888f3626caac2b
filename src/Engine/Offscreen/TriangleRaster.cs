using System.Numerics;

namespace Lintora.Engine;

/// <summary>Receives the pixels a triangle covers: its barycentric weights, its interpolated depth and the pixel index.</summary>
public interface ITriangleFragment
{
    void Shade(float l0, float l1, float l2, float z, int pixel);
}

/// <summary>
/// The software rasteriser shared by headless thumbnails and the content generator: pixel centres inside a triangle in
/// screen space (x right, y down), then a box-filtered resolve of a supersampled picture. Its arithmetic is fixed, so
/// the same input always gives the same bytes.
/// </summary>
public static class TriangleRaster
{
    /// <summary>Visits every pixel centre of a <paramref name="width"/>×<paramref name="height"/> target inside the triangle.
    /// The fragment is a struct passed by reference, so nothing is allocated per triangle.</summary>
    public static void Fill<TFragment>(Vector3 a, Vector3 b, Vector3 c, int width, int height, ref TFragment fragment)
        where TFragment : struct, ITriangleFragment
    {
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-8f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        float inv = 1 / area;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float l1 = ((px - a.X) * (c.Y - a.Y) - (py - a.Y) * (c.X - a.X)) * inv;
                float l2 = ((b.X - a.X) * (py - a.Y) - (b.Y - a.Y) * (px - a.X)) * inv;
                float l0 = 1 - l1 - l2;
                if (l0 < 0 || l1 < 0 || l2 < 0) continue;
                fragment.Shade(l0, l1, l2, a.Z * l0 + b.Z * l1 + c.Z * l2, y * width + x);
            }
        }
    }

    /// <summary>Averages each <paramref name="supersample"/>² block of straight-alpha colours (weighted by alpha) into
    /// 8-bit RGBA; fully transparent pixels are left as they are in <paramref name="rgba"/>.</summary>
    public static void Resolve(ReadOnlySpan<Vector4> color, int supersample, int width, int height, Span<byte> rgba)
    {
        int w = width * supersample;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                Vector4 acc = Vector4.Zero;
                for (int dy = 0; dy < supersample; dy++)
                    for (int dx = 0; dx < supersample; dx++)
                    {
                        var c = color[(y * supersample + dy) * w + x * supersample + dx];
                        acc += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                acc /= supersample * supersample;
                if (acc.W <= 0) continue;
                int o = (y * width + x) * 4;
                rgba[o] = ToByte(acc.X / acc.W);
                rgba[o + 1] = ToByte(acc.Y / acc.W);
                rgba[o + 2] = ToByte(acc.Z / acc.W);
                rgba[o + 3] = ToByte(acc.W);
            }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
