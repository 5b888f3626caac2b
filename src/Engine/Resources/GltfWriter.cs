/*
 * Turns a node tree into one .glb by building a glTF model in memory and serialising it. Write
 * creates the model and its root node, then WriteNode walks the tree depth first, giving each node
 * its pose and handing each mesh it meets for the first time to WriteMesh. A dictionary passed
 * down the recursion maps engine meshes to the glTF meshes already made, so nodes that share a
 * mesh share it in the file too. Positions, normals and rotations pass through Gltf.Mirror, and
 * triangle winding is reversed to match.
 */
using System.Numerics;
using SharpGLTF.Schema2;

namespace Lintora.Engine;

/// <summary>Writes engine node trees as glTF binaries that <see cref="GltfReader"/> reads back to the same values.</summary>
public static class GltfWriter
{
    /// <summary>The .glb bytes of a node tree: names, local poses, active flags, meshes (positions, normals, colours, triangles) and material names.</summary>
    public static byte[] Write(Node root)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene(0);
        var meshes = new Dictionary<Mesh, SharpGLTF.Schema2.Mesh>();
        var dst = scene.CreateNode(root.Name);
        WriteNode(root, dst, model, meshes);
        // Each UseBufferView call below brings its own byte array, but a .glb has room for a
        // single binary chunk, so the buffers must be joined before WriteGLB.
        model.MergeBuffers();
        using var ms = new MemoryStream();
        model.WriteGLB(ms);
        return ms.ToArray();
    }

    /// <summary>Writes a node tree to a .glb file.</summary>
    public static void Write(Node root, string path) => File.WriteAllBytes(path, Write(root));

    static void WriteNode(Node src, SharpGLTF.Schema2.Node dst, ModelRoot model, Dictionary<Mesh, SharpGLTF.Schema2.Mesh> meshes)
    {
        dst.LocalTransform = new SharpGLTF.Transforms.AffineTransform(src.LocalScale, Gltf.Mirror(src.LocalRotation), Gltf.Mirror(src.LocalPosition));
        // Visible is the default, so only inactive nodes carry the flag.
        if (!src.ActiveSelf) dst.SetVisibility(false);
        var mesh = src.GetComponent<MeshFilter>()?.SharedMesh;
        // A node with an empty mesh still gets its place and name, just no geometry, since glTF
        // accessors may not have zero elements.
        if (mesh != null && mesh.VertexCount > 0 && mesh.Triangles.Length > 0)
        {
            // The first node to reach a mesh also decides the material name written with it.
            if (!meshes.TryGetValue(mesh, out var gm))
                meshes[mesh] = gm = WriteMesh(mesh, src.GetComponent<MeshRenderer>()?.MaterialName ?? "Standard", model);
            dst.Mesh = gm;
        }
        foreach (var child in src.Children) WriteNode(child, dst.CreateNode(child.Name), model, meshes);
    }

    static SharpGLTF.Schema2.Mesh WriteMesh(Mesh src, string materialName, ModelRoot model)
    {
        var gm = model.CreateMesh(src.Name);
        var prim = gm.CreatePrimitive();
        var pos = new Vector3[src.VertexCount];
        for (int i = 0; i < pos.Length; i++) pos[i] = Gltf.Mirror(src.Vertices[i]);
        prim.SetVertexAccessor("POSITION", Vec3Accessor(model, pos));
        // glTF wants equal counts in all vertex attributes of a primitive, so normals, and colours
        // below, are written only when there is one per vertex.
        if (src.Normals.Length == src.VertexCount)
        {
            var nor = new Vector3[pos.Length];
            for (int i = 0; i < nor.Length; i++) nor[i] = Gltf.Mirror(src.Normals[i]);
            prim.SetVertexAccessor("NORMAL", Vec3Accessor(model, nor));
        }
        if (src.Colors.Length == src.VertexCount)
        {
            // Four 4-byte floats a colour: 3 vertices take 48 bytes.
            var bytes = new byte[src.VertexCount * 16];
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(src.Colors.AsSpan()).CopyTo(bytes);
            var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
            var acc = model.CreateAccessor();
            acc.SetVertexData(view, 0, src.VertexCount, SharpGLTF.Memory.AttributeFormat.Float4);
            prim.SetVertexAccessor("COLOR_0", acc);
        }
        var tri = src.Triangles;
        var idx = new uint[tri.Length];
        // Mirroring turns triangles inside out, so the last two corners swap: 0, 1, 2 becomes 0,
        // 2, 1.
        for (int t = 0; t + 2 < tri.Length; t += 3)
        {
            idx[t] = (uint)tri[t];
            idx[t + 1] = (uint)tri[t + 2];
            idx[t + 2] = (uint)tri[t + 1];
        }
        var ibytes = new byte[idx.Length * 4];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(idx.AsSpan()).CopyTo(ibytes);
        var iview = model.UseBufferView(ibytes, 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var iacc = model.CreateAccessor();
        iacc.SetIndexData(iview, 0, idx.Length, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(iacc);
        prim.DrawPrimitiveType = PrimitiveType.TRIANGLES;
        prim.Material = model.CreateMaterial(materialName);
        // Readers ignore alpha unless the material blends: see-through colours need it said.
        if (src.Colors.Any(c => c.W < 1)) prim.Material.Alpha = AlphaMode.BLEND;
        return gm;
    }

    static Accessor Vec3Accessor(ModelRoot model, Vector3[] values)
    {
        var bytes = new byte[values.Length * 12];
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).CopyTo(bytes);
        var view = model.UseBufferView(bytes, 0, null, 0, BufferMode.ARRAY_BUFFER);
        var acc = model.CreateAccessor();
        acc.SetVertexData(view, 0, values.Length, SharpGLTF.Memory.AttributeFormat.Float3);
        // glTF requires min and max on POSITION accessors; they are computed from the data, so it
        // has to be attached first.
        acc.UpdateBounds();
        return acc;
    }
}
