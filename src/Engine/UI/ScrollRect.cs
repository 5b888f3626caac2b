using System.Numerics;

namespace Lintora.Engine;

/// <summary>What happens when content is dragged past its edges.</summary>
public enum ScrollMovement
{
    /// <summary>No limits.</summary>
    Unrestricted,
    /// <summary>Stretches past the edges and springs back.</summary>
    Elastic,
    /// <summary>Stops at the edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves the content inside the viewport; on release it glides on (inertia, slowed by the
/// deceleration rate per second) and springs back inside the edges (elasticity, in seconds).
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? content;
    RectTransform? viewport;
    /// <summary>
    /// CloneFor fills these on a copy instead of passing references, so the copy looks up its own
    /// nodes when Content or Viewport is first read.
    /// </summary>
    string? contentPath, viewportPath;
    Vector2 velocity;
    bool dragging;
    /// <summary>
    /// Set by a wheel step and cleared at the end of LateUpdate; in between it makes the elastic
    /// spring three times slower.
    /// </summary>
    bool scrolling;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair, not
    /// from the last event, so clamping and rubber stretch don't add up over the drag.
    /// </summary>
    Vector2 pointerStartLocal;
    Vector2 contentStartPosition;
    /// <summary>
    /// State at the last notification. LateUpdate compares against it to detect changes and to
    /// derive the drag speed.
    /// </summary>
    Vector2 prevPosition;
    Rect prevViewBounds, prevContentBounds;
    Rect viewBounds, contentBounds;

    /// <summary>The moving content.</summary>
    public RectTransform? Content
    {
        get => content ??= NodeRefs.Resolve<RectTransform>(Node, ref contentPath);
        // Setting null only drops the cached transform; the next read tries the stored path again.
        set => content = value;
    }

    /// <summary>The visible window (the scroll view's own rectangle when not set).</summary>
    public RectTransform? Viewport
    {
        get => viewport ??= NodeRefs.Resolve<RectTransform>(Node, ref viewportPath);
        set => viewport = value;
    }

    /// <summary>Scrolls along x.</summary>
    public bool Horizontal { get; set; } = true;

    /// <summary>Scrolls along y.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Edge behaviour.</summary>
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back inside the edges.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>Keeps moving after release.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding (0 stops at once, 1 never slows).</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per scroll-wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    /// <summary>Listeners told the normalized position whenever the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    /// <summary>Speed of the content in canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    /// <summary>True while the player drags the content.</summary>
    public bool IsDragging => dragging;

