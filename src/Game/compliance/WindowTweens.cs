using System.Numerics;
using Lintora.Engine;

namespace Lintora.Game;

/// <summary>
/// The compliance windows' slides and pops: a dialog's height or scale eased over unscaled time, one motion per dialog
/// at a time (a new one replaces the old). Kept small and local: dialogs are the only users here.
/// </summary>
public sealed class WindowTweens : IWorldSystem
{
    sealed class Motion
    {
        public required Node Target;
        public required float From, To, Duration;
        public required bool Scale;
        public required Func<float, float> Ease;
        public Action? Done;
        public float Elapsed;
    }

    readonly List<Motion> live = new();
    World? world;

    /// <inheritdoc/>
    public void Attach(World w) => world = w;

    /// <summary>True while the node has a motion running.</summary>
    public bool IsMoving(Node target) => live.Exists(m => m.Target == target);

    /// <summary>Moves a dialog's height (its anchored y inside the interface) from one value to another.</summary>
    public void MoveY(Node target, float from, float to, float seconds, Func<float, float> ease, Action? done = null) =>
        Begin(new Motion { Target = target, From = from, To = to, Duration = seconds, Scale = false, Ease = ease, Done = done });

    /// <summary>Scales a dialog evenly from one value to another.</summary>
    public void ScaleTo(Node target, float from, float to, float seconds, Func<float, float> ease, Action? done = null) =>
        Begin(new Motion { Target = target, From = from, To = to, Duration = seconds, Scale = true, Ease = ease, Done = done });

    void Begin(Motion m)
    {
        live.RemoveAll(o => o.Target == m.Target);
        Apply(m, 0f);
        live.Add(m);
    }

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.AfterUpdate || world == null || live.Count == 0) return;
        float dt = world.Time.UnscaledDeltaTime;
        for (int i = 0; i < live.Count; i++)
        {
            var m = live[i];
            if (m.Target.IsDestroyed)
            {
                live.RemoveAt(i--);
                continue;
            }
            m.Elapsed += dt;
            float k = m.Duration <= 0 ? 1f : Math.Min(1f, m.Elapsed / m.Duration);
            Apply(m, m.Ease(k));
            if (k < 1f) continue;
            live.RemoveAt(i--);
            m.Done?.Invoke();
        }
    }

    static void Apply(Motion m, float eased)
    {
        float v = m.From + (m.To - m.From) * eased;
        if (m.Scale)
        {
            m.Target.LocalScale = new Vector3(v, v, 1f);
            return;
        }
        var rt = m.Target.GetComponent<RectTransform>();
        if (rt != null) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v);
        else m.Target.LocalPosition = m.Target.LocalPosition with { Y = v };
    }

    const float Overshoot = 1.70158f;

    /// <summary>Back-out easing: past the end by a little, then back.</summary>
    public static float OutBack(float t)
    {
        float u = t - 1f;
        return 1f + (Overshoot + 1f) * u * u * u + Overshoot * u * u;
    }

    /// <summary>Back-in easing: a little backwards first, then away.</summary>
    public static float InBack(float t) => (Overshoot + 1f) * t * t * t - Overshoot * t * t;
}
