/*
 * Checks a list that makes row nodes only for the data in view and reuses them as it scrolls. Each
 * test has its own Scene: an 800-high masked view, a Content node hung from its top, a 200-high
 * row template and a provider that fills rows from Data. A test changes the scroll offset, data,
 * heights or text scale, lets the list catch up, then reads which indices are shown and how many
 * rows were created. Row n of the plain template starts 200 × n below the content's top, which
 * gives most expected indices.
 */
using System.Numerics;

namespace Lintora.Engine.Tests.UI;

public sealed class RecyclingListViewTests
{
    sealed class RowLabel : Component
    {
        /// <summary>
        /// Starts at -1, no valid index, so a row the provider has not filled cannot pass for row
        /// 0.
        /// </summary>
        public int Shows = -1;
        public int Fills;
        /// <summary>
        /// Gives a new instance and copies no values, so a cloned row starts at -1 and 0 whatever
        /// the template holds.
        /// </summary>
        protected override Component? CloneFor(Node target) => new RowLabel();
    }

    sealed class Scene : IDisposable
    {
        public readonly UiFixture Ui = new();
        public readonly RecyclingListView List;
        public readonly RectTransform Content;
        public readonly List<int> Asked = new();
        /// <summary>
        /// Null leaves rows at the template's height; a function set later counts only for rows
        /// Provide fills from then on.
        /// </summary>
        public Func<int, float>? HeightOf;
        public string[] Data;

        public Scene(int rows)
        {
            // Filled before InitListView, because Provide reads Data[index] whenever the list asks
            // for a row.
            Data = Enumerable.Range(0, rows).Select(i => $"row {i}").ToArray();
            var view = UiFixture.Box(Ui.CanvasNode, "List", 0, 0, 600, 800);
            view.Node.AddComponent<RectMask>();
            var scroll = view.Node.AddComponent<ScrollRect>();
            scroll.Horizontal = false;
            // As wide as the view but without height of its own: the list sets that from its rows,
            // 20 × 200 = 4000 for twenty.
            Content = UiFixture.Rect(view.Node, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
            scroll.Content = Content;
            List = view.Node.AddComponent<RecyclingListView>();

            var template = new Node("ListItem", null);
            var trt = template.AddComponent<RectTransform>();
            trt.SizeDelta = new Vector2(600, 200);
            template.AddComponent<Image>();
            template.AddComponent<Text>();
            template.AddComponent<RowLabel>();
            List.AddRowTemplate(template);
            List.InitListView(rows, Provide);
            Ui.Step();
        }

        /// <summary>
        /// Takes a row by template name and rewrites what it shows, since a reused row still
        /// carries the data of its last index. If the list has no row to give, the null is passed
        /// on.
        /// </summary>
        Node? Provide(RecyclingListView view, int index)
        {
            Asked.Add(index);
            var row = view.NewListViewItem("ListItem");
            if (row == null) return null;
            var label = row.GetComponent<RowLabel>()!;
            label.Shows = index;
            label.Fills++;
            row.GetComponent<Text>()!.Value = Data[index];
            if (HeightOf != null) row.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, HeightOf(index));
            return row;
        }

        public int[] ShownIndices() => List.ShownRows.Select(kv => kv.Key).ToArray();

        /// <summary>
        /// Counts active nodes under Content instead of asking the list, so a pooled row left
        /// active shows up as a surplus.
        /// </summary>
        public int LiveRows() => Content.Node.Children.Count(c => c.ActiveSelf && c.GetComponent<ListViewRow>() != null);

