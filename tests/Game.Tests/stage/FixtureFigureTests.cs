/*
 * Builds a throwaway asset folder and small box figures in code, then checks how a level moves
 * through its pieces, ends, refuses a figure or goes on to the next one. The constructor puts
 * recording callbacks in the host's fakes, registers the figures' templates and writes their pose
 * files. A test then selects a figure through Play and moves time on with Run. Most level tests
 * start LoadNextMesh themselves instead of felting a shell. Results are read from the stage, the
 * log and the shared list of calls, whose order matters in some tests.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Content;
using Lintora.Game.MyFigures;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>Small figures built in code: a shell-less piece in the middle, a single piece, a missing pose file.</summary>
public sealed class FixtureFigureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder
    /// and no pose file is shared between them.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "lintora-stage-" + Guid.NewGuid().ToString("N"));
    readonly GameHost host;
    readonly World world;
    readonly MemoryLogSink log;
    /// <summary>
    /// One list takes the entries of several fakes, so comparing it with an exact list also checks
    /// the order between sound, banner and events.
    /// </summary>
    readonly List<string> calls = new();

    /// <summary>
    /// Four models are described but the order names two: "ghost" and "remade" can be selected, yet
    /// stay out of the stage's model list. In "tiny" the middle piece "b" has no shell, which is
    /// what ends its poking phase early.
    /// </summary>
    const string Catalogue = """
        { "order": { "mainModelName": ["tiny", "solo"] },
          "models": [
            { "mainModelName": "tiny", "shellModelName": "tiny_shell",
              "meshList": [ { "meshName": "a", "shellMeshName": "a_s" }, { "meshName": "b" }, { "meshName": "c", "shellMeshName": "c_s" } ] },
            { "mainModelName": "solo", "shellModelName": "solo_shell", "meshList": [ { "meshName": "a", "shellMeshName": "a_s" } ] },
            { "mainModelName": "ghost", "shellModelName": "ghost_shell", "meshList": [ { "meshName": "a", "shellMeshName": "a_s" } ] },
            { "mainModelName": "remade", "shellModelName": "remade_shell",
              "meshList": [ { "meshName": "a", "shellMeshName": "a_s" }, { "meshName": "tail", "shellMeshName": "tail_s" } ] }
          ] }
        """;

    public FixtureFigureTests()
    {
        // File.WriteAllText does not create folders, so this one must exist before the first call
        // of Figure.
        Directory.CreateDirectory(Path.Combine(root, "PrickInfo"));
        host = new GameHost(assets: root) { FrameSeconds = 1f / 60f };
        host.AtEnd(() => GameHost.TryDelete(root));
        world = host.World;
        log = host.Logs;
        host.FakeStageContent().ModelsText = () => Catalogue;
        host.FakeStageAds().DestoryBanner = () => calls.Add("banner off");
        host.FakeStageSound().PlayMeshFinishSound = () => calls.Add("piece sound");
        host.FakeStageScreens().ShowFinishScreen = _ => calls.Add("finish screen");
        host.FakeStageAnalytics().TrackLevelFinishEvent = (name, _) => calls.Add(name);
        Figure("tiny", ["a", "b", "c"], ["a_s", "c_s"]);
        Figure("solo", ["a"], ["a_s"]);
        Figure("ghost", ["a"], ["a_s"], poseFile: false);
        // Made again elsewhere without its tail.
        Figure("remade", ["a"], ["a_s"]);
        world.Scenes.Register(2, "MainGame", w => MainGameScene.Build(w));
    }

    public void Dispose()
    {
        host.Dispose();
    }

    // A figure of small boxes side by side, its shell the same boxes a little larger, and its pose file.
    void Figure(string name, string[] pieces, string[] shells, bool poseFile = true)
    {
        // A child's place comes from its index in the list given: 0, 1 and 2 stand at x = -0.6, 0
        // and 0.6.
        Node Build(World w, string rootName, string[] children, float grow)
        {
            var n = new Node(rootName, w);
            for (int i = 0; i < children.Length; i++)
            {
                var c = new Node(children[i], w) { LocalPosition = new Vector3(i * 0.6f - 0.6f, 0, 0) };
                c.SetParent(n, false);
                c.AddComponent<MeshFilter>().SharedMesh = Box(grow);
                c.AddComponent<MeshRenderer>();
            }
            return n;
        }
        world.Resources.RegisterTemplate("Prefabs/" + name, w => Build(w, name, pieces, 1f));
        world.Resources.RegisterTemplate("Prefabs/" + name + "_shell", w => Build(w, name + "_shell", shells, 1.3f));
        // The templates are already registered here, so a figure without a pose file still has its
        // model and shell.
        if (!poseFile) return;
        var info = new PrickInfo
        {
            modelStartPose = new TransformExtension.TransformInfo { name = name, scale = Vector3.One },
            modelFinishPose = new TransformExtension.TransformInfo { name = name, position = new Vector3(0, 0.2f, 0), scale = new Vector3(1.2f) },
        };
        // The places repeat the formula in Build; change both together, or the pose file and the
        // built pieces no longer agree.
        for (int i = 0; i < pieces.Length; i++)
            info.meshPoses.Add(new TransformExtension.TransformInfo { name = pieces[i], position = new Vector3(i * 0.6f - 0.6f, 0, 0), scale = Vector3.One });
        File.WriteAllText(Path.Combine(root, "PrickInfo", name + ".txt"), JsonUtil.ToJson(info));
    }

    static Mesh Box(float grow)
    {
        // Half an edge is 0.2 for a piece and 0.2 * 1.3 = 0.26 for its shell. With x outermost and
        // z innermost, a corner's index is 4 for positive x, plus 2 for positive y, plus 1 for
        // positive z, so corner 5 is (+, -, +). The triangle list relies on this order, two
        // triangles to a face, starting with the negative x face.
        var v = new List<Vector3>();
        for (int x = -1; x <= 1; x += 2)
            for (int y = -1; y <= 1; y += 2)
                for (int z = -1; z <= 1; z += 2)
                    v.Add(new Vector3(x, y, z) * 0.2f * grow);
        var m = new Mesh("box") { Vertices = v.ToArray() };
        m.Triangles = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
        return m;
    }

    /// <summary>
    /// The selection is made before the scene loads, since the stage picks its figure from it. One
    /// frame is stepped before the stage is handed back.
    /// </summary>
    PrickMakerMain Play(string figure)
    {
        GameServices.Of(world).Rooms.Selected = figure;
        world.Scenes.LoadSceneNow(2);
        world.Step(1f / 60f);
        return PrickMakerMain.Instance;
    }

    void Run(double seconds) => host.StepSeconds(seconds);

    [Fact]
    public void The_poking_phase_ends_at_a_shell_less_piece_and_the_rest_goes_to_the_bar_unfelted()
    {
        var stage = Play("tiny");
        Assert.Equal("a", stage.curPaintMesh!.meshName);
        stage.StartCoroutine(stage.LoadNextMesh());
        Run(1.5);
        Assert.True(stage.finish);
        Assert.Equal(1, stage.curMeshIndex);
        Assert.Null(stage.curPaintMesh);
        Assert.Equal(["b", "c"], stage.remainList.Select(p => p.meshName));
        // The shell of "c" is still found in the model, but it was never prepared for felting
        // because the phase ended at "b" before it.
        Assert.Null(stage.mainInfo!.shellModel!.FindDeep("c_s")!.GetComponent<MeshDeformer>());
        Assert.Equal(1, stage.topBarContent!.ChildCount);
        Assert.Contains("level_jab_finishi", calls);
        Assert.DoesNotContain("finish screen", calls);
    }

    [Fact]
    public void After_the_poking_phase_the_routine_waits_and_ends_the_phase_again()
    {
        var stage = Play("tiny");
        stage.StartCoroutine(stage.LoadNextMesh());
        Run(1.5);
        calls.Clear();
        stage.StartCoroutine(stage.LoadNextMesh());
        // The wait is bracketed: at 0.9 s just the sound has come, and by 1.2 s the banner and the
        // event have followed.
        Run(0.9);
        Assert.Equal(["piece sound"], calls);
        Run(0.3);
        Assert.Equal(["piece sound", "banner off", "level_jab_finishi"], calls);
        // The log is not cleared with the calls, so it holds one line from each of the two
        // endings.
        Assert.Equal(2, log.Lines.Count(l => l.Message == "finished"));
    }

    [Fact]
    public void Only_one_next_piece_routine_works_at_a_time()
    {
        // Twenty starts, one a frame, span a third of a second, well inside the first routine's
        // wait, so the later ones find it still at work.
        var stage = Play("tiny");
        for (int i = 0; i < 20; i++)
        {
            stage.StartCoroutine(stage.LoadNextMesh());
            world.Step(1f / 60f);
        }
        Assert.Single(calls, c => c == "piece sound");
        Run(1.5);
        Assert.Equal(1, stage.curMeshIndex);
    }

    [Fact]
    public void A_figure_of_one_piece_ends_as_soon_as_it_is_felted()
    {
        var stage = Play("solo");
        stage.StartCoroutine(stage.LoadNextMesh());
        Run(1.5);
        Assert.Empty(stage.remainList);
        Assert.Contains("levelfinishi", calls);
        Assert.Contains("finish screen", calls);
        Assert.Equal(0, stage.bottomBarContent!.ChildCount);
        Assert.False(stage.uiGame!.ActiveSelf);
        // This is the position of modelFinishPose as Figure writes it, so the model has reached
        // its finish pose.
        Assert.Equal(new Vector3(0, 0.2f, 0), stage.mainInfo!.mainModel!.LocalPosition);
    }

    [Fact]
    public void A_model_that_lacks_a_catalogued_piece_is_named_on_screen_and_in_the_log_and_not_played()
    {
        // The temporary asset folder has no text table of its own, so the real one is copied in
        // before the scene loads.
        File.Copy(Path.Combine(GameHost.Assets, "MultiLanguage.txt"), Path.Combine(root, "MultiLanguage.txt"));
        var stage = Play("remade");
        Run(0.5);
        Assert.True(log.Contains("Figure 'remade' cannot be played: its model lacks the pieces its catalogue names (tail)."));
        Assert.Contains("tail", world.FindObjectOfType<FigureNotice>()!.Shown);
        Assert.Null(stage.curPaintMesh);
        Assert.Null(stage.mainInfo!.mainModel);
        Assert.Equal(0, stage.pivotRoot!.ChildCount);
    }

    [Fact]
    public void A_figure_without_a_pose_file_leaves_the_stage_empty()
    {
        var stage = Play("ghost");
        Assert.Equal(0, stage.pivotRoot!.ChildCount);
        Assert.Null(stage.curPaintMesh);
        Assert.True(log.Contains("Pose file PrickInfo/ghost is missing."));
        Assert.Equal(["tiny", "solo"], stage.models.Select(m => m.mainModelName));
    }

    [Fact]
    public void A_bot_on_the_world_plays_the_level_and_quits()
    {
        var output = new StringWriter();
        var saved = Console.Out;
        // Console.Out belongs to the whole process, so the finally block puts the saved writer
        // back even when an assertion fails.
        Console.SetOut(output);
        try
        {
            var bot = Autoplay.Install(world, 1);
            Play("solo");
            Run(60);
            Assert.True(world.Platform.QuitRequested);
            Assert.Equal(0, bot.ExitCode);
            Assert.Contains("autoplay: 1 levels finished", output.ToString());
            Assert.Contains("finish screen", calls);
        }
        finally
        {
            Console.SetOut(saved);
        }
    }

    /// <summary>
    /// Without a Fact attribute the runner does not pick this up here; NextLevelTests calls it.
    /// </summary>
    internal void NextLevelInSameScene()
    {
        var stage = Play("solo");
        stage.StartCoroutine(stage.LoadNextMesh());
        Run(1.5);
        // Kept before the click, because mainInfo describes the next figure afterwards and the old
        // model could no longer be reached through it.
        var first = stage.mainInfo!.mainModel!;
        host.FakeRooms().Incomplete = () => ["tiny"];
        // The replaced ShowFinishScreen merely records its call, so the panel is switched on by
        // hand for the click to have something to close.
        stage.uiFinish!.SetActive(true);
        stage.OnClickNext();
        Assert.Equal("tiny", GameServices.Of(world).Rooms.Selected);
        Run(0.5);
        Assert.True(stage.uiFinish.ActiveSelf);
        Run(0.7);
        Assert.False(stage.uiFinish.ActiveSelf);
        Assert.True(stage.uiGame!.ActiveSelf);
        Assert.True(first.IsDestroyed);
        Assert.Equal("tiny", stage.mainInfo!.mainModelName);
        Assert.Equal("a", stage.curPaintMesh!.meshName);
        Assert.Equal(0, stage.topBarContent!.ChildCount);
        Assert.Equal(2, calls.Count(c => c == "levelfinishi") + calls.Count(c => c == "level_jab_finishi"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Development_keys_act_only_in_developer_mode(bool developer)
    {
        host.FakeStageAds().DevloperClick = () => developer;
        var stage = Play("tiny");
        // Each key is down for a single step and released before the next one is pressed.
        world.Input.SetKey(Key.K, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.K, false);
        world.Input.SetKey(Key.T, true);
        world.Step(1f / 60f);
        world.Input.SetKey(Key.T, false);
        Run(1.5);
        Assert.Equal(developer, stage.finish);
        Assert.Equal(developer ? 2 : 0, calls.Count(c => c == "piece sound"));
    }
}

/// <summary>
/// Holds a fixture instead of deriving from it, as a derived class would inherit its tests and run
/// them a second time.
/// </summary>
public sealed class NextLevelTests : IDisposable
{
    readonly FixtureFigureTests fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Next_plays_the_rooms_first_unfinished_figure_in_the_same_scene() => fixture.NextLevelInSameScene();
}
