using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;
using Lintora.Tests;

namespace Lintora.Game.Tests.Stage;

public sealed class MeshDeformerTests : IDisposable
{
    readonly GameHost host = new();
    readonly World world;

    public MeshDeformerTests() => world = host.World;

    public void Dispose() => host.Dispose();

    // A shell whose vertex i sits at outer[i], felted towards inner[i]; the shell node stands at a given place.
    MeshDeformer Shell(Vector3[] outer, Vector3[] inner, Vector3? at = null, float scale = 1f)
    {
        var innerNode = new Node("inner");
        var innerFilter = innerNode.AddComponent<MeshFilter>();
        innerFilter.SharedMesh = MakeMesh("inner", inner);
        var shell = new Node("shell") { LocalPosition = at ?? Vector3.Zero, LocalScale = new Vector3(scale) };
        shell.AddComponent<MeshFilter>().SharedMesh = MakeMesh("shell", outer);
        var d = shell.AddComponent<MeshDeformer>();
        d.innerMeshFilter = innerFilter;
        // The inner filter has to be assigned before the reset, which prepares the deformer's
        // arrays, colours and colliders from the two meshes.
        d.ResetDeformer();
        return d;
    }

    /// <summary>
    /// The meshes have no triangles, as the deformer works on vertices alone here.
    /// </summary>
    static Mesh MakeMesh(string name, Vector3[] v)
    {
        var m = new Mesh(name) { Vertices = v };
        return m;
    }

    /// <summary>
    /// The force reads its time from the world, so a step must come first. Several forces after one
    /// step all use the same frame time.
    /// </summary>
    void Frame(float dt) => world.Step(dt);

    /// <summary>
    /// The brush reaches to a squared world distance of 0.3, edge excluded, which is a radius of
    /// about 0.55.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> FarOrIdle => new()
    {
        // case, squared distance of the needle from the vertex, range, frame time, expect a move
        { "at the needle point", 0f, 1f, 1f / 60f, true },
        { "just inside the brush", 0.29f, 1f, 1f / 60f, true },
        { "on the brush edge", 0.3f, 1f, 1f / 60f, false },
        { "beyond the brush", 0.5f, 1f, 1f / 60f, false },
        { "range zero", 0f, 0f, 1f / 60f, false },
        { "negative range", 0f, -1f, 1f / 60f, false },
        { "no frame time", 0f, 1f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(FarOrIdle))]
    public void A_vertex_moves_only_inside_the_brush_with_range_and_time(string name, float d2, float range, float dt, bool moves)
    {
        host.FakeStageScreens().NeedleRange = () => range;
        var start = new Vector3(0, 0, -1);
        var d = Shell([start], [Vector3.Zero]);
        Frame(dt);
        d.AddDeformingForce(start + new Vector3(MathF.Sqrt(d2), 0, 0));
        Assert.True(moves == (d.outterVertices[0] != start), name);
        Assert.True(moves == (d.vertexColors[0].Z > 0f), name);
        Assert.Equal(0f, d.CalculateProgress());
    }

    [Fact]
    public void A_needle_plugged_in_after_felting_began_is_the_one_the_next_jab_uses()
    {
        var start = new Vector3(0, 0, -1);
        var d = Shell([start], [Vector3.Zero]);
        Frame(1f / 60f);
        d.AddDeformingForce(start);
        var after = d.outterVertices[0];
        Assert.NotEqual(start, after);

        // A needle without reach plugged in now: the next jab moves nothing.
        host.FakeStageScreens().NeedleRange = () => 0f;
        d.AddDeformingForce(start);
        Assert.Equal(after, d.outterVertices[0]);
    }

    [Fact]
    public void Eleven_frames_at_sixty_a_second_finish_a_vertex_under_the_needle()
    {
        var d = Shell([new Vector3(0, 0, -1)], [Vector3.Zero]);
        for (int frame = 1; frame <= 11; frame++)
        {
            Frame(1f / 60f);
            // The needle follows the surface: it goes in where the vertex now is.
            d.AddDeformingForce(d.Node.TransformPoint(d.outterVertices[0]));
            // Right under the needle Z grows by five times the frame time, a twelfth per frame
            // here. After ten frames it is 10/12 and not enough; after eleven it is 11/12 and the
            // vertex counts as finished, before Z reaches one.
            Assert.Equal(frame == 11 ? 1f : 0f, d.CalculateProgress());
        }
        Assert.Equal(11f / 12f, d.vertexColors[0].Z, 5);
    }

