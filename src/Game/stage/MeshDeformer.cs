using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>Pulls a piece's fluffy shell onto its firm inner shape, a little every frame the needle touches it.</summary>
public sealed class MeshDeformer : Component
{
    public MeshFilter? innerMeshFilter;
    public MeshFilter? outterMeshFilter;
    public float Progress;
    public Mesh? outterMesh;
    public Mesh? innerMesh;
    public Vector3[] innerVertices = [];
    public Vector3[] outterVertices = [];
    public float[] vertexProgress = [];
    public Vector4[] vertexColors = [];
    public MeshCollider? meshCollider;
    public float brushSize = 0.3f;
    public Vector3 center;

    // The shell positions once more, one array per axis, so the wide pass reads them without shuffling.
    float[] xs = [], ys = [], zs = [];
    // Finished vertices so far; the progress quotient without summing the whole array each frame.
    int finishedCount;
    // After levelling every b is 1, so the next force must mark every vertex (not only those it touches).
    bool markAllPending;

    /// <summary>Prepares the deformer for the shell on its own node and the inner shape set in <see cref="innerMeshFilter"/>.</summary>
    public void ResetDeformer()
    {
        outterMeshFilter = Node.GetComponent<MeshFilter>()
            ?? throw new InvalidOperationException($"Shell '{Node.Name}' has no mesh to felt.");
        outterMesh = outterMeshFilter.Mesh ?? throw new InvalidOperationException($"Shell '{Node.Name}' has no mesh to felt.");
        // The deformer edits the node's own copy of the mesh in place, so writing back costs no copy.
        outterVertices = outterMesh.Vertices;

        innerMesh = innerMeshFilter?.SharedMesh;
        innerVertices = innerMesh != null ? (Vector3[])innerMesh.Vertices.Clone() : (Vector3[])outterVertices.Clone();
        if (innerVertices.Length < outterVertices.Length)
        {
            Log.Error($"Inner shape of '{Node.Name}' has {innerVertices.Length} vertices for a shell of {outterVertices.Length}; the shell keeps its own shape where they do not match.");
            var padded = (Vector3[])outterVertices.Clone();
            Array.Copy(innerVertices, padded, innerVertices.Length);
            innerVertices = padded;
        }

        meshCollider = Node.AddComponent<MeshCollider>();
        meshCollider.Convex = true;
        meshCollider.SharedMesh = outterMesh;

        var bounds = outterMesh.Bounds;
        var sphere = Node.AddComponent<SphereCollider>();
        sphere.Center = bounds.Center;
        sphere.Radius = MathF.Max(bounds.Extents.Length(), 1e-3f);

        int n = outterVertices.Length;
        vertexProgress = new float[n];
        xs = new float[n];
        ys = new float[n];
        zs = new float[n];
        SyncAxes();
        outterMesh.SetColors(new Vector4[n]);
        vertexColors = outterMesh.Colors;
        finishedCount = 0;
        markAllPending = false;
        // A shell with nothing to felt counts as finished.
        Progress = n == 0 ? 1f : 0f;

        center = Node.LocalPosition;
    }

    /// <summary>One frame of needle pull at a world point: every shell vertex moves towards its inner twin, then the mesh and collider follow.</summary>
    public void AddDeformingForce(Vector3 point)
    {
        int n = outterVertices.Length;
        if (n == 0) return;
        float range = StageLinks.NeedleRange();
        float timeFactor = World.Time.DeltaTime * 5f;
        var m = Node.LocalToWorldMatrix;

        var box = new MinMax();
        int start = Vector256.IsHardwareAccelerated ? ForceWide(point, range, timeFactor, m, ref box) : 0;
        for (int i = start; i < n; i++)
        {
            ForceOne(i, point, range, timeFactor, m);
            box.Add(outterVertices[i]);
        }

        if (markAllPending)
        {
            markAllPending = false;
            for (int i = 0; i < n; i++) Mark(i);
        }
        WriteBack(box);
    }

