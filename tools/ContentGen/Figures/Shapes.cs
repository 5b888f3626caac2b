/*
 * Turns centres, end points and angles into coloured meshes that FigureBuilder can merge into a
 * piece and recentre. Simple shapes are built by Primitives around their own origin and then
 * moved; shapes with a direction are built along +y and go through Along, which turns them with
 * FromTo before moving them. Face features start from OnFront, which gives a point and normal on
 * the head ellipsoid, so they must get the same centre and radii as the head mesh. The only shared
 * state is the read-only palette, so calls can come in any order.
 */
using System.Numerics;
using Lintora.ContentGen.Geometry;
using P = Lintora.ContentGen.Geometry.Primitives;

namespace Lintora.ContentGen.Figures;

/// <summary>Placed primitives in a figure's frame (x right, y up, front towards -z) and the wool palette.</summary>
public static class Shapes
{
    /// <summary>
    /// Channels run from 0 to 255 and are not clamped; alpha is fixed at 1.
    /// </summary>
    public static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);

    public static readonly Vector4 Cream = Rgb(250, 238, 214), White = Rgb(250, 248, 244), Pink = Rgb(250, 190, 200),
        Rose = Rgb(240, 150, 170), Peach = Rgb(252, 205, 170), Orange = Rgb(250, 170, 110), Lemon = Rgb(252, 232, 140),
        Mint = Rgb(178, 230, 200), Leaf = Rgb(140, 200, 130), Sky = Rgb(160, 205, 240), Blue = Rgb(120, 170, 230),
        Lavender = Rgb(200, 180, 235), Brown = Rgb(196, 150, 115), Cocoa = Rgb(140, 100, 80), Grey = Rgb(190, 192, 200),
        Charcoal = Rgb(60, 56, 64), Red = Rgb(236, 110, 110), Teal = Rgb(120, 210, 210), Coral = Rgb(250, 150, 130),
        Blush = Rgb(248, 160, 170), Gold = Rgb(245, 200, 90);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static MeshData Ell(Vector3 c, Vector3 r, Vector4 col, int seg = 30, int rings = 18) =>
        P.Ellipsoid(r, col, seg, rings).Translate(c);

    public static MeshData Ball(Vector3 c, float r, Vector4 col, int seg = 16, int rings = 10) =>
        P.Ellipsoid(new Vector3(r), col, seg, rings).Translate(c);

    /// <summary>Turns a mesh built along +y so that +y points along dir, then moves it to at.</summary>
    public static MeshData Along(MeshData m, Vector3 dir, Vector3 at)
    {
        // Normalize needs a non-zero dir, so callers such as Cap and ConeAt must be given two
        // distinct points.
        var q = FromTo(Vector3.UnitY, Vector3.Normalize(dir));
        // System.Numerics applies the left matrix first: the mesh turns about its own origin and
        // only then moves. Swapping the factors would swing the offset around the figure's origin.
        return m.Transform(Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(at));
    }

    /// <summary>
    /// Both vectors must have unit length, because the dot product is used directly as the cosine
    /// of the angle.
    /// </summary>
    public static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        float d = Vector3.Dot(a, b);
        // Near-parallel vectors have a cross product close to zero, which gives no usable axis, so
        // both extremes return early.
        if (d > 0.99999f) return Quaternion.Identity;
        // A half turn about x reverses a only when a is perpendicular to x, as the UnitY passed by
        // Along is.
        if (d < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(a, b));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    public static MeshData Cap(Vector3 a, Vector3 b, float r, Vector4 col, int seg = 20)
    {
        float half = Vector3.Distance(a, b) / 2;
        // The capsule is placed at the midpoint, whereas cones are placed at their base. From
        // (0,0,0) to (0,2,0), half is 1 and the centre is (0,1,0).
        return Along(P.Capsule(r, half, col, seg), b - a, (a + b) / 2);
    }

    /// <summary>A soft cone from a base centre to a tip.</summary>
    public static MeshData ConeAt(Vector3 baseC, Vector3 tip, float r, Vector4 col, float tipRound = 0.3f, int seg = 22) =>
        Along(P.Cone(r, Vector3.Distance(baseC, tip), col, tipRound, seg), tip - baseC, baseC);

    /// <summary>A flattened cone, for ears: squashed across its width by flat.</summary>
    public static MeshData EarAt(Vector3 baseC, Vector3 tip, float r, float flat, Vector4 col, float tipRound = 0.45f)
    {
        // The squash acts on the cone's own z before Along turns it, so an upright ear is thinned
        // front to back.
        var m = P.Cone(r, Vector3.Distance(baseC, tip), col, tipRound, 20).Transform(Matrix4x4.CreateScale(1, 1, flat));
        return Along(m, tip - baseC, baseC);
    }

    public static MeshData TorusAt(Vector3 c, float major, float minor, Vector4 col, float tiltXDeg = 0, int seg = 32, int sides = 14) =>
        P.Torus(major, minor, col, seg, sides).Transform(Matrix4x4.CreateRotationX(tiltXDeg * MathF.PI / 180) * Matrix4x4.CreateTranslation(c));

    public static MeshData Box(Vector3 c, Vector3 half, Vector4 col, float e = 0.35f) => P.RoundBox(half, e, col).Translate(c);

    public static MeshData LatheAt(Vector3 c, Vector4 col, int seg, params float[] rY)
    {
        var prof = new List<Vector2>();
        // Values are read in pairs, so 0.2, 0, 0.1, 0.5 gives the points (0.2, 0) and (0.1, 0.5);
        // an unpaired last value is ignored.
        for (int i = 0; i + 1 < rY.Length; i += 2) prof.Add(new Vector2(rY[i], rY[i + 1]));
        return P.Lathe(prof, col, seg).Translate(c);
    }

    public static MeshData TubeAt(Func<float, Vector3> path, Func<float, float> radius, Vector4 col, int rings = 20, int seg = 14) =>
        P.Tube(path, radius, col, rings, seg);

    /// <summary>
    /// The curve starts at a for t = 0 and ends at d for t = 1; b and c only pull it. The result
    /// fits the path parameter of TubeAt.
    /// </summary>
    public static Func<float, Vector3> Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d) => t =>
    {
        float u = 1 - t;
        return u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d;
    };

    /// <summary>The point and outward normal of an ellipsoid seen at a yaw (right positive) and pitch (up positive) from its front.</summary>
    public static (Vector3 P, Vector3 N) OnFront(Vector3 c, Vector3 r, float yawDeg, float pitchDeg)
    {
        float yaw = yawDeg * MathF.PI / 180, pitch = pitchDeg * MathF.PI / 180;
        // Yaw 0 and pitch 0 give (0, 0, -1), the front. The angles are taken on a unit sphere
        // before it is stretched by r.
        var u = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        var p = c + r * u;
        // Dividing by the radii gives the true normal, which differs from u when they are unequal:
        // for r = (2, 1, 1) and yaw 45, u is (0.71, 0, -0.71) but n is (0.45, 0, -0.89). No radius
        // may be zero.
        var n = Vector3.Normalize(u / r);
        return (p, n);
    }

    /// <summary>Two shiny bead eyes on the front of a head ellipsoid.</summary>
    public static MeshData Eyes(Vector3 headC, Vector3 headR, float yaw, float pitch, float size, float tall = 1.25f)
    {
        var m = new MeshData();
        foreach (float side in new[] { -1f, 1f })
        {
            var (p, n) = OnFront(headC, headR, yaw * side, pitch);
            m.Append(Ell(p + n * size * 0.15f, new Vector3(size, size * tall, size * 0.7f), Charcoal, 16, 10));
            // The highlight's sideways shift is not mirrored by side, so both eyes seem lit from
            // the same direction.
            m.Append(Ball(p + n * size * 0.75f + new Vector3(-0.35f * size, 0.45f * size, 0), size * 0.32f, White, 10, 6));
        }
        return m;
    }

    /// <summary>Two pink blush patches on a head ellipsoid.</summary>
    public static MeshData Cheeks(Vector3 headC, Vector3 headR, float yaw, float pitch, float size)
    {
        var m = new MeshData();
        foreach (float side in new[] { -1f, 1f })
        {
            var (p, n) = OnFront(headC, headR, yaw * side, pitch);
            // The thin axis is y because Along turns +y onto the normal, laying the patch flat
            // against the head.
            var disc = P.Ellipsoid(new Vector3(size, size * 0.22f, size * 0.7f), Blush, 16, 8);
            m.Append(Along(disc, n, p));
        }
        return m;
    }

    /// <summary>A small shape set on an ellipsoid's front, turned to its surface.</summary>
    public static MeshData OnSurface(MeshData flatAlongY, Vector3 c, Vector3 r, float yaw, float pitch, float lift = 0)
    {
        var (p, n) = OnFront(c, r, yaw, pitch);
        // The mesh's +y ends up facing outward; a positive lift raises it off the surface, a
        // negative one sinks it.
        return Along(flatAlongY, n, p + n * lift);
    }

    /// <summary>A little smile: a thin arc of beads.</summary>
    public static MeshData Smile(Vector3 headC, Vector3 headR, float pitch, float width, float thick, Vector4 col)
    {
        var m = new MeshData();
        for (int i = 0; i <= 6; i++)
        {
            float t = i / 6f * 2 - 1;
            // Width is the half-angle in degrees, and the middle sits 6 degrees below the ends.
            // With width 12 and pitch -10, the beads run from yaw -12 to 12, with pitch -10 at the
            // ends and -16 in the centre.
            var (p, n) = OnFront(headC, headR, t * width, pitch - (1 - t * t) * 6);
            m.Append(Ball(p + n * thick * 0.2f, thick, col, 8, 6));
        }
        return m;
    }
}
