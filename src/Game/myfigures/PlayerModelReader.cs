using System.Numerics;
using Lintora.Engine;
using Lintora.Figures;

namespace Lintora.Game.MyFigures;

/// <summary>Reads a player's model file into the figure library's model input: every shown mesh node with its node
/// transforms applied and the colours it shows (vertex colours times the material's base colour and texture).</summary>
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

    /// <summary>What the loader may read of a player's model: the figure's own limits.</summary>
    public static readonly ModelLimits Limits = new()
    {
        MaxFileBytes = FigureLimits.MaxFileBytes,
        MaxTotalBytes = FigureLimits.MaxFileBytes,
        MaxVertices = FigureLimits.MaxVertices,
    };

    /// <summary>The model of a file whose bytes were read (a .gltf finds its .bin and pictures beside it), or why it
    /// cannot be one.</summary>
    public static bool TryRead(string path, byte[] bytes, string name, out ModelInput? model, out FigureRefusal? refusal)
    {
        model = null;
        refusal = null;
        if (!LooksLikeGltf(bytes))
        {
            refusal = new FigureRefusal(RefusalReason.NotGltf, name);
            return false;
        }
        var loaded = ModelFile.Load(path, name, Limits);
        if (loaded.Model == null)
        {
            string why = loaded.Error ?? "unknown";
            var reason = why.Contains("no mesh", StringComparison.Ordinal) ? RefusalReason.NoMesh
                : why.Contains("more than the", StringComparison.Ordinal) ? RefusalReason.TooManyVertices
                : why.Contains("not a glTF", StringComparison.Ordinal) ? RefusalReason.NotGltf
                : RefusalReason.Damaged;
            refusal = new FigureRefusal(reason, why);
            return false;
        }
        var parts = new List<ModelPart>();
        foreach (var m in loaded.Model.Meshes)
            if (Shown(m.Node)) parts.Add(Part(m));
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

    static bool Shown(Node? node)
    {
        for (; node != null; node = node.Parent)
            if (!node.ActiveSelf) return false;
        return true;
    }

    // The mesh in the figure's frame; its colours are what it shows (vertex colour, base colour and texture).
    static ModelPart Part(ModelMesh m)
    {
        var world = m.WorldMatrix;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var mesh = m.Mesh;
        var triangles = m.Indices.ToArray();
        // A mirroring node turns its triangles inside out.
        if (world.GetDeterminant() < 0)
            for (int t = 0; t + 2 < triangles.Length; t += 3) (triangles[t + 1], triangles[t + 2]) = (triangles[t + 2], triangles[t + 1]);
        return new ModelPart
        {
            Name = m.Name,
            Positions = m.Positions.Select(v => Vector3.Transform(v, world)).ToArray(),
            Normals = mesh.Normals.Length == mesh.VertexCount ? mesh.Normals.Select(n => Vector3.TransformNormal(n, normalMatrix)).ToArray() : [],
            Colors = m.Colors,
            Indices = triangles,
        };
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
            // The writer holds normals to unit length; a loader's normal of a degenerate corner (a pole) may be zero.
            var normals = part.Normals.Length == part.Positions.Length ? part.Normals : FigurePlanner.FaceNormals(part.Positions, part.Indices);
            mesh.SetNormals(normals.Select(n => n.LengthSquared() > 1e-12f && float.IsFinite(n.X + n.Y + n.Z) ? Vector3.Normalize(n) : Vector3.UnitY).ToArray());
            var colors = new Vector4[part.Positions.Length];
            for (int i = 0; i < colors.Length; i++)
                colors[i] = Vector4.Clamp((part.Colors.Length == colors.Length ? part.Colors[i] : Vector4.One) * part.BaseColor, Vector4.Zero, Vector4.One);
            mesh.SetColors(colors);
            mesh.SetTriangles(part.Indices);
            node.AddComponent<MeshFilter>().SharedMesh = mesh;
            node.AddComponent<MeshRenderer>();
        }
        return GltfWriter.Write(root);
    }
}
