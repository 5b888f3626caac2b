using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// Lets texts grow by the interface's text scale and the boxes around them make room, on every canvas alike.
/// </summary>
/// <remarks>
/// Bottom-up, each widget works out how much taller it needs to be: a text by the height its lines take at the larger
/// size (wrapped at its width), a box by what its children need. Among siblings a box that grows pushes down the boxes
/// below it that it would otherwise run into, keeping their gap up to <see cref="MinGap"/>; a picture behind a box grows
/// with it; and a box grows so its lowest child keeps the margin the lowest one had. Top-down, each child then takes its
/// place in its parent's final height. Everything is measured against the rectangles as built, so the result does not
/// depend on the last frame's, and at 100 % nothing moves. Children of a layout group only grow; the group places them.
/// </remarks>
internal sealed class TextReflow
{
    /// <summary>Largest gap (canvas units) kept between a growing box and the box it pushes down.</summary>
    public const float MinGap = 16f;

    const float Touching = 2f;

    struct Item
    {
        public RectTransform Rt;
        public int Order;
        public float Left, Right, Top, Bottom;
        public float Height, Need, Shift, Grow, RowGrow, PivotY;
        public bool Stretched, Shrinks, IsText;
    }

    readonly List<Item> items = new();

    /// <summary>Lays out a root canvas: reflow plans and layout controllers bottom-up, then places every child top-down.</summary>
    public void Layout(Node root)
    {
        var rt = root.GetComponent<RectTransform>();
        Arrange(root, rt?.Size ?? Vector2.Zero);
        Place(root);
    }

    // What a node needs: how much taller its box must be, and how far down from its top it is filled as built
    // (a group's box can be taller than its rows) and how far that filling grows.
    readonly record struct Need(float Box, float Filled, float Grow)
    {
        public static Need Fixed(float height) => new(0, height, 0);
    }

    Need Arrange(Node n, Vector2 parentBase)
    {
        var rt = n.GetComponent<RectTransform>();
        Vector2 size = rt == null ? parentBase : BaseSize(rt, parentBase);
        if (rt != null) rt.FlowBaseHeight = size.Y;
        var group = n.GetComponent<LayoutGroup>() is { IsActiveAndEnabled: true } lg ? lg : null;
        var list = n.Parent?.GetComponent<RecyclingListView>() is { IsActiveAndEnabled: true } l && l.Places(n) ? l : null;
        bool grouped = group != null || list != null;
        bool fitted = n.GetComponent<ContentSizeFitter>() is { IsActiveAndEnabled: true, VerticalFit: FitMode.PreferredSize };

        int start = items.Count;
        float sumGrow = 0, maxGrow = 0;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var ch = n.GetChild(i);
            if (!ch.ActiveInHierarchy) continue;
            var need = Arrange(ch, size);
            var crt = ch.GetComponent<RectTransform>();
            if (crt == null || rt == null || ch.GetComponent<LayoutIgnore>() != null) continue;
            if (grouped)
            {
                // A group places its children itself: they only grow, and the group's own size follows them.
                crt.FlowMode = 0;
                if (list is not { SameRowHeights: true }) crt.SetFlow(0, need.Box);
                sumGrow += need.Box;
                maxGrow = MathF.Max(maxGrow, need.Box);
                continue;
            }
            items.Add(Describe(crt, i, size, rt.Pivot, need));
        }

        if (list is { SameRowHeights: true } && rt != null) SameRows(n, list, maxGrow);

        float grow = 0;
        if (rt != null && !grouped) grow = Stack(start, size);
        items.RemoveRange(start, items.Count - start);

