using System.Numerics;

namespace Lintora.Engine;

/// <summary>The three vertices that carried the last hit of a convex ray test, tried first next time.</summary>
internal struct ConvexWarmStart
{
    public int A, B, C;
    public int VertexCount;
    public bool Valid;
}

/// <summary>
/// Ray entry into the convex hull of a point set without building the hull. Seen along the ray, the entry point is the
/// lowest point of the hull above the ray's line: a small linear programme over planes through three vertices. A simplex
/// walk solves it; each step costs one support query (a vertex below the current plane), and a warm start from the last
/// hit's vertices usually needs a single query to confirm, which is what keeps a re-fit plus a ray cheap.
/// </summary>
internal static class ConvexRay
{
    // Far more than a warm start needs (one or a few); a cold start on a spiky shell has been seen to take over eighty.
    const int MaxSteps = 1024;

    // A basis corner: a vertex index (or -1..-3 for the three far helper corners) and its ray-frame coordinates.
    struct Corner
    {
        public int Id;
        public double U, V, T;
    }

    /// <summary>Entry distance along the unit direction r from o, and the outward normal, in the points' own space (the points the fit was made from).</summary>
    public static bool Raycast(ConvexFit fit, ReadOnlySpan<Vector3> points, in Bounds bounds, Vector3 o, Vector3 r, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        int n = points.Length;
        if (n == 0) return false;
        ref ConvexWarmStart warm = ref fit.Warm;
        if (warm.VertexCount != n) warm = default;

        Vector3 e1 = Vector3.Normalize(MathF.Abs(r.X) < 0.9f ? Vector3.Cross(r, Vector3.UnitX) : Vector3.Cross(r, Vector3.UnitY));
        Vector3 e2 = Vector3.Cross(r, e1);

        // Helper corners far outside around the ray and high above the points: they start the walk and leave it as real
        // vertices come in; one that stays means the ray passes beside the hull.
        double spread = bounds.Extents.Length() + 1e-6;
        Vector3 c0 = bounds.Center - o;
        double cu = Vector3.Dot(c0, e1), cv = Vector3.Dot(c0, e2), ct = Vector3.Dot(c0, r);
        double radius = 4 * (Math.Sqrt(cu * cu + cv * cv) + spread);
        double high = Math.Abs(ct) + spread + 1e4 * radius;

        Span<Corner> basis = stackalloc Corner[3];
        Span<double> lambda = stackalloc double[3];
        Span<double> mu = stackalloc double[3];
        bool started = false;
        if (warm.Valid && (uint)warm.A < (uint)n && (uint)warm.B < (uint)n && (uint)warm.C < (uint)n)
        {
            basis[0] = Real(points, warm.A, o, r, e1, e2);
            basis[1] = Real(points, warm.B, o, r, e1, e2);
            basis[2] = Real(points, warm.C, o, r, e1, e2);
            started = WarmStart(basis, lambda, radius, high);
        }
        if (!started)
        {
            for (int k = 0; k < 3; k++)
            {
                double a = Math.PI / 2 + k * 2 * Math.PI / 3;
                basis[k] = new Corner { Id = -1 - k, U = radius * Math.Cos(a), V = radius * Math.Sin(a), T = high };
            }
            Barycentric(basis, 0, 0, lambda);
        }

        double pa = 0, pb = 0, ph = 0;
        // Whether pa, pb are the plane of the basis as it now stands (the walk mostly stops right after taking it).
        bool planeCurrent = false;
        // The plane's normal and its length as the walk last tested it; while the plane is current, the hit's normal.
        Vector3 nrm = default;
        float nrmLength = 0f;
        float scale = (float)spread;
        for (int step = 0; step < MaxSteps; step++)
        {
            planeCurrent = Plane(basis, out pa, out pb, out ph);
            if (!planeCurrent) break;
            // Every vertex must lie on or above the plane t = h + a u + b v: test dot(p, N) >= h + dot(o, N).
            nrm = r - (float)pa * e1 - (float)pb * e2;
            nrmLength = nrm.Length();
            float limit = (float)ph + Vector3.Dot(o, nrm);
            int worst = fit.Support(nrm, limit - 1e-5f * scale * nrmLength, out _, firstRun: true);
            if (worst < 0) break;

            Corner entering = Real(points, worst, o, r, e1, e2);
            if (basis[0].Id == worst || basis[1].Id == worst || basis[2].Id == worst) break;
            if (!Barycentric(basis, entering.U, entering.V, mu)) break;
            int leave = -1;
            double ratio = double.PositiveInfinity;
            for (int k = 0; k < 3; k++)
                if (mu[k] > 1e-12 && lambda[k] / mu[k] < ratio) { ratio = lambda[k] / mu[k]; leave = k; }
            if (leave < 0) break;
            var saved = basis[leave];
            basis[leave] = entering;
            if (!Barycentric(basis, 0, 0, lambda))
            {
                // A flat step: keep the last good basis.
                basis[leave] = saved;
                Barycentric(basis, 0, 0, lambda);
                break;
            }
            planeCurrent = false;
        }

        double depth = 0;
        for (int k = 0; k < 3; k++)
        {
            if (basis[k].Id < 0 && lambda[k] > 1e-9) return false;
            depth += lambda[k] * basis[k].T;
        }
        if (basis[0].Id >= 0 && basis[1].Id >= 0 && basis[2].Id >= 0)
            warm = new ConvexWarmStart { A = basis[0].Id, B = basis[1].Id, C = basis[2].Id, VertexCount = n, Valid = true };
        // Entry behind the origin means the ray starts inside.
        if (depth < 0 || double.IsNaN(depth)) return false;
        if (!planeCurrent)
        {
            if (!Plane(basis, out pa, out pb, out _)) return false;
            nrm = r - (float)pa * e1 - (float)pb * e2;
            nrmLength = nrm.Length();
        }
        distance = (float)depth;
        normal = -nrm / nrmLength;
        return true;
    }

