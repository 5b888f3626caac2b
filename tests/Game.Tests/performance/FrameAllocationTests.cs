using System.Numerics;
using Lintora.Engine;
using Xunit.Abstractions;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Scenes;
using Lintora.Game.Stage;
using Lintora.Tests;

namespace Lintora.Game.Tests.Performance;

/// <summary>
/// Once warm, a whole engine frame allocates nothing on any screen of the real game: the hall, felting (poking and
/// assembly), the works gallery, the needle list, the settings and the finish screen, with the pointer driven as a
/// person drives it.
/// </summary>
public sealed class FrameAllocationTests(ITestOutputHelper output) : IDisposable
{
    // A returning player: the game opens on the hall.
    readonly GameHost run = GameHost.WithGame(store: p =>
    {
        p.SetInt("curModelIndex_", 1);
        p.SetInt("Lattice_cat", 1);
        p.SetInt("LockStarsCount", 1);
    });

    readonly List<string> found = new();

    public void Dispose() => run.Dispose();

    World W => run.World;

    void Frame(bool held, Vector2 at)
    {
        W.Input.SetPointer(held, at);
        W.Step(GameHost.Frame);
    }

    void Measure(string screen, Action frame)
    {
        var (bytes, where) = ThreadBytes.Of(W, frame);
        output.WriteLine($"{screen}: {bytes} B in 600 frames {where}");
        if (bytes != 0) found.Add($"{screen}: {bytes} B in 600 frames ({where})");
    }

    Vector2 ShellOnScreen() => run.ScreenOf(MeshDeformerInput.Instance.GetCenterPos());

    // The close button of whatever panel is open on top, found as a person finds it: shown and pressable.
    Node? OpenCloser()
    {
        Node? found = null;
        foreach (var b in W.FindObjectsOfType<Button>())
            if (b.Node.ActiveInHierarchy && b.IsInteractable() && b.Node.Name.Contains("close", StringComparison.OrdinalIgnoreCase)
                && W.GetSystem<UiEvents>().RaycastAll(GameHost.ScreenCentre(b.Node)) is { Count: > 0 } hits && hits[0].Node.IsChildOf(b.Node))
                found = b.Node;
        return found;
    }

    // Drags each copy from the bottom bar onto its place, following the place as the figure turns, as a person does.
    void PlaceEveryPiece()
    {
        var stage = PrickMakerMain.Instance;
        for (int guard = 0; guard < 60 && stage.remainList.Count > 0; guard++)
        {
            var copy = stage.bottomBarContent!.GetComponentsInChildren<DragComponent>().First(d => !d.IsDestroyed && !d.Node.IsDestroyPending);
            var at = run.ScreenOf(copy.Node.Position);
            if (at.X < 80 || at.X > 1000)
            {
                // Slide the bar to bring the copy in, then hold still so it does not fling on.
                var by = Math.Clamp(540 - at.X, -600, 600);
                var from = new Vector2(by < 0 ? 860 : 220, at.Y);
                Frame(false, from);
                Frame(false, from);
                for (int i = 0; i <= 12; i++) Frame(true, from + new Vector2(by * i / 12, 0));
                for (int i = 0; i < 8; i++) Frame(true, from + new Vector2(by, 0));
                Frame(false, from + new Vector2(by, 0));
                run.StepSeconds(1);
                continue;
            }
            Frame(false, at);
            Frame(false, at);
            Frame(true, at);
            for (int i = 0; i < 3; i++) Frame(true, at += new Vector2(0, 12));
            var place = copy.targetMeshObj!;
            for (int i = 0; i < 120; i++)
            {
                at += (run.ScreenOf(place.Position) - run.ScreenOf(copy.Node.Position)) * 0.5f;
                Frame(true, at);
            }
            Frame(false, at);
            run.StepSeconds(0.6);
        }
        Assert.Empty(stage.remainList);
    }

