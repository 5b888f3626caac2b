using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Collection;

/// <summary>A list over the recycling list view: holds the rows' data and makes or refills a row when the view asks.</summary>
public class MyScrollView : Component
{
    public RecyclingListView? collections;
    public List<lineData> lines = new();

    bool enabledOnce;

    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        InitData();
    }

    /// <summary>Builds the rows' data and hands the count to the list view.</summary>
    public virtual void InitData() { }

    /// <summary>Gives the list view its row count and this list as the row provider.</summary>
    public virtual void InitListView(int totalCount, bool loopList)
    {
        if (collections == null)
        {
            Log.Error($"List '{Node.Name}' has no list view.");
            return;
        }
        collections.InitListView(totalCount, createMyPieces);
    }

    /// <summary>The row object for an index, made or recycled from the line's template and filled with the line.</summary>
    public virtual Node? createMyPieces(RecyclingListView galleryListView, int index)
    {
        if (index < 0 || index >= lines.Count) return null;
        var line = lines[index];
        var row = galleryListView.NewListViewItem(line.lineName);
        if (row == null) return null;
        var listLine = row.GetComponent<ListLine>();
        if (listLine == null) Log.Error($"Row template '{line.lineName}' has no list row component.");
        else listLine.Init(line, this);
        return row;
    }

    /// <summary>Cells per row: the wide-screen count on a wide screen, else the phone count.</summary>
    public void setPerRowCount(lineData _curLine, int phoneCount, int padCount) =>
        _curLine.PerRowCount = SAUtil.isWidthSreen() ? padCount : phoneCount;

    /// <summary>Rebuilds every shown row from its data.</summary>
    public void refreshList() => collections?.RefreshShownRows();
}
