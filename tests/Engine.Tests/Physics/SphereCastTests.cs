using System.Numerics;

namespace Lintora.Engine.Tests.Physics;

using Physics = Lintora.Engine.Physics;

public sealed class SphereCastTests : IDisposable
{
    readonly World world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    // A unit box at z = 5, a sphere of radius 0.3 swept along +z from (x, y, 0).
    [InlineData(0, 0, true, 4.2f)]
    // Face region: the sphere's rim meets the front face.
    [InlineData(0.45f, 0, true, 4.2f)]
    // The edge x = 0.5 lies 0.2 from the line: the sphere touches it where 0.2^2 + s^2 = 0.3^2.
    [InlineData(0.7f, 0, true, 4.27639f)]
    [InlineData(0.79f, 0, true, 4.42319f)]
    [InlineData(0.81f, 0, false, 0)]
    // The corner edge (0.5, 0.5) lies sqrt(0.08) = 0.283 from the line: touched where 0.08 + s^2 = 0.09.
    [InlineData(0.7f, 0.7f, true, 4.4f)]
    [InlineData(0.75f, 0.75f, false, 0)]
    public void A_swept_sphere_meets_a_box_whose_edge_lies_within_its_radius(float x, float y, bool expected, float distance)
    {
        new Node("box") { LocalPosition = new Vector3(0, 0, 5) }.AddComponent<BoxCollider>();

        var hits = Physics.SphereCastAll(new Vector3(x, y, 0), 0.3f, Vector3.UnitZ, 100, Physics.DefaultLayerMask);

        Assert.Equal(expected, hits.Length == 1);
        if (!expected) return;
        Assert.Equal(distance, hits[0].Distance, 2);
        // The contact lies on the box and the sphere centre is the radius away from it along the normal.
        var centre = new Vector3(x, y, 0) + Vector3.UnitZ * hits[0].Distance;
        Assert.Equal(0.3f, Vector3.Distance(centre, hits[0].Point), 3);
        Assert.True(Vector3.Distance(centre - hits[0].Normal * 0.3f, hits[0].Point) < 1e-3f);
        Assert.Equal(4.5f, hits[0].Point.Z, 3);
    }

    [Fact]
    public void Sphere_casts_honour_masks_and_distance_and_meet_spheres_and_meshes()
    {
        var box = new Node("box") { LocalPosition = new Vector3(0, 0, 5) };
        box.AddComponent<BoxCollider>();
        var slab = new Node("slab") { LocalPosition = new Vector3(0, 0, 2), Layer = Physics.CheckBackLayer };
        slab.AddComponent<BoxCollider>();
        var ball = new Node("ball") { LocalPosition = new Vector3(0, 0, 10) };
        ball.AddComponent<SphereCollider>().Radius = 1;
        var piece = new Node("piece") { LocalPosition = new Vector3(0, 0, 20) };
        var mesh = new Mesh();
        mesh.SetVertices([new(-1, -1, -1), new(1, 1, 1)]);
        piece.AddComponent<MeshFilter>().SharedMesh = mesh;
        piece.AddComponent<MeshCollider>();

        var hits = Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 100, Physics.DefaultLayerMask);
        Assert.Equal(["box", "ball", "piece"], hits.Select(h => h.Node!.Name));
        Assert.Equal(8.75f, hits[1].Distance, 4);
        Assert.Equal(18.75f, hits[2].Distance, 4);

        Assert.Equal(["slab", "box"], Physics.SphereCastAll(Vector3.Zero, 0.25f, Vector3.UnitZ, 6, Physics.AllLayers).Select(h => h.Node!.Name));
        Assert.Empty(Physics.SphereCastAll(Vector3.Zero, 0.25f, -Vector3.UnitZ, 100, Physics.AllLayers));
    }

    [Fact]
    public void A_sphere_starting_in_touch_hits_at_distance_zero()
    {
        new Node("box").AddComponent<BoxCollider>();
        var hits = Physics.SphereCastAll(new Vector3(0.6f, 0, 0), 0.2f, Vector3.UnitZ, 10, Physics.AllLayers);
        Assert.Single(hits);
        Assert.Equal(0, hits[0].Distance);
    }
}
