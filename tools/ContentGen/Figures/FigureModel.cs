using System.Numerics;
using Lintora.ContentGen.Geometry;
using Lintora.Figures;

namespace Lintora.ContentGen.Figures;

/// <summary>One named piece: its mesh in the piece's own frame and where the piece stands in the figure.</summary>
public sealed class Piece
{
    public required string Name { get; init; }
    public required MeshData Mesh { get; init; }
    public required Vector3 Position { get; init; }
    public required bool Felted { get; init; }
    public required Vector4 Color { get; init; }

    public string ShellName => Felted ? Name + "_shell" : "";
}

/// <summary>A figure: a name, its texts and its pieces, felted ones first.</summary>
public sealed class Figure
{
    public required string Name { get; init; }
    public required string NameCn { get; init; }
    public required string NameEn { get; init; }
    public required string IntroCn { get; init; }
    public required string IntroEn { get; init; }
    public required IReadOnlyList<Piece> Pieces { get; init; }

    public string ShellName => Name + "_shell";

    /// <summary>The figure's pose during the level and at its finish.</summary>
    public static readonly Vector3 StartPosition = FeltPoses.Start.Position;
    public static readonly Vector3 FinishPosition = FeltPoses.Finish.Position;
    public static readonly float FinishScale = FeltPoses.Finish.Scale.X;
}

/// <summary>Builds a figure from meshes given in the figure's frame; each piece is recentred on its bounds.</summary>
public sealed class FigureBuilder(string name, string nameCn, string nameEn, string introCn, string introEn)
{
    readonly List<Piece> pieces = new();

    public FigureBuilder Felt(string piece, Vector4 color, params MeshData[] parts) => Add(piece, color, true, parts);

    public FigureBuilder Detail(string piece, Vector4 color, params MeshData[] parts) => Add(piece, color, false, parts);

    FigureBuilder Add(string piece, Vector4 color, bool felted, MeshData[] parts)
    {
        var mesh = new MeshData();
        foreach (var p in parts) mesh.Append(p);
        var (min, max) = mesh.Bounds();
        var center = Round((min + max) / 2);
        mesh.Translate(-center);
        uint seed = StableHash(name) + (uint)pieces.Count * 31u + 7u;
        // Wool is never one flat colour: a soft mottling, fixed per position.
        mesh.Paint((p, _, c) =>
        {
            float k = 0.93f + 0.12f * Noise.Fbm((p + center) * 9f, seed);
            return new Vector4(MathF.Min(1, c.X * k), MathF.Min(1, c.Y * k), MathF.Min(1, c.Z * k), 1);
        });
        pieces.Add(new Piece { Name = piece, Mesh = mesh, Position = center, Felted = felted, Color = color });
        return this;
    }

    // Positions are kept to four decimals so the template and the pose file say exactly the same.
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    /// <summary>FNV-1a over the name: the same on every run, unlike string hash codes.</summary>
    public static uint StableHash(string s) => Seeds.Of(s);

    public Figure Build()
    {
        if (pieces.Count is < 4 or > 9) throw new InvalidOperationException($"{name} has {pieces.Count} pieces");
        bool seenDetail = false;
        foreach (var p in pieces)
        {
            if (!p.Felted) seenDetail = true;
            else if (seenDetail) throw new InvalidOperationException($"{name}: felted piece {p.Name} after a detail");
        }
        return new Figure { Name = name, NameCn = nameCn, NameEn = nameEn, IntroCn = introCn, IntroEn = introEn, Pieces = pieces };
    }
}
