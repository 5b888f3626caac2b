/*
 * Turns a tree of GlbNode into the bytes of one GLB. Write makes a fresh model and scene, creates
 * the root node and hands it to Fill, which sets the transform, attaches the mesh through
 * BuildMesh and recurses after creating a node for each child. The mirroring is split up: Fill
 * mirrors the node positions, BuildMesh the vertices, normals and triangle order. These must stay
 * in step, or pieces would land on the wrong side or turn inside out.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Lintora.ContentGen.Geometry;
using SharpGLTF.Schema2;

namespace Lintora.ContentGen.Gltf;

/// <summary>A node to write: a name, a local position, an optional mesh and children.</summary>
public sealed record GlbNode(string Name, Vector3 Position, MeshData? Mesh, Vector4 Color, IReadOnlyList<GlbNode> Children)
{
    public Vector3 Scale { get; init; } = Vector3.One;

    /// <summary>The engine material the renderer draws with ("Standard" or "FeltShell").</summary>
    public string Material { get; init; } = "Standard";

    public static GlbNode Group(string name, Vector3 position, params GlbNode[] children) => new(name, position, null, Vector4.One, children);

    public static GlbNode Leaf(string name, Vector3 position, MeshData mesh, Vector4 color) => new(name, position, mesh, color, []);
}

/// <summary>Writes glTF 2.0 binaries. The engine is left-handed and glTF right-handed: x is mirrored on the way out
/// (positions, normals, translations) and the triangles turned back to counter-clockwise.</summary>
public static class GlbWriter
{
    public static byte[] Write(GlbNode root)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        // Materials are tied to the ModelRoot that made them, so this cache serves one call and
        // must not outlive it.
        var materials = new Dictionary<(string, Vector4), Material>();
        var node = scene.CreateNode(root.Name);
        Fill(model, node, root, materials);
        var settings = new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip, JsonIndented = false };
        using var ms = new MemoryStream();
        model.WriteGLB(ms, settings);
        return ms.ToArray();
    }

    static void Fill(ModelRoot model, Node node, GlbNode src, Dictionary<(string, Vector4), Material> materials)
    {
        // The mirror touches the translation alone: a scale along the axes is the same on both
        // sides, and GlbNode carries no rotation.
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(src.Scale.X, src.Scale.Y, src.Scale.Z), Quaternion.Identity, Mirror(src.Position));
        // The base colour multiplies COLOR_0: white for firm pieces (their colours are in the vertices), the piece's own
        // colour for a shell, whose vertex colours the felting replaces.
        var baseColor = src.Material == "FeltShell" ? src.Color : Vector4.One;
        // A group, or a mesh without vertices, leaves the node bare, so empty accessors are not
        // written.
        if (src.Mesh != null && src.Mesh.VertexCount > 0) node.Mesh = BuildMesh(model, src.Name, src.Mesh, Material(model, src.Material, baseColor, materials));
        foreach (var c in src.Children) Fill(model, node.CreateNode(c.Name), c, materials);
    }

    static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    static Material Material(ModelRoot model, string name, Vector4 color, Dictionary<(string, Vector4), Material> materials)
    {
        // Name and exact colour form the key: the firm pieces of a model share one white Standard
        // material, while shells get one for each distinct colour.
        if (materials.TryGetValue((name, color), out var m)) return m;
        m = model.CreateMaterial(name);
        m.InitializePBRMetallicRoughness();
        var baseColor = m.FindChannel("BaseColor")!.Value;
        baseColor.Color = color;
        var mr = m.FindChannel("MetallicRoughness")!.Value;
        // No metal and full roughness give a matte surface.
        mr.SetFactor("MetallicFactor", 0);
        mr.SetFactor("RoughnessFactor", 1);
        materials[(name, color)] = m;
        return m;
    }

    static Mesh BuildMesh(ModelRoot model, string name, MeshData data, Material material)
    {
        var mesh = model.CreateMesh(name);
        var prim = mesh.CreatePrimitive();
        int n = data.VertexCount;
        var pos = new Vector3[n];
        var nrm = new Vector3[n];
        var col = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            pos[i] = Mirror(data.Positions[i]);
            nrm[i] = Mirror(data.Normals[i]);
            col[i] = data.Colors[i];
        }
        // Positions carry their min and max because glTF demands them for POSITION; normals go
        // without.
        prim.SetVertexAccessor("POSITION", Vec3Accessor(model, pos, true));
        prim.SetVertexAccessor("NORMAL", Vec3Accessor(model, nrm, false));
        var ca = model.CreateAccessor();
        ca.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(col.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, n, SharpGLTF.Memory.AttributeFormat.Float4);
        prim.SetVertexAccessor("COLOR_0", ca);
        var idx = new uint[data.Indices.Count];
        // Steps by whole triangles, so the index count must be a multiple of 3.
        for (int i = 0; i < idx.Length; i += 3)
        {
            // Mirroring x turns every triangle over; swapping two corners turns it back.
            idx[i] = (uint)data.Indices[i];
            idx[i + 1] = (uint)data.Indices[i + 2];
            idx[i + 2] = (uint)data.Indices[i + 1];
        }
        var ia = model.CreateAccessor();
        // With 65535 vertices the highest index is 65534, which fits 16 bits; one vertex more and
        // the indices take 32 bits. The value 65535 stays unused, as glTF keeps it out of 16-bit
        // indices.
        if (n <= ushort.MaxValue)
        {
            var s = idx.Select(v => (ushort)v).ToArray();
            ia.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(s.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, s.Length, IndexEncodingType.UNSIGNED_SHORT);
        }
        else ia.SetIndexData(model.UseBufferView(MemoryMarshal.AsBytes(idx.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER), 0, idx.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(ia);
        prim.Material = material;
        return mesh;
    }

    static Accessor Vec3Accessor(ModelRoot model, Vector3[] data, bool bounds)
    {
        var a = model.CreateAccessor();
        // The vectors lie without gaps, 12 bytes each, so the array's memory can be copied as it
        // is.
        a.SetVertexData(model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER), 0, data.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        if (bounds) a.UpdateBounds();
        return a;
    }
}
