using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Stage;

/// <summary>The assembly phase played with the pointer as a person does, in a phone window of 540x960.</summary>
public sealed class AssemblyPlayTests : IDisposable
{
    readonly GameHost w = GameHost.WithFelting();

    public AssemblyPlayTests()
    {
        w.Window(540, 960);
        w.Load();
        w.SkipPoking();
    }

    public void Dispose() => w.Dispose();

    PrickMakerMain Stage => w.Stage;

    Vector2 Screen(Vector3 world)
    {
        var p = w.Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    DragComponent Copy(string name) =>
        Stage.bottomBarContent!.GetComponentsInChildren<DragComponent>().First(d => d.Node.Name == name);

    List<Node> Cells => Stage.bottomBarContent!.Children.Where(c => !c.IsDestroyed && !c.IsDestroyPending).ToList();

    // Slides the bar sideways until the copy's cell is well inside the window.
    void BringIntoView(DragComponent copy)
    {
        for (int guard = 0; guard < 10; guard++)
        {
            var at = Screen(copy.Node.Position);
            if (at.X > 80 && at.X < 460) return;
            float by = Math.Clamp(270 - at.X, -300, 300);
            var from = new Vector2(by < 0 ? 430 : 110, at.Y);
            w.Hold(false, from, 2);
            w.Drag(from, from + new Vector2(by, 0));
        }
    }

    // A person's drag: press on the piece in the bar, pull it up, move slowly until the piece sits over its outline as
    // the window draws it, hold still while the figure turns, let go. Returns where the pointer was let go.
    Vector2 DragOntoOutline(string name, int holdFrames = 60, bool release = true)
    {
        var copy = Copy(name);
        BringIntoView(copy);
        var at = Screen(copy.Node.Position);
        w.Hold(false, at, 2);
        w.Hold(true, at, 2);
        for (int i = 0; i < 4; i++)
        {
            at += new Vector2(0, 12);
            w.Hold(true, at);
        }
        Assert.True(DragComponent.IsDraggingObj, $"{name}: the pull did not start a drag");
        var outline = copy.targetMeshObj!;
        Assert.True(outline.ActiveSelf);
        for (int i = 0; i < holdFrames * 3; i++)
        {
            // At most 8 px a frame (240 px/s at 30 frames a second): a slow hand.
            var miss = Screen(outline.Position) - Screen(copy.Node.Position);
            if (miss.Length() > 8) miss = Vector2.Normalize(miss) * 8;
            at += miss;
            w.Hold(true, at);
        }
        w.Hold(false, at);
        if (release) w.StepSeconds(0.5);
        return at;
    }

    [Fact]
    public void A_piece_dropped_where_its_outline_is_drawn_snaps_and_the_bar_closes_the_gap()
    {
        var before = Cells.Count;
        var place = Stage.mainInfo!.mainModel!.Find("head")!.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrickMakerMain.PlaceTint, place.Color);
        DragOntoOutline("head");
        Assert.False(DragComponent.IsDraggingObj);
        // The placed piece wears its own material and colour, not its place's tint.
        Assert.NotEqual("Transparent", place.MaterialName);
        Assert.Equal(Vector4.One, place.Color);
        Assert.True(Copy("ear_l") != null);
        Assert.DoesNotContain(Stage.remainList, m => m.meshName == "head");
        Assert.Equal(before - 1, Cells.Count);
        // The remaining cells moved into consecutive slots from the left, and the content ends after the last one.
        for (int i = 0; i < Cells.Count; i++)
            Assert.Equal(PrickMakerMain.BottomSlot(i), Cells[i].LocalPosition);
        Assert.Equal(PrickMakerMain.BottomCellSpacing * Cells.Count + 30f, Stage.bottomBarContent!.GetComponent<RectTransform>()!.SizeDelta.X);
    }

    [Fact]
    public void The_end_of_felting_run_again_fills_the_bar_anew_with_the_pieces_own_look()
    {
        int cells = Cells.Count;
        // The next-piece routine started once more after the last piece: it ends the poking phase again.
        Stage.StartCoroutine(Stage.LoadNextMesh());
        w.StepSeconds(1.5);
        Assert.Equal(cells, Cells.Count);
        Assert.All(Cells, c => Assert.NotEqual("Transparent", c.GetComponentInChildren<DragComponent>()!.Node.GetComponent<MeshRenderer>()!.MaterialName));
        Assert.All(Cells, c => Assert.Equal(Vector4.One, c.GetComponentInChildren<DragComponent>()!.Node.GetComponent<MeshRenderer>()!.Color));
        Assert.All(Stage.remainList, p => Assert.Equal("Transparent", p.mesh!.Node.GetComponent<MeshRenderer>()!.MaterialName));
        DragOntoOutline("head");
        Assert.NotEqual("Transparent", Stage.mainInfo!.mainModel!.Find("head")!.GetComponent<MeshRenderer>()!.MaterialName);
    }

