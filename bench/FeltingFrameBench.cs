using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lintora.Engine;
using Lintora.Game.Content;
using Lintora.Game.Stage;

namespace Lintora.Bench;

/// <summary>
/// One felting frame as the needle input plays it: the shell turns a little, the pointer moves, the ray runs from far
/// beyond the pointer's point at the needle's depth towards the shell's centre, every hit is walked, and the deformer
/// pulls at the hit point lifted off the surface along its normal; then the progress. The floor is a plain copy of the
/// same position and colour arrays, in the same run.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class FeltingFrameBench
{
    const float ForceOffset = 0.1f;
    const float NeedleDepth = 4.5f;

    [Params(2_000, 20_000, 100_000)]
    public int Vertices;

    World world = null!;
    Camera camera = null!;
    Node shell = null!;
    MeshDeformer deformer = null!;
    Vector3[] copySource = [], copyTarget = [];
    Vector4[] colourSource = [], colourTarget = [];
    readonly RaycastHit[] hits = new RaycastHit[5];
    Vector2 centreOnScreen;
    float pixelsPerUnit;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        var camNode = new Node("Main Camera") { Tag = Camera.MainTag, LocalPosition = new Vector3(0, 0, -10) };
        camera = camNode.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 3f;
        camera.IsMain = true;

        var (outer, inner, triangles) = FeltShell.Make(Vertices);
        var innerNode = new Node("inner");
        var innerFilter = innerNode.AddComponent<MeshFilter>();
        innerFilter.SharedMesh = new Mesh("inner") { Vertices = inner };
        // Posed as a piece is: under the figure's pivot, moved, turned and scaled.
        var pivot = new Node("pivotRoot") { LocalPosition = new Vector3(0, 0.15f, 0) };
        shell = new Node("shell") { LocalPosition = new Vector3(0.2f, -0.1f, 0.3f), LocalEulerAngles = new Vector3(10f, 30f, 5f), LocalScale = new Vector3(0.9f) };
        shell.SetParent(pivot, worldPositionStays: false);
        var mesh = new Mesh("shell") { Vertices = outer };
        mesh.Triangles = triangles;
        shell.AddComponent<MeshFilter>().SharedMesh = mesh;
        deformer = shell.AddComponent<MeshDeformer>();
        deformer.innerMeshFilter = innerFilter;
        deformer.ResetDeformer();
        world.Step(1f / 60f);

        var c = shell.TransformPoint(mesh.Bounds.Center);
        var s = camera.WorldToScreenPoint(c);
        centreOnScreen = new Vector2(s.X, s.Y);
        pixelsPerUnit = camera.WorldToScreenPoint(c + Vector3.UnitX).X - s.X;

        copySource = (Vector3[])outer.Clone();
        copyTarget = new Vector3[outer.Length];
        colourSource = new Vector4[outer.Length];
        colourTarget = new Vector4[outer.Length];
        if (FeltingFrame() < 0) throw new InvalidOperationException("The bench's ray misses the shell.");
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
        frame++;
        // The piece turns slowly while it is felted, and the finger wanders over its front.
        shell.Rotate(new Vector3(0f, 0.3f, 0f));
        float a = frame * 0.05f;
        var pointer = centreOnScreen + pixelsPerUnit * 0.5f * new Vector2(MathF.Cos(a), MathF.Sin(a * 0.7f));

        Vector3 p = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, NeedleDepth));
        Vector3 c = shell.TransformPoint(deformer.outterMesh!.Bounds.Center);
        Vector3 d = c - p;
        var ray = new Ray(c - 10f * d, Vector3.Normalize(d));
        int n = Physics.RaycastAll(ray, hits, float.PositiveInfinity, -1);
        float progress = -1f;
        for (int i = 0; i < n; i++)
        {
            ref var hit = ref hits[i];
            if (hit.Collider is not { Kind: ColliderKind.Mesh } collider) continue;
            var hitDeformer = collider.Node.GetComponent<MeshDeformer>();
            if (hitDeformer == null) continue;
            hitDeformer.AddDeformingForce(hit.Point + hit.Normal * ForceOffset);
            progress = hitDeformer.CalculateProgress();
        }
        return progress;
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
