using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;

namespace Lintora.Engine.Tests.Resources;

/// <summary>Small glTF models made the way exporters write them, straight through SharpGLTF's schema objects.</summary>
internal static class GltfFixtures
{
    /// <summary>A lopsided tetrahedron (4 vertices, 4 triangles, counter-clockwise outwards as glTF wants).</summary>
    public static readonly Vector3[] Tetra = [new(0.1f, 0, 0), new(1.2f, 0.1f, 0.05f), new(0.2f, 0.9f, 0.1f), new(0.3f, 0.2f, 1.1f)];

    public static readonly int[] TetraTriangles = [0, 2, 1, 0, 1, 3, 0, 3, 2, 1, 2, 3];

    public static Accessor Vertices<T>(ModelRoot model, T[] values, SharpGLTF.Memory.AttributeFormat format) where T : struct
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, values.Length, format);
        return a;
    }

    public static Accessor Positions(ModelRoot model, Vector3[] values)
    {
        var a = Vertices(model, values, SharpGLTF.Memory.AttributeFormat.Float3);
        a.UpdateBounds();
        return a;
    }

    public static Accessor Indices(ModelRoot model, int[] values)
    {
        var u = values.Select(v => (uint)v).ToArray();
        var view = model.UseBufferView(MemoryMarshal.AsBytes(u.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetIndexData(view, 0, u.Length, IndexEncodingType.UNSIGNED_INT);
        return a;
    }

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

    public static Material Material(ModelRoot model, string name, Vector4 color)
    {
        var m = model.CreateMaterial(name);
        m.InitializePBRMetallicRoughness();
        var channel = m.FindChannel("BaseColor")!.Value;
        channel.Color = color;
        return m;
    }

    /// <summary>A PNG of RGBA rows from the top.</summary>
    public static byte[] Png(int w, int h, params byte[][] pixels) => ImageCodec.EncodePng(new Texture2D(w, h, pixels.SelectMany(p => p).ToArray()));

    public static byte[] Glb(ModelRoot model) => model.WriteGLB().ToArray();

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
