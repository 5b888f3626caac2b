using System.Numerics;

namespace Lintora.Engine;

/// <summary>
/// A widget that draws a skeleton's parts from their pictures, posed by the animations playing on its
/// <see cref="AnimationState"/>; the skeleton's frame fills the widget's rectangle. Plays on game time.
/// </summary>
public sealed class SkeletonAnimation : Graphic
{
    SkeletonData? data;
    AnimationState? state;
    string dataPath = "";

    /// <summary>A skeleton widget; it lets the pointer through unless told otherwise, as animations are decoration (a tutorial hand over the play area).</summary>
    public SkeletonAnimation() => RaycastTarget = false;

    /// <summary>The resource path of the skeleton's JSON data; setting it loads the data (and drops the playing state).</summary>
    public string SkeletonDataPath
    {
        get => dataPath;
        set
        {
            dataPath = value ?? "";
            if (Node.World == null || !Awoken) return;
            Load();
            PlayStartingAnimation();
        }
    }

    /// <summary>The skeleton; setting it directly replaces the loaded data.</summary>
    public SkeletonData? SkeletonData
    {
        get => data;
        set
        {
            data = value;
            state = value != null ? new AnimationState(value) { TimeScale = timeScale } : null;
        }
    }

    /// <summary>The animation started when the widget wakes (empty for none).</summary>
    public string AnimationName { get; set; } = "";

    /// <summary>Whether the starting animation loops.</summary>
    public bool Loop { get; set; }

    float timeScale = 1f;

    /// <summary>Speed multiplier of every track.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            timeScale = value;
            if (state != null) state.TimeScale = value;
        }
    }

    /// <summary>When set, the animation runs on unscaled time (it keeps playing while the game is slowed).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>The tracks (null until the skeleton data is there).</summary>
    public AnimationState? AnimationState => state;

    /// <summary>The animation on track 0's name, or empty.</summary>
    public string CurrentAnimationName => state?.GetCurrent(0)?.Name ?? "";

    /// <inheritdoc/>
    protected override void Awake()
    {
        base.Awake();
        if (data == null && dataPath.Length > 0) Load();
        PlayStartingAnimation();
    }

    /// <inheritdoc/>
    protected override void Start() => PlayStartingAnimation();

    // The starting animation plays once the data is there, unless something already plays.
    void PlayStartingAnimation()
    {
        if (AnimationName.Length > 0 && state != null && state.GetCurrent(0) == null) state.SetAnimation(0, AnimationName, Loop);
    }

    void Load()
    {
        SkeletonData = SkeletonData.Load(World.Resources, dataPath);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (state == null) return;
        state.Update(UseUnscaledTime ? World.Time.UnscaledDeltaTime : World.Time.DeltaTime);
    }

    /// <summary>The pose a part has now (from track 0, or the part's own pose), or null for an unknown part.</summary>
    public PartPose? GetPartPose(string partName)
    {
        if (data == null) return null;
        // A plain loop: a predicate capturing the name would be made on every call, and this runs every frame.
        foreach (var part in data.Parts)
            if (part.Name == partName) return PoseOf(part);
        return null;
    }

    PartPose PoseOf(SkeletonPart part)
    {
        var pose = SkeletonData.RestPose(part);
        if (state == null) return pose;
        // Higher tracks are laid over lower ones where they key the part.
        for (int i = 0; i < state.Tracks.Count; i++)
        {
            var e = state.Tracks[i];
            if (e == null || e.TrackTime < 0) continue;
            if (i > 0 && !e.Animation.Tracks.ContainsKey(part.Name)) continue;
            pose = e.Animation.Sample(part, e.AnimationTime);
        }
        return pose;
    }

    internal override void Emit(UiDrawBuilder b, RectTransform rt, float groupAlpha)
    {
        if (data == null || data.Width <= 0 || data.Height <= 0) return;
        var r = rt.Rect;
        float kx = r.Width / data.Width, ky = r.Height / data.Height;
        var centre = r.Center;
        var color = DrawColor(groupAlpha);
        foreach (var part in data.Parts)
        {
            var pose = PoseOf(part);
            if (pose.Alpha <= 0) continue;
            var tex = data.Picture(World.Resources, part);
            float rad = pose.Rot * MathF.PI / 180f;
            float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
            float w = part.W * pose.ScaleX, h = part.H * pose.ScaleY;
            float x0 = -part.PivotX * w, x1 = x0 + w, y0 = -part.PivotY * h, y1 = y0 + h;
            Vector2 Corner(float x, float y) =>
                centre + new Vector2((pose.X + x * cos - y * sin) * kx, (pose.Y + x * sin + y * cos) * ky);
            b.AddQuad(this, rt.Node, Corner(x0, y0), Corner(x0, y1), Corner(x1, y1), Corner(x1, y0),
                new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), tex,
                color with { A = color.A * pose.Alpha });
        }
    }

    /// <inheritdoc/>
    protected override Component? CloneFor(Node target) => CopyBase(new SkeletonAnimation
    {
        data = data,
        dataPath = dataPath,
        AnimationName = AnimationName,
        Loop = Loop,
        timeScale = timeScale,
        UseUnscaledTime = UseUnscaledTime,
        state = data != null ? new AnimationState(data) { TimeScale = timeScale } : null,
    });
}
