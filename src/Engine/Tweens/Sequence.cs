namespace Lintora.Engine;

/// <summary>
/// A timeline of tweens, pauses and callbacks played as one tween (linear by default). Tweens put into a sequence are
/// driven by it and no longer run on their own; a part whose target is destroyed drops out quietly.
/// </summary>
public sealed class Sequence : Tween
{
    readonly List<(float At, Tween Tween)> parts = new();
    readonly List<(float At, Action Call)> calls = new();
    float lastStart;
    float lastTime = -1f;
    int lastLoop;

    /// <summary>An empty sequence in the current world.</summary>
    public Sequence() : this(null) { }

    /// <summary>An empty sequence in a world.</summary>
    public Sequence(World? world) : base(world) => SetEaseCore(Ease.Linear);

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween)
    {
        tween.AdoptInto(this);
        lastStart = Duration;
        parts.Add((Duration, tween));
        Duration += tween.FullDuration;
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended one.</summary>
    public Sequence Join(Tween tween)
    {
        tween.AdoptInto(this);
        parts.Add((lastStart, tween));
        Duration = MathF.Max(Duration, lastStart + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a tween at a time of the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        tween.AdoptInto(this);
        at = MathF.Max(0f, at);
        parts.Add((at, tween));
        Duration = MathF.Max(Duration, at + tween.FullDuration);
        return this;
    }

    /// <summary>Adds a pause after everything so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        lastStart = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Adds a callback at the end of everything so far.</summary>
    public Sequence AppendCallback(Action call)
    {
        calls.Add((Duration, call));
        return this;
    }

    /// <summary>Adds a callback at a time of the timeline.</summary>
    public Sequence InsertCallback(float at, Action call)
    {
        calls.Add((MathF.Max(0f, at), call));
        Duration = MathF.Max(Duration, at);
        return this;
    }

    /// <inheritdoc/>
    protected override void Apply(float progress, bool finished)
    {
        float time = Easing.Evaluate(EaseType, progress, Overshoot) * Duration;
        int loop = Duration > 0 && !finished ? (int)(Elapsed / Duration) : lastLoop;
        if (loop != lastLoop && LoopType == LoopType.Restart)
        {
            // A new round: finish the old one's callbacks and parts, then rewind.
            RunCalls(lastTime, Duration);
            Place(Duration);
            lastTime = -1f;
        }
        lastLoop = loop;
        Place(time);
        RunCalls(lastTime, time);
        lastTime = time;
    }

    void Place(float time)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            var (at, t) = parts[i];
            if (!t.IsActive) continue;
            if (t.TargetGone) { t.KillQuietly(); continue; }
            float local = time - at - t.Delay;
            // A part not yet reached keeps its hands off its target (and takes its start value only when reached).
            if (local < 0f && !t.Started) continue;
            float full = t.FullDuration - t.Delay;
            t.Goto(Math.Clamp(local, 0f, full), true);
        }
    }

    // Callbacks whose time was crossed, either way; the very first frame includes time 0.
    void RunCalls(float from, float to)
    {
        if (calls.Count == 0 || from == to) return;
        float lo = MathF.Min(from, to), hi = MathF.Max(from, to);
        for (int i = 0; i < calls.Count; i++)
        {
            var (at, call) = calls[i];
            bool crossed = from < to ? at > lo && at <= hi : at >= lo && at < hi;
            if (!crossed || !IsActive) continue;
            try { call(); }
            catch (Exception e) { Log.Error($"Sequence callback failed: {e}"); }
        }
    }

    /// <inheritdoc/>
    protected override void Killed()
    {
        foreach (var (_, t) in parts) t.KillQuietly();
    }

    internal bool Contains(object target)
    {
        foreach (var (_, t) in parts)
            if (ReferenceEquals(t.Target, target) || (t is Sequence s && s.Contains(target))) return true;
        return false;
    }

    internal int KillParts(object target)
    {
        int n = 0;
        foreach (var (_, t) in parts)
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target)) { t.KillQuietly(); n++; }
            else if (t is Sequence s) n += s.KillParts(target);
        }
        return n;
    }
}
