using Lintora.ContentGen.Geometry;
using Lintora.Figures;

namespace Lintora.ContentGen.Figures;

/// <summary>The fluffy shell of a felted piece, made by the figure library the game shares.</summary>
public static class Shells
{
    public static MeshData Make(Piece piece, uint seed)
    {
        var m = piece.Mesh.Clone();
        var (positions, colors) = FeltShell.Make(m.Positions, m.Normals, piece.Position, piece.Color, seed);
        for (int i = 0; i < m.VertexCount; i++)
        {
            m.Positions[i] = positions[i];
            m.Colors[i] = colors[i];
        }
        return m;
    }
}
