namespace Lintora.Engine.Raylib;

/// <summary>
/// A picture's whole mipmap chain made on the CPU, laid out level after level as raylib uploads it. Software GL makes
/// mipmaps far more slowly (tens of milliseconds for the first pictures), which delayed the first frame.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels down to 1×1; each side halves (rounding down, at least 1).</summary>
    public static int LevelCount(int width, int height)
    {
        int levels = 1;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return levels;
    }

    /// <summary>Bytes of the whole chain: RGBA8, every level.</summary>
    public static long ByteCount(int width, int height)
    {
        long total = 0;
        for (int i = 0, w = width, h = height, levels = LevelCount(width, height); i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * 4;
        return total;
    }

    /// <summary>Writes the chain, level 0 (the picture) first, into <paramref name="chain"/> (at least <see cref="ByteCount"/> bytes); returns its levels.</summary>
    public static int BuildInto(ReadOnlySpan<byte> rgba, int width, int height, Span<byte> chain)
    {
        int levels = LevelCount(width, height);
        rgba[..(width * height * 4)].CopyTo(chain);
        int at = 0;
        for (int i = 1, w = width, h = height; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            int next = at + w * h * 4;
            Halve(chain.Slice(at, w * h * 4), w, h, chain.Slice(next, nw * nh * 4), nw, nh);
            at = next;
            w = nw;
            h = nh;
        }
        return levels;
    }

    // Each pixel is the rounded mean of its 2×2 source block (a side of 1 repeats its row or column), as a GL box filter.
    static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            var r0 = src.Slice(y0 * w * 4, w * 4);
            var r1 = src.Slice(y1 * w * 4, w * 4);
            var d = dst.Slice(y * nw * 4, nw * 4);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1) * 4, x1 = Math.Min(2 * x + 1, w - 1) * 4;
                int o = x * 4;
                d[o] = (byte)((r0[x0] + r0[x1] + r1[x0] + r1[x1] + 2) >> 2);
                d[o + 1] = (byte)((r0[x0 + 1] + r0[x1 + 1] + r1[x0 + 1] + r1[x1 + 1] + 2) >> 2);
                d[o + 2] = (byte)((r0[x0 + 2] + r0[x1 + 2] + r1[x0 + 2] + r1[x1 + 2] + 2) >> 2);
                d[o + 3] = (byte)((r0[x0 + 3] + r0[x1 + 3] + r1[x0 + 3] + r1[x1 + 3] + 2) >> 2);
            }
        }
    }
}
