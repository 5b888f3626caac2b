using System.Numerics;

namespace Lintora.Figures;

/// <summary>One piece ready for the game: its firm mesh in its own frame, its place on the figure, its shell (the
/// same vertices pushed out) and its poking pose.</summary>
public sealed class PlannedPiece
{
    public required string Name { get; init; }
    public string ShellName => Name + "_shell";

    /// <summary>Where the piece's centre stands in the figure (its assembly place).</summary>
    public required Vector3 Place { get; init; }
    public required Vector3[] Positions { get; init; }
    public required Vector3[] Normals { get; init; }
    public required Vector4[] Colors { get; init; }
    public required int[] Indices { get; init; }

    /// <summary>The piece's wool colour (the shell's firm tone).</summary>
    public required Vector4 Wool { get; init; }
    public required Vector3[] ShellPositions { get; init; }
    public required Vector4[] ShellColors { get; init; }

    /// <summary>The shell's pose while the piece is felted.</summary>
    public required Pose Poking { get; init; }

    /// <summary>The sides of the piece's box.</summary>
    public required Vector3 Size { get; init; }
}

/// <summary>A model made into a figure: pieces in felting order (the largest first, it stays on the figure during
/// assembly), with the figure's start and finish poses.</summary>
public sealed class FigurePlan
{
    public required string Id { get; init; }
    public required string Name { get; init; }
    public required IReadOnlyList<PlannedPiece> Pieces { get; init; }
    public Pose Start { get; init; } = FeltPoses.Start;
    public Pose Finish { get; init; } = FeltPoses.Finish;

    public string ShellName => Id + "_shell";

    public int VertexCount => Pieces.Sum(p => p.Positions.Length);
}
