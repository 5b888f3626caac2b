using System.Numerics;

namespace Lintora.Figures;

/// <summary>The fluffy shell of a felted piece: the same vertices in the same order, pushed out along the normal.</summary>
public static class FeltShell
{
    /// <summary>Shell positions and wool colours for a piece mesh given in its own frame; <paramref name="place"/> is
    /// where the piece stands in the figure, so pieces of one figure get different fluff.</summary>
    public static (Vector3[] Positions, Vector4[] Colors) Make(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> normals,
        Vector3 place, Vector4 wool, uint seed)
    {
        if (normals.Count != positions.Count) throw new ArgumentException("one normal per vertex is needed", nameof(normals));
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        float size = MathF.Min(MathF.Min(max.X - min.X, max.Y - min.Y), max.Z - min.Z);
        // Thin pieces get a thinner coat, so an ear does not balloon into a ball.
        float scale = Math.Clamp(size / 0.6f, 0.45f, 1f);
        var outPositions = new Vector3[positions.Count];
        var outColors = new Vector4[positions.Count];
        for (int i = 0; i < positions.Count; i++)
        {
            var p = positions[i] + place;
            // Noise of the position only: vertices that share a position get the same push and the coat stays closed.
            float fluff = Noise.Fbm(p * 6.5f, seed);
            float tuft = MathF.Pow(Noise.Value(p * 17f, seed + 3), 3);
            float push = (0.05f + 0.07f * fluff + 0.05f * tuft) * scale;
            outPositions[i] = positions[i] + normals[i] * push;
            var c = wool;
            float light = 0.35f + 0.1f * fluff;
            outColors[i] = new Vector4(c.X + (1 - c.X) * light, c.Y + (1 - c.Y) * light, c.Z + (1 - c.Z) * light, 1);
        }
        return (outPositions, outColors);
    }
}
