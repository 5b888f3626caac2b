using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Stage;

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

    const int RunSize = ConvexRunBoxes.RunSize;
    // Runs whose box lies this little beyond the brush are still swept: the box test must never skip a vertex the
    // per-vertex test (with its own rounding) would pull.
    const float SkipMargin = 1.001f;

    // The felting amounts (the colours' b) once more, packed, so the wide pass reads eight at a time.
    float[] amounts = [];
    // The inner shape's x, y and z, vertex by vertex, read beside the collider's copy of the shell's.
    float[] innerX = [], innerY = [], innerZ = [];
    // Finished vertices so far; the progress quotient without summing the whole array each frame.
    int finishedCount;
    // After levelling every b is 1, so the next force must mark every vertex (not only those it touches).
    bool markAllPending;
    // A single vertex step moved a vertex behind the collider's back: the next force has the collider fit it anew.
    bool fitStale;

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
        amounts = new float[n];
        innerX = new float[n]; innerY = new float[n]; innerZ = new float[n];
        for (int i = 0; i < n; i++)
        {
            innerX[i] = innerVertices[i].X; innerY[i] = innerVertices[i].Y; innerZ[i] = innerVertices[i].Z;
        }
        outterMesh.SetColors(new Vector4[n]);
        vertexColors = outterMesh.Colors;
        finishedCount = 0;
        markAllPending = false;
        fitStale = false;
        // A shell with nothing to felt counts as finished.
        Progress = n == 0 ? 1f : 0f;

        center = Node.LocalPosition;
    }

    // The screens' needs as last asked for, kept while nothing new is plugged in (asking costs two look-ups a force).
    GameServices? services;
    int servicesVersion;
    IStageScreens? screens;

    float NeedleRange()
    {
        var s = services ??= GameServices.Of(World);
        if (screens == null || servicesVersion != s.Version)
        {
            screens = StageNeeds.Screens(World);
            servicesVersion = s.Version;
        }
        return screens.NeedleRange();
    }

    /// <summary>One frame of needle pull at a world point: every shell vertex moves towards its inner twin, then the mesh and collider follow.</summary>
    public void AddDeformingForce(Vector3 point)
    {
        int n = outterVertices.Length;
        if (n == 0 || outterMesh == null) return;
        var needle = Needle.At(Node.LocalToWorldMatrix, point, brushSize, NeedleRange(), World.Time.DeltaTime * 5f);
        // The sweep reads the collider's copy of the positions, so it must be a copy of this very array.
        bool fitted = meshCollider is { Convex: true } && ReferenceEquals(meshCollider.SharedMesh, outterMesh) && ReferenceEquals(outterMesh.Vertices, outterVertices);
        Bounds bounds;
        if (needle.CanPull && fitted)
        {
            if (fitStale) meshCollider!.SharedMesh = outterMesh;
            var boxes = meshCollider!.RunBoxes;
            SweepNear(needle, boxes);
            bounds = boxes.Union();
        }
        else if (needle.CanPull)
        {
            bounds = SweepAll(needle);
        }
        else
        {
            // A needle without reach or time moves nothing; the box stands, and the fit once brought up to date.
            if (fitStale && fitted) meshCollider!.SharedMesh = outterMesh;
            bounds = fitStale ? Bounds.Around(outterVertices) : outterMesh.Bounds;
        }
        fitStale = false;

        if (markAllPending)
        {
            markAllPending = false;
            Array.Fill(vertexProgress, 1f);
            finishedCount = n;
        }
        outterMesh.Bounds = bounds;
        outterMesh.MarkChanged();
        // The boxes of the runs the sweep moved are already in the collider: handing the mesh over costs no pass.
        if (fitted) meshCollider!.AcceptRunBoxes();
        else if (meshCollider != null) meshCollider.SharedMesh = outterMesh;
    }

    /// <summary>The pull on one vertex (no write-back).</summary>
    public void AddForceToVertex(int i, Vector3 point)
    {
        var needle = Needle.At(Node.LocalToWorldMatrix, point, brushSize, NeedleRange(), World.Time.DeltaTime * 5f);
        if (needle.CanPull) ForceOne(i, needle);
        fitStale = true;
    }

    /// <summary>Puts every shell vertex onto the inner shape and every felting amount to 1.</summary>
    public void LevelingModel()
    {
        if (outterMesh == null) return;
        Array.Copy(innerVertices, outterVertices, outterVertices.Length);
        for (int i = 0; i < vertexColors.Length; i++) vertexColors[i].Z = 1f;
        Array.Fill(amounts, 1f);
        markAllPending = true;
        outterMesh.RecalculateBounds();
        outterMesh.MarkChanged();
        if (meshCollider != null) meshCollider.SharedMesh = outterMesh;
    }

    /// <summary>Share of finished vertices, 0 to 1.</summary>
    public float CalculateProgress()
    {
        int n = vertexProgress.Length;
        Progress = n == 0 ? 1f : finishedCount / (float)n;
        return Progress;
    }

    /// <summary>
    /// The needle in the shell's own space: the point is taken in once, and a vertex's squared world distance is u G u
    /// for its offset u from that point, G being the Gram matrix of the rows of the node's linear part (the translation
    /// cancels): the squared length of u carried into world space, in fewer steps.
    /// </summary>
    readonly struct Needle
    {
        public readonly Vector3 Q;
        // G's diagonal and twice its entries off it.
        public readonly float G11, G22, G33, H12, H13, H23;
        public readonly float Brush;
        // The pull share per unit of squared distance inside the brush: range × time factor / brush.
        public readonly float Gain;
        // Squared local distance beyond which no vertex can be pulled; infinite when the pose allows no such bound.
        public readonly float LocalReach2;
        public readonly bool CanPull;

        Needle(in Matrix4x4 m, Vector3 q, float brush, float range, float timeFactor, bool invertible)
        {
            Q = q;
            var r1 = new Vector3(m.M11, m.M12, m.M13);
            var r2 = new Vector3(m.M21, m.M22, m.M23);
            var r3 = new Vector3(m.M31, m.M32, m.M33);
            float g11 = Vector3.Dot(r1, r1), g22 = Vector3.Dot(r2, r2), g33 = Vector3.Dot(r3, r3);
            float g12 = Vector3.Dot(r1, r2), g13 = Vector3.Dot(r1, r3), g23 = Vector3.Dot(r2, r3);
            G11 = g11; G22 = g22; G33 = g33;
            H12 = 2f * g12; H13 = 2f * g13; H23 = 2f * g23;
            Brush = brush;
            Gain = range * timeFactor / brush;
            // A vertex moves only where the pull is positive; with no reach or no time that is nowhere.
            CanPull = invertible && range > 0f && timeFactor > 0f && brush > 0f;
            // G's smallest eigenvalue is at least Gershgorin's bound, so |u|^2 > brush / bound is out of reach.
            float low = MathF.Min(g11 - MathF.Abs(g12) - MathF.Abs(g13), MathF.Min(g22 - MathF.Abs(g12) - MathF.Abs(g23), g33 - MathF.Abs(g13) - MathF.Abs(g23)));
            LocalReach2 = low > 1e-12f && float.IsFinite(brush) ? brush * SkipMargin / (low * (1f - 1e-4f)) : float.PositiveInfinity;
        }

        public static Needle At(in Matrix4x4 localToWorld, Vector3 point, float brush, float range, float timeFactor)
        {
            bool invertible = AffineMatrix.TryInvert(localToWorld, out var inverse, out float det) && MathF.Abs(det) > 1e-18f;
            return new Needle(localToWorld, invertible ? Vector3.Transform(point, inverse) : default, brush, range, timeFactor, invertible);
        }
    }

    // Sweeps the runs whose box the brush can reach, refreshing the boxes of those it moved.
    void SweepNear(in Needle needle, in ConvexRunBoxes boxes)
    {
        int runs = boxes.Count;
        if (float.IsPositiveInfinity(needle.LocalReach2))
        {
            for (int r = 0; r < runs; r++) SweepRun(r, needle, boxes);
            return;
        }
        float reach = needle.LocalReach2;
        int padded = boxes.LoX.Length;
        int start = 0;
        if (Avx.IsSupported)
        {
            ref float lx = ref MemoryMarshal.GetReference(boxes.LoX), ly = ref MemoryMarshal.GetReference(boxes.LoY), lz = ref MemoryMarshal.GetReference(boxes.LoZ);
            ref float hx = ref MemoryMarshal.GetReference(boxes.HiX), hy = ref MemoryMarshal.GetReference(boxes.HiY), hz = ref MemoryMarshal.GetReference(boxes.HiZ);
            var qx = Vector256.Create(needle.Q.X); var qy = Vector256.Create(needle.Q.Y); var qz = Vector256.Create(needle.Q.Z);
            var reachV = Vector256.Create(reach);
            var zero = Vector256<float>.Zero;
            for (; start + 8 <= padded; start += 8)
            {
                nuint b = (nuint)start;
                // Distance from the needle to each box, axis by axis (0 inside); empty padding boxes come out infinite.
                var dx = Avx.Max(Avx.Max(Vector256.LoadUnsafe(ref lx, b) - qx, qx - Vector256.LoadUnsafe(ref hx, b)), zero);
                var dy = Avx.Max(Avx.Max(Vector256.LoadUnsafe(ref ly, b) - qy, qy - Vector256.LoadUnsafe(ref hy, b)), zero);
                var dz = Avx.Max(Avx.Max(Vector256.LoadUnsafe(ref lz, b) - qz, qz - Vector256.LoadUnsafe(ref hz, b)), zero);
                uint near = Avx.CompareLessThanOrEqual(dx * dx + dy * dy + dz * dz, reachV).ExtractMostSignificantBits();
                while (near != 0)
                {
                    int r = start + BitOperations.TrailingZeroCount(near);
                    near &= near - 1;
                    if (r < runs) SweepRun(r, needle, boxes);
                }
            }
        }
        for (int r = start; r < runs; r++)
        {
            float dx = MathF.Max(MathF.Max(boxes.LoX[r] - needle.Q.X, needle.Q.X - boxes.HiX[r]), 0f);
            float dy = MathF.Max(MathF.Max(boxes.LoY[r] - needle.Q.Y, needle.Q.Y - boxes.HiY[r]), 0f);
            float dz = MathF.Max(MathF.Max(boxes.LoZ[r] - needle.Q.Z, needle.Q.Z - boxes.HiZ[r]), 0f);
            if (dx * dx + dy * dy + dz * dz <= reach) SweepRun(r, needle, boxes);
        }
    }

    // Every vertex, for a shell without its convex collider; returns the box around them.
    Bounds SweepAll(in Needle needle)
    {
        for (int i = 0; i < outterVertices.Length; i++) ForceOne(i, needle);
        return Bounds.Around(outterVertices);
    }

    // One run, its box set anew when the sweep moved it; the collider's copy of the positions follows every move.
    void SweepRun(int r, in Needle needle, in ConvexRunBoxes boxes)
    {
        int start = r * RunSize;
        if (Avx2.IsSupported && start + RunSize <= outterVertices.Length)
        {
            if (SweepRunWide(start, needle, boxes, out var lo, out var hi)) boxes.Set(r, lo, hi);
            return;
        }
        int end = Math.Min(outterVertices.Length, start + RunSize);
        Span<float> xs = boxes.X, ys = boxes.Y, zs = boxes.Z;
        Vector3 l = new(float.PositiveInfinity), h = new(float.NegativeInfinity);
        for (int i = start; i < end; i++)
        {
            ForceOne(i, needle);
            var p = outterVertices[i];
            xs[i] = p.X; ys[i] = p.Y; zs[i] = p.Z;
            l = Vector3.Min(l, p);
            h = Vector3.Max(h, p);
        }
        boxes.Set(r, l, h);
    }

    // The per-vertex step, written out term by term (no fused multiply-add) so the wide path gives the same bits.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void ForceOne(int i, in Needle k)
    {
        var v = outterVertices[i];
        float ux = v.X - k.Q.X, uy = v.Y - k.Q.Y, uz = v.Z - k.Q.Z;
        float d2 = ux * (k.G11 * ux + k.H12 * uy + k.H13 * uz) + uy * (k.G22 * uy + k.H23 * uz) + uz * (k.G33 * uz);
        float t = Math.Clamp((k.Brush - d2) * k.Gain, 0f, 1f);
        // A vertex the needle does not reach keeps its amount; it was marked when the amount last changed.
        if (!(t > 0f)) return;
        ref var p = ref outterVertices[i];
        var inner = innerVertices[i];
        p.X += (inner.X - p.X) * t;
        p.Y += (inner.Y - p.Y) * t;
        p.Z += (inner.Z - p.Z) * t;
        ref var c = ref vertexColors[i];
        float b = c.Z + t;
        if (b > 0.9f && vertexProgress[i] != 1f)
        {
            vertexProgress[i] = 1f;
            finishedCount++;
        }
        if (b > 1f) b = 1f;
        c.Z = b;
        amounts[i] = b;
    }

    // The b channel of the colours: two vertices per register, lanes 2 and 6.
    static readonly Vector256<int> Blue0 = Vector256.Create(0, 0, 0, 0, 0, 0, 1, 0);
    static readonly Vector256<int> Blue1 = Vector256.Create(0, 0, 2, 0, 0, 0, 3, 0);
    static readonly Vector256<int> Blue2 = Vector256.Create(0, 0, 4, 0, 0, 0, 5, 0);
    static readonly Vector256<int> Blue3 = Vector256.Create(0, 0, 6, 0, 0, 0, 7, 0);

    // One run of 32 vertices, eight at a time, on the collider's x, y and z copy: distances and pull shares in wide
    // registers, the pulled blocks moved in both copies, and the run's box gathered from the same registers; false
    // when nothing moved (the box stands).
    bool SweepRunWide(int start, in Needle k, in ConvexRunBoxes boxes, out Vector3 lo, out Vector3 hi)
    {
        lo = hi = default;
        ref float px = ref MemoryMarshal.GetReference(boxes.X), py = ref MemoryMarshal.GetReference(boxes.Y), pz = ref MemoryMarshal.GetReference(boxes.Z);

        var qx = Vector256.Create(k.Q.X); var qy = Vector256.Create(k.Q.Y); var qz = Vector256.Create(k.Q.Z);
        var g11 = Vector256.Create(k.G11); var g22 = Vector256.Create(k.G22); var g33 = Vector256.Create(k.G33);
        var h12 = Vector256.Create(k.H12); var h13 = Vector256.Create(k.H13); var h23 = Vector256.Create(k.H23);
        var brush = Vector256.Create(k.Brush);
        var reach = Vector256.Create(k.LocalReach2);
        // The run's box, lane by lane; plain locals so they stay in registers.
        Vector256<float> nx = Vector256.Create(float.PositiveInfinity), ny = nx, nz = nx;
        Vector256<float> mx = Vector256.Create(float.NegativeInfinity), my = mx, mz = mx;
        bool moved = false;
        int finished = 0;
        for (int block = start; block < start + RunSize; block += 8)
        {
            nuint at = (nuint)block;
            var x = Vector256.LoadUnsafe(ref px, at);
            var y = Vector256.LoadUnsafe(ref py, at);
            var z = Vector256.LoadUnsafe(ref pz, at);
            var ux = x - qx;
            var uy = y - qy;
            var uz = z - qz;
            // A cheap first look in the shell's own units: no lane within the brush's local reach, nothing to pull.
            if (Avx.CompareLessThanOrEqual(ux * ux + uy * uy + uz * uz, reach).ExtractMostSignificantBits() != 0)
            {
                var d2 = ux * (g11 * ux + h12 * uy + h13 * uz) + uy * (g22 * uy + h23 * uz) + uz * (g33 * uz);
                // Beyond the brush the pull is never positive; most blocks stop here.
                if (Avx.CompareLessThan(d2, brush).ExtractMostSignificantBits() != 0
                    && Pull(block, d2, k, ref x, ref y, ref z, ref px, ref py, ref pz, ref finished))
                    moved = true;
            }
            nx = Avx.Min(nx, x); ny = Avx.Min(ny, y); nz = Avx.Min(nz, z);
            mx = Avx.Max(mx, x); my = Avx.Max(my, y); mz = Avx.Max(mz, z);
        }
        finishedCount += finished;
        if (!moved) return false;
        XyzBlocks.Box(nx, ny, nz, mx, my, mz, out lo, out hi);
        return true;
    }

    // The pulled vertices of one block: moved in both copies (the registers follow), their amounts raised and marked;
    // false when no share came out positive.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Pull(int block, Vector256<float> d2, in Needle k, ref Vector256<float> x, ref Vector256<float> y, ref Vector256<float> z,
        ref float px, ref float py, ref float pz, ref int finished)
    {
        var zero = Vector256<float>.Zero;
        var one = Vector256.Create(1f);
        var t = Avx.Min(Avx.Max((Vector256.Create(k.Brush) - d2) * Vector256.Create(k.Gain), zero), one);
        var pulled = Avx.CompareGreaterThan(t, zero);
        if (pulled.ExtractMostSignificantBits() == 0) return false;
        nuint at = (nuint)block;
        // Only the pulled floats change: a share of 0 must leave a coordinate as it was, -0 included.
        x = Avx.BlendVariable(x, x + (Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(innerX), at) - x) * t, pulled);
        y = Avx.BlendVariable(y, y + (Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(innerY), at) - y) * t, pulled);
        z = Avx.BlendVariable(z, z + (Vector256.LoadUnsafe(ref MemoryMarshal.GetArrayDataReference(innerZ), at) - z) * t, pulled);
        x.StoreUnsafe(ref px, at);
        y.StoreUnsafe(ref py, at);
        z.StoreUnsafe(ref pz, at);
        XyzBlocks.Join(x, y, z, out var a0, out var a1, out var a2);
        ref float pos = ref Unsafe.As<Vector3, float>(ref MemoryMarshal.GetArrayDataReference(outterVertices));
        nuint p = (nuint)(block * 3);
        a0.StoreUnsafe(ref pos, p);
        a1.StoreUnsafe(ref pos, p + 8);
        a2.StoreUnsafe(ref pos, p + 16);

        ref float amt = ref MemoryMarshal.GetArrayDataReference(amounts);
        ref float prg = ref MemoryMarshal.GetArrayDataReference(vertexProgress);
        var before = Vector256.LoadUnsafe(ref amt, at);
        var b = Avx.BlendVariable(before, Avx.Min(before + t, one), pulled);
        b.StoreUnsafe(ref amt, at);
        var progress = Vector256.LoadUnsafe(ref prg, at);
        var done = Avx.CompareGreaterThan(b, Vector256.Create(0.9f));
        finished += BitOperations.PopCount((done & Avx.CompareNotEqual(progress, one)).ExtractMostSignificantBits());
        Avx.BlendVariable(progress, one, done).StoreUnsafe(ref prg, at);

        ref float col = ref Unsafe.As<Vector4, float>(ref MemoryMarshal.GetArrayDataReference(vertexColors));
        nuint c = (nuint)(block * 4);
        Avx.Blend(Vector256.LoadUnsafe(ref col, c), Avx2.PermuteVar8x32(b, Blue0), 0x44).StoreUnsafe(ref col, c);
        Avx.Blend(Vector256.LoadUnsafe(ref col, c + 8), Avx2.PermuteVar8x32(b, Blue1), 0x44).StoreUnsafe(ref col, c + 8);
        Avx.Blend(Vector256.LoadUnsafe(ref col, c + 16), Avx2.PermuteVar8x32(b, Blue2), 0x44).StoreUnsafe(ref col, c + 16);
        Avx.Blend(Vector256.LoadUnsafe(ref col, c + 24), Avx2.PermuteVar8x32(b, Blue3), 0x44).StoreUnsafe(ref col, c + 24);
        return true;
    }
}