    // Starts from last time's vertices. When the ray has moved off their triangle, the vertices on the wrong side give
    // way to far helper corners placed so that the triangle again surrounds the ray; the walk then swaps them out.
    static bool WarmStart(Span<Corner> basis, Span<double> lambda, double radius, double high)
    {
        if (!Barycentric(basis, 0, 0, lambda)) return false;
        int negative = 0, keep = 0;
        for (int k = 0; k < 3; k++)
        {
            if (lambda[k] < -1e-9) negative++;
            else if (lambda[k] > lambda[keep] || lambda[keep] < -1e-9) keep = k;
        }
        if (negative == 0) return true;
        if (negative == 1)
        {
            int out1 = lambda[0] < -1e-9 ? 0 : lambda[1] < -1e-9 ? 1 : 2;
            Corner b = basis[(out1 + 1) % 3], c = basis[(out1 + 2) % 3];
            // Beyond the ray from the middle of the kept edge: the ray then lies on the triangle's median.
            double mu = (b.U + c.U) / 2, mv = (b.V + c.V) / 2;
            double len = Math.Sqrt(mu * mu + mv * mv);
            if (len < 1e-12) return false;
            basis[out1] = new Corner { Id = -1, U = -mu / len * radius, V = -mv / len * radius, T = high };
        }
        else
        {
            Corner a = basis[keep];
            double len = Math.Sqrt(a.U * a.U + a.V * a.V);
            if (len < 1e-12) return false;
            double wu = -a.U / len, wv = -a.V / len;
            double c60 = 0.5, s60 = Math.Sqrt(3) / 2;
            basis[(keep + 1) % 3] = new Corner { Id = -1, U = radius * (wu * c60 - wv * s60), V = radius * (wu * s60 + wv * c60), T = high };
            basis[(keep + 2) % 3] = new Corner { Id = -2, U = radius * (wu * c60 + wv * s60), V = radius * (-wu * s60 + wv * c60), T = high };
        }
        return Barycentric(basis, 0, 0, lambda) && lambda[0] >= -1e-9 && lambda[1] >= -1e-9 && lambda[2] >= -1e-9;
    }

    static Corner Real(ReadOnlySpan<Vector3> points, int i, Vector3 o, Vector3 r, Vector3 e1, Vector3 e2)
    {
        Vector3 p = points[i] - o;
        return new Corner { Id = i, U = Vector3.Dot(p, e1), V = Vector3.Dot(p, e2), T = Vector3.Dot(p, r) };
    }

    // Weights of the point (u, v) in the triangle of the basis corners seen along the ray.
    static bool Barycentric(ReadOnlySpan<Corner> b, double u, double v, Span<double> w)
    {
        double x1 = b[1].U - b[0].U, y1 = b[1].V - b[0].V, x2 = b[2].U - b[0].U, y2 = b[2].V - b[0].V;
        double det = x1 * y2 - x2 * y1;
        double size = (Math.Abs(x1) + Math.Abs(y1)) * (Math.Abs(x2) + Math.Abs(y2));
        if (Math.Abs(det) <= 1e-12 * size || size == 0) return false;
        double px = u - b[0].U, py = v - b[0].V;
        double inv = 1 / det;
        w[1] = (px * y2 - x2 * py) * inv;
        w[2] = (x1 * py - px * y1) * inv;
        w[0] = 1 - w[1] - w[2];
        return true;
    }

    // The plane t = h + a u + b v through the three basis corners.
    static bool Plane(ReadOnlySpan<Corner> b, out double a, out double bb, out double h)
    {
        double x1 = b[1].U - b[0].U, y1 = b[1].V - b[0].V, x2 = b[2].U - b[0].U, y2 = b[2].V - b[0].V;
        double t1 = b[1].T - b[0].T, t2 = b[2].T - b[0].T;
        double det = x1 * y2 - x2 * y1;
        if (det == 0)
        {
            a = bb = h = 0;
            return false;
        }
        double inv = 1 / det;
        a = (t1 * y2 - t2 * y1) * inv;
        bb = (x1 * t2 - x2 * t1) * inv;
        h = b[0].T - a * b[0].U - bb * b[0].V;
        return true;
    }
}
