using System.Numerics;

namespace Lintora.Engine;

/// <summary>Which side of a rectangle an edge-based size change keeps.</summary>
public enum RectAxis { Horizontal, Vertical }

/// <summary>
/// The 2D layout of a widget node: anchors in the parent's rectangle, a pivot, an anchored position and a size delta.
/// The node's local position stays the single truth for x and y: writing it (or the anchored position) moves the widget,
/// and the anchored position is read back from it, so 3D code and layout code agree.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 anchorMin = new(0.5f, 0.5f);
    Vector2 anchorMax = new(0.5f, 0.5f);
    Vector2 pivot = new(0.5f, 0.5f);
    Vector2 anchoredPosition;
    Vector2 sizeDelta = new(100f, 100f);
    Vector2 lastLocalXY;
    bool tracking;
    float flowShift;
    float flowGrow;

    /// <summary>Lower-left anchor in the parent's rectangle, 0..1 each way.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { Pull(); anchorMin = value; Push(); Cascade(); }
    }

    /// <summary>Upper-right anchor in the parent's rectangle, 0..1 each way.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { Pull(); anchorMax = value; Push(); Cascade(); }
    }

    /// <summary>The point of the rectangle that sits at the anchored position, 0..1 each way (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { Pull(); pivot = value; Push(); Cascade(); }
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get { Pull(); return anchoredPosition; }
        set { anchoredPosition = value; Push(); }
    }

    /// <summary>Anchored position with the node's local z.</summary>
    public Vector3 AnchoredPosition3D
    {
        get { Pull(); return new Vector3(anchoredPosition, Node.LocalPosition.Z); }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = Node.LocalPosition;
            Node.LocalPosition = new Vector3(lp.X, lp.Y, value.Z);
            lastLocalXY = new Vector2(lp.X, lp.Y);
            tracking = true;
            Push();
        }
    }

    /// <summary>Size added to the span between the anchors (the plain size when both anchors are the same point).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set
        {
            if (value == sizeDelta) return;
            Pull();
            sizeDelta = value;
            Push();
            Cascade();
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        Pull();
        anchorMin = min;
        anchorMax = max;
        Push();
        Cascade();
    }

    /// <summary>The root canvas driving this node's size, when the node carries one.</summary>
    internal Canvas? DrivingCanvas { get; set; }

    /// <summary>The rectangle's size in its own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (DrivingCanvas is { } c) return c.CanvasSize;
            var ps = ParentRectValue().Size;
            return ps * (anchorMax - anchorMin) + sizeDelta + new Vector2(0, flowGrow);
        }
    }

    /// <summary>Height the interface's text reflow adds to this rectangle (0 at text size 100 %); not part of <see cref="SizeDelta"/>.</summary>
    public float FlowGrow => flowGrow;

    /// <summary>Vertical move the text reflow adds to the anchored position (up positive); not part of <see cref="AnchoredPosition"/>.</summary>
    public float FlowShift => flowShift;

    // The reflow's plan for this rectangle between its two passes (see TextReflow).
    internal float FlowBaseHeight;
    internal byte FlowMode;
    internal float FlowPlanShift;
    internal float FlowPlanGrow;
    internal float FlowRoom;

    /// <summary>Sets what the reflow adds: a vertical move and an extra height, both kept apart from the values the game sets.</summary>
    internal void SetFlow(float shift, float grow)
    {
        if (shift == flowShift && grow == flowGrow) return;
        Pull();
        flowShift = shift;
        flowGrow = grow;
        Push();
        Cascade();
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            var p = DrivingCanvas != null ? new Vector2(0.5f, 0.5f) : pivot;
            return new Rect(-p.X * s.X, -p.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The parent's rect transform, if it has one.</summary>
    public RectTransform? ParentRect => Node.Parent?.GetComponent<RectTransform>();

    Rect ParentRectValue() => ParentRect?.Rect ?? default;

    /// <summary>Where the anchored position is measured from, in the parent's local space.</summary>
    Vector2 AnchorReference()
    {
        var pr = ParentRectValue();
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.Min + pr.Size * a;
    }

    /// <summary>Sets the size along an axis so the rectangle is that long, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Pull();
        var ps = ParentRectValue().Size;
        if (axis == RectAxis.Horizontal) sizeDelta.X = size - ps.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - ps.Y * (anchorMax.Y - anchorMin.Y) - flowGrow;
        Push();
        Cascade();
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Sync();
        var r = Rect;
        var m = Node.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The four corners in world space, in a new array (bottom-left, top-left, top-right, bottom-right).</summary>
    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The four corners in the parent's local space.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Brings the node's local position in line with the anchors (after the parent's size changed).</summary>
    public void Sync()
    {
        Pull();
        Push();
    }

    // Children hang from this rectangle: when it changes they move at once, so world positions read right after agree.
    internal void Cascade()
    {
        var n = Node;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var child = n.GetChild(i).GetComponent<RectTransform>();
            if (child == null) continue;
            child.Pull();
            child.Push();
            child.Cascade();
        }
    }

    // A write to the node's local position from outside is adopted as the new anchored position.
    void Pull()
    {
        if (DrivingCanvas != null) return;
        var lp = Node.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (!tracking)
        {
            tracking = true;
            lastLocalXY = xy;
            anchoredPosition = xy - AnchorReference() - new Vector2(0, flowShift);
            return;
        }
        if (xy != lastLocalXY)
        {
            anchoredPosition = xy - AnchorReference() - new Vector2(0, flowShift);
            lastLocalXY = xy;
        }
    }

    void Push()
    {
        if (DrivingCanvas != null) return;
        var want = AnchorReference() + anchoredPosition + new Vector2(0, flowShift);
        var lp = Node.LocalPosition;
        if (lp.X != want.X || lp.Y != want.Y) Node.LocalPosition = new Vector3(want.X, want.Y, lp.Z);
        lastLocalXY = want;
        tracking = true;
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new RectTransform
    {
        anchorMin = anchorMin,
        anchorMax = anchorMax,
        pivot = pivot,
        anchoredPosition = anchoredPosition,
        sizeDelta = sizeDelta,
        lastLocalXY = lastLocalXY,
        tracking = tracking,
    };
}
