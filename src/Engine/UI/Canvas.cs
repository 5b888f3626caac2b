using System.Numerics;

namespace Lintora.Engine;

/// <summary>How a canvas meets the screen.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over everything in screen pixels, without depth.</summary>
    Overlay,
    /// <summary>A plane in the world at a distance in front of a camera, filling its view; 3D nodes can live under its widgets.</summary>
    Camera,
}

/// <summary>
/// The root of an interface tree. An overlay canvas puts its widgets in screen pixels (its node's world space is the
/// screen: origin bottom-left, y up); a camera canvas places its node at <see cref="PlaneDistance"/> in front of the camera,
/// turned like it and scaled so that the canvas exactly fills the camera's view.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Overlay or camera.</summary>
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.Overlay;

    /// <summary>Distance of the canvas plane from the camera, in world units.</summary>
    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Drawing order among canvases of the same kind: higher is drawn later (on top).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The camera a camera canvas stands in front of; with none the world's main camera is used.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>The node whose pose the camera canvas follows (the camera's node; taken from the camera when there is one).</summary>
    public Node? CameraNode { get; set; }

    /// <summary>True when the followed camera is orthographic.</summary>
    public bool CameraOrthographic { get; set; } = true;

    /// <summary>Half the view height in world units of the followed orthographic camera.</summary>
    public float CameraOrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees of the followed perspective camera.</summary>
    public float CameraFieldOfView { get; set; } = 60f;

    /// <summary>Screen pixels per canvas unit (from the canvas scaler; 1 without one).</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Screen size in pixels at the last layout pass.</summary>
    public Vector2 ScreenSize { get; private set; } = new(1080, 1920);

    /// <summary>The canvas's size in canvas units (screen size divided by the scale factor).</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    /// <summary>True when the canvas is placed in the world in front of a camera (camera mode with a camera to follow).</summary>
    public bool IsInWorld => RenderMode == CanvasRenderMode.Camera && CameraNode != null;

    /// <summary>The canvas's own rect transform (added when missing).</summary>
    public RectTransform RectTransform { get; private set; } = null!;

    /// <summary>True when no canvas sits above this one (nested canvases draw with their root).</summary>
    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>() == null;

    /// <inheritdoc/>
    protected override void Awake()
    {
        RectTransform = Node.GetOrAddComponent<RectTransform>();
        World.GetSystem<UiEvents>();
        UpdatePlacement();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetSystem<UiEvents>().Register(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetSystem<UiEvents>().Unregister(this);

    /// <summary>Reads the screen and the scaler, then places the canvas node (the layout pass calls it every frame).</summary>
    public void UpdatePlacement()
    {
        if (RectTransform == null) return;
        if (RenderMode == CanvasRenderMode.Camera)
        {
            var cam = WorldCamera is { IsDestroyed: false } wc ? wc : CameraNode == null ? World.GetSystem<CameraSet>().Main : null;
            if (cam != null)
            {
                CameraNode = cam.Node;
                CameraOrthographic = cam.Orthographic;
                CameraOrthographicSize = cam.OrthographicSize;
                CameraFieldOfView = cam.FieldOfView;
            }
            else if (CameraNode is { IsDestroyed: true }) CameraNode = null;
        }
        var platform = World.Platform;
        ScreenSize = new Vector2(Math.Max(1, platform.ScreenWidth), Math.Max(1, platform.ScreenHeight));
        var scaler = Node.GetComponent<CanvasScaler>();
        ScaleFactor = scaler != null && scaler.Enabled ? scaler.ComputeScaleFactor(ScreenSize) : 1f;
        if (!IsRootCanvas)
        {
            RectTransform.DrivingCanvas = null;
            return;
        }
        RectTransform.DrivingCanvas = this;

        Vector3 pos;
        Quaternion rot;
        float unit;
        if (IsInWorld)
        {
            var cam = CameraNode!;
            rot = cam.Rotation;
            pos = cam.Position + Vector3.Transform(Vector3.UnitZ, rot) * PlaneDistance;
            float viewHeight = CameraOrthographic
                ? 2f * CameraOrthographicSize
                : 2f * PlaneDistance * MathF.Tan(CameraFieldOfView * 0.5f * MathF.PI / 180f);
            unit = viewHeight / ScreenSize.Y * ScaleFactor;
        }
        else
        {
            rot = Quaternion.Identity;
            pos = new Vector3(ScreenSize.X * 0.5f, ScreenSize.Y * 0.5f, 0f);
            unit = ScaleFactor;
        }
        var node = Node;
        if (node.Position != pos) node.Position = pos;
        if (node.Rotation != rot) node.Rotation = rot;
        var parentScale = node.Parent?.LossyScale ?? Vector3.One;
        var want = new Vector3(unit / NonZero(parentScale.X), unit / NonZero(parentScale.Y), unit / NonZero(parentScale.Z));
        if (node.LocalScale != want) node.LocalScale = want;
    }

    static float NonZero(float v) => MathF.Abs(v) < 1e-12f ? 1f : v;

    /// <summary>Lays out every canvas of the current world now (after building widgets, before reading their positions).</summary>
    public static void ForceUpdateCanvases()
    {
        if (World.HasCurrent) World.Current.GetSystem<UiEvents>().LayoutAll();
    }

    /// <summary>A screen point (pixels, origin bottom-left) as a point in the canvas's own space (origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - ScreenSize * 0.5f) / ScaleFactor;

    /// <summary>A canvas-space point as a screen point.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor + ScreenSize * 0.5f;

    /// <summary>Where a world point shows on the screen through this canvas's camera (or the overlay's pixel space).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (IsInWorld && !CameraOrthographic)
        {
            var cam = CameraNode!;
            var v = Vector3.Transform(world - cam.Position, Quaternion.Inverse(cam.Rotation));
            float depth = MathF.Max(v.Z, 1e-4f);
            float k = ScreenSize.Y / (2f * MathF.Tan(CameraFieldOfView * 0.5f * MathF.PI / 180f));
            return ScreenSize * 0.5f + new Vector2(v.X, v.Y) / depth * k;
        }
        var local = Node.InverseTransformPoint(world);
        return CanvasToScreen(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point as a point in a widget's local space (on the widget's plane); NaN for a widget scaled to nothing.</summary>
    public Vector2 ScreenToLocal(RectTransform rt, Vector2 screen)
    {
        var c = ScreenToCanvas(screen);
        var m = rt.Node.LocalToWorldMatrix * Node.WorldToLocalMatrix;
        // A widget shrunk to nothing (a pop-in at scale 0) has no inside.
        if (!Matrix4x4.Invert(m, out var inv)) return new Vector2(float.NaN, float.NaN);
        var p = Vector3.Transform(new Vector3(c.X, c.Y, m.M43), inv);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The root canvas above a node, or null when the node is not part of an interface.</summary>
    public static Canvas? RootOf(Node node)
    {
        Canvas? found = null;
        for (Node? n = node; n != null; n = n.Parent)
        {
            var c = n.GetComponent<Canvas>();
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new Canvas
    {
        RenderMode = RenderMode,
        WorldCamera = WorldCamera,
        PlaneDistance = PlaneDistance,
        SortingOrder = SortingOrder,
        CameraNode = CameraNode,
        CameraOrthographic = CameraOrthographic,
        CameraOrthographicSize = CameraOrthographicSize,
        CameraFieldOfView = CameraFieldOfView,
    };
}
