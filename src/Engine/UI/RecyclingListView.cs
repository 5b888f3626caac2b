using System.Numerics;

namespace Lintora.Engine;

/// <summary>Marks a row made by a recycling list view: which template it came from and which index it shows.</summary>
public sealed class ListViewRow : Component
{
    /// <summary>Name of the row template it was made from.</summary>
    public string TemplateName { get; internal set; } = "";

    /// <summary>The index the row shows now (-1 while pooled).</summary>
    public int ItemIndex { get; internal set; } = -1;

    /// <summary>Free flag for the row provider ("this row was set up before").</summary>
    public bool IsInitialised { get; set; }

    /// <summary>Free slot for the row provider's own data.</summary>
    public object? UserData { get; set; }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new ListViewRow { TemplateName = TemplateName };
}

/// <summary>
/// A vertical list over a scroll view that holds only the rows in view: rows are asked from a provider by index as they
/// scroll in, and rows that scroll out are kept in a pool per template and handed out again.
/// </summary>
/// <remarks>
/// The provider asks for a row with <see cref="NewListViewItem"/> (a pooled row of that template, or a new copy), fills
/// it for the index and returns it; rows may have their own heights, read after the provider has run.
/// Rows are stacked from the top of the content, which the list sizes to hold them all.
/// </remarks>
public sealed class RecyclingListView : Component
{
    readonly List<Node> templates = new();
    readonly Dictionary<string, Stack<ListViewRow>> pools = new(StringComparer.Ordinal);
    readonly SortedDictionary<int, ListViewRow> shown = new();
    readonly List<int> scratch = new();
    Func<RecyclingListView, int, Node?>? provider;
    float[] heights = [];
    float[] tops = [];
    bool offsetsDirty = true;
    ScrollRect? scroll;
    bool updating;

    /// <summary>The default row template's name (used by the fill-style initialisation).</summary>
    public string RowTemplate { get; set; } = "";

    /// <summary>Gap between rows.</summary>
    public float Spacing { get; set; }

    /// <summary>Space above the first row.</summary>
    public float PaddingTop { get; set; }

    /// <summary>Space below the last row.</summary>
    public float PaddingBottom { get; set; }

    /// <summary>Height assumed for a row that has not been made yet (the template's height when 0).</summary>
    public float DefaultRowHeight { get; set; }

    /// <summary>
    /// Every row grows as much as the tallest row made so far at the current text size, so the rows of a grid line up
    /// when larger text makes some of them taller (a row's widgets stretched to its height grow with it).
    /// </summary>
    public bool SameRowHeights { get; set; }

    // The most any row has grown for larger text, and the text scale it was measured at.
    internal float SameRowGrow;
    internal float SameRowGrowScale = float.NaN;

    /// <summary>Number of rows in the list.</summary>
    public int RowCount { get; private set; }

    /// <summary>Rows made so far (new copies, not reuses).</summary>
    public int CreatedRowCount { get; private set; }

    /// <summary>True once the list has been given its rows and provider.</summary>
    public bool IsInitialised => provider != null;

    /// <summary>The scroll view on the same node.</summary>
    public ScrollRect ScrollRect => scroll ??= Node.GetComponent<ScrollRect>() ?? Node.AddComponent<ScrollRect>();

    /// <summary>The row templates known by name.</summary>
    public IReadOnlyList<Node> RowTemplates => templates;

    /// <summary>Adds a row template (a detached template, or a hidden node of the scene); rows are copies of it, found by its name.</summary>
    public void AddRowTemplate(Node template)
    {
        templates.Add(template);
        if (RowTemplate.Length == 0) RowTemplate = template.Name;
        // A template kept in the scene must not show as a row of its own.
        if (template.World != null && template.ActiveSelf) template.SetActive(false);
    }

    /// <summary>The rows in view, by index.</summary>
    public IEnumerable<KeyValuePair<int, ListViewRow>> ShownRows => shown;

    /// <summary>The shown row of an index, or null.</summary>
    public Node? GetShownRow(int index) => shown.TryGetValue(index, out var r) ? r.Node : null;

    /// <summary>Number of rows in view.</summary>
    public int ShownRowCount => shown.Count;

    /// <summary>Gives the list its row count and the provider that makes or refills a row for an index.</summary>
    public void InitListView(int rowCount, Func<RecyclingListView, int, Node?> rowProvider)
    {
        provider = rowProvider;
        RecycleAll();
        SetCount(rowCount);
        var c = ScrollRect.Content;
        if (c != null) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
        ScrollRect.StopMovement();
        ScrollRect.OnValueChanged.RemoveListener(OnScrolled);
        ScrollRect.OnValueChanged.AddListener(OnScrolled);
        UpdateRows();
    }

    /// <summary>Gives the list its row count and a fill callback; every row is a copy of <see cref="RowTemplate"/>.</summary>
    public void InitListView(int rowCount, Action<int, Node> fill) =>
        InitListView(rowCount, (view, index) =>
        {
            var row = view.NewListViewItem(view.RowTemplate);
            if (row != null) fill(index, row);
            return row;
        });