    [Fact]
    public void A_dragged_copy_rides_300_canvas_units_above_the_pointer()
    {
        var copy = Copy("head");
        var at = Screen(copy.Node.Position);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        // The frame the pull becomes a drag the copy is still where it was taken; from the next one it rides above.
        w.Hold(true, at + new Vector2(0, 20));
        Assert.True(DragComponent.IsDraggingObj);
        float taken = Screen(copy.Node.Position).Y;
        w.Hold(true, at + new Vector2(0, 20));
        // 300 units of the 1080-wide reference canvas are 150 pixels of a 540-wide window.
        Assert.Equal(0.5f, Canvas.RootOf(copy.Node)!.ScaleFactor, 3);
        Assert.Equal(150f, Screen(copy.Node.Position).Y - taken, 0);
    }

    [Fact]
    public void The_figure_shows_its_face_for_the_face_pieces_after_the_tail_was_placed()
    {
        var figure = Stage.mainInfo!.mainModel!;
        DragOntoOutline("tail");
        Assert.DoesNotContain(Stage.remainList, m => m.meshName == "tail");
        // Whichever way the tail's drag left the figure, the face's pieces are judged against the figure as it stood
        // at the start, so it turns its face to the player for them. Turned away first, as the tail may leave it:
        figure.Rotation = Rotations.Euler(0, 180, 0);

        var copy = Copy("eyes");
        BringIntoView(copy);
        var at = Screen(copy.Node.Position);
        w.Hold(false, at, 2);
        w.Hold(true, at, 2);
        for (int i = 0; i < 30; i++)
        {
            at += new Vector2(0, 12);
            w.Hold(true, at);
        }
        w.Hold(true, at, 60);
        Assert.True(Vector3.Dot(Front(figure), -Vector3.UnitZ) > 0.8f, $"front {Front(figure)} while the eyes are dragged");
        w.Hold(false, at);
        w.StepSeconds(0.5);
        DragOntoOutline("eyes");
        Assert.DoesNotContain(Stage.remainList, m => m.meshName == "eyes");
    }

    // The side of the cat that faced the player at the start (its local -z, where its face is).
    static Vector3 Front(Node figure) => Vector3.Normalize(Vector3.Transform(-Vector3.UnitZ, figure.Rotation));

    [Fact]
    public void Each_cell_leaves_the_bar_as_its_drop_hits_and_the_last_one_closes_the_bar()
    {
        var names = Cells.Select(c => c.GetComponentInChildren<DragComponent>()!.Node.Name).ToList();
        foreach (var name in names)
        {
            var copy = Copy(name);
            int before = Cells.Count;
            DragOntoOutline(name, release: false);
            // The frame of the drop: the piece is still on its way to the figure, but its cell has already gone and
            // the bar shows no empty cell while it flies.
            Assert.False(copy.IsDestroyed);
            Assert.Equal(before - 1, Cells.Count);
            Assert.DoesNotContain(Cells, c => c.GetComponentInChildren<DragComponent>() == null);
            Assert.Equal(before > 1, Stage.bottomBar!.ActiveSelf);
            w.StepSeconds(0.5);
            Assert.True(copy.IsDestroyed, $"{name}: the copy outlived its flight");
            Assert.DoesNotContain(Stage.remainList, m => m.meshName == name);
        }
        Assert.Empty(Stage.remainList);
        Assert.False(Stage.uiGame!.ActiveSelf);
    }

