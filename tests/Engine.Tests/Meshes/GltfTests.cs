/*
 * Checks that node trees survive being written as glTF and read back, and that templates load from
 * such files. Figure builds a small tree with uneven poses and meshes, and SameTree compares two
 * trees node by node. The engine is left-handed and glTF right-handed, so one test parses the
 * written bytes with SharpGLTF to see the mirrored data itself, which a round trip alone would
 * hide. The template tests use a World whose assets root is a temporary folder, created in the
 * constructor and deleted in Dispose.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.Meshes;

public sealed class GltfTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart: xUnit creates a new instance for each test, so each gets
    /// its own folder.
    /// </summary>
    readonly string assets = Path.Combine(Path.GetTempPath(), "lintora-gltf-" + Guid.NewGuid().ToString("N"));
    readonly World world;

    public GltfTests()
    {
        // Made up front because tests write files straight into Prefabs, and File.WriteAllBytes
        // does not create folders.
        Directory.CreateDirectory(Path.Combine(assets, "Prefabs"));
        world = new World(new WorldOptions { AssetsRoot = assets });
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(assets, true);
    }

    /// <summary>
    /// The shift moves just the first vertex's x, so the body and eye meshes differ and a mix-up
    /// between them would be noticed.
    /// </summary>
    static Mesh Piece(string name, float shift)
    {
        var m = new Mesh(name);
        // A small wedge facing -z, with uneven values so any reordering or mirroring shows.
        m.SetVertices([new(0.1f + shift, -0.2f, -0.3f), new(0.15f, 0.9f, -0.31f), new(1.25f, 0.7f, -0.2f), new(0.6f, 0.1f, 0.4f)]);
        m.SetTriangles([0, 1, 2, 0, 2, 3, 1, 3, 2]);
        // The alphas differ as well (1, 0.5, 0, 1), so dropping the fourth colour component would
        // show.
        m.SetColors([new(1, 0, 0, 1), new(0, 1, 0, 0.5f), new(0, 0, 1, 0), new(0.25f, 0.5f, 0.75f, 1)]);
        m.RecalculateNormals();
        return m;
    }

    /// <summary>
    /// Built with no world (null), as plain data to write. It covers a rotated and unevenly scaled
    /// node, a nested child, a renderer with its default material name, and an inactive node
    /// without a mesh.
    /// </summary>
    static Node Figure()
    {
        var root = new Node("cat", null);
        var body = new Node("body", null)
        {
            LocalPosition = new Vector3(0.5f, -1.25f, 2f),
            LocalRotation = Rotations.Euler(10, 200, -30),
            LocalScale = new Vector3(1, 2, 0.5f),
        };
        body.SetParent(root, false);
        body.AddComponent<MeshFilter>().SharedMesh = Piece("body", 0);
        body.AddComponent<MeshRenderer>().MaterialName = "FeltShell";
        var eye = new Node("eye", null) { LocalPosition = new Vector3(-0.3f, 0.2f, -0.9f) };
        eye.SetParent(body, false);
        eye.AddComponent<MeshFilter>().SharedMesh = Piece("eye", 0.5f);
        eye.AddComponent<MeshRenderer>();
        var hidden = new Node("hidden", null);
        hidden.SetParent(root, false);
        hidden.SetActive(false);
        return root;
    }

    /// <summary>
    /// Walks both trees together in child order, so reordered children fail too. Poses get a small
    /// tolerance, but mesh data must match exactly, because mirroring x twice only flips a sign and
    /// loses nothing.
    /// </summary>
    static void SameTree(Node expected, Node actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.True(Vector3.Distance(expected.LocalPosition, actual.LocalPosition) < 1e-6f, $"{expected.Name} position");
        Assert.True(Rotations.Angle(expected.LocalRotation, actual.LocalRotation) < 0.01f, $"{expected.Name} rotation");
        Assert.True(Vector3.Distance(expected.LocalScale, actual.LocalScale) < 1e-6f, $"{expected.Name} scale");
        Assert.Equal(expected.ActiveSelf, actual.ActiveSelf);
        var em = expected.GetComponent<MeshFilter>()?.SharedMesh;
        var am = actual.GetComponent<MeshFilter>()?.SharedMesh;
        Assert.Equal(em == null, am == null);
        if (em != null)
        {
            Assert.Equal(em.Vertices, am!.Vertices);
            Assert.Equal(em.Triangles, am.Triangles);
            Assert.Equal(em.Colors, am.Colors);
            Assert.Equal(em.Normals, am.Normals);
            Assert.Equal(em.Bounds, am.Bounds);
            // Compared just for nodes with a mesh; in Figure those are the ones that also have a
            // renderer.
            Assert.Equal(expected.GetComponent<MeshRenderer>()!.MaterialName, actual.GetComponent<MeshRenderer>()!.MaterialName);
        }
        Assert.Equal(expected.ChildCount, actual.ChildCount);
        for (int i = 0; i < expected.ChildCount; i++) SameTree(expected.GetChild(i), actual.GetChild(i));
    }

    [Fact]
    public void Written_tree_reads_back_with_the_same_names_poses_and_vertex_values_in_order()
    {
        var figure = Figure();
        // The tree has a single root, which keeps its own name, "cat". The name passed here must
        // not appear, and SameTree would catch it if it did.
        SameTree(figure, GltfReader.Read(GltfWriter.Write(figure), "unused"));
    }

    [Fact]
    public void The_file_holds_right_handed_data_so_x_is_mirrored()
    {
        var figure = Figure();
        var model = SharpGLTF.Schema2.ModelRoot.ParseGLB(GltfWriter.Write(figure));
        var body = model.LogicalNodes.Single(n => n.Name == "body");
        Assert.Equal(-0.5f, body.LocalTransform.Translation.X);
        var prim = body.Mesh.Primitives[0];
        Assert.Equal(-0.1f, prim.GetVertexAccessor("POSITION").AsVector3Array()[0].X);
        // First triangle 0,1,2 becomes 0,2,1 in the mirrored frame.
        Assert.Equal([0u, 2u, 1u], prim.GetIndices().Take(3).ToArray());
        // The rotation is the mirror image: turning a mirrored vector gives the mirrored turned vector.
        var v = new Vector3(0.3f, 0.4f, 0.5f);
        // Turns v in the engine's frame and its mirror image in the file's frame. Mirroring the
        // first result must give the second, which tests the rotation without relying on the sign
        // of a quaternion.
        var engine = Vector3.Transform(v, figure.Find("body")!.LocalRotation);
        var gltf = Vector3.Transform(new Vector3(-v.X, v.Y, v.Z), body.LocalTransform.Rotation);
        Assert.True(Vector3.Distance(new Vector3(-engine.X, engine.Y, engine.Z), gltf) < 1e-5f);
    }

    [Fact]
    public void Load_template_reads_the_file_once_and_instances_are_live_copies()
    {
        GltfWriter.Write(Figure(), Path.Combine(assets, "Prefabs", "cat.glb"));

        var t = world.Resources.LoadTemplate("Prefabs/cat")!;
        Assert.Same(t, world.Resources.LoadTemplate("Prefabs/cat"));
        var a = t.Instantiate(world);
        var b = t.Instantiate(world);
        Assert.Equal("cat", a.Name);
        Assert.True(a.ActiveInHierarchy);
        // Reading Mesh gives instance a its own copy, so the write stays there. Instance b must
        // still show the template's first vertex, x = 0.1.
        a.Find("body")!.GetComponent<MeshFilter>()!.Mesh!.Vertices[0] = Vector3.Zero;
        Assert.Equal(0.1f, b.Find("body")!.GetComponent<MeshFilter>()!.SharedMesh!.Vertices[0].X);
        Assert.False(b.Find("hidden")!.ActiveSelf);
    }

    [Fact]
    public void A_registered_template_wins_and_missing_or_broken_files_give_null()
    {
        // No dog file exists, so the node can only come from the registered function.
        world.Resources.RegisterTemplate("Prefabs/dog", w => new Node("code dog", w));
        Assert.Equal("code dog", world.Resources.LoadTemplate("Prefabs/dog")!.Instantiate(world).Name);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            Assert.Null(world.Resources.LoadTemplate("Prefabs/none"));
            File.WriteAllBytes(Path.Combine(assets, "Prefabs", "broken.glb"), [1, 2, 3, 4, 5, 6, 7, 8]);
            Assert.Null(world.Resources.LoadTemplate("Prefabs/broken"));
            // Climbs out of the assets root and must give null like the other failures, not throw.
            Assert.Null(world.Resources.LoadTemplate("../escape"));
        }
        finally { Log.RemoveSink(log); }
        Assert.True(log.Contains("Prefabs/broken"));
    }

    [Fact]
    public void Several_scene_roots_are_gathered_under_a_root_named_after_the_file()
    {
        var model = SharpGLTF.Schema2.ModelRoot.CreateModel();
        var scene = model.UseScene(0);
        scene.CreateNode("a");
        scene.CreateNode("b").LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(1, 2, 3));
        // A tree has one root, so two scene nodes need a parent, and it takes the name passed in.
        // Translation x = 1 in the file reads back as -1.
        var root = GltfReader.Read(model.WriteGLB().ToArray(), "pair");
        Assert.Equal("pair", root.Name);
        Assert.Equal(["a", "b"], root.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(-1, 2, 3), root.GetChild(1).LocalPosition);
    }
}