    /// <summary>Changes the number of rows, keeping the scroll position unless told to go back to the top.</summary>
    public void SetListItemCount(int rowCount, bool resetPosition = false)
    {
        RecycleAll();
        SetCount(rowCount);
        if (resetPosition && ScrollRect.Content is { } c) c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, 0);
        UpdateRows();
    }

    void SetCount(int rowCount)
    {
        RowCount = Math.Max(0, rowCount);
        float h = DefaultHeight();
        heights = new float[RowCount];
        Array.Fill(heights, h);
        tops = new float[RowCount];
        offsetsDirty = true;
    }

    float DefaultHeight()
    {
        if (DefaultRowHeight > 0) return DefaultRowHeight;
        var t = FindTemplate(RowTemplate) ?? (templates.Count > 0 ? templates[0] : null);
        var rt = t?.GetComponent<RectTransform>();
        return rt != null && rt.SizeDelta.Y > 0 ? rt.SizeDelta.Y : 100f;
    }

    Node? FindTemplate(string name)
    {
        foreach (var t in templates)
            if (t.Name == name) return t;
        return null;
    }

    /// <summary>A row of a template for the provider to fill: a pooled one when there is one, else a new copy; null for an unknown template.</summary>
    public Node? NewListViewItem(string templateName)
    {
        if (pools.TryGetValue(templateName, out var pool) && pool.Count > 0)
        {
            var reused = pool.Pop();
            if (!reused.Node.ActiveSelf) reused.Node.SetActive(true);
            return reused.Node;
        }
        var template = FindTemplate(templateName);
        Node? made = null;
        var content = ScrollRect.Content?.Node ?? Node;
        if (template != null)
        {
            made = World.Instantiate(template, content);
            if (!made.ActiveSelf) made.SetActive(true);
        }
        else if (World.Resources.GetRegisteredTemplate(templateName) is { } registered)
        {
            made = registered.Instantiate(World, content);
        }
        if (made == null)
        {
            Log.Error($"List view '{Node.Name}' has no row template named '{templateName}'.");
            return null;
        }
        made.Name = templateName;
        made.GetOrAddComponent<RectTransform>();
        var row = made.GetOrAddComponent<ListViewRow>();
        row.TemplateName = templateName;
        CreatedRowCount++;
        return made;
    }

    /// <summary>Asks the provider again for every row in view (their data changed).</summary>
    public void RefreshShownRows()
    {
        if (provider == null) return;
        scratch.Clear();
        foreach (var kv in shown) scratch.Add(kv.Key);
        // Pool the rows but keep them active, so refilling the same rows does not switch them off and on.
        foreach (var kv in shown) Pool(kv.Value, deactivate: false);
        shown.Clear();
        foreach (var i in scratch) MakeRow(i);
        DeactivatePooled();
        UpdateRows();
    }

    /// <summary>Same as <see cref="RefreshShownRows"/>.</summary>
    public void RefreshAllShownItem() => RefreshShownRows();

    /// <summary>Asks the provider again for one row if it is in view.</summary>
    public void RefreshRow(int index)
    {
        if (provider == null || !shown.TryGetValue(index, out var row)) return;
        shown.Remove(index);
        Pool(row, deactivate: false);
        MakeRow(index);
        DeactivatePooled();
        UpdateRows();
    }

    /// <summary>Scrolls so that a row's top sits at the top of the view (plus an offset), within the list's ends.</summary>
    public void ScrollTo(int index, float offset = 0)
    {
        var c = ScrollRect.Content;
        if (c == null || RowCount == 0) return;
        ComputeOffsets();
        index = Math.Clamp(index, 0, RowCount - 1);
        float view = ViewHeight();
        float max = MathF.Max(0, TotalHeight() - view);
        float y = Math.Clamp(tops[index] + offset, 0, max);
        ScrollRect.StopMovement();
        c.AnchoredPosition = new Vector2(c.AnchoredPosition.X, y);
        UpdateRows();
    }

    void OnScrolled(Vector2 _) => UpdateRows();

    /// <inheritdoc/>
    protected override void LateUpdate() => UpdateRows();

    float ViewHeight() => (ScrollRect.Viewport ?? Node.GetComponent<RectTransform>())?.Rect.Height ?? 0;

    float TotalHeight()
    {
        ComputeOffsets();
        return RowCount == 0 ? PaddingTop + PaddingBottom : tops[RowCount - 1] + heights[RowCount - 1] + PaddingBottom;
    }

    void ComputeOffsets()
    {
        if (!offsetsDirty) return;
        float y = PaddingTop;
        for (int i = 0; i < RowCount; i++)
        {
            tops[i] = y;
            y += heights[i] + Spacing;
        }
        offsetsDirty = false;
    }

    /// <summary>Makes the rows that came into view, pools the ones that left, and places them all.</summary>
    public void UpdateRows()
    {
        if (provider == null || updating) return;
        var c = ScrollRect.Content;
        if (c == null) return;
        updating = true;
        try
        {
            // Heights read from fresh rows can move the rows below; settle in a few passes.
            for (int pass = 0; pass < 4; pass++)
            {
                ComputeOffsets();
                float total = TotalHeight();
                if (c.AnchorMin.Y != 1 || c.AnchorMax.Y != 1 || c.Pivot.Y != 1)
                {
                    var keepW = c.Size.X;
                    c.SetAnchors(new Vector2(c.AnchorMin.X, 1), new Vector2(c.AnchorMax.X, 1));
                    c.Pivot = new Vector2(c.Pivot.X, 1);
                    c.SetSizeWithCurrentAnchors(RectAxis.Horizontal, keepW);
                }
                if (MathF.Abs(c.Size.Y - total) > 1e-3f) c.SetSizeWithCurrentAnchors(RectAxis.Vertical, total);

                float scrollY = c.AnchoredPosition.Y;
                float view = ViewHeight();
                int first = -1, last = -2;
                for (int i = 0; i < RowCount; i++)
                {
                    if (tops[i] + heights[i] <= scrollY) continue;
                    if (tops[i] >= scrollY + view) break;
                    if (first < 0) first = i;
                    last = i;
                }
                // Walking the sorted map allocates, so it is walked only when some shown row has left the view.
                int inView = 0;
                for (int i = first; i <= last && i >= 0; i++)
                    if (shown.ContainsKey(i)) inView++;
                if (inView != shown.Count)
                {
                    scratch.Clear();
                    foreach (var kv in shown)
                        if (kv.Key < first || kv.Key > last || kv.Key >= RowCount) scratch.Add(kv.Key);
                    foreach (var i in scratch)
                    {
                        Pool(shown[i], deactivate: true);
                        shown.Remove(i);
                    }
                }
                bool changed = false;
                for (int i = first; i <= last && i >= 0; i++)
                {
                    if (shown.TryGetValue(i, out var made))
                    {
                        // A row can grow after it was made (larger text): the rows below move down.
                        changed |= ReadHeight(i, made.Node);
                        continue;
                    }
                    if (MakeRow(i)) changed = true;
                }
                for (int i = first; i <= last && i >= 0; i++)
                    if (shown.TryGetValue(i, out var row)) Place(c, i, row);
                if (!changed) break;
            }
        }
        finally
        {
            updating = false;
        }
    }

    bool MakeRow(int index)
    {
        Node? node;
        try { node = provider!(this, index); }
        catch (Exception e)
        {
            Log.Error($"List view '{Node.Name}' row {index} failed: {e}");
            node = null;
        }
        if (node == null) return false;
        var row = node.GetOrAddComponent<ListViewRow>();
        if (row.TemplateName.Length == 0) row.TemplateName = node.Name;
        row.ItemIndex = index;
        var content = ScrollRect.Content?.Node;
        if (content != null && node.Parent != content) node.SetParent(content, false);
        if (!node.ActiveSelf) node.SetActive(true);
        shown[index] = row;
        return ReadHeight(index, node);
    }

    bool ReadHeight(int index, Node node)
    {
        float h = node.GetOrAddComponent<RectTransform>().Size.Y;
        if (h > 0 && MathF.Abs(h - heights[index]) > 1e-3f)
        {
            heights[index] = h;
            offsetsDirty = true;
            return true;
        }
        return false;
    }

    /// <summary>True when a node is the content whose rows this list places.</summary>
    internal bool Places(Node content) => scroll?.Content?.Node == content;

    void Place(RectTransform content, int index, ListViewRow row)
    {
        var rt = row.Node.GetOrAddComponent<RectTransform>();
        float top = content.Rect.YMax - tops[index];
        float y = top - (1 - rt.Pivot.Y) * rt.Size.Y;
        var lp = row.Node.LocalPosition;
        if (lp.Y != y) row.Node.LocalPosition = new Vector3(lp.X, y, lp.Z);
    }

    void Pool(ListViewRow row, bool deactivate)
    {
        row.ItemIndex = -1;
        if (!pools.TryGetValue(row.TemplateName, out var pool)) pools[row.TemplateName] = pool = new Stack<ListViewRow>();
        if (!pool.Contains(row)) pool.Push(row);
        if (deactivate && row.Node.ActiveSelf) row.Node.SetActive(false);
    }

    void DeactivatePooled()
    {
        foreach (var pool in pools.Values)
            foreach (var r in pool)
                if (r.Node.ActiveSelf) r.Node.SetActive(false);
    }

    void RecycleAll()
    {
        foreach (var kv in shown) Pool(kv.Value, deactivate: true);
        shown.Clear();
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => scroll?.OnValueChanged.RemoveListener(OnScrolled);
}
