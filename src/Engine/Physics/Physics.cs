using System.Numerics;

namespace Lintora.Engine;

/// <summary>The colliders of a world that take part in queries (enabled, on active nodes).</summary>
public sealed class PhysicsWorld : IWorldSystem
{
    readonly List<Collider> colliders = new();

    /// <summary>The colliders taking part, in the order they were enabled.</summary>
    public IReadOnlyList<Collider> Colliders => colliders;

    internal void Add(Collider c)
    {
        if (!colliders.Contains(c)) colliders.Add(c);
    }

    internal void Remove(Collider c) => colliders.Remove(c);

    static bool InMask(Collider c, int layerMask) => (layerMask & (1 << (c.Node.Layer & 31))) != 0;

    /// <summary>The nearest hit of a ray.</summary>
    public bool Raycast(in Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        bool any = false;
        hit.Distance = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!InMask(c, layerMask)) continue;
            if (c.Raycast(ray, MathF.Min(maxDistance, hit.Distance), out var h) && (!any || h.Distance < hit.Distance))
            {
                hit = h;
                any = true;
            }
        }
        if (!any) hit = default;
        return any;
    }

    /// <summary>Every hit of a ray, nearest first, into a buffer; hits beyond its length are dropped (the farthest go first). Allocates nothing.</summary>
    public int RaycastAll(in Ray ray, RaycastHit[] buffer, float maxDistance, int layerMask)
    {
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0) || buffer.Length == 0) return 0;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!InMask(c, layerMask)) continue;
            if (c.Raycast(ray, maxDistance, out var h)) count = Insert(buffer, count, h);
        }
        for (int i = count; i < buffer.Length; i++) buffer[i] = default;
        return count;
    }

    /// <summary>Every collider a swept sphere meets, nearest first.</summary>
    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        float len = direction.Length();
        if (len < 1e-20f || !(maxDistance >= 0) || !(radius >= 0)) return [];
        direction /= len;
        var hits = new List<RaycastHit>();
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!InMask(c, layerMask)) continue;
            if (c.SphereCast(origin, radius, direction, maxDistance, out var h)) hits.Add(h);
        }
        hits.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        return hits.ToArray();
    }

    // Sorted insertion into a bounded buffer.
    static int Insert(RaycastHit[] buffer, int count, in RaycastHit h)
    {
        int at = count;
        while (at > 0 && buffer[at - 1].Distance > h.Distance) at--;
        if (at >= buffer.Length) return count;
        int last = Math.Min(count, buffer.Length - 1);
        for (int k = last; k > at; k--) buffer[k] = buffer[k - 1];
        buffer[at] = h;
        return Math.Min(count + 1, buffer.Length);
    }

    /// <inheritdoc/>
    public void Attach(World world) { }

    /// <inheritdoc/>
    public void Tick(FrameStage stage) { }
}

/// <summary>Physics queries against the colliders of the current world.</summary>
public static class Physics
{
    /// <summary>The layer of the thin "checkBack" slabs that the assembly check casts against.</summary>
    public const int CheckBackLayer = 8;

    /// <summary>A mask of every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>A mask of the default layer (0) alone.</summary>
    public const int DefaultLayerMask = 1;

    static PhysicsWorld Current => World.Current.GetSystem<PhysicsWorld>();

    /// <summary>The nearest hit of a ray within a distance on the layers of a mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.Raycast(ray, out hit, maxDistance, layerMask);

    /// <summary>The nearest hit of a ray from an origin along a direction.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    /// <summary>Every hit of a ray, nearest first, into the caller's buffer; returns the count, drops hits beyond the buffer and allocates nothing.</summary>
    public static int RaycastAll(Ray ray, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.RaycastAll(ray, buffer, maxDistance, layerMask);

    /// <summary>Same as <see cref="RaycastAll"/>.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] buffer, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.RaycastAll(ray, buffer, maxDistance, layerMask);

    /// <summary>Every collider met by a sphere of a radius swept from an origin along a direction, nearest first.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Current.SphereCastAll(origin, radius, direction, maxDistance, layerMask);

    /// <summary>The mask of one layer.</summary>
    public static int LayerMask(int layer) => 1 << layer;
}
