using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lintora.Engine;

/// <summary>
/// The fit of a convex mesh collider: the positions once more, one array per axis, and a box around each run of 32
/// consecutive vertices, kept one array per axis so a support query tests eight boxes at a time and scans eight
/// vertices with no shuffles. A re-fit is one vectorised pass over the positions; support queries then read only the
/// runs whose box reaches below the plane being tested, the few near the ray's entry point.
/// </summary>
internal sealed class ConvexFit
{
    public const int RunSize = 32;

    // Box corners per run, padded to whole blocks of eight runs; padding boxes are empty (lo +inf, hi -inf) and never
    // reach below any plane.
    float[] loX = [], loY = [], loZ = [], hiX = [], hiY = [], hiZ = [];
    // Lowest dot product each run's box allows, for the query under way.
    float[] lows = [];
    // The positions' x, y and z, vertex by vertex; run r's part is current when splitAt[r] is this fit's generation
    // (a re-fit only builds the boxes, so a ray test after an edit splits just the runs it reads).
    float[] xs = [], ys = [], zs = [];
    int[] splitAt = [];
    int generation;
    int unsplit;
    int runs;

    public int VertexCount { get; private set; }
    public int MeshVersion { get; private set; } = -1;
    public Mesh? Mesh { get; private set; }
    public ConvexWarmStart Warm;

    public int RunCount => runs;

    /// <summary>True when the boxes were fitted to this mesh as it is now.</summary>
    public bool IsCurrent(Mesh mesh) => mesh == Mesh && MeshVersion == mesh.Version && mesh.VertexCount == VertexCount;

    /// <summary>The boxes and positions, for a caller that moves the vertices and keeps both up to date.</summary>
    public ConvexRunBoxes Boxes
    {
        get
        {
            if (unsplit > 0) SplitAll();
            return new(runs, loX, loY, loZ, hiX, hiY, hiZ, xs, ys, zs);
        }
    }

    /// <summary>Takes the boxes as they now stand for the mesh's current version (the caller kept them up to date).</summary>
    public void Accept(Mesh mesh)
    {
        if (mesh != Mesh || mesh.VertexCount != VertexCount) Refit(mesh);
        else MeshVersion = mesh.Version;
    }

