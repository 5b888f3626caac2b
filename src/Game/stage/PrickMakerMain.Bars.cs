using System.Numerics;
using Lintora.Engine;
using static Lintora.Game.Common.TransformExtension;
using Lintora.Game.Common;
using Lintora.Game.Content;

namespace Lintora.Game.Stage;

// The bars of finished pieces: the top bar while felting, the bottom bar of pieces to place.
public sealed partial class PrickMakerMain
{
    /// <summary>Puts a piece into the bottom bar: a draggable copy in its own cell; the piece on the figure waits see-through and hidden.</summary>
    public void AddMesh2BottomBar(int index)
    {
        if (mainInfo == null || barItemPrefab == null || bottomBarContent == null) return;
        var piece = mainInfo.meshList[index];
        remainList.Add(piece);
        if (piece.mesh == null) return;

        var item = barItemPrefab.Instantiate(World, bottomBarContent);
        // Hung from the content's top-left corner, where the slots are measured from: the content's width follows
        // the number of cells, and a centred anchor would move every cell when it changes.
        item.GetComponent<RectTransform>()?.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        item.LocalPosition = BottomSlot(index - 1);
        item.LocalRotation = Quaternion.Identity;
        item.LocalScale = Vector3.One;

        var target = piece.mesh.Node;
        var renderer = target.GetComponent<MeshRenderer>();
        // The piece's own material, kept from its first time in the bar: the place on the figure wears the see-through one.
        if (renderer != null && !ownMaterials.ContainsKey(piece)) ownMaterials[piece] = (renderer.MaterialName, renderer.Color);
        var copy = World.Instantiate(target, null);
        copy.Name = target.Name;
        if (renderer != null && copy.GetComponent<MeshRenderer>() is { } copyRenderer) (copyRenderer.MaterialName, copyRenderer.Color) = ownMaterials[piece];
        var drag = copy.AddComponent<DragComponent>();
        drag.info = piece;
        copy.SetParent(item, false);
        var handle = item.GetComponentInChildren<UIBotbarDrag>(true);
        if (handle != null)
        {
            handle.dragItem = drag;
            handle.scroll = bottomScrollRect;
        }
        var ownBox = copy.GetComponentInChildren<BoxCollider>(true);
        if (ownBox != null) ownBox.Enabled = false;

        copy.CopyTransform(CopyPose(piece));
        copy.LocalPosition = Vector3.Zero;
        copy.LocalScale = Vector3.One * GetScaleOnBar(MeshSize(copy));
        copy.LocalPosition = new Vector3(0, 0, 800);
        copy.SetActive(true);

        if (renderer != null)
        {
            renderer.MaterialName = transMat;
            renderer.Color = ownMaterials[piece].Color * PlaceTint;
        }
        target.SetActive(false);
        FitBottomBarContent(LiveChildren(bottomBarContent));
    }

    readonly Dictionary<MeshInfo, (string Material, Vector4 Color)> ownMaterials = new();

    /// <summary>Tint of a piece's see-through place on the figure: a deep lavender, so the place of a white or pale
    /// piece reads against the light figure and background behind it, and a coloured one keeps its hue, darker.</summary>
    public static readonly Vector4 PlaceTint = new(0.42f, 0.3f, 0.62f, 1f);

    /// <summary>Bottom-bar cells are 380 units apart, the first at x 205.</summary>
    public const float BottomCellSpacing = 380f;

    /// <summary>Seconds the remaining cells take to close the gap a placed piece left.</summary>
    public const float BottomBarCloseTime = 0.25f;

    /// <summary>Where the bottom bar's cell at a slot (0 = leftmost) sits in the bar's content.</summary>
    public static Vector3 BottomSlot(int slot) => new(BottomCellSpacing * (slot + 1) - 175f, -175f, 0f);

