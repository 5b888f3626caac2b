/*
 * Checks ScrollRect by dragging with a simulated pointer and reading the content's offset and
 * velocity. Most tests use Scene, where 2000 of content in an 800 view lets the offset run from 0
 * at the start to 2000 - 800 = 1200 at the end; one builds a horizontal strip instead. A step is a
 * sixtieth of a second, so the pixels moved per step also set the speed at release. Two small
 * components placed on the ScrollRect's own node check that other drag receivers can change the
 * release speed.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class ScrollViewTests
{
    /// <summary>A 600x800 vertical scroll view in the middle of a 1080x1920 screen with 2000 units of content.</summary>
    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        /// <summary>
        /// The middle of the view as well as of the screen, so a press here lands on the view.
        /// </summary>
        public static readonly Vector2 Centre = new(540, 960);

        public Scene(float contentHeight = 2000)
        {
            var view = UiFixture.Box(Ui.CanvasNode, "Scroll View", 0, 0, 600, 800);
            view.Node.AddComponent<RectMask>();
            Scroll = view.Node.AddComponent<ScrollRect>();
            Scroll.Horizontal = false;
            // Anchored and pivoted at the top, so Y is the distance scrolled: 0 shows the start,
            // contentHeight - 800 the end.
            Content = UiFixture.Rect(view.Node, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, contentHeight));
            Scroll.Content = Content;
            Ui.Step();
        }

        public float Y => Content.AnchoredPosition.Y;

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_after_the_threshold()
    {
        using var s = new Scene();
        // Ten steps of 30 pixels up: the drag begins at the first step, so 270 of the 300 pixels move the content.
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 300), 10, release: false);
        // The pointer is still down, so the offset is read before any glide can add to it.
        Assert.True(s.Scroll.IsDragging);
        Assert.Equal(270, s.Y, 2);
        Assert.True(s.Scroll.Velocity.Y > 0);
    }

    [Fact]
    public void Released_content_glides_on_slows_by_the_deceleration_rate_and_stops()
    {
        using var s = new Scene();
        s.Scroll.DecelerationRate = 0.135f;
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 300), 10);
        float atRelease = s.Y;
        s.Ui.Step();
        // Read one step after release, so this speed and the one 60 steps later both belong to the
        // free glide.
        float v0 = s.Scroll.Velocity.Y;
        Assert.True(v0 > 1000, $"glide speed {v0}");
        s.Ui.Step(60);
        // One second of gliding keeps the deceleration rate's share of the speed.
        Assert.Equal(0.135f, s.Scroll.Velocity.Y / v0, 2);
        Assert.True(s.Y > atRelease + 100);
        s.Ui.Step(600);
        // Keeping a share of the speed each frame only comes near zero; exact equality needs the
        // ScrollRect to cut a slow glide off.
        Assert.Equal(Vector2.Zero, s.Scroll.Velocity);
        float stopped = s.Y;
        s.Ui.Step(10);
        Assert.Equal(stopped, s.Y);
        Assert.InRange(stopped, 0, 1200.01f);
    }

    [Fact]
    public void Without_inertia_the_content_stops_on_release()
    {
        using var s = new Scene();
        s.Scroll.Inertia = false;
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 300), 10);
        // The pointer was moving 30 pixels a step at release, which with inertia would carry on as
        // a glide.
        float y = s.Y;
        s.Ui.Step(30);
        Assert.Equal(y, s.Y);
    }

    [Fact]
    public void Content_pulled_past_an_end_stretches_less_than_the_pointer_and_springs_back()
    {
        using var s = new Scene();
        s.Scroll.Elasticity = 0.1f;
        s.Ui.Drag(Scene.Centre, Scene.Centre - new Vector2(0, 300), 10, release: false);
        float pulled = s.Y;
        // Following the pointer one to one, the content would stand at -270. The range demands
        // that it gives way, but by less.
        Assert.InRange(pulled, -269.9f, -1f);
        // Released at the drag's last position, so letting go adds no movement and only the spring
        // acts in the second that follows.
        s.Ui.Pointer(false, Scene.Centre - new Vector2(0, 300));
        s.Ui.Step(60);
        Assert.Equal(0, s.Y, 1);
    }

    [Fact]
    public void Clamped_content_never_passes_its_ends()
    {
        using var s = new Scene();
        s.Scroll.MovementType = ScrollMovement.Clamped;
        s.Ui.Drag(Scene.Centre, Scene.Centre - new Vector2(0, 300), 10);
        Assert.Equal(0, s.Y, 3);
        // Steps of 80: after the first, 1520 pixels are left to move the content, more than the
        // 1200 it can travel.
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 1600), 20);
        s.Ui.Step(120);
        Assert.Equal(1200, s.Y, 2);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1200f)]
    [InlineData(0.25f, 900f)]
    public void Vertical_normalized_position_maps_top_to_one_and_bottom_to_zero(float normalized, float contentY)
    {
        using var s = new Scene();
        // The offset is (1 - normalized) × 1200, so 0.25 gives 900. No step follows: the setter
        // moves the content at once.
        s.Scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, s.Y, 2);
        Assert.Equal(normalized, s.Scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(normalized, s.Scroll.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void Horizontal_strip_scrolls_to_its_end()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "bar", 0, 0, 1000, 300);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Pinned to the left edge and 2500 wide in a 1000 view, so X runs from 0 down to -1500.
        var content = UiFixture.Rect(view.Node, "Content", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(2500, 0));
        scroll.Content = content;
        ui.Step();
        Assert.Equal(0, scroll.HorizontalNormalizedPosition, 4);
        scroll.HorizontalNormalizedPosition = 1;
        Assert.Equal(-1500, content.AnchoredPosition.X, 2);
        // Switched off mid-drag (a piece pulled up out of the bar), the strip stays put.
        scroll.Horizontal = false;
        // Both axes are off now; with Horizontal on, this drag to the right would pull the strip
        // back toward its start.
        ui.Drag(new Vector2(540, 960), new Vector2(840, 960), 10);
        Assert.Equal(-1500, content.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_velocity_set_at_drag_end_is_kept_for_the_glide()
    {
        using var s = new Scene();
        var relay = new VelocityOnRelease(s.Scroll, new Vector2(0, 6000));
        s.Scroll.Node.AddComponent(relay);
        // 20 pixels a step is about 1200 a second, so a speed above 5000 can only come from the
        // relay. The margin under 6000 allows for slowing.
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 60), 3);
        Assert.True(s.Scroll.Velocity.Y > 5000, $"{s.Scroll.Velocity.Y}");
    }

    sealed class VelocityOnRelease(ScrollRect scroll, Vector2 v) : Component, IEndDragHandler
    {
        /// <summary>
        /// The ScrollRect ends its drag on the same event and must not put its own measured speed
        /// in place of this one.
        /// </summary>
        public void OnEndDrag(PointerEventData e) => scroll.Velocity = v;
    }

    sealed class ReleaseSpeed : PointerEvents
    {
        public ScrollRect Scroll = null!;
        public int Drags;
        /// <summary>
        /// Lets through the three drag kinds only; BeginDrag has no override here and is left to
        /// the base class.
        /// </summary>
        protected override bool Takes(PointerEventKind kind) => kind is PointerEventKind.Drag or PointerEventKind.EndDrag or PointerEventKind.BeginDrag;
        public override void OnDrag(PointerEventData e) { Drags++; Scroll.OnDrag(e); }
        /// <summary>
        /// The speed is set before the event is passed on, so ScrollRect.OnEndDrag has to keep a
        /// velocity it finds.
        /// </summary>
        public override void OnEndDrag(PointerEventData e) { Scroll.Velocity = new Vector2(0, -500); Scroll.OnEndDrag(e); }
    }

    [Fact]
    public void An_event_receiver_subclass_on_the_view_sees_the_drag_and_passes_it_on()
    {
        using var s = new Scene();
        var relay = s.Scroll.Node.AddComponent(new ReleaseSpeed { Scroll = s.Scroll });
        s.Ui.Drag(Scene.Centre, Scene.Centre + new Vector2(0, 300), 10);
        // The first step begins the drag and also delivers a drag event, though it moves nothing:
        // ten events, 270 pixels.
        Assert.Equal(10, relay.Drags);
        // 270 dragged, then the release speed set by the relay glides it back for one frame.
        Assert.Equal(270 - 500 / 60f, s.Y, 0);
        Assert.True(s.Scroll.Velocity.Y < 0);
    }

    // Content 2000 high in an 800 view, scrolled to y; a 100-high row whose top is at a depth into the content.
    [Theory]
    [InlineData(0, 1500, 1500 + 100 + 16 - 800)]   // below the view: up until its bottom shows, with the margin
    [InlineData(900, 400, 400 - 16)]               // above the view: down until its top shows
    [InlineData(300, 500, 300)]                    // already in view: nothing moves
    [InlineData(0, 1900, 1200)]                    // the last row: never past the content's end
    [InlineData(1000, 0, 0)]                       // the first row: never past the start
    public void Scrolling_a_row_into_view_moves_as_little_as_needed_and_never_past_the_ends(float y, float depth, float expected)
    {
        using var s = new Scene();
        // Hung from the content's top edge, so the row covers depth to depth + 100 in the same
        // measure as the offset.
        var row = UiFixture.Rect(s.Content.Node, "Row", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -depth), new(0, 100));
        s.Content.AnchoredPosition = new Vector2(0, y);
        s.Ui.Step();
        bool moved = s.Scroll.ScrollIntoView(row);
        // With the margin of 16, depth 1900 asks for 1900 + 100 + 16 - 800 = 1216 and is held at
        // 1200; depth 0 asks for -16 and is held at 0.
        Assert.Equal(expected, s.Y, 1);
        // The result tells whether the content moved; only the row already in view expects false.
        Assert.Equal(MathF.Abs(expected - y) > 0.5f, moved);
    }
}
