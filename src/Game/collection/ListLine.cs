using System.Numerics;
using Lintora.Engine;
using Lintora.Game.Content;

namespace Lintora.Game.Collection;

/// <summary>A row of a list: makes its cells once, then refills them whenever the list view hands the row a new line.</summary>
public class ListLine : Component
{
    public HorizontalLayoutGroup? cellParent;
    public Template? cellPrefeb;
    public List<Node> currentHolds = new();
    public int padItemCountPerRow;
    public int phoneItemCountPerRow;
    public int itemCountPerRow;
    public Vector2 PhoneBaseSize;
    public Vector2 PadBaseSize;
    public float PhoneleftPading;
    public float PhoneSpace;
    public float PadleftPading;
    public float PadSpace;
    public Vector2 itemBaseSize;
    public float pading;
    public float space;
    public float height;

    /// <summary>Shows a line in this row: a new row is laid out and makes its cells, a recycled one refills the cells it holds.</summary>
    public virtual void Init(lineData linedata, MyScrollView view)
    {
        int count = linedata.datas.Count;
        if (currentHolds.Count == 0)
        {
            height = linedata.height;
            Layout();
            var parent = cellParent?.Node ?? Node;
            for (int i = 0; i < itemCountPerRow; i++)
            {
                if (cellPrefeb == null)
                {
                    Log.Error($"List row '{Node.Name}' has no cell template.");
                    break;
                }
                var cell = cellPrefeb.Instantiate(World, parent);
                currentHolds.Add(cell);
                if (i < count)
                {
                    cell.SetActive(true);
                    var lc = cell.GetComponent<ListCell>();
                    lc?.Init(linedata.datas[i], view);
                    lc?.UIAdaption(itemBaseSize);
                }
                else cell.SetActive(false);
            }
            return;
        }
        for (int i = 0; i < currentHolds.Count; i++)
        {
            var cell = currentHolds[i];
            cell.SetActive(false);
            if (i >= count) continue;
            var lc = cell.GetComponent<ListCell>();
            lc?.Init(linedata.datas[i], view);
            cell.SetActive(true);
            lc?.UIAdaption(itemBaseSize);
        }
    }

    /// <summary>Takes the phone or the wide-screen base values and sizes the row and its cell spacing from them.</summary>
    protected void Layout()
    {
        if (SAUtil.isWidthSreen())
        {
            itemCountPerRow = padItemCountPerRow;
            itemBaseSize = PadBaseSize;
            pading = PadleftPading;
            space = PadSpace;
        }
        else
        {
            itemCountPerRow = phoneItemCountPerRow;
            itemBaseSize = PhoneBaseSize;
            pading = PhoneleftPading;
            space = PhoneSpace;
        }
        var rt = Node.GetOrAddComponent<RectTransform>();
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, itemBaseSize.Y + height);
        if (cellParent != null)
        {
            var p = cellParent.Padding;
            p.Left = (int)MathF.Floor(pading);
            cellParent.Padding = p;
            cellParent.Spacing = MathF.Floor(space);
        }
    }
}
