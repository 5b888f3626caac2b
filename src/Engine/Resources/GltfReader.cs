using System.Numerics;
using SharpGLTF.Schema2;

namespace Lintora.Engine;

/// <summary>
/// Turns a parsed glTF model into a detached node tree. glTF is right-handed and the engine left-handed, so x is
/// mirrored: positions, normals and translations negate x, rotations become (x, -y, -z, w) and triangle winding is
/// reversed. Node matrices are taken apart into position, rotation and scale; a skinned mesh is placed in its bind
/// pose; each primitive's colour is its vertex colours times its material's base colour times its base-colour texture,
/// sampled at the vertices, opaque unless the material blends. When a mesh has one material its base-colour factor stays the renderer's tint (as the
/// packaged figures rely on: a shell's tint is its piece's colour); with several, every factor goes into the vertices.
/// </summary>
public static class GltfReader
{
    /// <summary>The tree of a .glb: its single scene root, or a root of the given name holding several. Throws
    /// <see cref="InvalidDataException"/> when the bytes are not a usable model.</summary>
    public static Node Read(byte[] glb, string rootName)
    {
        try
        {
            var model = GltfFile.Parse(glb, null, ModelLimits.Default, new List<string>());
            return new GltfImport(model, ModelLimits.Default).Read(rootName);
        }
        catch (ModelRefusedException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        catch (Exception e) when (e is not (OutOfMemoryException or InvalidDataException))
        {
            throw new InvalidDataException($"the file is damaged ({e.Message})", e);
        }
    }
}

// One conversion: the caches that let nodes share meshes and textures, the running totals held to the limits, and
// the list of what was left out.
internal sealed class GltfImport(ModelRoot model, ModelLimits limits, IEnumerable<string>? notes = null)
{
    readonly Dictionary<(SharpGLTF.Schema2.Mesh, SharpGLTF.Schema2.Node?), (Mesh Mesh, Vector4 Tint)> meshes = new();
    readonly Dictionary<SharpGLTF.Schema2.Image, Texture2D?> images = new();
    readonly SortedSet<string> unused = new(notes ?? [], StringComparer.Ordinal);
    int vertices, triangles;
    long texturePixels;

    /// <summary>What the model holds that was left out, one phrase each.</summary>
    public IReadOnlyList<string> Unused => unused.ToList();

    public Node Read(string rootName)
    {
        NoteWholeFile();
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        var roots = scene?.VisualChildren.ToList() ?? [];
        if (roots.Count == 1) return ReadNode(roots[0], 1);
        var root = new Node(rootName, null);
        foreach (var r in roots) ReadNode(r, 1).SetParent(root, false);
        return root;
    }

    void NoteWholeFile()
    {
        if (model.LogicalScenes.Count > 1) unused.Add($"{model.LogicalScenes.Count - 1} more scene(s)");
        if (model.LogicalAnimations.Count > 0) unused.Add($"{model.LogicalAnimations.Count} animation(s)");
        if (model.LogicalCameras.Count > 0) unused.Add($"{model.LogicalCameras.Count} camera(s)");
        if (model.LogicalPunctualLights.Count > 0) unused.Add($"{model.LogicalPunctualLights.Count} light(s)");
    }

    Node ReadNode(SharpGLTF.Schema2.Node src, int depth)
    {
        if (depth > limits.MaxDepth) throw new ModelRefusedException(ModelRefusal.NestedTooDeep, $"its nodes nest deeper than {limits.MaxDepth} levels");
        var node = new Node(NameOf(src), null);
        SetPose(node, src);
        if (src.GetVisibility() == false) node.SetActive(false);
        if (src.Mesh != null)
        {
            if (src.GetGpuInstancing() != null) unused.Add($"the instances of node \"{node.Name}\" (it is placed once)");
            var key = (src.Mesh, src.Skin != null ? src : null);
            if (!meshes.TryGetValue(key, out var read)) meshes[key] = read = ReadMesh(src.Mesh, src.Skin != null ? src : null);
            if (read.Mesh.VertexCount > 0)
            {
                node.AddComponent<MeshFilter>().SharedMesh = read.Mesh;
                var renderer = node.AddComponent<MeshRenderer>();
                renderer.MaterialName = src.Mesh.Primitives.Select(p => p.Material?.Name).FirstOrDefault(n => !string.IsNullOrEmpty(n)) ?? "Standard";
                renderer.Color = read.Tint;
            }
        }
        foreach (var child in src.VisualChildren) ReadNode(child, depth + 1).SetParent(node, false);
        return node;
    }

