/*
 * Measures the per-frame cost of pulling at a felt shell, with a plain array copy of the same
 * vertex count as the baseline. Setup builds an inner and an outer sphere from FeltShell, hangs
 * them on nodes in a World and steps that world once before anything is timed. FeltingFrame then
 * casts the fixed ray, feeds a point to the deformer and asks for the progress. The deformer and
 * the frame counter carry over between calls, so a call works on a shell that earlier calls have
 * already pulled.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lintora.Engine;
using Lintora.Game;

namespace Lintora.Bench;

/// <summary>One felting frame (ray cast, deformer pass, progress, write-back, collider re-fit) against a plain copy of the
/// same arrays, the memory-traffic floor.</summary>
[MemoryDiagnoser]
public class FeltingFrameBench
{
    [Params(2_000, 20_000, 100_000)]
    public int Vertices;

    World world = null!;
    MeshDeformer deformer = null!;
    Vector3[] copySource = [], copyTarget = [];
    Vector4[] colourSource = [], colourTarget = [];
    /// <summary>
    /// Allocated once and refilled by every cast, so the buffer itself adds nothing to the
    /// allocation column.
    /// </summary>
    readonly RaycastHit[] hits = new RaycastHit[5];
    Ray ray;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var (outer, inner, triangles) = FeltShell.Make(Vertices);
        var innerNode = new Node("inner");
        var innerFilter = innerNode.AddComponent<MeshFilter>();
        innerFilter.SharedMesh = new Mesh("inner") { Vertices = inner };
        var shell = new Node("shell");
        var mesh = new Mesh("shell") { Vertices = outer };
        mesh.Triangles = triangles;
        shell.AddComponent<MeshFilter>().SharedMesh = mesh;
        deformer = shell.AddComponent<MeshDeformer>();
        // The deformer gets its inner surface before ResetDeformer runs and before the first world
        // step.
        deformer.innerMeshFilter = innerFilter;
        deformer.ResetDeformer();
        world.Step(1f / 60f);
        // Far enough that the shell is never finished during a run, close enough to pull a patch of it.
        ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);

        copySource = (Vector3[])outer.Clone();
        copyTarget = new Vector3[outer.Length];
        colourSource = new Vector4[outer.Length];
        colourTarget = new Vector4[outer.Length];
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainCopy()
    {
        // Vertices are 12 bytes and colours 16, so 2,000 vertices copy 56,000 bytes. Only the
        // lengths matter; the colours are never filled.
        Array.Copy(copySource, copyTarget, copySource.Length);
        Array.Copy(colourSource, colourTarget, colourSource.Length);
    }

    [Benchmark]
    public float FeltingFrame()
    {
        int n = Physics.RaycastAll(ray, hits, float.PositiveInfinity, -1);
        // A miss falls back to a point at distance 1 in front of the centre, so the deformer still
        // has work to do.
        Vector3 point = n > 0 ? hits[0].Point : new Vector3(0, 0, -1);
        // Wander a little so every frame pulls a slightly different patch, as a finger does.
        frame++;
        // The offset runs round a circle of radius 0.05 and comes back to its start after about 63
        // frames.
        point += new Vector3(0.05f * MathF.Sin(frame * 0.1f), 0.05f * MathF.Cos(frame * 0.1f), 0);
        deformer.AddDeformingForce(point);
        return deformer.CalculateProgress();
    }
}

/// <summary>A fluffy sphere shell over a firm sphere, vertex for vertex.</summary>
public static class FeltShell
{
    public static (Vector3[] Outer, Vector3[] Inner, int[] Triangles) Make(int vertices)
    {
        // For 2,000 vertices this gives 31 rings of 64 segments, which is 1,984; the 16 left over
        // are clamped into the last ring below and repeat its first directions. The minimums of 2
        // and 3 keep tiny counts from dividing by zero.
        int rings = Math.Max(2, (int)MathF.Sqrt(vertices / 2f));
        int segments = Math.Max(3, vertices / rings);
        var outer = new Vector3[vertices];
        var inner = new Vector3[vertices];
        var rng = new Random(11);
        for (int i = 0; i < vertices; i++)
        {
            int r = Math.Min(i / segments, rings - 1), s = i % segments;
            float theta = MathF.PI * (r + 0.5f) / rings, phi = 2 * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
            inner[i] = dir;
            // Shares its index and direction with the inner vertex, at a radius from 1.15 up to
            // 1.25. The fixed seed repeats the noise in each run.
            outer[i] = dir * (1.15f + 0.1f * (float)rng.NextDouble());
        }
        var tris = new List<int>();
        for (int r = 0; r + 1 < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // The modulo joins the last segment to the first.
                int a = r * segments + s, b = r * segments + (s + 1) % segments;
                int c = a + segments, d = b + segments;
                // Only small counts get here: 4 vertices make 2 rings of 3, so corners 4 and 5 do
                // not exist.
                if (d >= vertices || c >= vertices) continue;
                tris.AddRange([a, c, b, b, c, d]);
            }
        return (outer, inner, tris.ToArray());
    }
}
