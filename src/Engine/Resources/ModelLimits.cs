namespace Lintora.Engine;

/// <summary>How much a glTF model may bring before it is refused. The defaults fit any figure a person makes for a
/// felting level many times over, and keep a hostile file from taking the machine's memory.</summary>
public sealed record ModelLimits
{
    /// <summary>The defaults.</summary>
    public static ModelLimits Default { get; } = new();

    /// <summary>Bytes of any one file: the .glb or .gltf, each .bin beside it, each image.</summary>
    public long MaxFileBytes { get; init; } = 64L << 20;

    /// <summary>Bytes of all the model's files together.</summary>
    public long MaxTotalBytes { get; init; } = 128L << 20;

    /// <summary>Vertices over every mesh the model places (a mesh used by two nodes counts once).</summary>
    public int MaxVertices { get; init; } = 1_000_000;

    /// <summary>Triangles over every mesh the model places.</summary>
    public int MaxTriangles { get; init; } = 2_000_000;

    /// <summary>Nodes in the file.</summary>
    public int MaxNodes { get; init; } = 10_000;

    /// <summary>How deep nodes may nest below the scene.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Pixels of all base-colour textures decoded for one model (each picture is also held to
    /// <see cref="ImageCodec.MaxPixels"/>); textures past this are left out and named in the log.</summary>
    public long MaxTexturePixels { get; init; } = 1L << 25;
}

/// <summary>Why a model was refused, for code that answers each reason its own way.</summary>
public enum ModelRefusal
{
    /// <summary>Not refused.</summary>
    None,

    /// <summary>Neither a .glb nor a .gltf.</summary>
    NotGltf,

    /// <summary>A glTF file that breaks off, contradicts itself or holds values that are not numbers.</summary>
    Damaged,

    /// <summary>No node places a mesh with triangles.</summary>
    NoMesh,

    /// <summary>Glb or gltf of another version, or compressed meshes.</summary>
    Unsupported,

    /// <summary>The file, or a file it needs, is not there.</summary>
    MissingFile,

    /// <summary>The file, or a file it needs, could not be read.</summary>
    Unreadable,

    /// <summary>It names a file outside its own folder.</summary>
    OutsideFolder,

    /// <summary>Its files have more bytes than <see cref="ModelLimits.MaxFileBytes"/> or <see cref="ModelLimits.MaxTotalBytes"/>.</summary>
    FileTooLarge,

    /// <summary>More vertices than <see cref="ModelLimits.MaxVertices"/>.</summary>
    TooManyVertices,

    /// <summary>More triangles than <see cref="ModelLimits.MaxTriangles"/>.</summary>
    TooManyTriangles,

    /// <summary>More nodes than <see cref="ModelLimits.MaxNodes"/>.</summary>
    TooManyNodes,

    /// <summary>Nodes nested deeper than <see cref="ModelLimits.MaxDepth"/>.</summary>
    NestedTooDeep,
}
