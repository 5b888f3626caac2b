using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>The CPU-made mipmap chain has raylib's level layout and box-filtered levels.</summary>
public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(256, 112, 9)]
    [InlineData(540, 960, 10)]
    [InlineData(3, 1, 2)]
    public void Levels_run_down_to_one_pixel_halving_each_side(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        long expected = 0;
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) expected += lw * lh * 4;
        Assert.Equal(expected, MipChain.ByteCount(w, h));
        // The chain fills exactly its count: a byte past it stays as it was.
        var chain = new byte[expected + 1];
        chain[^1] = 77;
        Assert.Equal(levels, MipChain.BuildInto(new byte[w * h * 4], w, h, chain));
        Assert.Equal(77, chain[^1]);
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_its_source_blocks()
    {
        // 2x2: red, green / blue, white with alpha 0, 255, 255, 1.
        byte[] px = [255, 0, 0, 0, 0, 255, 0, 255, 0, 0, 255, 255, 255, 255, 255, 1];
        var chain = Build(px, 2, 2);
        Assert.Equal(px, chain[..16]);
        Assert.Equal(new byte[] { 128, 128, 128, 128 }, chain[16..20]);

        // An odd width: the last column stands alone (3x1 -> 1x1 takes the first two).
        byte[] row = [10, 20, 30, 40, 20, 30, 40, 50, 250, 250, 250, 250];
        var odd = Build(row, 3, 1);
        Assert.Equal(new byte[] { 15, 25, 35, 45 }, odd[12..16]);
    }

    static byte[] Build(byte[] rgba, int w, int h)
    {
        var chain = new byte[MipChain.ByteCount(w, h)];
        MipChain.BuildInto(rgba, w, h, chain);
        return chain;
    }
}