    static string NameOf(SharpGLTF.Schema2.Node src) =>
        !string.IsNullOrEmpty(src.Name) ? src.Name : !string.IsNullOrEmpty(src.Mesh?.Name) ? src.Mesh.Name : $"Node {src.LogicalIndex}";

    void SetPose(Node node, SharpGLTF.Schema2.Node src)
    {
        var t = src.LocalTransform;
        if (t.IsSRT)
        {
            node.LocalPosition = Gltf.Mirror(t.Translation);
            node.LocalRotation = Gltf.Mirror(t.Rotation);
            node.LocalScale = t.Scale;
            return;
        }
        var m = t.Matrix;
        var translation = m.Translation;
        if (!Matrix4x4.Decompose(m, out var scale, out var rotation, out _) || !IsFinite(rotation))
        {
            if (!Orthonormalize(m, out scale, out rotation))
            {
                unused.Add($"the matrix of node \"{node.Name}\" (it flattens the node; only its place is kept)");
                node.LocalPosition = Gltf.Mirror(translation);
                return;
            }
        }
        var back = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(translation);
        if (!Close(back, m)) unused.Add($"the shear in the matrix of node \"{node.Name}\" (the nearest turn and stretch are kept)");
        node.LocalPosition = Gltf.Mirror(translation);
        node.LocalRotation = Gltf.Mirror(rotation);
        node.LocalScale = scale;
    }

    // The nearest rotation and scale of a matrix that has shear: its axes straightened one after the other.
    static bool Orthonormalize(Matrix4x4 m, out Vector3 scale, out Quaternion rotation)
    {
        var r1 = new Vector3(m.M11, m.M12, m.M13);
        var r2 = new Vector3(m.M21, m.M22, m.M23);
        var r3 = new Vector3(m.M31, m.M32, m.M33);
        scale = default;
        rotation = Quaternion.Identity;
        float sx = r1.Length();
        if (!(sx > 1e-12f) || !float.IsFinite(sx)) return false;
        var x = r1 / sx;
        var y2 = r2 - Vector3.Dot(r2, x) * x;
        float sy = y2.Length();
        if (!(sy > 1e-12f)) return false;
        var y = y2 / sy;
        var z = Vector3.Cross(x, y);
        float sz = Vector3.Dot(r3, z);
        if (!(MathF.Abs(sz) > 1e-12f)) return false;
        scale = new Vector3(sx, sy, sz);
        rotation = Quaternion.CreateFromRotationMatrix(new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1));
        return IsFinite(rotation);
    }

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 0.5f;