    /// <summary>The pull on one vertex (no write-back).</summary>
    public void AddForceToVertex(int i, Vector3 point)
    {
        ForceOne(i, point, StageLinks.NeedleRange(), World.Time.DeltaTime * 5f, Node.LocalToWorldMatrix);
    }

    /// <summary>Puts every shell vertex onto the inner shape and every felting amount to 1.</summary>
    public void LevelingModel()
    {
        Array.Copy(innerVertices, outterVertices, outterVertices.Length);
        SyncAxes();
        for (int i = 0; i < vertexColors.Length; i++) vertexColors[i].Z = 1f;
        markAllPending = true;
        var box = new MinMax();
        foreach (var v in outterVertices) box.Add(v);
        WriteBack(box);
    }

    /// <summary>Share of finished vertices, 0 to 1.</summary>
    public float CalculateProgress()
    {
        int n = vertexProgress.Length;
        Progress = n == 0 ? 1f : finishedCount / (float)n;
        return Progress;
    }

    void SyncAxes()
    {
        for (int i = 0; i < outterVertices.Length; i++)
        {
            var v = outterVertices[i];
            xs[i] = v.X;
            ys[i] = v.Y;
            zs[i] = v.Z;
        }
    }

    void WriteBack(in MinMax box)
    {
        if (outterMesh == null) return;
        if (!ReferenceEquals(outterMesh.Vertices, outterVertices)) outterMesh.SetVertices(outterVertices);
        if (!ReferenceEquals(outterMesh.Colors, vertexColors)) outterMesh.SetColors(vertexColors);
        if (box.Any) outterMesh.Bounds = Bounds.FromMinMax(box.Min, box.Max);
        outterMesh.MarkChanged();
        if (meshCollider != null) meshCollider.SharedMesh = outterMesh;
    }

    // The box around the positions, gathered during the pass instead of a second sweep.
    struct MinMax
    {
        public Vector3 Min, Max;
        public bool Any;

        public void Add(Vector3 v)
        {
            if (!Any)
            {
                Min = Max = v;
                Any = true;
                return;
            }
            Min = Vector3.Min(Min, v);
            Max = Vector3.Max(Max, v);
        }
    }

