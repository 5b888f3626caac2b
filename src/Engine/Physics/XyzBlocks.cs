using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Lintora.Engine;

/// <summary>
/// Eight positions two ways: as three 256-bit loads of their x y z floats (a0 = x0 y0 z0 x1 y1 z1 x2 y2, a1 and a2
/// the rest), and as one register per axis with vertex v in lane v. The blends pick each coordinate from the three
/// loads; its lanes then come out in the order 0 3 6 1 4 7 2 5 (y and z turned by one and two lanes), which one
/// permute puts right. Both ways need AVX2.
/// </summary>
public static class XyzBlocks
{
    // Lane l of the blended x holds vertex Order[l]; Order is its own inverse.
    static readonly Vector256<int> Order = Vector256.Create(0, 3, 6, 1, 4, 7, 2, 5);
    static readonly Vector256<int> SplitY = Vector256.Create(1, 4, 7, 2, 5, 0, 3, 6);
    static readonly Vector256<int> SplitZ = Vector256.Create(2, 5, 0, 3, 6, 1, 4, 7);
    static readonly Vector256<int> JoinY = Vector256.Create(5, 0, 3, 6, 1, 4, 7, 2);
    static readonly Vector256<int> JoinZ = SplitZ;

    /// <summary>The x, y and z of eight positions from their three loads.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Split(Vector256<float> a0, Vector256<float> a1, Vector256<float> a2, out Vector256<float> x, out Vector256<float> y, out Vector256<float> z)
    {
        x = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a0, a1, 0x92), a2, 0x24), Order);
        y = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a0, a1, 0x24), a2, 0x49), SplitY);
        z = Avx2.PermuteVar8x32(Avx.Blend(Avx.Blend(a0, a1, 0x49), a2, 0x92), SplitZ);
    }

    /// <summary>The three loads of eight positions from their x, y and z.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Join(Vector256<float> x, Vector256<float> y, Vector256<float> z, out Vector256<float> a0, out Vector256<float> a1, out Vector256<float> a2)
    {
        var bx = Avx2.PermuteVar8x32(x, Order);
        var by = Avx2.PermuteVar8x32(y, JoinY);
        var bz = Avx2.PermuteVar8x32(z, JoinZ);
        a0 = Avx.Blend(Avx.Blend(bx, by, 0x92), bz, 0x24);
        a1 = Avx.Blend(Avx.Blend(by, bx, 0x92), bz, 0x49);
        a2 = Avx.Blend(Avx.Blend(bx, by, 0x49), bz, 0x92);
    }

    /// <summary>The least of eight lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Lowest(Vector256<float> v)
    {
        var h = Sse.Min(v.GetLower(), v.GetUpper());
        h = Sse.Min(h, Sse.MoveHighToLow(h, h));
        return Sse.MinScalar(h, Sse.Shuffle(h, h, 1)).ToScalar();
    }

    /// <summary>The greatest of eight lanes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Highest(Vector256<float> v)
    {
        var h = Sse.Max(v.GetLower(), v.GetUpper());
        h = Sse.Max(h, Sse.MoveHighToLow(h, h));
        return Sse.MaxScalar(h, Sse.Shuffle(h, h, 1)).ToScalar();
    }

    /// <summary>The box of positions from lane-wise minima and maxima per axis.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Box(Vector256<float> loX, Vector256<float> loY, Vector256<float> loZ, Vector256<float> hiX, Vector256<float> hiY, Vector256<float> hiZ, out Vector3 lo, out Vector3 hi)
    {
        lo = new Vector3(Lowest(loX), Lowest(loY), Lowest(loZ));
        hi = new Vector3(Highest(hiX), Highest(hiY), Highest(hiZ));
    }
}
