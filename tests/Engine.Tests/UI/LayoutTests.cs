/*
 * Checks how rectangles get their size and place, from the canvas scale down to anchors, pivots
 * and nested children. Each test builds its own UiFixture with a chosen screen size, adds
 * rectangles and compares world or screen positions with hand-computed ones. Distances given to a
 * RectTransform are canvas units, which ScaleFactor turns into pixels on an overlay canvas. Most
 * tests call Step to run the layout, while those about immediate updates read positions without
 * it. The camera canvas tests use world units and also compare the canvas's projection with the
 * camera's.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class LayoutTests
{
    static void AssertNear(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Matching the width gives scale = w / 1080 and a canvas h / scale high; matching the height
    /// gives scale = h / 1920 and a canvas w / scale wide. For 1536 x 2048 the ratio is 0.75, so
    /// the scale is 2048 / 1920 and the width 1536 / 1.0667 = 1440. The last two rows sit on either
    /// side of the limit: 1344 / 1920 is exactly 0.7 and already matches the height, 1343 still
    /// matches the width.
    /// </summary>
    [Theory]
    // Phone shapes keep the reference width; from width / height 0.7 on the height is matched fully.
    [InlineData(1080, 1920, 1f, 1080f, 1920f)]
    [InlineData(720, 1280, 0.6666667f, 1080f, 1920f)]
    [InlineData(1080, 2340, 1f, 1080f, 2340f)]
    [InlineData(1536, 2048, 1.0666667f, 1440f, 1920f)]
    [InlineData(1344, 1920, 1f, 1344f, 1920f)]
    [InlineData(1343, 1920, 1.2435185f, 1080f, 1543.9762f)]
    public void Canvas_scale_follows_width_on_phones_and_height_on_wide_screens(int w, int h, float scale, float cw, float ch)
    {
        using var ui = new UiFixture(w, h);
        ui.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        AssertNear(new Vector2(cw, ch), ui.Canvas.CanvasSize, 0.05f);
        // The root rectangle must follow the canvas size, since its children are anchored to it.
        AssertNear(new Vector2(cw, ch), ui.Root.Size, 0.05f);
    }

    [Fact]
    public void Without_the_wide_rule_a_tablet_keeps_the_reference_width()
    {
        using var ui = new UiFixture(1536, 2048);
        // The same screen with the rule on gives 2048 / 1920, about 1.067; with it off the width
        // decides and gives about 1.422.
        ui.Scaler.MatchHeightOnWideScreens = false;
        ui.Step();
        Assert.Equal(1536f / 1080f, ui.Canvas.ScaleFactor, 4);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    public void Anchored_rects_land_on_the_screen_where_their_anchors_say(int w, int h)
    {
        using var ui = new UiFixture(w, h);
        var canvasNode = ui.CanvasNode;
        // Top-right badge, 200x100, 20 in from the right and 30 down from the top.
        var badge = UiFixture.Rect(canvasNode, "badge", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        // Bottom bar stretched across the width, 150 high.
        var bar = UiFixture.Rect(canvasNode, "bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 0), new(0, 150));
        // A child at the bar's left end, centred vertically.
        var cell = UiFixture.Rect(bar.Node, "cell", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(10, 0), new(100, 100));
        ui.Step();

        float s = ui.Canvas.ScaleFactor;
        // GetWorldCorners fills four entries; the checks use 0 as the bottom-left corner and 2 as
        // the top-right one.
        Span<Vector3> c = stackalloc Vector3[4];
        badge.GetWorldCorners(c);
        // An overlay canvas's world space is the screen.
        AssertNear(new Vector2(w - 20 * s, h - 30 * s), new Vector2(c[2].X, c[2].Y), 0.05f);
        // The left edge is the inset of 20 plus the width of 200, the bottom edge the inset of 30
        // plus the height of 100, all times the scale.
        AssertNear(new Vector2(w - 220 * s, h - 130 * s), new Vector2(c[0].X, c[0].Y), 0.05f);

        bar.GetWorldCorners(c);
        AssertNear(new Vector2(0, 0), new Vector2(c[0].X, c[0].Y), 0.05f);
        AssertNear(new Vector2(w, 150 * s), new Vector2(c[2].X, c[2].Y), 0.05f);
        // The rectangle's own width is in canvas units: 1440 on the 1536-pixel screen, not 1536.
        Assert.Equal(ui.Canvas.CanvasSize.X, bar.Rect.Width, 3);

        cell.GetWorldCorners(c);
        // A height of 100 centred in a bar of 150 leaves 25 below it.
        AssertNear(new Vector2(10 * s, 25 * s), new Vector2(c[0].X, c[0].Y), 0.05f);
    }

    [Fact]
    public void A_screen_resize_lays_the_widgets_out_again()
    {
        using var ui = new UiFixture(1080, 1920);
        var badge = UiFixture.Rect(ui.CanvasNode, "badge", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        ui.Step();
        // The pivot is the top-right corner, so the node's position is that corner. The scale is 1
        // at this size.
        Assert.Equal(1080 - 20, badge.Node.Position.X, 2);

        // Only the platform's size changes; the next step has to notice it. The scale moves from 1
        // to 2048 / 1920, because the new shape is matched by height.
        ui.Platform.ScreenWidth = 1536;
        ui.Platform.ScreenHeight = 2048;
        ui.Step();

        float s = 2048f / 1920f;
        Assert.Equal(1536 - 20 * s, badge.Node.Position.X, 2);
        Assert.Equal(2048 - 30 * s, badge.Node.Position.Y, 2);
        // The anchored position is the stored intent in canvas units, so a resize must leave it
        // exactly as it was.
        Assert.Equal(new Vector2(-20, -30), badge.AnchoredPosition);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_with_it()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Rect(ui.CanvasNode, "bar", new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(500, 100));
        var item = UiFixture.Rect(bar.Node, "item", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(50, 50));
        item.Node.LocalPosition = new Vector3(205, -175, 800);
        ui.Step();
        // The bar's pivot is its top-left, so its centre is at (250, -50).
        Assert.Equal(new Vector2(205 - 250, -175 + 50), item.AnchoredPosition);
        // The step in between must not have pushed the node back to its earlier anchored place.
        Assert.Equal(new Vector3(205, -175, 800), item.Node.LocalPosition);
        Assert.Equal(800, item.AnchoredPosition3D.Z);

        item.AnchoredPosition = new Vector2(0, 0);
        // The opposite direction: anchored (0, 0) is the bar's centre. It takes effect without a
        // step and keeps the depth of 800, since a two-dimensional write does not touch Z.
        Assert.Equal(new Vector3(250, -50, 800), item.Node.LocalPosition);
    }

    [Fact]
    public void Size_with_current_anchors_and_corners_of_a_stretched_rect()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Rect(ui.CanvasNode, "panel", new(0.1f, 0.2f), new(0.9f, 0.8f), new(0.5f, 0.5f), Vector2.Zero, new(-40, 0));
        ui.Step();
        // A stretched rectangle spans its anchors plus SizeDelta: 80 percent of 1080 less 40 is
        // 824, and 60 percent of 1920 is 1152.
        Assert.Equal(1080 * 0.8f - 40, panel.Rect.Width, 3);
        Assert.Equal(1920 * 0.6f, panel.Rect.Height, 3);
        panel.SetSizeWithCurrentAnchors(RectAxis.Vertical, 300);
        Assert.Equal(300, panel.Rect.Height, 3);
        // To reach a height of 300 between anchors 1152 apart, the delta has to become -852; the
        // anchors stay where they are.
        Assert.Equal(300 - 1920 * 0.6f, panel.SizeDelta.Y, 3);
    }

    [Fact]
    public void Camera_canvas_fills_the_view_in_front_of_the_camera()
    {
        using var ui = new UiFixture(1080, 1920, CanvasRenderMode.Camera);
        // A bare node without a Camera component, so the projection comes from the values set on
        // the canvas itself.
        var cam = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10) };
        ui.Canvas.CameraNode = cam;
        ui.Canvas.CameraOrthographic = true;
        ui.Canvas.CameraOrthographicSize = 2.5f;
        ui.Canvas.PlaneDistance = 20;
        var top = UiFixture.Rect(ui.CanvasNode, "top", new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(100, 100));
        var piece = new Node("piece");
        piece.SetParent(top.Node, false);
        piece.LocalPosition = new Vector3(0, 0, 800);
        ui.Step();

        // The camera stands at -10 and the plane is 20 in front of it.
        Assert.Equal(new Vector3(0, 0, 10), ui.CanvasNode.Position);
        // Top edge of the view: orthographic size 2.5 above the centre.
        Assert.Equal(2.5f, top.Node.Position.Y, 4);
        // 800 canvas units behind the plane, at 5/1920 world units each.
        Assert.Equal(10 + 800 * 5f / 1920f, piece.Position.Z, 3);
        var screen = ui.Canvas.WorldToScreen(top.Node.Position);
        AssertNear(new Vector2(540, 1920), screen, 0.05f);

        // The camera moves: the canvas follows it.
        cam.LocalPosition = new Vector3(1, 0, -10);
        // The canvas follows on the next step, not at the moment the camera moves.
        ui.Step();
        Assert.Equal(1f, ui.CanvasNode.Position.X, 4);
    }

    [Fact]
    public void Camera_canvas_follows_the_main_camera_and_matches_its_projection()
    {
        using var ui = new UiFixture(1080, 1920, CanvasRenderMode.Camera);
        var camNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 1, -10) };
        // The canvas is given no camera node here; the step picks up the main camera and its
        // perspective settings.
        var cam = camNode.AddComponent<Lintora.Engine.Camera>();
        cam.Orthographic = false;
        cam.FieldOfView = 40;
        ui.Canvas.PlaneDistance = 30;
        // Anchors and pivot are all at the bottom right, so the node's position is exactly the
        // canvas corner that is projected below.
        var corner = UiFixture.Rect(ui.CanvasNode, "corner", new(1, 0), new(1, 0), new(1, 0), Vector2.Zero, new(10, 10));
        ui.Step();

        Assert.Same(camNode, ui.Canvas.CameraNode);
        // The canvas's corner shows at the screen's corner through the real camera.
        var screen = cam.WorldToScreenPoint(corner.Node.Position);
        Assert.Equal(1080, screen.X, 1);
        Assert.Equal(0, screen.Y, 1);
        // Z is the depth in front of the camera and must equal the plane distance, even at a
        // corner of a perspective view.
        Assert.Equal(30, screen.Z, 3);
        var mine = ui.Canvas.WorldToScreen(corner.Node.Position);
        AssertNear(new Vector2(screen.X, screen.Y), mine, 0.05f);
    }

    [Fact]
    public void Widgets_built_in_code_have_their_final_place_before_the_first_frame()
    {
        using var ui = new UiFixture(1536, 2048);
        // No Step is called in this test, so each position has to be worked out when it is read or
        // when its inputs change.
        var panel = UiFixture.Rect(ui.CanvasNode, "panel", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var badge = UiFixture.Rect(panel.Node, "badge", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        float s = 2048f / 1920f;
        Assert.Equal(1536 - 20 * s, badge.Node.Position.X, 2);
        // A parent's new size moves its children at once.
        panel.SizeDelta = new Vector2(-200, 0);
        // The panel shrinks by 200 around its centre, which pulls the right edge in by 100. With
        // the badge's inset of 20 that makes 120 units.
        Assert.Equal(1536 - 120 * s, badge.Node.Position.X, 2);
    }

    [Fact]
    public void A_copied_canvas_tree_lays_out_like_the_original()
    {
        using var ui = new UiFixture(1536, 2048);
        var badge = UiFixture.Rect(ui.CanvasNode, "badge", new(1, 1), new(1, 1), new(1, 1), new(-20, -30), new(200, 100));
        // The source is switched off before copying, so the copy is the canvas that is active when
        // the layout runs.
        ui.CanvasNode.SetActive(false);
        var copy = ui.World.Instantiate(ui.CanvasNode);
        copy.SetActive(true);
        ui.Step();
        var copyScaler = copy.GetComponent<CanvasScaler>()!;
        // The scaler's setting has to come along with the copy: without the wide rule the scale
        // below would be 1536 / 1080.
        Assert.True(copyScaler.MatchHeightOnWideScreens);
        Assert.Equal(2048f / 1920f, copy.GetComponent<Canvas>()!.ScaleFactor, 4);
        Assert.Equal(badge.AnchoredPosition, copy.Find("badge")!.GetComponent<RectTransform>()!.AnchoredPosition);
    }
}
