using System.Numerics;

namespace Lintora.Engine.Tests.Physics;

// The convex ray test checked against an independent brute-force hull: every plane through three points that has all
// points on one side is a face; the ray's stretch inside is the overlap of its stretches inside every face plane.
public sealed class ConvexRayTests
{
    static bool BruteForce(Vector3[] pts, Vector3 o, Vector3 d, out float entry, out Vector3 normal)
    {
        float tIn = float.NegativeInfinity, tOut = float.PositiveInfinity;
        normal = default;
        bool anyFace = false;
        for (int i = 0; i < pts.Length; i++)
            for (int j = i + 1; j < pts.Length; j++)
                for (int k = j + 1; k < pts.Length; k++)
                {
                    var n = Vector3.Cross(pts[j] - pts[i], pts[k] - pts[i]);
                    if (n.LengthSquared() < 1e-10f) continue;
                    n = Vector3.Normalize(n);
                    float c = Vector3.Dot(n, pts[i]);
                    bool above = false, below = false;
                    foreach (var p in pts)
                    {
                        float s = Vector3.Dot(n, p) - c;
                        if (s > 1e-5f) above = true;
                        if (s < -1e-5f) below = true;
                    }
                    if (above && below) continue;
                    if (above) { n = -n; c = -c; }
                    anyFace = true;
                    // Inside is n.x <= c.
                    float dn = Vector3.Dot(n, d), on = Vector3.Dot(n, o) - c;
                    if (MathF.Abs(dn) < 1e-12f) { if (on > 0) { entry = 0; return false; } continue; }
                    float t = -on / dn;
                    if (dn < 0) { if (t > tIn) { tIn = t; normal = n; } }
                    else tOut = MathF.Min(tOut, t);
                }
        entry = tIn;
        return anyFace && tIn <= tOut && tIn >= 0;
    }

