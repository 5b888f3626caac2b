using System.Numerics;

namespace Lintora.Engine;

/// <summary>One widget under a screen point.</summary>
public readonly record struct UiRaycastHit(Graphic Graphic, Canvas Canvas, int DrawOrder)
{
    /// <summary>The widget's node.</summary>
    public Node Node => Graphic.Node;
}

/// <summary>A component that lays out its node or its children in the layout pass.</summary>
internal interface ILayoutController
{
    /// <summary>0 sizes the node itself (fitters), 1 places the children (layout groups).</summary>
    int LayoutPhase { get; }

    void ApplyLayout();
}

/// <summary>
/// The interface's per-world system: keeps canvases placed and laid out, routes the pointer to widgets (before any
/// Update), answers pointer ray tests and builds the draw list for the backend.
/// </summary>
public sealed partial class UiEvents : IWorldSystem
{
    static readonly Comparison<Canvas> DrawOrder = CompareCanvases;

    readonly List<Canvas> canvases = new();
    readonly List<Canvas> sorted = new();
    readonly List<UiRaycastHit> hits = new();
    readonly List<UiRaycastHit> queryHits = new();
    readonly List<Node> hoverChain = new();
    readonly List<Node> nextHoverChain = new();
    readonly UiDrawList drawList = new();
    readonly TextReflow reflow = new();
    readonly UiDrawBuilder builder;
    readonly PointerEventData data = new();
    World world = null!;
    Node? pressClickNode;
    Vector2 pendingScroll;
    int drawCounter;

    /// <summary>A fresh system (the world makes it on first use).</summary>
    public UiEvents() => builder = new UiDrawBuilder(drawList);

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Measures text for layout; the backend replaces the headless approximation with its font.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = ApproximateTextMeasurer.Instance;

    /// <summary>
    /// How much larger than their font size texts are drawn (the player's text size, 1 = as built). Boxes grow and
    /// stack to hold the larger texts; a word too wide for its box is drawn as large as fits, never smaller than its font size.
    /// </summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>The widget that has the keyboard (a focused input field), or null.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The pointer state handed to handlers (the current or last press).</summary>
    public PointerEventData PointerData => data;

