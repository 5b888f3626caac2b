using System.Numerics;

namespace Lintora.Engine;

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public struct RectOffset(int left, int right, int top, int bottom)
{
    /// <summary>Left margin.</summary>
    public int Left = left;
    /// <summary>Right margin.</summary>
    public int Right = right;
    /// <summary>Top margin.</summary>
    public int Top = top;
    /// <summary>Bottom margin.</summary>
    public int Bottom = bottom;

    /// <summary>Left plus right.</summary>
    public readonly int Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Marks a child that layout groups skip.</summary>
public sealed class LayoutIgnore : Component
{
    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new LayoutIgnore();
}

/// <summary>Base of the layout groups: places the active children with rect transforms inside the node's rectangle.</summary>
public abstract class LayoutGroup : Component, ILayoutController
{
    readonly List<RectTransform> children = new();

    /// <summary>Inner margins.</summary>
    public RectOffset Padding { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    int ILayoutController.LayoutPhase => 1;

    /// <summary>The node's rect transform.</summary>
    protected RectTransform Rt => Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    /// <summary>The children laid out this pass, in order.</summary>
    protected List<RectTransform> GatherChildren()
    {
        children.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var ch = Node.GetChild(i);
            if (!ch.ActiveSelf || ch.IsDestroyPending) continue;
            var rt = ch.GetComponent<RectTransform>();
            if (rt == null || ch.GetComponent<LayoutIgnore>() != null) continue;
            children.Add(rt);
        }
        return children;
    }

    /// <summary>The size the children need, margins included.</summary>
    public abstract Vector2 PreferredSize { get; }

    void ILayoutController.ApplyLayout() => Arrange();

    /// <summary>Places the children now.</summary>
    public abstract void Arrange();

    /// <summary>Anchors a child at the group's top-left corner, keeping its size, so a later change of the group's size keeps it in place.</summary>
    protected static void PinTopLeft(RectTransform child)
    {
        if (child.AnchorMin == new Vector2(0, 1) && child.AnchorMax == new Vector2(0, 1)) return;
        // The reflow's extra height stays its own, so it is not baked into the size the game set.
        var size = child.Size - new Vector2(0, child.FlowGrow);
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.SizeDelta = size;
    }

    /// <summary>Puts a child's top-left corner at a point measured from the group's top-left corner (x right, y down).</summary>
    protected static void PlaceTopLeft(RectTransform child, float x, float y)
    {
        PinTopLeft(child);
        var size = child.Size;
        var p = child.Pivot;
        child.AnchoredPosition = new Vector2(x + p.X * size.X, -y - (1 - p.Y) * size.Y);
    }

    /// <summary>Offset of a block of a size within the inner area along x (0) or y (1), by the alignment.</summary>
    protected float AlignOffset(int axis, float inner, float block)
    {
        int col = (int)ChildAlignment % 3, row = (int)ChildAlignment / 3;
        int k = axis == 0 ? col : row;
        return (inner - block) * k * 0.5f;
    }
}

/// <summary>Lays children out in one row (horizontal) or column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing { get; set; }

    /// <summary>When set, children are stretched across the group (height of a row, width of a column).</summary>
    public bool ChildForceExpandCross { get; set; }

    /// <summary>True for a row.</summary>
    protected abstract bool IsHorizontal { get; }

    /// <inheritdoc/>
    public override Vector2 PreferredSize
    {
        get
        {
            var list = GatherChildren();
            float along = 0, across = 0;
            int axis = IsHorizontal ? 0 : 1;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i].Size;
                along += axis == 0 ? s.X : s.Y;
                across = MathF.Max(across, axis == 0 ? s.Y : s.X);
            }
            if (list.Count > 1) along += Spacing * (list.Count - 1);
            return axis == 0
                ? new Vector2(along + Padding.Horizontal, across + Padding.Vertical)
                : new Vector2(across + Padding.Horizontal, along + Padding.Vertical);
        }
    }

    /// <inheritdoc/>
    public override void Arrange()
    {
        var list = GatherChildren();
        if (list.Count == 0) return;
        var r = Rt.Rect;
        float innerW = r.Width - Padding.Horizontal, innerH = r.Height - Padding.Vertical;
        var pref = PreferredSize;
        bool h = IsHorizontal;
        float blockAlong = h ? pref.X - Padding.Horizontal : pref.Y - Padding.Vertical;
        float pos = h ? AlignOffset(0, innerW, blockAlong) : AlignOffset(1, innerH, blockAlong);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (ChildForceExpandCross)
            {
                var s0 = c.Size;
                PinTopLeft(c);
                c.SizeDelta = h ? new Vector2(s0.X, innerH - c.FlowGrow) : new Vector2(innerW, s0.Y - c.FlowGrow);
            }
            var s = c.Size;
            float cross = h ? AlignOffset(1, innerH, s.Y) : AlignOffset(0, innerW, s.X);
            if (h) PlaceTopLeft(c, Padding.Left + pos, Padding.Top + cross);
            else PlaceTopLeft(c, Padding.Left + cross, Padding.Top + pos);
            pos += (h ? s.X : s.Y) + Spacing;
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsHorizontal => true;

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new HorizontalLayoutGroup
    {
        Padding = Padding,
        ChildAlignment = ChildAlignment,
        Spacing = Spacing,
        ChildForceExpandCross = ChildForceExpandCross,
    };
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    /// <inheritdoc/>
    protected override bool IsHorizontal => false;

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new VerticalLayoutGroup
    {
        Padding = Padding,
        ChildAlignment = ChildAlignment,
        Spacing = Spacing,
        ChildForceExpandCross = ChildForceExpandCross,
    };
}

