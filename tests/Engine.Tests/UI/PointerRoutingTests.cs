/*
 * Checks which widget receives the pointer and which events it gets, for clicks, hover, drags,
 * scroll views and ray tests. The tests build overlapping or nested widgets, move the pointer
 * through ui.Click, ui.Drag or ui.Pointer, and compare a log or counter filled by the handlers.
 * The topmost catching widget under the pointer is the target, and an event climbs from there to a
 * parent that handles it. Drags are routed separately from clicks, so a button can sit inside a
 * scroll view and both still work.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    static readonly Vector2 Centre = new(540, 960);

    /// <summary>
    /// Writes "name:event" entries into the caller's list, so several nodes can share one log and
    /// their relative order can be checked. Drag handlers are attached on request, because
    /// subscribing to them makes the node take drags that a parent might want. The drag entry
    /// carries the vertical delta, for example "w:drag15".
    /// </summary>
    static PointerEvents Record(Node n, List<string> log, bool drag = false)
    {
        var pe = n.AddComponent<PointerEvents>();
        pe.Enter += _ => log.Add(n.Name + ":enter");
        pe.Exit += _ => log.Add(n.Name + ":exit");
        pe.Down += _ => log.Add(n.Name + ":down");
        pe.Up += _ => log.Add(n.Name + ":up");
        pe.Click += _ => log.Add(n.Name + ":click");
        if (drag)
        {
            pe.BeginDrag += _ => log.Add(n.Name + ":begin");
            pe.Drag += e => log.Add($"{n.Name}:drag{e.Delta.Y}");
            pe.EndDrag += _ => log.Add(n.Name + ":end");
        }
        return pe;
    }

    /// <summary>
    /// Ways to alter the front widget or its group before the click. The first leaves it as it is,
    /// and the last makes it invisible but still able to catch the pointer.
    /// </summary>
    public enum Blocker { None, NoRaycastTarget, Inactive, GraphicDisabled, GroupLetsThrough, GroupNotInteractable, ButtonNotInteractable, GroupTransparentButBlocking }

    /// <summary>
    /// A front widget that cannot act lets the click through to the one behind, and this includes a
    /// disabled button or group, which does not swallow it. Transparency alone changes nothing, so
    /// a see-through layer still blocks.
    /// </summary>
    [Theory]
    [InlineData(Blocker.None, "front")]
    [InlineData(Blocker.NoRaycastTarget, "back")]
    [InlineData(Blocker.Inactive, "back")]
    [InlineData(Blocker.GraphicDisabled, "back")]
    [InlineData(Blocker.GroupLetsThrough, "back")]
    [InlineData(Blocker.GroupNotInteractable, "back")]
    [InlineData(Blocker.ButtonNotInteractable, "back")]
    [InlineData(Blocker.GroupTransparentButBlocking, "front")]
    public void A_click_goes_to_the_topmost_widget_that_catches_the_pointer(Blocker blocker, string expected)
    {
        using var ui = new UiFixture();
        var clicked = new List<string>();
        var back = UiFixture.Box(ui.CanvasNode, "back", 0, 0, 400, 400);
        back.Node.AddComponent<Button>().OnClick.AddListener(() => clicked.Add("back"));
        var layer = UiFixture.Rect(ui.CanvasNode, "layer", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = layer.Node.AddComponent<CanvasGroup>();
        // Shifted by 50, it spans x 390 to 790 and still covers the centre, where the back widget
        // lies too.
        var front = UiFixture.Box(layer.Node, "front", 50, 0, 400, 400);
        var button = front.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicked.Add("front"));
        switch (blocker)
        {
            case Blocker.NoRaycastTarget: front.RaycastTarget = false; break;
            case Blocker.Inactive: front.Node.SetActive(false); break;
            case Blocker.GraphicDisabled: front.Enabled = false; break;
            case Blocker.GroupLetsThrough: group.BlocksRaycasts = false; break;
            case Blocker.GroupNotInteractable: group.Interactable = false; break;
            case Blocker.ButtonNotInteractable: button.Interactable = false; break;
            case Blocker.GroupTransparentButBlocking: group.Alpha = 0; break;
        }
        ui.Click(Centre);
        // Comparing the whole list also rules out a click that reaches both buttons or arrives
        // twice.
        Assert.Equal([expected], clicked);
    }

    [Fact]
    public void Hidden_layer_shown_again_takes_the_pointer_back()
    {
        using var ui = new UiFixture();
        var clicked = new List<string>();
        UiFixture.Box(ui.CanvasNode, "play area", 0, 0, 1080, 1920).Node.AddComponent<Button>().OnClick.AddListener(() => clicked.Add("play"));
        var panel = UiFixture.Box(ui.CanvasNode, "panel", 0, 0, 800, 800);
        var group = panel.Node.AddComponent<CanvasGroup>();
        UiFixture.Box(panel.Node, "close", 0, 0, 100, 100).Node.AddComponent<Button>().OnClick.AddListener(() => clicked.Add("close"));
        // While hidden, the panel lets the click fall to the play area; once shown, its close
        // button takes it.
        group.SetShown(false);
        ui.Click(Centre);
        group.SetShown(true);
        ui.Click(Centre);
        // Lands on the panel, which reaches 400 from the centre, but beside the close button. The
        // panel catches it without a handler, and the play area is a sibling, not a parent, so
        // nothing is logged.
        ui.Click(Centre + new Vector2(300, 0));
        Assert.Equal(["play", "close"], clicked);
    }

    [Fact]
    public void Events_bubble_to_the_nearest_parent_that_handles_them()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var card = UiFixture.Box(ui.CanvasNode, "card", 0, 0, 500, 500);
        Record(card.Node, log);
        var icon = UiFixture.Box(card.Node, "icon", 0, 0, 100, 100);
        UiFixture.Box(icon.Node, "glyph", 0, 0, 50, 50);
        ui.Click(Centre);
        // The pointer is over the glyph, two levels down, yet the card gets each event once.
        Assert.Equal(["card:enter", "card:down", "card:up", "card:click"], log);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_across_nested_widgets()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var outer = UiFixture.Box(ui.CanvasNode, "outer", 0, 0, 600, 600);
        Record(outer.Node, log);
        var inner = UiFixture.Box(outer.Node, "inner", 0, 0, 100, 100);
        Record(inner.Node, log);
        // The pointer is at x 740, within the outer box (240 to 840) but not the inner one (490 to
        // 590).
        ui.Pointer(false, new Vector2(540 + 200, 960));
        ui.Pointer(false, Centre);
        ui.Pointer(false, new Vector2(540 + 200, 960));
        ui.Pointer(false, new Vector2(10, 10));
        // Moving onto the child logs no exit for the parent, and moving back logs no second enter:
        // the pointer counts as inside the parent throughout.
        Assert.Equal(["outer:enter", "inner:enter", "inner:exit", "outer:exit"], log);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_ends_without_a_click()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var w = UiFixture.Box(ui.CanvasNode, "w", 0, 0, 400, 400);
        Record(w.Node, log, drag: true);
        PointerEventData? seen = null;
        w.Node.GetComponent<PointerEvents>()!.EndDrag += e => seen = e;
        ui.Pointer(true, Centre);
        ui.Pointer(true, Centre + new Vector2(0, 5));
        Assert.DoesNotContain("w:begin", log);
        ui.Pointer(true, Centre + new Vector2(0, 20));
        ui.Pointer(true, Centre + new Vector2(0, 20));
        ui.Pointer(true, Centre + new Vector2(0, 50));
        ui.Pointer(false, Centre + new Vector2(0, 50));
        // Moving 5 is below the threshold. At 20 the drag begins and reports 15, the step since
        // the previous frame, not the distance from the press. The repeated 20 logs nothing
        // because nothing moved, and 50 reports 30. On release the up event precedes the end, and
        // no click follows.
        Assert.Equal(["w:enter", "w:down", "w:begin", "w:drag15", "w:drag30", "w:up", "w:end"], log);
        // The event keeps the point of the press although the pointer ended 50 above it.
        Assert.Equal(Centre, seen!.PressPosition);
        Assert.Equal(Centre + new Vector2(0, 50), seen.Position);
    }

    [Fact]
    public void Dragging_a_scroll_view_cancels_the_press_on_a_button_inside_it()
    {
        using var ui = new UiFixture();
        var clicks = 0;
        var view = UiFixture.Box(ui.CanvasNode, "view", 0, 0, 600, 800);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiFixture.Rect(view.Node, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.Content = content;
        var cell = UiFixture.Rect(content.Node, "cell", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(600, 800));
        cell.Node.AddComponent<Image>();
        var button = cell.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);

        // A still click has to work first, otherwise the unchanged count after the drag would
        // prove nothing.
        ui.Click(Centre);
        Assert.Equal(1, clicks);
        ui.Drag(Centre, Centre + new Vector2(0, 200), 5);
        Assert.Equal(1, clicks);
        // Once the view takes over the drag, the button must also leave its pressed state.
        Assert.False(button.IsPressed);
        Assert.True(content.AnchoredPosition.Y > 100);
    }

    [Fact]
    public void Click_only_wiring_inside_a_scroll_view_leaves_the_drag_to_the_view()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "view", 0, 0, 600, 800);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = UiFixture.Rect(view.Node, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.Content = content;
        var row = UiFixture.Box(content.Node, "row", 0, -400, 600, 800);
        // Subscribing to Click alone must not make the row a drag target, or the view behind it
        // would stop scrolling.
        row.Node.AddComponent<PointerEvents>().Click += _ => { };
        ui.Drag(Centre, Centre + new Vector2(0, 200), 5);
        Assert.True(content.AnchoredPosition.Y > 100);
    }

    [Fact]
    public void Ray_tests_list_every_catching_widget_topmost_first()
    {
        using var ui = new UiFixture();
        var back = UiFixture.Box(ui.CanvasNode, "back", 0, 0, 400, 400);
        var front = UiFixture.Box(ui.CanvasNode, "front", 100, 0, 400, 400);
        var label = UiFixture.Rect(front.Node, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50)).Node.AddComponent<Text>();
        // The label lies over the centre too, so its absence from the hits shows that the flag is
        // respected.
        label.RaycastTarget = false;
        ui.Step();
        var hits = ui.Events.RaycastAll(Centre).Select(h => h.Node.Name).ToArray();
        Assert.Equal(["front", "back"], hits);
        // At x 390 the back widget (340 to 740) is hit, while the front one starts at 440.
        Assert.Equal(["back"], ui.Events.RaycastAll(Centre - new Vector2(150, 0)).Select(h => h.Node.Name).ToArray());
        Assert.False(ui.Events.IsOverAnyWidget(new Vector2(10, 10)));
        ui.World.Input.SetPointer(false, Centre);
        ui.Step();
        // This variant reads the pointer from the input, so it needs the position set and a step
        // before it.
        Assert.True(ui.Events.IsPointerOverAnyWidget());
    }

    [Fact]
    public void Rotated_and_scaled_widgets_are_hit_where_they_are_drawn()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Box(ui.CanvasNode, "bar", 0, 0, 400, 40);
        bar.Node.LocalRotation = Rotations.Euler(0, 0, 90);
        bar.Node.LocalScale = new Vector3(2, 1, 1);
        ui.Step();
        // Turned a quarter turn and doubled along its length: 800 tall, 40 wide.
        Assert.True(ui.Events.IsOverAnyWidget(Centre + new Vector2(0, 390)));
        // 100 to the side is within the unturned bar but well outside the turned one, which
        // reaches 20 from its centre.
        Assert.False(ui.Events.IsOverAnyWidget(Centre + new Vector2(100, 0)));
        // Shrunk to nothing (about to pop in), it catches nothing.
        bar.Node.LocalScale = Vector3.Zero;
        // A zero scale has no inverse, so the pointer cannot be mapped into the widget's own
        // space. No step is run, so the test must use the scale as it stands now.
        Assert.False(ui.Events.IsOverAnyWidget(Centre));
    }

    [Fact]
    public void Camera_canvas_widgets_are_hit_through_the_camera()
    {
        using var ui = new UiFixture(1080, 1920, CanvasRenderMode.Camera);
        var cam = new Node("cam") { LocalPosition = new Vector3(0, 0, -10) };
        ui.Canvas.CameraNode = cam;
        ui.Canvas.CameraOrthographicSize = 2.5f;
        ui.Canvas.PlaneDistance = 20;
        var clicks = 0;
        // At scale 1 it covers x 100 to 300 and y 100 to 200 in pixels, so the first click below
        // hits and the second, at x 350, misses.
        var b = UiFixture.Rect(ui.CanvasNode, "b", new(0, 0), new(0, 0), new(0, 0), new(100, 100), new(200, 100));
        b.Node.AddComponent<Image>();
        b.Node.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        ui.Click(new Vector2(150, 120));
        ui.Click(new Vector2(350, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_does_not_stop_the_others()
    {
        using var ui = new UiFixture();
        var w = UiFixture.Box(ui.CanvasNode, "w", 0, 0, 400, 400);
        var b = w.Node.AddComponent<Button>();
        var ran = false;
        // The failing listener is added first, so the second can run only if the exception is
        // caught for each listener separately.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => ran = true);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try { ui.Click(Centre); }
        finally { Log.RemoveSink(sink); }
        Assert.True(ran);
        Assert.True(sink.Contains("boom"));
    }
}
