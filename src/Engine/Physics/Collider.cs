using System.Numerics;

namespace Lintora.Engine;

/// <summary>The shape of a collider.</summary>
public enum ColliderKind { Box, Sphere, Mesh }

/// <summary>A ray or sweep hit: where, facing which way, how far along, and on what.</summary>
public struct RaycastHit
{
    /// <summary>The world point of the hit.</summary>
    public Vector3 Point;

    /// <summary>The unit surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>Distance along the ray (or sweep) to the hit.</summary>
    public float Distance;

    /// <summary>The collider hit.</summary>
    public Collider? Collider;

    /// <summary>The node of the collider hit.</summary>
    public readonly Node? Node => Collider?.Node;
}

/// <summary>A shape on a node for ray and sphere casts; it uses the node's world transform (scale included) and layer, and takes part only while enabled on an active node.</summary>
public abstract class Collider : Component
{
    /// <summary>The shape of this collider.</summary>
    public abstract ColliderKind Kind { get; }

    /// <summary>The node's layer.</summary>
    public int Layer => Node.Layer;

    /// <summary>The box around the collider in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Node.LocalToWorldMatrix);

    /// <summary>The box around the collider in the node's own space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>The mesh of the node's <see cref="MeshFilter"/>, if any.</summary>
    protected Mesh? NodeMesh => Node.GetComponent<MeshFilter>()?.SharedMesh;

    /// <summary>The first hit of a ray (unit direction) on this collider within a distance; rays starting inside do not hit.</summary>
    public abstract bool Raycast(in Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The first touch of a sphere swept along a unit direction; a sphere already touching hits at distance 0.</summary>
    internal abstract bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit);

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetSystem<PhysicsWorld>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetSystem<PhysicsWorld>().Remove(this);

    // World to local with the node's scale; false when the node is squashed flat (scale 0) and so has no volume to hit.
    internal bool TryWorldToLocal(out Matrix4x4 localToWorld, out Matrix4x4 worldToLocal)
    {
        localToWorld = Node.LocalToWorldMatrix;
        if (!AffineMatrix.TryInvert(localToWorld, out worldToLocal, out float det)) return false;
        if (MathF.Abs(det) >= 1e-18f) return true;
        worldToLocal = default;
        return false;
    }

    internal static Vector3 NormalToWorld(Vector3 localNormal, in Matrix4x4 worldToLocal)
    {
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        float len = n.Length();
        return len > 1e-20f ? n / len : Vector3.Zero;
    }

    // A sweep against the node's oriented box (local centre and size): the box is taken to world axes without scale so the sphere stays round.
    internal bool SphereCastBox(Vector3 localCenter, Vector3 localSize, Vector3 origin, float radius, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var scale = Node.LossyScale;
        Quaternion rot = Node.Rotation;
        Vector3 center = Node.TransformPoint(localCenter);
        Vector3 half = Vector3.Abs(localSize * scale) * 0.5f;
        if (float.IsNaN(center.X)) return false;
        var inv = Quaternion.Inverse(rot);
        Vector3 o = Vector3.Transform(origin - center, inv);
        Vector3 d = Vector3.Transform(direction, inv);
        if (!Sweep.SphereVsBox(o, d, radius, half, maxDistance, out float t, out Vector3 p, out Vector3 n)) return false;
        hit = new RaycastHit
        {
            Point = center + Vector3.Transform(p, rot),
            Normal = t == 0 ? -direction : Vector3.Normalize(Vector3.Transform(n, rot)),
            Distance = t,
            Collider = this,
        };
        return true;
    }
}
