namespace Lintora.Engine;

/// <summary>
/// An animation over time: a value tween or a <see cref="Sequence"/>. It starts on the frame after it is made (in the
/// world's tween system, after Update), runs on game time unless <see cref="TweenSettings.SetUpdate"/> asks for unscaled time, and is
/// killed when it completes. A tween whose target node or component is destroyed stops quietly.
/// </summary>
public abstract class Tween
{
    float elapsed;
    float delayElapsed;
    bool started;
    bool completedLoops;

    internal Tween(World? world)
    {
        (world ?? World.Current).GetSystem<TweenSystem>().Add(this);
    }

    /// <summary>Seconds of one round (without delay or loops).</summary>
    public float Duration { get; protected set; }

    /// <summary>Seconds waited before the first round.</summary>
    public float Delay { get; private set; }

    /// <summary>The curve applied to each round's progress.</summary>
    public Ease EaseType { get; private set; } = Ease.OutQuad;

    /// <summary>Overshoot of the Back curves.</summary>
    public float Overshoot { get; private set; } = Easing.DefaultOvershoot;

    /// <summary>Number of rounds; -1 runs forever.</summary>
    public int Loops { get; private set; } = 1;

    /// <summary>How rounds follow each other.</summary>
    public LoopType LoopType { get; private set; }

    /// <summary>Runs on unscaled time (ignores time scale and pauses of game time).</summary>
    public bool Unscaled { get; private set; }

    /// <summary>The object animated (a node, a component ...), used by <see cref="Tweens.Kill"/>.</summary>
    public object? Target { get; private set; }

    /// <summary>False once killed or completed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True unless paused.</summary>
    public bool IsPlaying { get; private set; } = true;

    /// <summary>True once every round has run.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Seconds run so far, over all rounds (delay excluded).</summary>
    public float Elapsed => elapsed;

    /// <summary>The sequence that drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    Action? onComplete, onUpdate, onStart, onKill;

    /// <summary>Seconds of all rounds, delay included (infinite for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    internal void SetEaseCore(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        EaseType = ease;
        Overshoot = overshoot;
    }

    internal void SetDelayCore(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
    }

    internal void SetLoopsCore(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
    }

    internal void SetUpdateCore(bool unscaledTime)
    {
        Unscaled = unscaledTime;
    }

    internal void SetTargetCore(object? target)
    {
        Target = target;
    }

    internal void OnCompleteCore(Action action)
    {
        onComplete += action;
    }

    internal void OnUpdateCore(Action action)
    {
        onUpdate += action;
    }

    internal void OnStartCore(Action action)
    {
        onStart += action;
    }

    internal void OnKillCore(Action action)
    {
        onKill += action;
    }

    internal void PauseCore()
    {
        IsPlaying = false;
    }

    internal void PlayCore()
    {
        IsPlaying = true;
    }

    /// <summary>Stops the tween for good; with complete, first jumps to the end (and runs the completion callback).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && Loops >= 0) Goto(FullDuration - Delay + 1f, true);
        if (!IsActive) return;
        IsActive = false;
        Killed();
        Fire(onKill);
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Kill(true);

    /// <summary>True when the target is a destroyed node or component, so the tween must stop without touching it.</summary>
    internal bool TargetGone => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    /// <summary>Advances by seconds of its clock (the system or the parent sequence decides which).</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || !IsPlaying) return;
        if (TargetGone) { KillQuietly(); return; }
        if (delayElapsed < Delay)
        {
            delayElapsed += dt;
            if (delayElapsed < Delay) return;
            dt = delayElapsed - Delay;
        }
        Goto(elapsed + dt, true);
    }

    /// <summary>Puts the tween at a time of its rounds (delay excluded), running callbacks when asked.</summary>
    internal void Goto(float time, bool fireCallbacks)
    {
        if (!IsActive) return;
        if (!started)
        {
            started = true;
            Begin();
            if (fireCallbacks) Fire(onStart);
            if (!IsActive) return;
        }
        elapsed = MathF.Max(0f, time);
        float round = Duration;
        bool done = false;
        float progress;
        if (round <= 0f)
        {
            progress = Loops >= 0 && LoopType == LoopType.Yoyo && Loops % 2 == 0 ? 0f : 1f;
            done = Loops >= 0;
        }
        else
        {
            float total = Loops < 0 ? float.PositiveInfinity : round * Loops;
            int loop;
            float inRound;
            // Frame times add up with rounding: a hair short of the end counts as the end.
            if (elapsed >= total - 1e-5f * MathF.Max(1f, total))
            {
                done = true;
                loop = Loops - 1;
                inRound = round;
            }
            else
            {
                loop = (int)(elapsed / round);
                inRound = elapsed - loop * round;
            }
            progress = inRound / round;
            if (LoopType == LoopType.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        }
        Apply(progress, done);
        if (!IsActive) return;
        if (fireCallbacks) Fire(onUpdate);
        if (done && !completedLoops && IsActive)
        {
            completedLoops = true;
            IsComplete = true;
            if (fireCallbacks) Fire(onComplete);
            if (Parent == null && IsActive)
            {
                IsActive = false;
                Killed();
                Fire(onKill);
            }
        }
    }

    /// <summary>Stops without callbacks (the target died).</summary>
    internal void KillQuietly()
    {
        if (!IsActive) return;
        IsActive = false;
        IsPlaying = false;
        Killed();
    }

    /// <summary>Called once when the tween stops for good.</summary>
    protected virtual void Killed() { }

    /// <summary>Makes the tween a part of a sequence: no endless loops inside a timeline.</summary>
    internal void AdoptInto(Sequence parent)
    {
        if (Parent != null) throw new InvalidOperationException("A tween can belong to one sequence only.");
        if (Started) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        Parent = parent;
        if (Loops < 0) Loops = 1;
    }

    /// <summary>True once the start (after the delay) has happened.</summary>
    internal bool Started => started;

    /// <summary>Called once at the start, to capture the start value.</summary>
    protected virtual void Begin() { }

    /// <summary>Shows the state at a round's linear progress 0..1 (easing is the tween's job).</summary>
    protected abstract void Apply(float progress, bool finished);

    static void Fire(Action? a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Log.Error($"Tween callback failed: {e}"); }
    }
}


