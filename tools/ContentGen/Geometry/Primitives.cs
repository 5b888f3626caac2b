/*
 * Builds closed triangle meshes by laying rows of vertices around an axis or curve and stitching
 * neighbouring rows together. Ellipsoid, Capsule and Cone give Lathe a profile to revolve, and
 * Sphere is an even Ellipsoid; Torus, RoundBox and Tube lay their own rows. The last column joins
 * the first through a modulo, so no vertices are doubled at a seam. Triangles all go through Tri,
 * which takes their winding from the vertex normals, so vertices need correct outward normals
 * before faces are added.
 */
using System.Numerics;

namespace Lintora.ContentGen.Geometry;

/// <summary>Smooth closed primitives, centred on the origin unless said otherwise; every one is a single vertex set without seams.</summary>
public static class Primitives
{
    /// <summary>A surface of revolution about the y axis from a profile of (radius, y) points, bottom to top; ends with radius 0 close on a pole.</summary>
    public static MeshData Lathe(IReadOnlyList<Vector2> profile, Vector4 color, int segments = 28)
    {
        var m = new MeshData();
        int n = profile.Count;
        var ringStart = new int[n];
        for (int i = 0; i < n; i++)
        {
            // The slope at a point comes from its two neighbours, or from itself and one neighbour
            // at either end. A quarter turn of the tangent gives the outward side of a climbing
            // profile: (0, 1) becomes (1, 0). The two points must differ, since a zero tangent
            // cannot be normalised.
            var prev = profile[Math.Max(0, i - 1)];
            var next = profile[Math.Min(n - 1, i + 1)];
            var tangent = next - prev;
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            float r = profile[i].X, y = profile[i].Y;
            ringStart[i] = m.VertexCount;
            // So small a radius becomes one vertex on the axis, facing down for the first point
            // and up for any other. The tolerance is needed because sine and cosine miss zero
            // slightly at the end angles.
            if (r <= 1e-5f)
            {
                m.AddVertex(new Vector3(0, y, 0), new Vector3(0, i == 0 ? -1 : 1, 0), color);
                continue;
            }
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                m.AddVertex(new Vector3(r * c, y, r * s), new Vector3(n2.X * c, n2.Y, n2.X * s), color);
            }
        }
        for (int i = 0; i + 1 < n; i++)
        {
            // Keep this limit equal to the one above: a pole owns a single vertex, so adding j to
            // its start would reach into another ring. A band touching one pole becomes a fan, and
            // one between two poles has no area.
            bool lowPole = profile[i].X <= 1e-5f, highPole = profile[i + 1].X <= 1e-5f;
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                if (lowPole && highPole) continue;
                if (lowPole)
                {
                    Tri(m, ringStart[i], ringStart[i + 1] + j, ringStart[i + 1] + j1);
                }
                else if (highPole)
                {
                    Tri(m, ringStart[i] + j, ringStart[i] + j1, ringStart[i + 1]);
                }
                else
                {
                    int a = ringStart[i] + j, b = ringStart[i] + j1, c = ringStart[i + 1] + j1, d = ringStart[i + 1] + j;
                    Tri(m, a, b, c);
                    Tri(m, a, c, d);
                }
            }
        }
        return m;
    }

    /// <summary>Adds a triangle facing the way its vertex normals face.</summary>
    static void Tri(MeshData m, int a, int b, int c)
    {
        // The cross product shows which way the corners face as listed; if that opposes the summed
        // normals, two corners swap. Corners (0, 0, 0), (1, 0, 0), (0, 1, 0) give (0, 0, 1), so
        // normals towards -z cause a swap. Callers may therefore list corners in either order.
        var pa = m.Positions[a];
        var cross = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
        if (Vector3.Dot(cross, n) < 0) m.AddTriangle(a, c, b);
        else m.AddTriangle(a, b, c);
    }

    /// <summary>A half-circle profile of radius 1, bottom pole to top pole.</summary>
    static List<Vector2> Circle(int rings)
    {
        // Gives rings + 1 points in the bottom-to-top order Lathe expects. With 18 rings, point 9
        // lies at the equator, (1, 0).
        var p = new List<Vector2>();
        for (int i = 0; i <= rings; i++)
        {
            float t = MathF.PI * i / rings;
            p.Add(new Vector2(MathF.Sin(t), -MathF.Cos(t)));
        }
        return p;
    }

    /// <summary>
    /// Scaling a unit sphere afterwards lets Transform correct the normals by the inverse
    /// transpose. That needs an inverse, so no radius may be zero.
    /// </summary>
    public static MeshData Ellipsoid(Vector3 radii, Vector4 color, int segments = 30, int rings = 18) =>
        Lathe(Circle(rings), color, segments).Transform(Matrix4x4.CreateScale(radii));

    /// <summary>
    /// The defaults give 11 full rings of 20 vertices and two poles, 222 vertices in all.
    /// </summary>
    public static MeshData Sphere(float r, Vector4 color, int segments = 20, int rings = 12) =>
        Ellipsoid(new Vector3(r), color, segments, rings);

    /// <summary>A capsule along y: a cylinder of the given half length with hemispherical ends.</summary>
    public static MeshData Capsule(float radius, float halfLength, Vector4 color, int segments = 24, int capRings = 7)
    {
        var p = new List<Vector2>();
        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI / 2 * i / capRings;
            p.Add(new Vector2(radius * MathF.Sin(t), -halfLength - radius * MathF.Cos(t)));
        }
        // Adds only the inner quarter points, as the caps already supply both ends: a half length
        // of 0.4 gives -0.2, 0 and 0.2.
        for (int i = 1; i <= 3; i++) p.Add(new Vector2(radius, -halfLength + 2 * halfLength * i / 4f));
        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI / 2 * i / capRings;
            p.Add(new Vector2(radius * MathF.Cos(t), halfLength + radius * MathF.Sin(t)));
        }
        return Lathe(p, color, segments);
    }

    /// <summary>A soft cone along y from a rounded base at y = 0 to a rounded tip at y = height.</summary>
    public static MeshData Cone(float radius, float height, Vector4 color, float tipRound = 0.25f, int segments = 24)
    {
        var p = new List<Vector2> { new(0, 0) };
        // The next points round the rim in small steps, so normals turn gradually from the flat
        // base to the side.
        float edge = radius * 0.18f;
        p.Add(new Vector2(radius * 0.6f, 0));
        p.Add(new Vector2(radius - edge * 0.3f, edge * 0.15f));
        p.Add(new Vector2(radius, edge));
        int steps = 8;
        float tipR = radius * tipRound;
        for (int i = 1; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The side stops 0.6 tipR below the top to leave room for the rounded tip. With radius
            // 1, height 2 and tipRound 0.25 it climbs from y = 0.18 to 1.85, then the tip passes
            // (0.15, 1.9625) and closes at (0, 2). The height must exceed edge + 0.6 tipR, or the
            // profile stops climbing.
            float y = edge + (height - edge - tipR * 0.6f) * t;
            float r = radius + (tipR - radius) * t;
            p.Add(new Vector2(r, y));
        }
        p.Add(new Vector2(tipR * 0.6f, height - tipR * 0.15f));
        p.Add(new Vector2(0, height));
        return Lathe(p, color, segments);
    }

    /// <summary>A torus about the y axis.</summary>
    public static MeshData Torus(float major, float minor, Vector4 color, int segments = 32, int sides = 14)
    {
        var m = new MeshData();
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j < sides; j++)
            {
                float b = MathF.Tau * j / sides;
                // dir and the y axis are perpendicular unit vectors, so n already has length 1 and
                // also serves as the offset from the tube's centre line.
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                m.AddVertex(dir * major + n * minor, n, color);
            }
        }
        for (int i = 0; i < segments; i++)
            for (int j = 0; j < sides; j++)
            {
                // Both directions wrap, so there are no poles. Vertex (i, j) sits at i * sides +
                // j, which relies on the fill order above.
                int i1 = (i + 1) % segments, j1 = (j + 1) % sides;
                int a = i * sides + j, b = i1 * sides + j, c = i1 * sides + j1, d = i * sides + j1;
                Tri(m, a, b, c);
                Tri(m, a, c, d);
            }
        return m;
    }

    /// <summary>
    /// Raises the size and keeps the sign, since a fractional power of a negative number is NaN:
    /// SPow(-0.25, 0.5) is -0.5.
    /// </summary>
    static float SPow(float v, float e) => MathF.Sign(v) * MathF.Pow(MathF.Abs(v), e);

    /// <summary>A superellipsoid: e near 0.3 gives a soft cube, 1 an ellipsoid.</summary>
    public static MeshData RoundBox(Vector3 half, float e, Vector4 color, int segments = 32, int rings = 20)
    {
        var m = new MeshData();
        var rowStart = new List<int>();
        for (int i = 0; i <= rings; i++)
        {
            float eta = -MathF.PI / 2 + MathF.PI * i / rings;
            rowStart.Add(m.VertexCount);
            // All longitudes meet at the top and bottom, so each of those rows is a single vertex.
            if (i == 0 || i == rings)
            {
                float sy = i == 0 ? -1 : 1;
                m.AddVertex(new Vector3(0, sy * half.Y, 0), new Vector3(0, sy, 0), color);
                continue;
            }
            for (int j = 0; j < segments; j++)
            {
                float w = MathF.Tau * j / segments;
                float ce = MathF.Cos(eta), se = MathF.Sin(eta), cw = MathF.Cos(w), sw = MathF.Sin(w);
                // A small e pushes points out towards the corners. At eta = 0 and w = 45 degrees,
                // e = 0.3 gives about 0.90 of half.X and half.Z, where e = 1 gives 0.71.
                var p = new Vector3(half.X * SPow(ce, e) * SPow(cw, e), half.Y * SPow(se, e), half.Z * SPow(ce, e) * SPow(sw, e));
                // The exponent 2 - e and the division by the half sizes give the direction
                // perpendicular to this surface, not the direction from the centre.
                var n = new Vector3(SPow(ce, 2 - e) * SPow(cw, 2 - e) / half.X, SPow(se, 2 - e) / half.Y, SPow(ce, 2 - e) * SPow(sw, 2 - e) / half.Z);
                // Too short a normal cannot be normalised reliably, so the outward direction from
                // the centre stands in.
                if (n.LengthSquared() < 1e-12f) n = p;
                m.AddVertex(p, n, color);
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                // The first and last bands are fans around the poles, so rings must be at least 2.
                if (i == 0) Tri(m, rowStart[0], rowStart[1] + j, rowStart[1] + j1);
                else if (i == rings - 1) Tri(m, rowStart[i] + j, rowStart[i] + j1, rowStart[rings]);
                else
                {
                    int a = rowStart[i] + j, b = rowStart[i] + j1, c = rowStart[i + 1] + j1, d = rowStart[i + 1] + j;
                    Tri(m, a, b, c);
                    Tri(m, a, c, d);
                }
            }
        return m;
    }

    /// <summary>A tube swept along a curve with rounded closed ends.</summary>
    public static MeshData Tube(Func<float, Vector3> center, Func<float, float> radius, Vector4 color, int rings = 24, int segments = 16, int capRings = 5)
    {
        var m = new MeshData();
        var frames = new List<(Vector3 C, Vector3 T, Vector3 N, Vector3 B, float R)>();
        Vector3 prevN = Vector3.Zero;
        for (int i = 0; i <= rings; i++)
        {
            float t = i / (float)rings;
            var c = center(t);
            // The direction is measured over a short stretch either side of t, cut off at 0 and 1,
            // so the curve must move within it.
            var tan = Vector3.Normalize(center(MathF.Min(1, t + 0.01f)) - center(MathF.Max(0, t - 0.01f)));
            Vector3 nrm;
            if (i == 0)
            {
                // The helper axis must not run along the tangent or the cross product vanishes, so
                // a steep start uses x instead of y.
                var up = MathF.Abs(tan.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
                nrm = Vector3.Normalize(Vector3.Cross(up, tan));
            }
            else nrm = Vector3.Normalize(prevN - tan * Vector3.Dot(prevN, tan));
            prevN = nrm;
            frames.Add((c, tan, nrm, Vector3.Cross(tan, nrm), radius(t)));
        }
        var rowStart = new List<int>();
        // axisN is the share of the normal along the axis; the radial share is reduced to keep
        // unit length. The body passes 0, so its normals are purely radial.
        void Ring(Vector3 c, Vector3 n1, Vector3 b1, Vector3 axis, float r, float axisN)
        {
            rowStart.Add(m.VertexCount);
            for (int j = 0; j < segments; j++)
            {
                float a = MathF.Tau * j / segments;
                var radial = n1 * MathF.Cos(a) + b1 * MathF.Sin(a);
                m.AddVertex(c + radial * r, radial * MathF.Sqrt(MathF.Max(0, 1 - axisN * axisN)) + axis * axisN, color);
            }
        }
        var f0 = frames[0];
        int startPole = m.AddVertex(f0.C - f0.T * f0.R, -f0.T, color);
        for (int k = 1; k < capRings; k++)
        {
            // phi falls from near the pole towards the first body ring: with 5 cap rings it is 72,
            // 54, 36 and 18 degrees. Zero is left out because the body supplies that ring.
            float phi = MathF.PI / 2 * (1 - k / (float)capRings);
            Ring(f0.C - f0.T * f0.R * MathF.Sin(phi), f0.N, f0.B, f0.T, f0.R * MathF.Cos(phi), -MathF.Sin(phi));
        }
        foreach (var f in frames) Ring(f.C, f.N, f.B, f.T, f.R, 0);
        var fl = frames[^1];
        // Counts down so the rings move away from the body; rowStart must run from start to end,
        // since the stitching joins consecutive entries.
        for (int k = capRings - 1; k >= 1; k--)
        {
            float phi = MathF.PI / 2 * (1 - k / (float)capRings);
            Ring(fl.C + fl.T * fl.R * MathF.Sin(phi), fl.N, fl.B, fl.T, fl.R * MathF.Cos(phi), MathF.Sin(phi));
        }
        int endPole = m.AddVertex(fl.C + fl.T * fl.R, fl.T, color);
        // rowStart holds rings only, so the two poles are joined separately, here and after the
        // bands.
        for (int j = 0; j < segments; j++) Tri(m, startPole, rowStart[0] + j, rowStart[0] + (j + 1) % segments);
        for (int r = 0; r + 1 < rowStart.Count; r++)
            for (int j = 0; j < segments; j++)
            {
                int j1 = (j + 1) % segments;
                int a = rowStart[r] + j, b = rowStart[r] + j1, c = rowStart[r + 1] + j1, d = rowStart[r + 1] + j;
                Tri(m, a, b, c);
                Tri(m, a, c, d);
            }
        int last = rowStart[^1];
        for (int j = 0; j < segments; j++) Tri(m, last + j, last + (j + 1) % segments, endPole);
        return m;
    }
}