    RectTransform ViewRect => Viewport ?? Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void Awake() => Node.GetOrAddComponent<RectTransform>();

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        // Ends the drag as well as the glide, so later OnDrag calls are ignored until a new drag
        // begins.
        dragging = false;
        velocity = Vector2.Zero;
    }

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // ---- bounds ----

    void UpdateBounds()
    {
        var vr = ViewRect;
        viewBounds = vr.Rect;
        var c = Content;
        if (c == null) { contentBounds = default; return; }
        var (x0, y0, x1, y1) = BoundsInView(c);
        // Content smaller than the view stays where its pivot puts it.
        float w0 = x1 - x0, h0 = y1 - y0;
        var pivot = c.Pivot;
        if (w0 < viewBounds.Width)
        {
            float extra = viewBounds.Width - w0;
            x0 -= extra * pivot.X;
            x1 += extra * (1 - pivot.X);
        }
        if (h0 < viewBounds.Height)
        {
            float extra = viewBounds.Height - h0;
            y0 -= extra * pivot.Y;
            y1 += extra * (1 - pivot.Y);
        }
        contentBounds = Rect.MinMax(x0, y0, x1, y1);
    }

    // A box's corners in the viewport's space, as the smallest upright rectangle holding them.
    (float X0, float Y0, float X1, float Y1) BoundsInView(RectTransform box)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        box.GetWorldCorners(w);
        var toView = ViewRect.Node.WorldToLocalMatrix;
        var p = Vector3.Transform(w[0], toView);
        float x0 = p.X, x1 = p.X, y0 = p.Y, y1 = p.Y;
        for (int i = 1; i < 4; i++)
        {
            p = Vector3.Transform(w[i], toView);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>
    /// Gives the correction needed if the content were moved by delta from where contentBounds was
    /// measured. With a view from 0 to 100, content from 0 to 300 and delta 20, the left edge lands
    /// at 20 and the offset is -20. An axis that is switched off gets 0.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible stretch that approaches viewSize but
    /// doesn't reach it. A pull of 20 in a view of 100 gives (1 - 1/1.11) * 100, about 9.9. The
    /// sign follows the pull, and an empty view gives 0.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Needs non-null Content. Locked axes keep their current value, so callers may compute both
    /// axes freely, and the bounds are measured again only after a real move.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        var c = Content!;
        var cur = c.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position != cur)
        {
            c.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- pointer ----

    bool Usable => IsActiveAndEnabled && Content != null;

    Vector2 PointerLocal(PointerEventData e)
    {
        var canvas = Canvas.RootOf(Node);
        // Measured in the view, not in the content, because the content moves during the drag and
        // would distort the distance.
        return canvas == null ? e.Position : canvas.ScreenToLocal(ViewRect, e.Position);
    }

    /// <inheritdoc/>
    public void OnBeginDrag(PointerEventData e)
    {
        if (!Usable) return;
        UpdateBounds();
        pointerStartLocal = PointerLocal(e);
        contentStartPosition = Content!.AnchoredPosition;
        dragging = true;
    }

    /// <inheritdoc/>
    public void OnDrag(PointerEventData e)
    {
        if (!dragging || !Usable) return;
        UpdateBounds();
        var pointerDelta = PointerLocal(e) - pointerStartLocal;
        var position = contentStartPosition + pointerDelta;
        // The bounds belong to the current position, so the delta is taken from there and not from
        // the start of the drag.
        var offset = CalculateOffset(position - Content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // The offset has already put the content at its edge. Subtracting the rubber value,
            // which has the offset's sign, lets it out again by the damped amount.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    /// <inheritdoc/>
    public void OnEndDrag(PointerEventData e) => dragging = false;

    /// <inheritdoc/>
    public void OnScroll(PointerEventData e, Vector2 scrollDelta)
    {
        if (!Usable) return;
        UpdateBounds();
        var delta = scrollDelta;
        // One wheel scrolls the one axis there is.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        // Comes after the axis swap, so a value moved into Y is flipped while one moved into X
        // keeps its sign. A positive Y step lowers the anchored position.
        delta.Y *= -1;
        var position = Content!.AnchoredPosition + delta * ScrollSensitivity;
        // Only Clamped is corrected here; Elastic may overshoot and is pulled back by LateUpdate.
        if (MovementType == ScrollMovement.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        scrolling = true;
        SetContentAnchoredPosition(position);
    }

    // ---- motion ----

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = World.Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var c = Content;
        // The dt check matters because SmoothDamp and the speed estimate below divide by it.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var position = c.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Past an edge the spring takes over from the glide and starts with the glide's
                // velocity, so the motion carries on smoothly.
                if (MovementType == ScrollMovement.Elastic && off != 0)
                {
                    float smooth = Elasticity * (scrolling ? 3f : 1f);
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(smooth, 1e-4f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate. At
                    // 0.135, a speed of 1000 falls to about 367 after half a second and to 135
                    // after a full one. Speeds below 1 are cut to 0 so the glide ends.
                    v *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; } else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                // The bounds still describe the position before this step, so the planned move is
                // passed as the delta.
                offset = CalculateOffset(position - c.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            // Must run before prevPosition is updated below. The blend takes about a sixth of the
            // new speed per frame at 60 frames per second, so holding the pointer still before
            // release weakens the glide.
            var newVelocity = (c.AnchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Bounds are compared too, so resizing the view or content also notifies listeners, even
        // when the position stays the same.
        if (viewBounds != prevViewBounds || contentBounds != prevContentBounds || c.AnchoredPosition != prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
            // Read after the listeners ran, so a move they make is not taken for drag speed in the
            // next frame.
            prevPosition = c.AnchoredPosition;
        }
        scrolling = false;
    }

    // The critically damped spring of the usual game-engine SmoothDamp.
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; it then lands on the
        // target and the velocity becomes 0.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / dt;
        }
        return output;
    }

    // ---- showing a widget ----

    /// <summary>
    /// Moves the content as little as needed for a widget inside it to be wholly in view with a margin, never past the
    /// content's ends (the content is a child of the viewport); true when it moved.
    /// </summary>
    public bool ScrollIntoView(RectTransform target, float margin = 16f)
    {
        var c = Content;
        if (c == null || target.Node == c.Node || !target.Node.IsChildOf(c.Node)) return false;
        UpdateBounds();
        var (x0, y0, x1, y1) = BoundsInView(target);
        var move = Vector2.Zero;
        // Its top (or left) end first when it is larger than the view.
        if (Vertical)
        {
            if (y1 + margin > viewBounds.YMax || y1 - y0 + 2 * margin > viewBounds.Height) move.Y = viewBounds.YMax - (y1 + margin);
            else if (y0 - margin < viewBounds.YMin) move.Y = viewBounds.YMin - (y0 - margin);
            move.Y = Math.Clamp(move.Y, MathF.Min(0, viewBounds.YMax - contentBounds.YMax), MathF.Max(0, viewBounds.YMin - contentBounds.YMin));
        }
        if (Horizontal)
        {
            if (x0 - margin < viewBounds.XMin || x1 - x0 + 2 * margin > viewBounds.Width) move.X = viewBounds.XMin - (x0 - margin);
            else if (x1 + margin > viewBounds.XMax) move.X = viewBounds.XMax - (x1 + margin);
            move.X = Math.Clamp(move.X, MathF.Min(0, viewBounds.XMax - contentBounds.XMax), MathF.Max(0, viewBounds.XMin - contentBounds.XMin));
        }
        if (MathF.Abs(move.X) < 0.5f && MathF.Abs(move.Y) < 0.5f) return false;
        StopMovement();
        SetContentAnchoredPosition(c.AnchoredPosition + move);
        return true;
    }

    /// <summary>Moves the content by a distance in view units, never past its ends; true when it moved.</summary>
    public bool ScrollBy(Vector2 delta)
    {
        var c = Content;
        if (c == null) return false;
        UpdateBounds();
        var move = delta;
        move.Y = Vertical ? Math.Clamp(move.Y, MathF.Min(0, viewBounds.YMax - contentBounds.YMax), MathF.Max(0, viewBounds.YMin - contentBounds.YMin)) : 0;
        move.X = Horizontal ? Math.Clamp(move.X, MathF.Min(0, viewBounds.XMax - contentBounds.XMax), MathF.Max(0, viewBounds.XMin - contentBounds.XMin)) : 0;
        if (MathF.Abs(move.X) < 0.5f && MathF.Abs(move.Y) < 0.5f) return false;
        StopMovement();
        SetContentAnchoredPosition(c.AnchoredPosition + move);
        return true;
    }

    // ---- normalized position ----

    /// <summary>Both axes: 0 is the left or bottom end, 1 the right or top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are set one after the other, and each call measures the bounds afresh.
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>0 shows the left end, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    /// <summary>0 shows the bottom end, 1 the top end.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        if (Content == null) return 0;
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        // Nothing is hidden here, so the division below would be by zero or nearly so; the answer
        // is 1 or 0 depending on which side the content has shifted to.
        if (cs <= vs + 1e-4f) return vmin > cmin + 1e-4f ? 1 : 0;
        // Not clamped, so overstretched content reports values below 0 or above 1. Content 300
        // tall in a view of 100 gives 1 when its bottom lies 200 below the view's.
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        var c = Content;
        if (c == null) return;
        UpdateBounds();
        float cs = axis == 0 ? contentBounds.Width : contentBounds.Height;
        float vs = axis == 0 ? viewBounds.Width : viewBounds.Height;
        float cmin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float vmin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float hidden = cs - vs;
        // With 200 units hidden, a value of 0.25 puts the content's low edge 50 before the view's.
        // Values outside 0 to 1 are not limited here, and the Horizontal and Vertical switches are
        // not consulted.
        float wantMin = vmin - value * hidden;
        float move = wantMin - cmin;
        if (MathF.Abs(move) < 1e-4f) return;
        var p = c.AnchoredPosition;
        if (axis == 0) p.X += move; else p.Y += move;
        // Listeners are not called from here; the next LateUpdate sees the changed position and
        // notifies them. Velocity is left as it was, so a running glide continues.
        c.AnchoredPosition = p;
        UpdateBounds();
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new ScrollRect
    {
        contentPath = NodeRefs.PathFrom(Node, Content),
        viewportPath = NodeRefs.PathFrom(Node, Viewport),
        Horizontal = Horizontal,
        Vertical = Vertical,
        MovementType = MovementType,
        Elasticity = Elasticity,
        Inertia = Inertia,
        DecelerationRate = DecelerationRate,
        ScrollSensitivity = ScrollSensitivity,
    };
}
