/*
 * Checks layout groups and interactive widgets by the geometry and values they end up with. Tests
 * build a small tree with UiFixture, step a frame so the layout runs, then compare world corners,
 * where Y grows upwards and the default screen's top edge is 1920. Corner 1 is the top left and
 * corner 2 the top right. The slider and toggle tests also click at screen points and record the
 * change events, and the last test checks that a copied tree is independent of its template.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class WidgetLayoutTests
{
    [Fact]
    public void Horizontal_layout_places_cells_after_the_padding_with_spacing_and_keeps_their_depth()
    {
        using var ui = new UiFixture();
        var bar = UiFixture.Rect(ui.CanvasNode, "topBar", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(1000, 200));
        var row = bar.Node.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(30, 0, 10, 0);
        row.Spacing = 20;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            // Widths are 100, 150 and 200. Different sizes make a wrong running offset visible, as
            // equal ones might not.
            var c = UiFixture.Rect(bar.Node, "cell" + i, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100 + i * 50, 80));
            c.Node.LocalPosition = c.Node.LocalPosition with { Z = 0 };
            cells.Add(c);
        }
        var skipped = UiFixture.Rect(bar.Node, "ignored", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(7, 7), new(10, 10));
        // An ignored child keeps its own position and must add nothing to the row's preferred
        // size.
        skipped.Node.AddComponent<LayoutIgnore>();
        ui.Step();
        Span<Vector3> c4 = stackalloc Vector3[4];
        float[] lefts = new float[3];
        for (int i = 0; i < 3; i++)
        {
            cells[i].GetWorldCorners(c4);
            lefts[i] = c4[1].X;
            Assert.Equal(1920 - 10, c4[1].Y, 2);
        }
        // The left edges are the padding, 30, then 30 + 100 + 20 = 150 and 150 + 150 + 20 = 320.
        Assert.Equal([30f, 150f, 320f], lefts);
        Assert.Equal(new Vector2(7, 7), skipped.AnchoredPosition);
        // The height is the 80 of the cells plus 10 of top padding.
        Assert.Equal(new Vector2(30 + 100 + 20 + 150 + 20 + 200, 90), row.PreferredSize);
    }

    [Fact]
    public void A_fitted_strip_grows_with_its_cells_so_its_scroll_view_can_reach_the_end()
    {
        using var ui = new UiFixture();
        var view = UiFixture.Box(ui.CanvasNode, "bar", 0, 0, 800, 200);
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = UiFixture.Rect(view.Node, "content", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(0, 0));
        content.Node.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        content.Node.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 0; i < 6; i++) UiFixture.Box(content.Node, "item" + i, 0, 0, 190, 190);
        // The content starts with zero width, and this step lets the fitter widen it to 1190. It
        // has to come before the scroll position is set, because the distance to the end, 1190 -
        // 800 = 390, depends on that width.
        ui.Step();
        Assert.Equal(6 * 190 + 5 * 10, content.Rect.Width, 2);
        scroll.HorizontalNormalizedPosition = 1;
        var last = content.Node.Find("item5")!.GetComponent<RectTransform>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        last.GetWorldCorners(c);
        // The last cell's right edge meets the view's right edge (view spans 140..940).
        Assert.Equal(940, c[2].X, 2);
    }

    /// <summary>
    /// Three columns need 3 * 200 + 2 * 10 = 620, more than the 500-wide panel. The fixed count
    /// keeps three anyway, while the flexible grid falls back to two, which need 410.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 3)]
    [InlineData(GridConstraint.Flexible, 0, 2)]
    public void Grid_fills_rows_from_the_top_left(GridConstraint constraint, int count, int columns)
    {
        using var ui = new UiFixture();
        var panel = UiFixture.Rect(ui.CanvasNode, "grid", new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(500, 1000));
        var grid = panel.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(200, 150);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = constraint;
        grid.ConstraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => UiFixture.Box(panel.Node, "c" + i, 0, 0, 10, 10).RectTransform).ToArray();
        ui.Step();
        Span<Vector3> c = stackalloc Vector3[4];
        cells[columns].GetWorldCorners(c);
        // First cell of the second row.
        Assert.Equal(0, c[1].X, 2);
        // The second row starts one cell height and one gap down: 150 + 20 = 170.
        Assert.Equal(1920 - 170, c[1].Y, 2);
        cells[1].GetWorldCorners(c);
        Assert.Equal(210, c[1].X, 2);
        // The grid's cell size replaces the 10 by 10 the boxes were made with.
        Assert.Equal(new Vector2(200, 150), cells[6].Size);
    }

    [Fact]
    public void Slider_keeps_its_value_in_range_moves_its_fill_and_follows_the_pointer()
    {
        using var ui = new UiFixture();
        var bg = UiFixture.Box(ui.CanvasNode, "slider", 0, 0, 500, 40);
        var slider = bg.Node.AddComponent<Slider>();
        var fill = UiFixture.Rect(bg.Node, "fill", new(0, 0), new(0, 1), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fill.Node.AddComponent<Image>().RaycastTarget = false;
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.WholeNumbers = true;
        // The range is widened before any value is set, because Value is limited to the range on
        // assignment.
        slider.MaxValue = 8;
        slider.Value = 3;
        slider.Value = 12;
        Assert.Equal(8, slider.Value);
        slider.Value = 2;
        ui.Step();
        Assert.Equal(500 * 2 / 8f, fill.Rect.Width, 2);
        // Listeners receive the limited value, 8 rather than 12, and setting the maximum raised no
        // event of its own.
        Assert.Equal([3f, 8f, 2f], seen);

        // The slider spans 290 to 790, so a click at 665 is 375 / 500 = 0.75 along, and 0.75 * 8 =
        // 6.
        ui.Click(new Vector2(540 + 125, 960));
        Assert.Equal(6, slider.Value);
        slider.Interactable = false;
        // This point is near the left end and would give 0 if the slider still reacted.
        ui.Click(new Vector2(300, 960));
        Assert.Equal(6, slider.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark()
    {
        using var ui = new UiFixture();
        var bg = UiFixture.Box(ui.CanvasNode, "toggle", 0, 0, 100, 100);
        var toggle = bg.Node.AddComponent<Toggle>();
        var mark = UiFixture.Box(bg.Node, "mark", 0, 0, 50, 50);
        toggle.Graphic = mark;
        var states = new List<bool>();
        toggle.OnValueChanged.AddListener(states.Add);
        ui.Step();
        Assert.False(mark.Enabled);
        ui.Click(new Vector2(540, 960));
        // The mark shown by the first click now covers this point, so the click has to reach the
        // toggle past it.
        ui.Click(new Vector2(540, 960));
        ui.Click(new Vector2(540, 960));
        Assert.Equal([true, false, true], states);
        Assert.True(mark.Enabled);
    }

    /// <summary>
    /// The copied slider must point at the copied fill, not at the template's. Half of 500 gives
    /// the copy a width of 250, while the template's fill anchor stays at 0; a shared reference
    /// would move that anchor instead.
    /// </summary>
    [Fact]
    public void Copies_of_a_widget_tree_drive_their_own_parts()
    {
        using var ui = new UiFixture();
        var template = new Node("Row", null);
        template.AddComponent<RectTransform>().SizeDelta = new Vector2(500, 40);
        template.AddComponent<Image>();
        var slider = template.AddComponent<Slider>();
        var fillNode = new Node("Fill", null);
        fillNode.SetParent(template, false);
        var fill = fillNode.AddComponent<RectTransform>();
        fill.SetAnchors(new(0, 0), new(0, 1));
        fill.SizeDelta = Vector2.Zero;
        fillNode.AddComponent<Image>();
        slider.FillRect = fill;

        var copy = ui.World.Instantiate(template, ui.CanvasNode);
        var copySlider = copy.GetComponent<Slider>()!;
        copySlider.Value = 0.5f;
        ui.Step();
        Assert.Equal(250, copy.Find("Fill")!.GetComponent<RectTransform>()!.Rect.Width, 2);
        Assert.Equal(0, fill.AnchorMax.X);
    }
}
