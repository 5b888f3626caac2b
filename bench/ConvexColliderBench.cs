using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lintora.Engine;

namespace Lintora.Bench;

/// <summary>
/// The felting frame's collider work on a shell: re-fit the convex mesh collider and cast one ray at it, against the
/// memory floor of one plain copy of the shell's vertex array, in the same run.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class ConvexColliderBench
{
    World world = null!;
    Mesh mesh = null!;
    Mesh twin = null!;
    MeshCollider collider = null!;
    Vector3[] copy = null!;
    Ray[] rays = null!;
    int next;

    [Params(2_000, 20_000, 100_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        mesh = Shell(Vertices);
        twin = mesh.Clone();
        copy = new Vector3[Vertices];
        var node = new Node("shell");
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        collider = node.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;
        // A pointer sweeping across the shell: each frame's ray is a little off the last one's.
        rays = new Ray[64];
        for (int i = 0; i < rays.Length; i++)
        {
            float a = i / (float)rays.Length * MathF.Tau;
            var target = new Vector3(0.4f * MathF.Cos(a), 0.4f * MathF.Sin(a), 0);
            var from = new Vector3(0, 0, -10);
            rays[i] = new Ray(from, target - from);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    // A fluffy ellipsoid: rings of vertices with a little noise, in the order a generator writes them.
    static Mesh Shell(int count)
    {
        var rng = new Random(1);
        int rings = (int)MathF.Sqrt(count);
        var v = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float lat = MathF.PI * ((i / rings) + 0.5f) / (count / (float)rings);
            float lon = MathF.Tau * (i % rings) / rings;
            float r = 1f + 0.05f * rng.NextSingle();
            v[i] = new Vector3(MathF.Sin(lat) * MathF.Cos(lon) * r, MathF.Cos(lat) * r * 1.3f, MathF.Sin(lat) * MathF.Sin(lon) * r * 0.8f);
        }
        var m = new Mesh("shell");
        m.SetVertices(v);
        return m;
    }

    [Benchmark(Baseline = true)]
    public void CopyVertices() => Array.Copy(mesh.Vertices, copy, copy.Length);

    [Benchmark]
    public float RefitAndRaycast()
    {
        collider.SharedMesh = mesh;
        var ray = rays[next++ & 63];
        return collider.Raycast(ray, float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
    }

    [Benchmark]
    public void RefitOnly() => collider.SharedMesh = mesh;

    [Benchmark]
    public float RefitAndRaycastCold()
    {
        // No help from the last frame: a different mesh every call drops the warm start.
        collider.SharedMesh = (next & 1) == 0 ? mesh : twin;
        var ray = rays[next++ & 63];
        return collider.Raycast(ray, float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
    }
}

/// <summary>
/// The short job, run in this process: the bench's assembly name differs from its project file name, which the
/// separate-process toolchain cannot follow.
/// </summary>
public sealed class ShortInProcess : ManualConfig
{
    public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
}