    /// <summary>Moves the remaining cells of the bottom bar into consecutive slots (animated) once a cell leaves, so no
    /// piece waits out of sight behind a gap; the content shrinks with them, so the bar scrolls only as far as needed.</summary>
    public void CloseBottomBarGaps(Node? leaving)
    {
        if (bottomBarContent == null) return;
        int slot = 0;
        foreach (var cell in bottomBarContent.Children)
        {
            if (cell == leaving || cell.IsDestroyed || cell.IsDestroyPending) continue;
            var to = BottomSlot(slot++);
            if (cell.LocalPosition == to) continue;
            Tweens.Kill(cell);
            cell.DOLocalMove(to, BottomBarCloseTime).SetEase(Ease.OutQuad);
        }
        // The bar keeps its width while it empties: shrunk about its centre it would move every cell again.
        FitBottomBarContent(slot, keepBarWidth: true);
        // The last piece is on its way to the figure: an empty bar has nothing to offer.
        if (slot == 0) ShowBottomBar(false);
    }

    /// <summary>Width of the bottom bar on a phone, in canvas units; a wider window widens it up to its cells' width.</summary>
    public const float BottomBarWidth = 1040f;

    // Content as wide as its cells with a 35-unit margin at both ends (the first cell's left edge): the clamped scroll
    // cannot run past the last piece.
    void FitBottomBarContent(int cells, bool keepBarWidth = false)
    {
        if (bottomBarContent?.GetComponent<RectTransform>() is not { } rt) return;
        float content = BottomCellSpacing * cells + 30f;
        rt.SizeDelta = new Vector2(content, rt.SizeDelta.Y);
        if (!keepBarWidth) FitBarWidth(bottomBar, content);
    }

    // A wide window has room for more cells: a bar grows to show every one (20 units from the canvas's edges at most),
    // and never below its phone width. The viewport is inset by 10 units on each side and clips what is still wider.
    void FitBarWidth(Node? bar, float content)
    {
        if (bar?.GetComponent<RectTransform>() is not { } rt || Canvas.RootOf(bar) is not { } canvas) return;
        float room = MathF.Max(BottomBarWidth, canvas.CanvasSize.X - 40f);
        rt.SizeDelta = new Vector2(Math.Clamp(content + 20f, BottomBarWidth, room), rt.SizeDelta.Y);
    }

    /// <summary>Top-bar cells: 340 units wide, 20 apart, 20 from the content's ends (the bar's row layout).</summary>
    public static float TopBarContentWidth(int cells) => cells <= 0 ? 0f : 40f + 340f * cells + 20f * (cells - 1);

    // Both bars fitted to their cells and to the window's width, as after a resize.
    void FitBars()
    {
        FitBarWidth(topBar, TopBarContentWidth(LiveChildren(topBarContent)));
        FitBottomBarContent(LiveChildren(bottomBarContent));
    }

    static int LiveChildren(Node? parent)
    {
        int n = 0;
        if (parent == null) return 0;
        foreach (var c in parent.Children)
            if (!c.IsDestroyed && !c.IsDestroyPending) n++;
        return n;
    }

    /// <summary>Puts a finished piece into the top bar and gives back its copy, hidden, for the pop-in.</summary>
    public Node? AddMesh2TopBar(int index)
    {
        if (mainInfo == null || barItemPrefab == null || topBarContent == null) return null;
        var piece = mainInfo.meshList[index];
        if (piece.mesh == null) return null;

        var item = barItemPrefab.Instantiate(World, topBarContent);
        var p = item.LocalPosition;
        item.LocalPosition = new Vector3(p.X, p.Y, 0f);
        item.LocalRotation = Quaternion.Identity;
        item.LocalScale = Vector3.One;
        var target = piece.mesh.Node;
        var copy = World.Instantiate(target, null);
        copy.Name = target.Name;
        copy.SetParent(item, false);
        copy.CopyTransform(CopyPose(piece));
        copy.LocalScale = Vector3.One * GetScaleOnBar(MeshSize(copy));
        copy.SetActive(false);
        FitBarWidth(topBar, TopBarContentWidth(LiveChildren(topBarContent)));
        return copy;
    }

    /// <summary>The uniform scale that makes a copy's largest side 200 units in a bar.</summary>
    public float GetScaleOnBar(Vector3 oriSize)
    {
        float largest = MathF.Max(oriSize.X, MathF.Max(oriSize.Y, oriSize.Z));
        return largest > 0f ? 200f / largest : 1f;
    }