        public void ScrollTo(float y)
        {
            // Content hangs by its top and y points up, so a positive y lifts it: 300 puts the
            // view over 300 to 1100, which is rows 1 to 5.
            Content.AnchoredPosition = new Vector2(0, y);
            Ui.Step();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Only_the_rows_in_view_are_made()
    {
        using var s = new Scene(20);
        // 800 / 200 = 4. Row 4 starts exactly on the view's lower edge, and touching an edge does
        // not count as being in view.
        Assert.Equal([0, 1, 2, 3], s.ShownIndices());
        Assert.Equal(4, s.List.CreatedRowCount);
        Assert.Equal(4, s.LiveRows());
        Assert.Equal(4000, s.Content.Rect.Height, 2);
        // Row 2's top edge sits 400 below the content's top.
        var row2 = s.List.GetShownRow(2)!.GetComponent<RectTransform>()!;
        Span<Vector3> c = stackalloc Vector3[4];
        row2.GetWorldCorners(c);
        Assert.Equal(960 + 400 - 400, c[1].Y, 2);
    }

    [Fact]
    public void Scrolling_reuses_rows_and_shows_the_right_data()
    {
        using var s = new Scene(20);
        s.ScrollTo(300);
        Assert.Equal([1, 2, 3, 4, 5], s.ShownIndices());
        // Off the row edges a fifth row is needed, the most an 800-high view can show of 200-high
        // rows.
        Assert.Equal(5, s.List.CreatedRowCount);

        s.ScrollTo(2000);
        Assert.Equal([10, 11, 12, 13], s.ShownIndices());
        Assert.Equal(5, s.List.CreatedRowCount);
        Assert.Equal(4, s.LiveRows());
        foreach (var (index, row) in s.List.ShownRows)
        {
            // Label, text and ItemIndex are checked one by one, because a reused row could update
            // one and keep old data in another.
            Assert.Equal(index, row.GetComponent<RowLabel>()!.Shows);
            Assert.Equal($"row {index}", row.GetComponent<Text>()!.Value);
            Assert.Equal(index, row.ItemIndex);
        }

        // Takes a row index, where Scene.ScrollTo takes an offset. Row 19 at the top of the view
        // would need 3800.
        s.List.ScrollTo(19);
        s.Ui.Step();
        // The last row cannot go above the bottom of the view: the list ends at 4000, the view is 800 high.
        Assert.Equal(3200, s.Content.AnchoredPosition.Y, 2);
        Assert.Equal([16, 17, 18, 19], s.ShownIndices());
        Assert.True(s.List.CreatedRowCount <= 5);
    }

    [Fact]
    public void Dragging_the_list_pulls_rows_in_and_pools_the_ones_that_leave()
    {
        using var s = new Scene(30);
        s.Ui.Drag(new Vector2(540, 700), new Vector2(540, 1300), 20);
        s.Ui.Step(120);
        Assert.True(s.Content.AnchoredPosition.Y > 500);
        // Five rows can be in view at once, so the limit leaves one spare.
        Assert.True(s.List.CreatedRowCount <= 6, $"made {s.List.CreatedRowCount}");
        Assert.Equal(s.List.ShownRowCount, s.LiveRows());
        Assert.DoesNotContain(0, s.ShownIndices());
    }

    [Fact]
    public void Refresh_asks_the_provider_again_for_the_shown_rows_only()
    {
        using var s = new Scene(20);
        s.ScrollTo(1000);
        // Cleared after the scroll, so only the calls made by the refresh are recorded. No step
        // follows, so the refresh has to act at once.
        s.Asked.Clear();
        s.Data[6] = "changed";
        var before = s.List.CreatedRowCount;
        s.List.RefreshShownRows();
        Assert.Equal([5, 6, 7, 8], s.Asked.Order().ToArray());
        Assert.Equal(before, s.List.CreatedRowCount);
        Assert.Equal("changed", s.List.GetShownRow(6)!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Rows_of_their_own_height_are_stacked_by_it()
    {
        using var s = new Scene(10);
        s.HeightOf = i => i % 2 == 0 ? 300 : 100;
        // The constructor's layout used 200-high rows; this second call swaps the provider and has
        // the list measure again.
        s.List.InitListView(10, (v, i) =>
        {
            var row = v.NewListViewItem("ListItem")!;
            row.GetComponent<RectTransform>()!.SizeDelta = new Vector2(600, s.HeightOf(i));
            return row;
        });
        s.Ui.Step();
        // 300 + 100 + 300 + 100 = 800 fills the view exactly.
        Assert.Equal([0, 1, 2, 3], s.ShownIndices());
        Assert.Equal(2000, s.Content.Rect.Height, 2);
        var row3 = s.List.GetShownRow(3)!;
        // Row 3's centre: 700 below the top plus half of 100.
        Assert.Equal(960 + 400 - 750, row3.Position.Y, 2);
    }

    [Fact]
    public void An_unknown_template_gives_no_row_and_logs()
    {
        using var s = new Scene(3);
        var sink = new MemoryLogSink();
        // Log is static, so the sink comes off in the finally block; a failed assertion would
        // otherwise leave it attached for later tests.
        Log.AddSink(sink);
        try
        {
            Assert.Null(s.List.NewListViewItem("NoSuchRow"));
            Assert.True(sink.Contains("NoSuchRow"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void With_same_row_heights_every_row_grows_as_much_as_the_tallest_one_seen_at_the_text_size()
    {
        using var s = new Scene(20);
        s.List.SameRowHeights = true;
        // Four lines at its own size, seven at half as large again: only this row needs more room.
        s.Data[5] = string.Join(" ", Enumerable.Repeat("felt the wool", 11));
        s.Ui.Events.TextScale = 1.5f;
        s.Ui.Step();
        float Height(int i) => s.List.GetShownRow(i)!.GetComponent<RectTransform>()!.Size.Y;
        // Row 5 starts at 1000, below the view, so its long text has not been measured yet.
        Assert.All(s.ShownIndices(), i => Assert.Equal(200f, Height(i), 1));

        // The view now starts inside row 4, so row 5 is filled and its height passes to the other
        // rows.
        s.ScrollTo(900);
        Assert.Contains(5, s.ShownIndices());
        float tall = Height(5);
        Assert.True(tall > 300, $"the long row is {tall} tall");
        Assert.All(s.ShownIndices(), i => Assert.Equal(tall, Height(i), 1));
        // Rows keep that height when the tall one has scrolled away, until the text size changes.
        s.ScrollTo(0);
        Assert.All(s.ShownIndices(), i => Assert.Equal(tall, Height(i), 1));
        s.Ui.Events.TextScale = 1f;
        s.Ui.Step();
        Assert.All(s.ShownIndices(), i => Assert.Equal(200f, Height(i), 1));
    }
}
