/*
 * Writes small generated model files, imports them through PlayerFigures and plays the resulting
 * level with simulated pointer input. A played test goes in a fixed order: import the file, select
 * the figure's id, load the level, hold still until poking is over, then let the bot assemble the
 * pieces. HoldStill and AssembleToTheEnd each do one phase and take the host as a parameter, so
 * they keep no state of their own. Other tests stop after the import and check colours, or that a
 * bad file is refused and leaves nothing behind.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Figures;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.MyFigures;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.MyFigures;

/// <summary>A player's model made into a level and played: held still on each piece, then assembled.</summary>
public sealed class PlayerFigureLevelTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting("");
    /// <summary>
    /// Only the path is made here; the folder appears when a test writes its first model, which is
    /// why Dispose checks that it exists.
    /// </summary>
    readonly string models = Path.Combine(Path.GetTempPath(), "lintora-models-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        w.Dispose();
        if (Directory.Exists(models)) Directory.Delete(models, true);
    }

    PlayerFigures Figures => w.World.GetSystem<PlayerFigures>();

    /// <summary>Holds the pointer still on the middle of the first piece until the poking phase is over; no piece may
    /// take longer than the given seconds. Each new piece stands where the last one was felted, so the finger stays.</summary>
    internal static void HoldStill(GameHost w, double secondsPerPiece = 20)
    {
        var stage = w.Stage;
        // The point is worked out once and kept for all pieces; the loop never aims again, which
        // is what the test is meant to prove.
        var at = w.ShellOnScreen();
        w.Hold(false, at, 3);
        int piece = stage.curMeshIndex;
        double held = 0;
        // Ends when the stage reports the poking phase finished; the assertion at the bottom stops
        // it if a piece makes no progress.
        while (!stage.finish)
        {
            w.Hold(true, at);
            // Adds up unscaled frame time, so a changed time scale in the game does not alter the
            // limit.
            held += w.World.Time.UnscaledDeltaTime;
            // A new index means the last piece was felted, so the clock starts again. The limit is
            // per piece: with 20 seconds each, three pieces may take up to 60 together.
            if (stage.curMeshIndex != piece)
            {
                piece = stage.curMeshIndex;
                held = 0;
            }
            Assert.True(held < secondsPerPiece, $"piece {piece} ({stage.curPaintMesh?.meshName}) not felted after {held:0} s held still; fill {stage.input?.progressFillImg?.FillAmount}");
        }
        // Releases the pointer, so the assembly does not begin with it still pressed.
        w.Hold(false, at, 3);
    }

    /// <summary>The assembly, placed by the bot through the pointer as a person drags; true when the level ended.</summary>
    internal static bool AssembleToTheEnd(GameHost w)
    {
        var bot = Autoplay.Install(w.World, 1);
        // At most 12,000 steps, so a level that never asks to quit fails the test and does not
        // hang it.
        for (int frames = 0; frames < 30 * 400 && !w.World.Platform.QuitRequested; frames++) w.Step();
        // Leaving the loop proves nothing by itself, since the step limit may have run out; the
        // bot must report 0 and no piece may remain to be placed.
        return bot.ExitCode == 0 && w.Stage.remainList.Count == 0;
    }

    /// <summary>
    /// The names are in the order in which the pieces are played, largest first, and are compared
    /// with the level's mesh list as a sequence. Parts cut from one mesh carry its name and a
    /// number.
    /// </summary>
    public static TheoryData<string, string[]> Models() => new()
    {
        { "three nodes", ["body", "head", "tail"] },
        { "one mesh of three parts", ["beads_2", "beads_1", "beads_3"] },
        { "vertex coloured", ["ball"] },
        { "textured", ["ball"] },
        { "gltf with its bin", ["body", "head", "tail"] },
        { "without normals", ["ball"] },
    };

    /// <summary>
    /// The file names matter: without its extension, the name is what the level's title is expected
    /// to show. The default arm serves "gltf with its bin", so any kind without an arm of its own
    /// would end there too.
    /// </summary>
    string ModelFile(string kind) => kind switch
    {
        "three nodes" => TestModels.Write(models, "three_nodes.glb", TestModels.ThreeNodes()),
        "one mesh of three parts" => TestModels.Write(models, "one_mesh_of_three_parts.glb", TestModels.OneMeshThreeParts()),
        "vertex coloured" => TestModels.Write(models, "vertex_coloured.glb", TestModels.VertexColoured()),
        "textured" => TestModels.Write(models, "textured.glb", TestModels.Textured(TestModels.Png(8, 250, 200, 20))),
        "without normals" => TestModels.Write(models, "without_normals.glb", TestModels.NoNormals()),
        _ => TestModels.ThreeNodesAsGltf(Path.Combine(models, "gltf")),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_becomes_a_level_that_a_held_still_pointer_finishes(string kind, string[] pieces)
    {
        string file = ModelFile(kind);
        var import = Figures.Import(file);
        Assert.True(import.Ok, import.Message);
        string id = import.Figure!.Id;
        // Must come before Load, which builds the level for the selected figure.
        GameServices.Of(w.World).Rooms.Selected = id;
        w.Load();
        var stage = w.Stage;
        Assert.Equal(id, stage.mainInfo!.mainModelName);
        Assert.Equal(pieces, stage.mainInfo.meshList.Select(m => m.meshName));
        Assert.All(stage.mainInfo.meshList, m => Assert.NotNull(m.shellMesh));
        Assert.Equal(Path.GetFileNameWithoutExtension(file), stage.levelTxt!.Value);

        // Assembly follows poking, so this has to run until the stage is finished before the bot
        // takes over.
        HoldStill(w);
        Assert.True(AssembleToTheEnd(w), $"piece {stage.curMeshIndex}, finish {stage.finish}, remaining {stage.remainList.Count}, quit {w.World.Platform.QuitRequested}, fill {stage.input?.progressFillImg?.FillAmount}, t {w.World.Time.Time}: " + string.Join(" | ", w.Logs.Lines.Select(l => l.Message).TakeLast(15)));
        // Every piece sits at its place on the figure, at its true size.
        var figure = stage.mainInfo.mainModel!;
        foreach (var p in import.Figure.Plan.Pieces)
        {
            // Pieces are found by name, so a node on the figure must carry the same name as its
            // piece in the plan.
            var node = figure.Find(p.Name)!;
            // The position may differ by float error after being dragged into place, but the scale
            // on the next line must be exactly one again, with nothing left of the poking size.
            Assert.True(Vector3.Distance(p.Place, node.LocalPosition) < 1e-3f, $"{p.Name} at {node.LocalPosition}, its place is {p.Place}");
            Assert.Equal(Vector3.One, node.LocalScale);
        }
    }

    [Fact]
    public void Colours_come_from_the_materials_and_the_vertex_colours()
    {
        var nodes = Figures.Import(TestModels.Write(models, "trio.glb", TestModels.ThreeNodes())).Figure!.Plan;
        Near(new Vector4(0.9f, 0.2f, 0.2f, 1), nodes.Pieces.Single(p => p.Name == "body").Wool);
        Near(new Vector4(0.2f, 0.8f, 0.3f, 1), nodes.Pieces.Single(p => p.Name == "head").Wool);
        // Vertex positions are relative to the piece's Place, so the loop adds Place.Y before
        // deciding which half of the ball a vertex is in.
        var ball = Figures.Import(TestModels.Write(models, "ball.glb", TestModels.VertexColoured())).Figure!.Plan.Pieces.Single();
        // Red above, blue below, as the file painted them; the wool is their mix.
        for (int i = 0; i < ball.Positions.Length; i++)
            Near(ball.Positions[i].Y + ball.Place.Y > 0 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1), ball.Colors[i]);
        // Neither red nor blue contains green, so their mix must have exactly none, while both of
        // the others must be clearly present.
        Assert.True(ball.Wool.X > 0.3f && ball.Wool.Z > 0.3f && ball.Wool.Y == 0);
        // A texture paints the vertices it covers: the piece is the picture's yellow.
        var painted = Figures.Import(TestModels.Write(models, "sun.glb", TestModels.Textured(TestModels.Png(8, 250, 200, 20)))).Figure!.Plan.Pieces.Single();
        // The picture's bytes as fractions: 250, 200 and 20 become about 0.98, 0.78 and 0.08.
        Near(new Vector4(250, 200, 20, 255) / 255f, painted.Wool);
        Assert.All(painted.Colors, c => Near(new Vector4(250, 200, 20, 255) / 255f, c));
    }

    /// <summary>
    /// Compares all four channels at once by distance. The tolerance is far below one step of an
    /// 8-bit colour (1/255, about 0.004), so a colour that is off by a single step fails.
    /// </summary>
    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The second text is a fragment looked for in the message, ignoring case. A file with too many
    /// bytes and a model with too many vertices are both told as "too large".
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not glTF", "Not a glTF model" },
        { "damaged", "damaged" },
        { "no mesh", "no mesh" },
        { "file too large", "too large" },
        { "too many vertices", "too large" },
        { "too many parts", "too many parts" },
        { "too thin", "too thin" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_model_is_refused_on_screen_and_in_the_log_and_nothing_is_stored(string kind, string says)
    {
        string path = Path.Combine(models, kind.Replace(' ', '_') + ".glb");
        // The cases below write with File directly, which does not create missing folders.
        Directory.CreateDirectory(models);
        switch (kind)
        {
            case "not glTF": File.WriteAllText(path, "P3\n1 1\n255\n0 0 0\n"); break;
            // The first 200 bytes of a good model: it starts correctly and then breaks off.
            case "damaged": File.WriteAllBytes(path, TestModels.ThreeNodes()[..200]); break;
            case "no mesh": File.WriteAllBytes(path, TestModels.NoMesh()); break;
            case "file too large":
                using (var f = File.Create(path))
                {
                    // The file begins with the glTF signature, so it is not turned down for its
                    // type. SetLength then stretches it to one byte over the limit without
                    // building that content in memory, and the using block closes it before the
                    // import reads it.
                    f.Write("glTF"u8);
                    f.SetLength(FigureLimits.MaxFileBytes + 1);
                }
                break;
            case "too many vertices": File.WriteAllBytes(path, TestModels.ManyVertices()); break;
            case "too many parts": File.WriteAllBytes(path, TestModels.ManyParts()); break;
            default: File.WriteAllBytes(path, TestModels.Thin()); break;
        }
        w.MakeConfig();
        var import = Figures.Import(path);
        Assert.False(import.Ok);
        Assert.Contains(says, import.Message, StringComparison.OrdinalIgnoreCase);
        // The log must give the full path, so that a player's report shows which file was refused.
        Assert.Contains(w.Logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal) && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(import.Message, w.World.FindObjectOfType<FigureNotice>()?.Shown);
        Assert.Empty(Figures.Figures);
        // Either a missing folder or an empty one counts as nothing stored.
        Assert.False(Directory.Exists(Figures.Folder) && Directory.EnumerateFileSystemEntries(Figures.Folder).Any());
        // The game goes on: the notice goes by itself and a good model is still taken.
        w.StepSeconds(FigureNotice.ShowSeconds + 0.5);
        // Half a second past the display time. The result is null both when the notice object is
        // gone and when it is there but shows nothing.
        Assert.Null(w.World.FindObjectOfType<FigureNotice>()?.Shown);
        Assert.True(Figures.Import(TestModels.Write(models, "fine.glb", TestModels.VertexColoured())).Ok);
    }
}
