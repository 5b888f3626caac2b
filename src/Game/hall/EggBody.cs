/*
 * Draws a cell's egg as two meshes built in code, which eggs share through static fields. Awake
 * hangs each mesh under its own child node, so the egg can tilt and stretch while its shadow stays
 * flat on the shelf. LateUpdate then copies the skeleton's part poses onto those two nodes. The
 * skeleton component has to be on the node before Awake looks for it; without one the egg stands
 * still.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Hall;

/// <summary>
/// The egg of a cell drawn in the room's 3D space: a speckled egg mesh and its shadow, posed every frame from the
/// "egg" and "shadow" parts of the node's skeleton animation (pixels of the skeleton's frame become world units).
/// </summary>
public sealed class EggBody : Component
{
    const float PixelsPerUnit = 130f;
    const float Height = 1.85f;
    const float Width = 1.5f;
    // Where the egg stands on the cell's shelf.
    const float Floor = -1.39f;

    /// <summary>
    /// Built by the first egg to wake and reused by later ones, so changing a mesh for one egg
    /// would change them all.
    /// </summary>
    static Mesh? eggMesh;
    static Mesh? shadowMesh;

    /// <summary>
    /// Clears both meshes together on a reset; the next Awake then builds new ones through its ??=
    /// assignments.
    /// </summary>
    static EggBody() => StaticResets.Register(() => eggMesh = shadowMesh = null);

    SkeletonAnimation? skeleton;
    Node? pivot;
    Node? shadow;
    /// <summary>
    /// Height of the "egg" part in the skeleton's setup data, in pixels; 0 when the skeleton or the
    /// part is missing.
    /// </summary>
    float restY;

    protected override void Awake()
    {
        skeleton = Node.GetComponent<SkeletonAnimation>();
        pivot = new Node("EggPivot", World);
        pivot.SetParent(Node, false);
        pivot.LocalPosition = new Vector3(0, Floor, 0);
        AddMesh(new Node("EggMesh", World), pivot, eggMesh ??= BuildEgg());
        shadow = new Node("EggShadow", World);
        shadow.SetParent(Node, false);
        // Raised slightly so the flat disc does not coincide with the floor level.
        shadow.LocalPosition = new Vector3(0, Floor + 0.01f, 0);
        AddMesh(new Node("ShadowMesh", World), shadow, shadowMesh ??= BuildShadow());
        restY = skeleton?.SkeletonData?.Parts.Find(p => p.Name == "egg")?.Y ?? 0f;
    }

    static void AddMesh(Node node, Node parent, Mesh mesh)
    {
        node.SetParent(parent, false);
        node.AddComponent<MeshFilter>().SharedMesh = mesh;
        node.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// A part without a pose keeps the transform it had last.
    /// </summary>
    protected override void LateUpdate()
    {
        if (skeleton == null || pivot == null) return;
        if (skeleton.GetPartPose("egg") is { } egg)
        {
            // Only the height is measured from rest: a part 65 pixels above restY lifts the egg
            // 0.5 units, while X is used as it is.
            pivot.LocalPosition = new Vector3(egg.X / PixelsPerUnit, Floor + (egg.Y - restY) / PixelsPerUnit, 0);
            pivot.LocalRotation = Rotations.Euler(0, 0, egg.Rot);
            // Depth follows ScaleX, so a squashed egg stays round seen from above.
            pivot.LocalScale = new Vector3(egg.ScaleX, egg.ScaleY, egg.ScaleX);
        }
        // Fading shows as shrinking: ScaleX 1.2 at alpha 0.5 gives 0.6, and the scale factor taken
        // from alpha never falls below 0.2.
        if (shadow != null && skeleton.GetPartPose("shadow") is { } s)
            shadow.LocalScale = new Vector3(s.ScaleX, 1, s.ScaleX) * MathF.Max(0.2f, s.Alpha);
    }

    // Where the egg's dots sit: angle round the egg, height (0 bottom, 1 top), size, colour.
    static readonly (float Phi, float T, float Size, int Color)[] Dots =
    [
        (1.2f, 0.66f, 0.11f, 0), (2.3f, 0.3f, 0.09f, 1), (1.9f, 0.8f, 0.07f, 2), (0.6f, 0.24f, 0.08f, 2),
        (3.4f, 0.62f, 0.12f, 0), (4.5f, 0.27f, 0.09f, 1), (5.4f, 0.7f, 0.09f, 2), (0.1f, 0.56f, 0.08f, 1),
    ];

    // An egg of revolution standing on its base: wider below the middle, a lavender zigzag band and soft dots.
    static Mesh BuildEgg()
    {
        const int rings = 40, segments = 56;
        var cream = new Vector4(1f, 0.97f, 0.9f, 1);
        var band = new Vector4(0.78f, 0.7f, 0.93f, 1);
        Vector4[] dots = [new(1f, 0.72f, 0.8f, 1), new(0.6f, 0.85f, 0.7f, 1), new(0.6f, 0.78f, 0.97f, 1)];
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<Vector4>();
        for (int r = 0; r <= rings; r++)
        {
            float t = r / (float)rings;
            float theta = t * MathF.PI;
            // t from the bottom (0) to the top (1); the top is narrower than the bottom.
            float y = (1 - MathF.Cos(theta)) * 0.5f * Height;
            float radius = MathF.Sin(theta) * Width * 0.5f * (1f - 0.18f * t);
            // Runs one past the last segment, doubling the seam vertex at angle 0 and Tau, so the
            // triangles need no wrap-around.
            for (int s = 0; s <= segments; s++)
            {
                float phi = s / (float)segments * MathF.Tau;
                var p = new Vector3(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius);
                v.Add(p);
                n.Add(Vector3.Normalize(new Vector3(p.X, (y - Height * 0.45f) * 0.6f, p.Z) + new Vector3(0, 1e-4f, 0)));
                // Band centre swings between 0.455 (s = 0, 3) and about 0.432 (s = 1, 2),
                // repeating every three segments.
                float zig = 0.42f + 0.035f * MathF.Abs(((s * 2) % 6) - 3) / 3f;
                var c = MathF.Abs(t - zig) < 0.035f ? band : cream;
                foreach (var (dPhi, dT, size, k) in Dots)
                {
                    float a = MathF.Abs(phi - dPhi);
                    // Takes the shorter way round, so 6.2 and 0.1 are about 0.18 apart, then
                    // narrows it towards the poles, where the rings are smaller.
                    a = MathF.Min(a, MathF.Tau - a) * MathF.Sin(theta) * 0.5f;
                    // Dots paint over the band, and a later dot wins where two overlap.
                    if (a * a + (t - dT) * (t - dT) < size * size) c = dots[k];
                }
                col.Add(c);
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                // b lies one ring above a; this corner order makes both triangles of the quad face
                // outward.
                int a = r * row + s, b = a + row;
                tris.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        var mesh = new Mesh("Egg");
        mesh.SetVertices(v.ToArray());
        mesh.SetNormals(n.ToArray());
        mesh.SetColors(col.ToArray());
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// An ellipse fan around vertex 0, darker at the centre than at the rim.
    /// </summary>
    static Mesh BuildShadow()
    {
        const int segments = 32;
        var v = new List<Vector3> { Vector3.Zero };
        var col = new List<Vector4> { new(0.78f, 0.68f, 0.72f, 1) };
        for (int s = 0; s <= segments; s++)
        {
            float phi = s / (float)segments * MathF.Tau;
            v.Add(new Vector3(MathF.Cos(phi) * Width * 0.55f, 0, MathF.Sin(phi) * Width * 0.3f));
            col.Add(new Vector4(0.88f, 0.82f, 0.84f, 1));
        }
        var tris = new List<int>();
        // Rim vertices are 1 to 33; taking s + 1 before s turns the faces upward, matching the
        // normals.
        for (int s = 1; s <= segments; s++) tris.AddRange([0, s + 1, s]);
        var mesh = new Mesh("EggShadow");
        mesh.SetVertices(v.ToArray());
        mesh.SetNormals(Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray());
        mesh.SetColors(col.ToArray());
        mesh.SetTriangles(tris.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
