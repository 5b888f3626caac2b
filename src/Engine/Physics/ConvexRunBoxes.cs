using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lintora.Engine;

/// <summary>
/// The boxes a convex mesh collider keeps around runs of <see cref="RunSize"/> consecutive vertices, one array per axis,
/// and its copy of the positions, also one array per axis. A caller that sweeps the positions anyway (a deformer) reads
/// them from <see cref="X"/>, <see cref="Y"/> and <see cref="Z"/>, writes every vertex it moves there as well as into
/// the mesh, sets the box of every run it moved, then tells the collider with
/// <see cref="MeshCollider.AcceptRunBoxes"/>; the collider then needs no pass of its own. Box entries from
/// <see cref="Count"/> to the end of their spans are padding and stay empty (low +inf, high -inf).
/// </summary>
public readonly ref struct ConvexRunBoxes
{
    /// <summary>Vertices per run; run r holds vertices r × RunSize up to the next run (the last run may be short).</summary>
    public const int RunSize = ConvexFit.RunSize;

    internal ConvexRunBoxes(int count, float[] loX, float[] loY, float[] loZ, float[] hiX, float[] hiY, float[] hiZ, float[] x, float[] y, float[] z)
    {
        Count = count;
        LoX = loX; LoY = loY; LoZ = loZ;
        HiX = hiX; HiY = hiY; HiZ = hiZ;
        X = x; Y = y; Z = z;
    }

    /// <summary>Number of runs.</summary>
    public int Count { get; }

    /// <summary>Low corners, x (padded to whole blocks of eight runs).</summary>
    public Span<float> LoX { get; }

    /// <summary>Low corners, y.</summary>
    public Span<float> LoY { get; }

    /// <summary>Low corners, z.</summary>
    public Span<float> LoZ { get; }

    /// <summary>High corners, x.</summary>
    public Span<float> HiX { get; }

    /// <summary>High corners, y.</summary>
    public Span<float> HiY { get; }

    /// <summary>High corners, z.</summary>
    public Span<float> HiZ { get; }

    /// <summary>The positions' x, vertex by vertex, as the mesh holds them.</summary>
    public Span<float> X { get; }

    /// <summary>The positions' y.</summary>
    public Span<float> Y { get; }

    /// <summary>The positions' z.</summary>
    public Span<float> Z { get; }

    /// <summary>Sets the box of one run.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int run, Vector3 lo, Vector3 hi)
    {
        LoX[run] = lo.X; LoY[run] = lo.Y; LoZ[run] = lo.Z;
        HiX[run] = hi.X; HiY[run] = hi.Y; HiZ[run] = hi.Z;
    }

    /// <summary>The box around every run.</summary>
    public Bounds Union()
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        int padded = LoX.Length;
        int r = 0;
        if (Avx.IsSupported && padded >= 8)
        {
            Vector256<float> lx = Vector256.Create(float.PositiveInfinity), ly = lx, lz = lx;
            Vector256<float> hx = Vector256.Create(float.NegativeInfinity), hy = hx, hz = hx;
            ref float lx0 = ref MemoryMarshal.GetReference(LoX), ly0 = ref MemoryMarshal.GetReference(LoY), lz0 = ref MemoryMarshal.GetReference(LoZ);
            ref float hx0 = ref MemoryMarshal.GetReference(HiX), hy0 = ref MemoryMarshal.GetReference(HiY), hz0 = ref MemoryMarshal.GetReference(HiZ);
            for (; r + 8 <= padded; r += 8)
            {
                lx = Avx.Min(lx, Vector256.LoadUnsafe(ref lx0, (nuint)r)); ly = Avx.Min(ly, Vector256.LoadUnsafe(ref ly0, (nuint)r)); lz = Avx.Min(lz, Vector256.LoadUnsafe(ref lz0, (nuint)r));
                hx = Avx.Max(hx, Vector256.LoadUnsafe(ref hx0, (nuint)r)); hy = Avx.Max(hy, Vector256.LoadUnsafe(ref hy0, (nuint)r)); hz = Avx.Max(hz, Vector256.LoadUnsafe(ref hz0, (nuint)r));
            }
            XyzBlocks.Box(lx, ly, lz, hx, hy, hz, out lo, out hi);
        }
        for (; r < Count; r++)
        {
            lo = Vector3.Min(lo, new Vector3(LoX[r], LoY[r], LoZ[r]));
            hi = Vector3.Max(hi, new Vector3(HiX[r], HiY[r], HiZ[r]));
        }
        return Count == 0 ? default : Bounds.FromMinMax(lo, hi);
    }
}