/// <summary>How a grid decides its number of columns.</summary>
public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    /// <summary>A fixed number of columns.</summary>
    FixedColumnCount,
    /// <summary>A fixed number of rows (filled column by column count).</summary>
    FixedRowCount,
}

/// <summary>Lays children out in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>Size of every cell (children are sized to it).</summary>
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Gaps between cells.</summary>
    public Vector2 Spacing { get; set; }

    /// <summary>How the column count is chosen.</summary>
    public GridConstraint Constraint { get; set; }

    /// <summary>Columns (or rows) for the fixed constraints.</summary>
    public int ConstraintCount { get; set; } = 2;

    int Columns(int count)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount: return Math.Max(1, (count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount));
            default:
                float inner = Rt.Rect.Width - Padding.Horizontal;
                return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
    }

    // Cells whose texts grew at a larger text size make every row that much taller.
    Vector2 Pitch(List<RectTransform> list)
    {
        float grow = 0;
        foreach (var c in list) grow = MathF.Max(grow, c.FlowGrow);
        return new Vector2(CellSize.X, CellSize.Y + grow);
    }

    /// <inheritdoc/>
    public override Vector2 PreferredSize
    {
        get
        {
            var list = GatherChildren();
            int n = list.Count;
            var cell = Pitch(list);
            int cols = Math.Min(Columns(n), Math.Max(1, n));
            int rows = n == 0 ? 0 : (n + cols - 1) / cols;
            return new Vector2(
                Padding.Horizontal + cols * cell.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Vertical + rows * cell.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    /// <inheritdoc/>
    public override void Arrange()
    {
        var list = GatherChildren();
        if (list.Count == 0) return;
        int cols = Math.Min(Columns(list.Count), list.Count);
        int rows = (list.Count + cols - 1) / cols;
        var r = Rt.Rect;
        var cell = Pitch(list);
        float blockW = cols * cell.X + (cols - 1) * Spacing.X;
        float blockH = rows * cell.Y + (rows - 1) * Spacing.Y;
        float ox = Padding.Left + AlignOffset(0, r.Width - Padding.Horizontal, blockW);
        float oy = Padding.Top + AlignOffset(1, r.Height - Padding.Vertical, blockH);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            PinTopLeft(c);
            c.SizeDelta = CellSize;
            int col = i % cols, row = i / cols;
            PlaceTopLeft(c, ox + col * (cell.X + Spacing.X), oy + row * (cell.Y + Spacing.Y));
        }
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new GridLayoutGroup
    {
        Padding = Padding,
        ChildAlignment = ChildAlignment,
        CellSize = CellSize,
        Spacing = Spacing,
        Constraint = Constraint,
        ConstraintCount = ConstraintCount,
    };
}

/// <summary>Which size a fitter gives its node along an axis.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Sizes its node to what the layout group (or text) on the same node needs, so a scroll view's content grows with its rows.</summary>
public sealed class ContentSizeFitter : Component, ILayoutController
{
    /// <summary>Fit along x.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>Fit along y.</summary>
    public FitMode VerticalFit { get; set; }

    int ILayoutController.LayoutPhase => 0;

    void ILayoutController.ApplyLayout()
    {
        var rt = Node.GetOrAddComponent<RectTransform>();
        Vector2 pref;
        if (Node.GetComponent<LayoutGroup>() is { } g) pref = g.PreferredSize;
        else if (Node.GetComponent<Text>() is { } t) pref = new Vector2(t.PreferredWidth, t.PreferredHeight);
        else return;
        if (HorizontalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.X - pref.X) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        if (VerticalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.Y - pref.Y) > 1e-3f) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new ContentSizeFitter { HorizontalFit = HorizontalFit, VerticalFit = VerticalFit };
}
