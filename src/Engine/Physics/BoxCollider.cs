using System.Numerics;

namespace Lintora.Engine;

/// <summary>A box in the node's own space, fitted to the node's mesh bounds when first used unless set.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;
    bool fitted;

    /// <inheritdoc/>
    public override ColliderKind Kind => ColliderKind.Box;

    /// <summary>Centre of the box in the node's space.</summary>
    public Vector3 Center
    {
        get { Fit(); return center; }
        set { Fit(); center = value; }
    }

    /// <summary>Edge lengths of the box in the node's space.</summary>
    public Vector3 Size
    {
        get { Fit(); return size; }
        set { Fit(); size = value; }
    }

    /// <inheritdoc/>
    public override Bounds LocalBounds => new(Center, Size);

    void Fit()
    {
        if (fitted) return;
        fitted = true;
        var mesh = NodeMesh;
        if (mesh == null || mesh.VertexCount == 0) return;
        center = mesh.Bounds.Center;
        size = mesh.Bounds.Size;
    }

    /// <inheritdoc/>
    public override bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!TryWorldToLocal(out var l2w, out var w2l)) return false;
        Vector3 o = Vector3.Transform(ray.Origin, w2l);
        // An unnormalised local direction keeps the ray parameter equal to the world distance.
        Vector3 d = Vector3.TransformNormal(ray.Direction, w2l);
        var b = LocalBounds;
        if (!Sweep.RayVsBox(o - b.Center, d, b.Extents, maxDistance, out float t, out Vector3 n)) return false;
        hit = new RaycastHit
        {
            Point = Vector3.Transform(o + d * t, l2w),
            Normal = NormalToWorld(n, w2l),
            Distance = t,
            Collider = this,
        };
        return true;
    }

    internal override bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        SphereCastBox(Center, Size, origin, radius, direction, maxDistance, out hit);

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new BoxCollider { center = Center, size = Size, fitted = true };
}
