using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Bench;

/// <summary>
/// The felting frame's collider work on a shell, as the needle input drives it: the deformer pulls a patch of vertices
/// under the needle a little, the convex mesh collider is re-fitted, and one ray aimed at the shell's centre from the
/// pointer's direction is cast at it. The floor is one plain copy of the shell's vertex array, in the same run; the
/// deformer stand-in is measured alone so its share can be taken off.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class ConvexColliderBench
{
    const int Frames = 64;

    World world = null!;
    Mesh mesh = null!;
    MeshCollider collider = null!;
    Vector3[] copy = null!, outer = null!, inner = null!;
    Ray[] rays = null!;
    // Per frame, the vertices under the needle and how hard each is pulled.
    int[][] patch = null!;
    float[][] pull = null!;
    int next;

    [Params(2_000, 20_000, 100_000)]
    public int Vertices;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        (outer, inner, _) = FeltShell.Make(Vertices);
        mesh = new Mesh("shell");
        mesh.SetVertices(outer);
        copy = new Vector3[Vertices];
        var node = new Node("shell");
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        collider = node.AddComponent<MeshCollider>();
        collider.Convex = true;
        collider.SharedMesh = mesh;

        // The pointer circles slowly at the needle's depth in front of the shell; each frame's ray is a little off the
        // last one's and, as in the game, passes through the centre of the shell's box.
        rays = new Ray[Frames];
        patch = new int[Frames][];
        pull = new float[Frames][];
        var c = mesh.Bounds.Center;
        for (int f = 0; f < Frames; f++)
        {
            float a = f / (float)Frames * MathF.Tau;
            var pointer = c + new Vector3(1.0f * MathF.Cos(a), 1.0f * MathF.Sin(a), -4.5f);
            var d = c - pointer;
            rays[f] = new Ray(c - 10f * d, d);
            if (!collider.Raycast(rays[f], float.PositiveInfinity, out var hit)) throw new InvalidOperationException("bench ray misses the shell");
            // The deformer's brush: squared distance under 0.3 pulls, harder near the middle.
            var idx = new List<int>();
            var w = new List<float>();
            for (int i = 0; i < outer.Length; i++)
            {
                float d2 = Vector3.DistanceSquared(outer[i], hit.Point + hit.Normal * 0.1f);
                if (d2 >= 0.3f) continue;
                idx.Add(i);
                w.Add((0.3f - d2) / 0.3f);
            }
            patch[f] = idx.ToArray();
            pull[f] = w.ToArray();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    // The deformer's pass over the vertices under the needle, in place; it breathes in and out so a long run never
    // settles on the inner shape.
    void Deform(int f)
    {
        var v = mesh.Vertices;
        var idx = patch[f];
        var w = pull[f];
        float s = 0.15f * (1f - MathF.Cos(next * 0.05f));
        for (int k = 0; k < idx.Length; k++)
        {
            int i = idx[k];
            v[i] = Vector3.Lerp(outer[i], inner[i], w[k] * s);
        }
        mesh.MarkChanged();
    }

    [Benchmark(Baseline = true)]
    public void CopyVertices() => Array.Copy(mesh.Vertices, copy, copy.Length);

    [Benchmark]
    public void DeformOnly() => Deform(next++ & (Frames - 1));

    [Benchmark]
    public void RefitOnly() => collider.SharedMesh = mesh;

    [Benchmark]
    public float Moving()
    {
        int f = next++ & (Frames - 1);
        Deform(f);
        collider.SharedMesh = mesh;
        return collider.Raycast(rays[f], float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
    }

    [Benchmark]
    public float Still()
    {
        next++;
        Deform(0);
        collider.SharedMesh = mesh;
        return collider.Raycast(rays[0], float.PositiveInfinity, out var hit) ? hit.Distance : -1f;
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
