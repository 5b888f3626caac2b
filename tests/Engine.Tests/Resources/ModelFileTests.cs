/*
 * Builds small glTF models, in memory or in a temporary folder, runs them through ModelFile.Load
 * and checks the LoadedModel or refusal that comes back, along with the log lines. Successful
 * loads pass through Loaded, which unwraps the result, then mostly through the Near overloads,
 * which allow for float rounding. Expected positions are mirrored in X, because the loader turns
 * the file's frame into the engine's. The refusal theory starts from one valid saved model,
 * damages it or tightens a limit, and expects an error in the result instead of an exception.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using SharpGLTF.Schema2;
using static Lintora.Engine.Tests.Resources.GltfFixtures;
using static Lintora.Tests.GltfWriting;

namespace Lintora.Engine.Tests.Resources;

/// <summary>
/// xUnit makes a new instance for every fact and every theory row, so the constructor and Dispose
/// bracket each case and no case sees another's files or sink.
/// </summary>
public sealed class ModelFileTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test runs and parallel test classes apart. Files that must lie outside a
    /// model's own folder are still put below this one, so Dispose removes them too.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "lintora-model-" + Guid.NewGuid().ToString("N"));
    readonly MemoryLogSink log = new();

    public ModelFileTests()
    {
        // The folder has to exist before a test body runs: some cases copy or move a file straight
        // into it without creating it.
        Directory.CreateDirectory(folder);
        Log.AddSink(log);
    }

    public void Dispose()
    {
        // The sink was registered through the static Log, so it has to be taken off here or it
        // would stay registered after its test has ended.
        Log.RemoveSink(log);
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Unwraps a result that must be a success. Succeeded is checked first with the error as its
    /// message, so an unexpected refusal shows its reason; then a success must carry neither an
    /// error nor a refusal kind.
    /// </summary>
    static LoadedModel Loaded(ModelLoadResult r)
    {
        Assert.True(r.Succeeded, r.Error);
        Assert.Null(r.Error);
        Assert.Equal(ModelRefusal.None, r.Refusal);
        return r.Model!;
    }

    /// <summary>
    /// Compares by distance, not per component: the whole vector may be off by less than 1e-4,
    /// which leaves room for the rounding of decomposed and recombined matrices.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// The colour version is looser than the position one: 2e-3 is just over half a step of an
    /// 8-bit channel (1/510, about 0.00196).
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual, string what) =>
        Assert.True(Vector4.Distance(expected, actual) < 2e-3f, $"{what}: expected {expected}, got {actual}");

    // Every vertex of every mesh node lands where the file puts it in the scene (mirrored into the engine's frame).
    static void SameWorldPositions(ModelRoot file, LoadedModel model)
    {
        // Skinned nodes are left out because glTF ignores the transform of a node that has a skin,
        // so its WorldMatrix does not say where the vertices belong.
        foreach (var src in file.LogicalNodes.Where(n => n.Mesh != null && n.Skin == null))
        {
            // Matching goes by node name, so the names of mesh nodes in the file must be unique
            // and set; Single throws otherwise.
            var mesh = model.Meshes.Single(m => m.Name == src.Name);
            // Primitives are joined in file order. The index-by-index comparison below therefore
            // also demands that the loader keeps the order of primitives and of the vertices
            // inside them.
            var raw = src.Mesh.Primitives.SelectMany(p => p.GetVertexAccessor("POSITION").AsVector3Array()).ToArray();
            Assert.Equal(raw.Length, mesh.Positions.Length);
            // The file side is transformed first and mirrored last, while the loaded positions and
            // matrix are already in the engine's frame. Both routes must end at the same point.
            for (int i = 0; i < raw.Length; i++)
                Near(Mirror(Vector3.Transform(raw[i], src.WorldMatrix)), Vector3.Transform(mesh.Positions[i], mesh.WorldMatrix), $"{src.Name} vertex {i}");
        }
    }

    /// <summary>
    /// Mixes a node given as separate scale, rotation and translation with nodes given as matrices,
    /// three levels deep, so both forms and their nesting are covered in one model.
    /// </summary>
    [Fact]
    public void Matrix_nodes_are_taken_apart_and_nested_transforms_place_every_vertex_where_the_file_does()
    {
        var file = ModelRoot.CreateModel();
        var root = file.UseScene(0).CreateNode("figure");
        // The uneven scale (1, 2, 1) sits above a rotated child, so the arm's world matrix
        // contains shear although each local transform on its own does not. Only a comparison of
        // world positions shows whether the nesting is kept.
        root.LocalTransform = new SharpGLTF.Transforms.AffineTransform(new Vector3(1, 2, 1), Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0.1f), new Vector3(0, 1, 0));
        var arm = root.CreateNode("arm");
        // With row vectors the product applies from left to right: scale, then rotation, then
        // translation. In that order the matrix can be split back into exactly these three parts.
        arm.LocalMatrix = Matrix4x4.CreateScale(0.5f, 2, 1) * Matrix4x4.CreateFromYawPitchRoll(1.1f, -0.4f, 0.7f) * Matrix4x4.CreateTranslation(3, -1, 2);
        arm.Mesh = TetraMesh(file, "armMesh");
        var hand = arm.CreateNode("hand");
        hand.LocalMatrix = Matrix4x4.CreateFromAxisAngle(Vector3.UnitZ, 2.5f) * Matrix4x4.CreateTranslation(0, 0.5f, 0);
        hand.Mesh = TetraMesh(file, "handMesh", new Vector3(0, 0, 1));
        var body = root.CreateNode("body");
        body.Mesh = TetraMesh(file, "bodyMesh");

        var model = Loaded(ModelFile.Load(Glb(file), "figure"));

        // The expected order is depth first with a parent before its children: the arm, the hand
        // below it, then the arm's sibling.
        Assert.Equal(["arm", "hand", "body"], model.Meshes.Select(m => m.Name));
        Assert.Equal("figure", model.Root.Name);
        // The file's only top node becomes the model's root itself; no extra level is put between
        // the root and the arm.
        Assert.Same(model.Root, model.Meshes[0].Node.Parent);
        Assert.Same(model.Meshes[0].Node, model.Meshes[1].Node.Parent);
        // The mirror turns the translation (3, -1, 2) into (-3, -1, 2). The scale (0.5, 2, 1)
        // stays as it is, because flipping the frame does not change lengths along the axes.
        Near(new Vector3(-3, -1, 2), model.Meshes[0].Node.LocalPosition, "arm position");
        Near(new Vector3(0.5f, 2, 1), model.Meshes[0].Node.LocalScale, "arm scale");
        SameWorldPositions(file, model);
        // These matrices split without loss, so nothing may be reported, unlike the sheared one in
        // the next test.
        Assert.Empty(model.Unused);
    }

    /// <summary>
    /// A sheared matrix has no exact form as position, rotation and scale. The load must still
    /// succeed, with the loss reported both in Unused and in the log.
    /// </summary>
    [Fact]
    public void A_matrix_with_shear_loads_approximately_and_is_named_in_one_log_line()
    {
        var file = ModelRoot.CreateModel();
        var leaning = file.UseScene(0).CreateNode("leaning");
        var shear = Matrix4x4.Identity;
        // Adds 0.8 of Y to X, so the point (0, 1, 0) lands on (0.8, 1, 0) before the translation.
        shear.M21 = 0.8f;
        leaning.LocalMatrix = shear * Matrix4x4.CreateTranslation(1, 0, 0);
        leaning.Mesh = TetraMesh(file, "m");

        var model = Loaded(ModelFile.Load(Glb(file), "leaning"));

        Assert.Contains(model.Unused, u => u.Contains("shear") && u.Contains("leaning"));
        var node = Assert.Single(model.Meshes).Node;
        Near(new Vector3(-1, 0, 0), node.LocalPosition, "position");
        // The sheared row (0.8, 1, 0) is about 1.28 long, so reading the scale off as row lengths
        // would fail here. The expected scale of 1 is what remains once the shear is taken out.
        Near(Vector3.One, node.LocalScale, "scale");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("leaning") && l.Message.Contains("shear"));
    }

    /// <summary>
    /// Shared model with two mesh nodes that get their colours in different ways: "cloth" from a
    /// texture under a half-transparent blended material, "paint" from vertex colours under an
    /// opaque one.
    /// </summary>
    ModelRoot ColouredPair()
    {
        var file = ModelRoot.CreateModel();
        var scene = file.UseScene(0);
        // Pixels run row by row from the top left: red, green, then blue, white. The channels are
        // 0 or 255, the two ends that a colour space conversion leaves alone, so the expected
        // colours stay exact.
        var png = Png(2, 2, [255, 0, 0, 255], [0, 255, 0, 255], [0, 0, 255, 255], [255, 255, 255, 255]);
        var textured = Material(file, "cloth", new Vector4(1, 1, 1, 0.5f));
        textured.Alpha = AlphaMode.BLEND;
        var image = file.CreateImage("cloth.png");
        image.Content = png;
        // The two directions wrap differently on purpose of the coordinates above: U repeats and V
        // clamps, so swapping the axes or ignoring the modes changes what the second or fourth
        // vertex samples.
        textured.FindChannel("BaseColor")!.Value.SetTexture(0, image, null, TextureWrapMode.REPEAT, TextureWrapMode.CLAMP_TO_EDGE);
        // Texel centres of the 2x2 picture, then a coordinate one period to the right, then one clamped below.
        Vector2[] uv = [new(0.25f, 0.25f), new(1.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 7f)];
        var cloth = file.CreateMesh("clothMesh");
        Primitive(file, cloth, Tetra, TetraTriangles, uvs: uv, material: textured);
        scene.CreateNode("cloth").Mesh = cloth;

        var painted = file.CreateMesh("paintMesh");
        // The base colour halves red only, and the last vertex has an alpha of 0.3, so both the
        // multiplication and the handling of alpha show in the result.
        Primitive(file, painted, Tetra, TetraTriangles, colors: [new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(0.5f, 0.5f, 0.5f, 0.3f)],
            material: Material(file, "paint", new Vector4(0.5f, 1, 1, 1)));
        scene.CreateNode("paint").Mesh = painted;
        return file;
    }

    [Fact]
    public void Texture_pixels_and_vertex_colours_times_the_base_colour_become_the_vertices_colours()
    {
        var model = Loaded(ModelFile.Load(Glb(ColouredPair()), "pair"));

        var cloth = model.Meshes.Single(m => m.Name == "cloth");
        // U 1.25 repeats to 0.25 and gives red again; V 7 clamps to the bottom row, where U 0.75
        // is white. Each alpha is the texel's 1 times the material's 0.5.
        Vector4[] texels = [new(1, 0, 0, 0.5f), new(1, 0, 0, 0.5f), new(0, 0, 1, 0.5f), new(1, 1, 1, 0.5f)];
        for (int i = 0; i < 4; i++) Near(texels[i], cloth.Colors[i], $"textured vertex {i}");
        // One material: the texture is in the vertices, the factor stays the renderer's tint.
        Near(new Vector4(1, 1, 1, 0.5f), cloth.Node.GetComponent<MeshRenderer>()!.Color, "tint");
        Assert.Equal("cloth", cloth.MaterialName);

        // An opaque material ignores the vertices' alpha.
        var paint = model.Meshes.Single(m => m.Name == "paint");
        // Vertex colour times (0.5, 1, 1): red 1 becomes 0.5, and the grey vertex becomes (0.25,
        // 0.5, 0.5). Its alpha of 0.3 is expected as 1.
        Vector4[] painted = [new(0.5f, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(0.25f, 0.5f, 0.5f, 1)];
        for (int i = 0; i < 4; i++) Near(painted[i], paint.Colors[i], $"painted vertex {i}");
        // The plain mean of the four green values is (0 + 1 + 0 + 0.5) / 4 = 0.375. The wide range
        // leaves open how the average is weighted.
        Assert.InRange(paint.AverageColor.Y, 0.2f, 0.8f);
    }

    /// <summary>
    /// The offset is added to the coordinates before sampling: vertex 0 goes from (0.25, 0.25) to
    /// (0.75, 0.25), from the red texel to the green one.
    /// </summary>
    [Fact]
    public void A_texture_transform_moves_where_the_vertices_sample()
    {
        var file = ColouredPair();
        // Half a picture to the right: the red texel's coordinate now falls on the green one.
        file.LogicalMaterials.Single(m => m.Name == "cloth").FindChannel("BaseColor")!.Value.SetTransform(new Vector2(0.5f, 0), Vector2.One, 0);

        var cloth = Loaded(ModelFile.Load(Glb(file), "pair")).Meshes.Single(m => m.Name == "cloth");

        Near(new Vector4(0, 1, 0, 0.5f), cloth.Colors[0], "shifted texel");
    }

    /// <summary>
    /// Loads by path, so the loader has to find the buffer and the picture relative to the .gltf.
    /// Folder and file name both contain a space.
    /// </summary>
    [Fact]
    public void A_gltf_with_its_bin_and_picture_beside_it_loads_from_its_folder()
    {
        string path = SaveGltf(ColouredPair(), Path.Combine(folder, "my figure"), "my figure.gltf");
        // These two checks prove that the data really lies in separate files; with everything
        // embedded the test would pass without reading any of them.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".bin"));
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(path)!), f => f.EndsWith(".png"));

        var model = Loaded(ModelFile.Load(path));

        Assert.Equal("my figure", model.Name);
        Assert.Equal(path, model.SourcePath);
        // Vertex 2 is blue only if the picture was read, since the base colour alone would give
        // white.
        Near(new Vector4(0, 0, 1, 0.5f), model.Meshes.Single(m => m.Name == "cloth").Colors[2], "texel from the picture file");
    }

    /// <summary>
    /// A lost picture is not a reason to refuse, in contrast to a lost .bin, which the "bin
    /// missing" case below expects to be refused.
    /// </summary>
    [Fact]
    public void A_missing_picture_leaves_the_base_colour_and_is_named()
    {
        string path = SaveGltf(ColouredPair(), folder, "bare.gltf");
        File.Delete(Directory.GetFiles(folder, "*.png").Single());

        var cloth = Loaded(ModelFile.Load(path)).Meshes.Single(m => m.Name == "cloth");

        // Without the texture what is left is the factor (1, 1, 1, 0.5), the same for each vertex.
        Assert.All(cloth.Colors, c => Near(new Vector4(1, 1, 1, 0.5f), c, "base colour"));
        Assert.Contains(log.Lines, l => l.Message.Contains("not used") && l.Message.Contains("is not beside the model"));
    }

    [Fact]
    public void A_gltf_with_data_uris_needs_no_other_file()
    {
        string path = SaveGltf(ColouredPair(), folder, "inline.gltf");
        EmbedAsDataUris(path);
        // The .gltf must be the only file left, or the load could still be drawing on a neighbour.
        Assert.Equal([path], Directory.GetFiles(folder));

        var fromFile = Loaded(ModelFile.Load(path));
        // The overload for bytes has no folder to look in, so it can succeed only if everything is
        // inside the JSON.
        var fromBytes = Loaded(ModelFile.Load(File.ReadAllBytes(path), "inline"));

        foreach (var model in new[] { fromFile, fromBytes })
        {
            Assert.Equal(2, model.Meshes.Count);
            Near(new Vector4(0, 0, 1, 0.5f), model.Meshes.Single(m => m.Name == "cloth").Colors[2], "texel from the data uri");
        }
    }

    /// <summary>
    /// Two materials cannot share one renderer tint, so each part's base colour has to go into its
    /// vertices and the tint must be neutral white.
    /// </summary>
    [Fact]
    public void Several_primitives_make_one_mesh_and_each_keeps_its_own_material_colour()
    {
        var file = ModelRoot.CreateModel();
        var mesh = file.CreateMesh("twoTone");
        Primitive(file, mesh, Tetra, TetraTriangles, material: Material(file, "red", new Vector4(1, 0, 0, 1)));
        Primitive(file, mesh, Tetra.Select(v => v + Vector3.UnitX * 2).ToArray(), TetraTriangles, material: Material(file, "blue", new Vector4(0, 0, 1, 1)));
        file.UseScene(0).CreateNode("toy").Mesh = mesh;

        var toy = Assert.Single(Loaded(ModelFile.Load(Glb(file), "toy")).Meshes);

        Assert.Equal(8, toy.Positions.Length);
        Assert.Equal(24, toy.Indices.Length);
        // The second primitive's indices count from 0 in the file and must be moved up by the 4
        // vertices of the first, which puts them in 4 to 7.
        Assert.All(toy.Indices[12..], i => Assert.InRange(i, 4, 7));
        Assert.Equal(Vector4.One, toy.Node.GetComponent<MeshRenderer>()!.Color);
        Assert.All(toy.Colors[..4], c => Near(new Vector4(1, 0, 0, 1), c, "first part"));
        Assert.All(toy.Colors[4..], c => Near(new Vector4(0, 0, 1, 1), c, "second part"));
        // The first corner stays, the other two swap: the mirror turns the winding over.
        Assert.Equal([0, 1, 2], toy.Indices[..3]);
        // The file's first triangle is 0, 2, 1. The swap makes it 0, 1, 2, and the offset of 4
        // makes it 4, 5, 6 in the second part.
        Assert.Equal([4, 5, 6], toy.Indices[12..15]);
    }

    /// <summary>
    /// Two of the three nodes point at the same mesh, so this also covers sharing.
    /// </summary>
    [Fact]
    public void Three_nodes_keep_their_names_and_unnamed_ones_take_their_mesh_name()
    {
        var file = ModelRoot.CreateModel();
        var scene = file.UseScene(0);
        var shared = TetraMesh(file, "ear");
        scene.CreateNode("head").Mesh = TetraMesh(file, "headMesh");
        scene.CreateNode("left ear").Mesh = shared;
        var unnamed = scene.CreateNode(null);
        unnamed.Mesh = shared;

        var model = Loaded(ModelFile.Load(Glb(file), "bunny"));

        // With several top nodes in the scene none of them can be the root, so the root carries
        // the name given to Load.
        Assert.Equal("bunny", model.Root.Name);
        Assert.Equal(["head", "left ear", "ear"], model.Meshes.Select(m => m.Name));
        Assert.Same(model.Meshes[1].Mesh, model.Meshes[2].Mesh);
        // The shared mesh counts once: 4 vertices for the head and 4 for the ear, not 12 for three
        // nodes.
        Assert.Equal(8, model.VertexCount);
    }

    /// <summary>
    /// In the bind pose the joints cancel out and the vertices stand where the mesh data puts them,
    /// whatever the node or the joints do later.
    /// </summary>
    [Fact]
    public void A_skinned_mesh_loads_in_its_bind_pose_wherever_its_node_and_joints_stand()
    {
        var file = ModelRoot.CreateModel();
        var scene = file.UseScene(0);
        var rig = scene.CreateNode("rig");
        rig.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 1, 0));
        var hip = rig.CreateNode("hip");
        var knee = hip.CreateNode("knee");
        knee.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, null, new Vector3(0, 0.5f, 0));
        var skin = file.CreateSkin("legSkin");
        // Binding records the joints' pose at this moment, so the rig has to be placed before this
        // call and disturbed after it.
        skin.BindJoints(hip, knee);
        // After binding, the joints move away from the bind pose and the mesh node stands elsewhere: none of it counts.
        knee.LocalTransform = new SharpGLTF.Transforms.AffineTransform(null, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f), new Vector3(0, 0.5f, 0));
        var leg = scene.CreateNode("leg");
        var mesh = file.CreateMesh("legMesh");
        var prim = Primitive(file, mesh, Tetra, TetraTriangles);
        // Vertices take joint 0 and joint 1 in turn, each with full weight, so half of them would
        // move if the turned knee were applied.
        prim.SetVertexAccessor("JOINTS_0", Vertices(file, Enumerable.Range(0, 4).Select(i => new Vector4(i % 2, 0, 0, 0)).ToArray(), SharpGLTF.Memory.AttributeFormat.Float4));
        prim.SetVertexAccessor("WEIGHTS_0", Vertices(file, Enumerable.Repeat(new Vector4(1, 0, 0, 0), 4).ToArray(), SharpGLTF.Memory.AttributeFormat.Float4));
        leg.Mesh = mesh;
        leg.Skin = skin;

        // The writer will not put a transform on a skinned node, but exporters do: it goes into the JSON by hand.
        string path = SaveGltf(file, folder, "leg.gltf");
        EditJson(path, j =>
        {
            var node = j["nodes"]!.AsArray().Single(n => n!["name"]!.GetValue<string>() == "leg")!;
            // Moves the node by 5, turns it 0.7 radians about Y (the sine of 0.35 is 0.3429) and
            // doubles it. Any of these leaking into the result would exceed the tolerance by far.
            node["translation"] = new JsonArray(5, 0, 0);
            node["rotation"] = new JsonArray(0, 0.3428978f, 0, 0.9393727f);
            node["scale"] = new JsonArray(2, 2, 2);
        });
        var model = Loaded(ModelFile.Load(path));

        var piece = Assert.Single(model.Meshes);
        Assert.Equal("leg", piece.Name);
        // The expectation is the raw mesh data, only mirrored. SameWorldPositions cannot be used
        // here, as it skips skinned nodes.
        for (int i = 0; i < Tetra.Length; i++)
            Near(Mirror(Tetra[i]), Vector3.Transform(piece.Positions[i], piece.WorldMatrix), $"bind pose vertex {i}");
    }

    /// <summary>
    /// Puts an animation, a camera and a line primitive beside one usable mesh. The load succeeds,
    /// and a single warning must name all three.
    /// </summary>
    [Fact]
    public void What_the_model_holds_but_the_game_leaves_out_is_named_in_one_log_line()
    {
        var file = ModelRoot.CreateModel();
        var scene = file.UseScene(0);
        var node = scene.CreateNode("spinner");
        node.Mesh = TetraMesh(file, "top");
        var lines = file.CreateMesh("lines");
        var p = lines.CreatePrimitive();
        p.SetVertexAccessor("POSITION", Positions(file, Tetra));
        p.DrawPrimitiveType = PrimitiveType.LINES;
        scene.CreateNode("outline").Mesh = lines;
        file.CreateAnimation("spin").CreateRotationChannel(node, new Dictionary<float, Quaternion> { [0] = Quaternion.Identity, [1] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1) });
        var camera = file.CreateCamera("eye");
        camera.SetPerspectiveMode(null, 1, 0.1f, 100);
        scene.CreateNode("camera").Camera = camera;

        var model = Loaded(ModelFile.Load(Glb(file), "spinner"));

        // The node "outline" holds only lines, so it must not show up as a mesh.
        Assert.Equal(["spinner"], model.Meshes.Select(m => m.Name));
        var line = Assert.Single(log.Lines, l => l.Message.Contains("not used"));
        Assert.Equal(LogLevel.Warning, line.Level);
        foreach (var word in new[] { "spinner", "animation", "camera", "lines" }) Assert.Contains(word, line.Message);
    }

    /// <summary>
    /// An unreadable texture is treated like a missing one: the model loads, the vertices keep the
    /// base colour and the log names the format.
    /// </summary>
    [Fact]
    public void A_texture_in_a_format_other_than_png_or_jpeg_leaves_the_base_colour_and_is_named()
    {
        var file = ModelRoot.CreateModel();
        var material = Material(file, "skin", new Vector4(0.2f, 0.4f, 0.6f, 1));
        var image = file.CreateImage("skin");
        // The header of a WebP picture: recognised by its signature, not read.
        image.Content = (byte[])[.. "RIFF"u8, 30, 0, 0, 0, .. "WEBPVP8 "u8, .. new byte[22]];
        material.FindChannel("BaseColor")!.Value.SetTexture(0, image);
        var mesh = file.CreateMesh("m");
        // The coordinates are needed so that the texture would be sampled at all; without them the
        // base colour would prove nothing.
        Primitive(file, mesh, Tetra, TetraTriangles, uvs: [.. Enumerable.Repeat(new Vector2(0.5f, 0.5f), 4)], material: material);
        file.UseScene(0).CreateNode("ball").Mesh = mesh;

        var ball = Assert.Single(Loaded(ModelFile.Load(Glb(file), "ball")).Meshes);

        Assert.All(ball.Colors, c => Near(new Vector4(0.2f, 0.4f, 0.6f, 1), c, "base colour"));
        Assert.Contains(log.Lines, l => l.Message.Contains("not used") && l.Message.Contains("WEBP"));
    }

    // A valid model in a folder, as a .gltf whose JSON a case may damage.
    string SavedTetra(string name = "bad.gltf")
    {
        var file = ModelRoot.CreateModel();
        file.UseScene(0).CreateNode("piece").Mesh = TetraMesh(file, "tetra");
        return SaveGltf(file, Path.Combine(folder, "models"), name);
    }

    /// <summary>
    /// Each row holds the damage, which selects a case in the switch below, a piece of the expected
    /// error text, and the refusal kind. The switch has no default, so a row without its own case
    /// leaves the file valid and fails as accepted.
    /// </summary>
    public static TheoryData<string, string, ModelRefusal> BadFiles => new()
    {
        { "not glTF", "not a glTF file", ModelRefusal.NotGltf },
        { "empty", "not a glTF file", ModelRefusal.NotGltf },
        { "truncated glb", "damaged", ModelRefusal.Damaged },
        { "broken json", "damaged", ModelRefusal.Damaged },
        { "no mesh", "no mesh", ModelRefusal.NoMesh },
        { "only lines", "no mesh", ModelRefusal.NoMesh },
        { "huge vertex count", "damaged", ModelRefusal.Damaged },
        { "huge index count", "damaged", ModelRefusal.Damaged },
        { "over the vertex limit", "vertices", ModelRefusal.TooManyVertices },
        { "over the triangle limit", "triangles", ModelRefusal.TooManyTriangles },
        { "too many nodes", "nodes", ModelRefusal.TooManyNodes },
        { "index past the vertices", "damaged", ModelRefusal.Damaged },
        { "bin missing", "not beside it", ModelRefusal.MissingFile },
        { "bin outside the folder", "not in its own folder", ModelRefusal.OutsideFolder },
        { "absolute bin path", "not in its own folder", ModelRefusal.OutsideFolder },
        { "bin on the web", "not in its own folder", ModelRefusal.OutsideFolder },
        { "nested too deep", "deeper", ModelRefusal.NestedTooDeep },
        { "nested past any stack", "deeper", ModelRefusal.NestedTooDeep },
        { "more nodes than allowed", "200001 nodes", ModelRefusal.TooManyNodes },
        { "node its own child", "damaged", ModelRefusal.Damaged },
        { "node in a loop", "loop", ModelRefusal.Damaged },
        { "glTF 1.0", "only glTF 2.0", ModelRefusal.Unsupported },
        { "draco compressed", "without mesh compression", ModelRefusal.Unsupported },
        { "file too big", "more than", ModelRefusal.FileTooLarge },
        { "files together too big", "its files have more than", ModelRefusal.FileTooLarge },
        { "bin a link out of the folder", "leads out of its folder", ModelRefusal.OutsideFolder },
        { "not a number", "damaged", ModelRefusal.Damaged },
    };

    /// <summary>
    /// Load must turn every one of these into a result: an exception would fail the row before the
    /// assertions are reached.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_with_a_clear_reason_and_nothing_thrown(string damage, string reason, ModelRefusal kind)
    {
        string path = SavedTetra();
        var limits = ModelLimits.Default;
        // Accessors are numbered in the order Primitive creates them: 0 is the positions, 1 the
        // indices.
        void Accessor(int index, Action<JsonNode> edit) => EditJson(path, j => edit(j["accessors"]![index]!));
        switch (damage)
        {
            case "not glTF": File.WriteAllText(path, "solid cube\nfacet normal 0 0 1\n"); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated glb":
                var glb = Glb(ModelRoot.Load(path));
                // Only the path changes; the .gltf and its .bin stay in the folder, but Load is
                // given the half-length .glb.
                path = Path.ChangeExtension(path, ".glb");
                File.WriteAllBytes(path, glb[..(glb.Length / 2)]);
                break;
            case "broken json": File.WriteAllText(path, File.ReadAllText(path)[..^40]); break;
            case "no mesh": EditJson(path, j => j["nodes"]![0]!.AsObject().Remove("mesh")); break;
            case "only lines": EditJson(path, j => j["meshes"]![0]!["primitives"]![0]!["mode"] = 1); break;
            // Claims 50,000,000 × 12 bytes = 600 MB of positions where the buffer holds 48 bytes.
            // The row expects Damaged, not TooManyVertices.
            case "huge vertex count": Accessor(0, a => a["count"] = 50_000_000); break;
            // The count itself fits an int, but at two or four bytes an index the byte size does
            // not, so a size computed in 32 bits would overflow.
            case "huge index count": Accessor(1, a => a["count"] = 2_000_000_000); break;
            case "index past the vertices":
                string bin = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bin").Single();
                var bytes = File.ReadAllBytes(bin);
                // The index buffer comes after the 48 bytes of positions; its first index becomes 4000.
                BitConverter.GetBytes(4000u).CopyTo(bytes, 48);
                File.WriteAllBytes(bin, bytes);
                break;
            case "bin missing": File.Delete(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bin").Single()); break;
            case "bin outside the folder":
                // The target really exists, so the refusal must come from where it lies and not
                // from its absence.
                File.Copy(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bin").Single(), Path.Combine(folder, "secret.bin"));
                EditJson(path, j => j["buffers"]![0]!["uri"] = "../secret.bin");
                break;
            // No such file is made in this case, yet OutsideFolder is expected and not
            // MissingFile: the place has to be judged before the file is looked for.
            case "absolute bin path": EditJson(path, j => j["buffers"]![0]!["uri"] = Path.Combine(folder, "secret.bin")); break;
            case "bin on the web": EditJson(path, j => j["buffers"]![0]!["uri"] = "http://127.0.0.1:9/model.bin"); break;
            case "nested too deep":
                EditJson(path, j =>
                {
                    var nodes = j["nodes"]!.AsArray();
                    // Each new node is the parent of the one before, so the scene starts at node
                    // 80 and reaches the mesh at node 0 on the 81st level.
                    for (int i = 1; i <= 80; i++) nodes.Add(new JsonObject { ["name"] = $"n{i}", ["children"] = new JsonArray(i - 1) });
                    j["scenes"]![0]!["nodes"] = new JsonArray(80);
                });
                break;
            case "nested past any stack":
                EditJson(path, j =>
                {
                    var nodes = j["nodes"]!.AsArray();
                    for (int i = 1; i <= 200_000; i++) nodes.Add(new JsonObject { ["children"] = new JsonArray(i - 1) });
                    j["scenes"]![0]!["nodes"] = new JsonArray(200_000);
                });
                // The node limit is raised above the 200,001 nodes so that the depth is what gets
                // refused. A stack overflow cannot be caught in .NET, so recursing down this chain
                // would end the test process.
                limits = limits with { MaxNodes = 1_000_000 };
                break;
            case "more nodes than allowed":
                EditJson(path, j =>
                {
                    var nodes = j["nodes"]!.AsArray();
                    // The nodes are empty and hang on nothing; with the saved one they make the
                    // 200001 that the error must state.
                    for (int i = 1; i <= 200_000; i++) nodes.Add(new JsonObject());
                });
                break;
            case "node in a loop":
                EditJson(path, j =>
                {
                    // Nodes 1 and 2 are each other's child while the scene still lists only node
                    // 0, so the loop has to be found among nodes the scene does not reach.
                    j["nodes"]!.AsArray().Add(new JsonObject { ["children"] = new JsonArray(2) });
                    j["nodes"]!.AsArray().Add(new JsonObject { ["children"] = new JsonArray(1) });
                });
                break;
            case "draco compressed":
                EditJson(path, j =>
                {
                    j["extensionsUsed"] = new JsonArray("KHR_draco_mesh_compression");
                    j["extensionsRequired"] = new JsonArray("KHR_draco_mesh_compression");
                });
                break;
            case "glTF 1.0": EditJson(path, j => j["asset"]!["version"] = "1.0"); break;
            case "node its own child": EditJson(path, j => j["nodes"]![0]!["children"] = new JsonArray(0)); break;
            case "file too big": limits = limits with { MaxFileBytes = 100 }; break;
            // The limit leaves 10 bytes beyond the .gltf itself. The JSON alone fits, and the
            // .bin, with at least 48 bytes of positions, takes the sum over it.
            case "files together too big": limits = limits with { MaxTotalBytes = new FileInfo(path).Length + 10 }; break;
            case "bin a link out of the folder":
                string inside = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bin").Single();
                string outside = Path.Combine(folder, "elsewhere.bin");
                // The uri stays a plain name inside the folder and only the link's target lies
                // outside, so checking the path text is not enough. Windows needs elevated rights
                // or developer mode to create the link.
                File.Move(inside, outside);
                File.CreateSymbolicLink(inside, outside);
                break;
            // One below the tetrahedron's 4 vertices; the next case does the same with its 4
            // triangles.
            case "over the vertex limit": limits = limits with { MaxVertices = 3 }; break;
            case "over the triangle limit": limits = limits with { MaxTriangles = 3 }; break;
            case "too many nodes": limits = limits with { MaxNodes = 0 }; break;
            case "not a number":
                string b2 = Directory.GetFiles(Path.GetDirectoryName(path)!, "*.bin").Single();
                var raw = File.ReadAllBytes(b2);
                // Offset 4 is the Y of the first position, since each float takes 4 bytes.
                BitConverter.GetBytes(float.NaN).CopyTo(raw, 4);
                File.WriteAllBytes(b2, raw);
                break;
        }

        var result = ModelFile.Load(path, limits);

        Assert.False(result.Succeeded, $"{damage} was accepted");
        Assert.Null(result.Model);
        Assert.Contains(reason, result.Error);
        Assert.Equal(kind, result.Refusal);
        // The log must carry the same error text as the result, as a warning.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused") && l.Message.Contains(result.Error!));
    }

    /// <summary>
    /// Load must compare the lengths a .glb claims with the bytes at hand before it allocates by
    /// them.
    /// </summary>
    [Theory]
    [InlineData("header", "claims more than the file holds")]
    [InlineData("chunk", "runs past the end")]
    [InlineData("chunk, total cleared", "runs past the end")]
    public void A_glb_length_past_the_end_of_the_file_is_refused_before_memory_is_taken_for_it(string where, string reason)
    {
        var glb = Glb(ModelRoot.Load(SavedTetra()));
        // A .glb starts with magic, version and total length, 4 bytes each, so the total is at
        // offset 8. The value is just under 2 GB and still positive as an int.
        if (where == "header") BitConverter.GetBytes(0x7FFF_FFF0u).CopyTo(glb, 8);
        if (where.EndsWith("cleared", StringComparison.Ordinal)) BitConverter.GetBytes(0u).CopyTo(glb, 8);
        // The second chunk (the binary buffer) follows the JSON chunk and its 8-byte head.
        if (where.StartsWith("chunk", StringComparison.Ordinal)) BitConverter.GetBytes(0x7FFF_FFF0u).CopyTo(glb, 12 + 8 + (int)BitConverter.ToUInt32(glb, 12));

        // The counter covers this thread only, so tests running in parallel do not disturb it. It
        // is read after the .glb is built, which keeps that cost out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var result = ModelFile.Load(glb, "claims");

        // Allows 4 MiB for ordinary work, far below the nearly 2 GB claimed.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 4 << 20);
        Assert.False(result.Succeeded);
        Assert.Contains(reason, result.Error);
        Assert.Equal(ModelRefusal.Damaged, result.Refusal);
    }

    /// <summary>
    /// Covers three inputs: a path with no file, a path no file system accepts, and bytes whose
    /// .bin cannot be found because there is no folder to search.
    /// </summary>
    [Fact]
    public void A_missing_or_unnamable_file_is_refused_too()
    {
        var none = ModelFile.Load(Path.Combine(folder, "none.glb"));
        Assert.Contains("does not exist", none.Error);
        Assert.Equal(ModelRefusal.MissingFile, none.Refusal);
        Assert.False(ModelFile.Load("\0").Succeeded);
        Assert.Contains("from memory", ModelFile.Load(File.ReadAllBytes(SavedTetra()), "loose").Error);
    }

    /// <summary>
    /// LoadTemplate gets the path relative to the assets folder without an extension, so it has to
    /// find the .gltf by itself. The prototype takes the file's name, with the scene's two nodes as
    /// its children.
    /// </summary>
    [Fact]
    public void Templates_under_the_assets_folder_may_be_gltf_files_too()
    {
        string prefabs = Path.Combine(folder, "assets", "Prefabs");
        var file = ColouredPair();
        SaveGltf(file, prefabs, "pair.gltf");
        var resources = new Engine.Resources(Path.Combine(folder, "assets"));

        var template = resources.LoadTemplate("Prefabs/pair");

        Assert.NotNull(template?.Prototype);
        Assert.Equal("pair", template!.Prototype!.Name);
        Assert.Equal(["cloth", "paint"], template.Prototype.Children.Select(c => c.Name));
    }
}
