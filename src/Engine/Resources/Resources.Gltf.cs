using System.Numerics;
using SharpGLTF.Schema2;

namespace Lintora.Engine;

// Node templates from glTF binaries (.glb) under the assets folder.
public sealed partial class Resources
{
    // Held weakly: a figure's template lives while its level uses it, not for the rest of the session.
    readonly Dictionary<string, WeakReference<Template>> gltfTemplates = new(StringComparer.Ordinal);

    /// <summary>
    /// The template at a path: a template registered in code first, else assets/&lt;path&gt;.glb, read again only once
    /// nothing uses the last copy read.
    /// Null (and a logged error) when neither exists or the file cannot be read.
    /// </summary>
    public Template? LoadTemplate(string path)
    {
        var registered = GetRegisteredTemplate(path);
        if (registered != null) return registered;
        if (gltfTemplates.TryGetValue(path, out var weak) && weak.TryGetTarget(out var cached)) return cached;
        var file = FindFile(path, [".glb"]);
        if (file == null)
        {
            Log.Error($"Template not found: {path}");
            return null;
        }
        try
        {
            var root = GltfReader.Read(File.ReadAllBytes(file), LastSegment(path));
            var template = new Template(path, root);
            gltfTemplates[path] = new WeakReference<Template>(template);
            return template;
        }
        // A broken or foreign file must not stop the game: the caller gets null and the log says why.
        catch (Exception e)
        {
            Log.Error($"Template {path} could not be read: {e.Message}");
            return null;
        }
    }

    static string LastSegment(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        return slash < 0 ? path : path[(slash + 1)..];
    }
}

/// <summary>
/// Reads a glTF binary into a detached node tree. glTF is right-handed and the engine left-handed, so x is mirrored:
/// positions, normals and translations negate x, rotations become (x, -y, -z, w) and triangle winding is reversed.
/// </summary>
public static class GltfReader
{
    /// <summary>The tree of a .glb: its single scene root, or a root of the given name holding several.</summary>
    public static Node Read(byte[] glb, string rootName)
    {
        var model = ModelRoot.ParseGLB(new ArraySegment<byte>(glb));
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var roots = scene?.VisualChildren.ToList() ?? [];
        var meshes = new Dictionary<SharpGLTF.Schema2.Mesh, Mesh>();
        if (roots.Count == 1) return ReadNode(roots[0], meshes);
        var root = new Node(rootName, null);
        foreach (var r in roots) ReadNode(r, meshes).SetParent(root, false);
        return root;
    }

    static Node ReadNode(SharpGLTF.Schema2.Node src, Dictionary<SharpGLTF.Schema2.Mesh, Mesh> meshes)
    {
        var node = new Node(src.Name ?? "Node", null);
        var t = src.LocalTransform;
        node.LocalPosition = Gltf.Mirror(t.Translation);
        node.LocalRotation = Gltf.Mirror(t.Rotation);
        node.LocalScale = t.Scale;
        if (src.GetVisibility() == false) node.SetActive(false);
        if (src.Mesh != null)
        {
            if (!meshes.TryGetValue(src.Mesh, out var mesh)) meshes[src.Mesh] = mesh = ReadMesh(src.Mesh);
            node.AddComponent<MeshFilter>().SharedMesh = mesh;
            var material = src.Mesh.Primitives.Select(p => p.Material?.Name).FirstOrDefault(n => !string.IsNullOrEmpty(n));
            var renderer = node.AddComponent<MeshRenderer>();
            renderer.MaterialName = material ?? "Standard";
            // glTF multiplies the vertex colours by the material's base colour; the tint plays that part here.
            var baseColor = src.Mesh.Primitives.Select(p => p.Material?.FindChannel("BaseColor")).FirstOrDefault(c => c != null);
            if (baseColor != null) renderer.Color = baseColor.Value.Color;
        }
        foreach (var child in src.VisualChildren) ReadNode(child, meshes).SetParent(node, false);
        return node;
    }

    static Mesh ReadMesh(SharpGLTF.Schema2.Mesh src)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var indices = new List<int>();
        bool allNormals = true;
        foreach (var prim in src.Primitives)
        {
            if (prim.DrawPrimitiveType != PrimitiveType.TRIANGLES) continue;
            var pos = prim.GetVertexAccessor("POSITION");
            if (pos == null) continue;
            int start = positions.Count;
            foreach (var p in pos.AsVector3Array()) positions.Add(Gltf.Mirror(p));
            var nor = prim.GetVertexAccessor("NORMAL");
            if (nor != null) foreach (var n in nor.AsVector3Array()) normals.Add(Gltf.Mirror(n));
            else allNormals = false;
            var col = prim.GetVertexAccessor("COLOR_0");
            if (col != null) colors.AddRange(col.AsColorArray(1f));
            else for (int i = 0; i < pos.Count; i++) colors.Add(Vector4.One);
            // Mirroring turns the winding around: swap the last two corners of every triangle.
            foreach (var (a, b, c) in prim.GetTriangleIndices())
            {
                indices.Add(start + a);
                indices.Add(start + c);
                indices.Add(start + b);
            }
        }
        var mesh = new Mesh(src.Name ?? "");
        mesh.SetVertices(positions.ToArray());
        mesh.SetColors(colors.ToArray());
        mesh.SetTriangles(indices.ToArray());
        if (allNormals && normals.Count == positions.Count) mesh.SetNormals(normals.ToArray());
        else mesh.RecalculateNormals();
        return mesh;
    }
}

// The mirror between glTF's right-handed frame and the engine's left-handed one (its own inverse).
static class Gltf
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Mirror(Quaternion q) => Quaternion.Normalize(new Quaternion(q.X, -q.Y, -q.Z, q.W));
}