        RunControllers(n);
        if (rt == null || fitted) return Need.Fixed(size.Y);
        if (n.GetComponent<Text>() is { IsActiveAndEnabled: true, GrowsToFit: false } t && t.Value.Length > 0)
            // A text that already ran over its box as built gets room too.
            grow = MathF.Max(grow, t.HeightsAt(size.X).AtScale - size.Y);
        if (group != null)
        {
            float rows = group.PreferredSize.Y;
            bool column = group is VerticalLayoutGroup;
            float filled = MathF.Min(size.Y, rows - (column ? sumGrow : maxGrow));
            float more = MathF.Max(0, rows - filled);
            return new Need(MathF.Max(0, filled + more - size.Y), filled, more);
        }
        grow = MathF.Max(0, grow);
        return new Need(grow, size.Y, grow);
    }

    // Every row of the list takes the largest growth any row has needed at this text size, kept while rows scroll
    // in and out so the rows do not change height under the player's finger.
    static void SameRows(Node content, RecyclingListView list, float tallest)
    {
        float scale = content.World?.FindSystem<UiEvents>()?.TextScale ?? 1f;
        if (list.SameRowGrowScale != scale)
        {
            list.SameRowGrowScale = scale;
            list.SameRowGrow = 0;
        }
        list.SameRowGrow = MathF.Max(list.SameRowGrow, tallest);
        for (int i = 0; i < content.ChildCount; i++)
        {
            var ch = content.GetChild(i);
            if (ch.ActiveInHierarchy && ch.GetComponent<LayoutIgnore>() == null && ch.GetComponent<RectTransform>() is { } crt) crt.SetFlow(0, list.SameRowGrow);
        }
    }

    static void RunControllers(Node n)
    {
        var cs = n.Components;
        for (int phase = 0; phase < 2; phase++)
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is ILayoutController lc && lc.LayoutPhase == phase && cs[i].IsActiveAndEnabled) lc.ApplyLayout();
    }

    static Vector2 BaseSize(RectTransform rt, Vector2 parentBase) =>
        rt.DrivingCanvas != null ? rt.Size : parentBase * (rt.AnchorMax - rt.AnchorMin) + rt.SizeDelta;

    // The child's rectangle as built, in distances from the parent's top-left corner (y down).
    static Item Describe(RectTransform c, int order, Vector2 parent, Vector2 parentPivot, Need need)
    {
        var s = BaseSize(c, parent);
        var aMin = c.AnchorMin;
        var aMax = c.AnchorMax;
        var p = c.Pivot;
        var reference = -parentPivot * parent + parent * (aMin + (aMax - aMin) * p);
        var pos = reference + c.AnchoredPosition;
        float left = pos.X - p.X * s.X + parentPivot.X * parent.X;
        float top = (1 - parentPivot.Y) * parent.Y - (pos.Y + (1 - p.Y) * s.Y);
        return new Item
        {
            Rt = c,
            Order = order,
            Left = left,
            Right = left + s.X,
            Top = top,
            Bottom = top + MathF.Min(s.Y, need.Filled),
            Height = s.Y,
            PivotY = p.Y,
            Need = need.Grow,
            Stretched = aMax.Y - aMin.Y > 1e-4f,
            // A stretched scroll area gives up height when pushed, rather than making its panel taller.
            Shrinks = aMax.Y - aMin.Y > 1e-4f && c.Node.GetComponent<RectMask>() != null,
            IsText = c.Node.GetComponent<Text>() != null,
        };
    }

    static bool Beside(in Item a, in Item b) => MathF.Min(a.Right, b.Right) - MathF.Max(a.Left, b.Left) <= 1f;

    // A picture (behind, or a frame over it) around a box grows with it; a text box holds only its own text.
    static bool Behind(in Item back, in Item front) =>
        back.Order != front.Order && !back.IsText && back.Left <= front.Left + Touching && back.Right >= front.Right - Touching &&
        back.Top <= front.Top + Touching && back.Bottom >= front.Bottom - Touching;

    // Plans the children's moves and growth; returns how much the parent grows.
    float Stack(int start, Vector2 size)
    {
        int end = items.Count;
        if (end == start) return 0;
        bool any = false;
        for (int i = start; i < end; i++) any |= items[i].Need > 0;
        if (!any)
        {
            for (int i = start; i < end; i++) Plan(items[i].Rt, 1, 0, 0, float.MaxValue);
            return 0;
        }

        // Top to bottom, so every box's pushers come before it.
        for (int i = start + 1; i < end; i++)
        {
            var it = items[i];
            int j = i - 1;
            while (j >= start && items[j].Top > it.Top) { items[j + 1] = items[j]; j--; }
            items[j + 1] = it;
        }
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            it.Grow = it.Stretched ? 0 : it.Need;
            items[i] = it;
        }
        // Boxes built as one row (same top, same height, side by side) stay one row: they grow together.
        for (int pass = 0; pass < 2; pass++)
            for (int i = start; i < end; i++)
                for (int j = start; j < end; j++)
                {
                    var (a, b) = (items[i], items[j]);
                    if (i == j || a.Stretched || b.Stretched || b.Grow >= a.Grow || !Beside(a, b)) continue;
                    if (MathF.Abs(a.Top - b.Top) > Touching || MathF.Abs(a.Height - b.Height) > Touching) continue;
                    b.Grow = a.Grow;
                    items[j] = b;
                }
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            it.RowGrow = it.Grow;
            items[i] = it;
        }

        // A picture behind a box grows with it, which can push what lies below it: a few rounds settle it.
        for (int round = 0; round < 4; round++)
        {
            bool changed = false;
            for (int j = start; j < end; j++)
            {
                var b = items[j];
                float shift = 0;
                bool under = false;
                for (int i = start; i < j; i++)
                {
                    var a = items[i];
                    if (a.Bottom > b.Top + Touching || Beside(a, b)) continue;
                    under = true;
                    float gap = MathF.Min(MathF.Max(0, b.Top - a.Bottom), MinGap);
                    shift = MathF.Max(shift, a.Bottom + a.Shift + a.Grow + gap - b.Top);
                }
                // With nothing above it, a box grows about its pivot (a centred panel stays centred) as far as the
                // room above it in its parent allows; one that already reaches out over its parent's top is not held.
                float above = b.Top < -Touching ? float.MaxValue : MathF.Max(0, b.Top - MathF.Min(MathF.Max(0, b.Top), MinGap));
                if (!under && !b.Stretched) shift = -MathF.Min((1 - b.PivotY) * b.Grow, above);
                if (shift != b.Shift) { b.Shift = shift; changed = true; }
                items[j] = b;
            }
            for (int k = start; k < end; k++)
            {
                var back = items[k];
                if (back.Stretched) continue;
                float grow = back.RowGrow;
                for (int i = start; i < end; i++)
                    if (i != k && Behind(back, items[i])) grow = MathF.Max(grow, items[i].Shift + items[i].Grow - back.Shift);
                if (grow != back.Grow) { back.Grow = grow; changed = true; }
                items[k] = back;
            }
            if (!changed) break;
        }

        // The parent holds every child below its new bottom, each keeping its margin up to the smallest one any child had.
        float margin = float.MaxValue, parentGrow = 0;
        for (int i = start; i < end; i++)
            if (items[i].Bottom <= size.Y + Touching) margin = MathF.Min(margin, MathF.Max(0, size.Y - items[i].Bottom));
        for (int i = start; i < end; i++)
        {
            var it = items[i];
            if (it.Bottom > size.Y + Touching) continue;
            float bottom = it.Bottom + it.Shift + it.Grow;
            // A stretched box's bottom follows the parent's; a scroll area gives up height instead.
            if (it.Stretched)
            {
                float box = MathF.Max(0, it.Bottom - it.Top + it.Need - it.Height);
                bottom = it.Bottom + box + (it.Shrinks ? 0 : it.Shift);
            }
            parentGrow = MathF.Max(parentGrow, bottom + MathF.Min(margin, size.Y - it.Bottom) - size.Y);
        }

        // Boxes nobody moved follow their anchors in the grown parent, as far as the boxes below them leave room.
        for (int j = end - 1; j >= start; j--)
        {
            var b = items[j];
            bool still = b.Shift == 0 && b.Grow == 0 && !b.Stretched;
            float room = float.MaxValue;
            if (still)
                for (int i = start; i < end; i++)
                {
                    var a = items[i];
                    if (i == j || a.Top < b.Bottom - Touching || Beside(a, b)) continue;
                    float gap = MathF.Min(MathF.Max(0, a.Top - b.Bottom), MinGap);
                    room = MathF.Min(room, MathF.Max(0, a.Top + a.Shift - gap - b.Bottom));
                }
            Plan(b.Rt, (byte)(still ? 1 : 2), b.Shift, MathF.Max(0, b.Bottom - b.Top + b.Grow - b.Height), room);
        }
        return MathF.Max(0, parentGrow);
    }

    static void Plan(RectTransform rt, byte mode, float shift, float grow, float room)
    {
        rt.FlowMode = mode;
        rt.FlowPlanShift = shift;
        rt.FlowPlanGrow = grow;
        rt.FlowRoom = room;
    }

    // Top-down: with the parent's final height known, each planned child gets its move and growth.
    static void Place(Node n)
    {
        var rt = n.GetComponent<RectTransform>();
        rt?.Sync();
        float parentGrow = rt == null ? 0 : rt.Size.Y - rt.FlowBaseHeight;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var ch = n.GetChild(i);
            if (!ch.ActiveInHierarchy) continue;
            if (rt != null && ch.GetComponent<RectTransform>() is { FlowMode: > 0 } c) Apply(c, parentGrow);
            Place(ch);
        }
    }

    static void Apply(RectTransform c, float parentGrow)
    {
        float span = c.AnchorMax.Y - c.AnchorMin.Y;
        float anchor = c.AnchorMin.Y + span * c.Pivot.Y;
        float grow = c.FlowPlanGrow;
        // How far the top edge moves down from the parent's top: as pushed, or with its anchor when nothing pushed it.
        float down = c.FlowMode == 1 ? MathF.Min((1 - anchor) * parentGrow, c.FlowRoom) : c.FlowPlanShift;
        if (span > 1e-4f)
        {
            // A stretched box keeps its bottom edge on its anchor; a push moves only its top edge.
            down = MathF.Max((1 - c.AnchorMax.Y) * parentGrow, c.FlowMode == 2 ? c.FlowPlanShift : 0);
            grow = MathF.Max((1 - c.AnchorMax.Y) * parentGrow - down, -0.6f * c.FlowBaseHeight);
        }
        float offset = (1 - anchor) * parentGrow - down - (1 - c.Pivot.Y) * (grow + span * parentGrow);
        c.SetFlow(offset, grow);
    }
}
