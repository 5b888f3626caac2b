using System.Numerics;
using Lintora.ContentGen.Geometry;

namespace Lintora.ContentGen.Figures;

/// <summary>The fluffy shell of a felted piece: the same vertices in the same order, pushed out along the normal.</summary>
public static class Shells
{
    public static MeshData Make(Piece piece, uint seed)
    {
        var m = piece.Mesh.Clone();
        var (min, max) = m.Bounds();
        float size = MathF.Min(MathF.Min(max.X - min.X, max.Y - min.Y), max.Z - min.Z);
        // Thin pieces get a thinner coat, so an ear does not balloon into a ball.
        float scale = Math.Clamp(size / 0.6f, 0.45f, 1f);
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i] + piece.Position;
            // Noise of the position only: vertices that share a position get the same push and the coat stays closed.
            float fluff = Noise.Fbm(p * 6.5f, seed);
            float tuft = MathF.Pow(Noise.Value(p * 17f, seed + 3), 3);
            float push = (0.05f + 0.07f * fluff + 0.05f * tuft) * scale;
            m.Positions[i] += m.Normals[i] * push;
            var c = piece.Color;
            float light = 0.35f + 0.1f * fluff;
            m.Colors[i] = new Vector4(c.X + (1 - c.X) * light, c.Y + (1 - c.Y) * light, c.Z + (1 - c.Z) * light, 1);
        }
        return m;
    }
}