    [Fact]
    public void A_carried_copy_takes_on_its_places_size_and_turn_and_goes_home_as_it_was()
    {
        var copy = Copy("tail");
        BringIntoView(copy);
        var cell = copy.Node.Parent!;
        var homeScale = copy.Node.LocalScale;
        var homeTurn = copy.Node.LocalRotation;
        var at = Screen(copy.Node.Position);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        for (int i = 0; i < 30; i++) w.Hold(true, at += new Vector2(0, 10));
        Assert.True(DragComponent.IsDraggingObj);
        var place = copy.targetMeshObj!;
        // Carried outside the bar: its viewport clips what lies past its edges, and the piece rides over the figure.
        Assert.NotSame(cell, copy.Node.Parent);
        Assert.False(IsUnder(copy.Node, Stage.bottomBar!));
        w.Hold(true, at, 30);
        Assert.Equal(place.LossyScale.X, copy.Node.LossyScale.X, place.LossyScale.X * 0.02f);
        Assert.True(MathF.Abs(Quaternion.Dot(place.Rotation, copy.Node.Rotation)) > 0.999f);

        // Let go away from the figure: it flies back into its cell as it was taken.
        w.Hold(true, new Vector2(40, 900), 3);
        w.Hold(false, new Vector2(40, 900));
        w.StepSeconds(0.5);
        Assert.False(DragComponent.IsDraggingObj);
        Assert.Same(cell, copy.Node.Parent);
        Assert.Equal(homeScale, copy.Node.LocalScale);
        Assert.True(MathF.Abs(Quaternion.Dot(homeTurn, copy.Node.LocalRotation)) > 0.9999f);
        Assert.Equal(new Vector3(0, 0, 800), copy.Node.LocalPosition);
    }

    static bool IsUnder(Node n, Node ancestor)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    [Fact]
    public void A_scene_change_during_the_flight_back_clears_the_drag_flag()
    {
        var copy = Copy("head");
        var at = Screen(copy.Node.Position);
        w.Hold(false, at, 2);
        w.Hold(true, at);
        w.Hold(true, at + new Vector2(0, 20), 2);
        w.Hold(true, new Vector2(30, 700), 3);
        w.Hold(false, new Vector2(30, 700));
        Assert.True(DragComponent.IsDraggingObj);
        // The scene goes before the 0.2 s flight back ends: its tween dies without completing.
        w.World.Scenes.LoadSceneNow(2);
        w.Step(2);
        Assert.False(DragComponent.IsDraggingObj);
    }
}

/// <summary>The bottom bar in windows of every shape: every piece waiting to be placed is in view or one scroll away.</summary>
public sealed class BottomBarShapeTests
{
    [Theory]
    [InlineData(540, 960, 1040f)]
    [InlineData(768, 1024, 1400f)]
    [InlineData(1920, 1080, 2710f)]
    public void The_bar_widens_with_the_window_to_show_its_cells(int width, int height, float barWidth)
    {
        using var w = GameHost.WithFelting();
        w.Window(width, height);
        w.Load();
        w.SkipPoking();
        var bar = w.Stage.bottomBar!.GetComponent<RectTransform>()!;
        // Seven cells need 7 x 380 + 30 units and the viewport's inset; a 3:4 window's canvas is 1440 wide.
        Assert.Equal(barWidth, bar.SizeDelta.X, 1);
        var canvas = Canvas.RootOf(bar.Node)!;
        var content = w.Stage.bottomBarContent!;
        var last = content.GetChild(content.ChildCount - 1).GetComponent<RectTransform>()!;
        var edge = canvas.WorldToScreen(last.Node.Position);
        Assert.True(width < 1000 || (edge.X > 0 && edge.X < width), $"last cell at {edge.X} of {width}");
    }
}


