/*
 * Checks that raising Events.TextScale enlarges texts, that the boxes around them make room, and
 * that the built layout returns at scale 1. A test builds boxes on the canvas, sets the scale,
 * steps the UI so the reflow runs, then compares rectangles, mostly read through OnCanvas so that
 * boxes with different parents share one space with y up. Tests that compare against the built
 * layout step once at scale 1 and record it first. xUnit makes a new instance of the class for
 * each test, so no canvas or scale carries over.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

/// <summary>Larger text: texts grow by the scale and the boxes around them grow or move down to hold them.</summary>
public sealed class TextReflowTests : IDisposable
{
    readonly UiFixture ui = new();

    public void Dispose() => ui.World.Dispose();

    /// <summary>
    /// Each serves as anchor and pivot together: with Top, y = -40 puts a box's upper edge 40 below
    /// its parent's; with Bottom, y = 60 puts its lower edge 60 above.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1), Bottom = new(0.5f, 0), Centre = new(0.5f, 0.5f);

    sealed record Panel(RectTransform Box, Text Title, Text Body, RectTransform Behind, Text Aside, RectTransform Button, Text Label);

    // A dialog as the game builds one: a title, a body on a tinted strip with a note beside it, a button at the bottom.
    Panel Dialog()
    {
        // Measured down from the panel's top, the title spans 40 to 120, the body 160 to 340 and
        // the button 420 to 540, so the built gaps are 40 and 80.
        var box = UiFixture.Rect(ui.CanvasNode, "Panel", Centre, Centre, Centre, Vector2.Zero, new Vector2(900, 600));
        box.Node.AddComponent<Image>();
        var title = Label(box.Node, "Title", "Settings", 60, Top, new Vector2(0, -40), new Vector2(700, 80));
        // Reaches 10 past the body above and below and 20 at each side. It is made before the body
        // so that it is drawn behind it.
        var behind = UiFixture.Rect(box.Node, "Strip", Top, Top, Top, new Vector2(-100, -150), new Vector2(640, 200));
        behind.Node.AddComponent<Image>();
        var body = Label(box.Node, "Body", "Felt every piece of the figure with the needle, then drag the pieces into place on the figure to finish it", 36, Top, new Vector2(-100, -160), new Vector2(600, 180));
        // Spans x 260 to 420 while the body ends at 200. They share a height range but no width,
        // so a growing body has no reason to push it.
        var aside = Label(box.Node, "Aside", "Tip one two three four", 30, Top, new Vector2(340, -160), new Vector2(160, 180));
        var button = UiFixture.Rect(box.Node, "Button", Bottom, Bottom, Bottom, new Vector2(0, 60), new Vector2(420, 120));
        button.Node.AddComponent<Image>();
        // As high as the button itself, so a label that needs more height needs a higher button.
        var label = Label(button.Node, "Label", "Start", 48, Centre, Vector2.Zero, new Vector2(380, 120));
        return new Panel(box, title, body, behind, aside, button, label);
    }

    static Text Label(Node parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box)
    {
        // One point for both anchors means no stretching, so box is the full size of the text's
        // rectangle.
        var t = UiFixture.Rect(parent, name, anchor, anchor, anchor, pos, box).Node.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        return t;
    }

    // Corners on the canvas (y up) of a rectangle, as drawn.
    Rect OnCanvas(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 lie opposite each other, enough for an upright rectangle; min and max
        // then make the result independent of which one comes out lower.
        var a = ui.Canvas.ScreenToCanvas(ui.Canvas.WorldToScreen(c[0]));
        var b = ui.Canvas.ScreenToCanvas(ui.Canvas.WorldToScreen(c[2]));
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    /// <summary>
    /// Lines are placed in the rectangle's own space with y up, so l.Y is a line's lower edge. Half
    /// a unit is allowed for rounding.
    /// </summary>
    static bool LinesFit(Text t) => t.Lines.All(l => l.Y >= t.RectTransform.Rect.YMin - 0.5f && l.Y + l.Height <= t.RectTransform.Rect.YMax + 0.5f);

    [Theory]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void Every_text_grows_by_the_scale_and_its_box_holds_it_without_overlap(float scale)
    {
        var p = Dialog();
        ui.Step();
        // Taken at scale 1 as panel, title, body, aside, button; the checks below pick from it by
        // index.
        var built = new[] { p.Box, p.Title.RectTransform, p.Body.RectTransform, p.Aside.RectTransform, p.Button }.Select(OnCanvas).ToArray();

        ui.Events.TextScale = scale;
        ui.Step();
        foreach (var t in new[] { p.Title, p.Body, p.Aside, p.Label })
        {
            // FontSize keeps the built value and only DrawnFontSize carries the scale: the title's
            // 60 is drawn at 90 for 1.5.
            Assert.Equal(t.FontSize * scale, t.DrawnFontSize, 2);
            Assert.True(LinesFit(t), $"{t.Node.Name} runs out of its box: {t}");
        }
        var panel = OnCanvas(p.Box);
        var title = OnCanvas(p.Title.RectTransform);
        var body = OnCanvas(p.Body.RectTransform);
        var aside = OnCanvas(p.Aside.RectTransform);
        var button = OnCanvas(p.Button);
        // Stacked, never over each other, all inside the panel, the panel about its old centre.
        Assert.True(title.YMin >= body.YMax - 0.5f && body.YMin >= button.YMax - 0.5f, $"title {title} body {body} button {button}");
        // The built gap between body and button is 80. Moving the button down must not leave more
        // than that, or than MinGap if it is larger.
        Assert.True(body.YMin - button.YMax <= TextReflow.MinGap + 0.5f || body.YMin - button.YMax <= built[2].YMin - built[4].YMax + 0.5f);
        foreach (var r in new[] { title, body, aside, button }) Assert.True(r.YMin >= panel.YMin - 0.5f && r.YMax <= panel.YMax + 0.5f, $"{r} outside {panel}");
        Assert.True(panel.Height > built[0].Height);
        // The panel's pivot is its centre, so added height goes half up and half down.
        Assert.Equal(built[0].Center.Y, panel.Center.Y, 1);
        // The note beside the body is not pushed by it, and the strip behind the body grows with it.
        Assert.Equal(body.YMax, aside.YMax, 1);
        var strip = OnCanvas(p.Behind);
        Assert.True(strip.YMin <= body.YMin + 0.5f, $"strip {strip} ends above the body {body}");
        // The button's label fills the grown button.
        Assert.Equal(button.Height, OnCanvas(p.Label.RectTransform).Height, 1);
    }

    [Fact]
    public void Back_at_100_percent_every_box_is_where_it_was_built_and_it_holds_still_frame_after_frame()
    {
        var p = Dialog();
        ui.Step();
        var rects = new[] { p.Box, p.Title.RectTransform, p.Body.RectTransform, p.Behind, p.Aside.RectTransform, p.Button, p.Label.RectTransform };
        var built = rects.Select(OnCanvas).ToArray();
        Assert.All(rects, r => Assert.Equal(0f, r.FlowGrow));

        ui.Events.TextScale = 1.5f;
        ui.Step();
        var grown = rects.Select(OnCanvas).ToArray();
        // Growth has to be worked out from the built boxes; taken from the grown ones, it would
        // add up frame after frame.
        ui.Step(5);
        Assert.Equal(grown, rects.Select(OnCanvas).ToArray());
        // The game's own values were never touched.
        Assert.Equal(new Vector2(900, 600), p.Box.SizeDelta);
        Assert.Equal(new Vector2(0, 60), p.Button.AnchoredPosition);

        ui.Events.TextScale = 1f;
        ui.Step();
        // Compared exactly, so growing and shrinking may leave no rounding behind.
        Assert.Equal(built, rects.Select(OnCanvas).ToArray());
    }

    [Fact]
    public void A_move_the_game_makes_while_the_text_is_large_is_kept_apart_from_the_reflow()
    {
        var p = Dialog();
        ui.Events.TextScale = 1.5f;
        ui.Step();
        var before = OnCanvas(p.Button);
        // Reads the value and writes it back, so AnchoredPosition must not include the reflow's
        // shift, or that shift would become part of the game's own position. The result has to be
        // (30, 60).
        p.Button.AnchoredPosition += new Vector2(30, 0);
        ui.Step();
        var after = OnCanvas(p.Button);
        Assert.Equal(before.XMin + 30, after.XMin, 1);
        Assert.Equal(before.YMin, after.YMin, 1);
        Assert.Equal(new Vector2(30, 60), p.Button.AnchoredPosition);
    }

    [Fact]
    public void A_word_too_wide_for_its_box_at_the_larger_size_is_drawn_as_large_as_fits_whole()
    {
        var word = Label(ui.CanvasNode, "Word", "Vibration", 40, Centre, Vector2.Zero, new Vector2(220, 60));
        ui.Events.TextScale = 1.5f;
        ui.Step();
        // At 0.55 of the font size per letter, nine letters at 60 need 297 in a box 220 wide. The
        // size therefore stops at 220 / 4.95, about 44.4, but does not drop below the built 40.
        Assert.InRange(word.DrawnFontSize, 40f, 220f / (9 * 0.55f));
        Assert.Single(word.Lines);
        Assert.True(LinesFit(word));
    }

    [Fact]
    public void Cells_built_as_one_row_grow_together_so_the_row_stays_even()
    {
        var row = UiFixture.Rect(ui.CanvasNode, "Row", Centre, Centre, Centre, Vector2.Zero, new Vector2(900, 300));
        var cells = new[] { "Short", "A much longer name that wraps onto more lines" }.Select((name, i) =>
        {
            // Centres at -220 and 220 with a width of 400 leave 40 between the cells; equal tops
            // and heights make them one row.
            var cell = UiFixture.Rect(row.Node, "Cell" + i, Top, Top, Top, new Vector2(-220 + i * 440, 0), new Vector2(400, 300));
            cell.Node.AddComponent<Image>();
            Label(cell.Node, "Name", name, 40, Top, new Vector2(0, -20), new Vector2(360, 100));
            return cell;
        }).ToArray();
        ui.Events.TextScale = 1.5f;
        ui.Step();
        Assert.True(cells[1].Size.Y > 300);
        // "Short" needs no more than the built 300, so its cell reaches this height only by
        // following its neighbour.
        Assert.Equal(cells[1].Size.Y, cells[0].Size.Y, 1);
        Assert.Equal(OnCanvas(cells[1]).YMax, OnCanvas(cells[0]).YMax, 1);
    }

    [Fact]
    public void Rows_of_a_column_grow_and_the_column_stacks_them()
    {
        var column = UiFixture.Rect(ui.CanvasNode, "Column", Centre, Centre, Centre, Vector2.Zero, new Vector2(400, 300));
        var group = column.Node.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        // All rows are built at position zero; the layout group places them, and has to use their
        // grown heights to keep them apart.
        var rows = Enumerable.Range(0, 3).Select(i => Label(column.Node, "Row" + i, "A row of words that wraps " + i, 30, Top, Vector2.Zero, new Vector2(400, 40))).ToArray();
        ui.Events.TextScale = 1.5f;
        ui.Step();
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(45f, rows[i].DrawnFontSize, 2);
            Assert.True(LinesFit(rows[i]));
            // The spacing of 10 less half a unit, measured from the upper row's lower edge to the
            // next row's upper edge.
            if (i > 0) Assert.True(OnCanvas(rows[i - 1].RectTransform).YMin >= OnCanvas(rows[i].RectTransform).YMax + 9.5f);
        }
    }

    [Fact]
    public void A_stretched_scroll_area_under_a_growing_text_gives_up_height_instead_of_growing_its_panel()
    {
        var box = UiFixture.Rect(ui.CanvasNode, "Page", Centre, Centre, Centre, Vector2.Zero, new Vector2(800, 1200));
        var note = Label(box.Node, "Note", "This page could not be opened in a browser so here it is in full", 40, Top, new Vector2(0, -40), new Vector2(700, 110));
        // Stretched over the page less 250 in height, so 950 high, from 200 below the page's top
        // to 50 above its bottom. The note ends at 150, leaving 50 between them.
        var area = UiFixture.Rect(box.Node, "Scroll", Vector2.Zero, Vector2.One, Centre, new Vector2(0, -75), new Vector2(-100, -250));
        area.Node.AddComponent<RectMask>();
        ui.Step();
        var built = OnCanvas(area);
        ui.Events.TextScale = 1.5f;
        ui.Step();
        var now = OnCanvas(area);
        // The page keeps its 1200: the note's growth pushes only the area's upper edge down while
        // its lower edge stays, so the area pays with its own height.
        Assert.Equal(1200f, box.Size.Y, 1);
        Assert.True(OnCanvas(note.RectTransform).YMin >= now.YMax - 0.5f);
        Assert.Equal(built.YMin, now.YMin, 1);
        Assert.True(now.Height < built.Height);
    }
}