/// <summary>Settings of tweens that keep the tween's own type, so calls chain.</summary>
public static class TweenSettings
{
    /// <summary>Sets the easing curve (and the overshoot of Back curves).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshoot = Easing.DefaultOvershoot) where T : Tween
    {
        tween.SetEaseCore(ease, overshoot);
        return tween;
    }

    /// <summary>Waits this many seconds before starting.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.SetDelayCore(seconds);
        return tween;
    }

    /// <summary>Runs a number of rounds (-1 forever) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        tween.SetLoopsCore(loops, type);
        return tween;
    }

    /// <summary>With true, runs on unscaled time.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.SetUpdateCore(unscaledTime);
        return tween;
    }

    /// <summary>Sets the object the tween belongs to.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>Called once when every round has run.</summary>
    public static T OnComplete<T>(this T tween, Action action) where T : Tween
    {
        tween.OnCompleteCore(action);
        return tween;
    }

    /// <summary>Called after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action action) where T : Tween
    {
        tween.OnUpdateCore(action);
        return tween;
    }

    /// <summary>Called once when the tween starts (after its delay).</summary>
    public static T OnStart<T>(this T tween, Action action) where T : Tween
    {
        tween.OnStartCore(action);
        return tween;
    }

    /// <summary>Called once when the tween is killed or completes.</summary>
    public static T OnKill<T>(this T tween, Action action) where T : Tween
    {
        tween.OnKillCore(action);
        return tween;
    }

    /// <summary>Stops updating (the value stays where it is).</summary>
    public static T Pause<T>(this T tween) where T : Tween
    {
        tween.PauseCore();
        return tween;
    }

    /// <summary>Resumes after <see cref="Pause"/>.</summary>
    public static T Play<T>(this T tween) where T : Tween
    {
        tween.PlayCore();
        return tween;
    }
}

/// <summary>A tween of one value from its value at the start to an end value.</summary>
public sealed class Tweener<T> : Tween
{
    readonly Func<T> getter;
    readonly Action<T> setter;
    readonly Func<T, T, float, T> lerp;
    T from = default!;

    internal Tweener(World? world, Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp) : base(world)
    {
        this.getter = getter;
        this.setter = setter;
        this.lerp = lerp;
        End = end;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The value at the end.</summary>
    public T End { get; private set; }

    /// <summary>The value captured at the start.</summary>
    public T StartValue => from;

    /// <summary>Start from a given value instead of the current one.</summary>
    public Tweener<T> From(T start)
    {
        from = start;
        fromSet = true;
        return this;
    }

    bool fromSet;

    /// <summary>Changes the end value (a running tween heads there from where it started).</summary>
    public Tweener<T> ChangeEnd(T end)
    {
        End = end;
        return this;
    }

    /// <inheritdoc/>
    protected override void Begin()
    {
        if (!fromSet) from = getter();
    }

    /// <inheritdoc/>
    protected override void Apply(float progress, bool finished)
    {
        float eased = Easing.Evaluate(EaseType, progress, Overshoot);
        // The end value is set exactly, so a finished tween leaves no rounding behind.
        if (finished && progress >= 1f) setter(End);
        else if (finished && progress <= 0f) setter(from);
        else setter(lerp(from, End, eased));
    }
}
