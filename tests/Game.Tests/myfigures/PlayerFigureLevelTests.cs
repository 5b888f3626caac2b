using System.Numerics;
using Lintora.Engine;
using Lintora.Figures;
using Lintora.Game.Tests.stage;

namespace Lintora.Game.Tests.myfigures;

/// <summary>A player's model made into a level and played: held still on each piece, then assembled.</summary>
public sealed class PlayerFigureLevelTests : IDisposable
{
    readonly StageWorld w = new("");
    readonly string models = Path.Combine(Path.GetTempPath(), "lintora-models-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        w.Dispose();
        if (Directory.Exists(models)) Directory.Delete(models, true);
    }

    PlayerFigures Figures => w.World.GetSystem<PlayerFigures>();

    /// <summary>Felts every piece by hand: the finger presses on the middle of the piece and moves slowly up and down
    /// inside its outline (at most 300 canvas units a second, as a person's steady hand); no piece may take longer than
    /// the given seconds. The next piece appears where the last one was felted, so the finger stays down.</summary>
    internal static void FeltByHand(StageWorld w, double secondsPerPiece = 30)
    {
        var stage = w.Stage;
        var centre = w.ShellOnScreen();
        w.Pointer(false, centre, 3);
        int piece = stage.curMeshIndex;
        double held = 0, t = 0;
        float pixelsPerCanvas = w.World.Platform.ScreenHeight / 1920f;
        while (!stage.finish)
        {
            float reach = HalfHeightOnScreen(w) * 0.7f;
            float speed = 300f * pixelsPerCanvas;
            // A triangle wave between the top and the bottom of the piece at that speed.
            float period = MathF.Max(4 * reach / speed, 0.1f);
            float phase = (float)(t % period) / period;
            float y = reach * (phase < 0.5f ? 4 * phase - 1 : 3 - 4 * phase);
            w.Pointer(true, centre + new Vector2(0, y));
            t += w.World.Time.UnscaledDeltaTime;
            held += w.World.Time.UnscaledDeltaTime;
            if (stage.curMeshIndex != piece)
            {
                piece = stage.curMeshIndex;
                held = 0;
            }
            Assert.True(held < secondsPerPiece, $"piece {piece} ({stage.curPaintMesh?.meshName}) not felted after {held:0} s; fill {stage.input?.progressFillImg?.FillAmount}");
        }
        w.Pointer(false, centre, 3);
    }

    static float HalfHeightOnScreen(StageWorld w)
    {
        var shell = w.Stage.curPaintMesh?.shellMesh;
        if (shell?.SharedMesh == null) return 0;
        float units = shell.SharedMesh.Bounds.Size.Y * shell.Node.LossyScale.Y / 2;
        return units * w.World.Platform.ScreenHeight / (2 * w.Camera.OrthographicSize);
    }

    /// <summary>The level played by the bot, through the pointer as a person does; true when it ended.</summary>
    internal static bool PlayToTheEnd(StageWorld w)
    {
        var bot = Autoplay.Install(w.World, 1);
        for (int frames = 0; frames < 30 * 400 && !w.World.Platform.QuitRequested; frames++) w.Step();
        return bot.ExitCode == 0 && w.Stage.remainList.Count == 0;
    }

    public static TheoryData<string, string[]> Models() => new()
    {
        { "three nodes", ["body", "head", "tail"] },
        { "one mesh of three parts", ["beads_2", "beads_1", "beads_3"] },
        { "vertex coloured", ["ball"] },
    };

    static byte[] Bytes(string kind) => kind switch
    {
        "three nodes" => TestModels.ThreeNodes(),
        "one mesh of three parts" => TestModels.OneMeshThreeParts(),
        _ => TestModels.VertexColoured(),
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void A_model_becomes_a_level_played_to_its_end(string kind, string[] pieces)
    {
        var import = Figures.Import(TestModels.Write(models, kind.Replace(' ', '_') + ".glb", Bytes(kind)));
        Assert.True(import.Ok, import.Message);
        string id = import.Figure!.Id;
        StageLinks.SetLatticeSelect(id);
        w.Load();
        var stage = w.Stage;
        Assert.Equal(id, stage.mainInfo!.mainModelName);
        Assert.Equal(pieces, stage.mainInfo.meshList.Select(m => m.meshName));
        Assert.All(stage.mainInfo.meshList, m => Assert.NotNull(m.shellMesh));
        Assert.Equal(kind.Replace(' ', '_'), stage.levelTxt!.Value);

        Assert.True(PlayToTheEnd(w), $"piece {stage.curMeshIndex}, finish {stage.finish}, remaining {stage.remainList.Count}, quit {w.World.Platform.QuitRequested}, fill {stage.input?.progressFillImg?.FillAmount}, t {w.World.Time.Time}: " + string.Join(" | ", w.Sdk.LogLines.Lines.Select(l => l.Message).TakeLast(15)));
        // Every piece sits at its place on the figure, at its true size.
        var figure = stage.mainInfo.mainModel!;
        foreach (var p in import.Figure.Plan.Pieces)
        {
            var node = figure.Find(p.Name)!;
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
        var ball = Figures.Import(TestModels.Write(models, "ball.glb", TestModels.VertexColoured())).Figure!.Plan.Pieces.Single();
        // Red above, blue below, as the file painted them; the wool is their mix.
        for (int i = 0; i < ball.Positions.Length; i++)
            Near(ball.Positions[i].Y + ball.Place.Y > 0 ? new Vector4(1, 0, 0, 1) : new Vector4(0, 0, 1, 1), ball.Colors[i]);
        Assert.True(ball.Wool.X > 0.3f && ball.Wool.Z > 0.3f && ball.Wool.Y == 0);
    }

    static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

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
        Directory.CreateDirectory(models);
        switch (kind)
        {
            case "not glTF": File.WriteAllText(path, "P3\n1 1\n255\n0 0 0\n"); break;
            case "damaged": File.WriteAllBytes(path, TestModels.ThreeNodes()[..200]); break;
            case "no mesh": File.WriteAllBytes(path, TestModels.NoMesh()); break;
            case "file too large":
                using (var f = File.Create(path))
                {
                    f.Write("glTF"u8);
                    f.SetLength(FigureLimits.MaxFileBytes + 1);
                }
                break;
            case "too many vertices": File.WriteAllBytes(path, TestModels.ManyVertices()); break;
            case "too many parts": File.WriteAllBytes(path, TestModels.ManyParts()); break;
            default: File.WriteAllBytes(path, TestModels.Thin()); break;
        }
        w.Sdk.MakeConfig();
        var import = Figures.Import(path);
        Assert.False(import.Ok);
        Assert.Contains(says, import.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(w.Sdk.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("refused", StringComparison.Ordinal) && l.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(import.Message, w.World.FindObjectOfType<FigureNotice>()?.Shown);
        Assert.Empty(Figures.Figures);
        Assert.False(Directory.Exists(Figures.Folder) && Directory.EnumerateFileSystemEntries(Figures.Folder).Any());
        // The game goes on: the notice goes by itself and a good model is still taken.
        w.Seconds(FigureNotice.ShowSeconds + 0.5);
        Assert.Null(w.World.FindObjectOfType<FigureNotice>()?.Shown);
        Assert.True(Figures.Import(TestModels.Write(models, "fine.glb", TestModels.VertexColoured())).Ok);
    }
}