    public void Refit(Mesh mesh)
    {
        var pts = mesh.Vertices;
        int n = pts.Length;
        if (mesh != Mesh || n != VertexCount) Warm = default;
        Mesh = mesh;
        MeshVersion = mesh.Version;
        VertexCount = n;
        runs = (n + RunSize - 1) / RunSize;
        int padded = (runs + 7) & ~7;
        if (loX.Length != padded)
        {
            loX = new float[padded]; loY = new float[padded]; loZ = new float[padded];
            hiX = new float[padded]; hiY = new float[padded]; hiZ = new float[padded];
            lows = new float[padded];
            splitAt = new int[padded];
            for (int r = runs; r < padded; r++)
            {
                loX[r] = loY[r] = loZ[r] = float.PositiveInfinity;
                hiX[r] = hiY[r] = hiZ[r] = float.NegativeInfinity;
            }
        }
        if (xs.Length != n)
        {
            xs = new float[n]; ys = new float[n]; zs = new float[n];
        }
        // Every run's copy is now behind; each is made when first read.
        generation++;
        unsplit = runs;
        int full = n / RunSize;
        int r0 = 0;
        if (Avx2.IsSupported)
        {
            ref float f = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(pts));
            for (; r0 < full; r0++)
            {
                RunBoxAvx(ref f, r0, out var lo, out var hi);
                loX[r0] = lo.ToScalar(); loY[r0] = lo.GetElement(1); loZ[r0] = lo.GetElement(2);
                hiX[r0] = hi.ToScalar(); hiY[r0] = hi.GetElement(1); hiZ[r0] = hi.GetElement(2);
            }
        }
        for (int r = r0; r < runs; r++)
        {
            int start = r * RunSize;
            Vector3 lo = pts[start], hi = lo;
            for (int i = start + 1, end = Math.Min(n, start + RunSize); i < end; i++)
            {
                lo = Vector3.Min(lo, pts[i]);
                hi = Vector3.Max(hi, pts[i]);
            }
            loX[r] = lo.X; loY[r] = lo.Y; loZ[r] = lo.Z;
            hiX[r] = hi.X; hiY[r] = hi.Y; hiZ[r] = hi.Z;
        }
    }

    // Makes the axis copy of every run still behind the positions.
    void SplitAll()
    {
        for (int r = 0; unsplit > 0 && r < runs; r++) Split(r);
    }

    // Makes one run's axis copy, when it is behind the positions.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Split(int r)
    {
        if (splitAt[r] == generation) return;
        splitAt[r] = generation;
        unsplit--;
        var pts = Mesh!.Vertices;
        int start = r * RunSize, end = Math.Min(VertexCount, start + RunSize);
        if (Avx2.IsSupported && end - start == RunSize)
        {
            ref float f = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(pts));
            ref float x = ref MemoryMarshal.GetArrayDataReference(xs), y = ref MemoryMarshal.GetArrayDataReference(ys), z = ref MemoryMarshal.GetArrayDataReference(zs);
            for (int v = start; v < end; v += 8)
            {
                nuint at = (nuint)(v * 3);
                XyzBlocks.Split(Vector256.LoadUnsafe(ref f, at), Vector256.LoadUnsafe(ref f, at + 8), Vector256.LoadUnsafe(ref f, at + 16), out var vx, out var vy, out var vz);
                vx.StoreUnsafe(ref x, (nuint)v); vy.StoreUnsafe(ref y, (nuint)v); vz.StoreUnsafe(ref z, (nuint)v);
            }
            return;
        }
        for (int i = start; i < end; i++)
        {
            xs[i] = pts[i].X; ys[i] = pts[i].Y; zs[i] = pts[i].Z;
        }
    }

    // Eight vertices are 24 floats, three 256-bit loads whose lanes always hold the same coordinate, so lane-wise
    // minima and maxima need no shuffles until the end of the run. Lanes 0..2 of the results are x, y, z.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void RunBoxAvx(ref float f, int run, out Vector256<float> lo, out Vector256<float> hi)
    {
        nuint at = (nuint)(run * RunSize * 3);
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
        lo = FoldMin(n0, n1, n2);
        hi = FoldMax(x0, x1, x2);
    }

    // The lane coordinates of the three loads, in floats 0..23: x y z x y z ... Every one of the 24 lanes must reach the
    // result, so first the halves with the same pattern are merged: [0..3 with 12..15 | 4..7 with 16..19] has the first
    // load's pattern, and 8..11 with 20..23 is spread over it (a lane may be used twice; never left out). Then lanes
    // 3..7 fold onto 0..2.
    static readonly Vector256<int> Spread = Vector256.Create(1, 2, 0, 1, 2, 3, 1, 2);
    static readonly Vector256<int> Fold3 = Vector256.Create(3, 4, 5, 3, 4, 5, 3, 4);
    static readonly Vector256<int> Fold6 = Vector256.Create(6, 7, 2, 6, 7, 2, 6, 7);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> FoldMin(Vector256<float> a0, Vector256<float> a1, Vector256<float> a2)
    {
        var ab = Avx.Min(a0, Avx.Permute2x128(a1, a2, 0x21));
        var c = Sse.Min(a1.GetLower(), a2.GetUpper());
        var g = Avx.Min(ab, Avx2.PermuteVar8x32(c.ToVector256Unsafe(), Spread));
        return Avx.Min(g, Avx.Min(Avx2.PermuteVar8x32(g, Fold3), Avx2.PermuteVar8x32(g, Fold6)));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> FoldMax(Vector256<float> a0, Vector256<float> a1, Vector256<float> a2)
    {
        var ab = Avx.Max(a0, Avx.Permute2x128(a1, a2, 0x21));
        var c = Sse.Max(a1.GetLower(), a2.GetUpper());
        var g = Avx.Max(ab, Avx2.PermuteVar8x32(c.ToVector256Unsafe(), Spread));
        return Avx.Max(g, Avx.Max(Avx2.PermuteVar8x32(g, Fold3), Avx2.PermuteVar8x32(g, Fold6)));
    }

    /// <summary>
    /// A vertex below limit along n, or -1 when none is: with <paramref name="firstRun"/> the lowest of the first run
    /// found holding one (enough for the walk to step on; the run whose box reaches lowest is tried first), else the
    /// lowest of all.
    /// </summary>
    public int Support(Vector3 n, float limit, out float min, bool firstRun = false)
    {
        float best = limit;
        int index = -1;
        int padded = lows.Length;
        // The box corner lowest along n takes the low side on axes where n is positive and the high side elsewhere.
        ref float bx = ref MemoryMarshal.GetArrayDataReference(n.X >= 0 ? loX : hiX);
        ref float by = ref MemoryMarshal.GetArrayDataReference(n.Y >= 0 ? loY : hiY);
        ref float bz = ref MemoryMarshal.GetArrayDataReference(n.Z >= 0 ? loZ : hiZ);
        ref float lw = ref MemoryMarshal.GetArrayDataReference(lows);
        int first = -1;
        if (Avx.IsSupported)
        {
            var nx = Vector256.Create(n.X); var ny = Vector256.Create(n.Y); var nz = Vector256.Create(n.Z);
            var lowest = Vector256.Create(float.PositiveInfinity);
            var at = Vector256<int>.Zero;
            var block = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);
            var eight = Vector256.Create(8);
            for (nuint b = 0; b < (nuint)padded; b += 8)
            {
                var low = Vector256.LoadUnsafe(ref bx, b) * nx + Vector256.LoadUnsafe(ref by, b) * ny + Vector256.LoadUnsafe(ref bz, b) * nz;
                low.StoreUnsafe(ref lw, b);
                // A padding box meets an axis-aligned n as 0 * inf, NaN, which compares false and is never taken.
                var lower = Avx.CompareLessThan(low, lowest);
                lowest = Avx.BlendVariable(lowest, low, lower);
                at = Avx.BlendVariable(at.AsSingle(), block.AsSingle(), lower).AsInt32();
                block += eight;
            }
            // The run whose box reaches lowest goes first, so the bound tightens early.
            float m = best;
            for (int k = 0; k < 8; k++)
                if (lowest.GetElement(k) < m) { m = lowest.GetElement(k); first = at.GetElement(k); }
            if (first < 0)
            {
                min = best;
                return -1;
            }
            ScanRun(first, n, ref best, ref index);
            if (firstRun && index >= 0)
            {
                min = best;
                return index;
            }
            for (int b = 0; b < padded; b += 8)
            {
                uint below = Avx.CompareLessThan(Vector256.LoadUnsafe(ref lw, (nuint)b), Vector256.Create(best)).ExtractMostSignificantBits();
                while (below != 0)
                {
                    int r = b + BitOperations.TrailingZeroCount(below);
                    below &= below - 1;
                    if (r == first || lows[r] >= best) continue;
                    ScanRun(r, n, ref best, ref index);
                    if (firstRun && index >= 0)
                    {
                        min = best;
                        return index;
                    }
                }
            }
            min = best;
            return index;
        }
        float firstLow = best;
        for (int r = 0; r < runs; r++)
        {
            float low = lows[r] = Unsafe.Add(ref bx, r) * n.X + Unsafe.Add(ref by, r) * n.Y + Unsafe.Add(ref bz, r) * n.Z;
            if (low < firstLow) { firstLow = low; first = r; }
        }
        if (first < 0)
        {
            min = best;
            return -1;
        }
        ScanRun(first, n, ref best, ref index);
        if (!(firstRun && index >= 0))
        {
            for (int r = 0; r < runs; r++)
            {
                if (r == first || lows[r] >= best) continue;
                ScanRun(r, n, ref best, ref index);
                if (firstRun && index >= 0) break;
            }
        }
        min = best;
        return index;
    }

    void ScanRun(int r, Vector3 n, ref float best, ref int index)
    {
        Split(r);
        int start = r * RunSize;
        int end = Math.Min(VertexCount, start + RunSize);
        if (Avx.IsSupported && end - start == RunSize)
        {
            ref float x = ref MemoryMarshal.GetArrayDataReference(xs), y = ref MemoryMarshal.GetArrayDataReference(ys), z = ref MemoryMarshal.GetArrayDataReference(zs);
            var nx = Vector256.Create(n.X); var ny = Vector256.Create(n.Y); var nz = Vector256.Create(n.Z);
            var m = ScanBlock(ref x, ref y, ref z, start, nx, ny, nz);
            for (int k = 8; k < RunSize; k += 8) m = Avx.Min(m, ScanBlock(ref x, ref y, ref z, start + k, nx, ny, nz));
            if (Avx.CompareLessThan(m, Vector256.Create(best)).ExtractMostSignificantBits() == 0) return;
        }
        // Something may lie below: find the lowest (rare, so plainly, in the same arithmetic as the blocks).
        for (int i = start; i < end; i++)
        {
            float d = xs[i] * n.X + (ys[i] * n.Y + zs[i] * n.Z);
            if (d < best) { best = d; index = i; }
        }
    }

    // Dot products of eight consecutive vertices with n.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> ScanBlock(ref float x, ref float y, ref float z, int vertex, Vector256<float> nx, Vector256<float> ny, Vector256<float> nz)
    {
        nuint at = (nuint)vertex;
        return Vector256.LoadUnsafe(ref x, at) * nx + (Vector256.LoadUnsafe(ref y, at) * ny + Vector256.LoadUnsafe(ref z, at) * nz);
    }
}
