namespace Lintora.Figures;

/// <summary>What a model may be to become a figure, and the rules that cut it into pieces.</summary>
public static class FigureLimits
{
    /// <summary>Largest model file read (textures included).</summary>
    public const long MaxFileBytes = 24L * 1024 * 1024;

    /// <summary>Most vertices of the whole model: a felting frame walks every shell vertex, and the hall shows every figure.</summary>
    public const int MaxVertices = 120_000;

    /// <summary>Most vertices of one piece: the backend draws a mesh with 16-bit indices.</summary>
    public const int MaxPieceVertices = 60_000;

    /// <summary>Most mesh nodes, or connected parts of a single mesh, before small ones are merged.</summary>
    public const int MaxParts = 200;

    /// <summary>Most pieces of a figure; beyond it the smallest merge into their nearest neighbour.</summary>
    public const int MaxPieces = 12;

    /// <summary>The figure's largest side once fitted, in world units (the felting camera shows 5 units top to bottom).</summary>
    public const float FigureSize = 2f;

    /// <summary>A part whose largest side is below this share of the figure's is merged into its nearest neighbour.</summary>
    public const float TinyShare = 0.12f;

    /// <summary>A piece whose smallest side is below this share of the figure's is too thin for a shell to be felted.</summary>
    public const float ThinShare = 0.015f;
}