    static bool Close(Matrix4x4 a, Matrix4x4 b)
    {
        float size = 1e-4f * MathF.Max(1, MathF.Max(a.Translation.Length(), new Vector3(a.M11, a.M22, a.M33).Length()));
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > size) return false;
        return true;
    }

    (Mesh, Vector4) ReadMesh(SharpGLTF.Schema2.Mesh src, SharpGLTF.Schema2.Node? skinned)
    {
        var prims = new List<MeshPrimitive>();
        foreach (var prim in src.Primitives)
        {
            if (prim.DrawPrimitiveType is not (PrimitiveType.TRIANGLES or PrimitiveType.TRIANGLE_STRIP or PrimitiveType.TRIANGLE_FAN))
                unused.Add($"the {prim.DrawPrimitiveType.ToString().ToLowerInvariant()} of mesh \"{src.Name}\" (only triangles are felted)");
            else if (prim.GetVertexAccessor("POSITION") == null)
                unused.Add($"a part of mesh \"{src.Name}\" without plain positions (compressed meshes are not read)");
            else prims.Add(prim);
        }
        if (src.Primitives.Any(p => p.MorphTargetsCount > 0) && src.MorphWeights.Any(w => w != 0))
            unused.Add($"the shape keys of mesh \"{src.Name}\" (its base shape is used)");

        // One material for the whole mesh: its factor stays the tint. Several: each primitive's factor is baked.
        var materials = prims.Select(p => p.Material).Distinct().ToList();
        var tint = materials.Count == 1 ? BaseColor(materials[0]).Factor : Vector4.One;

        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var colors = new List<Vector4>();
        var indices = new List<int>();
        bool allNormals = true;
        foreach (var prim in prims)
        {
            var pos = prim.GetVertexAccessor("POSITION");
            int count = pos.Count;
            if ((long)vertices + count > limits.MaxVertices)
                throw new ModelRefusedException(ModelRefusal.TooManyVertices, $"it has more than the {limits.MaxVertices} vertices a model may have");
            vertices += count;
            int start = positions.Count;
            var skin = skinned != null ? BindPose(skinned) : (Matrix4x4?)null;
            foreach (var p in pos.AsVector3Array())
            {
                var v = skin.HasValue ? Vector3.Transform(p, skin.Value) : p;
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                    throw new ModelRefusedException(ModelRefusal.Damaged, $"mesh \"{src.Name}\" has positions that are not numbers");
                positions.Add(Gltf.Mirror(v));
            }
            var nor = prim.GetVertexAccessor("NORMAL");
            if (nor != null && nor.Count == count)
                foreach (var n in nor.AsVector3Array()) normals.Add(Gltf.Mirror(skin.HasValue ? Vector3.Normalize(Vector3.TransformNormal(n, skin.Value)) : n));
            else allNormals = false;
            AddColors(prim, count, materials.Count == 1, colors, src.Name);

            var tris = prim.GetTriangleIndices().ToList();
            if ((long)triangles + tris.Count > limits.MaxTriangles)
                throw new ModelRefusedException(ModelRefusal.TooManyTriangles, $"it has more than the {limits.MaxTriangles} triangles a model may have");
            triangles += tris.Count;
            // Mirroring turns the winding around: swap the last two corners of every triangle.
            foreach (var (a, b, c) in tris)
            {
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                    throw new ModelRefusedException(ModelRefusal.Damaged, $"mesh \"{src.Name}\" has triangles that point past its vertices");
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
        return (mesh, tint);
    }

    // A skinned mesh's vertices are in the skeleton's bind space: in the bind pose every joint sits where its inverse
    // bind matrix undoes it, so the vertex lies where the file writes it, in scene space, whatever the node's own
    // transform. The node keeps its place in the tree, so the vertices are taken into the node's space.
    Matrix4x4? BindPose(SharpGLTF.Schema2.Node node)
    {
        if (Matrix4x4.Invert(node.WorldMatrix, out var toNode)) return toNode;
        unused.Add($"the bind pose of node \"{NameOf(node)}\" (its transform cannot be undone)");
        return null;
    }

    void AddColors(MeshPrimitive prim, int count, bool tinted, List<Vector4> into, string meshName)
    {
        var (factor, texture) = BaseColor(prim.Material);
        var col = prim.GetVertexAccessor("COLOR_0");
        Vector4[] c = new Vector4[count];
        if (col != null && col.Count == count)
        {
            int i = 0;
            foreach (var v in col.AsColorArray(1f)) c[i++] = v;
        }
        else Array.Fill(c, Vector4.One);
        if (!tinted)
            for (int i = 0; i < count; i++) c[i] *= factor;
        if (texture != null) Sample(prim, texture.Value, c, meshName);
        // Only a blended material is see-through; any other ignores alpha, whatever the colours and pictures hold.
        if (!Blended(prim.Material))
            for (int i = 0; i < count; i++) c[i].W = 1;
        into.AddRange(c);
    }

    static (Vector4 Factor, MaterialChannel? Texture) BaseColor(Material? material)
    {
        if (material == null) return (Vector4.One, null);
        var channel = material.FindChannel("BaseColor") ?? material.FindChannel("Diffuse");
        if (channel == null) return (Vector4.One, null);
        var factor = channel.Value.Color;
        if (!Blended(material)) factor.W = 1;
        return (factor, channel.Value.Texture != null ? channel : null);
    }

    static bool Blended(Material? material) => material?.Alpha == AlphaMode.BLEND;

    // Bakes a base-colour texture into the vertex colours: each vertex takes the texel under its texture coordinate.
    void Sample(MeshPrimitive prim, MaterialChannel channel, Vector4[] colors, string meshName)
    {
        var image = channel.Texture.PrimaryImage ?? channel.Texture.FallbackImage;
        var pixels = image == null ? null : Decode(image);
        if (pixels == null) return;
        var transform = channel.TextureTransform;
        int set = transform?.TextureCoordinateOverride ?? channel.TextureCoordinate;
        var uvAccessor = prim.GetVertexAccessor($"TEXCOORD_{set}");
        if (uvAccessor == null || uvAccessor.Count != colors.Length)
        {
            unused.Add($"the texture of mesh \"{meshName}\" (the mesh has no texture coordinates {set})");
            return;
        }
        var sampler = channel.Texture.Sampler;
        var wrapS = sampler?.WrapS ?? TextureWrapMode.REPEAT;
        var wrapT = sampler?.WrapT ?? TextureWrapMode.REPEAT;
        var matrix = transform?.Matrix ?? Matrix3x2.Identity;
        int i = 0;
        foreach (var raw in uvAccessor.AsVector2Array())
        {
            var uv = Vector2.Transform(raw, matrix);
            colors[i] *= Bilinear(pixels, uv, wrapS, wrapT);
            i++;
        }
    }

    Texture2D? Decode(SharpGLTF.Schema2.Image image)
    {
        if (images.TryGetValue(image, out var cached)) return cached;
        Texture2D? texture = null;
        var content = image.Content;
        string label = !string.IsNullOrEmpty(image.Name) ? image.Name : !string.IsNullOrEmpty(content.SourcePath) ? Path.GetFileName(content.SourcePath) : $"image {image.LogicalIndex}";
        if (content.IsEmpty) unused.Add($"texture \"{label}\" (it has no picture)");
        else if (content.Content.Span.SequenceEqual(GltfFile.MissingPicture)) { }
        else if (!content.IsPng && !content.IsJpg) unused.Add($"texture \"{label}\" ({content.FileExtension.TrimStart('.').ToUpperInvariant()} pictures are not read, only PNG and JPEG)");
        else
        {
            try
            {
                var bytes = content.Content.Span;
                var (w, h) = ImageCodec.ReadSize(bytes);
                if (texturePixels + (long)w * h > limits.MaxTexturePixels)
                    unused.Add($"texture \"{label}\" (the model's textures have more than {limits.MaxTexturePixels} pixels)");
                else
                {
                    texture = ImageCodec.Decode(bytes, label);
                    texturePixels += (long)w * h;
                }
            }
            catch (InvalidDataException e)
            {
                unused.Add($"texture \"{label}\" ({e.Message})");
            }
        }
        images[image] = texture;
        return texture;
    }

    static Vector4 Bilinear(Texture2D t, Vector2 uv, TextureWrapMode wrapS, TextureWrapMode wrapT)
    {
        if (!float.IsFinite(uv.X) || !float.IsFinite(uv.Y)) return Vector4.One;
        // Texel centres sit at half steps; texture coordinates run from the top-left corner.
        float x = uv.X * t.Width - 0.5f, y = uv.Y * t.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int xa = Wrap(x0, t.Width, wrapS), xb = Wrap(x0 + 1, t.Width, wrapS);
        int ya = Wrap(y0, t.Height, wrapT), yb = Wrap(y0 + 1, t.Height, wrapT);
        var top = Vector4.Lerp(Texel(t, xa, ya), Texel(t, xb, ya), fx);
        var bottom = Vector4.Lerp(Texel(t, xa, yb), Texel(t, xb, yb), fx);
        return Vector4.Lerp(top, bottom, fy);
    }

    static int Wrap(int i, int size, TextureWrapMode mode)
    {
        switch (mode)
        {
            case TextureWrapMode.CLAMP_TO_EDGE:
                return Math.Clamp(i, 0, size - 1);
            case TextureWrapMode.MIRRORED_REPEAT:
                int period = 2 * size;
                int m = ((i % period) + period) % period;
                return m < size ? m : period - 1 - m;
            default:
                return ((i % size) + size) % size;
        }
    }

    static Vector4 Texel(Texture2D t, int x, int y)
    {
        int o = (y * t.Width + x) * 4;
        var p = t.Pixels;
        return new Vector4(p[o], p[o + 1], p[o + 2], p[o + 3]) / 255f;
    }
}

// The mirror between glTF's right-handed frame and the engine's left-handed one (its own inverse).
static class Gltf
{
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    public static Quaternion Mirror(Quaternion q) => Quaternion.Normalize(new Quaternion(q.X, -q.Y, -q.Z, q.W));
}
