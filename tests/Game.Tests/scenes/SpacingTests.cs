/*
 * Measures drawn rectangles in a returning player's game and on a walk through every screen.
 * Limits are written in canvas units while most rectangles are in screen pixels, so each check
 * converts with a canvas scale factor first. The tests cover the piece counter above the part bar,
 * the finish screen against the top bar, the pitch of the needle grid's rows, and the margins of
 * wrapped button labels. Each host is kept in run so that Dispose can close it even when an
 * assertion fails.
 */
using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Common;
using Lintora.Game.Economy;
using Lintora.Game.Hall;
using Lintora.Game.Stage;

namespace Lintora.Game.Tests.Scenes;

/// <summary>
/// Widgets of different layers drawn next to each other keep a gap a person can see, and the needle grid's rows line
/// up, as drawn in a phone and a wide window at every text size.
/// </summary>
public sealed class SpacingTests : IDisposable
{
    // Canvas units: 4 pixels in a 540-wide window.
    const float Gap = 8f;

    GameHost? run;

    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Each row is window width, window height and text size in percent.
    /// </summary>
    public static TheoryData<int, int, int> Shapes => new()
    {
        { 540, 960, 100 },
        { 540, 960, 150 },
        { 1024, 768, 100 },
        { 1024, 768, 125 },
        { 1024, 768, 150 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_piece_counter_keeps_clear_of_the_part_bar(int width, int height, int percent)
    {
        var w = run = GameHost.ReturningPlayerInHall(width, height, percent);
        w.OpenFelting();
        var drawn = w.DrawnRects();
        var bar = drawn[w.Find("TopBar")];
        foreach (var name in new[] { "Current", "Total" })
        {
            var number = drawn[w.Find("PieceCounter").FindDeep(name)!];
            // Screen y grows upwards, so the number's lower edge minus the bar's upper edge is the
            // gap. At a scale of 0.5 the 8 units become 4 pixels.
            Assert.True(number.YMin - bar.YMax >= Gap * Scale(w), $"{name} ends {number.YMin - bar.YMax:0.#} px above the part bar");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_finish_screen_keeps_clear_of_the_top_bar(int width, int height, int percent)
    {
        var w = run = GameHost.ReturningPlayerInHall(width, height, percent);
        w.OpenFelting();
        PrickMakerMain.Instance.ShowFinishUI(null);
        // The finish screen and the return button need time to appear; the check on Alpha below
        // makes sure the button is really on show before distances are measured.
        w.StepSeconds(3);
        var drawn = w.DrawnRects();
        var top = UITop.Instance.Node;
        Assert.True(UITop.Instance.returnCanvas!.Alpha > 0, "the return button is not on show");
        var bar = drawn.Where(d => d.Key.IsChildOf(top) && d.Key.GetComponent<Button>() != null).ToList();
        // The screen's veil behind everything aside, every widget of the finish screen.
        var finish = drawn.Where(d => d.Key.IsChildOf(UIFinish.Instance.Node) && d.Key != UIFinish.Instance.background!.Node).ToList();
        // These two prove that both lists hold the widgets in question, since empty lists would
        // pass the loops below without comparing anything.
        Assert.Contains(bar, d => d.Key.Name == "ReturnButton");
        Assert.Contains(finish, d => d.Key.Name == "Header");
        var faults = new List<string>();
        float gap = Gap * Scale(w);
        foreach (var (a, ra) in bar)
            foreach (var (b, rb) in finish)
            {
                // Widgets that share no horizontal span stand side by side and need no vertical
                // gap, so their distance is set to the largest float.
                bool side = MathF.Min(ra.XMax, rb.XMax) - MathF.Max(ra.XMin, rb.XMin) <= 0;
                // One difference is the gap when b is above a, the other when a is above b, and
                // both are negative when they overlap. With a at 900 to 950 and b at 850 to 896
                // they are -100 and 4, so the gap is 4.
                float apart = side ? float.MaxValue : MathF.Max(rb.YMin - ra.YMax, ra.YMin - rb.YMax);
                if (apart < gap) faults.Add($"{a.PathName} and {b.PathName}: {apart:0.#} px apart");
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(540, 960, 150)]
    [InlineData(540, 960, 125)]
    [InlineData(1024, 768, 150)]
    public void The_needle_grid_rows_line_up(int width, int height, int percent)
    {
        var w = run = GameHost.ReturningPlayerInHall(width, height, percent);
        w.ClickButton("NeedleButton");
        w.Step(20);
        var list = ListViewManager.instance!.mLoopListView!;
        var view = list.Node.GetComponent<RectTransform>()!;
        var seen = new HashSet<int>();
        // Down the whole list as a hand scrolls it, looking at every step.
        for (int i = 0; i < 6; i++)
        {
            // Rows are put in index order first, because the pitch is taken between neighbours.
            var rows = list.ShownRows.OrderBy(r => r.Key).Select(r => r.Value.Node.GetComponent<RectTransform>()!).ToList();
            // Two rows are the least that give a pitch.
            Assert.True(rows.Count >= 2, $"{rows.Count} rows in view");
            foreach (var (index, _) in list.ShownRows) seen.Add(index);
            float height0 = rows[0].Size.Y;
            // The signed step between the first two rows is the measure; each later step must
            // match it within half a unit, so a row that grew on its own is caught.
            float pitch = rows[1].Node.LocalPosition.Y - rows[0].Node.LocalPosition.Y;
            for (int r = 0; r < rows.Count; r++)
            {
                Assert.True(MathF.Abs(rows[r].Size.Y - height0) < 0.5f, $"row {r} is {rows[r].Size.Y:0.#} tall, row 0 {height0:0.#}");
                if (r > 0) Assert.True(MathF.Abs(rows[r].Node.LocalPosition.Y - rows[r - 1].Node.LocalPosition.Y - pitch) < 0.5f, $"row {r} is off the grid's pitch");
                // A cell has to be as tall as its row, otherwise larger text could stretch one
                // cell while the row keeps its height.
                foreach (var cell in rows[r].Node.GetComponentsInChildren<PokingNeedleItem>())
                {
                    var box = cell.Node.GetComponent<RectTransform>()!;
                    Assert.True(MathF.Abs(box.Size.Y - height0) < 0.5f, $"a cell of row {r} is {box.Size.Y:0.#} tall in a row {height0:0.#} tall");
                }
            }
            var centre = GameHost.ScreenCentre(view.Node);
            // Half a view per drag leaves rows from one look visible in the next, so none slips by
            // unseen. The height is in canvas units and the drag in pixels, hence the scale.
            w.Drag(centre, centre + new Vector2(0, view.Rect.Height * 0.5f * Scale(w)), frames: 16);
            w.StepSeconds(1);
        }
        // Six looks with half a view between them cover about three and a half view heights, plus
        // any coasting, so a much longer list would need more passes to show all its rows.
        Assert.True(seen.Count == list.RowCount, $"saw {seen.Count} of {list.RowCount} rows");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    public void A_button_label_on_more_lines_keeps_off_the_rims_of_its_face(int width, int height)
    {
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        int seen = 0;
        run = GameHost.WalkEveryScreen("English", (w, where) =>
        {
            var drawn = w.DrawnRects();
            foreach (var (node, lines) in drawn)
            {
                // A wrapped label on a face built tall enough for a margin (the round icon buttons are not).
                if (node.Parent is not { } face || face.GetComponent<Button>() == null || !drawn.TryGetValue(face, out var rim)) continue;
                float scale = Canvas.RootOf(face)!.ScaleFactor;
                // Only labels of two or more lines on faces at least 110 units tall are measured.
                if (node.GetComponent<Text>() is not { Lines.Count: > 1 } label || rim.Height / scale < 110) continue;
                seen++;
                // The smaller of the top and bottom margins counts. At a scale of 0.5, 8 pixels
                // make 16 units and pass, while 5 pixels make 10 and fail.
                float margin = MathF.Min(rim.YMax - lines.YMax, lines.YMin - rim.YMin) / scale;
                if (margin < 12) faults.Add($"{where}: {face.PathName} \"{label.Value}\" {margin:0.#} from its rim");
            }
        }, store: p => p.SetInt(Comfort.TextScaleKey, 150), screen: new HeadlessPlatform { ScreenWidth = width, ScreenHeight = height });
        // At least four wrapped labels must have been met, or the empty fault list would prove
        // nothing.
        Assert.True(seen > 3, $"{seen} wrapped button labels drawn");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Screen pixels per canvas unit of the felting screen's canvas.
    static float Scale(GameHost w) => w.World.FindObjectsOfType<Canvas>().Where(c => c.IsRootCanvas).Max(c => c.ScaleFactor);
}
