using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// Keyboard and gamepad reach for every pressable widget: Tab / Shift+Tab walk them in reading order, the arrow
/// keys, the d-pad and the stick move to the nearest one in that direction, Enter or A presses the focused one (as
/// a pointer press at its centre would), and a visible ring marks it. A widget counts when a press at its centre
/// would reach it, so whatever covers it (a dialog, a dim layer) takes the focus instead. A drag source (a
/// pressable that is no button) is picked up by Enter, steered by the arrows and put down by Enter again. A node of
/// the 3D world marked <see cref="PressableInWorld"/> counts as well when a press at its centre would meet its
/// collider first. Focus moving onto a widget inside a scroll view scrolls it into view.
/// </summary>
public sealed class FocusNavigator : IWorldSystem
{
    /// <summary>Seconds a held direction waits before repeating, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.14f;

    /// <summary>How far a carried widget travels in a second, as a share of the screen's height.</summary>
    public const float CarrySpeed = 0.5f;

    World world = null!;
    readonly List<Node> candidates = new();
    readonly List<(Node Node, Vector2 Centre)> placed = new();
    readonly Vector3[] corners = new Vector3[4];
    Vector2 pendingDirection;
    int pendingFrames;
    // Frames the focused widget is kept in view after a move: rows made as the list scrolls can still change height.
    int revealFrames;
    Node? focused;
    bool ringWanted;
    Vector2 heldDirection;
    float repeatTimer;
    // A press in progress: 0 none, 1 down, 2 up, 3 let the pointer go.
    int pressStep;
    Vector2 pressAt;
    bool carrying;
    Vector2 carryAt, carryFrom;
    int quietFrames;
    Node? ringNode;
    RectTransform? ringRect;
    Canvas? ringCanvas;

    /// <summary>The world's navigator.</summary>
    public static FocusNavigator Of(World world) => world.GetSystem<FocusNavigator>();

    /// <summary>When true, the arrow keys and the stick belong to the game (the felting needle), not to the focus.</summary>
    public Func<bool>? ArrowsTaken { get; set; }

    /// <summary>The widget with the focus, or null.</summary>
    public Node? Focused => focused is { IsDestroyed: false } f ? f : null;

    /// <summary>True while the focus ring is on show (after a key or the pad moved the focus).</summary>
    public bool RingShown => ringWanted && Focused != null;

    /// <summary>True while a drag source is carried by the keys.</summary>
    public bool Carrying => carrying;

    /// <summary>Where the carried widget's pointer is, in screen pixels.</summary>
    public Vector2 CarryPosition => carryAt;

