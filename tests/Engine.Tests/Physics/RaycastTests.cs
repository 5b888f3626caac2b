/*
 * Casts rays through the static Physics queries at box, sphere and mesh colliders and compares
 * hit, point, normal, distance and node with values worked out by hand. Nodes and queries name no
 * world, so the World field is created before a test body runs and disposed after it. The tests
 * build nodes, add colliders, then cast. Where a collider has to go before the next cast, its node
 * is destroyed and the world stepped.
 */
using System.Numerics;
using Lintora.Tests;

namespace Lintora.Engine.Tests.Physics;

using Physics = Lintora.Engine.Physics;

public sealed class RaycastTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so each case runs with its own world.
    /// </summary>
    readonly World world = new();

    public void Dispose() => world.Dispose();

    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each bit of i picks the sign of one axis: i = 5 (binary 101) gives (half, -half, half). No
    /// triangles are set, so the shape exists only as the hull of its points.
    /// </summary>
    static Mesh CubeMesh(float half = 0.5f)
    {
        var m = new Mesh("cube");
        var v = new List<Vector3>();
        for (int i = 0; i < 8; i++) v.Add(new((i & 1) == 0 ? -half : half, (i & 2) == 0 ? -half : half, (i & 4) == 0 ? -half : half));
        m.SetVertices(v.ToArray());
        return m;
    }

    /// <summary>
    /// The faces lie on |x| + |y| + |z| = 1. A ray along +z at x = y = 0.1 therefore enters at z =
    /// -0.8, which is 4.2 from a start at z = -5.
    /// </summary>
    static Mesh Octahedron()
    {
        var m = new Mesh("octa");
        m.SetVertices([new(1, 0, 0), new(-1, 0, 0), new(0, 1, 0), new(0, -1, 0), new(0, 0, 1), new(0, 0, -1)]);
        return m;
    }

    /// <summary>
    /// Yaw is in degrees. Vector3.One can't be a default parameter value, so a null scale stands
    /// for it.
    /// </summary>
    static Node Posed(string name, Vector3 pos, float yaw = 0, Vector3? scale = null) =>
        new(name) { LocalPosition = pos, LocalRotation = Rotations.Euler(0, yaw, 0), LocalScale = scale ?? Vector3.One };

    /// <summary>
    /// Shapes are 1 across, except the octahedron, which reaches 1 from its centre. For the sphere
    /// at x = 0.3, z = -sqrt(0.25 - 0.09) = -0.4, so the distance is 4.6 and the normal (0.3, 0,
    /// -0.4) / 0.5. Rays that start inside a shape expect no hit.
    /// </summary>
    public static TheoryData<string, float[], float[], float, bool, float[], float[], float> Cases => new()
    {
        // shape, ray origin, ray direction, max distance, hit?, point, normal, distance
        { "box", [0, 0, -5], [0, 0, 1], 100, true, [0, 0, -0.5f], [0, 0, -1], 4.5f },
        { "box", [5, 0.2f, 0], [-1, 0, 0], 100, true, [0.5f, 0.2f, 0], [1, 0, 0], 4.5f },
        { "box", [0.6f, 0, -5], [0, 0, 1], 100, false, [], [], 0 },
        { "box", [0, 0, -5], [0, 0, 1], 4.4f, false, [], [], 0 },
        { "box", [0, 0, 0], [0, 0, 1], 100, false, [], [], 0 },
        { "box", [0, 0, -5], [0, 0, -1], 100, false, [], [], 0 },
        { "sphere", [0, 0, -5], [0, 0, 1], 100, true, [0, 0, -0.5f], [0, 0, -1], 4.5f },
        { "sphere", [0.3f, 0, -5], [0, 0, 1], 100, true, [0.3f, 0, -0.4f], [0.6f, 0, -0.8f], 4.6f },
        { "sphere", [0.51f, 0, -5], [0, 0, 1], 100, false, [], [], 0 },
        { "sphere", [0, 0, 0.1f], [1, 0, 0], 100, false, [], [], 0 },
        { "convex-cube", [0.2f, 0.3f, -5], [0, 0, 1], 100, true, [0.2f, 0.3f, -0.5f], [0, 0, -1], 4.5f },
        { "convex-cube", [0, 5, 0.1f], [0, -1, 0], 100, true, [0, 0.5f, 0.1f], [0, 1, 0], 4.5f },
        { "convex-cube", [0.6f, 0, -5], [0, 0, 1], 100, false, [], [], 0 },
        { "convex-octa", [0.1f, 0.1f, -5], [0, 0, 1], 100, true, [0.1f, 0.1f, -0.8f], [0.57735f, 0.57735f, -0.57735f], 4.2f },
        { "convex-octa", [0.6f, 0.6f, -5], [0, 0, 1], 100, false, [], [], 0 },
        { "convex-octa", [-5, 0.1f, 0.2f], [1, 0, 0], 100, true, [-0.7f, 0.1f, 0.2f], [-0.57735f, 0.57735f, 0.57735f], 4.3f },
        { "convex-octa", [0, 0, 0], [1, 0, 0], 100, false, [], [], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rays_hit_shapes_at_the_entry_point_with_the_outward_normal(string shape, float[] o, float[] d, float max, bool expectHit, float[] point, float[] normal, float distance)
    {
        var node = new Node(shape);
        switch (shape)
        {
            case "box": node.AddComponent<BoxCollider>(); break;
            case "sphere": node.AddComponent<SphereCollider>(); break;
            case "convex-cube": node.AddComponent<MeshCollider>().SharedMesh = CubeMesh(); break;
            case "convex-octa": node.AddComponent<MeshCollider>().SharedMesh = Octahedron(); break;
        }
        // The box and sphere nodes have no MeshCollider and skip this. The two meshes have points
        // but no triangles, so they need the convex path to be hit.
        if (node.GetComponent<MeshCollider>() is { } mc) mc.Convex = true;

        bool hit = Physics.Raycast(new Ray(new(o[0], o[1], o[2]), new(d[0], d[1], d[2])), out var h, max);

        Assert.Equal(expectHit, hit);
        // Rows for a miss hold empty point and normal arrays, so indexing them below would throw.
        if (!expectHit) return;
        Near(new(point[0], point[1], point[2]), h.Point);
        Near(new(normal[0], normal[1], normal[2]), h.Normal);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Same(node, h.Node);
    }

    [Theory]
    [InlineData(0.3f, -0.2f)]
    [InlineData(-0.45f, 0.1f)]
    [InlineData(0f, 0f)]
    public void Colliders_follow_the_node_pose_with_scale(float x, float y)
    {
        // Yaw 90 turns local x onto world -z: a box 2 wide in x is 2 deep in z at (3, 0, 0).
        var boxNode = Posed("box", new Vector3(3, 0, 0), 90, new Vector3(2, 1, 1));
        boxNode.AddComponent<BoxCollider>();
        var hullNode = Posed("hull", new Vector3(-3, 0, 0), 90, new Vector3(2, 1, 1));
        var mc = hullNode.AddComponent<MeshCollider>();
        mc.SharedMesh = CubeMesh();
        mc.Convex = true;
        var sphereNode = Posed("ball", new Vector3(0, 5, 0), 0, new Vector3(1, 3, 1));
        sphereNode.AddComponent<SphereCollider>();

        // After the turn the world width in x is the local z size, 1, so offsets up to 0.45 still
        // strike the front face. That face is at z = -1, 4 from the start.
        Assert.True(Physics.Raycast(new Ray(new(3 + x, y, -5), Vector3.UnitZ), out var hb));
        Assert.True(Physics.Raycast(new Ray(new(-3 + x, y, -5), Vector3.UnitZ), out var hh));
        Near(new Vector3(3 + x, y, -1), hb.Point);
        Near(new Vector3(0, 0, -1), hb.Normal);
        Assert.Equal(4, hb.Distance, 4);
        // The hull of a cube's corners is the same box.
        Near(hb.Point - new Vector3(6, 0, 0), hh.Point);
        Near(hb.Normal, hh.Normal);
        Assert.Equal(hb.Distance, hh.Distance, 4);

        // The sphere's world radius is its radius times the largest scale: 1.5.
        Assert.True(Physics.Raycast(new Ray(new(0, 5, -5), Vector3.UnitZ), out var hs));
        // 5 to the centre less 1.5. The ray runs along z, where the scale is 1, so a radius scaled
        // per axis would give 4.5 instead.
        Assert.Equal(3.5f, hs.Distance, 4);
    }

    [Fact]
    public void Box_collider_fits_the_mesh_bounds_and_can_be_reshaped()
    {
        var node = new Node("piece");
        var mesh = new Mesh();
        mesh.SetVertices([new(1, 2, 3), new(2, 4, 3.05f)]);
        // The mesh is in place before the colliders are added, as their centre, size and radius
        // are read straight after from its bounds.
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        var box = node.AddComponent<BoxCollider>();
        Near(new Vector3(1.5f, 3, 3.025f), box.Center);
        Near(new Vector3(1, 2, 0.05f), box.Size);
        var sphere = node.AddComponent<SphereCollider>();
        // The radius is half the diagonal of the bounds, about 1.118, so the sphere encloses the
        // whole box.
        Assert.Equal(new Vector3(0.5f, 1, 0.025f).Length(), sphere.Radius, 5);

        // Left enabled, the sphere would be met first, at about 11.9.
        sphere.Enabled = false;
        box.Size = new Vector3(1, 2, 0.2f);
        Assert.True(Physics.Raycast(new Ray(new(1.5f, 3, -10), Vector3.UnitZ), out var h, 100, Physics.AllLayers));
        // The new half depth of 0.1 puts the front face at 3.025 - 0.1 = 2.925, and the ray starts
        // at -10. The fitted depth of 0.05 would give 13.
        Assert.Equal(12.925f, h.Distance, 3);
    }

    [Fact]
    public void Layer_masks_pick_the_colliders_seen()
    {
        var front = Posed("front", new Vector3(0, 0, 0));
        front.AddComponent<BoxCollider>();
        var slab = Posed("slab", new Vector3(0, 0, 3));
        slab.Layer = Physics.CheckBackLayer;
        slab.AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        Assert.True(Physics.Raycast(ray, out var all));
        Assert.Same(front, all.Node);
        // A mask has one bit per layer. With only the slab's bit set, the ray passes through the
        // nearer box and reaches the slab behind it.
        Assert.True(Physics.Raycast(ray, out var back, 100, 1 << Physics.CheckBackLayer));
        Assert.Same(slab, back.Node);
        Assert.True(Physics.Raycast(ray, out var def, 100, Physics.DefaultLayerMask));
        Assert.Same(front, def.Node);
        Assert.False(Physics.Raycast(ray, out _, 100, 1 << 3));
    }

    [Fact]
    public void A_buffer_of_five_keeps_the_five_nearest_of_seven_in_line_without_allocating()
    {
        // Created farthest first, so the expected order has to come from distance, not from
        // creation. Front faces lie at 9.5, 11.5 and so on up to 21.5; b5 and b6 don't fit in the
        // buffer.
        for (int i = 6; i >= 0; i--) Posed("b" + i, new Vector3(0, 0, i * 2)).AddComponent<BoxCollider>();
        var buffer = new RaycastHit[5];
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        int count = 0;
        // The buffer and ray are made outside the measured call, so their own memory isn't
        // counted.
        long allocated = ThreadBytes.Fewest(() => count = Physics.RaycastAll(ray, buffer));

        Assert.Equal(5, count);
        Assert.Equal(0, allocated);
        Assert.Equal(["b0", "b1", "b2", "b3", "b4"], buffer.Select(h => h.Node!.Name));
        Assert.Equal(9.5f, buffer[0].Distance, 4);
        // A limit of 12.5 admits the faces at 9.5 and 11.5 but not the one at 13.5.
        Assert.Equal(2, Physics.RaycastAll(ray, buffer, 12.5f));
    }

    [Fact]
    public void Only_enabled_colliders_on_active_living_nodes_are_hit()
    {
        var a = Posed("a", Vector3.Zero);
        var box = a.AddComponent<BoxCollider>();
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        // Hits are checked between the misses, so a miss can't come from a ray that never met the
        // box.
        Assert.True(Physics.Raycast(ray, out _));
        box.Enabled = false;
        Assert.False(Physics.Raycast(ray, out _));
        box.Enabled = true;
        a.SetActive(false);
        Assert.False(Physics.Raycast(ray, out _));
        a.SetActive(true);
        Assert.True(Physics.Raycast(ray, out _));
        a.LocalScale = Vector3.Zero;
        Assert.False(Physics.Raycast(ray, out _));
        // The scale is restored first, so the last miss is due to Destroy and the step after it,
        // not to the collapsed box.
        a.LocalScale = Vector3.One;
        a.Destroy();
        world.Step(0.016f);
        Assert.False(Physics.Raycast(ray, out _));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(40)]
    public void Degenerate_meshes_give_no_hit_and_no_exception(int count)
    {
        var mesh = new Mesh();
        // Gives an empty mesh, a single point, or 40 points in one place: none has any volume or a
        // triangle.
        mesh.SetVertices(Enumerable.Repeat(new Vector3(0, 0, 0), count).ToArray());
        foreach (bool convex in new[] { true, false })
        {
            var node = new Node("flat");
            var mc = node.AddComponent<MeshCollider>();
            mc.SharedMesh = mesh;
            mc.Convex = convex;
            var buffer = new RaycastHit[5];
            // The first ray runs straight through the point, the second passes 0.1 beside it, and
            // the third has a zero direction, which has no unit vector.
            Assert.Equal(0, Physics.RaycastAll(new Ray(new Vector3(0, 0, -5), Vector3.UnitZ), buffer));
            Assert.Equal(0, Physics.RaycastAll(new Ray(new Vector3(0.1f, 0, -5), Vector3.UnitZ), buffer));
            Assert.False(Physics.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.Zero), out _));
            // Removes this node before the next pass, so the convex and triangle paths are each
            // tested alone.
            node.Destroy();
            world.Step(0.016f);
        }
    }

    [Fact]
    public void A_mesh_collider_without_convex_hits_front_faces_only()
    {
        var quad = new Mesh();
        quad.SetVertices([new(-1, -1, 0), new(-1, 1, 0), new(1, 1, 0), new(1, -1, 0)]);
        // Both triangles are wound so that (b - a) × (c - a) points to -z, towards a ray
        // travelling along +z. Reversing the index order would swap which of the two rays below
        // hits.
        quad.SetTriangles([0, 1, 2, 0, 2, 3]);
        var node = new Node("quad");
        node.AddComponent<MeshFilter>().SharedMesh = quad;
        // No SharedMesh is set here; the hit below relies on the collider using the mesh of the
        // node's MeshFilter.
        node.AddComponent<MeshCollider>();

        Assert.True(Physics.Raycast(new Ray(new Vector3(0.5f, 0.2f, -3), Vector3.UnitZ), out var h));
        Near(new Vector3(0.5f, 0.2f, 0), h.Point);
        Near(new Vector3(0, 0, -1), h.Normal);
        // Same spot from behind: the ray now runs along the normal, so it must pass through.
        Assert.False(Physics.Raycast(new Ray(new Vector3(0.5f, 0.2f, 3), -Vector3.UnitZ), out _));
    }
}
