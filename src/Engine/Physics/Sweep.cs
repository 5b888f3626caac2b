using System.Numerics;

namespace Lintora.Engine;

// Closed-form ray and sphere-sweep tests against boxes and spheres centred at the origin of their own frame.
static class Sweep
{
    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    static Vector3 Axis(int axis, float sign) => axis == 0 ? new(sign, 0, 0) : axis == 1 ? new(0, sign, 0) : new(0, 0, sign);

    /// <summary>Entry of a ray (any direction length; t is in its units) into a box of half extents; false from inside, past max or on a miss.</summary>
    public static bool RayVsBox(Vector3 o, Vector3 d, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        t = 0;
        normal = default;
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0;
        for (int a = 0; a < 3; a++)
        {
            float oa = Get(o, a), da = Get(d, a), ha = Get(half, a);
            if (MathF.Abs(da) < 1e-30f)
            {
                if (oa < -ha || oa > ha) return false;
                continue;
            }
            float t1 = (-ha - oa) / da, t2 = (ha - oa) / da;
            float sign = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1; }
            if (t1 > tEnter) { tEnter = t1; enterAxis = a; enterSign = sign; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // Starting inside (or a ray parallel to and inside a flat box) does not count as a hit.
        if (enterAxis < 0 || tEnter < 0 || tEnter > maxT) return false;
        t = tEnter;
        normal = Axis(enterAxis, enterSign);
        return true;
    }

    /// <summary>Entry of a ray with unit direction into a sphere at the origin; false from inside or on a miss.</summary>
    public static bool RayVsSphere(Vector3 o, Vector3 d, float r, out float t)
    {
        t = 0;
        float b = Vector3.Dot(o, d);
        float c = Vector3.Dot(o, o) - r * r;
        if (c <= 0) return false;
        if (b > 0) return false;
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    /// <summary>First touch of a sphere swept along a unit direction against a box of half extents: distance, contact point on the box and normal.</summary>
    public static bool SphereVsBox(Vector3 o, Vector3 d, float r, Vector3 half, float maxT, out float t, out Vector3 contact, out Vector3 normal)
    {
        contact = Vector3.Clamp(o, -half, half);
        normal = default;
        t = 0;
        if (Vector3.DistanceSquared(o, contact) <= r * r) return true;

        float best = float.PositiveInfinity;
        // Faces pushed out by r.
        for (int a = 0; a < 3; a++)
        {
            float da = Get(d, a);
            if (MathF.Abs(da) < 1e-30f) continue;
            float plane = da < 0 ? Get(half, a) + r : -Get(half, a) - r;
            float tf = (plane - Get(o, a)) / da;
            if (tf < 0 || tf >= best) continue;
            Vector3 p = o + d * tf;
            int b = (a + 1) % 3, c = (a + 2) % 3;
            if (MathF.Abs(Get(p, b)) <= Get(half, b) && MathF.Abs(Get(p, c)) <= Get(half, c)) best = tf;
        }
        // Edges, as cylinders of radius r.
        for (int a = 0; a < 3; a++)
        {
            int b = (a + 1) % 3, c = (a + 2) % 3;
            for (int sb = -1; sb <= 1; sb += 2)
                for (int sc = -1; sc <= 1; sc += 2)
                {
                    var o2 = new Vector2(Get(o, b) - sb * Get(half, b), Get(o, c) - sc * Get(half, c));
                    var d2 = new Vector2(Get(d, b), Get(d, c));
                    float qa = Vector2.Dot(d2, d2);
                    if (qa < 1e-30f) continue;
                    float qb = Vector2.Dot(o2, d2), qc = Vector2.Dot(o2, o2) - r * r;
                    float disc = qb * qb - qa * qc;
                    if (disc < 0) continue;
                    float te = (-qb - MathF.Sqrt(disc)) / qa;
                    if (te < 0 || te >= best) continue;
                    if (MathF.Abs(Get(o, a) + te * Get(d, a)) <= Get(half, a)) best = te;
                }
        }
        // Corners, as spheres of radius r.
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            if (RayVsSphere(o - corner, d, r, out float tc) && tc < best) best = tc;
        }
        if (best > maxT) return false;
        t = best;
        Vector3 at = o + d * t;
        contact = Vector3.Clamp(at, -half, half);
        var n = at - contact;
        normal = n.LengthSquared() > 1e-30f ? Vector3.Normalize(n) : -d;
        return true;
    }
}
