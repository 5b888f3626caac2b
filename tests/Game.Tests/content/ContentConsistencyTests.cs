/*
 * Generates the game content once into a temporary folder and tests that the written files agree
 * with one another and with what the engine loads. The fixture does the generating in its
 * constructor and is shared by the tests of the class, so a test must leave that folder unchanged.
 * The JSON catalogue supplies names, and these lead to the GLB, pose, icon and language data that
 * the tests then open. Geometry is read either straight from the GLB nodes, in glTF's frame, or
 * through the engine's loader, in the engine's frame. Tests that need to write use temporary
 * folders of their own.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using SharpGLTF.Schema2;
using Lintora.Game.Content;

namespace Lintora.Game.Tests.Content;

/// <summary>Generates the content once into a temporary folder for the consistency checks.</summary>
public sealed class GeneratedContent : IDisposable
{
    /// <summary>
    /// The GUID keeps simultaneous runs apart. Being a get-only property with an initializer, the
    /// path is computed once, before the constructor body passes it to the generator.
    /// </summary>
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "lintora-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An exception here stops the fixture from being built, so the tests of the class fail
    /// together instead of one by one.
    /// </summary>
    public GeneratedContent() => Lintora.ContentGen.Generator.Generate(Root);

    public string Assets => Path.Combine(Root, "assets");

    public string Server => Path.Combine(Root, "server");

    /// <summary>
    /// The document is deliberately left undisposed: the returned element reads from its buffers,
    /// and disposing it would make later property reads throw. Each call reads and parses again, so
    /// callers keep the element when they need it more than once.
    /// </summary>
    public JsonElement Json(string assetFile) => JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, assetFile))).RootElement;

    public static ModelRoot Glb(string file) => ModelRoot.ParseGLB(File.ReadAllBytes(file));

    /// <summary>
    /// A figure, shell or room scene must have exactly one top node; Assert.Single fails on none as
    /// well as on two.
    /// </summary>
    public static Node RootNode(ModelRoot m) => Assert.Single(m.DefaultScene.VisualChildren);

    public void Dispose()
    {
        // Only IOException is swallowed, for instance when a file is still open, so a failed
        // clean-up of that kind does not turn a passing run red. Other exceptions still surface.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public sealed class ContentConsistencyTests(GeneratedContent content) : IClassFixture<GeneratedContent>
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds Lintora.slnx, so the result
    /// does not depend on the working directory or build configuration. Past the drive root Parent
    /// is null, which ends the loop and fails the assertion.
    /// </summary>
    static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Lintora.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, relative);
    }

    /// <summary>
    /// Lazy over a freshly parsed catalogue, so every call to this method reads the file again.
    /// </summary>
    IEnumerable<JsonElement> Models() => content.Json("Configs/models_cn.json").GetProperty("models").EnumerateArray();

    /// <summary>
    /// Takes the first primitive only, and gives positions in the mesh's own space; the node's
    /// translation is not applied. Callers comparing two pieces must therefore compare the
    /// translations separately.
    /// </summary>
    static Vector3[] Positions(Node n) => n.Mesh.Primitives[0].GetVertexAccessor("POSITION").AsVector3Array().ToArray();

    static Vector3[] Normals(Node n) => n.Mesh.Primitives[0].GetVertexAccessor("NORMAL").AsVector3Array().ToArray();

    /// <summary>
    /// glTF indices arrive unsigned; they become int so that two index lists can be compared
    /// directly.
    /// </summary>
    static int[] Triangles(Node n) => n.Mesh.Primitives[0].GetIndices().Select(i => (int)i).ToArray();

    [Fact]
    public void EveryCatalogueFigureHasBothTemplatesAPoseForEveryPieceAndAShellFirst()
    {
        var doc = content.Json("Configs/models_cn.json");
        var order = doc.GetProperty("order").GetProperty("mainModelName").EnumerateArray().Select(e => e.GetString()!).ToList();
        var names = Models().Select(m => m.GetProperty("mainModelName").GetString()!).ToList();
        Assert.Equal(25, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        // Both sides are sorted, so the order list must hold the same names as the catalogue,
        // without extras or repeats, but may arrange them differently.
        Assert.Equal(names.OrderBy(n => n), order.OrderBy(n => n));
        foreach (var model in Models())
        {
            string name = model.GetProperty("mainModelName").GetString()!;
            string shellName = model.GetProperty("shellModelName").GetString()!;
            var main = GeneratedContent.RootNode(GeneratedContent.Glb(Path.Combine(content.Assets, "Prefabs", name + ".glb")));
            var shell = GeneratedContent.RootNode(GeneratedContent.Glb(Path.Combine(content.Assets, "Prefabs", shellName + ".glb")));
            // The top node carries the figure's name, matching the file name it was loaded by.
            Assert.Equal(name, main.Name);
            // The pose file has a .txt extension but holds JSON.
            var pose = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Assets, "PrickInfo", name + ".txt"))).RootElement;
            // Compares names in document order, so moving a property fails this just as removing
            // one does.
            Assert.Equal(["modelStartPose", "meshPoses", "modelFinishPose", "modelOriPose", "meshOriPoses"], pose.EnumerateObject().Select(p => p.Name).ToArray());
            var poking = pose.GetProperty("meshPoses").EnumerateArray().Select(p => p.GetProperty("name").GetString()!).ToHashSet();
            // The recorded originals are where the pieces sit on the figure; the piece poses are where they are felted.
            var poses = pose.GetProperty("meshOriPoses").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!);
            // ToDictionary above throws on a repeated piece name, so duplicate poses fail before
            // any piece is looked at.
            var pieces = model.GetProperty("meshList").EnumerateArray().ToList();
            // Both ends count: 4 and 9 pieces pass, 3 and 10 do not.
            Assert.InRange(pieces.Count, 4, 9);
            // An empty shellMeshName marks a piece without a shell. The first piece must have one.
            Assert.NotEqual("", pieces[0].GetProperty("shellMeshName").GetString());
            bool detailSeen = false;
            int shells = 0;
            foreach (var piece in pieces)
            {
                string meshName = piece.GetProperty("meshName").GetString()!;
                string shellMesh = piece.GetProperty("shellMeshName").GetString()!;
                var child = Assert.Single(main.VisualChildren, c => c.Name == meshName);
                Assert.True(poses.TryGetValue(meshName, out var p), $"{name}/{meshName} has no pose");
                Assert.Contains(meshName, poking);
                // Compared to four decimals because the value passes through text and the GLB.
                // Depth is not compared here; the engine loader test checks all three axes.
                var pos = p.GetProperty("position");
                // The template stands where its pose puts it (x mirrored into glTF's frame).
                Assert.Equal(-pos.GetProperty("x").GetSingle(), child.LocalTransform.Translation.X, 4);
                Assert.Equal(pos.GetProperty("y").GetSingle(), child.LocalTransform.Translation.Y, 4);
                // Shelled pieces must come before shell-less ones. With shell names "a", "b", "",
                // "" the loop passes; with "a", "", "b" the flag is already set when "b" arrives
                // and the next assertion fails.
                if (shellMesh.Length == 0) { detailSeen = true; continue; }
                Assert.False(detailSeen, $"{name}: felted piece {meshName} after a shell-less one");
                Assert.Single(shell.VisualChildren, c => c.Name == shellMesh);
                shells++;
            }
            // The loop only proves that named shells exist. Comparing the counts also exposes a
            // leftover child in the shell model that no piece refers to.
            Assert.Equal(shells, shell.VisualChildren.Count());
        }
    }

    [Fact]
    public void TheEngineLoaderReadsFiguresInItsOwnFrameWithShellMaterialsAndOutwardTriangles()
    {
        // The host is pointed at the generated assets, so templates resolve there.
        using var host = new GameHost(assets: content.Assets);
        var world = host.World;
        foreach (var model in Models())
        {
            string name = model.GetProperty("mainModelName").GetString()!;
            var main = world.Resources.LoadTemplate("Prefabs/" + name)!.Instantiate(world, null);
            var shell = world.Resources.LoadTemplate("Prefabs/" + model.GetProperty("shellModelName").GetString())!.Instantiate(world, null);
            // Keyed by piece name and reduced to the position, because that is all the comparison
            // below needs.
            var poses = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Assets, "PrickInfo", name + ".txt"))).RootElement
                .GetProperty("meshOriPoses").EnumerateArray().ToDictionary(p => p.GetProperty("name").GetString()!, p => p.GetProperty("position"));
            foreach (var piece in model.GetProperty("meshList").EnumerateArray())
            {
                string meshName = piece.GetProperty("meshName").GetString()!;
                var node = main.Find(meshName);
                Assert.NotNull(node);
                var pos = poses[meshName];
                // Here x is not negated, unlike in the raw GLB check: the loader must already have
                // undone the mirroring. A pose x of 0.5 lies at -0.5 in the GLB and has to come
                // back as 0.5. The comparison is exact, without a tolerance.
                Assert.Equal(new Vector3(pos.GetProperty("x").GetSingle(), pos.GetProperty("y").GetSingle(), pos.GetProperty("z").GetSingle()), node!.LocalPosition);
                var renderer = node.GetComponent<Lintora.Engine.MeshRenderer>()!;
                Assert.Equal("Standard", renderer.MaterialName);
                // An inner piece keeps the untinted white, while its shell further down must have
                // some other colour.
                Assert.Equal(Vector4.One, renderer.Color);
                var mesh = node.GetComponent<Lintora.Engine.MeshFilter>()!.SharedMesh!;
                string shellName = piece.GetProperty("shellMeshName").GetString()!;
                // Pieces without a shell stop here, so their triangle direction is not examined.
                if (shellName.Length == 0) continue;
                // Front faces in the engine's frame: (b - a) x (c - a) points the way the surface normals point.
                var v = mesh.Vertices;
                var n = mesh.Normals;
                var t = mesh.Triangles;
                // Three consecutive indices make one triangle, hence the step of 3 and the i / 3
                // in the message.
                for (int i = 0; i < t.Length; i += 3)
                {
                    // For a = (0,0,0), b = (1,0,0), c = (0,1,0) the cross product is (0,0,1), so
                    // normals pointing to +z give a positive dot product. Swapping b and c turns
                    // it to (0,0,-1) and fails. A triangle of zero area gives 0, which is
                    // accepted.
                    var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                    Assert.True(Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) >= 0, $"{name}/{meshName}: triangle {i / 3} faces inwards");
                }
                var shellNode = shell.Find(shellName)!;
                var shellRenderer = shellNode.GetComponent<Lintora.Engine.MeshRenderer>()!;
                Assert.Equal("FeltShell", shellRenderer.MaterialName);
                Assert.NotEqual(Vector4.One, shellRenderer.Color);
                // Shell and inner piece share one position, so the shell's offset has to be in its
                // vertices rather than in its node.
                Assert.Equal(node.LocalPosition, shellNode.LocalPosition);
                Assert.Equal(mesh.VertexCount, shellNode.GetComponent<Lintora.Engine.MeshFilter>()!.SharedMesh!.VertexCount);
            }
        }
    }

    /// <summary>
    /// Pairs each inner piece with its shell for the geometry tests below. The two GLBs of a figure
    /// are loaded once and reused for its pieces, and pieces with an empty shell name are left out.
    /// Single throws when a named node is missing or doubled.
    /// </summary>
    IEnumerable<(string Figure, Node Inner, Node Shell)> ShelledPieces()
    {
        foreach (var model in Models())
        {
            string name = model.GetProperty("mainModelName").GetString()!;
            var main = GeneratedContent.RootNode(GeneratedContent.Glb(Path.Combine(content.Assets, "Prefabs", name + ".glb")));
            var shell = GeneratedContent.RootNode(GeneratedContent.Glb(Path.Combine(content.Assets, "Prefabs", model.GetProperty("shellModelName").GetString()! + ".glb")));
            foreach (var piece in model.GetProperty("meshList").EnumerateArray())
            {
                string shellMesh = piece.GetProperty("shellMeshName").GetString()!;
                if (shellMesh.Length == 0) continue;
                yield return (name, main.VisualChildren.Single(c => c.Name == piece.GetProperty("meshName").GetString()), shell.VisualChildren.Single(c => c.Name == shellMesh));
            }
        }
    }

    [Fact]
    public void ShellsMatchTheirInnerPiecesVertexForVertexPushedOutwards()
    {
        foreach (var (figure, inner, shell) in ShelledPieces())
        {
            var a = Positions(inner);
            var n = Normals(inner);
            var b = Positions(shell);
            // Lengths are checked first because the loop uses one index for all three arrays.
            Assert.Equal(a.Length, b.Length);
            Assert.Equal(inner.LocalTransform.Translation, shell.LocalTransform.Translation);
            // Identical index lists mean that vertex i plays the same part in both meshes, which
            // the per-vertex comparison relies on.
            Assert.Equal(Triangles(inner), Triangles(shell));
            for (int i = 0; i < a.Length; i++)
            {
                var d = b[i] - a[i];
                // The length of the displacement along the normal, provided the normal has unit
                // length. With n = (0,1,0) and d = (0.01, 0.08, 0) it is 0.08, within the limits
                // below.
                float outward = Vector3.Dot(d, n[i]);
                Assert.True(outward > 0.005f && outward < 0.25f, $"{figure}/{inner.Name} vertex {i} is pushed {outward}");
                // Subtracting the outward part leaves the sideways drift. In the same example
                // (0.01, 0, 0) remains, which is longer than 0.001, so that vertex would fail.
                Assert.True((d - n[i] * outward).Length() < 1e-3f, $"{figure}/{inner.Name} vertex {i} moves off its normal");
            }
        }
    }

    /// <summary>The needle pulls vertices within a squared distance of 0.3 of a hit point (hit + 0.1 along the normal) on
    /// the shell's convex collider. The piece turns all the way round while it is felted and tilts up to 25 degrees, and
    /// the pointer adds up to about 20 more, so rays aimed at the piece's centre come from every side at elevations from
    /// -45 to 45 degrees. The collider is modelled as the shell's hull cut by 600 supporting planes (slightly larger than
    /// the true hull, so the bound errs on the safe side). Every shell vertex must lie near some hit.</summary>
    [Fact]
    public void EveryShellVertexIsWithinTheNeedlesReachOfSomeHit()
    {
        // A squared distance, like the 0.3 in the summary but a little stricter, leaving a margin.
        // As a plain distance it is about 0.52.
        const float reach = 0.27f;
        var planes = FibonacciSphere(600);
        // Failures are gathered and asserted once at the end, so a single run reports all the
        // pieces that are out of reach.
        var failures = new List<string>();
        foreach (var (figure, _, shell) in ShelledPieces())
        {
            var p = Positions(shell);
            var min = p.Aggregate(Vector3.Min);
            var max = p.Aggregate(Vector3.Max);
            // The middle of the bounding box, not the mean of the vertices, so an uneven vertex
            // density does not shift the aim.
            var c = (min + max) / 2;
            // For each direction, how far the shell extends along it. The points x with Dot(n, x)
            // <= support[k] for all planes form a solid that contains the whole hull.
            var support = planes.Select(n => p.Max(v => Vector3.Dot(n, v))).ToArray();
            var hits = new List<Vector3>();
            // 19 elevations times 72 headings give 1368 rays for each piece.
            for (int e = -45; e <= 45; e += 5)
                for (int az = 0; az < 360; az += 5)
                {
                    float el = e * MathF.PI / 180, a = az * MathF.PI / 180;
                    // A unit vector from the centre towards the viewer's side. Elevation 0 and
                    // heading 0 give (0,0,-1), heading 90 gives (1,0,0), and a positive elevation
                    // raises y.
                    var u = new Vector3(MathF.Cos(el) * MathF.Sin(a), MathF.Sin(el), -MathF.Cos(el) * MathF.Cos(a));
                    float best = float.MaxValue;
                    var normal = u;
                    for (int k = 0; k < planes.Length; k++)
                    {
                        float nu = Vector3.Dot(planes[k], u);
                        // A ray can leave the solid only through a plane that faces along it.
                        // Skipping the others also keeps the division below away from zero and
                        // from negative distances.
                        if (nu < 1e-3f) continue;
                        // Solves Dot(n, c + u * s) = support for s. With support 1, Dot(n, c) =
                        // 0.2 and nu = 0.8 the ray meets the plane at s = 1.
                        float s = (support[k] - Vector3.Dot(planes[k], c)) / nu;
                        // The nearest such plane is where the ray leaves the solid, so its
                        // distance gives the surface point and its direction the normal there.
                        if (s < best) { best = s; normal = planes[k]; }
                    }
                    hits.Add(c + u * best + normal * 0.1f);
                }
            float worst = 0;
            var worstAt = Vector3.Zero;
            // Takes the nearest hit for each vertex, then keeps the vertex whose nearest hit is
            // farthest away. One uncovered vertex is enough to fail the piece. Its place is stored
            // relative to the centre for the message.
            foreach (var v in p)
            {
                float nearest = float.MaxValue;
                foreach (var h in hits) nearest = MathF.Min(nearest, Vector3.DistanceSquared(v, h));
                if (nearest > worst) (worst, worstAt) = (nearest, v - c);
            }
            if (worst >= reach) failures.Add($"{figure}/{shell.Name} {worst:0.000} at {worstAt.X:0.00} {worstAt.Y:0.00} {worstAt.Z:0.00} from its centre");
        }
        Assert.True(failures.Count == 0, "shell vertices out of the needle's reach (worst squared distance): " + string.Join(", ", failures));
    }

    /// <summary>
    /// Spreads unit vectors almost evenly over a sphere by stepping down in y while turning by the
    /// golden angle, about 2.4 radians. Unit length matters: callers use the dot products as
    /// distances.
    /// </summary>
    static Vector3[] FibonacciSphere(int count)
    {
        var r = new Vector3[count];
        float golden = MathF.PI * (3 - MathF.Sqrt(5));
        for (int i = 0; i < count; i++)
        {
            // The half step keeps points off the poles. For 600 points y runs from about 0.9983
            // down to -0.9983, so the radius below never reaches zero.
            float y = 1 - 2 * (i + 0.5f) / count;
            float rad = MathF.Sqrt(1 - y * y);
            r[i] = new Vector3(MathF.Cos(golden * i) * rad, y, MathF.Sin(golden * i) * rad);
        }
        return r;
    }

    [Fact]
    public void RoomsListCatalogueModelsWithRisingThresholdsAndRoomTemplatesHaveEnoughCells()
    {
        var names = Models().Select(m => m.GetProperty("mainModelName").GetString()!).ToHashSet();
        var rooms = content.Json("Configs/RoomHallData.json").GetProperty("HallRoom").EnumerateArray().ToList();
        Assert.Equal([0, 5, 10, 15, 20], rooms.Select(r => r.GetProperty("RoomHall_Star").GetInt32()).ToArray());
        Assert.Equal(["R0", "R1", "R2", "R3", "R4"], rooms.Select(r => r.GetProperty("RoomHall_Name").GetString()!).ToArray());
        var listed = new List<string>();
        for (int i = 0; i < rooms.Count; i++)
        {
            var list = rooms[i].GetProperty("RoomHall_List").EnumerateArray().Select(e => e.GetString()!).ToList();
            // Checks membership only; together with the distinct count after the loop it ties the
            // rooms back to the catalogue.
            Assert.All(list, m => Assert.Contains(m, names));
            listed.AddRange(list);
            // Room templates are numbered from 0 and background pictures from 1: the first room
            // uses RoomHall_0.glb and room1BG.png.
            var room = GeneratedContent.RootNode(GeneratedContent.Glb(Path.Combine(content.Assets, "RoomHall", $"RoomHall_{i}.glb")));
            var cells = room.VisualChildren.Single(c => c.Name == "Lattice").VisualChildren.ToList();
            // Spare cells are allowed, but a listed model must not be left without one.
            Assert.True(cells.Count >= list.Count);
            // Cells must be bare nodes, with nothing already placed under them.
            Assert.All(cells, cell => Assert.Empty(cell.VisualChildren));
            Assert.True(File.Exists(Path.Combine(content.Assets, "HallIcon", $"room{i + 1}BG.png")));
            foreach (var m in list)
            {
                Assert.True(File.Exists(Path.Combine(content.Assets, "LatticePrefabs", m + ".glb")), m);
                Assert.True(File.Exists(Path.Combine(content.Assets, "HallIcon", m + "_ICON.png")), m);
                Assert.True(File.Exists(Path.Combine(content.Server, "resource/lintora/zuopinji", m + "_F1.png")), m);
                Assert.True(File.Exists(Path.Combine(content.Server, "resource/lintora/zuopinji", m + "_F2.png")), m);
            }
        }
        // A model may appear in two rooms without failing this; what counts is that 25 different
        // ones are listed.
        Assert.Equal(25, listed.Distinct().Count());
        // The client's and the server's copy must be the same byte for byte, not merely equal as
        // JSON.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Assets, "Configs/RoomHallData.json")), File.ReadAllBytes(Path.Combine(content.Server, "resource/file/lintora/rooms_cn.json")));
    }

    [Fact]
    public void NeedlesCoverEveryKindStartFreeAndHaveTheirThreeAssets()
    {
        var rows = content.Json("Configs/pn_Models.json").GetProperty("PN_Data").EnumerateArray().ToList();
        Assert.Equal("chuozhen0", rows[0].GetProperty("pn_Name").GetString());
        Assert.Equal(1, rows[0].GetProperty("pn_Type").GetInt32());
        // Needs at least one needle of each kind from 0 to 4, and rejects any kind outside that
        // range.
        Assert.Equal([0, 1, 2, 3, 4], rows.Select(r => r.GetProperty("pn_Type").GetInt32()).Distinct().Order().ToArray());
        var progress = rows.Where(r => r.GetProperty("pn_Type").GetInt32() == 4).Select(r => r.GetProperty("pn_unlockProgress").GetInt32()).ToList();
        // Type 4 needles must already stand in rising order of progress. Equal neighbours pass:
        // 10, 10, 20 is accepted, 20, 10 is not.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress, p => Assert.True(p > 0));
        for (int i = 0; i < rows.Count; i++)
        {
            string name = rows[i].GetProperty("pn_Name").GetString()!;
            // The stored index counts from 1 and must follow the row order, so inserting a row
            // means renumbering those after it.
            Assert.Equal(i + 1, rows[i].GetProperty("pn_index").GetInt32());
            Assert.True(File.Exists(Path.Combine(content.Assets, "PokingNeddle", name + ".glb")), name);
            Assert.True(File.Exists(Path.Combine(content.Assets, "PokingNeddle_image", name + ".png")), name);
            Assert.True(File.Exists(Path.Combine(content.Assets, "PokingNeddle_Image_Stroke", name + ".png")), name);
        }
    }

    /// <summary>
    /// Reads the tab-separated language table into key -&gt; cells, where cell 0 is the key, 1 the
    /// Chinese and 2 the English text. A row with more or fewer than three cells fails, and a
    /// repeated key makes Add throw.
    /// </summary>
    static Dictionary<string, string[]> Language(string file)
    {
        var lines = File.ReadAllText(file).Split('\n');
        var header = lines[0].Split('\t');
        Assert.StartsWith("Chinese", header[1]);
        Assert.StartsWith("English", header[2]);
        var table = new Dictionary<string, string[]>();
        // Drops the header and lines of at most one character, such as the empty piece after the
        // final line break.
        foreach (var line in lines.Skip(1).Where(l => l.Length > 1))
        {
            var cells = line.Split('\t');
            Assert.Equal(3, cells.Length);
            table.Add(cells[0], cells);
        }
        return table;
    }

    [Fact]
    public void LanguageFileHoldsEveryKeyTheGameAndTheReadmeNameInBothColumns()
    {
        var table = Language(Path.Combine(content.Assets, "MultiLanguage.txt"));
        // The pattern takes an underscore only when a capital or digit follows, so
        // ID_MODEL_NAME_<name> is caught as the bare ID_MODEL_NAME. Such prefixes are not keys and
        // are filtered out; the full keys are built from the data files below.
        var keys = new HashSet<string>(Regex.Matches(File.ReadAllText(RepoFile("tools/ContentGen/README.md")), @"ID_[A-Z0-9]+(?:_[A-Z0-9]+)*").Select(m => m.Value)
            .Where(k => !k.EndsWith("_MODEL_NAME", StringComparison.Ordinal) && !k.EndsWith("_MODEL_INTRO", StringComparison.Ordinal) && k != "ID_ROOMHALL" && k != "ID_UI"));
        foreach (var m in Models().Select(m => m.GetProperty("mainModelName").GetString()!)) { keys.Add("ID_MODEL_NAME_" + m); keys.Add("ID_MODEL_INTRO_" + m); }
        foreach (var r in content.Json("Configs/pn_Models.json").GetProperty("PN_Data").EnumerateArray()) keys.Add("ID_MODEL_NAME_" + r.GetProperty("pn_Name").GetString());
        foreach (var r in content.Json("Configs/RoomHallData.json").GetProperty("HallRoom").EnumerateArray()) keys.Add("ID_ROOMHALL_" + r.GetProperty("RoomHall_Name").GetString());
        // Guards against a vacuous pass: if the pattern stopped matching the readme, this known
        // key would be missing from the set.
        Assert.Contains("ID_UI_HALL_START", keys);
        foreach (var k in keys)
        {
            Assert.True(table.TryGetValue(k, out var cells), $"{k} is missing");
            Assert.False(string.IsNullOrWhiteSpace(cells![1]), $"{k} has no Chinese text");
            Assert.False(string.IsNullOrWhiteSpace(cells[2]), $"{k} has no English text");
        }
        // These texts must keep a slot for a number or name. One is checked in the Chinese column,
        // the other in the English one.
        Assert.Contains("{0}", table["ID_PN_UI_1"][1]);
        Assert.Contains("{0}", table["ID_PN_UI_4"][2]);
    }

    [Fact]
    public void SkeletonsSoundsAndPolicyPagesAreThere()
    {
        foreach (var (file, anims) in new[] { ("EggSpine/dan_sp_SkeletonData.json", new[] { "animation1", "animation2" }), ("Spine/hand_SkeletonData.json", new[] { "animation", "animation2" }),
                     ("Spine/pointer_SkeletonData.json", new[] { "animation" }), ("Spine/star_SkeletonData.json", new[] { "animation" }), ("Spine/finish_SkeletonData.json", new[] { "animation" }) })
        {
            // The same JSON is read twice: raw, to follow its references, and through the engine's
            // parser, to show that the engine accepts it.
            var doc = content.Json(file);
            var data = Lintora.Engine.SkeletonData.Parse(File.ReadAllText(Path.Combine(content.Assets, file)), file);
            // A missing animation yields null, and null > 0 is false, so absence and zero duration
            // fail alike.
            Assert.All(anims, a => Assert.True(data.FindAnimation(a)?.Duration > 0, $"{file} has no {a}"));
            var parts = doc.GetProperty("parts").EnumerateArray().ToList();
            Assert.All(parts, p => Assert.True(File.Exists(Path.Combine(content.Assets, p.GetProperty("image").GetString() + ".png"))));
            var partNames = parts.Select(p => p.GetProperty("name").GetString()).ToHashSet();
            foreach (var a in anims)
            {
                var anim = doc.GetProperty("animations").GetProperty(a);
                Assert.True(anim.GetProperty("duration").GetSingle() > 0);
                // A track is named after the part it moves, so a name without a matching part
                // would animate nothing.
                Assert.All(anim.GetProperty("tracks").EnumerateObject(), t => Assert.Contains(t.Name, partNames));
            }
        }
        foreach (var s in new[] { "bgm", "prick_0", "prick_1", "prick_2", "mesh_finish", "win", "place_right", "button_down" })
        {
            var wav = File.ReadAllBytes(Path.Combine(content.Assets, "Sounds", s + ".wav"));
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            // The RIFF size field leaves out its own 8-byte beginning: a file of 1044 bytes must
            // store 1036. A truncated file fails here.
            Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
            // Skips a 44-byte header and looks for any non-zero byte, so a sound of pure zeros
            // does not pass.
            Assert.True(wav.Skip(44).Any(b => b != 0), s);
        }
        foreach (var page in new[] { "lintora/privacy-policy.html", "lintora/service-policy.html", "lintora/lintora_privacy_policy_summary.html", "lintora/lintora_system_permissions.html", "lintora/sdk_list.html", "children's_privacy_statement.html" })
        {
            var html = File.ReadAllText(Path.Combine(content.Server, "resource/file/service_policy", page));
            Assert.Contains("<h2>", html);
            Assert.True(html.Length > 800, page);
        }
    }

    [Fact]
    public void CaptureWritesOneOpaqueOrClearPicturePerPiece()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lintora-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The work sits in its own method so that the decoded bitmap is disposed before the
            // folder is deleted.
            CaptureChick(dir);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    void CaptureChick(string dir)
    {
        Lintora.ContentGen.Generator.Capture("chick", dir);
        // Both lists are sorted ordinally, because the order in which a directory is listed is not
        // guaranteed.
        var pieces = Models().Single(m => m.GetProperty("mainModelName").GetString() == "chick").GetProperty("meshList").EnumerateArray()
            .Select(p => p.GetProperty("meshName").GetString() + ".png").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(pieces, Directory.GetFiles(Path.Combine(dir, "chick")).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        using var bmp = SkiaSharp.SKBitmap.Decode(Path.Combine(dir, "chick", "body.png"));
        Assert.Equal(1024, bmp.Width);
        // Both values have to occur and no others: a fully clear picture, a fully opaque one or a
        // soft, half-transparent edge would each fail.
        var alphas = bmp.Pixels.Select(c => c.Alpha).Distinct().Order().ToArray();
        Assert.Equal(new byte[] { 0, 255 }, alphas);
        // An unknown figure must be refused with an exception instead of producing an empty folder
        // quietly.
        Assert.Throws<ArgumentException>(() => Lintora.ContentGen.Generator.Capture("no_such_figure", dir));
    }

    [Fact]
    public void GeneratingTwiceGivesIdenticalBytes()
    {
        var second = Path.Combine(Path.GetTempPath(), "lintora-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Lintora.ContentGen.Generator.Generate(second);
            // Relative paths make the two trees comparable. The lists are compared before any
            // contents, so a missing or extra file is reported as such.
            var a = Directory.GetFiles(content.Root, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(content.Root, f)).Order(StringComparer.Ordinal).ToList();
            var b = Directory.GetFiles(second, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(second, f)).Order(StringComparer.Ordinal).ToList();
            Assert.Equal(a, b);
            // Reads the bytes as a whole, so a timestamp, random id or unstable ordering inside
            // any output would show up.
            foreach (var f in a)
                Assert.True(File.ReadAllBytes(Path.Combine(content.Root, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(second, f))), $"{f} differs between runs");
        }
        finally
        {
            Directory.Delete(second, true);
        }
    }
}