    [Fact]
    public void Warm_frames_allocate_nothing_on_any_screen()
    {
        run.Boot(SceneNumbers.Hall);
        var middle = new Vector2(540, 960);
        run.StepSeconds(2);
        Measure("hall, still", () => Frame(false, middle));
        // A slow swipe over the carousel, back and forth, never let go.
        int t = 0;
        Measure("hall, swiping", () => Frame(true, middle + new Vector2(200 * MathF.Sin(t++ * 0.02f), 0)));
        Frame(false, middle);
        run.StepSeconds(2);

        run.Click(run.Find("StarGameButton"));
        run.StepSeconds(2);
        Assert.Equal(SceneNumbers.MainGame, W.Scenes.ActiveIndex);
        // A tiny reach keeps the piece open, so every measured frame is a full jab.
        run.FakeStageScreens().NeedleRange = () => 0.001f;
        var shell = ShellOnScreen();
        Frame(false, shell);
        Frame(false, shell);
        Measure("felting, poking", () => Frame(true, shell));
        Frame(false, shell);
        run.StepSeconds(1);

        run.Click(run.Find("CollectionButton"));
        run.StepSeconds(2);
        Measure("gallery, still", () => Frame(false, middle));
        run.Click(run.Find("CollectionView").FindDeep("Close")!);
        run.StepSeconds(1);

        foreach (var (button, panel) in new[] { ("PokingButton", "needle list"), ("SettingButton", "settings") })
        {
            run.Click(run.Find(button));
            run.StepSeconds(2);
            Measure($"{panel}, still", () => Frame(false, middle));
            // Put away the way a person does: the panel's own close button.
            var close = OpenCloser();
            Assert.NotNull(close);
            run.Click(close!);
            run.StepSeconds(1);
        }

        var click = W.FindObjectOfType<InputClick>()!;
        var stage = PrickMakerMain.Instance;
        for (int guard = 0; guard < 40 && !stage.finish; guard++)
        {
            click.DevloperClick();
            run.StepSeconds(1.2);
        }
        run.StepSeconds(1.5);
        Assert.True(stage.finish);
        var copy = stage.bottomBarContent!.GetComponentsInChildren<DragComponent>()[0];
        var from = run.ScreenOf(copy.Node.Position);
        Frame(false, from);
        Frame(false, from);
        Frame(true, from);
        for (int i = 1; i <= 3; i++) Frame(true, from + new Vector2(0, 12 * i));
        Assert.True(DragComponent.IsDraggingObj);
        // Round and round in the upper half, where the figure turns to the copy's place.
        t = 0;
        Measure("felting, dragging a piece", () => Frame(true, middle + new Vector2(250 * MathF.Cos(t * 0.01f), 300 + 200 * MathF.Sin(t++ * 0.01f))));
        Frame(false, middle);
        run.StepSeconds(2);

        // The level is finished by hand; the finish screen opens and settles.
        PlaceEveryPiece();
        run.StepSeconds(8);
        Assert.True(UIFinish.Instance.Node.ActiveInHierarchy);
        Measure("finish screen, still", () => Frame(false, middle));

        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Fact]
    public void A_new_players_first_level_with_its_tutorial_hand_allocates_nothing_once_warm()
    {
        using var first = GameHost.WithGame(consented: true);
        var w = first.World;
        first.Boot(SceneNumbers.MainGame);
        first.StepSeconds(2);
        var middle = new Vector2(540, 960);
        void Step(bool held, Vector2 at)
        {
            w.Input.SetPointer(held, at);
            w.Step(GameHost.Frame);
        }
        var (still, whereStill) = ThreadBytes.Of(w, () => Step(false, middle));
        output.WriteLine($"first level, tutorial hand: {still} B {whereStill}");
        first.FakeStageScreens().NeedleRange = () => 0.001f;
        var shell = first.ScreenOf(MeshDeformerInput.Instance.GetCenterPos());
        Step(false, shell);
        Step(false, shell);
        var (poking, wherePoking) = ThreadBytes.Of(w, () => Step(true, shell));
        output.WriteLine($"first level, poking: {poking} B {wherePoking}");
        Assert.True(still == 0 && poking == 0, $"tutorial hand: {still} B ({whereStill}); poking: {poking} B ({wherePoking})");
    }

    [Fact]
    public void The_bot_felting_a_piece_allocates_nothing_once_warm()
    {
        using var felting = GameHost.WithFelting("cat");
        felting.Load();
        var w = felting.World;
        // A tiny reach keeps the piece open, so the bot pokes on through every measured frame (it gives a piece 30 s,
        // and every run here fits well within them).
        felting.FakeStageScreens().NeedleRange = () => 0.001f;
        Autoplay.Install(w, 1);
        felting.StepSeconds(2);
        int held = 0;
        var (bytes, where) = ThreadBytes.Of(w, () =>
        {
            felting.Step();
            if (w.Input.PointerHeld) held++;
        }, frames: 180);
        output.WriteLine($"bot felting: {bytes} B {where}");
        Assert.True(bytes == 0, $"bot felting: {bytes} B in 180 frames ({where})");
        // The frames measured were the bot's felting.
        Assert.False(w.Platform.QuitRequested, "the bot gave up on the piece while it was measured");
        Assert.True(held > 40, $"the bot held the needle in {held} of the measured frames");
    }
}