    // A copy shows the piece turned as it stands on the figure at the start.
    TransformInfo CopyPose(MeshInfo piece)
    {
        var pose = piece.pose ?? TransformInfo.Of(piece.mesh!.Node);
        var start = mainInfo?.startPose ?? new TransformInfo();
        return new TransformInfo
        {
            name = pose.name,
            position = pose.position,
            rotation = pose.rotation + start.rotation,
            scale = pose.scale,
        };
    }

    static Vector3 MeshSize(Node node) => node.GetComponent<MeshFilter>()?.SharedMesh?.Bounds.Size ?? Vector3.One;
}

/// <summary>Tells a pull out of the bottom bar (a drag of the piece) from a sideways scroll of the bar.</summary>
public sealed class UIBotbarDrag : Component, IPointerDownHandler, IPointerClickHandler
{
    public DragComponent? dragItem;
    public ScrollRect? scroll;
    public bool drag;
    public bool pressDown;
    public Vector3 startPos;

    bool enabledOnce;

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        drag = false;
    }

    /// <inheritdoc/>
    public void OnPointerDown(PointerEventData eventData)
    {
        if (dragItem == null || dragItem.IsDestroyed) return;
        var p = World.Input.PointerPosition;
        startPos = new Vector3(p.X, p.Y, 0);
        pressDown = true;
    }

    /// <inheritdoc/>
    public void OnPointerClick(PointerEventData eventData) { }

    /// <inheritdoc/>
    protected override void Update()
    {
        var input = World.Input;
        bool itemGone = dragItem == null || dragItem.IsDestroyed;
        if (input.PointerUp)
        {
            pressDown = false;
            if (drag && !itemGone)
            {
                var image = GetComponent<Image>();
                if (image != null) image.Enabled = true;
                drag = false;
                if (scroll != null) scroll.Horizontal = true;
                dragItem!.mouseUp();
            }
        }
        if (itemGone) return;
        if (pressDown)
        {
            var p = input.PointerPosition;
            var v = new Vector2(p.X - startPos.X, p.Y - startPos.Y);
            if (v.Length() > 10f)
            {
                var n = Vector2.Normalize(v);
                // A bar with nothing to scroll gives every pull to the piece; one that scrolls keeps a sideways pull
                // for itself until the pointer leaves the bar upwards, towards the figure.
                if (MathF.Abs(n.Y) >= MathF.Abs(n.X) || !CanScroll() || AboveBar(p))
                {
                    if (scroll != null)
                    {
                        scroll.Horizontal = false;
                        scroll.StopMovement();
                    }
                    dragItem!.mouseDown();
                    drag = true;
                    pressDown = false;
                }
            }
        }
        if (drag) dragItem!.mouseDrag();
    }

    // True when the bar's cells are wider than its window onto them.
    bool CanScroll()
    {
        if (scroll?.Content is not { } content || scroll.Viewport is not { } view) return false;
        return content.Size.X * content.Node.LossyScale.X > view.Size.X * view.Node.LossyScale.X + 1e-3f;
    }

    // True when a screen point lies above the bar's upper edge.
    bool AboveBar(Vector2 screen)
    {
        if (scroll?.Node.GetComponent<RectTransform>() is not { } bar || Canvas.RootOf(bar.Node) is not { } canvas) return false;
        Span<Vector3> c = stackalloc Vector3[4];
        bar.GetWorldCorners(c);
        return screen.Y > MathF.Max(canvas.WorldToScreen(c[1]).Y, canvas.WorldToScreen(c[2]).Y);
    }
}

/// <summary>A bottom-bar piece copy being dragged onto the figure: it follows the pointer, then snaps or flies back.</summary>
public sealed class DragComponent : Component
{
    public Camera? mainCamera;
    static bool isDraggingObj;
    // The copy whose drag set the flag: if it dies mid-flight (a scene change kills its tween), it clears the flag.
    static DragComponent? flagOwner;

