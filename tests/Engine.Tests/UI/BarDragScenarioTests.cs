/*
 * Rebuilds a scrolling bar of five cells on a camera canvas and drives it with simulated pointer
 * input to check how a scroll and a pull share one press. The constructor makes the camera, the
 * bar, its content and the cells, then steps once so that the layout is settled before a test
 * reads a position. A press reaches both the strip's ScrollRect and the cell's BarItemDrag, which
 * polls the input in Update and decides by direction. The two meet in scroll.Horizontal:
 * BarItemDrag clears it while a copy is out and sets it again on release.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

/// <summary>The felting stage's bottom bar as the engine must carry it: a horizontal strip on a camera canvas whose cells
/// hold 3D piece copies; a mostly vertical pull takes a copy out (the strip stops scrolling), a sideways move scrolls.</summary>
public sealed class BarDragScenarioTests : IDisposable
{
    /// <summary>
    /// Goes from idle to PressDown on a pointer press, to Drag once the movement is long and steep
    /// enough, and back to idle on release. It handles press and click events but no drag events,
    /// so the dragging itself is left to the ScrollRect above it.
    /// </summary>
    sealed class BarItemDrag : Component, IPointerDownHandler, IPointerClickHandler
    {
        public ScrollRect Scroll = null!;
        public Node Copy = null!;
        public bool PressDown, Drag;
        Vector2 startPos;

        public void OnPointerDown(PointerEventData e)
        {
            startPos = World.Input.PointerPosition;
            PressDown = true;
        }

        public void OnPointerClick(PointerEventData e) { }

        protected override void Update()
        {
            var input = World.Input;
            // The release comes before the other two checks, so a release frame can neither start
            // a pull nor move the copy again.
            if (input.PointerUp)
            {
                PressDown = false;
                if (Drag) { Drag = false; Scroll.Horizontal = true; }
            }
            if (PressDown)
            {
                var v = input.PointerPosition - startPos;
                // The length test also keeps a zero vector away from a meaningful Normalize
                // result. A pull of (8, 400) passes because 400 >= 8, while (-300, -20) fails and
                // leaves PressDown set, so the direction from the start point is judged again next
                // frame. An exact diagonal counts as a pull.
                if (v.Length() > 10 && MathF.Abs(Vector2.Normalize(v).Y) >= MathF.Abs(Vector2.Normalize(v).X))
                {
                    Scroll.Horizontal = false;
                    Drag = true;
                    PressDown = false;
                }
            }
            if (Drag)
            {
                var cam = Lintora.Engine.Camera.Main!;
                var w = cam.ScreenToWorldPoint(new Vector3(input.PointerPosition.X, input.PointerPosition.Y + 300, 0));
                // Z is overwritten in world space: with the camera at -10 and the canvas plane at
                // 10, -3 lies between them.
                Copy.Position = new Vector3(w.X, w.Y, -3);
            }
        }
    }

    readonly UiFixture ui = new(1080, 1920, CanvasRenderMode.Camera);
    readonly ScrollRect scroll;
    readonly RectTransform content;
    readonly List<BarItemDrag> items = new();

    public BarDragScenarioTests()
    {
        var camNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        var cam = camNode.AddComponent<Lintora.Engine.Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 2.5f;
        ui.Canvas.PlaneDistance = 20;
        var bar = UiFixture.Rect(ui.CanvasNode, "bottomBar", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 350));
        bar.Node.AddComponent<Image>();
        scroll = bar.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Six spacings of 380 make 2280 units against a bar 1080 wide, which leaves 1200 to
        // scroll.
        content = UiFixture.Rect(bar.Node, "bottomBarContent", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(380 * 6, 0));
        scroll.Content = content;
        for (int index = 1; index <= 5; index++)
        {
            var cell = UiFixture.Rect(content.Node, "barItem", new(0, 1), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
            // The centres fall at x 205, 585, 965, 1345 and 1725 from the content's left edge,
            // which is also its pivot.
            cell.Node.LocalPosition = new Vector3(380 * index - 175, -175, 0);
            cell.Node.AddComponent<Image>();
            var copy = new Node("piece" + index);
            copy.SetParent(cell.Node, false);
            copy.LocalPosition = new Vector3(0, 0, 800);
            var drag = cell.Node.AddComponent<BarItemDrag>();
            drag.Scroll = scroll;
            drag.Copy = copy;
            items.Add(drag);
        }
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Computed from the current layout, so tests store the start point before they move the strip.
    /// </summary>
    Vector2 CellScreen(int i) => UiFixture.ScreenCentre(items[i].Node.GetComponent<RectTransform>()!, ui.Canvas);

    [Fact]
    public void Cells_sit_380_apart_starting_at_205_and_their_copies_show_over_them()
    {
        Assert.Equal(205 - 0, items[0].Node.GetComponent<RectTransform>()!.AnchoredPosition.X, 2);
        Assert.Equal(380, CellScreen(1).X - CellScreen(0).X, 1);
        var copy = items[0].Copy;
        var onScreen = Lintora.Engine.Camera.Main!.WorldToScreenPoint(copy.Position);
        Assert.Equal(CellScreen(0), new Vector2(onScreen.X, onScreen.Y), new Vector2Comparer(0.1f));
        var marker = ui.Events.BuildDrawList().Items.ToArray().Single(i => i.Kind == UiDrawKind.Node3D && i.Node == copy);
        Assert.Equal(CanvasRenderMode.Camera, marker.Mode);
    }

    [Fact]
    public void A_sideways_move_scrolls_the_strip_and_takes_no_piece()
    {
        var start = CellScreen(1);
        ui.Drag(start, start - new Vector2(300, 20), 10);
        // The bound is looser than the 300 pixels moved, since some distance may pass before the
        // drag begins.
        Assert.True(content.AnchoredPosition.X < -200);
        Assert.All(items, i => Assert.False(i.Drag));
        Assert.True(scroll.Horizontal);
    }

    [Fact]
    public void An_upward_pull_takes_the_piece_out_and_holds_the_strip()
    {
        var start = CellScreen(1);
        // The pointer stays down so that the state in the middle of the pull can be checked; the
        // release follows below.
        ui.Drag(start, start + new Vector2(8, 400), 10, release: false);
        Assert.True(items[1].Drag);
        Assert.False(scroll.Horizontal);
        Assert.Equal(0, content.AnchoredPosition.X, 0);
        // The copy rides 300 pixels above the finger, in front of the figure.
        var p = Lintora.Engine.Camera.Main!.WorldToScreenPoint(items[1].Copy.Position);
        // The finger is 400 above the start and the copy 300 above the finger, hence 700.
        Assert.Equal(start.Y + 700, p.Y, 1);
        Assert.Equal(-3, items[1].Copy.Position.Z, 4);
        ui.Pointer(false, start + new Vector2(8, 400));
        Assert.True(scroll.Horizontal);
        Assert.False(items[1].Drag);
    }

    sealed class Vector2Comparer(float tol) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tol;
        public int GetHashCode(Vector2 v) => 0;
    }
}
