/*
 * Answers ray and sphere-sweep queries against a sphere kept in node space. Using the centre or
 * radius properties first runs a one-time fit to the mesh, and WorldSphere turns the pair into
 * world space for both queries. These pass Sweep an origin relative to the centre, then build the
 * hit in world space.
 */
using System.Numerics;

namespace Lintora.Engine;

/// <summary>A sphere in the node's own space, fitted around the node's mesh bounds when first used unless set. Its world radius uses the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    bool fitted;

    /// <inheritdoc/>
    public override ColliderKind Kind => ColliderKind.Sphere;

    /// <summary>Centre in the node's space.</summary>
    public Vector3 Center
    {
        get { Fit(); return center; }
        // Fitting first stops a later fit from overwriting the assigned centre.
        set { Fit(); center = value; }
    }

    /// <summary>Radius in the node's space.</summary>
    public float Radius
    {
        get { Fit(); return radius; }
        set { Fit(); radius = value; }
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => new(Center, new Vector3(Radius * 2f));

    void Fit()
    {
        if (fitted) return;
        // Set before the mesh check, so without a usable mesh at first use the defaults stay.
        fitted = true;
        var mesh = NodeMesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        // The sphere through the corners of the bounds encloses every vertex.
        center = mesh.Bounds.Center;
        // Half extents of (1, 2, 2) give radius 3.
        radius = mesh.Bounds.Extents.Length();
    }

    void WorldSphere(out Vector3 c, out float r)
    {
        c = Node.TransformPoint(Center);
        var s = Vector3.Abs(Node.LossyScale);
        // Abs handles mirrored axes: radius 0.5 under scale (1, -3, 2) becomes 1.5.
        r = Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <inheritdoc/>
    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        WorldSphere(out var c, out float r);
        if (!Sweep.RayVsSphere(ray.Origin - c, ray.Direction, r, out float t) || t > maxDistance) return false;
        var p = ray.Origin + ray.Direction * t;
        hit = new RaycastHit { Point = p, Normal = Vector3.Normalize(p - c), Distance = t, Collider = this };
        return true;
    }

    internal override bool SphereCast(Vector3 origin, float sweepRadius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        WorldSphere(out var c, out float r);
        Vector3 rel = origin - c;
        // A sweep that starts touching hits at distance 0, with the normal facing back along the
        // sweep.
        if (rel.Length() <= r + sweepRadius)
        {
            hit = new RaycastHit { Point = c + SafeNormal(rel) * r, Normal = -direction, Distance = 0, Collider = this };
            return true;
        }
        // Growing the target by the sweep radius reduces the moving sphere to a point: radii 1 and
        // 0.5 with centres 5 apart touch at 3.5.
        if (!Sweep.RayVsSphere(rel, direction, r + sweepRadius, out float t) || t > maxDistance) return false;
        Vector3 n = SafeNormal(origin + direction * t - c);
        hit = new RaycastHit { Point = c + n * r, Normal = n, Distance = t, Collider = this };
        return true;
    }

    static Vector3 SafeNormal(Vector3 v)
    {
        float len = v.Length();
        // Coinciding centres give no direction, so up stands in instead of NaN.
        return len > 1e-20f ? v / len : Vector3.UnitY;
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new SphereCollider { center = Center, radius = Radius, fitted = true };
}
