using System.Numerics;
using Lintora.Engine;
using Lintora.Figures;

namespace Lintora.Game;

/// <summary>Reads a player's model file into the figure library's model input: every mesh node with its node
/// transforms applied, its vertex colours and its material's base colour.</summary>
public static class PlayerModelReader
{
    /// <summary>The bytes of a model file, or why they were not read (missing, unreadable, over the size limit).</summary>
    public static bool TryReadFile(string path, out byte[] bytes, out FigureRefusal? refusal)
    {
        bytes = [];
        refusal = null;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                refusal = new FigureRefusal(RefusalReason.Damaged, $"{path} does not exist");
                return false;
            }
            // The size is known before a byte is read, so a huge file costs nothing.
            if (info.Length > FigureLimits.MaxFileBytes)
            {
                refusal = new FigureRefusal(RefusalReason.FileTooLarge, $"{info.Length} bytes, at most {FigureLimits.MaxFileBytes}");
                return false;
            }
            bytes = File.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = new FigureRefusal(RefusalReason.Damaged, e.Message);
            return false;
        }
    }

    /// <summary>The model of a file's bytes, or why it cannot be one.</summary>
    public static bool TryRead(byte[] bytes, string name, out ModelInput? model, out FigureRefusal? refusal)
    {
        model = null;
        refusal = null;
        if (bytes.Length > FigureLimits.MaxFileBytes)
        {
            refusal = new FigureRefusal(RefusalReason.FileTooLarge, $"{bytes.Length} bytes, at most {FigureLimits.MaxFileBytes}");
            return false;
        }
        if (!LooksLikeGltf(bytes))
        {
            refusal = new FigureRefusal(RefusalReason.NotGltf, name);
            return false;
        }
        Node root;
        try
        {
            root = GltfReader.Read(bytes, name);
        }
        // A damaged file of any kind must end in a refusal, never in a crash.
        catch (Exception e)
        {
            refusal = new FigureRefusal(RefusalReason.Damaged, e.Message);
            return false;
        }
        var parts = new List<ModelPart>();
        Collect(root, parts);
        model = new ModelInput { Name = name, Parts = parts };
        return true;
    }

    // A binary glTF starts with its magic; a text glTF is a JSON object.
    static bool LooksLikeGltf(byte[] bytes)
    {
        if (bytes.Length >= 4 && bytes[0] == (byte)'g' && bytes[1] == (byte)'l' && bytes[2] == (byte)'T' && bytes[3] == (byte)'F') return true;
        int i = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) i = 3;
        while (i < bytes.Length && bytes[i] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') i++;
        return i < bytes.Length && bytes[i] == (byte)'{';
    }

    static void Collect(Node node, List<ModelPart> parts)
    {
        if (node.ActiveSelf && node.GetComponent<MeshFilter>()?.SharedMesh is { VertexCount: > 0 } mesh)
        {
            var world = node.LocalToWorldMatrix;
            Matrix4x4.Invert(world, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var positions = mesh.Vertices.Select(v => Vector3.Transform(v, world)).ToArray();
            var normals = mesh.Normals.Length == mesh.VertexCount
                ? mesh.Normals.Select(n => Vector3.TransformNormal(n, normalMatrix)).ToArray()
                : [];
            var triangles = mesh.Triangles.ToArray();
            // A mirroring node turns its triangles inside out.
            if (world.GetDeterminant() < 0)
                for (int t = 0; t + 2 < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
            var renderer = node.GetComponent<MeshRenderer>();
            parts.Add(new ModelPart
            {
                Name = node.Name,
                Positions = positions,
                Normals = normals,
                Colors = mesh.Colors.Length == mesh.VertexCount ? mesh.Colors.ToArray() : [],
                Indices = triangles,
                BaseColor = renderer?.Color ?? Vector4.One,
            });
        }
        foreach (var child in node.Children) Collect(child, parts);
    }

    /// <summary>The model as one .glb of its meshes in the figure's frame, colours in the vertices: what the figures
    /// folder keeps of a model handed in, whatever files it came in.</summary>
    public static byte[] ToGlb(ModelInput model)
    {
        var root = new Node(model.Name.Length > 0 ? model.Name : "model", null);
        foreach (var part in model.Parts)
        {
            var node = new Node(part.Name, null);
            node.SetParent(root, false);
            var mesh = new Mesh(part.Name);
            mesh.SetVertices(part.Positions);
            if (part.Normals.Length == part.Positions.Length) mesh.SetNormals(part.Normals);
            var colors = new Vector4[part.Positions.Length];
            for (int i = 0; i < colors.Length; i++) colors[i] = (part.Colors.Length == colors.Length ? part.Colors[i] : Vector4.One) * part.BaseColor;
            mesh.SetColors(colors);
            mesh.SetTriangles(part.Indices);
            node.AddComponent<MeshFilter>().SharedMesh = mesh;
            node.AddComponent<MeshRenderer>();
        }
        return GltfWriter.Write(root);
    }
}
