using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using static Lintora.Tests.GltfWriting;

namespace Lintora.Engine.Tests.Resources;

/// <summary>Small glTF models made the way exporters write them, straight through SharpGLTF's schema objects.</summary>
internal static class GltfFixtures
{
    /// <summary>A lopsided tetrahedron (4 vertices, 4 triangles, counter-clockwise outwards as glTF wants).</summary>
    public static readonly Vector3[] Tetra = [new(0.1f, 0, 0), new(1.2f, 0.1f, 0.05f), new(0.2f, 0.9f, 0.1f), new(0.3f, 0.2f, 1.1f)];

    public static readonly int[] TetraTriangles = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3];

    /// <summary>A triangle primitive on a mesh: positions and indices, with optional vertex colours, texture coordinates and material.</summary>
    public static MeshPrimitive Primitive(ModelRoot model, SharpGLTF.Schema2.Mesh mesh, Vector3[] positions, int[] triangles,
        Vector4[]? colors = null, Vector2[]? uvs = null, Material? material = null)
    {
        var p = mesh.CreatePrimitive();
        p.SetVertexAccessor("POSITION", Positions(model, positions));
        if (colors != null) p.SetVertexAccessor("COLOR_0", Vertices(model, colors, SharpGLTF.Memory.AttributeFormat.Float4));
        if (uvs != null) p.SetVertexAccessor("TEXCOORD_0", Vertices(model, uvs, SharpGLTF.Memory.AttributeFormat.Float2));
        p.SetIndexAccessor(Indices(model, triangles));
        p.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        if (material != null) p.Material = material;
        return p;
    }

    public static SharpGLTF.Schema2.Mesh TetraMesh(ModelRoot model, string name, Vector3 shift = default, Material? material = null)
    {
        var mesh = model.CreateMesh(name);
        Primitive(model, mesh, Tetra.Select(v => v + shift).ToArray(), TetraTriangles, material: material);
        return mesh;
    }

    /// <summary>Writes a .gltf with its .bin and images beside it into a folder; returns the .gltf's path.</summary>
    public static string SaveGltf(ModelRoot model, string folder, string fileName)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, fileName);
        model.SaveGLTF(path, new WriteSettings { ImageWriting = ResourceWriteMode.SatelliteFile, JsonIndented = true });
        return path;
    }

    /// <summary>Moves every buffer and image of a saved .gltf into data: URIs and deletes their files.</summary>
    public static void EmbedAsDataUris(string gltfPath)
    {
        string folder = Path.GetDirectoryName(gltfPath)!;
        var json = JsonNode.Parse(File.ReadAllText(gltfPath))!;
        foreach (var (list, mime) in new[] { ("buffers", "application/octet-stream"), ("images", "image/png") })
            foreach (var item in json[list]?.AsArray() ?? [])
            {
                string uri = Uri.UnescapeDataString(item!["uri"]!.GetValue<string>());
                string file = Path.Combine(folder, uri);
                item["uri"] = $"data:{mime};base64,{Convert.ToBase64String(File.ReadAllBytes(file))}";
                File.Delete(file);
            }
        File.WriteAllText(gltfPath, json.ToJsonString());
    }

    /// <summary>Edits the JSON of a saved .gltf.</summary>
    public static void EditJson(string gltfPath, Action<JsonNode> edit)
    {
        var json = JsonNode.Parse(File.ReadAllText(gltfPath))!;
        edit(json);
        File.WriteAllText(gltfPath, json.ToJsonString());
    }

    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
