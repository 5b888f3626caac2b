using System.Numerics;

namespace Lintora.Engine;

/// <summary>A glTF model read from a file: its detached node tree and every node that carries a mesh.</summary>
public sealed class LoadedModel
{
    internal LoadedModel(string name, string? sourcePath, Node root, IReadOnlyList<string> unused)
    {
        Name = name;
        SourcePath = sourcePath;
        Root = root;
        Unused = unused;
        var meshes = new List<ModelMesh>();
        Collect(root, meshes);
        Meshes = meshes;
    }

    /// <summary>The file's name without folder and extension.</summary>
    public string Name { get; }

    /// <summary>The full path of the file, or null when it was read from bytes.</summary>
    public string? SourcePath { get; }

    /// <summary>The node tree, detached (no world), as a template's prototype: the scene's single root, or a root named
    /// after the file that holds several.</summary>
    public Node Root { get; }

    /// <summary>Every node with a mesh, depth first in file order.</summary>
    public IReadOnlyList<ModelMesh> Meshes { get; }

    /// <summary>What the file holds that the model leaves out (animations, cameras, textures in other formats, ...),
    /// one short phrase each; empty when everything was used.</summary>
    public IReadOnlyList<string> Unused { get; }

    /// <summary>Vertices over all distinct meshes.</summary>
    public int VertexCount => Meshes.Select(m => m.Mesh).Distinct().Sum(m => m.VertexCount);

    /// <summary>A template that instantiates copies of <see cref="Root"/>.</summary>
    public Template ToTemplate(string path) => new(path, Root);

    static void Collect(Node node, List<ModelMesh> into)
    {
        var mesh = node.GetComponent<MeshFilter>()?.SharedMesh;
        if (mesh != null) into.Add(new ModelMesh(node, mesh));
        foreach (var child in node.Children) Collect(child, into);
    }
}

/// <summary>One node of a model that carries a mesh, with its geometry in the engine's left-handed frame.</summary>
public sealed class ModelMesh
{
    internal ModelMesh(Node node, Mesh mesh)
    {
        Node = node;
        Mesh = mesh;
    }

    /// <summary>The node in <see cref="LoadedModel.Root"/>.</summary>
    public Node Node { get; }

    /// <summary>The node's name (an unnamed node takes its mesh's name, else "Node" and its index in the file).</summary>
    public string Name => Node.Name;

    /// <summary>The mesh, shared by every node of the file that places the same glTF mesh.</summary>
    public Mesh Mesh { get; }

    /// <summary>From the node's space to the model root's parent space (the root's own pose included).</summary>
    public Matrix4x4 WorldMatrix => Node.LocalToWorldMatrix;

    /// <summary>Vertex positions in the node's space.</summary>
    public Vector3[] Positions => Mesh.Vertices;

    /// <summary>Vertex normals in the node's space (the file's, or worked out from the triangles when it has none).</summary>
    public Vector3[] Normals => Mesh.Normals;

    /// <summary>Three vertex indices a triangle, clockwise seen from the front (the engine's winding).</summary>
    public int[] Indices => Mesh.Triangles;

    /// <summary>The material the renderer is given (the file's material name, "Standard" when it has none).</summary>
    public string MaterialName => Node.GetComponent<MeshRenderer>()?.MaterialName ?? "Standard";

    /// <summary>The colour each vertex shows: vertex colour times base-colour factor times the base-colour texture at
    /// the vertex (textures are sampled into the vertices, bilinear, with the sampler's wrapping).</summary>
    public Vector4[] Colors
    {
        get
        {
            var tint = Node.GetComponent<MeshRenderer>()?.Color ?? Vector4.One;
            var colors = Mesh.Colors;
            var result = new Vector4[Mesh.VertexCount];
            for (int i = 0; i < result.Length; i++) result[i] = (i < colors.Length ? colors[i] : Vector4.One) * tint;
            return result;
        }
    }

    /// <summary>The mean of <see cref="Colors"/>, weighted by triangle area: the one colour that stands for the piece.</summary>
    public Vector4 AverageColor
    {
        get
        {
            var colors = Colors;
            var v = Mesh.Vertices;
            var t = Mesh.Triangles;
            Vector4 sum = default;
            float total = 0;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                float area = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length();
                sum += (colors[t[i]] + colors[t[i + 1]] + colors[t[i + 2]]) * (area / 3);
                total += area;
            }
            if (total > 0 && float.IsFinite(total)) return sum / total;
            return colors.Length == 0 ? Vector4.One : colors.Aggregate(Vector4.Zero, (a, c) => a + c) / colors.Length;
        }
    }
}

/// <summary>The outcome of reading a model: the model, or the reason it was refused.</summary>
public sealed class ModelLoadResult
{
    ModelLoadResult(LoadedModel? model, ModelRefusal refusal, string? error)
    {
        Model = model;
        Refusal = refusal;
        Error = error;
    }

    /// <summary>The model, when it was read.</summary>
    public LoadedModel? Model { get; }

    /// <summary>The kind of reason it was refused; <see cref="ModelRefusal.None"/> on success.</summary>
    public ModelRefusal Refusal { get; }

    /// <summary>Why the model was refused, in a sentence a person can act on; null on success.</summary>
    public string? Error { get; }

    /// <summary>True when <see cref="Model"/> is there.</summary>
    public bool Succeeded => Model != null;

    internal static ModelLoadResult Success(LoadedModel model) => new(model, ModelRefusal.None, null);

    internal static ModelLoadResult Failure(ModelRefusal refusal, string error) => new(null, refusal, error);
}
