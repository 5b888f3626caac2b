using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// A collider shaped by a mesh: its convex hull when <see cref="Convex"/>, else its front-facing triangles. It reads the
/// mesh's current positions at query time; assigning <see cref="SharedMesh"/> again re-fits it (cheaply: the last hit's
/// vertices are kept as the starting point of the next convex ray test). Sphere casts meet its bounding box.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    bool assigned;
    readonly ConvexFit fit = new();

    /// <inheritdoc/>
    public override ColliderKind Kind => ColliderKind.Mesh;

    /// <summary>The mesh collided with (the node's mesh when never set); assigning re-fits.</summary>
    public Mesh? SharedMesh
    {
        get
        {
            if (!assigned) { mesh = NodeMesh; assigned = true; }
            return mesh;
        }
        set
        {
            mesh = value;
            assigned = true;
            if (value != null && Convex) fit.Refit(value);
        }
    }

    /// <summary>
    /// The convex fit's run boxes, fitted to <see cref="SharedMesh"/> as it is now (fitted first when stale), for a caller
    /// that moves the vertices itself: it sets the box of every run it moved, bumps the mesh's version and calls
    /// <see cref="AcceptRunBoxes"/>, which stands for assigning the mesh again without a pass over its vertices.
    /// </summary>
    public ConvexRunBoxes RunBoxes
    {
        get
        {
            var m = SharedMesh;
            if (m != null && !fit.IsCurrent(m)) fit.Refit(m);
            return fit.Boxes;
        }
    }

    /// <summary>Takes the run boxes as the caller left them as the fit of the mesh's current version (see <see cref="RunBoxes"/>).</summary>
    public void AcceptRunBoxes()
    {
        if (SharedMesh is { } m) fit.Accept(m);
    }

    /// <summary>Collide with the convex hull of the vertices rather than the triangles.</summary>
    public bool Convex { get; set; }

    /// <inheritdoc/>
    public override Bounds LocalBounds => SharedMesh?.Bounds ?? default;

    /// <inheritdoc/>
    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = SharedMesh;
        if (m == null || m.VertexCount == 0) return false;
        if (!TryWorldToLocal(out var l2w, out var w2l)) return false;
        Vector3 o = Vector3.Transform(ray.Origin, w2l);
        Vector3 d = Vector3.TransformNormal(ray.Direction, w2l);
        float dLen = d.Length();
        if (dLen < 1e-20f) return false;
        var b = m.Bounds;
        // Vertices all in one spot enclose nothing.
        if (b.Size.X + b.Size.Y + b.Size.Z < 1e-6f) return false;
        // Quick reject against the mesh's own box (a ray from inside the box may still enter the hull).
        if (!b.Contains(o) && !Sweep.RayVsBox(o - b.Center, d, b.Extents + new Vector3(1e-5f), maxDistance, out _, out _)) return false;

        float t;
        Vector3 n;
        if (Convex)
        {
            // Edits made since the last assignment are picked up here rather than missed.
            if (fit.Mesh != m || fit.MeshVersion != m.Version) fit.Refit(m);
            if (!ConvexRay.Raycast(fit, m.Vertices, b, o, d / dLen, out float local, out n)) return false;
            t = local / dLen;
        }
        else if (!RaycastTriangles(m, o, d, l2w.GetDeterminant() < 0, out t, out n)) return false;
        if (t > maxDistance) return false;
        hit = new RaycastHit
        {
            Point = Vector3.Transform(o + d * t, l2w),
            Normal = NormalToWorld(n, w2l),
            Distance = t,
            Collider = this,
        };
        return true;
    }

    // Nearest front-facing triangle (clockwise seen from the front; a mirrored node flips which side is the front).
    static bool RaycastTriangles(Mesh m, Vector3 o, Vector3 d, bool mirrored, out float best, out Vector3 normal)
    {
        best = float.PositiveInfinity;
        normal = default;
        var v = m.Vertices;
        var tri = m.Triangles;
        for (int i = 0; i + 2 < tri.Length; i += 3)
        {
            Vector3 a = v[tri[i]], e1 = v[tri[i + 1]] - a, e2 = v[tri[i + 2]] - a;
            Vector3 face = Vector3.Cross(e1, e2);
            float facing = Vector3.Dot(face, d);
            if (mirrored ? facing <= 0 : facing >= 0) continue;
            Vector3 pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-30f) continue;
            float inv = 1f / det;
            Vector3 s = o - a;
            float u = Vector3.Dot(s, pv) * inv;
            if (u < 0 || u > 1) continue;
            Vector3 q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0 || u + w > 1) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0 || t >= best) continue;
            best = t;
            normal = mirrored ? -face : face;
        }
        if (float.IsPositiveInfinity(best)) return false;
        normal = Vector3.Normalize(normal);
        return true;
    }

    internal override bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = SharedMesh;
        if (m == null || m.VertexCount == 0) return false;
        return SphereCastBox(m.Bounds.Center, m.Bounds.Size, origin, radius, direction, maxDistance, out hit);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target)
    {
        // A copy of the node's own mesh goes with the copied node; a shared mesh stays shared.
        var own = Node.GetComponent<MeshFilter>();
        var m = SharedMesh;
        Mesh? mapped = own != null && own.HasOwnMesh && m == own.SharedMesh ? null : m;
        return new MeshCollider { mesh = mapped, assigned = mapped != null, Convex = Convex };
    }
}
