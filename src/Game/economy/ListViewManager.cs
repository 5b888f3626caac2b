using System.Collections;
using Lintora.Engine;
using Lintora.Game.Common;

namespace Lintora.Game.Economy;

/// <summary>Drives the needle grid: rows of three cells on a recycling list view, one catalogue row per cell.</summary>
public sealed class ListViewManager : Component
{
    /// <summary>Name of the row template the list view makes rows from.</summary>
    public const string RowTemplateName = "ListItem";

    static ListViewManager? _instance;

    /// <summary>The first live instance.</summary>
    public static ListViewManager? instance => _instance is { IsDestroyed: false } m ? m : null;

    static ListViewManager() => StaticResets.Register(() => _instance = null);

    public RecyclingListView? mLoopListView;
    public int mItemCountPerRow = 3;
    public int mListItemTotalCount;

    bool started;

    protected override void Awake()
    {
        if (instance == null) _instance = this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        if (PokingNeedleData.Instance is { IsLoaded: true }) InitList();
        else StartCoroutine(WaitForCatalogue());
    }

    IEnumerator WaitForCatalogue()
    {
        yield return new WaitUntil(() => PokingNeedleData.Instance is { IsLoaded: true });
        InitList();
    }

    void InitList()
    {
        mListItemTotalCount = PokingNeedleData.Instance!.TotalItemCount;
        int rows = (mListItemTotalCount + mItemCountPerRow - 1) / mItemCountPerRow;
        mLoopListView?.InitListView(rows, OnGetItemByIndex);
    }

    /// <summary>The row provider: a "ListItem" row whose cells show the catalogue rows of that grid row.</summary>
    public Node? OnGetItemByIndex(RecyclingListView listView, int row)
    {
        if (row < 0) return null;
        var node = listView.NewListViewItem(RowTemplateName);
        var item = node?.GetComponent<ListItem>();
        if (node == null || item == null) return null;
        node.GetOrAddComponent<ListViewRow>().IsInitialised = true;
        Fill(item, row);
        return node;
    }

    void Fill(ListItem item, int row)
    {
        var data = PokingNeedleData.Instance;
        for (int i = 0; i < mItemCountPerRow && i < item.items.Count; i++)
        {
            int idx = row * mItemCountPerRow + i;
            var cell = item.items[i];
            var info = idx < mListItemTotalCount ? data?.GetItemDataByIndex(idx) : null;
            if (info == null)
            {
                cell.Node.SetActive(false);
                continue;
            }
            cell.Node.SetActive(true);
            cell.SetItem(info, idx);
        }
    }

    /// <summary>
    /// Redraws every row in view from the store. Each row is refilled in place, so a cell keeps showing its needle (and
    /// its tap guard) across the redraw that follows a tap.
    /// </summary>
    public void RefreshItems()
    {
        if (mLoopListView == null || !mLoopListView.IsInitialised) return;
        foreach (var (index, row) in mLoopListView.ShownRows)
            if (row.Node.GetComponent<ListItem>() is { } item) Fill(item, index);
    }

    /// <summary>Softer scrolling on phones; nothing elsewhere.</summary>
    public void SetScroll()
    {
        if (!OperatingSystem.IsAndroid() && !OperatingSystem.IsIOS()) return;
        var scroll = Node.ChildCount > 0 ? Node.GetChild(0).GetComponent<ScrollRect>() : null;
        if (scroll == null) return;
        scroll.Elasticity = 0.05f;
        scroll.DecelerationRate = 0.2f;
        scroll.ScrollSensitivity = 0.5f;
    }
}

/// <summary>One row of the needle grid: its cells in order.</summary>
public sealed class ListItem : Component
{
    public List<PokingNeedleItem> items = new();
}