    static Vector3[] Cloud(Random rng, int n, bool onSphere)
    {
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            pts[i] = onSphere ? Vector3.Normalize(v) * (0.8f + 0.4f * rng.NextSingle()) : v * new Vector3(1.5f, 0.7f, 1f);
        }
        return pts;
    }

    [Theory]
    [InlineData(1, 12, false)]
    [InlineData(2, 30, true)]
    [InlineData(3, 45, false)]
    [InlineData(4, 45, true)]
    public void Entry_point_and_normal_match_a_brute_force_hull(int seed, int n, bool onSphere)
    {
        var rng = new Random(seed);
        var pts = Cloud(rng, n, onSphere);
        var mesh = new Mesh();
        mesh.SetVertices(pts);
        var fit = new ConvexFit();
        fit.Refit(mesh);
        int hits = 0;
        for (int r = 0; r < 60; r++)
        {
            var target = new Vector3(rng.NextSingle() * 2.4f - 1.2f, rng.NextSingle() * 2.4f - 1.2f, rng.NextSingle() * 2.4f - 1.2f);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            var o = target - dir * 6;
            bool expected = BruteForce(pts, o, dir, out float te, out var ne);
            // Alternate cold and warm starts: both must agree with the oracle.
            if (r % 2 == 0) fit.Warm = default;
            bool got = ConvexRay.Raycast(fit, pts, mesh.Bounds, o, dir, out float tg, out var ng);
            Assert.Equal(expected, got);
            if (!expected) continue;
            hits++;
            Assert.Equal(te, tg, 3);
            // At an edge or corner the normal of either face serves; elsewhere it is the face's.
            Assert.True(Vector3.Dot(ng, dir) < 0, "normal faces the ray");
            var p = o + dir * tg;
            Assert.True(Vector3.Dot(ne, ng) > 0.999f || OnEdge(pts, p), $"normal {ng} vs {ne}");
        }
        Assert.True(hits > 5);
    }

    static bool OnEdge(Vector3[] pts, Vector3 p)
    {
        for (int i = 0; i < pts.Length; i++)
            for (int j = i + 1; j < pts.Length; j++)
            {
                var ab = pts[j] - pts[i];
                float t = Math.Clamp(Vector3.Dot(p - pts[i], ab) / ab.LengthSquared(), 0, 1);
                if (Vector3.Distance(pts[i] + ab * t, p) < 2e-3f) return true;
            }
        return false;
    }

    [Fact]
    public void Run_boxes_enclose_their_vertices_with_and_without_wide_registers()
    {
        var rng = new Random(3);
        // 64 * 5 + 17: whole runs and a ragged last one.
        var pts = Cloud(rng, 337, false);
        var mesh = new Mesh();
        mesh.SetVertices(pts);
        var fit = new ConvexFit();
        fit.Refit(mesh);
        // Every direction's support found through the boxes equals the plain minimum.
        for (int k = 0; k < 50; k++)
        {
            var n = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            float plain = pts.Min(p => Vector3.Dot(p, n));
            int i = fit.Support(n, float.PositiveInfinity, out float min);
            Assert.Equal(plain, min, 5);
            Assert.Equal(plain, Vector3.Dot(pts[i], n), 5);
            Assert.Equal(-1, fit.Support(n, plain - 1e-4f, out _));
        }
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    [InlineData(2, -1f)]
    public void The_extreme_vertex_is_found_wherever_it_sits_in_its_run(int axis, float sign)
    {
        // Each of the first 72 positions (two whole runs and part of a third, so every lane of every load) in turn
        // holds the one vertex far out along the axis; the boxes must not lose it.
        var rng = new Random(5);
        var basePts = Cloud(rng, 100, false);
        var dir = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var fit = new ConvexFit();
        var mesh = new Mesh();
        for (int j = 0; j < 72; j++)
        {
            var pts = (Vector3[])basePts.Clone();
            pts[j] += dir * sign * 5;
            mesh.SetVertices(pts);
            fit.Refit(mesh);
            var n = -dir * sign;
            int i = fit.Support(n, float.PositiveInfinity, out float min);
            Assert.Equal(j, i);
            Assert.Equal(Vector3.Dot(pts[j], n), min, 5);
            // The walk's query (first run found below a plane) finds it too.
            float limit = Vector3.Dot(pts[j], n) + 1f;
            Assert.Equal(j, fit.Support(n, limit, out _, firstRun: true));
        }
    }

    // A felt-like shell: rings of vertices written one ring after another, noisy radius, over a smaller firm sphere.
    static (Vector3[] Outer, Vector3[] Inner) Shell(int count)
    {
        int rings = (int)MathF.Sqrt(count / 2f), segments = count / rings;
        var outer = new Vector3[count];
        var inner = new Vector3[count];
        var rng = new Random(11);
        for (int i = 0; i < count; i++)
        {
            int r = Math.Min(i / segments, rings - 1), s = i % segments;
            float theta = MathF.PI * (r + 0.5f) / rings, phi = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            inner[i] = d;
            outer[i] = d * (1.15f + 0.1f * rng.NextSingle());
        }
        return (outer, inner);
    }

    [Theory]
    [InlineData(3_000, 0.05f)]
    [InlineData(20_000, 0.05f)]
    [InlineData(20_000, -0.2f)]
    public void Felting_frames_hit_the_hull_exactly_warm_and_cold(int count, float pull)
    {
        // As the needle drives it: a ray from the pointer's direction through the shell's centre, the pointer moving a
        // little each frame and the vertices under it pulled in. Every answer's plane must hold all vertices behind it
        // (a shallower or deeper answer fails this or the cold check) and warm must equal cold. Pushed out instead, the
        // vertices leave the boxes last measured, which then must not be trusted.
        var (outer, inner) = Shell(count);
        var mesh = new Mesh();
        mesh.SetVertices(outer);
        // Edited in place, as the deformer edits the shell's own array.
        var pts = mesh.Vertices;
        var warm = new ConvexFit();
        var cold = new ConvexFit();
        var c = mesh.Bounds.Center;
        for (int frame = 0; frame < 60; frame++)
        {
            float a = frame * MathF.Tau / 64;
            var pointer = c + new Vector3(MathF.Cos(a), MathF.Sin(a), -4.5f);
            var d = c - pointer;
            var o = c - 10 * d;
            var dir = Vector3.Normalize(d);
            warm.Refit(mesh);
            cold.Refit(mesh);
            cold.Warm = default;
            Assert.True(ConvexRay.Raycast(warm, pts, mesh.Bounds, o, dir, out float tw, out var nw));
            Assert.True(ConvexRay.Raycast(cold, pts, mesh.Bounds, o, dir, out float tc, out var nc));
            foreach (var (t, nn, name) in new[] { (tw, nw, "warm"), (tc, nc, "cold") })
            {
                var p = o + dir * t;
                float worst = pts.Max(v => Vector3.Dot(nn, v - p));
                Assert.True(worst < 1e-4f, $"frame {frame}, {name}: a vertex lies {worst} outside the hit plane");
            }
            Assert.Equal(tc, tw, 3);
            // Pull the patch under the hit in, as the deformer does (or push it out).
            var hit = o + dir * tw;
            for (int i = 0; i < pts.Length; i++)
            {
                float d2 = Vector3.DistanceSquared(pts[i], hit);
                if (d2 < 0.3f) pts[i] = Vector3.Lerp(pts[i], inner[i], pull * (0.3f - d2) / 0.3f);
            }
            mesh.RecalculateBounds();
            mesh.MarkChanged();
        }
    }

    [Fact]
    public void A_warm_start_follows_moving_points_and_a_moving_ray()
    {
        var rng = new Random(7);
        var pts = Cloud(rng, 2000, true);
        var mesh = new Mesh();
        var warm = new ConvexFit();
        var cold = new ConvexFit();
        for (int frame = 0; frame < 30; frame++)
        {
            // Pull the points in a little every frame, as felting does (some more than others).
            for (int i = 0; i < pts.Length; i++) pts[i] *= i % 3 == 0 ? 0.99f : 0.998f;
            mesh.SetVertices(pts);
            warm.Refit(mesh);
            cold.Refit(mesh);
            cold.Warm = default;
            var dir = Vector3.Normalize(new Vector3(0.02f * frame, -0.01f * frame, 1));
            var o = -dir * 5;
            Assert.True(ConvexRay.Raycast(cold, mesh.Vertices, mesh.Bounds, o, dir, out float tc, out var nc));
            Assert.True(ConvexRay.Raycast(warm, mesh.Vertices, mesh.Bounds, o, dir, out float tw, out var nw));
            Assert.Equal(tc, tw, 4);
            Assert.True(Vector3.Dot(nc, nw) > 0.999f);
        }
    }
}
