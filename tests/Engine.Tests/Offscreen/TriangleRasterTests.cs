using System.Numerics;

namespace Lintora.Engine.Tests.Offscreen;

/// <summary>The shared rasteriser: which pixel centres a triangle covers, and how a supersampled picture resolves.</summary>
public sealed class TriangleRasterTests
{
    struct Count : ITriangleFragment
    {
        public int[] Hits;
        public readonly void Shade(float l0, float l1, float l2, float z, int pixel) => Hits[pixel]++;
    }

    static int[] Cover(int width, int height, params Vector3[] corners)
    {
        var count = new Count { Hits = new int[width * height] };
        for (int t = 0; t + 2 < corners.Length; t += 3)
            TriangleRaster.Fill(corners[t], corners[t + 1], corners[t + 2], width, height, ref count);
        return count.Hits;
    }

    public static TheoryData<string, Vector3[], int> Shapes => new()
    {
        // Two halves of the square 2..6 × 1..5: sixteen centres, the diagonal's centres in both halves.
        { "square", [new(2, 1, 0), new(6, 1, 0), new(6, 5, 0), new(2, 1, 0), new(6, 5, 0), new(2, 5, 0)], 16 },
        { "either winding", [new(2, 1, 0), new(6, 5, 0), new(6, 1, 0), new(2, 1, 0), new(2, 5, 0), new(6, 5, 0)], 16 },
        { "degenerate", [new(1, 1, 0), new(4, 4, 0), new(7, 7, 0)], 0 },
        // Reaching far past every edge of the 8×6 target: only its own pixels are visited.
        { "past the edges", [new(-50, -50, 0), new(80, -50, 0), new(-50, 80, 0)], 48 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Covers_the_pixel_centres_inside(string shape, Vector3[] corners, int covered)
    {
        var hits = Cover(8, 6, corners);
        Assert.True(covered == hits.Count(h => h > 0), shape);
        if (shape.StartsWith("square") || shape.StartsWith("either"))
            for (int y = 0; y < 6; y++)
                for (int x = 0; x < 8; x++)
                    Assert.Equal(x >= 2 && x < 6 && y >= 1 && y < 5, hits[y * 8 + x] > 0);
    }

    [Fact]
    public void Resolve_weighs_colour_by_coverage_and_leaves_empty_pixels()
    {
        // One 2×2 block half covered in opaque red, the other block empty.
        var color = new Vector4[4 * 2];
        color[0] = color[4] = new Vector4(1, 0, 0, 1);
        var rgba = new byte[2 * 1 * 4];
        rgba[4] = 7;
        TriangleRaster.Resolve(color, 2, 2, 1, rgba);
        Assert.Equal(new byte[] { 255, 0, 0, 128, 7, 0, 0, 0 }, rgba);
    }
}