/// <summary>Both bars as the window draws them: their cells never show outside the bar's panel, and a wide window shows
/// every finished piece without scrolling.</summary>
public sealed class BarsInTheirPanelsTests
{
    public static TheoryData<int, int, bool> Shapes => new()
    {
        // width, height, whether the window is wide enough to show every cell whole
        { 540, 960, false },
        { 1024, 768, true },
        { 1920, 1080, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_top_bars_cells_stay_inside_its_panel(int width, int height, bool allWhole)
    {
        using var w = Felting(width, height);
        var click = w.World.FindObjectOfType<InputClick>()!;
        // Four of the cat's five pieces felted: four cells, more than a phone's bar shows at once.
        for (int i = 0; i < 4; i++)
        {
            click.DevloperClick();
            w.StepSeconds(1.2);
        }
        Assert.False(w.Stage.finish);
        Assert.Equal(4, w.Stage.topBarContent!.ChildCount);
        AssertInsidePanel(w, w.Stage.topBar!, w.Stage.topBarContent!, allWhole);
    }

    public static TheoryData<int, int, bool> BottomShapes => new()
    {
        { 540, 960, false },
        // Seven cells need 2690 units: a 1024x768 canvas (2560 wide) gives the bar 2520 and scrolls the rest.
        { 1024, 768, false },
        { 1920, 1080, true },
    };

    [Theory]
    [MemberData(nameof(BottomShapes))]
    public void The_bottom_bars_cells_stay_inside_its_panel(int width, int height, bool allWhole)
    {
        using var w = Felting(width, height);
        w.SkipPoking();
        Assert.Equal(7, w.Stage.bottomBarContent!.ChildCount);
        AssertInsidePanel(w, w.Stage.bottomBar!, w.Stage.bottomBarContent!, allWhole);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void After_a_snap_the_bar_stays_put_and_the_other_cells_only_slide_left(int width, int height)
    {
        using var w = Felting(width, height);
        w.SkipPoking();
        var stage = w.Stage;
        var bar = stage.bottomBar!.GetComponent<RectTransform>()!;
        for (int placed = 0; placed < 3; placed++)
        {
            var cells = stage.bottomBarContent!.Children.Where(c => !c.IsDestroyPending).ToList();
            var before = cells.ToDictionary(c => c, c => c.Position.X);
            var barBefore = (bar.Node.Position, bar.SizeDelta);
            var copy = cells[0].GetComponentInChildren<DragComponent>()!;
            copy.targetMeshObj = stage.mainInfo!.mainModel!.Find(copy.Node.Name);
            copy.info = stage.mainInfo.meshList.First(m => m.meshName == copy.Node.Name);
            DragComponent.IsDraggingObj = true;
            copy.SnapToMesh();
            w.StepSeconds(0.5);
            Assert.Equal(barBefore, (bar.Node.Position, bar.SizeDelta));
            foreach (var cell in cells.Skip(1))
                Assert.True(cell.Position.X <= before[cell] + 1e-4f, $"{cell.Name} moved right by {cell.Position.X - before[cell]}");
        }
    }

    static GameHost Felting(int width, int height)
    {
        var w = GameHost.WithFelting();
        w.Window(width, height);
        w.Load();
        w.Step(2);
        return w;
    }

    // Every cell picture under the bar's content, as drawn (cut to its clip), lies inside the bar's own picture.
    static void AssertInsidePanel(GameHost w, Node bar, Node content, bool allWhole)
    {
        var items = w.World.GetSystem<UiEvents>().BuildDrawList().Items.ToArray();
        // Pictures come as nine slices: a widget's extent is the union of its quads.
        var panel = Union(items.Where(i => i.Kind == UiDrawKind.Quad && i.Node == bar), clipped: true);
        int whole = 0, cells = 0;
        foreach (var cell in items.Where(i => i.Kind == UiDrawKind.Quad && i.Node.Parent == content).GroupBy(i => i.Node))
        {
            cells++;
            var drawn = Union(cell, clipped: true);
            var full = Union(cell, clipped: false);
            if (drawn.Width >= full.Width - 1) whole++;
            // The piece copy in the cell is clipped with it.
            var copy = items.Single(i => i.Kind == UiDrawKind.Node3D && i.Node.Parent == cell.Key);
            Assert.True(copy.Clipped && copy.Clip == cell.First().Clip, $"{cell.Key.Name}: its piece is drawn unclipped");
            if (drawn.Width <= 0 || drawn.Height <= 0) continue;
            Assert.True(drawn.XMin >= panel.XMin - 1 && drawn.XMax <= panel.XMax + 1 && drawn.YMin >= panel.YMin - 1 && drawn.YMax <= panel.YMax + 1,
                $"{cell.Key.Name} drawn at {drawn}, outside the panel {panel}");
        }
        Assert.Equal(content.ChildCount, cells);
        if (allWhole) Assert.Equal(cells, whole);
    }

    static Rect Union(IEnumerable<UiDrawItem> quads, bool clipped)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var q in quads)
        {
            var r = Bounds(q, clipped);
            if (r.Width <= 0 || r.Height <= 0) continue;
            x0 = MathF.Min(x0, r.XMin); y0 = MathF.Min(y0, r.YMin);
            x1 = MathF.Max(x1, r.XMax); y1 = MathF.Max(y1, r.YMax);
        }
        return x1 < x0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    static Rect Bounds(in UiDrawItem i, bool clipped)
    {
        var r = Rect.MinMax(MathF.Min(i.Screen0.X, i.Screen2.X), MathF.Min(i.Screen0.Y, i.Screen2.Y), MathF.Max(i.Screen0.X, i.Screen2.X), MathF.Max(i.Screen0.Y, i.Screen2.Y));
        return clipped && i.Clipped ? r.Intersect(i.Clip) : r;
    }
}
