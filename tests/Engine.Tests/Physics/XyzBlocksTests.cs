/*
 * Checks that vertex positions survive being rearranged from packed xyz order into one sequence
 * per axis. One test takes eight vertices through XyzBlocks.Split and Join; the other reads the
 * per-axis arrays a convex MeshCollider exposes through RunBoxes, then edits the mesh and reads
 * them again.
 */
using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lintora.Engine.Tests.Physics;

public sealed class XyzBlocksTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void Split_and_join_carry_every_coordinate_to_its_vertex_and_back()
    {
        // Without AVX2 the test ends here and passes with nothing compared.
        if (!Avx2.IsSupported) return;
        // Every float distinct, so a lane taken from the wrong vertex or axis shows.
        var floats = Enumerable.Range(0, 24).Select(i => 100f + i).ToArray();
        // Eight vertices fill three loads, which cut across vertices: a0 ends with x and y of
        // vertex 2, whose z is the first float of a1.
        var a0 = Vector256.Create(floats.AsSpan(0, 8));
        var a1 = Vector256.Create(floats.AsSpan(8, 8));
        var a2 = Vector256.Create(floats.AsSpan(16, 8));

        XyzBlocks.Split(a0, a1, a2, out var x, out var y, out var z);
        for (int v = 0; v < 8; v++)
        {
            Assert.Equal(floats[3 * v], x.GetElement(v));
            Assert.Equal(floats[3 * v + 1], y.GetElement(v));
            Assert.Equal(floats[3 * v + 2], z.GetElement(v));
        }
        XyzBlocks.Join(x, y, z, out var b0, out var b1, out var b2);
        Assert.Equal(a0, b0);
        Assert.Equal(a1, b1);
        Assert.Equal(a2, b2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(32)]
    [InlineData(75)]
    [InlineData(337)]
    public void The_fit_holds_the_positions_axis_by_axis_as_the_mesh_does(int count)
    {
        var rng = new Random(count);
        // Each axis has its own range (x within ±0.5, y from 0 to 3, z from -1 to 0), so swapped
        // axes would show.
        var pts = Enumerable.Range(0, count).Select(_ => new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() * 3f, -rng.NextSingle())).ToArray();
        var mesh = new Mesh("cloud");
        mesh.SetVertices(pts);
        var collider = new Node("cloud").AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        var boxes = collider.RunBoxes;
        Assert.Equal(pts.Select(p => p.X).ToArray(), boxes.X.ToArray());
        Assert.Equal(pts.Select(p => p.Y).ToArray(), boxes.Y.ToArray());
        Assert.Equal(pts.Select(p => p.Z).ToArray(), boxes.Z.ToArray());

        // Moved behind the fit's back and marked: the next look fits it anew.
        if (count == 0) return;
        // Writing into the array bypasses SetVertices, so MarkChanged has to announce the edit
        // before RunBoxes is read again.
        mesh.Vertices[count - 1] = new Vector3(9f, 8f, 7f);
        mesh.MarkChanged();
        boxes = collider.RunBoxes;
        Assert.Equal((9f, 8f, 7f), (boxes.X[count - 1], boxes.Y[count - 1], boxes.Z[count - 1]));
        // Every other x is below 0.5, so 9 must be the upper x bound of the run holding the last
        // vertex.
        Assert.Equal(9f, boxes.HiX[(count - 1) / ConvexRunBoxes.RunSize]);
    }
}
