/*
 * Checks what the UI hands to the drawing backend: the quads, order, colours and clips in the draw
 * list, how text is broken into lines, and that warm frames allocate no memory. Tests build nodes
 * through UiFixture, then read the result with ItemsOf, or from Text.Lines after Layout. Expected
 * positions follow from a canvas centred at (540, 960) on screen, so a centred box 400 wide runs
 * from x 340 to 740. The last two tests warm the UI up before they measure.
 */
using System.Numerics;
using Lintora.Tests;

namespace Lintora.Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// Builds the list anew on each call and copies the items out, so a test can change the UI and
    /// build again without disturbing an array it holds.
    /// </summary>
    static UiDrawItem[] ItemsOf(UiFixture ui) => ui.Events.BuildDrawList().Items.ToArray();

    // Area of the quads as the backend triangulates them: (0, 1, 2) and (0, 2, 3).
    static float Area(IEnumerable<UiDrawItem> items)
    {
        // Half the absolute cross product, so the winding of the corners does not matter and a
        // triangle with two equal corners adds nothing. A 400 by 400 quad gives 80,000 + 80,000.
        static float Tri(Vector2 a, Vector2 b, Vector2 c) => MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        return items.Sum(i => Tri(i.Screen0, i.Screen1, i.Screen2) + Tri(i.Screen0, i.Screen2, i.Screen3));
    }

    /// <summary>
    /// NaN needs its own row: comparisons with it are false, so a plain clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.4f, 0.4f)]
    public void Fill_amount_is_kept_within_zero_and_one(float set, float expected)
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box(ui.CanvasNode, "bar", 0, 0, 400, 100);
        img.Type = ImageType.Filled;
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 2, 0.75f)]
    [InlineData(FillMethod.Radial360, 3, 1f)]
    public void A_filled_image_covers_its_share_of_the_rectangle(FillMethod method, int origin, float amount)
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box(ui.CanvasNode, "fill", 0, 0, 400, 400);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var items = ItemsOf(ui).Where(i => i.Graphic == img).ToArray();
        // The box covers 160,000 square pixels, so 0.125 must give 20,000. The sum is over however
        // many quads the fill method needs, compared to the whole pixel.
        Assert.Equal(amount * 400 * 400, Area(items), 0);
        // A radial fill may be split into several quads; they carry the amount of the whole image,
        // not their own part of it.
        Assert.All(items, i => Assert.Equal(amount, i.FillAmount));
        if (method == FillMethod.Horizontal)
        {
            var q = Assert.Single(items);
            // Origin 0 grows from the left edge (x 340 on screen), origin 1 from the right edge (x 740).
            float expectedLeft = origin == 0 ? 340 : 740 - 100;
            Assert.Equal(expectedLeft, q.Screen0.X, 2);
            // The picture is cropped, not squeezed: a quarter from the left ends at u 0.25, and a
            // quarter from the right starts at u 0.75.
            Assert.Equal(origin == 0 ? 0.25f : 0.75f, origin == 0 ? q.Uv2.X : q.Uv0.X, 4);
        }
    }

    [Fact]
    public void A_clockwise_half_turn_from_the_bottom_fills_the_left_half()
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box(ui.CanvasNode, "dial", 0, 0, 400, 400);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        var items = ItemsOf(ui).Where(i => i.Graphic == img).ToArray();
        // Clockwise from the bottom goes through the left side to the top, so no corner may pass
        // the centre at x 540; the 0.01 allows for rounding.
        Assert.All(items, i => Assert.True(new[] { i.Screen0, i.Screen1, i.Screen2, i.Screen3 }.All(p => p.X <= 540.01f)));
        img.FillAmount = 0;
        // An empty fill must leave the list altogether instead of giving quads without area.
        Assert.DoesNotContain(ItemsOf(ui), i => i.Graphic == img);
    }

    [Theory]
    [InlineData(false, 400f, 200f)]
    [InlineData(true, 200f, 200f)]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle(bool preserve, float w, float h)
    {
        using var ui = new UiFixture();
        var img = UiFixture.Box(ui.CanvasNode, "thumb", 0, 0, 400, 200);
        // A square picture in a 400 by 200 box: the smaller scale, 200 / 100 = 2, wins and gives
        // 200 by 200, centred at x 540. Without the flag it is stretched to the full box.
        img.Sprite = Sprite.FromTexture(new Texture2D(100, 100));
        img.PreserveAspect = preserve;
        var q = Assert.Single(ItemsOf(ui), i => i.Graphic == img);
        Assert.Equal(w, q.Screen2.X - q.Screen0.X, 2);
        Assert.Equal(h, q.Screen2.Y - q.Screen0.Y, 2);
        Assert.Equal(540, (q.Screen0.X + q.Screen2.X) / 2, 2);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_middle()
    {
        using var ui = new UiFixture();
        // Borders of 16 on a 64 texture cut it into 3 by 3 parts. A corner stays 16 pixels wide
        // and ends at u 16 / 64 = 0.25, while the middle part stretches to 568 by 168.
        var sprite = new Sprite(new Texture2D(64, 64, "frame"), new Rect(0, 0, 64, 64), new Vector4(16, 16, 16, 16));
        var img = UiFixture.Box(ui.CanvasNode, "panel", 0, 0, 600, 200);
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var items = ItemsOf(ui).Where(i => i.Graphic == img).ToArray();
        Assert.Equal(9, items.Length);
        var bl = items[0];
        Assert.Equal(16, bl.Screen2.X - bl.Screen0.X, 3);
        Assert.Equal(0.25f, bl.Uv2.X, 4);
        // The nine parts together must add up to the full 120,000 of the box.
        Assert.Equal(600 * 200, Area(items), 0);
    }

    [Fact]
    public void Items_come_in_drawing_order_with_group_alpha_clips_and_3d_markers()
    {
        using var ui = new UiFixture();
        var overlayFirst = ui.CanvasNode;
        var camNode = new Node("cam") { LocalPosition = new Vector3(0, 0, -10) };
        // Made after the overlay canvas, yet its items must come first: camera canvases are drawn
        // beneath overlay ones.
        var worldCanvasNode = new Node("WorldCanvas");
        var wc = worldCanvasNode.AddComponent<Canvas>();
        wc.RenderMode = CanvasRenderMode.Camera;
        wc.CameraNode = camNode;
        wc.CameraOrthographicSize = 2.5f;
        wc.PlaneDistance = 20;
        var cell = UiFixture.Box(worldCanvasNode, "cell", 0, 0, 200, 200);
        // Has no graphic, only a depth offset, and still takes its place after its parent as a
        // Node3D item, which tells the backend when to draw it.
        var copy = new Node("copy");
        copy.SetParent(cell.Node, false);
        copy.LocalPosition = new Vector3(0, 0, 800);

        var faded = UiFixture.Box(overlayFirst, "faded", 0, 0, 100, 100);
        faded.Color = new Color(1, 0, 0, 0.8f);
        faded.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var hidden = UiFixture.Box(overlayFirst, "hidden", 0, 0, 100, 100);
        // Group alpha 0 drops the image from the list, which is why "hidden" is missing from the
        // expected names.
        hidden.Node.AddComponent<CanvasGroup>().Alpha = 0;
        var mask = UiFixture.Box(overlayFirst, "mask", 0, 0, 300, 300);
        mask.Node.AddComponent<RectMask>();
        // Wider than its mask, so it relies on the clip.
        var inside = UiFixture.Box(mask.Node, "inside", 0, 0, 1000, 50);

        var items = ItemsOf(ui);
        Assert.Equal(["cell", "copy", "faded", "mask", "inside"], items.Select(i => i.Node.Name).ToArray());
        Assert.Equal(CanvasRenderMode.Camera, items[0].Mode);
        Assert.Equal(UiDrawKind.Node3D, items[1].Kind);
        Assert.Same(copy, items[1].Node);
        Assert.Equal(CanvasRenderMode.Overlay, items[2].Mode);
        // The colour's alpha times the group's: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, items[2].Color.A, 4);
        Assert.False(items[2].Clipped);
        Assert.True(items[4].Clipped);
        // The mask's 300 by 300 square around (540, 960), that is 540 ± 150 and 960 ± 150.
        Assert.Equal(Rect.MinMax(390, 810, 690, 1110), items[4].Clip);
    }

    [Fact]
    public void Text_lines_wrap_break_and_align_in_their_box()
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Rect(ui.CanvasNode, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
        var text = rt.Node.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.UpperCenter;
        // 40 per Chinese character: seven of them fit in 300, the eighth wraps.
        text.Value = "需要五颗星解锁本套系\nOK";
        // Lines are read after Layout, which breaks the current Value into them.
        text.Layout();
        Assert.Equal(["需要五颗星解锁", "本套系", "OK"], text.Lines.Select(l => l.Value).ToArray());
        // Positions count from the centre of the box. Seven characters are 280 wide, so a centred
        // line starts at -140; its y is 48 below the top edge at 100.
        Assert.Equal(-140, text.Lines[0].X, 3);
        Assert.Equal(100 - 48, text.Lines[0].Y, 3);
        text.Value = "a long english sentence wraps at spaces";
        text.Layout();
        Assert.All(text.Lines, l => Assert.True(l.Width <= 300));
        Assert.DoesNotContain(text.Lines, l => l.Value.StartsWith(' ') || l.Value.EndsWith(' '));
        // Joining with single spaces restores the text, so wrapping lost no word and dropped just
        // the space at each break.
        Assert.Equal("a long english sentence wraps at spaces", string.Join(" ", text.Lines.Select(l => l.Value)));
        // A comma that would open a line takes the character before it down with it.
        text.Value = "健康游戏忠告抵，制不良游戏";
        text.Layout();
        // Seven characters would fit, but the eighth is the comma, so 抵 moves down with it and
        // leaves six on the first line.
        Assert.Equal(["健康游戏忠告", "抵，制不良游戏"], text.Lines.Select(l => l.Value).ToArray());

        var lines = ItemsOf(ui).Where(i => i.Kind == UiDrawKind.TextLine).ToArray();
        // Each laid-out line becomes one item of its own.
        Assert.Equal(text.Lines.Count, lines.Length);
        Assert.Equal(40, lines[0].ScreenFontSize, 3);
    }

    /// <summary>
    /// Balancing keeps the number of lines and moves the breaks: eight characters go from 7 and 1
    /// to 4 and 4. Text that fits on one line, 4 * 40 = 160, is not split, and a part after an
    /// explicit break stays on its own line.
    /// </summary>
    [Theory]
    // 40 per Chinese character, 300 wide: greedy breaking leaves the eighth alone on the second line.
    [InlineData("草莓纸杯蛋糕小熊", false, "草莓纸杯蛋糕小|熊")]
    [InlineData("草莓纸杯蛋糕小熊", true, "草莓纸杯|蛋糕小熊")]
    [InlineData("Puff puff blue fish", false, "Puff puff blue|fish")]
    [InlineData("Puff puff blue fish", true, "Puff puff|blue fish")]
    [InlineData("红帽蘑菇", true, "红帽蘑菇")]
    // A comma never opens a line, evened out or not; explicit breaks are kept.
    [InlineData("健康游戏忠告抵，制不良游戏", true, "健康游戏忠告|抵，制不良游戏")]
    [InlineData("草莓纸杯蛋糕小熊\n和小狗", true, "草莓纸杯|蛋糕小熊|和小狗")]
    public void Balanced_text_evens_out_its_wrapped_lines(string value, bool balanced, string expected)
    {
        using var ui = new UiFixture();
        var rt = UiFixture.Rect(ui.CanvasNode, "label", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 200));
        var text = rt.Node.AddComponent<Text>();
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Balanced = balanced;
        text.Value = value.Replace("\\n", "\n");
        text.Layout();
        // The bar marks the breaks, so one string checks both the words and where the lines end.
        Assert.Equal(expected, string.Join("|", text.Lines.Select(l => l.Value)));
        Assert.All(text.Lines, l => Assert.True(l.Width <= 300));
        // Each line is centred in the whole box, not in the narrower width the breaking used.
        Assert.All(text.Lines, l => Assert.Equal(-l.Width / 2, l.X, 3));
    }

    [Fact]
    public void Building_the_draw_list_allocates_nothing_once_warm()
    {
        using var ui = new UiFixture();
        for (int i = 0; i < 30; i++)
        {
            var img = UiFixture.Box(ui.CanvasNode, "b" + i, i * 5, i * 7, 100, 100);
            // Mixes radial fills, which need computed corners, with plain quads and text, so that
            // several ways of building items are measured.
            img.Type = i % 3 == 0 ? ImageType.Filled : ImageType.Simple;
            img.FillMethod = FillMethod.Radial360;
            img.FillAmount = 0.3f;
            var label = UiFixture.Rect(img.Node, "t", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40)).Node.AddComponent<Text>();
            label.Value = "星 " + i;
        }
        // Buffers may grow during these steps; the measured builds then have to reuse them.
        ui.Step(3);
        Assert.Equal(0, ThreadBytes.Fewest(() => ui.Events.BuildDrawList(), calls: 10));
    }

    [Fact]
    public void Routing_a_held_moving_pointer_allocates_nothing_once_warm()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "view", 0, 0, 600, 800);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiFixture.Rect(view.Node, "content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3000));
        scroll.Content = content;
        for (int i = 0; i < 20; i++) UiFixture.Box(content.Node, "row" + i, 0, -100 - i * 150, 500, 140).Node.AddComponent<Button>();
        var play = UiFixture.Box(ui.CanvasNode, "play", 0, 0, 1080, 1920);
        // Moves the full-size area behind the scroll view, so it receives the pointer only where
        // the view does not cover it.
        play.Node.SetAsFirstSibling();
        var pe = play.Node.AddComponent<PointerEvents>();
        // Empty handlers make sure the events have a listener, so raising them is part of what is
        // measured.
        pe.Enter += _ => { };
        pe.Exit += _ => { };
        // Presses at the centre, inside the view, then drags upward 80 pixels in all, so a held
        // drag is under way before measuring.
        ui.Pointer(true, new Vector2(540, 960));
        for (int i = 0; i < 5; i++) ui.Pointer(true, new Vector2(540, 960 + i * 20));
        int frame = 0;
        long allocated = ThreadBytes.Fewest(() =>
        {
            int i = frame++ % 20;
            // x alternates between 540, inside the view, and 940, past its right edge at 840, so
            // what lies under the held pointer changes on each call. y moves from 1100 to 1157 and
            // then repeats.
            ui.World.Input.SetPointer(true, new Vector2(540 + (i % 2) * 400, 1100 + i * 3));
            // The event system is ticked directly, not through a world step, so other per-frame
            // work stays out of the measurement.
            ui.Events.Tick(FrameStage.BeforeUpdate);
            ui.Events.Tick(FrameStage.AfterLateUpdate);
        }, calls: 20);
        Assert.Equal(0, allocated);
    }
}
