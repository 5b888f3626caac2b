using System.Numerics;

namespace Lintora.Engine;

/// <summary>Runs a world's tweens once a frame, after Update, on game time (or unscaled time when a tween asks).</summary>
public sealed class TweenSystem : IWorldSystem
{
    readonly List<Tween> running = new();
    World? world;

    /// <summary>How fast tweens play (2 = in half their time); a player who wants less motion gets shorter tweens.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Tweens running on their own (not inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in running) if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween t) => running.Add(t);

    /// <inheritdoc/>
    public void Attach(World world) => this.world = world;

    /// <inheritdoc/>
    public void Tick(FrameStage stage)
    {
        if (stage != FrameStage.AfterUpdate || world == null) return;
        float speed = Speed > 0f ? Speed : 1f;
        float dt = world.Time.DeltaTime * speed, unscaled = world.Time.UnscaledDeltaTime * speed;
        // Tweens made by callbacks during this pass start next frame.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.Parent != null || !t.IsActive) continue;
            t.Advance(t.Unscaled ? unscaled : dt);
        }
        running.RemoveAll(t => !t.IsActive || t.Parent != null);
    }

    /// <summary>Kills every tween of a target (also inside sequences); returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsActive || t.Parent != null) continue;
            if (ReferenceEquals(t.Target, target)) { t.Kill(complete); n++; }
            else if (t is Sequence s) n += s.KillParts(target);
        }
        return n;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        foreach (var t in running.ToArray())
            if (t.Parent == null) t.Kill();
    }

    /// <summary>True while some running tween animates the target.</summary>
    public bool IsTweening(object target)
    {
        foreach (var t in running)
            if (t.IsActive && t.Parent == null && (ReferenceEquals(t.Target, target) || (t is Sequence s && s.Contains(target)))) return true;
        return false;
    }
}

/// <summary>Making and killing tweens in the current world.</summary>
public static class Tweens
{
    static TweenSystem System => World.Current.GetSystem<TweenSystem>();

    /// <summary>A tween of a float.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(null, getter, setter, end, duration, (a, b, t) => a + (b - a) * t);

    /// <summary>A tween of an int (rounded).</summary>
    public static Tweener<int> To(Func<int> getter, Action<int> setter, int end, float duration) =>
        new(null, getter, setter, end, duration, (a, b, t) => (int)MathF.Round(a + (b - a) * t));

    /// <summary>A tween of a 2D vector.</summary>
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(null, getter, setter, end, duration, Vector2.Lerp);

    /// <summary>A tween of a 3D vector.</summary>
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(null, getter, setter, end, duration, Vector3.Lerp);

    /// <summary>A tween of a 4D vector (colours).</summary>
    public static Tweener<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        new(null, getter, setter, end, duration, Vector4.Lerp);

    /// <summary>A tween of a value of any type with its own interpolation.</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) =>
        new(null, getter, setter, end, duration, lerp);

    /// <summary>An empty sequence.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Kills every tween of a target (a node, a component ...); with complete, they jump to their end first.</summary>
    public static int Kill(object target, bool complete = false) => World.HasCurrent ? System.Kill(target, complete) : 0;

    /// <summary>Kills every tween of the current world.</summary>
    public static void KillAll()
    {
        if (World.HasCurrent) System.KillAll();
    }

    /// <summary>True while a tween animates the target.</summary>
    public static bool IsTweening(object target) => World.HasCurrent && System.IsTweening(target);
}
