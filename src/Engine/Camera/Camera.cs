using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// A view of the world from its node (scale ignored), looking along the node's +z. Screen points are pixels with the
/// origin at the bottom-left and y up, over the whole screen of the world's platform; a screen point's z is the depth
/// along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainTag = "MainCamera";

    /// <summary>Orthographic (parallel) rather than perspective projection.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, when perspective.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Background colour, RGBA 0..1.</summary>
    public Vector4 ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Drawing order among cameras: lower first.</summary>
    public float Depth { get; set; }

    /// <summary>Marks the main camera (as does the tag "MainCamera").</summary>
    public bool IsMain { get; set; }

    /// <summary>
    /// The main camera of the current world: the first enabled camera marked main or tagged "MainCamera", else the first
    /// enabled camera; null when there is none.
    /// </summary>
    public static Camera? Main => World.HasCurrent ? World.Current.GetSystem<CameraSet>().Main : null;

    /// <summary>Screen width over height, from the platform's screen.</summary>
    public float Aspect
    {
        get
        {
            var p = World.Platform;
            return p.ScreenHeight > 0 ? (float)p.ScreenWidth / p.ScreenHeight : 1f;
        }
    }

    float ScreenWidth => World.Platform.ScreenWidth;

    float ScreenHeight => World.Platform.ScreenHeight;

    /// <summary>The camera's pose in the world without scale.</summary>
    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position);

    /// <summary>World to camera space (x right, y up, z forward; row vectors).</summary>
    public Matrix4x4 ViewMatrix => Matrix4x4.Invert(CameraToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Camera space to clip space: x and y in -1..1 (y up) after the divide by w, z from -1 at the near plane to 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = NearClip, f = FarClip, aspect = Aspect;
            if (Orthographic)
            {
                float h = OrthographicSize;
                return new Matrix4x4(
                    1f / (h * aspect), 0, 0, 0,
                    0, 1f / h, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float cot = 1f / MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
            return new Matrix4x4(
                cot / aspect, 0, 0, 0,
                0, cot, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    /// <summary>The pixel at which a world point appears, z being its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = Vector3.Transform(world, ViewMatrix);
        Vector2 half = HalfExtentsAt(v.Z);
        float nx = half.X != 0 ? v.X / half.X : 0f;
        float ny = half.Y != 0 ? v.Y / half.Y : 0f;
        return new Vector3((nx + 1f) * 0.5f * ScreenWidth, (ny + 1f) * 0.5f * ScreenHeight, v.Z);
    }

    /// <summary>The world point seen at a pixel at the depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Vector2 half = HalfExtentsAt(screen.Z);
        var v = new Vector3(ToNdcX(screen.X) * half.X, ToNdcY(screen.Y) * half.Y, screen.Z);
        return Vector3.Transform(v, CameraToWorldMatrix);
    }

    /// <summary>The ray from the near plane through a pixel, pointing away from the camera.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(screen with { Z = NearClip });
        if (Orthographic) return new Ray(near, Node.Forward);
        Vector3 far = ScreenToWorldPoint(screen with { Z = NearClip + 1f });
        return new Ray(near, far - near);
    }

    /// <summary>The ray through a pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    float ToNdcX(float px) => ScreenWidth > 0 ? px / ScreenWidth * 2f - 1f : 0f;

    float ToNdcY(float py) => ScreenHeight > 0 ? py / ScreenHeight * 2f - 1f : 0f;

    // Half the visible width and height at a depth in front of the camera.
    Vector2 HalfExtentsAt(float depth)
    {
        float aspect = Aspect;
        if (Orthographic) return new Vector2(OrthographicSize * aspect, OrthographicSize);
        float h = depth * MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        return new Vector2(h * aspect, h);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => World.GetSystem<CameraSet>().Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => World.GetSystem<CameraSet>().Remove(this);

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => new Camera
    {
        Orthographic = Orthographic,
        OrthographicSize = OrthographicSize,
        FieldOfView = FieldOfView,
        NearClip = NearClip,
        FarClip = FarClip,
        ClearColor = ClearColor,
        Depth = Depth,
        IsMain = IsMain,
    };
}

/// <summary>The enabled cameras of a world, in the order they were enabled.</summary>
public sealed class CameraSet : IWorldSystem
{
    readonly List<Camera> cameras = new();
    readonly List<Camera> sorted = new();

    /// <summary>The enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Enabled => cameras;

    /// <summary>The enabled cameras by drawing order (depth, then enabling order).</summary>
    public IReadOnlyList<Camera> ByDepth
    {
        get
        {
            sorted.Clear();
            sorted.AddRange(cameras);
            // Insertion sort keeps equal depths in enabling order and allocates nothing.
            for (int i = 1; i < sorted.Count; i++)
            {
                var c = sorted[i];
                int j = i - 1;
                while (j >= 0 && sorted[j].Depth > c.Depth) { sorted[j + 1] = sorted[j]; j--; }
                sorted[j + 1] = c;
            }
            return sorted;
        }
    }

    /// <summary>The main camera (see <see cref="Camera.Main"/>).</summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsMain || c.Node.Tag == Camera.MainTag) return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    internal void Add(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
    }

    internal void Remove(Camera c) => cameras.Remove(c);

    /// <inheritdoc/>
    public void Attach(World world) { }

    /// <inheritdoc/>
    public void Tick(FrameStage stage) { }
}