    // World position written out term by term (no fused multiply-add) so the wide and the single path agree to the bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void ForceOne(int i, Vector3 point, float range, float timeFactor, in Matrix4x4 m)
    {
        var v = outterVertices[i];
        float wx = v.X * m.M11 + v.Y * m.M21 + v.Z * m.M31 + m.M41;
        float wy = v.X * m.M12 + v.Y * m.M22 + v.Z * m.M32 + m.M42;
        float wz = v.X * m.M13 + v.Y * m.M23 + v.Z * m.M33 + m.M43;
        float dx = wx - point.X, dy = wy - point.Y, dz = wz - point.Z;
        float d2 = dx * dx + dy * dy + dz * dz;
        float f = (brushSize - d2) / brushSize * range;
        float t = Math.Clamp(f * timeFactor, 0f, 1f);
        if (t > 0f) Pull(i, t);
        else Mark(i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Pull(int i, float t)
    {
        ref var v = ref outterVertices[i];
        var inner = innerVertices[i];
        v.X += (inner.X - v.X) * t;
        v.Y += (inner.Y - v.Y) * t;
        v.Z += (inner.Z - v.Z) * t;
        if (i < xs.Length)
        {
            xs[i] = v.X;
            ys[i] = v.Y;
            zs[i] = v.Z;
        }
        vertexColors[i].Z += t;
        Mark(i);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Mark(int i)
    {
        ref var c = ref vertexColors[i];
        if (c.Z > 0.9f && vertexProgress[i] != 1f)
        {
            vertexProgress[i] = 1f;
            finishedCount++;
        }
        if (c.Z > 1f) c.Z = 1f;
    }

    // Eight vertices at a time: distances and pull shares in wide registers; only the vertices the needle reaches are
    // moved one by one. Returns the first index left for the single path.
    int ForceWide(Vector3 point, float range, float timeFactor, in Matrix4x4 m, ref MinMax box)
    {
        int n = outterVertices.Length;
        int blocks = n / 8;
        if (blocks == 0) return 0;
        ref float x0 = ref MemoryMarshal.GetArrayDataReference(xs);
        ref float y0 = ref MemoryMarshal.GetArrayDataReference(ys);
        ref float z0 = ref MemoryMarshal.GetArrayDataReference(zs);

        var m11 = Vector256.Create(m.M11); var m21 = Vector256.Create(m.M21); var m31 = Vector256.Create(m.M31); var m41 = Vector256.Create(m.M41);
        var m12 = Vector256.Create(m.M12); var m22 = Vector256.Create(m.M22); var m32 = Vector256.Create(m.M32); var m42 = Vector256.Create(m.M42);
        var m13 = Vector256.Create(m.M13); var m23 = Vector256.Create(m.M23); var m33 = Vector256.Create(m.M33); var m43 = Vector256.Create(m.M43);
        var px = Vector256.Create(point.X); var py = Vector256.Create(point.Y); var pz = Vector256.Create(point.Z);
        var brush = Vector256.Create(brushSize);
        var rangeV = Vector256.Create(range);
        var timeV = Vector256.Create(timeFactor);
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);

        var minX = Vector256.Create(float.PositiveInfinity); var minY = minX; var minZ = minX;
        var maxX = Vector256.Create(float.NegativeInfinity); var maxY = maxX; var maxZ = maxX;

        Span<float> shares = stackalloc float[8];
        for (int b = 0; b < blocks; b++)
        {
            int baseIndex = b * 8;
            var x = Vector256.LoadUnsafe(ref x0, (nuint)baseIndex);
            var y = Vector256.LoadUnsafe(ref y0, (nuint)baseIndex);
            var z = Vector256.LoadUnsafe(ref z0, (nuint)baseIndex);

            var wx = x * m11 + y * m21 + z * m31 + m41;
            var wy = x * m12 + y * m22 + z * m32 + m42;
            var wz = x * m13 + y * m23 + z * m33 + m43;
            var dx = wx - px; var dy = wy - py; var dz = wz - pz;
            var d2 = dx * dx + dy * dy + dz * dz;
            var f = (brush - d2) / brush * rangeV;
            var t = Lo(Hi(f * timeV, zero), one);

            var active = Vector256.GreaterThan(t, zero);
            if (active != Vector256<float>.Zero)
            {
                t.CopyTo(shares);
                uint bits = active.ExtractMostSignificantBits();
                while (bits != 0)
                {
                    int lane = System.Numerics.BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    Pull(baseIndex + lane, shares[lane]);
                }
                x = Vector256.LoadUnsafe(ref x0, (nuint)baseIndex);
                y = Vector256.LoadUnsafe(ref y0, (nuint)baseIndex);
                z = Vector256.LoadUnsafe(ref z0, (nuint)baseIndex);
            }
            minX = Lo(minX, x); minY = Lo(minY, y); minZ = Lo(minZ, z);
            maxX = Hi(maxX, x); maxY = Hi(maxY, y); maxZ = Hi(maxZ, z);
        }
        box.Add(new Vector3(Lowest(minX), Lowest(minY), Lowest(minZ)));
        box.Add(new Vector3(Highest(maxX), Highest(maxY), Highest(maxZ)));
        // Vertices the needle did not reach keep their amount; they were marked when it last changed.
        return blocks * 8;
    }

    // Plain minimum and maximum instructions; the portable ones order signed zeros and NaNs at extra cost.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Lo(Vector256<float> a, Vector256<float> b) => Avx.IsSupported ? Avx.Min(a, b) : Vector256.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Hi(Vector256<float> a, Vector256<float> b) => Avx.IsSupported ? Avx.Max(a, b) : Vector256.Max(a, b);

    static float Lowest(Vector256<float> v)
    {
        float r = v[0];
        for (int i = 1; i < 8; i++) r = MathF.Min(r, v[i]);
        return r;
    }

    static float Highest(Vector256<float> v)
    {
        float r = v[0];
        for (int i = 1; i < 8; i++) r = MathF.Max(r, v[i]);
        return r;
    }
}
