/*
 * Checks mesh data and the rules for sharing it between nodes. Meshes must keep bounds and version
 * in step with their positions, and refuse bad triangle lists. A MeshFilter hands out the common
 * mesh through SharedMesh, while reading Mesh switches that filter to a private copy, and
 * duplicating a node has to respect that difference. Bounds are tested on their own at the end.
 * Most cases start from the same unit quad.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.Meshes;

public sealed class MeshTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    static Mesh Quad()
    {
        var m = new Mesh("quad");
        m.SetVertices([new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)]);
        // Clockwise seen from -z, the front of the left-handed frame.
        m.SetTriangles([0, 1, 2, 0, 2, 3]);
        return m;
    }

    [Fact]
    public void Writing_positions_recomputes_bounds_and_bumps_version()
    {
        var m = Quad();
        // Noted before the write, since the test needs the version to grow and not to reach a
        // particular number.
        int v = m.Version;
        // Bounds takes a centre and a full size, so corners (0, 0, 0) and (1, 1, 0) give centre
        // 0.5 and size 1 in x and y, and a flat box in z.
        Assert.Equal(new Bounds(new Vector3(0.5f, 0.5f, 0), new Vector3(1, 1, 0)), m.Bounds);

        m.SetVertices([new(-2, 0, 1), new(0, 3, 1), new(1, 1, -1), new(1, 0, 0)]);

        Assert.Equal(new Vector3(-2, 0, -1), m.Bounds.Min);
        Assert.Equal(new Vector3(1, 3, 1), m.Bounds.Max);
        Assert.True(m.Version > v);
    }

    /// <summary>
    /// Assigning Vertices copies the values into the existing array when the count matches. Holders
    /// of the old array therefore see the new values, and later changes to the assigned array don't
    /// reach the mesh.
    /// </summary>
    [Fact]
    public void Writing_positions_of_the_same_count_reuses_the_array()
    {
        var m = Quad();
        var before = m.Vertices;
        var fresh = new Vector3[] { new(5, 5, 5), new(5, 5, 5), new(5, 5, 5), new(5, 5, 5) };
        m.Vertices = fresh;
        Assert.Same(before, m.Vertices);
        fresh[0] = Vector3.Zero;
        Assert.Equal(new Vector3(5, 5, 5), m.Vertices[0]);
    }

    [Fact]
    public void Normals_of_a_front_facing_quad_point_at_the_viewer()
    {
        var m = Quad();
        m.RecalculateNormals();
        // For triangle 0, 1, 2 the edges (0, 1, 0) and (1, 1, 0) have the cross product (0, 0,
        // -1), which points towards the viewer at -z.
        Assert.All(m.Normals, n => Assert.Equal(new Vector3(0, 0, -1), n));
    }

    [Fact]
    public void Triangle_indices_outside_the_vertices_are_refused()
    {
        var m = Quad();
        // Four vertices allow indices 0 to 3, so 4 is one too many. The next call fails on its
        // count, which is not a multiple of three.
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1, 4]));
        Assert.Throws<ArgumentException>(() => m.SetTriangles([0, 1]));
    }

    [Fact]
    public void Own_copy_is_made_on_first_access_and_never_touches_the_shared_mesh()
    {
        var shared = Quad();
        var a = new Node("a").AddComponent<MeshFilter>();
        var b = new Node("b").AddComponent<MeshFilter>();
        a.SharedMesh = shared;
        b.SharedMesh = shared;

        var own = a.Mesh!;
        own.SetVertices([new(9, 9, 9), new(9, 9, 9), new(9, 9, 9), new(9, 9, 9)]);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Mesh);
        // The private copy also replaces what SharedMesh returns for this filter, while the other
        // filter keeps the original.
        Assert.Same(own, a.SharedMesh);
        Assert.Equal(Vector3.Zero, shared.Vertices[0]);
        Assert.Same(shared, b.SharedMesh);
    }

    [Fact]
    public void Duplicating_an_edited_node_copies_its_mesh_and_renderer()
    {
        var shared = Quad();
        var node = new Node("piece");
        var filter = node.AddComponent<MeshFilter>();
        filter.SharedMesh = shared;
        node.AddComponent<MeshRenderer>().MaterialName = "FeltShell";
        // Reading Mesh is what makes the private copy; the write then goes into that copy's array.
        filter.Mesh!.Vertices[0] = new Vector3(7, 0, 0);

        var copy = world.Instantiate(node);
        var copyFilter = copy.GetComponent<MeshFilter>()!;

        // Reads SharedMesh on the duplicate, because reading Mesh could itself create a copy and
        // hide that the two nodes were sharing.
        Assert.NotSame(filter.Mesh, copyFilter.SharedMesh);
        Assert.NotSame(shared, copyFilter.SharedMesh);
        Assert.Equal(new Vector3(7, 0, 0), copyFilter.SharedMesh!.Vertices[0]);
        copyFilter.Mesh!.Vertices[0] = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(7, 0, 0), filter.Mesh.Vertices[0]);
        Assert.Equal("FeltShell", copy.GetComponent<MeshRenderer>()!.MaterialName);
    }

    /// <summary>
    /// Mesh is never read here, so no private copy exists and the duplicate can go on using the
    /// same object.
    /// </summary>
    [Fact]
    public void Duplicating_an_unedited_node_keeps_sharing()
    {
        var shared = Quad();
        var node = new Node("piece");
        node.AddComponent<MeshFilter>().SharedMesh = shared;
        var copy = world.Instantiate(node);
        Assert.Same(shared, copy.GetComponent<MeshFilter>()!.SharedMesh);
    }

    /// <summary>
    /// A size of 2 around the origin spans -1 to 1 on each axis. The faces count as inside, so (1,
    /// 1, 1) is contained and 1.01 is not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 1, 1, true)]
    [InlineData(1.01f, 0, 0, false)]
    [InlineData(0, -1.5f, 0, false)]
    public void Bounds_contain_points_on_and_inside(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, new Bounds(Vector3.Zero, new Vector3(2)).Contains(new Vector3(x, y, z)));

    [Fact]
    public void Bounds_encapsulate_and_transform()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        // The box starts at -0.5 to 0.5. Only its upper x has to move, to 2; the other sides stay.
        b.Encapsulate(new Vector3(2, 0, 0));
        Assert.Equal(new Vector3(-0.5f, -0.5f, -0.5f), b.Min);
        Assert.Equal(new Vector3(2, 0.5f, 0.5f), b.Max);

        // System.Numerics applies the factors from left to right: scale, turn, move. Size (1, 2,
        // 3) doubles to (2, 4, 6), and the quarter turn about y swaps x and z to give (6, 4, 2).
        // The turn is not exact in floats, hence four decimals.
        var m = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        var t = new Bounds(Vector3.Zero, new Vector3(1, 2, 3)).Transformed(m);
        Assert.Equal(10, t.Center.X, 4);
        Assert.Equal(6, t.Size.X, 4);
        Assert.Equal(4, t.Size.Y, 4);
        Assert.Equal(2, t.Size.Z, 4);
    }
}
