using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lintora.Engine;

/// <summary>
/// The fit of a convex mesh collider: boxes around runs of 32 consecutive vertices and around groups of 16 runs. A re-fit
/// is one vectorised pass over the positions; support queries then skip every run whose box lies wholly above the
/// plane being tested, so a ray test reads only the few runs near its entry point.
/// </summary>
internal sealed class ConvexFit
{
    public const int RunSize = 32;
    public const int GroupRuns = 16;

    // Centre and half size of each box.
    Vector3[] runCenter = [], runHalf = [];
    Vector3[] groupCenter = [], groupHalf = [];

    public int VertexCount { get; private set; }
    public int MeshVersion { get; private set; } = -1;
    public Mesh? Mesh { get; private set; }
    public ConvexWarmStart Warm;

    public int RunCount => runCenter.Length;

    public void Refit(Mesh mesh)
    {
        var pts = mesh.Vertices;
        int n = pts.Length;
        if (mesh != Mesh || n != VertexCount) Warm = default;
        Mesh = mesh;
        MeshVersion = mesh.Version;
        VertexCount = n;
        int runs = (n + RunSize - 1) / RunSize;
        if (runCenter.Length != runs)
        {
            runCenter = new Vector3[runs];
            runHalf = new Vector3[runs];
            int groups = (runs + GroupRuns - 1) / GroupRuns;
            groupCenter = new Vector3[groups];
            groupHalf = new Vector3[groups];
        }
        for (int r = 0; r < runs; r++)
        {
            int start = r * RunSize;
            int count = Math.Min(RunSize, n - start);
            Vector3 lo, hi;
            if (count == RunSize && Avx2.IsSupported) RunBoxAvx(pts, start, out lo, out hi);
            else RunBoxScalar(pts, start, count, out lo, out hi);
            runCenter[r] = (lo + hi) * 0.5f;
            runHalf[r] = (hi - lo) * 0.5f;
        }
        for (int g = 0; g < groupCenter.Length; g++)
        {
            int first = g * GroupRuns, last = Math.Min(runs, first + GroupRuns);
            Vector3 lo = runCenter[first] - runHalf[first], hi = runCenter[first] + runHalf[first];
            for (int r = first + 1; r < last; r++)
            {
                lo = Vector3.Min(lo, runCenter[r] - runHalf[r]);
                hi = Vector3.Max(hi, runCenter[r] + runHalf[r]);
            }
            groupCenter[g] = (lo + hi) * 0.5f;
            groupHalf[g] = (hi - lo) * 0.5f;
        }

    }

    static void RunBoxScalar(Vector3[] pts, int start, int count, out Vector3 lo, out Vector3 hi)
    {
        lo = hi = pts[start];
        for (int i = start + 1; i < start + count; i++)
        {
            lo = Vector3.Min(lo, pts[i]);
            hi = Vector3.Max(hi, pts[i]);
        }
    }

    // Eight vertices are 24 floats, three 256-bit loads whose lanes always hold the same coordinate, so lane-wise
    // minima and maxima need no shuffles until the end of the run.
    static void RunBoxAvx(Vector3[] pts, int start, out Vector3 lo, out Vector3 hi)
    {
        ref float f = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(pts));
        nuint at = (nuint)(start * 3);
        var a0 = Vector256.LoadUnsafe(ref f, at);
        var a1 = Vector256.LoadUnsafe(ref f, at + 8);
        var a2 = Vector256.LoadUnsafe(ref f, at + 16);
        Vector256<float> n0 = a0, n1 = a1, n2 = a2, x0 = a0, x1 = a1, x2 = a2;
        for (nuint k = 24; k < RunSize * 3; k += 24)
        {
            a0 = Vector256.LoadUnsafe(ref f, at + k);
            a1 = Vector256.LoadUnsafe(ref f, at + k + 8);
            a2 = Vector256.LoadUnsafe(ref f, at + k + 16);
            n0 = Avx.Min(n0, a0); n1 = Avx.Min(n1, a1); n2 = Avx.Min(n2, a2);
            x0 = Avx.Max(x0, a0); x1 = Avx.Max(x1, a1); x2 = Avx.Max(x2, a2);
        }
        // Line the second and third loads up with the first (lanes x y z x y z x y), then fold lanes 3..7 onto 0..2.
        var p1 = Vector256.Create(1, 2, 3, 4, 5, 6, 7, 5);
        var p2 = Vector256.Create(2, 3, 4, 5, 6, 7, 5, 6);
        var f3 = Vector256.Create(3, 4, 5, 3, 4, 5, 3, 4);
        var f6 = Vector256.Create(6, 7, 2, 6, 7, 2, 6, 7);
        var mn = Avx.Min(n0, Avx.Min(Avx2.PermuteVar8x32(n1, p1), Avx2.PermuteVar8x32(n2, p2)));
        var mx = Avx.Max(x0, Avx.Max(Avx2.PermuteVar8x32(x1, p1), Avx2.PermuteVar8x32(x2, p2)));
        mn = Avx.Min(mn, Avx.Min(Avx2.PermuteVar8x32(mn, f3), Avx2.PermuteVar8x32(mn, f6)));
        mx = Avx.Max(mx, Avx.Max(Avx2.PermuteVar8x32(mx, f3), Avx2.PermuteVar8x32(mx, f6)));
        lo = mn.GetLower().AsVector3();
        hi = mx.GetLower().AsVector3();
    }

    /// <summary>
    /// A vertex below limit along n, or -1 when none is: with <paramref name="firstRun"/> the lowest of the first run
    /// found holding one (enough for the walk to step on), else the lowest of all.
    /// </summary>
    public int Support(ReadOnlySpan<Vector3> pts, Vector3 n, float limit, out float min, bool firstRun = false)
    {
        Vector3 an = Vector3.Abs(n);
        float best = limit;
        int index = -1;
        int groups = groupCenter.Length;
        // Visit the most promising group first so the bound tightens early.
        int first = -1;
        float firstLow = float.PositiveInfinity;
        Span<float> lows = groups <= 256 ? stackalloc float[groups] : new float[groups];
        for (int g = 0; g < groups; g++)
        {
            float low = lows[g] = Lower(groupCenter[g], groupHalf[g], n, an);
            if (low < firstLow) { firstLow = low; first = g; }
        }
        if (first >= 0 && firstLow < best) ScanGroup(pts, first, n, an, ref best, ref index, firstRun);
        for (int g = 0; g < groups && !(firstRun && index >= 0); g++)
        {
            if (g == first || lows[g] >= best) continue;
            ScanGroup(pts, g, n, an, ref best, ref index, firstRun);
        }
        min = best;
        return index;
    }

    void ScanGroup(ReadOnlySpan<Vector3> pts, int g, Vector3 n, Vector3 an, ref float best, ref int index, bool stopAtFirst)
    {
        int from = g * GroupRuns, to = Math.Min(runCenter.Length, from + GroupRuns);
        for (int r = from; r < to; r++)
        {
            if (Lower(runCenter[r], runHalf[r], n, an) >= best) continue;
            int start = r * RunSize, end = Math.Min(pts.Length, start + RunSize);
            for (int i = start; i < end; i++)
            {
                float d = Vector3.Dot(pts[i], n);
                if (d < best) { best = d; index = i; }
            }
            if (stopAtFirst && index >= 0) return;
        }
    }

    // The smallest dot product with n that any point of the box (centre, half size) can have.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Lower(Vector3 center, Vector3 half, Vector3 n, Vector3 an) => Vector3.Dot(center, n) - Vector3.Dot(half, an);
}