    [Fact]
    public void Two_half_steps_finish_a_vertex_at_three_quarters_of_the_way()
    {
        var d = Shell([new Vector3(0, 0, -1)], [Vector3.Zero]);
        for (int i = 0; i < 2; i++)
        {
            Frame(0.1f);
            d.AddDeformingForce(d.Node.TransformPoint(d.outterVertices[0]));
        }
        Assert.Equal(1f, d.vertexColors[0].Z);
        Assert.Equal(1f, d.CalculateProgress());
        // Each step covers half of the distance that is left, so z goes from -1 to -0.5 to -0.25,
        // while Z of the colour adds up 0.5 and 0.5 to a full 1.
        Assert.Equal(-0.25f, d.outterVertices[0].Z, 6);
    }

    [Fact]
    public void A_long_frame_lands_the_vertex_on_the_inner_shape_and_b_stays_at_one()
    {
        var d = Shell([new Vector3(0, 0, -0.2f), new Vector3(5, 0, 0)], [Vector3.Zero, new Vector3(4, 0, 0)]);
        // A quarter second gives a step of 1.25, which has to be capped at 1. Without the cap the
        // vertex would shoot past the inner shape and the colour would exceed one.
        Frame(0.25f);
        d.AddDeformingForce(new Vector3(0, 0, -0.2f));
        Assert.Equal(Vector3.Zero, d.outterVertices[0]);
        Assert.Equal(1f, d.vertexColors[0].Z);
        Frame(0.25f);
        d.AddDeformingForce(Vector3.Zero);
        Assert.Equal(1f, d.vertexColors[0].Z);
        Assert.Equal(new Vector3(5, 0, 0), d.outterVertices[1]);
        // The second vertex is far out of reach and stays unfinished, so one of two gives exactly
        // a half.
        Assert.Equal(0.5f, d.CalculateProgress());
    }

    [Fact]
    public void Progress_reaches_exactly_one_only_with_the_force_after_levelling()
    {
        // The vertices lie 0.1 apart and the needle stays at the first, so at most the six from x
        // = 0 to 0.5 are within reach. That puts the progress at 6/50 or less before levelling.
        var outer = Enumerable.Range(0, 50).Select(i => new Vector3(i * 0.1f, 0, -0.5f)).ToArray();
        var inner = outer.Select(v => v with { Z = 0 }).ToArray();
        var d = Shell(outer, inner);
        Frame(1f / 60f);
        for (int i = 0; i < 20; i++) d.AddDeformingForce(new Vector3(0, 0, -0.5f));
        float before = d.CalculateProgress();
        Assert.InRange(before, 0.01f, 0.99f);

        d.LevelingModel();
        Assert.Equal(inner, d.outterVertices);
        Assert.Equal(inner, d.outterMesh!.Vertices);
        // Levelling moves the vertices but leaves the progress alone, so a caller that levels a
        // piece must apply one more force before it can read 1.
        Assert.Equal(before, d.Progress);
        Assert.Equal(before, d.CalculateProgress());

        // Far from every vertex: nothing moves, but every vertex is now counted.
        d.AddDeformingForce(new Vector3(100, 100, 100));
        Assert.Equal(1f, d.CalculateProgress());
    }

    [Fact]
    public void The_world_pose_of_the_shell_sets_the_distance()
    {
        // Scaled by 2 and moved: a local offset of 0.3 is a world distance of 0.6, out of reach (d2 = 0.36).
        var d = Shell([new Vector3(0.3f, 0, 0)], [Vector3.Zero], at: new Vector3(10, 0, 0), scale: 2f);
        // The vertex stands at x = 10.6 in the world. A distance measured in local units would be
        // 0.3, well within reach, so the first force tells the two measures apart.
        Frame(1f / 60f);
        d.AddDeformingForce(new Vector3(10, 0, 0));
        Assert.Equal(new Vector3(0.3f, 0, 0), d.outterVertices[0]);
        d.AddDeformingForce(new Vector3(10.6f, 0, 0));
        Assert.NotEqual(new Vector3(0.3f, 0, 0), d.outterVertices[0]);
    }

