using System.Numerics;

namespace Lintora.Game.Collection;

/// <summary>One cell of a list: which model it shows and under which name.</summary>
public class ItemData
{
    public int index;
    public string imageName = "";
    public string id = "";
    public string name = "";
    /// <summary>0 = ordinary cell.</summary>
    public int type;
}

/// <summary>A cell of the hall's room list; the layout fields are kept for the data's sake and not read by the lists.</summary>
public class HallCellData : ItemData
{
    public Vector2 pos;
    public Vector2 size;
}

/// <summary>One row of a list: its cells and the row template that shows them.</summary>
public class lineData
{
    public List<ItemData> datas = new();
    public int PerRowCount;
    /// <summary>Name of the row template the recycling list view makes the row from.</summary>
    public string lineName = "";
    /// <summary>The type of the row's first cell.</summary>
    public int lineType;
    /// <summary>Height added to the cells' own height.</summary>
    public float height;
}

/// <summary>A row of the room list: one room with its background.</summary>
public class HallLineData : lineData
{
    public string imageName = "";
    public int roomIndex;
    public string roomeName = "";
}