    public void Attach(World world) => this.world = world;

    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.AfterLateUpdate) return;
        var input = world.Input;
        var pad = input.Gamepad;
        if (quietFrames > 0) quietFrames--;
        else if (!input.PointerDriven && (input.PointerDown || input.PointerDelta != Vector2.Zero)) ringWanted = false;

        if (pressStep > 0)
        {
            StepPress(input);
            UpdateRing();
            return;
        }
        bool confirm = input.GetKeyDown(Key.Enter) || pad.Down(PadButton.A) && !(ArrowsTaken?.Invoke() ?? false) || pad.Down(PadButton.X);
        if (carrying)
        {
            Carry(input, confirm);
            UpdateRing();
            return;
        }

        if (revealFrames > 0)
        {
            revealFrames--;
            Reveal(focused);
        }
        bool tab = input.GetKeyDown(Key.Tab);
        var dir = Direction(input, pad);
        bool move = dir != Vector2.Zero && Repeat(dir);
        if (pendingFrames > 0 && !tab && !move && !confirm) RetryPending();
        if (tab || move || confirm)
        {
            Collect();
            if (focused != null && !candidates.Contains(focused)) focused = null;
            pendingFrames = 0;
            if (tab)
            {
                bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
                focused = Step(back ? -1 : 1);
                ringWanted = true;
                KeepInView(focused);
            }
            else if (move)
            {
                var next = focused == null || !ringWanted ? First() : Nearest(focused, dir);
                // At the edge of what a scroll view holds now: scroll on, and look again once it has made its rows.
                if (next == null && focused != null && ScrollStep(focused, dir)) { pendingDirection = dir; pendingFrames = 4; }
                focused = next ?? focused;
                ringWanted = true;
                KeepInView(focused);
            }
            else if (confirm && focused != null && ringWanted) Activate(focused);
        }
        if (dir == Vector2.Zero) heldDirection = Vector2.Zero;
        UpdateRing();
    }

    Vector2 Direction(InputState input, GamepadState pad)
    {
        var d = Vector2.Zero;
        if (pad.Get(PadButton.DpadLeft)) d.X -= 1;
        if (pad.Get(PadButton.DpadRight)) d.X += 1;
        if (pad.Get(PadButton.DpadUp)) d.Y += 1;
        if (pad.Get(PadButton.DpadDown)) d.Y -= 1;
        if (ArrowsTaken?.Invoke() ?? false) return d;
        if (input.GetKey(Key.Left)) d.X -= 1;
        if (input.GetKey(Key.Right)) d.X += 1;
        if (input.GetKey(Key.Up)) d.Y += 1;
        if (input.GetKey(Key.Down)) d.Y -= 1;
        var s = pad.Stick;
        if (MathF.Abs(s.X) > 0.6f) d.X += MathF.Sign(s.X);
        if (MathF.Abs(s.Y) > 0.6f) d.Y += MathF.Sign(s.Y);
        // One axis at a time: the stronger one.
        if (d.X != 0 && d.Y != 0) d = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? new Vector2(MathF.Sign(d.X), 0) : new Vector2(0, MathF.Sign(d.Y));
        return new Vector2(MathF.Sign(d.X), MathF.Sign(d.Y));
    }

    void RetryPending()
    {
        pendingFrames--;
        if (focused == null) { pendingFrames = 0; return; }
        Collect();
        if (Nearest(focused, pendingDirection) is not { } next) return;
        focused = next;
        pendingFrames = 0;
        KeepInView(focused);
    }

    // The scroll views holding a widget, innermost first, with the widget's ancestor that is each one's content.
    static ScrollRect? ScrollOf(Node node)
    {
        for (var p = node.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollRect>() is { IsActiveAndEnabled: true, Content: { } content } s && node.IsChildOf(content.Node)) return s;
        return null;
    }

    void KeepInView(Node? node)
    {
        revealFrames = 6;
        Reveal(node);
    }

    static void Reveal(Node? node)
    {
        if (node?.GetComponent<RectTransform>() is not { } rt) return;
        for (var s = ScrollOf(node); s != null; s = ScrollOf(s.Node)) s.ScrollIntoView(rt);
    }

    // Scrolls the view holding the widget by the widget's own size, the way the arrow points; false at its end.
    static bool ScrollStep(Node node, Vector2 dir)
    {
        if (ScrollOf(node) is not { } s || node.GetComponent<RectTransform>() is not { } rt) return false;
        var size = rt.Size;
        // The content moves against the arrow: down the list is the content moving up.
        return s.ScrollBy(new Vector2(-dir.X * size.X, -dir.Y * size.Y));
    }

    bool Repeat(Vector2 dir)
    {
        if (dir != heldDirection)
        {
            heldDirection = dir;
            repeatTimer = RepeatDelay;
            return true;
        }
        repeatTimer -= world.Time.UnscaledDeltaTime;
        if (repeatTimer > 0) return false;
        repeatTimer = RepeatInterval;
        return true;
    }

    // Every pressable widget a press at its centre would reach, with its centre, in reading order.
    void Collect()
    {
        candidates.Clear();
        placed.Clear();
        var live = world.LiveComponents;
        for (int i = 0; i < live.Count; i++)
        {
            var c = live[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c is PressableInWorld)
            {
                if (!candidates.Contains(c.Node) && WorldCentre(c.Node) is { } at && ReachableInWorld(c.Node, at))
                {
                    candidates.Add(c.Node);
                    placed.Add((c.Node, at));
                }
                continue;
            }
            if (c is Selectable s ? !s.IsInteractable() : c is not IPointerDownHandler) continue;
            var node = c.Node;
            if (candidates.Contains(node) || node.GetComponent<RectTransform>() is not { } rt) continue;
            if (Centre(rt, offScreen: true) is not { } centre) continue;
            // A widget scrolled out of its view still counts while the view itself can be pressed: focus scrolls to it.
            if (!(Centre(rt) is { } shown && Reachable(node, rt, shown)) && !HiddenInScroll(node, centre)) continue;
            candidates.Add(node);
            placed.Add((node, centre));
        }
        // Reading order: rows from the top (40 pixels make a row), then left to right.
        placed.Sort((a, b) =>
        {
            int ra = (int)MathF.Floor(-a.Centre.Y / 40f), rb = (int)MathF.Floor(-b.Centre.Y / 40f);
            return ra != rb ? ra.CompareTo(rb) : a.Centre.X.CompareTo(b.Centre.X);
        });
        candidates.Clear();
        foreach (var p in placed) candidates.Add(p.Node);
    }

    // A press at the widget's centre would reach it (nothing drawn over it catches the pointer first).
    bool Reachable(Node node, RectTransform rt) => Centre(rt) is { } centre && Reachable(node, rt, centre);

    bool Reachable(Node node, RectTransform rt, Vector2 centre)
    {
        var hits = world.GetSystem<UiEvents>().RaycastAll(centre);
        if (hits.Count == 0) return false;
        var top = hits[0].Node;
        return top == node || top.IsChildOf(node);
    }

    // Inside a scroll view's content but outside its view, while a press on the view would reach the view.
    bool HiddenInScroll(Node node, Vector2 centre)
    {
        if (ScrollOf(node) is not { } s) return false;
        var view = s.Viewport ?? s.Node.GetComponent<RectTransform>();
        if (view == null || Centre(view) is not { } viewCentre || ScreenBox(view) is not { } box || box.Contains(centre)) return false;
        var hits = world.GetSystem<UiEvents>().RaycastAll(viewCentre);
        return hits.Count > 0 && hits[0].Node.IsChildOf(s.Node);
    }

    Vector2? Centre(RectTransform rt, bool offScreen = false)
    {
        if (ScreenBox(rt) is not { } box) return null;
        var c = box.Center;
        if (!offScreen && (c.X < 0 || c.Y < 0 || c.X > world.Platform.ScreenWidth || c.Y > world.Platform.ScreenHeight)) return null;
        return c;
    }

    Rect? ScreenBox(RectTransform rt)
    {
        var canvas = Canvas.RootOf(rt.Node);
        if (canvas == null) return null;
        rt.GetWorldCorners(corners);
        var a = canvas.WorldToScreen(corners[0]);
        var b = canvas.WorldToScreen(corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // Where the main camera shows a 3D node's collider: its bounds' corners on the screen.
    static Rect? WorldBox(Node node)
    {
        if (Camera.Main is not { } cam || node.GetComponent<Collider>() is not { Enabled: true } col) return null;
        var b = col.Bounds;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var s = cam.WorldToScreenPoint(corner);
            if (s.Z <= 0) return null;
            x0 = MathF.Min(x0, s.X); y0 = MathF.Min(y0, s.Y); x1 = MathF.Max(x1, s.X); y1 = MathF.Max(y1, s.Y);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    Vector2? WorldCentre(Node node)
    {
        if (Camera.Main is not { } cam || node.GetComponent<Collider>() is not { Enabled: true } col) return null;
        var s = cam.WorldToScreenPoint(col.Bounds.Center);
        if (s.Z <= 0 || s.X < 0 || s.Y < 0 || s.X > world.Platform.ScreenWidth || s.Y > world.Platform.ScreenHeight) return null;
        return new Vector2(s.X, s.Y);
    }

    // A press there would pass every widget and meet this node first.
    bool ReachableInWorld(Node node, Vector2 at)
    {
        if (world.GetSystem<UiEvents>().IsOverAnyWidget(at) || Camera.Main is not { } cam) return false;
        if (!world.GetSystem<PhysicsWorld>().Raycast(cam.ScreenPointToRay(at), out var hit, 1000f, ~0) || hit.Node == null) return false;
        return hit.Node == node || hit.Node.IsChildOf(node);
    }

    Node? First() => candidates.Count > 0 ? candidates[0] : null;

    Node? Step(int by)
    {
        if (candidates.Count == 0) return null;
        int i = focused == null || !ringWanted ? (by > 0 ? -1 : 0) : candidates.IndexOf(focused);
        int n = candidates.Count;
        return candidates[((i + by) % n + n) % n];
    }

    Node? Nearest(Node from, Vector2 dir)
    {
        Vector2 origin = Vector2.Zero;
        foreach (var p in placed) if (p.Node == from) origin = p.Centre;
        Node? best = null;
        float bestScore = float.MaxValue;
        foreach (var (node, centre) in placed)
        {
            if (node == from) continue;
            var d = centre - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Within a cone of about 70 degrees; nearer along the way and less to the side wins.
            if (across > along * 1.5f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = node; }
        }
        return best;
    }

    void Activate(Node node)
    {
        if (node.GetComponent<PressableInWorld>() != null)
        {
            if (WorldCentre(node) is not { } spot || !ReachableInWorld(node, spot)) return;
            pressAt = spot;
            pressStep = 1;
            world.Input.DrivePointer(true, spot);
            return;
        }
        var rt = node.GetComponent<RectTransform>();
        if (rt == null || Centre(rt) is not { } at) return;
        if (node.GetComponent<Selectable>() != null)
        {
            pressAt = at;
            pressStep = 1;
            world.Input.DrivePointer(true, at);
            return;
        }
        // A drag source: hold it, and lift it a little so it leaves its bar.
        carrying = true;
        carryFrom = at;
        carryAt = at;
        world.Input.DrivePointer(true, at);
    }

    void StepPress(InputState input)
    {
        pressStep++;
        if (pressStep == 2) input.DrivePointer(false, pressAt);
        else
        {
            input.StopDrivingPointer();
            pressStep = 0;
            quietFrames = 2;
        }
    }

    void Carry(InputState input, bool confirm)
    {
        if (confirm)
        {
            input.DrivePointer(false, carryAt);
            carrying = false;
            pressStep = 2;
            pressAt = carryAt;
            return;
        }
        if (input.GetKeyDown(Key.Escape) || input.Gamepad.Down(PadButton.B))
        {
            // Put back: let go where it was picked up, where it has no place, so it returns to its bar.
            carryAt = carryFrom;
            input.DrivePointer(false, carryAt);
            carrying = false;
            pressStep = 2;
            pressAt = carryAt;
            return;
        }
        var d = Vector2.Zero;
        if (input.GetKey(Key.Left) || input.Gamepad.Get(PadButton.DpadLeft)) d.X -= 1;
        if (input.GetKey(Key.Right) || input.Gamepad.Get(PadButton.DpadRight)) d.X += 1;
        if (input.GetKey(Key.Up) || input.Gamepad.Get(PadButton.DpadUp)) d.Y += 1;
        if (input.GetKey(Key.Down) || input.Gamepad.Get(PadButton.DpadDown)) d.Y -= 1;
        if (d != Vector2.Zero) d = Vector2.Normalize(d);
        d += input.Gamepad.Stick;
        float h = world.Platform.ScreenHeight;
        carryAt = Vector2.Clamp(carryAt + d * (CarrySpeed * h * world.Time.UnscaledDeltaTime), Vector2.Zero, new Vector2(world.Platform.ScreenWidth, h));
        input.DrivePointer(true, carryAt);
    }

    void UpdateRing()
    {
        var f = Focused;
        bool show = ringWanted && f != null && f.ActiveInHierarchy && !carrying;
        if (!show)
        {
            if (ringNode != null && ringNode.ActiveSelf) ringNode.SetActive(false);
            return;
        }
        // A panel opened over the focused widget takes it out of reach: the ring does not show through.
        var rt = f!.GetComponent<RectTransform>();
        Rect? box = f.GetComponent<PressableInWorld>() != null
            ? WorldCentre(f) is { } spot && ReachableInWorld(f, spot) ? WorldBox(f) : null
            : rt != null && Reachable(f, rt) ? ScreenBox(rt) : null;
        if (box is not { } r)
        {
            if (ringNode != null && ringNode.ActiveSelf) ringNode.SetActive(false);
            return;
        }
        EnsureRing();
        if (ringRect == null || ringCanvas == null) return;
        var min = r.Min;
        var max = r.Max;
        float pad = 6f;
        ringRect.AnchoredPosition = ringCanvas.ScreenToCanvas((min + max) / 2);
        ringRect.SizeDelta = (max - min) / ringCanvas.ScaleFactor + new Vector2(2 * pad, 2 * pad);
        if (!ringNode!.ActiveSelf) ringNode.SetActive(true);
        ringNode.Parent?.SetAsLastSibling();
    }

    void EnsureRing()
    {
        if (ringNode is { IsDestroyed: false }) return;
        var root = new Node("FocusRing", world);
        world.DontDestroyOnLoad(root);
        ringCanvas = root.AddComponent<Canvas>();
        ringCanvas.RenderMode = CanvasRenderMode.Overlay;
        // Over every dialog and ad.
        ringCanvas.SortingOrder = 30000;
        var n = new Node("Ring", world);
        n.SetParent(root, false);
        ringRect = n.AddComponent<RectTransform>();
        ringRect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        ringRect.Pivot = new Vector2(0.5f, 0.5f);
        var img = n.AddComponent<Image>();
        img.Sprite = Sprite.FromTexture(RingTexture(), new Vector4(18, 18, 18, 18));
        img.Type = ImageType.Sliced;
        img.RaycastTarget = false;
        ringNode = n;
    }

    /// <summary>The ring's picture: a white edge around a deep blue band, clear inside, so it shows on light and dark.</summary>
    public static Texture2D RingTexture()
    {
        const int size = 48, radius = 16;
        var tex = new Texture2D(size, size, "focus-ring");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance inside the rounded square's edge.
                float dx = MathF.Max(MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)), 0);
                float dy = MathF.Max(MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)), 0);
                float edge = dx > 0 && dy > 0 ? radius - MathF.Sqrt(dx * dx + dy * dy)
                    : MathF.Min(MathF.Min(x + 0.5f, size - x - 0.5f), MathF.Min(y + 0.5f, size - y - 0.5f));
                int i = (y * size + x) * 4;
                if (edge < 0) continue;
                (byte r, byte g, byte b) = edge < 2.5f ? ((byte)255, (byte)255, (byte)255) : edge < 9f ? ((byte)20, (byte)60, (byte)190) : ((byte)0, (byte)0, (byte)0);
                if (edge >= 9f) continue;
                tex.Pixels[i] = r; tex.Pixels[i + 1] = g; tex.Pixels[i + 2] = b; tex.Pixels[i + 3] = 255;
            }
        tex.MarkChanged();
        return tex;
    }
}
