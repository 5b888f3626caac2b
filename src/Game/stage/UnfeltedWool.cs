using System.Numerics;

namespace Lintora.Game.Stage;

/// <summary>Finds the shell's unfinished vertices as the needle sees them.</summary>
public static class UnfeltedWool
{
    /// <summary>The world position of the unfinished vertex that lies nearest in angle to a direction seen from a pivot;
    /// false when every vertex is finished.</summary>
    public static bool Nearest(MeshDeformer deformer, Vector3 pivot, Vector3 direction, out Vector3 world)
    {
        world = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var toWorld = deformer.Node.LocalToWorldMatrix;
        var dir = Vector3.Normalize(direction);
        var vertices = deformer.outterVertices;
        var progress = deformer.vertexProgress;
        int n = Math.Min(vertices.Length, progress.Length);
        float best = float.NegativeInfinity;
        bool found = false;
        for (int i = 0; i < n; i++)
        {
            if (progress[i] >= 1f) continue;
            var w = Vector3.Transform(vertices[i], toWorld);
            var d = w - pivot;
            float len = d.Length();
            // A vertex at the pivot itself has no side to turn.
            float cos = len > 1e-9f ? Vector3.Dot(d, dir) / len : -1f;
            if (cos <= best) continue;
            best = cos;
            world = w;
            found = true;
        }
        return found;
    }
}
