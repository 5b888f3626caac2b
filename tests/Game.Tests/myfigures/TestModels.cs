using System.Numerics;
using Lintora.Tests;
using SharpGLTF.Schema2;
using static Lintora.Tests.GltfWriting;

namespace Lintora.Game.Tests.MyFigures;

/// <summary>glTF models made in the tests, written as exporters write them (right-handed, counter-clockwise).</summary>
internal static class TestModels
{
    /// <summary>A round blob: an ellipsoid at a centre with three radii.</summary>
    public sealed record Blob(Vector3 Centre, Vector3 Radii);

    public sealed record Geometry(Vector3[] Positions, Vector3[] Normals, Vector2[] Uvs, int[] Triangles);

    public static Geometry Ellipsoid(Blob b, int rings = 10, int segments = 16)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                pos.Add(b.Centre + n * b.Radii);
                nrm.Add(Vector3.Normalize(n / b.Radii));
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var tri = new List<int>();
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s, bb = a + 1, c = a + stride, d = c + 1;
                tri.AddRange([a, bb, c, bb, d, c]);
            }
        return new Geometry(pos.ToArray(), nrm.ToArray(), uv.ToArray(), tri.ToArray());
    }

    public static Geometry Join(params Geometry[] parts)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var tri = new List<int>();
        foreach (var g in parts)
        {
            int offset = pos.Count;
            pos.AddRange(g.Positions);
            nrm.AddRange(g.Normals);
            uv.AddRange(g.Uvs);
            tri.AddRange(g.Triangles.Select(i => i + offset));
        }
        return new Geometry(pos.ToArray(), nrm.ToArray(), uv.ToArray(), tri.ToArray());
    }

    /// <summary>A node with a mesh of the geometry; vertex colours when given.</summary>
    public static Node AddNode(ModelRoot model, Node? parent, string name, Vector3 translation, Geometry g, Material? material = null,
        Func<Vector3, Vector4>? vertexColor = null, bool uvs = false, bool normals = true)
    {
        var node = parent == null ? model.DefaultScene.CreateNode(name) : parent.CreateNode(name);
        node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(Vector3.One, Quaternion.Identity, translation);
        var mesh = model.CreateMesh(name + "_mesh");
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Vertices(model, g.Positions, SharpGLTF.Memory.AttributeFormat.Float3));
        if (normals) prim.SetVertexAccessor("NORMAL", Vertices(model, g.Normals, SharpGLTF.Memory.AttributeFormat.Float3));
        if (vertexColor != null)
            prim.SetVertexAccessor("COLOR_0", Vertices(model, g.Positions.Select(vertexColor).ToArray(), SharpGLTF.Memory.AttributeFormat.Float4));
        if (uvs) prim.SetVertexAccessor("TEXCOORD_0", Vertices(model, g.Uvs, SharpGLTF.Memory.AttributeFormat.Float2));
        prim.SetIndexAccessor(Indices(model, g.Triangles));
        if (material != null) prim.Material = material;
        node.Mesh = mesh;
        return node;
    }

    public static ModelRoot NewModel()
    {
        var model = ModelRoot.CreateModel();
        model.UseScene("Scene");
        model.DefaultScene = model.LogicalScenes[0];
        return model;
    }

    // Unchecked: some of these models are wrong on purpose, for the reader to refuse.
    static byte[] Glb(ModelRoot model) => GltfWriting.Glb(model, validate: false);

    /// <summary>A figure of three nodes: a body, a head above it and a tail behind, each its own colour.</summary>
    public static byte[] ThreeNodes()
    {
        var model = NewModel();
        AddNode(model, null, "body", new Vector3(0, 0, 0), Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f, 0.5f, 0.5f))), Material(model, "red", new Vector4(0.9f, 0.2f, 0.2f, 1)));
        AddNode(model, null, "head", new Vector3(0, 0.85f, 0), Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.4f))), Material(model, "green", new Vector4(0.2f, 0.8f, 0.3f, 1)));
        AddNode(model, null, "tail", new Vector3(0.2f, 0.1f, -0.6f), Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.3f))), Material(model, "blue", new Vector4(0.2f, 0.3f, 0.9f, 1)));
        return Glb(model);
    }

    /// <summary>One mesh holding three separate blobs, side by side.</summary>
    public static byte[] OneMeshThreeParts()
    {
        var model = NewModel();
        var g = Join(
            Ellipsoid(new Blob(new Vector3(-1.1f, 0, 0), new Vector3(0.45f))),
            Ellipsoid(new Blob(new Vector3(0, 0, 0), new Vector3(0.5f))),
            Ellipsoid(new Blob(new Vector3(1.1f, 0, 0), new Vector3(0.4f))));
        AddNode(model, null, "beads", Vector3.Zero, g);
        return Glb(model);
    }

    /// <summary>One ball coloured per vertex: red at the top, blue at the bottom.</summary>
    public static byte[] VertexColoured()
    {
        var model = NewModel();
        AddNode(model, null, "ball", Vector3.Zero, Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f))),
            vertexColor: p => p.Y > 0 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1));
        return Glb(model);
    }

    /// <summary>A picture of one colour, as PNG bytes.</summary>
    public static byte[] Png(int size, byte r, byte g, byte b) =>
        GltfWriting.Png(size, size, Enumerable.Repeat(new[] { r, g, b, (byte)255 }, size * size).ToArray());

    /// <summary>A ball painted with a picture of one colour, so every vertex samples that colour whatever the filter.</summary>
    public static byte[] Textured(byte[] png) => Glb(TexturedModel(png));

    public static ModelRoot TexturedModel(byte[] png)
    {
        var model = NewModel();
        var material = Material(model, "painted", Vector4.One);
        var image = model.CreateImage("paint.png");
        image.Content = png;
        var channel = material.FindChannel("BaseColor")!.Value;
        channel.SetTexture(0, image);
        AddNode(model, null, "ball", Vector3.Zero, Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f))), material, uvs: true);
        return model;
    }

    /// <summary>The three-node figure as a .gltf text with its .bin beside it, in a folder; the .gltf's path.</summary>
    public static string ThreeNodesAsGltf(string folder)
    {
        var model = ModelRoot.ParseGLB(ThreeNodes());
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "trio.gltf");
        model.SaveGLTF(path, new WriteSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip });
        return path;
    }

    /// <summary>A ball without normals: the reader makes them, and its poles (triangles of no area) get none.</summary>
    public static byte[] NoNormals()
    {
        var model = NewModel();
        AddNode(model, null, "ball", Vector3.Zero, Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.6f))), normals: false);
        return Glb(model);
    }

    /// <summary>A model with a node and no mesh.</summary>
    public static byte[] NoMesh()
    {
        var model = NewModel();
        model.DefaultScene.CreateNode("empty");
        return Glb(model);
    }

    /// <summary>A flat square 2 units wide and 0.01 thick: nothing to felt.</summary>
    public static byte[] Thin() => Single("sheet", Ellipsoid(new Blob(Vector3.Zero, new Vector3(1f, 0.005f, 1f))));

    /// <summary>A blob of more vertices than a figure may have.</summary>
    public static byte[] ManyVertices() => Single("dense", Ellipsoid(new Blob(Vector3.Zero, new Vector3(0.5f)), 360, 360));

    /// <summary>One mesh of 300 separate small blobs in a grid.</summary>
    public static byte[] ManyParts()
    {
        var parts = new List<Geometry>();
        for (int i = 0; i < 300; i++)
            parts.Add(Ellipsoid(new Blob(new Vector3(i % 20, i / 20, 0) * 0.3f, new Vector3(0.1f)), 3, 4));
        return Single("crumbs", Join(parts.ToArray()));
    }

    static byte[] Single(string name, Geometry g)
    {
        var model = NewModel();
        AddNode(model, null, name, Vector3.Zero, g);
        return Glb(model);
    }

    public static string Write(string folder, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, fileName);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