    static DragComponent() => StaticResets.Register(() => IsDraggingObj = false);
    public Vector3 startPos;
    public Vector3 offset;
    public Vector3 originPos;
    public Vector3 originScale = Vector3.One;
    public Node? targetMeshObj;
    public Vector3 targetRotation;
    public float targetDistance;
    public Vector3 size = Vector3.One;
    public MeshInfo? info;

    bool enabledOnce;
    // The bar cell the copy is taken from and flies back into; while carried the copy hangs outside the bar, whose
    // viewport clips what lies beyond its edges.
    Node? cell;
    Quaternion originRotation = Quaternion.Identity;

    /// <summary>True from the start of a drag until the copy has snapped or flown back (one flag for all copies).</summary>
    public static bool IsDraggingObj
    {
        get => isDraggingObj;
        set
        {
            isDraggingObj = value;
            if (!value) flagOwner = null;
        }
    }

    /// <summary>Canvas units of the 1080x1920 reference canvas by which a dragged copy rides above the pointer.</summary>
    public const float DragLift = 300f;

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (flagOwner == this) IsDraggingObj = false;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (enabledOnce) return;
        enabledOnce = true;
        mainCamera = Camera.Main;
        var box = GetComponent<BoxCollider>();
        if (box != null) size = box.Size;
    }

    Vector2 Pointer => World.Input.PointerPosition;

    /// <summary>The pull out of the bar begins.</summary>
    public void mouseDown()
    {
        var p = Pointer;
        startPos = new Vector3(p.X, p.Y, 0);
        originPos = Node.Position;
        originScale = Node.LocalScale;
        originRotation = Node.LocalRotation;
        cell = Node.Parent;
    }

    /// <summary>One frame of the drag.</summary>
    public void mouseDrag()
    {
        if (isDraggingObj)
        {
            OnDraggingObj();
            return;
        }
        isDraggingObj = true;
        flagOwner = this;
        var stage = PrickMakerMain.InstanceOrNull;
        var cam = mainCamera ?? Camera.Main;
        var p = Pointer;
        Vector3 pointerWorld = cam?.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0)) ?? Vector3.Zero;
        offset = Node.Position - pointerWorld;
        targetMeshObj = stage?.mainInfo?.mainModel?.Find(Node.Name);
        targetMeshObj?.SetActive(true);
        if (targetMeshObj != null) stage?.assemblyMgr?.setAssemPart(targetMeshObj, Node);
        var start = stage?.mainInfo?.startPose?.rotation ?? Vector3.Zero;
        targetRotation = start + new Vector3(-90, 0, 0) - (info?.pose?.rotation ?? Vector3.Zero);
        targetDistance = targetMeshObj != null ? Vector3.Distance(targetMeshObj.Position, pointerWorld) : 0f;
        Tweens.Kill(Node);
        Carry();
    }

    // Carried by the felting screen itself, beside the bars: the bar's viewport would clip the copy over the figure.
    void Carry()
    {
        cell ??= Node.Parent;
        if (PrickMakerMain.InstanceOrNull?.bottomBar?.Parent is { } layer) Node.SetParent(layer, true);
    }

    /// <summary>The copy rides <see cref="DragLift"/> canvas units above the pointer, in front of the figure, and takes
    /// on the size and turn of its place there, so the piece in hand looks like the outline it is to cover.</summary>
    public void OnDraggingObj()
    {
        var cam = mainCamera ?? Camera.Main;
        if (cam == null) return;
        var p = Pointer;
        var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y + DragLift * PixelsPerCanvasUnit(), 0)) + offset;
        Node.Position = new Vector3(w.X, w.Y, -3f);
        if (targetMeshObj is { } place && Node.Parent is { } parent)
        {
            float k = 1f - MathF.Exp(-World.Time.DeltaTime / TakeOnPlaceTime);
            var scale = Divide(place.LossyScale, parent.LossyScale);
            Node.LocalScale = Vector3.Lerp(Node.LocalScale, scale, k);
            Node.Rotation = Quaternion.Slerp(Node.Rotation, place.Rotation, k);
        }
    }

    /// <summary>Seconds in which a carried copy comes most of the way (63 %) to its place's size and turn.</summary>
    public const float TakeOnPlaceTime = 0.06f;

    static Vector3 Divide(Vector3 a, Vector3 b) => new(
        MathF.Abs(b.X) > 1e-9f ? a.X / b.X : a.X, MathF.Abs(b.Y) > 1e-9f ? a.Y / b.Y : a.Y, MathF.Abs(b.Z) > 1e-9f ? a.Z / b.Z : a.Z);

    // The copy hangs under a bar cell of the felting screen's canvas; its scale turns canvas units into pixels.
    float PixelsPerCanvasUnit() => Canvas.RootOf(Node)?.ScaleFactor ?? 1f;

    /// <summary>The drop: snap onto the place, or fly back into the cell.</summary>
    public void mouseUp()
    {
        if (!isDraggingObj)
        {
            Node.LocalPosition = new Vector3(0, 0, 800);
            return;
        }
        bool hit = IsHitMesh();
        Log.Info("is hit mesh: " + (hit ? "True" : "False"));
        PrickMakerMain.InstanceOrNull?.assemblyMgr?.setAssemPart(null, null);
        if (hit)
        {
            SnapToMesh();
            return;
        }
        targetMeshObj?.SetActive(false);
        var home = cell;
        var carriedScale = Node.Parent is { } carrier && home != null ? Divide(originScale * home.LossyScale, carrier.LossyScale) : originScale;
        Node.DOMove(originPos, 0.2f).OnComplete(() => BackInCell(home));
        Node.DOScale(carriedScale, 0.2f).OnComplete(() => IsDraggingObj = false);
        if (home != null) Node.DORotateQuaternion(home.Rotation * originRotation, 0.2f);
    }

    // Home again: a child of its cell, as it was taken.
    void BackInCell(Node? home)
    {
        if (home != null && !home.IsDestroyed) Node.SetParent(home, false);
        Node.LocalRotation = originRotation;
        Node.LocalScale = originScale;
        Node.LocalPosition = new Vector3(0, 0, 800);
    }

    /// <summary>True when a sphere cast forward from the copy meets its own place on the figure.</summary>
    public bool IsHitMesh()
    {
        var hits = Physics.SphereCastAll(Node.Position, size.X * 0.5f, Vector3.UnitZ, 100f, 1 << 0);
        foreach (var h in hits)
        {
            var other = h.Collider?.Node;
            if (other == null || other == Node || other.Name != Node.Name) continue;
            Log.Info("hit " + Node.Name + " parent: " + (Node.Parent?.Name ?? "") + " hit parent: " + (other.Parent?.Name ?? ""));
            return true;
        }
        return false;
    }

    /// <summary>Flies the copy onto its place, shows the piece there and counts it as placed.</summary>
    public void SnapToMesh()
    {
        var target = targetMeshObj;
        if (target == null) return;
        var stage = PrickMakerMain.InstanceOrNull;
        // The cell leaves the bar as the piece flies to its place, and the others close up behind it: no empty cell
        // waits for the flight, and after the last piece the bar closes as the finish begins.
        if (Node.Parent == cell || cell == null) Carry();
        var home = cell;
        if (home != null && !home.IsDestroyed)
        {
            stage?.CloseBottomBarGaps(home);
            home.Destroy();
        }
        Node.DOMove(target.Position, 0.2f).OnComplete(() =>
        {
            StageNeeds.Sound(World).PlayPlaceRightSound();
            IsDraggingObj = false;
            var targetRenderer = target.GetComponent<MeshRenderer>();
            var ownRenderer = GetComponent<MeshRenderer>();
            if (targetRenderer != null && ownRenderer != null)
            {
                targetRenderer.MaterialName = ownRenderer.MaterialName;
                targetRenderer.Color = ownRenderer.Color;
            }
            if (info != null) stage?.CheckFinished(info);
            if (ownRenderer != null) ownRenderer.Visible = false;
            stage?.SetSliderGoHeight();
            var prefs = World.Preferences;
            if (prefs.GetInt("Animation_02", 0) == 0)
            {
                prefs.SetInt("Animation_02", 1);
                stage?.NoviceGuidanceSpine?.PlayAnimation_2();
            }
            Node.Destroy();
        });
    }
}