    /// <summary>The canvases that are enabled, in no particular order.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <inheritdoc/>
    public void Attach(World world) => this.world = world;

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        switch (stage)
        {
            case FrameStage.BeforeUpdate:
                LayoutAll();
                ProcessPointer();
                RouteBackKey();
                break;
            case FrameStage.AfterLateUpdate:
            case FrameStage.EndOfFrame:
                LayoutAll();
                break;
        }
    }

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Adds a scroll-wheel turn for the coming frame (the backend calls it; y up is away from the player).</summary>
    public void InjectScroll(Vector2 delta) => pendingScroll += delta;

    /// <summary>Gives the keyboard to a widget (or takes it away with null).</summary>
    public void SetFocus(Selectable? s)
    {
        if (Focused == s) return;
        var old = Focused;
        Focused = s;
        if (old is InputField f) f.OnFocusLost();
        if (s is InputField nf) nf.OnFocusGained();
    }

    /// <summary>True when a node is part of an interface tree (under a canvas).</summary>
    public static bool IsUnderCanvas(Node node) => Canvas.RootOf(node) != null;

    // ---- layout ----

    /// <summary>Places every canvas for the current screen and lays out its widgets now.</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            c.UpdatePlacement();
            if (!c.IsRootCanvas) continue;
            reflow.Layout(c.Node);
        }
    }

    void SortCanvases()
    {
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled && canvases[i].IsRootCanvas) sorted.Add(canvases[i]);
        sorted.Sort(DrawOrder);
    }

    static int CompareCanvases(Canvas a, Canvas b)
    {
        int ka = a.IsInWorld ? 0 : 1, kb = b.IsInWorld ? 0 : 1;
        if (ka != kb) return ka.CompareTo(kb);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return CompareHierarchy(a.Node, b.Node);
    }

    static int Depth(Node n)
    {
        int d = 0;
        for (var p = n.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    static int CompareHierarchy(Node a, Node b)
    {
        if (a == b) return 0;
        int da = Depth(a), db = Depth(b);
        Node x = a, y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) < Depth(b) ? -1 : 1;
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.GetSiblingIndex().CompareTo(y.GetSiblingIndex());
    }

    // ---- drawing ----

    /// <summary>Lays out and returns this frame's draw items (the list is reused; see UiDrawList.cs).</summary>
    public UiDrawList BuildDrawList()
    {
        LayoutAll();
        SortCanvases();
        drawList.Clear();
        for (int i = 0; i < sorted.Count; i++)
        {
            builder.Canvas = sorted[i];
            builder.Clipped = false;
            DrawWalk(sorted[i].Node, GroupState.Default, 0);
        }
        return drawList;
    }

    void DrawWalk(Node n, GroupState g, int depth)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = n.GetComponent<RectTransform>();
        if (rt == null)
        {
            if (depth > 0) builder.AddNode3D(n);
            return;
        }
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is CanvasGroup cg && cg.Enabled && !cg.IsDestroyed) g = cg.IgnoreParentGroups ? GroupState.Default.Apply(cg) : g.Apply(cg);
        bool savedClipped = builder.Clipped;
        var savedClip = builder.Clip;
        if (n.GetComponent<RectMask>() is { Enabled: true })
        {
            var r = ScreenBounds(builder.Canvas, rt);
            builder.Clip = savedClipped ? savedClip.Intersect(r) : r;
            builder.Clipped = true;
        }
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is Graphic gr && gr.IsActiveAndEnabled) gr.Emit(builder, rt, g.Alpha);
        for (int i = 0; i < n.ChildCount; i++) DrawWalk(n.GetChild(i), g, depth + 1);
        builder.Clipped = savedClipped;
        builder.Clip = savedClip;
    }

    static Rect ScreenBounds(Canvas c, RectTransform rt)
    {
        Span<Vector3> w = stackalloc Vector3[4];
        rt.GetWorldCorners(w);
        var s0 = c.WorldToScreen(w[0]);
        float x0 = s0.X, x1 = s0.X, y0 = s0.Y, y1 = s0.Y;
        for (int i = 1; i < 4; i++)
        {
            var s = c.WorldToScreen(w[i]);
            x0 = MathF.Min(x0, s.X); x1 = MathF.Max(x1, s.X);
            y0 = MathF.Min(y0, s.Y); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    // ---- ray tests ----

    /// <summary>Every widget that catches the pointer at a screen point, topmost first (the list is reused until the next call).</summary>
    public IReadOnlyList<UiRaycastHit> RaycastAll(Vector2 screen)
    {
        Raycast(screen, queryHits);
        return queryHits;
    }

    /// <summary>True when the pointer is over a widget that catches it, or anywhere while a modal panel holds it.</summary>
    public bool IsPointerOverAnyWidget() => IsOverAnyWidget(world.Input.PointerPosition);

    /// <summary>True when a screen point is over a widget that catches the pointer, or anywhere while a modal panel holds it.</summary>
    public bool IsOverAnyWidget(Vector2 screen) => ModalOpen || RaycastAll(screen).Count > 0;

    void Raycast(Vector2 screen, List<UiRaycastHit> results)
    {
        results.Clear();
        SortCanvases();
        drawCounter = 0;
        for (int i = 0; i < sorted.Count; i++) RayWalk(sorted[i], sorted[i].Node, screen, GroupState.Default, results);
        // Later drawn is on top.
        results.Reverse();
    }

    void RayWalk(Canvas canvas, Node n, Vector2 screen, GroupState g, List<UiRaycastHit> results)
    {
        if (!n.ActiveInHierarchy) return;
        var rt = n.GetComponent<RectTransform>();
        if (rt == null) return;
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
            if (cs[i] is CanvasGroup cg && cg.Enabled && !cg.IsDestroyed) g = cg.IgnoreParentGroups ? GroupState.Default.Apply(cg) : g.Apply(cg);
        // A group that lets the pointer through does so for everything below it.
        if (!g.BlocksRaycasts) return;
        // What was drawn before an open modal panel lies behind it.
        if (IsOpenModal(n)) results.Clear();
        if (n.GetComponent<RectMask>() is { Enabled: true } && !ScreenBounds(canvas, rt).Contains(screen)) return;
        bool catches = g.Interactable;
        if (catches)
        {
            for (int i = 0; i < cs.Count; i++)
                if (cs[i] is Selectable s && s.IsActiveAndEnabled && !s.Interactable) { catches = false; break; }
        }
        Vector2 local = default;
        bool localDone = false;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
            int order = drawCounter++;
            if (!catches || !gr.RaycastTarget) continue;
            if (!localDone) { local = canvas.ScreenToLocal(rt, screen); localDone = true; }
            if (gr.ContainsLocalPoint(local)) results.Add(new UiRaycastHit(gr, canvas, order));
        }
        for (int i = 0; i < n.ChildCount; i++) RayWalk(canvas, n.GetChild(i), screen, g, results);
    }

    // ---- pointer events ----

    void ProcessPointer()
    {
        var input = world.Input;
        var pos = input.PointerPosition;
        data.Position = pos;
        data.Delta = input.PointerDelta;
        data.Used = false;
        Raycast(pos, hits);
        Node? top = hits.Count > 0 ? hits[0].Node : null;
        data.PointerEnter = top;
        UpdateHover(top);

        if (pendingScroll != Vector2.Zero)
        {
            var sh = FindHandler(top, PointerEventKind.Scroll);
            if (sh != null) Dispatch(sh, PointerEventKind.Scroll, pendingScroll);
            pendingScroll = Vector2.Zero;
        }

        if (input.PointerDown)
        {
            data.PressPosition = pos;
            data.Dragging = false;
            data.EligibleForClick = true;
            data.PressTarget = top;
            if (Focused != null && (top == null || !top.IsChildOf(Focused.Node))) SetFocus(null);
            var down = FindHandler(top, PointerEventKind.Down);
            pressClickNode = FindHandler(top, PointerEventKind.Click);
            data.PointerPress = down ?? pressClickNode;
            data.PointerDrag = FindHandler(top, PointerEventKind.Drag);
            if (down != null) Dispatch(down, PointerEventKind.Down);
        }

        if (input.PointerHeld && data.PointerDrag != null)
        {
            var dragNode = data.PointerDrag;
            if (!data.Dragging && (pos - data.PressPosition).LengthSquared() >= DragThreshold * DragThreshold)
            {
                data.Dragging = true;
                // A press that turned into a drag is not a click, even on the widget that takes the drag.
                data.EligibleForClick = false;
                Dispatch(dragNode, PointerEventKind.BeginDrag);
                // A press that became someone else's drag is over: the pressed widget is released and will not click.
                if (data.PointerPress != null && data.PointerPress != dragNode)
                {
                    Dispatch(data.PointerPress, PointerEventKind.Up);
                    data.PointerPress = null;
                }
            }
            if (data.Dragging && data.Delta != Vector2.Zero) Dispatch(dragNode, PointerEventKind.Drag);
        }

        if (input.PointerUp)
        {
            var press = data.PointerPress;
            if (press != null) Dispatch(press, PointerEventKind.Up);
            var click = FindHandler(top, PointerEventKind.Click);
            if (press != null && data.EligibleForClick && click != null && click == pressClickNode)
            {
                double now = world.Time.UnscaledTime;
                data.ClickCount = now - data.ClickTime < 0.3 ? data.ClickCount + 1 : 1;
                data.ClickTime = now;
                Dispatch(click, PointerEventKind.Click);
            }
            if (data.Dragging && data.PointerDrag != null) Dispatch(data.PointerDrag, PointerEventKind.EndDrag);
            data.PointerPress = null;
            data.PointerDrag = null;
            data.Dragging = false;
            data.EligibleForClick = false;
            pressClickNode = null;
        }
    }

    void UpdateHover(Node? top)
    {
        nextHoverChain.Clear();
        for (var n = top; n != null; n = n.Parent) nextHoverChain.Add(n);
        for (int i = 0; i < hoverChain.Count; i++)
            if (!nextHoverChain.Contains(hoverChain[i])) DispatchOn(hoverChain[i], PointerEventKind.Exit, default);
        for (int i = nextHoverChain.Count - 1; i >= 0; i--)
            if (!hoverChain.Contains(nextHoverChain[i])) DispatchOn(nextHoverChain[i], PointerEventKind.Enter, default);
        hoverChain.Clear();
        hoverChain.AddRange(nextHoverChain);
    }

    static Node? FindHandler(Node? start, PointerEventKind kind)
    {
        for (var n = start; n != null; n = n.Parent)
            if (HasHandler(n, kind)) return n;
        return null;
    }

    static bool HasHandler(Node n, PointerEventKind kind)
    {
        var cs = n.Components;
        for (int i = 0; i < cs.Count; i++)
            if (Takes(cs[i], kind)) return true;
        return false;
    }

    static bool Takes(Component c, PointerEventKind kind)
    {
        if (!c.IsActiveAndEnabled) return false;
        bool has = kind switch
        {
            PointerEventKind.Enter => c is IPointerEnterHandler,
            PointerEventKind.Exit => c is IPointerExitHandler,
            PointerEventKind.Down => c is IPointerDownHandler,
            PointerEventKind.Up => c is IPointerUpHandler,
            PointerEventKind.Click => c is IPointerClickHandler,
            PointerEventKind.BeginDrag => c is IBeginDragHandler,
            PointerEventKind.Drag => c is IDragHandler || c is IBeginDragHandler,
            PointerEventKind.EndDrag => c is IEndDragHandler,
            PointerEventKind.Scroll => c is IScrollHandler,
            _ => false,
        };
        return has && (c is not ISelectiveHandler s || s.Wants(kind));
    }

    void Dispatch(Node n, PointerEventKind kind, Vector2 scroll = default) => DispatchOn(n, kind, scroll);

    void DispatchOn(Node n, PointerEventKind kind, Vector2 scroll)
    {
        var cs = n.Components;
        // Handlers may add or remove components; walk a stable count.
        int count = cs.Count;
        for (int i = 0; i < count && i < cs.Count; i++)
        {
            var c = cs[i];
            if (!Takes(c, kind)) continue;
            try
            {
                switch (kind)
                {
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(data); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(data); break;
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(data); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(data); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(data); break;
                    case PointerEventKind.BeginDrag: (c as IBeginDragHandler)?.OnBeginDrag(data); break;
                    case PointerEventKind.Drag: (c as IDragHandler)?.OnDrag(data); break;
                    case PointerEventKind.EndDrag: (c as IEndDragHandler)?.OnEndDrag(data); break;
                    case PointerEventKind.Scroll: ((IScrollHandler)c).OnScroll(data, scroll); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c} failed on pointer {kind}: {e}");
            }
        }
    }
}