    [Fact]
    public void The_wide_pass_gives_the_same_bits_as_vertex_by_vertex_steps()
    {
        var rng = new Random(7);
        Vector3 R() => new((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
        var outer = Enumerable.Range(0, 1003).Select(_ => R()).ToArray();
        var inner = outer.Select(v => v * 0.8f).ToArray();
        host.FakeStageScreens().NeedleRange = () => 1.3f;
        var wide = Shell(outer, inner, at: new Vector3(0.2f, -0.1f, 0.3f), scale: 1.1f);
        wide.Node.LocalEulerAngles = new Vector3(10, 35, 5);
        var single = Shell(outer, inner, at: new Vector3(0.2f, -0.1f, 0.3f), scale: 1.1f);
        single.Node.LocalEulerAngles = new Vector3(10, 35, 5);

        for (int f = 0; f < 30; f++)
        {
            Frame(1f / 60f);
            var p = new Vector3(MathF.Sin(f * 0.3f) * 0.5f, 0.1f, -0.4f);
            wide.AddDeformingForce(p);
            for (int i = 0; i < single.outterVertices.Length; i++) single.AddForceToVertex(i, p);
        }
        Assert.Equal(single.outterVertices, wide.outterVertices);
        Assert.Equal(single.vertexColors, wide.vertexColors);
        Assert.Equal(single.vertexProgress, wide.vertexProgress);
        Assert.Equal(single.vertexProgress.Sum() / single.vertexProgress.Length, wide.CalculateProgress());
        Assert.All(wide.vertexColors, c => Assert.InRange(c.Z, 0f, 1f));
        FitsAsBuilt(wide);
    }

    // The per-vertex steps in their plain form: every vertex into world space, its squared distance to the needle point,
    // the pull share, the move, the amount and the finished mark (also for a share of 0).
    sealed class ScalarShell(Vector3[] outer, Vector3[] inner)
    {
        public readonly Vector3[] Vertices = (Vector3[])outer.Clone();
        public readonly Vector4[] Colors = new Vector4[outer.Length];
        public readonly float[] Finished = new float[outer.Length];

        public void Force(Matrix4x4 localToWorld, Vector3 point, float range, float dt)
        {
            for (int i = 0; i < Vertices.Length; i++)
            {
                var w = Vector3.Transform(Vertices[i], localToWorld);
                float d2 = Vector3.DistanceSquared(w, point);
                float f = (0.3f - d2) / 0.3f * range;
                float t = Math.Clamp(f * (dt * 5f), 0f, 1f);
                Vertices[i] = Vector3.Lerp(Vertices[i], inner[i], t);
                Colors[i].Z += t;
                if (Colors[i].Z > 0.9f) Finished[i] = 1f;
                if (Colors[i].Z > 1f) Colors[i].Z = 1f;
            }
        }
    }

    public static TheoryData<string, int, float, float, float> Poses => new()
    {
        // case, vertices, uniform scale, stretch along x, the parent's stretch along y (1 is none)
        { "a real shell's size, turned and scaled", 517, 1.1f, 1f, 1f },
        { "a big shell, many runs out of reach", 6007, 0.9f, 1f, 1f },
        { "stretched unevenly", 3001, 1f, 1.6f, 1f },
        { "turned under a stretched parent, so sheared", 1201, 1f, 1f, 1.7f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_pass_matches_the_plain_world_space_steps_to_float_rounding(string name, int count, float scale, float stretch, float parentStretch)
    {
        var rng = new Random(count);
        // A lumpy sphere in vertex order ring by ring, as shells are, so runs of consecutive vertices lie close together.
        var outer = new Vector3[count];
        var inner = new Vector3[count];
        int rings = (int)MathF.Sqrt(count / 2f), segments = count / rings + 1;
        for (int i = 0; i < count; i++)
        {
            float theta = MathF.PI * (i / segments + 0.5f) / rings, phi = MathF.Tau * (i % segments) / segments;
            var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            inner[i] = dir;
            outer[i] = dir * (1.1f + 0.2f * (float)rng.NextDouble());
        }
        host.FakeStageScreens().NeedleRange = () => 1.2f;
        var d = Shell(outer, inner, at: new Vector3(0.2f, -0.1f, 0.3f));
        d.Node.LocalScale = new Vector3(scale * stretch, scale, scale);
        var parent = new Node("pivot") { LocalScale = new Vector3(1f, parentStretch, 1f) };
        d.Node.SetParent(parent, worldPositionStays: false);
        var reference = new ScalarShell(outer, inner);

        for (int f = 0; f < 90; f++)
        {
            float dt = f % 7 == 3 ? 0.05f : 1f / 60f;
            Frame(dt);
            d.Node.LocalEulerAngles = new Vector3(10f, 35f + f * 2f, 5f);
            var point = new Vector3(0.4f * MathF.Sin(f * 0.3f), 0.3f * MathF.Cos(f * 0.2f), 0.3f - 1.25f * scale);
            var m = d.Node.LocalToWorldMatrix;
            d.AddDeformingForce(point);
            reference.Force(m, point, 1.2f, dt);
        }
        for (int i = 0; i < count; i++)
        {
            Assert.True(Vector3.Distance(reference.Vertices[i], d.outterVertices[i]) <= 2e-5f, $"{name}: vertex {i}");
            Assert.True(MathF.Abs(reference.Colors[i].Z - d.vertexColors[i].Z) <= 2e-5f, $"{name}: amount {i}");
        }
        Assert.Equal(reference.Finished, d.vertexProgress);
        Assert.Equal(reference.Finished.Sum() / count, d.CalculateProgress());
        Assert.InRange(d.CalculateProgress(), 0.02f, 0.95f);
        // The mesh's box and the collider's fit are those of the positions as they now stand.
        FitsAsBuilt(d);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Vertices_pulled_one_by_one_are_in_the_collider_and_the_box_after_the_next_force(bool nextCanPull)
    {
        // 64 + 11 vertices on a ball: two whole runs and a short one; those at the far ends are pulled in singly.
        var rng = new Random(5);
        var outer = Enumerable.Range(0, 75).Select(_ => Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f))).ToArray();
        float range = 1f;
        host.FakeStageScreens().NeedleRange = () => range;
        var d = Shell(outer, outer.Select(v => v * 0.4f).ToArray());
        Frame(1f);
        // A force out of reach first: the collider's fit is then that of the shell as it stands.
        var far = new Vector3(30f, 0f, 0f);
        d.AddDeformingForce(far);
        for (int i = 0; i < outer.Length; i++)
            if (MathF.Abs(outer[i].X) > 0.9f || MathF.Abs(outer[i].Y) > 0.9f || MathF.Abs(outer[i].Z) > 0.9f) d.AddForceToVertex(i, outer[i]);
        // The next force reaches nothing (or, with the needle's reach gone, cannot pull at all), yet the boxes and the
        // collider's copy of the positions must follow the vertices moved before it.
        if (!nextCanPull) range = 0f;
        d.AddDeformingForce(far);

        FitsAsBuilt(d);
    }

    [Fact]
    public void A_shell_mesh_given_fewer_vertices_behind_the_deformer_keeps_the_collider_on_the_mesh()
    {
        // 75 vertices, then the mesh is handed 40 new ones: the deformer still holds its own 75, and the collider's copy
        // of the positions (40 long) must not be swept as if it were those.
        var rng = new Random(9);
        var outer = Enumerable.Range(0, 75).Select(_ => new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle())).ToArray();
        var d = Shell(outer, outer.Select(v => v * 0.5f).ToArray());
        Frame(1f / 60f);
        var fewer = outer.Take(40).Select(v => v + new Vector3(0f, 0f, 2f)).ToArray();
        d.outterMesh!.Vertices = fewer;
        // Amid the new vertices, so the collider's boxes put every run within reach.
        d.AddDeformingForce(new Vector3(0.5f, 0.5f, 2.5f));

        var boxes = d.meshCollider!.RunBoxes;
        Assert.Equal(fewer.Select(v => v.X).ToArray(), boxes.X.ToArray());
        Assert.Equal(fewer.Select(v => v.Z).ToArray(), boxes.Z.ToArray());
        Assert.Equal(fewer, d.outterMesh.Vertices);
    }

    [Fact]
    public void Reset_prepares_colliders_and_clear_colours_without_touching_the_shared_shell()
    {
        var outer = new[] { new Vector3(-1, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) };
        var d = Shell(outer, new Vector3[3]);
        var shared = d.Node.GetComponent<MeshFilter>()!;
        Assert.NotNull(d.meshCollider);
        Assert.True(d.meshCollider!.Convex);
        var sphere = d.Node.GetComponent<SphereCollider>();
        Assert.NotNull(sphere);
        // The farthest vertices lie at distance 1 from the origin, so a smaller sphere would not
        // enclose the shell.
        Assert.True(sphere!.Radius >= 1f);
        Assert.All(d.outterMesh!.Colors, c => Assert.Equal(Vector4.Zero, c));
        Assert.Equal(3, d.vertexProgress.Length);

        Frame(0.3f);
        d.AddDeformingForce(new Vector3(-1, 0, 0));
        // The mesh itself is checked rather than the deformer's array, which shows that a jab is
        // written through to what is drawn.
        Assert.Equal(Vector3.Zero, d.outterMesh.Vertices[0]);
        Assert.Equal(1f, d.outterMesh.Colors[0].Z);
        Assert.NotSame(d.outterMesh, d.innerMesh);
    }

    [Fact]
    public void A_shell_without_vertices_counts_as_finished()
    {
        var d = Shell([], []);
        Frame(1f / 60f);
        d.AddDeformingForce(Vector3.Zero);
        // An average over no vertices would be zero divided by zero, so an empty shell needs its
        // own answer; 1 lets such a piece count as done.
        Assert.Equal(1f, d.CalculateProgress());
    }

    [Fact]
    public void Poking_frames_allocate_nothing()
    {
        var rng = new Random(3);
        var outer = Enumerable.Range(0, 2000).Select(_ => new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble() - 1)).ToArray();
        var d = Shell(outer, outer.Select(v => v * 0.9f).ToArray());
        Frame(1f / 60f);
        d.AddDeformingForce(new Vector3(0.5f, 0.5f, -0.5f));
        d.CalculateProgress();
        int f = 0;
        long bytes = ThreadBytes.Fewest(() =>
        {
            d.AddDeformingForce(new Vector3(0.5f + 0.3f * MathF.Sin(f), 0.5f, -0.5f));
            d.CalculateProgress();
            if (++f % 300 == 0) d.LevelingModel();
        }, calls: 600, warmup: 60);
        Assert.Equal(0L, bytes);
    }

    // The mesh's box and the collider's run boxes and positions are those a collider built afresh from the shell as it
    // stands has.
    static void FitsAsBuilt(MeshDeformer d)
    {
        Assert.Equal(Bounds.Around(d.outterVertices), d.outterMesh!.Bounds);
        var fresh = new Node("fresh").AddComponent<MeshCollider>();
        fresh.Convex = true;
        fresh.SharedMesh = d.outterMesh.Clone();
        var mine = d.meshCollider!.RunBoxes;
        var want = fresh.RunBoxes;
        Assert.Equal(want.LoX.ToArray(), mine.LoX.ToArray());
        Assert.Equal(want.LoY.ToArray(), mine.LoY.ToArray());
        Assert.Equal(want.LoZ.ToArray(), mine.LoZ.ToArray());
        Assert.Equal(want.HiX.ToArray(), mine.HiX.ToArray());
        Assert.Equal(want.HiY.ToArray(), mine.HiY.ToArray());
        Assert.Equal(want.HiZ.ToArray(), mine.HiZ.ToArray());
        Assert.Equal(want.X.ToArray(), mine.X.ToArray());
        Assert.Equal(want.Y.ToArray(), mine.Y.ToArray());
        Assert.Equal(want.Z.ToArray(), mine.Z.ToArray());
    }
}
