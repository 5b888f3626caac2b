using System.Numerics;

namespace Lintora.Figures;

/// <summary>A picture a part is painted with: 8-bit RGBA, rows from the top.</summary>
public sealed record PartTexture(int Width, int Height, byte[] Rgba);

/// <summary>One mesh of a model as a file gave it, in the figure's frame (node transforms applied; left-handed, y up,
/// front is -z). Normals, colours and texture coordinates may be missing (empty arrays).</summary>
public sealed class ModelPart
{
    public string Name { get; init; } = "";
    public Vector3[] Positions { get; init; } = [];
    public Vector3[] Normals { get; init; } = [];
    public Vector4[] Colors { get; init; } = [];
    public Vector2[] Uvs { get; init; } = [];
    public int[] Indices { get; init; } = [];

    /// <summary>The material's base colour; it multiplies the vertex colours and the texture.</summary>
    public Vector4 BaseColor { get; init; } = Vector4.One;

    /// <summary>The material's base-colour texture, sampled at <see cref="Uvs"/>.</summary>
    public PartTexture? Texture { get; init; }
}

/// <summary>A model to turn into a figure: its mesh nodes, each with its own name.</summary>
public sealed class ModelInput
{
    public string Name { get; init; } = "";
    public List<ModelPart> Parts { get; init; } = new();
}

/// <summary>Why a model cannot become a figure.</summary>
public enum RefusalReason
{
    NotGltf,
    Damaged,
    NoMesh,
    FileTooLarge,
    TooManyVertices,
    TooManyParts,
    TooThin,
}

/// <summary>A model refused, with what was wrong in words a log can carry (a piece name, a count).</summary>
public sealed record FigureRefusal(RefusalReason Reason, string Detail);
