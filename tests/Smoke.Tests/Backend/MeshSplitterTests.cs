using Lintora.Engine.Raylib;

namespace Lintora.Smoke.Tests.Backend;

/// <summary>Big meshes are dealt into parts that fit 16-bit indices without losing or changing a triangle.</summary>
public sealed class MeshSplitterTests
{
    // A strip grid of quads: every inner vertex is shared by six triangles, so parts must copy the seam vertices.
    static int[] Grid(int columns, int rows)
    {
        var t = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int a = r * (columns + 1) + c, b = a + 1, d = a + columns + 1, e = d + 1;
                t.AddRange([a, b, d, b, e, d]);
            }
        return t.ToArray();
    }

    [Theory]
    [InlineData(4, 4, 1000)]
    [InlineData(40, 30, 100)]
    [InlineData(40, 30, 3)]
    [InlineData(300, 250, 65535)]
    public void Parts_keep_every_triangle_and_stay_under_the_limit(int columns, int rows, int max)
    {
        int vertexCount = (columns + 1) * (rows + 1);
        int[] triangles = Grid(columns, rows);

        var parts = MeshSplitter.Split(triangles, vertexCount, max);

        var rebuilt = new List<int>();
        foreach (var p in parts)
        {
            Assert.InRange(p.Vertices.Length, 3, max);
            Assert.All(p.Triangles, i => Assert.InRange(i, 0, p.Vertices.Length - 1));
            rebuilt.AddRange(p.Triangles.Select(i => p.Vertices[i]));
        }
        Assert.Equal(triangles, rebuilt);
        if (vertexCount <= max) Assert.Single(parts);
    }

    [Fact]
    public void A_mesh_over_the_16_bit_limit_splits_into_several_parts()
    {
        var parts = MeshSplitter.Split(Grid(400, 300), 401 * 301, 65535);
        Assert.True(parts.Count >= 2);
    }
}
