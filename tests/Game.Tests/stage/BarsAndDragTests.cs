/*
 * Checks the assembling half of a level, where copies of the remaining pieces wait in the bottom
 * bar and are dragged onto the figure. The constructor loads the level and skips the felting, so
 * each test starts with the bars already swapped. The drag tests then play a finger through Hold:
 * hover over a copy, press, pull far enough to start a drag, move, and release. Positions are
 * compared in screen pixels through the level's camera, while cells and resting copies are
 * compared in local units.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

public sealed class BarsAndDragTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    /// <summary>
    /// The order matters: SkipPoking works on the level that Load has brought up.
    /// </summary>
    public BarsAndDragTests()
    {
        w.Load();
        w.SkipPoking();
    }

    public void Dispose() => w.Dispose();

    Camera Cam => w.Camera;

    /// <summary>
    /// Finds a copy in the bar by its node name. The figure has a node of the same name, so the
    /// search stays under bottomBarContent; First throws when the bar holds no such copy.
    /// </summary>
    DragComponent Copy(string name) =>
        w.Stage.bottomBarContent!.GetComponentsInChildren<DragComponent>().First(d => d.Node.Name == name);

    /// <summary>
    /// Pixel position of a node's origin, with the depth dropped, so it can be fed back to Hold as
    /// a pointer position.
    /// </summary>
    Vector2 Screen(Node n)
    {
        var p = Cam.WorldToScreenPoint(n.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void Every_piece_but_the_first_waits_in_the_bottom_bar_380_apart()
    {
        var stage = w.Stage;
        Assert.True(stage.finish);
        Assert.False(stage.topBar!.ActiveSelf);
        Assert.True(stage.bottomBar!.ActiveSelf);
        var pieces = stage.mainInfo!.meshList;
        // Compared as sequences, so the waiting pieces must also keep the order of the catalogue.
        Assert.Equal(pieces.Skip(1), stage.remainList);
        var cells = stage.bottomBarContent!.Children;
        Assert.Equal(pieces.Count - 1, cells.Count);
        // The first cells stand at x = 205, 585 and 965: 380 * 1 - 175, then 380 more for each.
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(new Vector3(380 * (i + 1) - 175, -175, 0), cells[i].LocalPosition);
        Assert.True(pieces[0].mesh!.Node.ActiveSelf);
        Assert.All(pieces.Skip(1), p => Assert.False(p.mesh!.Node.ActiveSelf));
        Assert.All(pieces.Skip(1), p => Assert.Equal("Transparent", p.mesh!.Node.GetComponent<MeshRenderer>()!.MaterialName));
        // The copy's own fitted box is off, so the drop test cannot meet the copy itself.
        Assert.All(cells, c => Assert.False(c.GetComponentInChildren<DragComponent>()!.Node.GetComponent<BoxCollider>()!.Enabled));
        // TakeWhile stops at the first piece without a shell, so a felted piece listed after an
        // unfelted one would not count towards the top bar.
        Assert.Equal(pieces.TakeWhile(p => p.HasShell).Count(), stage.topBarContent!.ChildCount);
    }

    /// <summary>
    /// Each row is a name for the failure message, the pull in pixels, and whether it starts a
    /// drag. The rows sit on the limits: 10 is not yet more than 10, 12 by 12 counts as vertical
    /// enough, and a downward pull is judged by its size, not its sign.
    /// </summary>
    public static TheoryData<string, Vector2, bool> Pulls => new()
    {
        { "10 pixels up", new Vector2(0, 10), false },
        { "11 pixels up", new Vector2(0, 11), true },
        { "diagonal, as much up as sideways", new Vector2(12, 12), true },
        { "mostly sideways", new Vector2(30, 20), false },
        { "straight down", new Vector2(0, -15), true },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void Only_a_pull_of_more_than_10_pixels_at_least_as_vertical_as_horizontal_starts_a_drag(string name, Vector2 move, bool drags)
    {
        var copy = Copy("head");
        var at = Screen(copy.Node);
        // The pointer first rests over the copy unpressed, so the press that follows starts there
        // and not with a jump from elsewhere.
        w.Hold(false, at, 2);
        w.Hold(true, at);
        w.Hold(true, at + move, 2);
        Assert.True(drags == DragComponent.IsDraggingObj, name);
        // Letting go of a press that never became a drag leaves the copy in its cell.
        w.Hold(false, at + move, 2);
        if (!drags) Assert.Equal(new Vector3(0, 0, 800), copy.Node.LocalPosition);
    }

    [Fact]
    public void A_dragged_copy_rides_300_pixels_above_the_finger_in_front_of_the_figure()
    {
        var copy = Copy("head");
        var at = Screen(copy.Node);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        w.Hold(true, at + new Vector2(0, 20), 2);
        // Taken after the 20-pixel pull has started the drag, so the lift above the finger is
        // already in it. The finger then goes from 20 to 220, and the copy must rise by the same
        // 200 pixels.
        var start = copy.Node.Position;
        w.Hold(true, at + new Vector2(0, 220), 2);
        Assert.Equal(-3f, copy.Node.Position.Z, 4);
        Assert.Equal(200f, Screen(copy.Node).Y - Cam.WorldToScreenPoint(start).Y, 0);
        Assert.True(copy.targetMeshObj!.ActiveSelf);
    }

    [Fact]
    public void A_drop_away_from_the_place_flies_back_and_hides_the_place_again()
    {
        var copy = Copy("head");
        var home = copy.Node.Position;
        var at = Screen(copy.Node);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        w.Hold(true, at + new Vector2(0, 20), 2);
        // Far to the side of the figure: the sphere cast meets nothing of this name.
        w.Hold(true, new Vector2(60, 700), 3);
        w.Hold(false, new Vector2(60, 700));
        Assert.False(copy.targetMeshObj!.ActiveSelf);
        // The flag stays set after the release, while the copy is still flying home; it clears
        // only once the flight is over, which the 0.3 s below allows for.
        Assert.True(DragComponent.IsDraggingObj);
        w.StepSeconds(0.3);
        Assert.False(DragComponent.IsDraggingObj);
        Assert.Equal(new Vector3(0, 0, 800), copy.Node.LocalPosition);
        Assert.True(Vector3.Distance(home, copy.Node.Position) < 1e-3f);
        // A failed drop must not count: only the first piece is missing from the list of those
        // still to place.
        Assert.Equal(w.Stage.mainInfo!.meshList.Count - 1, w.Stage.remainList.Count);
    }

    [Fact]
    public void A_drop_on_its_place_snaps_counts_the_piece_and_sets_the_drag_hint_once()
    {
        int snaps = 0;
        w.FakeStageSound().PlayPlaceRightSound = () => snaps++;
        var copy = Copy("head");
        var target = w.Stage.mainInfo!.mainModel!.Find("head")!;
        var at = Screen(copy.Node);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        w.Hold(true, at + new Vector2(0, 20), 2);
        // The copy rides away from the finger, so pointing at the target would miss it. Each step
        // moves the finger by half of what the copy still lacks, so a miss of 100 pixels shrinks
        // to about 50, then 25, as the copy follows.
        for (int i = 0; i < 90; i++)
        {
            var miss = Screen(target) - Screen(copy.Node);
            at += miss * 0.5f;
            w.Hold(true, at);
        }
        w.Hold(false, at);
        w.StepSeconds(0.4);
        Assert.Equal(1, snaps);
        Assert.False(DragComponent.IsDraggingObj);
        Assert.True(target.ActiveSelf);
        Assert.NotEqual("Transparent", target.GetComponent<MeshRenderer>()!.MaterialName);
        Assert.True(copy.IsDestroyed);
        Assert.Equal(2, w.Stage.pinSlider);
        Assert.Equal(1, w.Prefs.GetInt("Animation_02"));
        Assert.DoesNotContain(w.Stage.mainInfo.meshList.First(m => m.meshName == "head"), w.Stage.remainList);
    }
}
