using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game.Hall;

/// <summary>
/// Turns a room template instance into a playable room: its board over the cells named "Cell_…", each with a touch
/// trigger, a round collider and the cell touch handler.
/// </summary>
public static class LatticeRoom
{
    /// <summary>Radius of a cell's touch area around its figure.</summary>
    public const float CellRadius = 1.35f;

    public static LatticeModel Dress(Node room, int index)
    {
        // The board builds itself when enabled, so it is put together on an inactive room.
        bool wasActive = room.ActiveSelf;
        room.SetActive(false);
        var board = room.GetComponent<LatticeModel>() ?? room.AddComponent<LatticeModel>();
        board.roomID = index;
        if (board.lattice.Count == 0)
        {
            var cells = new List<Node>();
            Collect(room, cells);
            // Cell i shows model i: the template numbers its cells.
            cells.Sort((a, b) => CellNumber(a).CompareTo(CellNumber(b)));
            board.lattice.AddRange(cells);
        }
        foreach (var cell in board.lattice)
        {
            if (cell.GetComponent<Collider>() == null)
            {
                var col = cell.AddComponent<SphereCollider>();
                col.Center = new Vector3(0, -0.15f, 0);
                col.Radius = CellRadius;
            }
            var click = cell.GetComponent<ClickLattice>() ?? cell.AddComponent<ClickLattice>();
            var trigger = cell.GetComponent<LatticeTrigger>() ?? cell.AddComponent<LatticeTrigger>();
            trigger.Click += click.OnClick;
            // The keys and the pad reach the cell as a tap on it would.
            if (cell.GetComponent<PressableInWorld>() == null) cell.AddComponent<PressableInWorld>();
        }
        room.SetActive(wasActive);
        return board;
    }

    static int CellNumber(Node cell) =>
        int.TryParse(cell.Name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;

    static void Collect(Node n, List<Node> cells)
    {
        foreach (var child in n.Children)
        {
            if (child.Name.StartsWith("Cell_", StringComparison.Ordinal)) cells.Add(child);
            else Collect(child, cells);
        }
    }
}
